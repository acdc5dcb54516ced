using System.Numerics;
using Tavrel.Engine;

namespace Tavrel.Brimlet.Assets;

/// <summary>
/// Draws the drink label textures. A label texture is <see cref="Width"/> × <see cref="Height"/>: the top
/// <see cref="PatternRows"/> rows hold the band that wraps once around the drink (the pattern tiles seamlessly
/// left to right), the rows below are plain white, so the drink's body can sample white and keep its vertex colour.
/// uv (0, 0) is the top-left pixel.
/// </summary>
public static class LabelArt
{
    public const int Width = 128, Height = 80, PatternRows = 64;

    /// <summary>uv rectangle (x0, v at the band's bottom, x1, v at its top) of the printed band, a pixel inside the edges.</summary>
    public static readonly Vector4 BandRect = new(0, (PatternRows - 1.5f) / Height, 1, 1.5f / Height);

    /// <summary>A uv in the white rows: multiplies to the vertex colour.</summary>
    public static readonly Vector2 WhiteUv = new(0.5f, (PatternRows + (Height - PatternRows) * 0.5f) / Height);
    public static readonly Vector4 WhiteRect = new(WhiteUv.X, WhiteUv.Y, WhiteUv.X, WhiteUv.Y);

    public static Texture2D Draw(LabelPattern pattern, Color background, Color ink, string name)
    {
        var c = new PaintCanvas(Width, Height);
        c.Clear(Color.white);
        float o = Height - PatternRows; // the band starts above the white rows
        c.Fill(p => p.Y >= o ? -1 : 1, background, 0.001f);
        c.Fill(p => p.Y < o ? 1 : PatternDistance(pattern, new Vector2(p.X, p.Y - o)), ink);
        return c.ToTexture(name);
    }

    /// <summary>The label shown on a hidden drink: question marks on a dark band.</summary>
    public static Texture2D DrawHidden()
    {
        var c = new PaintCanvas(Width, Height);
        c.Clear(Color.white);
        float o = Height - PatternRows;
        c.Fill(p => p.Y >= o ? -1 : 1, Palette.HiddenDrink, 0.001f);
        c.Fill(p =>
        {
            if (p.Y < o) return 1;
            var q = new Vector2(Mod(p.X, 32f), p.Y - o);
            return QuestionMark(q, new Vector2(16, 32), 22);
        }, new Color(0.93f, 0.93f, 1f));
        return c.ToTexture("label_hidden");
    }

    /// <summary>Distance to a "?" of <paramref name="height"/> pixels centred on <paramref name="c"/>.</summary>
    public static float QuestionMark(Vector2 p, Vector2 c, float height)
    {
        float s = height / 22f;
        var q = (p - c) / s;
        // Outside its box by a margin no outline or shadow reaches, the box distance is close enough.
        float box = Sdf.RoundedBox(q, new Vector2(0, 0.5f), new Vector2(8, 12), 0);
        if (box > 12) return box * s;
        const float t = 2.2f;
        float d = float.MaxValue;
        for (int i = 1; i < QuestionHook.Length; i++) d = MathF.Min(d, Sdf.Segment(q, QuestionHook[i - 1], QuestionHook[i], t));
        d = MathF.Min(d, Sdf.Circle(q, new Vector2(0, -9f), t * 1.25f));
        return d * s;
    }

    // The hook of a "?" on a 22-unit glyph: an arc from the left, over the top, round to the right and back in
    // towards the stem, then the stem.
    private static readonly Vector2[] QuestionHook = BuildHook();

    private static Vector2[] BuildHook()
    {
        var pts = new Vector2[16];
        var centre = new Vector2(0, 4.5f);
        const float r = 5.2f;
        for (int i = 0; i <= 14; i++)
        {
            float a = MathF.PI * (1f - 1.5f * i / 14f);
            pts[i] = centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
        }
        pts[15] = new Vector2(0, -3.5f);
        return pts;
    }

    private static float Mod(float a, float m) { float r = a % m; return r < 0 ? r + m : r; }

    private static float PatternDistance(LabelPattern pattern, Vector2 p)
    {
        // Cell coordinates: most patterns tile in 32-pixel cells (four around the drink, two up the band).
        var cell = new Vector2(Mod(p.X, 32), Mod(p.Y, 32));
        var mid = new Vector2(16, 16);
        switch (pattern)
        {
            case LabelPattern.Stripes:
                return MathF.Abs(Mod(p.Y, 16) - 8) - 4;
            case LabelPattern.Bars:
                return MathF.Abs(Mod(p.X, 16) - 8) - 3.5f;
            case LabelPattern.Diagonals:
                return (MathF.Abs(Mod(p.X + p.Y, 16) - 8) - 3f) * 0.7071f;
            case LabelPattern.Dots:
                {
                    // Staggered rows of dots every 16 pixels.
                    float row = MathF.Floor(p.Y / 16);
                    var q = new Vector2(Mod(p.X + row * 8, 16), Mod(p.Y, 16));
                    return Sdf.Circle(q, new Vector2(8, 8), 4.5f);
                }
            case LabelPattern.Checks:
                {
                    var q = new Vector2(Mod(p.X, 32) - 16, Mod(p.Y, 32) - 16);
                    float edge = MathF.Min(MathF.Min(MathF.Abs(q.X), 16 - MathF.Abs(q.X)), MathF.Min(MathF.Abs(q.Y), 16 - MathF.Abs(q.Y)));
                    bool inside = (q.X < 0) == (q.Y < 0);
                    return inside ? -edge : edge;
                }
            case LabelPattern.Chevrons:
                {
                    float x = MathF.Abs(Mod(p.X, 32) - 16);
                    return (MathF.Abs(Mod(p.Y - x * 0.75f, 21.333f) - 10.667f) - 4f) * 0.8f;
                }
            case LabelPattern.Zigzag:
                {
                    // A thin, fast zigzag line, twice up the band.
                    float x = MathF.Abs(Mod(p.X, 10.667f) - 5.333f);
                    return (MathF.Abs(Mod(p.Y - x * 1.6f, 32) - 16) - 1.8f) * 0.53f;
                }
            case LabelPattern.Waves:
                {
                    float y = p.Y - 4.5f * MathF.Sin(p.X / 32f * MathF.Tau);
                    return (MathF.Abs(Mod(y, 16) - 8) - 2.5f) * 0.8f;
                }
            case LabelPattern.Rings:
                return Sdf.Ring(cell, mid, 9f, 3.5f);
            case LabelPattern.Diamonds:
                return (MathF.Abs(cell.X - 16) + MathF.Abs(cell.Y - 16) - 11f) * 0.7071f;
            case LabelPattern.Stars:
                return Sdf.Star(cell, mid, 12.5f, 0.45f);
            case LabelPattern.Crosses:
                {
                    // Small staggered plus signs, denser than the other motifs.
                    float row = MathF.Floor(p.Y / 16);
                    var q = new Vector2(Mod(p.X + row * 8, 16), Mod(p.Y, 16));
                    var c = new Vector2(8, 8);
                    return MathF.Min(Sdf.RoundedBox(q, c, new Vector2(6, 1.8f), 0.8f), Sdf.RoundedBox(q, c, new Vector2(1.8f, 6), 0.8f));
                }
            case LabelPattern.Triangles:
                {
                    Span<Vector2> tri = stackalloc Vector2[] { new(5, 7), new(27, 7), new(16, 26) };
                    return Sdf.Polygon(cell, tri);
                }
            case LabelPattern.Hearts:
                return Sdf.Heart(cell, new Vector2(16, 17), 10.5f);
            default:
                return 1;
        }
    }
}
