using System.Numerics;
using Tavrel.Engine.Desktop.Rendering;

namespace Tavrel.Engine.Desktop.Tests.Rendering;

/// <summary>What the first frame may leave undrawn: only what a plain opaque image over the whole window hides.</summary>
public sealed class UiCoverTests : IDisposable
{
    public UiCoverTests() { Scene.Reset(); Screen.SetSize(540, 960); }

    public void Dispose() => Scene.Reset();

    private static Image Backdrop(Vector2 anchorMax, Color colour, float groupAlpha = 1f)
    {
        var canvas = new GameObject("canvas").AddComponent<Canvas>();
        var panel = new GameObject("panel");
        panel.transform.SetParent(canvas.transform, false);
        var window = panel.AddComponent<RectTransform>();
        window.anchorMin = Vector2.Zero; window.anchorMax = Vector2.One; window.sizeDelta = Vector2.Zero;
        if (groupAlpha < 1f) panel.AddComponent<CanvasGroup>().alpha = groupAlpha;
        var go = new GameObject("backdrop");
        go.transform.SetParent(panel.transform, false);
        var rt = go.AddComponent<RectTransform>();
        rt.anchorMin = Vector2.Zero; rt.anchorMax = anchorMax; rt.sizeDelta = Vector2.Zero;
        var image = go.AddComponent<Image>();
        image.color = colour;
        return image;
    }

    [Theory]
    // anchor of the top right corner, alpha of the colour, alpha of a group above, filled, active: covers the window?
    [InlineData(1f, 1f, 1f, false, true, true)]
    [InlineData(1f, 0.98f, 1f, false, true, false)]   // see-through
    [InlineData(1f, 1f, 0.5f, false, true, false)]    // faded by its window
    [InlineData(1f, 0.8f, 1f, true, true, false)]     // a fill bar
    [InlineData(0.9f, 1f, 1f, false, true, false)]    // leaves a strip
    [InlineData(1f, 1f, 1f, false, false, false)]     // hidden
    public void Only_an_opaque_plain_image_over_the_whole_window_covers_it(float corner, float alpha, float group, bool filled, bool active, bool covers)
    {
        var image = Backdrop(new Vector2(corner), new Color(0.1f, 0.3f, 0.4f, alpha), group);
        if (filled) { image.color = new Color(0.1f, 0.3f, 0.4f, 1f); image.type = ImageType.Filled; }
        image.gameObject.SetActive(active);
        var ui = new UiRenderer(null, null);
        Assert.Equal(covers, ui.FindCover());
    }
}
