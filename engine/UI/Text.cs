using System.Numerics;

namespace Tavrel.Engine;

/// <summary>Where text sits in its rectangle.</summary>
public enum TextAnchor
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

/// <summary>A UI text label, drawn in its rectangle with a TrueType font by the backend.</summary>
public sealed class Text : Graphic
{
    public string text = "";
    /// <summary>Line height in canvas units.</summary>
    public float fontSize = 48f;
    public TextAnchor alignment = TextAnchor.MiddleCenter;
    public bool bold;
    /// <summary>Break long lines at spaces to fit the rectangle's width.</summary>
    public bool wrap = true;
    /// <summary>Shrink the font (down to <see cref="minFontSize"/>) when the text would not fit.</summary>
    public bool autoSize;
    public float minFontSize = 16f;
    public float lineSpacing = 1f;

    public bool outline;
    public Color outlineColor = Color.black;
    /// <summary>Outline thickness in canvas units.</summary>
    public float outlineWidth = 3f;

    public bool shadow;
    public Color shadowColor = new(0, 0, 0, 0.5f);
    /// <summary>Shadow offset in canvas units (y up).</summary>
    public Vector2 shadowOffset = new(3, -3);

    public Text() { raycastTarget = false; }
}
