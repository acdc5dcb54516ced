using System.Numerics;
using RColor = Raylib_cs.Color;

namespace Tavrel.Engine.Desktop.Rendering;

/// <summary>
/// Everything that decides how a label's pixels come out: its text, box, size and fitting, alignment, colours,
/// outline and shadow, and where it falls inside a pixel (the fraction of its position). Two draws with equal keys
/// lay the same glyphs at the same sub-pixel places, so one picture of it serves both, a whole number of pixels apart.
/// </summary>
internal readonly struct LabelKey : IEquatable<LabelKey>
{
    public readonly string text;
    public readonly float fractionX, fractionY, width, height, size, minSize, lineSpacing, outline;
    public readonly Vector2 shadowOffset;
    public readonly uint colour, outlineColour, shadowColour;
    // Alignment (two bits each way), bold and wrap, packed.
    private readonly int flags;

    public LabelKey(string text, float x, float y, float w, float h, float size, float minSize, bool bold,
        int hAlign, int vAlign, bool wrap, float lineSpacing, RColor colour,
        float outline, RColor outlineColour, Vector2 shadowOffset, RColor shadowColour)
    {
        this.text = text;
        fractionX = x - MathF.Floor(x);
        fractionY = y - MathF.Floor(y);
        width = w; height = h;
        this.size = size; this.minSize = minSize; this.lineSpacing = lineSpacing;
        this.outline = outline; this.shadowOffset = shadowOffset;
        this.colour = Pack(colour); this.outlineColour = Pack(outlineColour); this.shadowColour = Pack(shadowColour);
        flags = (hAlign & 3) | (vAlign & 3) << 2 | (bold ? 16 : 0) | (wrap ? 32 : 0);
    }

    public bool Bold => (flags & 16) != 0;
    public bool Wrap => (flags & 32) != 0;
    public int HAlign => flags & 3;
    public int VAlign => (flags >> 2) & 3;
    public RColor Colour => Unpack(colour);
    public RColor OutlineColour => Unpack(outlineColour);
    public RColor ShadowColour => Unpack(shadowColour);

    private static uint Pack(RColor c) => (uint)c.R | (uint)c.G << 8 | (uint)c.B << 16 | (uint)c.A << 24;

    private static RColor Unpack(uint c) => new((byte)c, (byte)(c >> 8), (byte)(c >> 16), (byte)(c >> 24));

    public bool Equals(LabelKey o) =>
        string.Equals(text, o.text, StringComparison.Ordinal) && flags == o.flags
        && fractionX.Equals(o.fractionX) && fractionY.Equals(o.fractionY) && width.Equals(o.width) && height.Equals(o.height)
        && size.Equals(o.size) && minSize.Equals(o.minSize) && lineSpacing.Equals(o.lineSpacing) && outline.Equals(o.outline)
        && shadowOffset.Equals(o.shadowOffset) && colour == o.colour && outlineColour == o.outlineColour && shadowColour == o.shadowColour;

    public override bool Equals(object obj) => obj is LabelKey k && Equals(k);

    public override int GetHashCode()
    {
        var h = new HashCode();
        h.Add(text, StringComparer.Ordinal);
        h.Add(flags);
        h.Add(fractionX); h.Add(fractionY); h.Add(width); h.Add(height);
        h.Add(size); h.Add(minSize); h.Add(lineSpacing); h.Add(outline);
        h.Add(shadowOffset.X); h.Add(shadowOffset.Y);
        h.Add(colour); h.Add(outlineColour); h.Add(shadowColour);
        return h.ToHashCode();
    }
}
