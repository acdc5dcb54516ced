using System.Numerics;

namespace Tavrel.Brimlet.Assets;

/// <summary>
/// Shape primitives that append to a <see cref="MeshBuilder"/>: lathe, cylinder, (rounded) box, torus, tube and
/// extruded outline. All are outward-facing with the engine's winding: for a triangle (a, b, c) the cross product
/// (b − a) × (c − a) points out of the surface.
/// </summary>
public static class MeshShapes
{
    /// <summary>
    /// Surface of revolution about the y axis. <paramref name="profile"/> holds (radius, height) points from the bottom
    /// centre outwards and up; repeating a point makes a sharp crease there. Ends with radius 0 close as a fan.
    /// uv: u runs once around, v follows height inside <paramref name="uvRect"/> (x0, y0, x1, y1).
    /// </summary>
    public static void Lathe(MeshBuilder b, IReadOnlyList<Vector2> profile, int segments, Vector4? uvRect = null,
        float angleStart = 0f, float angleSweep = MathF.Tau)
    {
        var rect = uvRect ?? new Vector4(0, 0, 1, 1);
        float yMin = float.MaxValue, yMax = float.MinValue;
        foreach (var p in profile) { yMin = MathF.Min(yMin, p.Y); yMax = MathF.Max(yMax, p.Y); }
        float ySpan = MathF.Max(1e-6f, yMax - yMin);

        // Split into smooth runs at repeated points; each run gets its own ring of vertices and normals.
        int start = 0;
        for (int i = 1; i <= profile.Count; i++)
        {
            bool end = i == profile.Count || Vector2.DistanceSquared(profile[i], profile[i - 1]) < 1e-12f;
            if (!end) continue;
            if (i - start >= 2) LatheRun(b, profile, start, i - 1, segments, rect, yMin, ySpan, angleStart, angleSweep);
            start = i;
        }
    }

    private static void LatheRun(MeshBuilder b, IReadOnlyList<Vector2> profile, int first, int last, int segments,
        Vector4 rect, float yMin, float ySpan, float a0, float sweep)
    {
        int ringCount = last - first + 1;
        int cols = segments + 1;
        int baseIndex = b.VertexCount;
        for (int i = first; i <= last; i++)
        {
            var prev = profile[Math.Max(first, i - 1)];
            var next = profile[Math.Min(last, i + 1)];
            var t = next - prev;
            var n2 = new Vector2(t.Y, -t.X);
            n2 = n2.LengthSquared() > 1e-12f ? Vector2.Normalize(n2) : Vector2.UnitX;
            var p = profile[i];
            // On the axis every copy of the vertex must agree, or the pole shades as a pinch.
            if (p.X < 1e-6f) n2 = new Vector2(0, n2.Y >= 0 ? 1 : -1);
            float v = rect.Y + (rect.W - rect.Y) * ((p.Y - yMin) / ySpan);
            for (int j = 0; j < cols; j++)
            {
                float f = (float)j / segments;
                float a = a0 + sweep * f;
                float c = MathF.Cos(a), s = MathF.Sin(a);
                var pos = new Vector3(p.X * c, p.Y, p.X * s);
                var nrm = new Vector3(n2.X * c, n2.Y, n2.X * s);
                b.AddVertex(pos, nrm, new Vector2(rect.X + (rect.Z - rect.X) * f, v));
            }
        }
        for (int r = 0; r < ringCount - 1; r++)
        {
            float r0 = profile[first + r].X, r1 = profile[first + r + 1].X;
            for (int j = 0; j < segments; j++)
            {
                int a = baseIndex + r * cols + j, d = a + 1;
                int bb = a + cols, c = bb + 1;
                if (r0 < 1e-6f && r1 < 1e-6f) continue;
                if (r0 < 1e-6f) b.AddTriangle(a, bb, c);
                else if (r1 < 1e-6f) b.AddTriangle(a, bb, d);
                else b.AddQuad(a, bb, c, d);
            }
        }
    }

    /// <summary>Closed cylinder standing on y = <paramref name="y0"/>.</summary>
    public static void Cylinder(MeshBuilder b, float radius, float y0, float y1, int segments, Vector4? uvRect = null)
    {
        Lathe(b, new[]
        {
            new Vector2(0, y0), new Vector2(radius, y0), new Vector2(radius, y0),
            new Vector2(radius, y1), new Vector2(radius, y1), new Vector2(0, y1),
        }, segments, uvRect);
    }

