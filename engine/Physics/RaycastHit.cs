using System.Numerics;

namespace Tavrel.Engine;

/// <summary>What a ray cast hit: the collider, the world point, the surface normal there and the distance.</summary>
public readonly struct RaycastHit
{
    public readonly Collider collider;
    public readonly Vector3 point;
    public readonly Vector3 normal;
    public readonly float distance;

    public RaycastHit(Collider collider, Vector3 point, Vector3 normal, float distance)
    {
        this.collider = collider; this.point = point; this.normal = normal; this.distance = distance;
    }

    public Transform transform => collider?.transform;
    public GameObject gameObject => collider?.gameObject;
}
