namespace Tavrel.Engine;

/// <summary>
/// A shape that ray casts can hit. Only enabled colliders on objects active in the hierarchy take part.
/// A ray that starts inside a shape does not hit that shape.
/// </summary>
public abstract class Collider : Script
{
    /// <summary>Triggers are still hit by ray casts unless the cast asks otherwise.</summary>
    public bool isTrigger;

    internal static readonly SceneList<Collider> Enabled = new();

    protected internal override void OnEnable() => Enabled.Add(this);
    protected internal override void OnDisable() => Enabled.Remove(this);
    protected internal override void OnDestroy() => Enabled.Remove(this);

    /// <summary>World axis-aligned box around the shape.</summary>
    public abstract Bounds bounds { get; }

    /// <summary>Nearest entry of the ray into the shape within maxDistance.</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance)
    {
        hit = default;
        if (!Intersect(ray, out float d, out var normal) || d > maxDistance) return false;
        hit = new RaycastHit(this, ray.GetPoint(d), normal, d);
        return true;
    }

    /// <summary>Distance (≥ 0) along a unit-direction ray to where it enters the shape, and the outward normal there.</summary>
    internal abstract bool Intersect(in Ray ray, out float distance, out System.Numerics.Vector3 normal);

    internal static float MaxAbs(float a, float b) => MathF.Max(MathF.Abs(a), MathF.Abs(b));
}
