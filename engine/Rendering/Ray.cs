/*
 * Normalises the direction once, in the constructor, so distances given to GetPoint are true
 * lengths.
 */
using System.Numerics;

namespace Tavrel.Engine;

/// <summary>A half-line from an origin along a unit direction.</summary>
public readonly struct Ray
{
    public readonly Vector3 origin;
    public readonly Vector3 direction;

    public Ray(Vector3 origin, Vector3 direction)
    {
        this.origin = origin;
        float len = direction.Length();
        // A near-zero direction falls back to +Z, avoiding a division by zero; (0, 3, 4) becomes
        // (0, 0.6, 0.8).
        this.direction = len > 1e-12f ? direction / len : Vector3.UnitZ;
    }

    /// <summary>
    /// Negative distances land behind the origin.
    /// </summary>
    public Vector3 GetPoint(float distance) => origin + direction * distance;

    public override string ToString() => $"Ray({origin}, {direction})";
}
