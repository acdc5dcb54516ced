using System.Numerics;

namespace Tavrel.Engine;

/// <summary>A sphere around a local centre; its radius scales with the largest axis of the object's scale.</summary>
public sealed class SphereCollider : Collider
{
    public Vector3 center;
    public float radius = 0.5f;

    public Vector3 worldCenter => transform.TransformPoint(center);

    public float worldRadius
    {
        get
        {
            var s = transform.lossyScale;
            return MathF.Abs(radius) * MaxAbs(MaxAbs(s.X, s.Y), s.Z);
        }
    }

    public override Bounds bounds => new(worldCenter, new Vector3(worldRadius * 2f));

    internal override bool Intersect(in Ray ray, out float distance, out Vector3 normal)
    {
        var c = worldCenter;
        bool hit = IntersectSphere(ray.origin, ray.direction, c, worldRadius, out distance);
        normal = hit ? Vector3.Normalize(ray.GetPoint(distance) - c) : default;
        return hit;
    }

    /// <summary>Entry distance of a unit-direction ray into a sphere; false when missing or starting inside.</summary>
    internal static bool IntersectSphere(Vector3 o, Vector3 d, Vector3 c, float r, out float t)
    {
        t = 0;
        var oc = o - c;
        float b = Vector3.Dot(oc, d);
        float cc = Vector3.Dot(oc, oc) - r * r;
        if (cc < 0) return false;
        float h = b * b - cc;
        if (h < 0) return false;
        t = -b - MathF.Sqrt(h);
        return t >= 0;
    }
}