    /// <summary>
    /// Box centred on <paramref name="center"/> with edges rounded by <paramref name="radius"/> (0 for sharp);
    /// each face is a grid of <paramref name="steps"/>² cells so the rounding has something to bend.
    /// </summary>
    public static void RoundedBox(MeshBuilder b, Vector3 center, Vector3 size, float radius, int steps = 4, Vector4? uvRect = null)
    {
        var rect = uvRect ?? new Vector4(0, 0, 1, 1);
        var half = size * 0.5f;
        radius = MathF.Min(radius, MathF.Min(half.X, MathF.Min(half.Y, half.Z)));
        var inner = half - new Vector3(radius);
        if (radius <= 1e-5f) steps = 1;
        // Faces: normal, u axis, v axis, chosen so u × v = normal (then the quad order below faces out).
        Span<(Vector3 n, Vector3 u, Vector3 v)> faces = stackalloc (Vector3, Vector3, Vector3)[]
        {
            (Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ), (-Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY),
            (Vector3.UnitY, Vector3.UnitZ, Vector3.UnitX), (-Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ),
            (Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY), (-Vector3.UnitZ, Vector3.UnitY, Vector3.UnitX),
        };
        foreach (var (n, u, v) in faces)
        {
            int first = b.VertexCount;
            for (int i = 0; i <= steps; i++)
                for (int j = 0; j <= steps; j++)
                {
                    float fu = (float)i / steps * 2 - 1, fv = (float)j / steps * 2 - 1;
                    var p = (n + u * fu + v * fv) * half;
                    var clamped = Vector3.Clamp(p, -inner, inner);
                    var dir = p - clamped;
                    Vector3 pos, nrm;
                    if (radius > 1e-5f && dir.LengthSquared() > 1e-12f)
                    {
                        nrm = Vector3.Normalize(dir);
                        pos = clamped + nrm * radius;
                    }
                    else { nrm = n; pos = p; }
                    b.AddVertex(center + pos, nrm,
                        new Vector2(rect.X + (rect.Z - rect.X) * (fu * 0.5f + 0.5f), rect.Y + (rect.W - rect.Y) * (fv * 0.5f + 0.5f)));
                }
            for (int i = 0; i < steps; i++)
                for (int j = 0; j < steps; j++)
                {
                    int a = first + i * (steps + 1) + j;
                    int c = a + steps + 2;
                    // (a → a+1 along v, then across u) keeps u × v outward.
                    b.AddQuad(a, a + steps + 1, c, a + 1);
                }
        }
    }

    /// <summary>Ring around the y axis: <paramref name="major"/> to the tube's centre, <paramref name="minor"/> its radius.</summary>
    public static void Torus(MeshBuilder b, float major, float minor, float y, int segments, int sides)
    {
        var profile = new Vector2[sides + 1];
        // From the bottom through the outside, top and inside, so the lathe's normals face out.
        for (int i = 0; i <= sides; i++)
        {
            float t = MathF.Tau * i / sides;
            profile[i] = new Vector2(major + MathF.Sin(t) * minor, y - MathF.Cos(t) * minor);
        }
        Lathe(b, profile, segments);
    }

