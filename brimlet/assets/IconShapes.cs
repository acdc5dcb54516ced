/*
 * Gives each icon as a function from a point to a number: negative inside the shape, zero on its
 * outline, positive outside. Shapes are composed from those numbers: the minimum of two joins
 * them, Sdf.Subtract cuts the second out of the first, and taking a constant off grows the outline
 * and rounds its corners. Arc is the shared helper behind the lock's shackle, the undo sweep and
 * the sound waves. Nothing is kept between calls, so points can be evaluated in any order.
 */
using System.Numerics;

namespace Tavrel.Brimlet.Assets;

/// <summary>The outlines of the icons as signed distances on a 160-pixel square (y up, centre at 80, 80).</summary>
internal static class IconShapes
{
    private static readonly Vector2 C = new(80, 80);

    /// <summary>Band of <paramref name="width"/> along a circle of radius <paramref name="r"/> from angle a0 to a1 (radians, counter-clockwise), round ends.</summary>
    public static float Arc(Vector2 p, Vector2 c, float r, float width, float a0, float a1)
    {
        var d = p - c;
        float a = MathF.Atan2(d.Y, d.X);
        float span = a1 - a0;
        float rel = a - a0;
        // Wraps the angle into one turn from a0, because Atan2 only returns -π to π. In Undo (a0 =
        // -0.3π, span 1.3π) a point straight below the centre gives rel = -0.2π, which becomes
        // 1.8π and so lies outside the sweep.
        rel -= MathF.Floor(rel / MathF.Tau) * MathF.Tau;
        if (rel <= span) return MathF.Abs(d.Length() - r) - width / 2;
        var e0 = c + new Vector2(MathF.Cos(a0), MathF.Sin(a0)) * r;
        var e1 = c + new Vector2(MathF.Cos(a1), MathF.Sin(a1)) * r;
        // Beyond the sweep the nearer end point decides, which gives the round ends.
        return MathF.Min(Vector2.Distance(p, e0), Vector2.Distance(p, e1)) - width / 2;
    }

    public static float Coin(Vector2 p) => Sdf.Circle(p, C, 60);

    public static float Cap(Vector2 p)
    {
        // 21 crimps round the edge.
        var d = p - C;
        float a = MathF.Atan2(d.Y, d.X);
        // The radius swings between 51 and 61. A whole number of waves makes the edge meet itself
        // where Atan2 jumps from π to -π. The factor tempers the steeper slope of the wavy edge
        // and leaves the zero line where it is.
        return (d.Length() - (56 + 5 * MathF.Cos(21 * a))) * 0.85f;
    }

    public static float Heart(Vector2 p) => Sdf.Heart(p, new Vector2(80, 84), 52);

    public static float Star(Vector2 p) => Sdf.Star(p, new Vector2(80, 76), 66, 0.48f) - 3;

    public static float Lock(Vector2 p)
    {
        float body = Sdf.RoundedBox(p, new Vector2(80, 58), new Vector2(50, 38), 12);
        float shackle = Arc(p, new Vector2(80, 96), 30, 14, 0, MathF.PI);
        // The legs carry on down from the arc's ends at x = 80 ± 30, and their 7 is half the arc's
        // width of 14, so the joint doesn't show.
        shackle = MathF.Min(shackle, Sdf.Segment(p, new Vector2(50, 96), new Vector2(50, 80), 7));
        shackle = MathF.Min(shackle, Sdf.Segment(p, new Vector2(110, 96), new Vector2(110, 80), 7));
        float keyhole = MathF.Min(Sdf.Circle(p, new Vector2(80, 64), 9), Sdf.Segment(p, new Vector2(80, 60), new Vector2(80, 42), 4.5f));
        return Sdf.Subtract(MathF.Min(body, shackle), keyhole);
    }

    public static float Hand(Vector2 p)
    {
        // A hand pointing up: palm, the raised index finger, folded fingers and the thumb.
        float palm = Sdf.RoundedBox(p, new Vector2(86, 52), new Vector2(30, 28), 14);
        float index = Sdf.Segment(p, new Vector2(70, 70), new Vector2(70, 132), 11);
        float folded = Sdf.Segment(p, new Vector2(92, 74), new Vector2(108, 74), 10);
        folded = MathF.Min(folded, Sdf.Segment(p, new Vector2(90, 62), new Vector2(112, 60), 9));
        float thumb = Sdf.Segment(p, new Vector2(60, 46), new Vector2(44, 66), 10);
        float cuff = Sdf.RoundedBox(p, new Vector2(88, 18), new Vector2(26, 10), 4);
        return Sdf.SmoothUnion(Sdf.SmoothUnion(MathF.Min(palm, folded), index, 6), MathF.Min(thumb, cuff), 5);
    }

    public static float Video(Vector2 p)
    {
        float body = Sdf.RoundedBox(p, new Vector2(68, 80), new Vector2(46, 34), 12);
        Span<Vector2> lens = stackalloc Vector2[] { new(112, 72), new(142, 54), new(142, 106), new(112, 88) };
        return MathF.Min(body, Sdf.Polygon(p, lens) - 3);
    }

