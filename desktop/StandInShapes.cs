/*
 * Builds meshes in memory from a few numbers instead of loading them. Lathe sweeps a radius and
 * height outline around y and calls Cap for its two ends, while Box assembles six separate faces.
 * Both append to parallel vertex, normal and uv lists plus an index list, so an index is the
 * position at which a vertex was added. The outlines at the end are input for Lathe.
 */
using System.Numerics;

namespace Tavrel.Engine.Desktop;

/// <summary>Plain shapes made by code: stand-ins where no authored mesh exists yet, and benchmark loads.</summary>
public static class StandInShapes
{
    /// <summary>A surface of revolution around y from (radius, height) points, bottom to top, with end caps.</summary>
    public static Mesh Lathe(string name, (float r, float y)[] profile, int segments = 28)
    {
        var v = new List<Vector3>(); var n = new List<Vector3>(); var uv = new List<Vector2>(); var tri = new List<int>();
        int rings = profile.Length;
        for (int i = 0; i < rings; i++)
        {
            var (r, y) = profile[i];
            // End rings stand in for their missing neighbour, so the slope there is one-sided.
            // Turning (dr, dy) into (dy, -dr) points outward when the outline runs bottom to top;
            // Bottle's first ring gives (0.03, -0.02) before normalizing.
            var prev = profile[Math.Max(0, i - 1)]; var next = profile[Math.Min(rings - 1, i + 1)];
            var slope = new Vector2(next.r - prev.r, next.y - prev.y);
            var normal2 = Vector2.Normalize(new Vector2(slope.Y, -slope.X));
            // The inclusive bound repeats the first position at the seam, so u can reach 1 there
            // instead of wrapping back to 0.
            for (int s = 0; s <= segments; s++)
            {
                float a = s / (float)segments * MathF.Tau;
                float c = MathF.Cos(a), si = MathF.Sin(a);
                v.Add(new Vector3(r * c, y, r * si));
                n.Add(Vector3.Normalize(new Vector3(normal2.X * c, normal2.Y, normal2.X * si)));
                // v follows the ring index, not the height: Bottle's short foot and tall body both
                // get 1/6.
                uv.Add(new Vector2(s / (float)segments, i / (float)(rings - 1)));
            }
        }
        int row = segments + 1;
        for (int i = 0; i < rings - 1; i++)
            for (int s = 0; s < segments; s++)
            {
                // With 28 segments a row is 29 vertices, so ring 1 starts at 29 and b lies
                // directly above a.
                int a = i * row + s, b = a + row;
                tri.AddRange(new[] { a, b, a + 1, a + 1, b, b + 1 });
            }
        Cap(v, n, uv, tri, profile[0], segments, -1);
        Cap(v, n, uv, tri, profile[^1], segments, 1);
        var m = new Mesh { name = name, vertices = v.ToArray(), normals = n.ToArray(), uv = uv.ToArray(), triangles = tri.ToArray() };
        m.MarkChanged();
        return m;
    }

    /// <summary>
    /// Adds its own rim vertices rather than sharing the side's, keeping the flat normal and a hard
    /// edge. A zero radius needs no disc.
    /// </summary>
    private static void Cap(List<Vector3> v, List<Vector3> n, List<Vector2> uv, List<int> tri, (float r, float y) ring, int segments, int up)
    {
        if (ring.r <= 0) return;
        int centre = v.Count;
        v.Add(new Vector3(0, ring.y, 0)); n.Add(new Vector3(0, up, 0)); uv.Add(new Vector2(0.5f, 0.5f));
        for (int s = 0; s <= segments; s++)
        {
            float a = s / (float)segments * MathF.Tau;
            v.Add(new Vector3(ring.r * MathF.Cos(a), ring.y, ring.r * MathF.Sin(a))); n.Add(new Vector3(0, up, 0));
            uv.Add(new Vector2(0.5f + 0.5f * MathF.Cos(a), 0.5f + 0.5f * MathF.Sin(a)));
        }
        for (int s = 0; s < segments; s++) tri.AddRange(new[] { centre, centre + 1 + s, centre + 2 + s });
    }

    public static Mesh Box(string name, Vector3 size)
    {
        var h = size / 2;
        var v = new List<Vector3>(); var n = new List<Vector3>(); var uv = new List<Vector2>(); var tri = new List<int>();
        Vector3[] axes = { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ };
        foreach (var ax in axes)
        {
            // u must not be parallel to the face axis, or the cross product would be zero.
            var u = MathF.Abs(ax.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var w = Vector3.Cross(ax, u);
            int b = v.Count;
            foreach (var (a, c) in new[] { (-1f, -1f), (1f, -1f), (1f, 1f), (-1f, 1f) })
            {
                // Multiplying by the half size per component puts a corner of a size 2 box at ±1.
                v.Add((ax + u * a + w * c) * h); n.Add(ax); uv.Add(new Vector2((a + 1) / 2, (c + 1) / 2));
            }
            tri.AddRange(new[] { b, b + 1, b + 2, b, b + 2, b + 3 });
        }
        var m = new Mesh { name = name, vertices = v.ToArray(), normals = n.ToArray(), uv = uv.ToArray(), triangles = tri.ToArray() };
        m.MarkChanged();
        return m;
    }

    public static readonly (float, float)[] Bottle =
        { (0.20f, 0f), (0.22f, 0.03f), (0.22f, 0.55f), (0.18f, 0.68f), (0.09f, 0.82f), (0.07f, 0.95f), (0.075f, 1.0f) };
    public static readonly (float, float)[] Can =
        { (0.19f, 0f), (0.21f, 0.04f), (0.21f, 0.62f), (0.18f, 0.68f), (0.18f, 0.70f) };
    /// <summary>
    /// Ends at radius 0, so the sides close the top themselves and Cap adds nothing there.
    /// </summary>
    public static readonly (float, float)[] CapProfile =
        { (0.085f, 0f), (0.09f, 0.02f), (0.09f, 0.06f), (0.0f, 0.07f) };
}