    /// <summary>Round tube along a polyline, with flat end caps.</summary>
    public static void Tube(MeshBuilder b, IReadOnlyList<Vector3> path, float radius, int sides)
    {
        int n = path.Count;
        if (n < 2) return;
        int first = b.VertexCount;
        var tangent0 = Vector3.Normalize(path[1] - path[0]);
        var up = MathF.Abs(tangent0.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX;
        var side = Vector3.Normalize(Vector3.Cross(up, tangent0));
        for (int i = 0; i < n; i++)
        {
            var t = Vector3.Normalize(path[Math.Min(n - 1, i + 1)] - path[Math.Max(0, i - 1)]);
            // Parallel transport of the frame keeps the tube from twisting.
            side = MeshBuilder.SafeNormalize(side - t * Vector3.Dot(side, t), side);
            var other = Vector3.Cross(t, side);
            for (int k = 0; k <= sides; k++)
            {
                float a = MathF.Tau * k / sides;
                var nrm = side * MathF.Cos(a) + other * MathF.Sin(a);
                b.AddVertex(path[i] + nrm * radius, nrm, new Vector2((float)k / sides, (float)i / (n - 1)));
            }
        }
        int cols = sides + 1;
        for (int i = 0; i < n - 1; i++)
            for (int k = 0; k < sides; k++)
            {
                int a = first + i * cols + k;
                b.AddQuad(a, a + 1, a + cols + 1, a + cols);
            }
        Cap(b, path[0], -Vector3.Normalize(path[1] - path[0]), first, sides);
        Cap(b, path[n - 1], Vector3.Normalize(path[n - 1] - path[n - 2]), first + (n - 1) * cols, sides);
    }

    private static void Cap(MeshBuilder b, Vector3 centre, Vector3 normal, int ringFirst, int sides)
    {
        int c = b.VertexCount;
        b.AddVertex(centre, normal, new Vector2(0.5f, 0.5f));
        var ring = new int[sides];
        for (int k = 0; k < sides; k++) ring[k] = b.AddVertex(b.GetPosition(ringFirst + k), normal, new Vector2(0.5f, 0.5f));
        for (int k = 0; k < sides; k++) AddFacing(b, c, ring[k], ring[(k + 1) % sides], normal);
    }

    /// <summary>Adds the triangle in whichever order faces <paramref name="normal"/>.</summary>
    public static void AddFacing(MeshBuilder b, int i0, int i1, int i2, Vector3 normal)
    {
        var cr = Vector3.Cross(b.GetPosition(i1) - b.GetPosition(i0), b.GetPosition(i2) - b.GetPosition(i0));
        if (Vector3.Dot(cr, normal) >= 0) b.AddTriangle(i0, i1, i2); else b.AddTriangle(i0, i2, i1);
    }

    /// <summary>
    /// A flat outline (x, y; any simple polygon, either winding) extruded along z from <paramref name="z0"/> to
    /// <paramref name="z1"/>, with capped ends. Used for signs, arrows, gears and quest-object parts.
    /// </summary>
    public static void Extrude(MeshBuilder b, IReadOnlyList<Vector2> outline, float z0, float z1)
    {
        int n = outline.Count;
        if (n < 3) return;
        float area = 0;
        for (int i = 0; i < n; i++) { var p = outline[i]; var q = outline[(i + 1) % n]; area += p.X * q.Y - q.X * p.Y; }
        bool ccw = area > 0;
        var tris = Triangulate(outline);
        // Caps.
        foreach (var (z, nz) in new[] { (z0, -1f), (z1, 1f) })
        {
            int first = b.VertexCount;
            var nrm = new Vector3(0, 0, nz);
            for (int i = 0; i < n; i++) b.AddVertex(new Vector3(outline[i], z), nrm, outline[i]);
            for (int t = 0; t < tris.Count; t += 3) AddFacing(b, first + tris[t], first + tris[t + 1], first + tris[t + 2], nrm);
        }
        // Walls: one quad per edge with a flat normal.
        for (int i = 0; i < n; i++)
        {
            var p = outline[i]; var q = outline[(i + 1) % n];
            var e = q - p;
            var out2 = ccw ? new Vector2(e.Y, -e.X) : new Vector2(-e.Y, e.X);
            var nrm = MeshBuilder.SafeNormalize(new Vector3(out2, 0), Vector3.UnitX);
            float len = e.Length();
            int a = b.AddVertex(new Vector3(p, z0), nrm, new Vector2(0, 0));
            int bb = b.AddVertex(new Vector3(q, z0), nrm, new Vector2(len, 0));
            int c = b.AddVertex(new Vector3(q, z1), nrm, new Vector2(len, 1));
            int d = b.AddVertex(new Vector3(p, z1), nrm, new Vector2(0, 1));
            AddFacing(b, a, bb, c, nrm);
            AddFacing(b, a, c, d, nrm);
        }
    }

    /// <summary>Ear-clipping triangulation of a simple polygon; returns index triples into the outline.</summary>
    public static List<int> Triangulate(IReadOnlyList<Vector2> poly)
    {
        int n = poly.Count;
        var result = new List<int>((n - 2) * 3);
        var idx = new List<int>(n);
        float area = 0;
        for (int i = 0; i < n; i++) { var p = poly[i]; var q = poly[(i + 1) % n]; area += p.X * q.Y - q.X * p.Y; }
        for (int i = 0; i < n; i++) idx.Add(area >= 0 ? i : n - 1 - i);
        int guard = 0;
        while (idx.Count > 3 && guard++ < n * n)
        {
            bool clipped = false;
            for (int i = 0; i < idx.Count; i++)
            {
                int ia = idx[(i + idx.Count - 1) % idx.Count], ib = idx[i], ic = idx[(i + 1) % idx.Count];
                var a = poly[ia]; var bp = poly[ib]; var c = poly[ic];
                if (Cross(bp - a, c - a) <= 1e-9f) continue; // reflex or flat corner
                bool inside = false;
                foreach (int k in idx)
                {
                    if (k == ia || k == ib || k == ic) continue;
                    if (PointInTriangle(poly[k], a, bp, c)) { inside = true; break; }
                }
                if (inside) continue;
                result.Add(ia); result.Add(ib); result.Add(ic);
                idx.RemoveAt(i);
                clipped = true;
                break;
            }
            if (!clipped) break; // not simple; leave the rest rather than loop forever
        }
        if (idx.Count == 3) { result.Add(idx[0]); result.Add(idx[1]); result.Add(idx[2]); }
        return result;
    }

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    private static bool PointInTriangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        float d1 = Cross(b - a, p - a), d2 = Cross(c - b, p - b), d3 = Cross(a - c, p - c);
        return d1 >= 0 && d2 >= 0 && d3 >= 0;
    }
}
