using System.Numerics;

namespace Tavrel.Engine;

/// <summary>
/// A capsule (a cylinder with round ends) along a local axis: 0 = x, 1 = y, 2 = z. Height is end to end,
/// round caps included. Under scale, the height follows the axis' scale and the radius the larger of the other two.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    public Vector3 center;
    public float radius = 0.5f;
    public float height = 2f;
    public int direction = 1;

    /// <summary>World end points of the inner segment, and the world radius.</summary>
    public void GetWorldSegment(out Vector3 a, out Vector3 b, out float r)
    {
        var s = transform.lossyScale;
        var axis = direction == 0 ? Vector3.UnitX : direction == 2 ? Vector3.UnitZ : Vector3.UnitY;
        float axisScale = direction == 0 ? MathF.Abs(s.X) : direction == 2 ? MathF.Abs(s.Z) : MathF.Abs(s.Y);
        float otherScale = direction == 0 ? MaxAbs(s.Y, s.Z) : direction == 2 ? MaxAbs(s.X, s.Y) : MaxAbs(s.X, s.Z);
        r = MathF.Abs(radius) * otherScale;
        float halfSegment = MathF.Max(0f, MathF.Abs(height) * axisScale * 0.5f - r);
        var c = transform.TransformPoint(center);
        var dir = transform.TransformDirection(axis);
        a = c - dir * halfSegment;
        b = c + dir * halfSegment;
    }

    public override Bounds bounds
    {
        get
        {
            GetWorldSegment(out var a, out var b, out float r);
            var box = new Bounds();
            box.SetMinMax(Vector3.Min(a, b) - new Vector3(r), Vector3.Max(a, b) + new Vector3(r));
            return box;
        }
    }

    internal override bool Intersect(in Ray ray, out float distance, out Vector3 normal)
    {
        GetWorldSegment(out var a, out var b, out float r);
        normal = default;
        if (!IntersectCapsule(ray.origin, ray.direction, a, b, r, out distance)) return false;
        var p = ray.GetPoint(distance);
        var ab = b - a;
        float len2 = ab.LengthSquared();
        float k = len2 > 0 ? Math.Clamp(Vector3.Dot(p - a, ab) / len2, 0f, 1f) : 0f;
        var n = p - (a + ab * k);
        normal = n.LengthSquared() > 0 ? Vector3.Normalize(n) : -ray.direction;
        return true;
    }

    /// <summary>Entry distance of a unit-direction ray into a capsule; false when missing or starting inside.</summary>
    internal static bool IntersectCapsule(Vector3 ro, Vector3 rd, Vector3 pa, Vector3 pb, float r, out float t)
    {
        t = 0;
        var ba = pb - pa;
        var oa = ro - pa;
        float baba = Vector3.Dot(ba, ba);
        if (baba < 1e-12f) return SphereCollider.IntersectSphere(ro, rd, pa, r, out t);

        // Starting inside: distance from the origin to the segment below the radius.
        float k0 = Math.Clamp(Vector3.Dot(oa, ba) / baba, 0f, 1f);
        if ((oa - ba * k0).LengthSquared() < r * r) return false;

        float bard = Vector3.Dot(ba, rd), baoa = Vector3.Dot(ba, oa);
        float rdoa = Vector3.Dot(rd, oa), oaoa = Vector3.Dot(oa, oa);
        float qa = baba - bard * bard;
        float qb = baba * rdoa - baoa * bard;
        float qc = baba * oaoa - baoa * baoa - r * r * baba;
        float h = qb * qb - qa * qc;
        if (qa > 1e-12f && h >= 0)
        {
            float tc = (-qb - MathF.Sqrt(h)) / qa;
            float y = baoa + tc * bard;
            if (y > 0 && y < baba && tc >= 0) { t = tc; return true; }
        }
        // The body was missed (or the ray runs along the axis): try the two round ends.
        bool hitA = SphereCollider.IntersectSphere(ro, rd, pa, r, out float ta);
        bool hitB = SphereCollider.IntersectSphere(ro, rd, pb, r, out float tb);
        if (!hitA && !hitB) return false;
        t = hitA && hitB ? MathF.Min(ta, tb) : hitA ? ta : tb;
        return true;
    }
}
