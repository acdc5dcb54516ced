using System.Numerics;
using Tavrel.Engine;

namespace Brimlet.Tests.Assets;

/// <summary>Structural checks every generated mesh must pass; each returns a description of the first fault, or null.</summary>
internal static class MeshChecks
{
    /// <summary>Indices in range, parallel arrays of one length, unit normals, few slivers, faces wound the way their normals point.</summary>
    public static string WellFormed(Mesh m, float maxDegenerateShare = 0.01f)
    {
        int n = m.vertices.Length;
        if (n == 0 || m.triangles.Length == 0) return "empty";
        if (m.triangles.Length % 3 != 0) return "index count not a multiple of 3";
        if (m.normals.Length != n || m.uv.Length != n || m.colors.Length != n) return "attribute arrays differ in length";
        if (m.blendShapeVertices != null && m.blendShapeVertices.Length != n) return "blend shape has a different vertex count";
        foreach (int i in m.triangles) if (i < 0 || i >= n) return $"index {i} out of range";
        for (int i = 0; i < n; i++)
        {
            if (!float.IsFinite(m.vertices[i].X + m.vertices[i].Y + m.vertices[i].Z)) return $"vertex {i} not finite";
            if (MathF.Abs(m.normals[i].Length() - 1) > 1e-3f) return $"normal {i} has length {m.normals[i].Length()}";
        }
        int degenerate = 0, inverted = 0, tris = m.triangles.Length / 3;
        for (int t = 0; t < tris; t++)
        {
            int a = m.triangles[3 * t], b = m.triangles[3 * t + 1], c = m.triangles[3 * t + 2];
            var cr = Vector3.Cross(m.vertices[b] - m.vertices[a], m.vertices[c] - m.vertices[a]);
            if (cr.Length() < 1e-9f) { degenerate++; continue; }
            var avg = m.normals[a] + m.normals[b] + m.normals[c];
            if (Vector3.Dot(cr, avg) < 0) inverted++;
        }
        if (degenerate > maxDegenerateShare * tris) return $"{degenerate} of {tris} triangles degenerate";
        // A crimped or folded piece may have a few faces against their smoothed normals, never many.
        if (inverted > 0.03f * tris) return $"{inverted} of {tris} triangles wound against their normals";
        return null;
    }

    /// <summary>
    /// Watertight and consistently wound: after welding equal positions, every directed edge appears once and its
    /// reverse once. <paramref name="positions"/> lets a blend shape be checked too.
    /// </summary>
    public static string Closed(Mesh m, Vector3[] positions = null)
    {
        positions ??= m.vertices;
        var weld = new Dictionary<(long, long, long), int>();
        var id = new int[positions.Length];
        for (int i = 0; i < positions.Length; i++)
        {
            var p = positions[i];
            var key = ((long)MathF.Round(p.X * 1e4f), (long)MathF.Round(p.Y * 1e4f), (long)MathF.Round(p.Z * 1e4f));
            if (!weld.TryGetValue(key, out id[i])) { id[i] = weld.Count; weld[key] = id[i]; }
        }
        var edges = new Dictionary<(int, int), int>();
        for (int t = 0; t < m.triangles.Length; t += 3)
            for (int k = 0; k < 3; k++)
            {
                int a = id[m.triangles[t + k]], b = id[m.triangles[t + (k + 1) % 3]];
                if (a == b) continue;
                edges[(a, b)] = edges.GetValueOrDefault((a, b)) + 1;
            }
        foreach (var ((a, b), count) in edges)
        {
            if (count != 1) return $"edge {a}-{b} used {count} times the same way";
            if (!edges.ContainsKey((b, a))) return $"edge {a}-{b} has no partner: a hole at {positions[Array.IndexOf(id, a)]}";
        }
        return null;
    }
}
