using System.Numerics;

namespace Tavrel.Brimlet.Assets;

/// <summary>Signed distance functions in 2D (negative inside), and the boolean and warp helpers to combine them.</summary>
public static class Sdf
{
    public static float Circle(Vector2 p, Vector2 c, float r) => Vector2.Distance(p, c) - r;

    /// <summary>Box centred on <paramref name="c"/> with half size <paramref name="h"/> and corner radius <paramref name="r"/>.</summary>
    public static float RoundedBox(Vector2 p, Vector2 c, Vector2 h, float r)
    {
        var q = Vector2.Abs(p - c) - h + new Vector2(r);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0) - r;
    }

    /// <summary>A capsule: the segment a–b thickened by <paramref name="r"/>.</summary>
    public static float Segment(Vector2 p, Vector2 a, Vector2 b, float r)
    {
        var pa = p - a; var ba = b - a;
        float h = Math.Clamp(Vector2.Dot(pa, ba) / MathF.Max(1e-9f, Vector2.Dot(ba, ba)), 0, 1);
        return (pa - ba * h).Length() - r;
    }

    public static float Ring(Vector2 p, Vector2 c, float r, float thickness) => MathF.Abs(Vector2.Distance(p, c) - r) - thickness * 0.5f;

    /// <summary>Exact distance to a simple polygon (either winding).</summary>
    public static float Polygon(Vector2 p, ReadOnlySpan<Vector2> v)
    {
        float d = Vector2.DistanceSquared(p, v[0]);
        float s = 1;
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
        {
            var e = v[j] - v[i]; var w = p - v[i];
            var b = w - e * Math.Clamp(Vector2.Dot(w, e) / Vector2.Dot(e, e), 0, 1);
            d = MathF.Min(d, b.LengthSquared());
            bool c1 = p.Y >= v[i].Y, c2 = p.Y < v[j].Y, c3 = e.X * w.Y > e.Y * w.X;
            if ((c1 && c2 && c3) || (!c1 && !c2 && !c3)) s = -s;
        }
        return s * MathF.Sqrt(d);
    }

    /// <summary>Five-pointed star (or <paramref name="points"/>) with outer radius <paramref name="r"/> and inner ratio <paramref name="inner"/>.</summary>
    public static float Star(Vector2 p, Vector2 c, float r, float inner = 0.45f, int points = 5, float rotation = 0)
    {
        Span<Vector2> v = stackalloc Vector2[points * 2];
        for (int i = 0; i < points * 2; i++)
        {
            float a = rotation + MathF.PI / 2 + MathF.PI * i / points;
            float rr = i % 2 == 0 ? r : r * inner;
            v[i] = c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * rr;
        }
        return Polygon(p, v);
    }

    /// <summary>A heart with its point down, about 2 × <paramref name="size"/> across (y up).</summary>
    public static float Heart(Vector2 p, Vector2 c, float size)
    {
        var q = (p - c) / size;
        q.X = MathF.Abs(q.X);
        // Two round lobes joined to a pointed bottom.
        float lobe = Circle(q, new Vector2(0.5f, 0.25f), 0.52f);
        Span<Vector2> tri = stackalloc Vector2[] { new(0, -1.05f), new(0.98f, 0.08f), new(0, 0.3f), new(-0.98f, 0.08f) };
        float point = Polygon(q, tri);
        return MathF.Min(lobe, point) * size;
    }

    public static float Union(float a, float b) => MathF.Min(a, b);
    public static float Subtract(float a, float b) => MathF.Max(a, -b);
    public static float Intersect(float a, float b) => MathF.Max(a, b);

    /// <summary>Smooth union with blend radius <paramref name="k"/>.</summary>
    public static float SmoothUnion(float a, float b, float k)
    {
        float h = Math.Clamp(0.5f + 0.5f * (b - a) / k, 0, 1);
        return b + (a - b) * h - k * h * (1 - h);
    }

    public static Vector2 Rotate(Vector2 p, Vector2 c, float radians)
    {
        float cs = MathF.Cos(radians), sn = MathF.Sin(radians);
        var d = p - c;
        return c + new Vector2(d.X * cs - d.Y * sn, d.X * sn + d.Y * cs);
    }
}
