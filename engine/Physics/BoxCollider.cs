using System.Numerics;

namespace Tavrel.Engine;

/// <summary>A box in the object's local space (so it turns and stretches with the object).</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 center;
    public Vector3 size = Vector3.One;

    public override Bounds bounds
        => Bounds.Transform(center - size * 0.5f, center + size * 0.5f, transform.localToWorldMatrix);

    internal override bool Intersect(in Ray ray, out float distance, out Vector3 normal)
    {
        distance = 0; normal = default;
        var toLocal = transform.worldToLocalMatrix;
        // The direction is carried over unnormalised, so the ray parameter means the same distance in both spaces.
        var o = Vector3.Transform(ray.origin, toLocal);
        var d = Vector3.TransformNormal(ray.direction, toLocal);
        var half = Vector3.Abs(size) * 0.5f;
        if (!Bounds.Slab(o, d, center - half, center + half, out float tEnter, out float tExit, out int axis)) return false;
        if (tEnter < 0 || tExit < tEnter) return false;
        distance = tEnter;
        var n = Vector3.Zero;
        int a = Math.Abs(axis) - 1;
        float sign = axis > 0 ? 1f : -1f;
        // Slab reports +axis when the ray runs toward -axis (entering through the max face).
        if (a == 0) n.X = sign; else if (a == 1) n.Y = sign; else n.Z = sign;
        // Normals go to world space through the inverse transpose (exact under non-uniform scale).
        var nw = Vector3.TransformNormal(n, Matrix4x4.Transpose(toLocal));
        normal = nw.LengthSquared() > 0 ? Vector3.Normalize(nw) : Vector3.UnitY;
        return true;
    }
}
