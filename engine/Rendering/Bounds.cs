/*
 * Stores a box as centre and half-size, and derives its size and corners from those two fields on
 * demand. The corner setters and both Encapsulate overloads rebuild the fields through SetMinMax.
 * Point and box tests compare corners inclusively, so touching counts as a hit. Ray tests go
 * through Slab, which works on plain corners and also reports the face entered, while Transform
 * builds the world box around a transformed local one.
 */
using System.Numerics;

namespace Tavrel.Engine;

/// <summary>An axis-aligned box in world space: centre and half-size (extents).</summary>
public struct Bounds : IEquatable<Bounds>
{
    public Vector3 center;
    public Vector3 extents;

    public Bounds(Vector3 center, Vector3 size) { this.center = center; extents = size * 0.5f; }

    public Vector3 size { readonly get => extents * 2f; set => extents = value * 0.5f; }
    /// <summary>
    /// The opposite corner stays fixed, so setting min both resizes and recentres the box, whereas
    /// setting size keeps the centre.
    /// </summary>
    public Vector3 min { readonly get => center - extents; set => SetMinMax(value, max); }
    public Vector3 max { readonly get => center + extents; set => SetMinMax(min, value); }

    /// <summary>
    /// Expects mn &lt;= mx on each axis: swapped corners are not sorted and give negative extents.
    /// Corners 2 and 6 give extents 2 and centre 4.
    /// </summary>
    public void SetMinMax(Vector3 mn, Vector3 mx)
    {
        extents = (mx - mn) * 0.5f;
        center = mn + extents;
    }

    /// <summary>
    /// A default box is a point at the origin, so one grown from it always covers the origin too.
    /// </summary>
    public void Encapsulate(Vector3 point) => SetMinMax(Vector3.Min(min, point), Vector3.Max(max, point));

    public void Encapsulate(Bounds other)
    {
        Encapsulate(other.min);
        Encapsulate(other.max);
    }

    /// <summary>
    /// The amount is added to the full size: Expand(2) moves each face out by 1.
    /// </summary>
    public void Expand(float amount) => extents += new Vector3(amount * 0.5f);

    public readonly bool Contains(Vector3 p)
    {
        var mn = min; var mx = max;
        return p.X >= mn.X && p.X <= mx.X && p.Y >= mn.Y && p.Y <= mx.Y && p.Z >= mn.Z && p.Z <= mx.Z;
    }

    public readonly bool Intersects(Bounds o)
    {
        var a0 = min; var a1 = max; var b0 = o.min; var b1 = o.max;
        return a0.X <= b1.X && a1.X >= b0.X && a0.Y <= b1.Y && a1.Y >= b0.Y && a0.Z <= b1.Z && a1.Z >= b0.Z;
    }

    public readonly bool IntersectRay(Ray ray) => IntersectRay(ray, out _);

    /// <summary>Distance along the ray to the box (0 when the origin is inside), or false when it misses.</summary>
    public readonly bool IntersectRay(Ray ray, out float distance)
    {
        distance = 0;
        if (!Slab(ray.origin, ray.direction, min, max, out float tEnter, out float tExit, out _)) return false;
        // Slab treats the ray as an endless line, so a negative exit means the box lies wholly
        // behind the origin.
        if (tExit < 0) return false;
        distance = Math.Max(0f, tEnter);
        return true;
    }

    /// <summary>
    /// Ray against an axis-aligned box (slab method). <paramref name="enterAxis"/> is the axis (0..2) of the face
    /// entered, signed (+1) so the face's outward normal can be rebuilt: axis index + 1, negated for the min face.
    /// </summary>
    internal static bool Slab(Vector3 o, Vector3 d, Vector3 mn, Vector3 mx, out float tEnter, out float tExit, out int enterAxis)
    {
        tEnter = float.NegativeInfinity; tExit = float.PositiveInfinity; enterAxis = 0;
        for (int i = 0; i < 3; i++)
        {
            float oi = i == 0 ? o.X : i == 1 ? o.Y : o.Z;
            float di = i == 0 ? d.X : i == 1 ? d.Y : d.Z;
            float lo = i == 0 ? mn.X : i == 1 ? mn.Y : mn.Z;
            float hi = i == 0 ? mx.X : i == 1 ? mx.Y : mx.Z;
            // A ray parallel to this pair of faces never crosses them, and dividing by so small a
            // value could give infinity or NaN; it hits only if the origin already lies between
            // them.
            if (MathF.Abs(di) < 1e-12f)
            {
                if (oi < lo || oi > hi) return false;
                continue;
            }
            float t0 = (lo - oi) / di, t1 = (hi - oi) / di;
            int axis = -(i + 1);
            // A negative direction component reaches the max face first, so the two distances swap
            // and the axis turns positive.
            if (t0 > t1) { (t0, t1) = (t1, t0); axis = i + 1; }
            if (t0 > tEnter) { tEnter = t0; enterAxis = axis; }
            if (t1 < tExit) tExit = t1;
            // The spans of all axes must overlap: X 2..4 with Y 5..7 gives enter 5, exit 4, a
            // miss.
            if (tEnter > tExit) return false;
        }
        return true;
    }

    /// <summary>The world box around a local box seen through a matrix (all eight corners).</summary>
    public static Bounds Transform(Vector3 localMin, Vector3 localMax, in Matrix4x4 m)
    {
        var mn = new Vector3(float.PositiveInfinity); var mx = new Vector3(float.NegativeInfinity);
        for (int i = 0; i < 8; i++)
        {
            // The bits of i pick the corner: i = 5 (binary 101) takes max X, min Y, max Z.
            var c = new Vector3((i & 1) == 0 ? localMin.X : localMax.X, (i & 2) == 0 ? localMin.Y : localMax.Y, (i & 4) == 0 ? localMin.Z : localMax.Z);
            var w = Vector3.Transform(c, m);
            mn = Vector3.Min(mn, w); mx = Vector3.Max(mx, w);
        }
        var b = new Bounds();
        b.SetMinMax(mn, mx);
        return b;
    }

    public readonly bool Equals(Bounds o) => center == o.center && extents == o.extents;
    public override readonly bool Equals(object obj) => obj is Bounds b && Equals(b);
    public override readonly int GetHashCode() => HashCode.Combine(center, extents);
    public static bool operator ==(Bounds a, Bounds b) => a.Equals(b);
    public static bool operator !=(Bounds a, Bounds b) => !a.Equals(b);
    public override readonly string ToString() => $"Bounds(center {center}, extents {extents})";
}
