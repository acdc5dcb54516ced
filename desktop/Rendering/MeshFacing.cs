using System.Numerics;

namespace Tavrel.Engine.Desktop.Rendering;

/// <summary>
/// Which side of a mesh's triangles can never be seen. A closed mesh (every edge shared by two triangles that run
/// it in opposite directions) whose triangles all wind the same way about their normals shows only its outer
/// faces from outside: the inner ones are hidden behind them, so drawing them is wasted, and where a triangle
/// list draws an inner face before the outer one in front of it, that pixel is shaded twice. Open or mixed
/// meshes (a disc seen from both sides, a tray's rim) are drawn on both sides.
/// </summary>
internal static class MeshFacing
{
    /// <summary>The outer faces, by their winding in a right-handed space as seen from outside.</summary>
    public enum Outer { Unknown, CounterClockwise, Clockwise }

    /// <summary>Positions and normals in the space the mesh is drawn in; <paramref name="triangles"/> index them.</summary>
    public static Outer Of(ReadOnlySpan<Vector3> positions, ReadOnlySpan<Vector3> normals, ReadOnlySpan<int> triangles)
    {
        if (triangles.Length < 12 || triangles.Length % 3 != 0 || normals.Length < positions.Length) return Outer.Unknown;
        int ccw = 0, cw = 0;
        for (int i = 0; i < triangles.Length; i += 3)
        {
            var a = positions[triangles[i]];
            var cross = Vector3.Cross(positions[triangles[i + 1]] - a, positions[triangles[i + 2]] - a);
            var n = normals[triangles[i]] + normals[triangles[i + 1]] + normals[triangles[i + 2]];
            float d = Vector3.Dot(cross, n);
            if (d > 0) ccw++;
            else if (d < 0) cw++;
        }
        // Every triangle must agree; a sliver without area says nothing either way.
        if (ccw > 0 && cw > 0) return Outer.Unknown;
        if (ccw == 0 && cw == 0) return Outer.Unknown;
        return IsClosed(positions, triangles) ? (ccw > 0 ? Outer.CounterClockwise : Outer.Clockwise) : Outer.Unknown;
    }

    // Kept between calls (the renderer's one thread makes every upload): a mesh re-made in play, a counter's
    // digits say, is looked at again without allocating.
    private static readonly Dictionary<(int, int, int), int> points = new();
    private static readonly HashSet<(int, int)> edges = new();
    private static int[] id = new int[256];

    // Corners split for their normals or texture seams are one point of the surface: edges are matched by position.
    private static bool IsClosed(ReadOnlySpan<Vector3> positions, ReadOnlySpan<int> triangles)
    {
        points.Clear();
        edges.Clear();
        if (id.Length < positions.Length) id = new int[Math.Max(positions.Length, id.Length * 2)];
        for (int i = 0; i < positions.Length; i++)
        {
            var p = positions[i] * 1e4f;
            var key = ((int)MathF.Round(p.X), (int)MathF.Round(p.Y), (int)MathF.Round(p.Z));
            if (!points.TryGetValue(key, out id[i])) points[key] = id[i] = points.Count;
        }
        for (int i = 0; i < triangles.Length; i += 3)
        {
            int a = id[triangles[i]], b = id[triangles[i + 1]], c = id[triangles[i + 2]];
            if (a == b || b == c || c == a) continue;
            // An edge run twice the same way is a fold or a doubled face: not a closed surface.
            if (!edges.Add((a, b)) || !edges.Add((b, c)) || !edges.Add((c, a))) return false;
        }
        foreach (var (a, b) in edges)
            if (!edges.Contains((b, a))) return false;
        return true;
    }
}