    public static float PlayTriangle(Vector2 p, Vector2 c, float r)
    {
        Span<Vector2> t = stackalloc Vector2[3];
        for (int i = 0; i < 3; i++)
        {
            float a = MathF.Tau * i / 3;
            // The corners are pulled in to 0.85 r and the outline is then grown by 0.15 r, so the
            // rounded tips still reach r: for r = 40, 34 + 6. The first corner is at angle 0, so
            // the triangle points right.
            t[i] = c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * (r - r * 0.15f);
        }
        return Sdf.Polygon(p, t) - r * 0.15f;
    }

    public static float Gear(Vector2 p)
    {
        var d = p - C;
        float a = MathF.Atan2(d.Y, d.X);
        // Eight teeth: a rounded square wave on the radius.
        float wave = Math.Clamp(MathF.Cos(8 * a) * 2.2f, -1, 1);
        float outer = (d.Length() - (50 + 10 * wave)) * 0.8f;
        return Sdf.Subtract(outer, Sdf.Circle(p, C, 20));
    }

    public static float Undo(Vector2 p)
    {
        // An arc turning anticlockwise from the lower right over the top, ending at the left in a head pointing down.
        var c = new Vector2(88, 74);
        float arc = Arc(p, c, 36, 17, -0.3f * MathF.PI, MathF.PI);
        // This is the end of the arc, (52, 74); the head's point lies 28 below it, and its base 6
        // above so that it overlaps the band.
        var tip = c + new Vector2(-36, 0);
        Span<Vector2> head = stackalloc Vector2[] { tip + new Vector2(-24, 6), tip + new Vector2(24, 6), tip + new Vector2(0, -28) };
        return MathF.Min(arc, Sdf.Polygon(p, head) - 3);
    }

    public static float Arrow(Vector2 p, bool left)
    {
        // Mirrors the sample point instead of the shape, so one set of coordinates serves both
        // directions.
        if (left) p = new Vector2(160 - p.X, p.Y);
        float shaft = Sdf.RoundedBox(p, new Vector2(62, 80), new Vector2(34, 14), 5);
        Span<Vector2> head = stackalloc Vector2[] { new(84, 126), new(136, 80), new(84, 34) };
        return MathF.Min(shaft, Sdf.Polygon(p, head) - 5);
    }

    public static float Cross(Vector2 p) =>
        MathF.Min(Sdf.Segment(p, new Vector2(38, 38), new Vector2(122, 122), 15), Sdf.Segment(p, new Vector2(38, 122), new Vector2(122, 38), 15));

    public static float Check(Vector2 p) =>
        MathF.Min(Sdf.Segment(p, new Vector2(34, 84), new Vector2(66, 50), 14), Sdf.Segment(p, new Vector2(66, 50), new Vector2(128, 116), 14));

    public static float Sound(Vector2 p, bool on)
    {
        Span<Vector2> cone = stackalloc Vector2[] { new(28, 62), new(52, 62), new(82, 36), new(82, 124), new(52, 98), new(28, 98) };
        float speaker = Sdf.Polygon(p, cone) - 4;
        if (on)
        {
            float w1 = Arc(p, new Vector2(84, 80), 24, 10, -0.8f, 0.8f);
            float w2 = Arc(p, new Vector2(84, 80), 46, 10, -0.85f, 0.85f);
            return MathF.Min(speaker, MathF.Min(w1, w2));
        }
        float x = MathF.Min(Sdf.Segment(p, new Vector2(100, 62), new Vector2(134, 98), 7), Sdf.Segment(p, new Vector2(100, 98), new Vector2(134, 62), 7));
        return MathF.Min(speaker, x);
    }

    public static float Vibration(Vector2 p, bool on)
    {
        float phone = Sdf.Subtract(Sdf.RoundedBox(p, C, new Vector2(28, 48), 10), Sdf.RoundedBox(p, C + new Vector2(0, 4), new Vector2(18, 34), 4));
        if (on)
        {
            float shake = float.MaxValue;
            foreach (float side in new[] { -1f, 1f })
                for (int i = 0; i < 3; i++)
                {
                    // The offset alternates between 42 and 50 with i, and b is the next step's a,
                    // so the three segments join into one zigzag: on the right x goes 122, 130,
                    // 122, 130.
                    var a = new Vector2(80 + side * (42 + (i % 2) * 8), 56 + i * 12);
                    var b = new Vector2(80 + side * (42 + ((i + 1) % 2) * 8), 56 + (i + 1) * 12);
                    shake = MathF.Min(shake, Sdf.Segment(p, a, b, 4));
                }
            return MathF.Min(phone, shake);
        }
        // The wide slash is cut from the phone before the thin one is added, which leaves a clear
        // gap on both sides; cutting last would erase the thin slash too.
        return MathF.Min(Sdf.Subtract(phone, Sdf.Segment(p, new Vector2(30, 28), new Vector2(130, 132), 10)),
            Sdf.Segment(p, new Vector2(36, 34), new Vector2(124, 126), 5));
    }
}
