using System.Numerics;
using Tavrel.Brimlet.Assets;
using Tavrel.Engine;

namespace Tavrel.Brimlet.UI;

/// <summary>
/// The pieces every window is made of, in canvas units of the 1080×1920 reference: anchored rectangles,
/// images, labels, buttons, counter pills and cards, all in one palette.
/// </summary>
internal static class UiKit
{
    public static readonly Color Ink = Palette.Ink;
    /// <summary>What a win paid, beside the balance it goes into.</summary>
    public static readonly Color Earned = new(0.15f, 0.56f, 0.24f);
    public static readonly Color White = Color.white;
    public static readonly Color Dim = new(0.05f, 0.07f, 0.14f, 0.62f);
    public static readonly Color PillFill = new(0.1f, 0.14f, 0.26f, 0.78f);
    public static readonly Color Title = new(1f, 0.86f, 0.3f);
    public static readonly Color TitleEdge = new(0.42f, 0.22f, 0.05f);
    public static readonly Color ButtonEdge = new(0.08f, 0.2f, 0.08f, 0.9f);
    public static readonly Color HardRed = new(0.9f, 0.27f, 0.22f);

    public static readonly Vector2 Top = new(0.5f, 1f), Bottom = new(0.5f, 0f), Centre = new(0.5f, 0.5f);
    public static readonly Vector2 TopLeft = new(0f, 1f), TopRight = new(1f, 1f), BottomLeft = new(0f, 0f), BottomRight = new(1f, 0f);

    /// <summary>An element anchored at one point of its parent, its pivot at its centre.</summary>
    public static RectTransform Rect(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        var rect = go.AddComponent<RectTransform>();
        rect.anchorMin = rect.anchorMax = anchor;
        rect.anchoredPosition = position;
        rect.sizeDelta = size;
        return rect;
    }

    /// <summary>An element covering its parent.</summary>
    public static RectTransform Stretch(string name, Transform parent)
    {
        var rect = Rect(name, parent, Centre, Vector2.Zero, Vector2.Zero);
        rect.anchorMin = Vector2.Zero;
        rect.anchorMax = Vector2.One;
        return rect;
    }

    public static Image Image(RectTransform rect, Sprite sprite, Color color, bool sliced = false, bool catchesTaps = false)
    {
        var image = rect.gameObject.AddComponent<Image>();
        image.sprite = sprite;
        image.color = color;
        image.type = sliced ? ImageType.Sliced : ImageType.Simple;
        image.preserveAspect = !sliced && sprite != null;
        image.raycastTarget = catchesTaps;
        return image;
    }

    public static Image Icon(string name, Transform parent, Vector2 anchor, Vector2 position, float size, Sprite sprite, Color? tint = null) =>
        Image(Rect(name, parent, anchor, position, new Vector2(size, size)), sprite, tint ?? White);

    public static Text Label(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, string text,
        float fontSize, Color color, TextAnchor alignment = TextAnchor.MiddleCenter, bool outline = false)
    {
        var label = Rect(name, parent, anchor, position, size).gameObject.AddComponent<Text>();
        label.text = text;
        label.fontSize = fontSize;
        label.color = color;
        label.alignment = alignment;
        label.bold = true;
        label.autoSize = true;
        label.minFontSize = MathF.Max(28f, fontSize * 0.6f);
        if (outline)
        {
            label.outline = true;
            label.outlineColor = new Color(0.1f, 0.12f, 0.2f, 0.85f);
            label.outlineWidth = MathF.Max(3f, fontSize * 0.06f);
        }
        return label;
    }

    /// <summary>A big title in gold with a dark edge and a soft shadow.</summary>
    public static Text TitleLabel(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, string text, float fontSize)
    {
        var label = Label(name, parent, anchor, position, size, text, fontSize, Title);
        label.outline = true;
        label.outlineColor = TitleEdge;
        label.outlineWidth = MathF.Max(4f, fontSize * 0.07f);
        label.shadow = true;
        label.shadowOffset = new Vector2(0, -fontSize * 0.08f);
        return label;
    }

    /// <summary>A raised button face (sliced) with a caption; the face swaps to the disabled sprite when not interactable.</summary>
    public static Button Button(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, Sprite face,
        Sprite disabledFace, string caption, float fontSize, out Text label)
    {
        var rect = Rect(name, parent, anchor, position, size);
        var image = Image(rect, face, White, sliced: true, catchesTaps: true);
        var button = rect.gameObject.AddComponent<Button>();
        button.targetGraphic = image;
        button.normalSprite = face;
        button.unavailable = disabledFace;
        label = caption == null ? null
            : Label(name + "Text", rect.transform, Centre, new Vector2(0, 6), size - new Vector2(40, 30), caption, fontSize, White, outline: true);
        return button;
    }

    /// <summary>A square icon button on a round face (settings, close, arrows).</summary>
    public static Button IconButton(string name, Transform parent, Vector2 anchor, Vector2 position, float size, Sprite face, Sprite icon, Color iconTint)
    {
        var button = Button(name, parent, anchor, position, new Vector2(size, size), face, null, null, 0, out _);
        Icon(name + "Icon", button.transform, Centre, new Vector2(0, 4), size * 0.62f, icon, iconTint);
        return button;
    }

    /// <summary>A dark rounded counter: an icon at the left and a number.</summary>
    public static Text CounterPill(string name, Transform parent, Vector2 anchor, Vector2 position, float width, Sprite pill, Sprite icon, out RectTransform rect)
    {
        rect = Rect(name, parent, anchor, position, new Vector2(width, 96));
        Image(rect, pill, PillFill, sliced: true, catchesTaps: true);
        Icon(name + "Icon", rect.transform, new Vector2(0f, 0.5f), new Vector2(44, 0), 104, icon);
        return Label(name + "Text", rect.transform, new Vector2(0.5f, 0.5f), new Vector2(40, 2), new Vector2(width - 110, 80), "0", 56, White,
            TextAnchor.MiddleCenter, outline: true);
    }

    /// <summary>A cream card with a brown edge, the body of every dialog.</summary>
    public static RectTransform Card(string name, Transform parent, Vector2 position, Vector2 size, Sprite panel)
    {
        var rect = Rect(name, parent, Centre, position, size);
        Image(rect, panel, White, sliced: true, catchesTaps: true);
        return rect;
    }

    /// <summary>A full-window shade that darkens the board and keeps taps from reaching it.</summary>
    public static Image Shade(Transform parent)
    {
        var rect = Stretch("Shade", parent);
        // Reaches well past the edges so a wide window is covered too.
        rect.sizeDelta = new Vector2(4000, 4000);
        return Image(rect, null, Dim, catchesTaps: true);
    }

    /// <summary>A full-screen window root (inactive until the screen flow shows it).</summary>
    public static T Window<T>(string name, Transform canvas) where T : UiWindowBase, new()
    {
        var rect = Stretch(name, canvas);
        rect.gameObject.SetActive(false);
        return rect.gameObject.AddComponent<T>();
    }
}
