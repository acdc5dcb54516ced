using System.Numerics;

namespace Tavrel.Engine;

/// <summary>
/// A collider with the shape its renderers draw: a ray hits it where it meets a triangle of one of them as that
/// renderer draws it (its mesh at its object's pose, its blend shape mixed in). A renderer counts while it is
/// drawn — enabled, active, with a mesh — and while it stands under this collider's object, so a part that flew
/// off on its own (re-parented elsewhere) no longer catches rays. Both faces of a triangle are hit.
/// </summary>
public sealed class RendererCollider : Collider
{
    /// <summary>The renderers whose drawn shape this collider is.</summary>
    public MeshRenderer[] renderers = Array.Empty<MeshRenderer>();

    private bool Counts(MeshRenderer r) =>
        r != null && !r.IsDestroyed && r.enabled && r.mesh != null && r.mesh.vertices.Length > 0
        && r.gameObject.activeInHierarchy && r.transform.IsChildOf(transform);

    public override Bounds bounds
    {
        get
        {
            var box = new Bounds(transform.position, Vector3.Zero);
            bool any = false;
            for (int i = 0; i < renderers.Length; i++)
            {
                var r = renderers[i];
                if (!Counts(r)) continue;
                var b = DrawnBounds(r);
                if (any) box.Encapsulate(b); else box = b;
                any = true;
            }
            return box;
        }
    }

    // The renderer's box, grown by its blend shape where one is mixed in (a mesh's bounds are of its base shape).
    private static Bounds DrawnBounds(MeshRenderer r)
    {
        var b = r.bounds;
        var blend = r.mesh.blendShapeVertices;
        if (blend == null || r.blendFraction <= 0f) return b;
        var m = r.transform.localToWorldMatrix;
        for (int i = 0; i < blend.Length; i++) b.Encapsulate(Vector3.Transform(blend[i], m));
        return b;
    }

    internal override bool Intersect(in Ray ray, out float distance, out Vector3 normal)
    {
        distance = float.PositiveInfinity;
        normal = default;
        bool found = false;
        for (int i = 0; i < renderers.Length; i++)
        {
            var r = renderers[i];
            if (!Counts(r)) continue;
            var mesh = r.mesh;
            float w = r.blendFraction;
            var blend = w > 0f && mesh.blendShapeVertices != null && mesh.blendShapeVertices.Length == mesh.vertices.Length ? mesh.blendShapeVertices : null;
            if (blend == null && (!r.bounds.IntersectRay(ray, out float toBox) || toBox > distance)) continue;
            var toWorld = r.transform.localToWorldMatrix;
            if (!Matrix4x4.Invert(toWorld, out var toLocal)) continue;
            // Not normalised: a distance along the local ray is then the same distance along the world one.
            var o = Vector3.Transform(ray.origin, toLocal);
            var d = Vector3.TransformNormal(ray.direction, toLocal);
            if (NearestTriangle(mesh, blend, w, o, d, distance, out float t, out var localNormal))
            {
                distance = t;
                found = true;
                // Normals go through the inverse transpose; the outward side is the one facing the ray.
                var n = Vector3.TransformNormal(localNormal, Matrix4x4.Transpose(toLocal));
                n = n.LengthSquared() > 0f ? Vector3.Normalize(n) : -ray.direction;
                normal = Vector3.Dot(n, ray.direction) > 0f ? -n : n;
            }
        }
        if (!found) distance = 0f;
        return found;
    }

    private const float EdgeSlack = 1e-4f;

    private static bool NearestTriangle(Mesh mesh, Vector3[] blend, float w, Vector3 o, Vector3 d, float within, out float nearest, out Vector3 normal)
    {
        nearest = within;
        normal = default;
        bool found = false;
        var v = mesh.vertices;
        var tris = mesh.triangles;
        for (int k = 0; k + 2 < tris.Length; k += 3)
        {
            var a = Vertex(v, blend, w, tris[k]);
            var b = Vertex(v, blend, w, tris[k + 1]);
            var c = Vertex(v, blend, w, tris[k + 2]);
            // Möller–Trumbore, both faces; a ray along an edge two triangles share would slip between them by
            // rounding, so each takes a hair more than its own area.
            var e1 = b - a;
            var e2 = c - a;
            var p = Vector3.Cross(d, e2);
            float det = Vector3.Dot(e1, p);
            if (MathF.Abs(det) < 1e-12f) continue;
            float inv = 1f / det;
            var s = o - a;
            float u = Vector3.Dot(s, p) * inv;
            if (u < -EdgeSlack || u > 1f + EdgeSlack) continue;
            var q = Vector3.Cross(s, e1);
            float vv = Vector3.Dot(d, q) * inv;
            if (vv < -EdgeSlack || u + vv > 1f + EdgeSlack) continue;
            float t = Vector3.Dot(e2, q) * inv;
            if (t < 0f || t >= nearest) continue;
            nearest = t;
            normal = Vector3.Cross(e1, e2);
            found = true;
        }
        return found;
    }

    private static Vector3 Vertex(Vector3[] v, Vector3[] blend, float w, int i) => blend == null ? v[i] : Vector3.Lerp(v[i], blend[i], w);
}
