using System.Numerics;
using Tavrel.Engine;

namespace Tavrel.Core;

// The geometry toolbox of Utilities: searches, rotations and list helpers.
// Searches whose range is left out take every candidate: a caller that gives no limit wants none.
public static partial class Utilities
{
    /// <summary>
    /// True on frames whose number is a multiple of <paramref name="_frequency"/>. A frequency of 1 or less
    /// (0 included) means no reduction: every frame.
    /// </summary>
    public static bool ReducedFrameCheck(int _frequency)
        => _frequency <= 1 || Time.frameCount % _frequency == 0;

    /// <summary><paramref name="rotation"/> turned towards the look rotation of <paramref name="direction"/> by at most <paramref name="maxDegrees"/>.</summary>
    public static Quaternion RotateTowards(Vector3 direction, float maxDegrees, Quaternion rotation)
    {
        if (direction.LengthSquared() < 9.9999994e-11f) return rotation;
        var target = Quat.LookRotation(direction);
        float angle = Quat.Angle(rotation, target);
        if (angle <= 0f) return target;
        return Quaternion.Slerp(rotation, target, Math.Clamp(maxDegrees / angle, 0f, 1f));
    }

    public static Vector3 RotatePointAround(Vector3 point, Vector3 around, Quaternion rotation)
        => around + Vector3.Transform(point - around, rotation);

    /// <summary>
    /// Among the first <paramref name="maxLength"/> hits (all when −1), the nearest one below
    /// <paramref name="maxRange"/> whose collider still exists; an empty hit if none. Our physics has
    /// colliders only, so a hit counts when its collider is alive. <paramref name="center"/> is not used.
    /// </summary>
    public static RaycastHit FindClosestRaycastHit(RaycastHit[] objects, Vector3 center, float maxRange, int maxLength)
    {
        var best = default(RaycastHit);
        if (objects == null) return best;
        int count = maxLength < 0 ? objects.Length : Math.Min(maxLength, objects.Length);
        float bestDistance = maxRange;
        for (int i = 0; i < count; i++)
        {
            var hit = objects[i];
            if (hit.collider == null || !(hit.distance < bestDistance)) continue;
            best = hit;
            bestDistance = hit.distance;
        }
        return best;
    }

    public static T FindClosestObject<T>(List<T> objects, Vector3 center, float? maxRange = null) where T : Component
        => FindClosest(objects, null, center, null, maxRange);

    public static T FindClosestObject<T>(List<T> objects, Func<T, Vector3> findVector, Vector3 center, float? maxRange = null) where T : Component
        => FindClosest(objects, findVector, center, null, maxRange);

    public static T FindClosestObjectExcept<T>(List<T> objects, Vector3 center, List<T> exceptThese, float? maxRange = null) where T : Component
        => FindClosest(objects, null, center, exceptThese, maxRange);

    public static T FindFurthestObject<T>(List<T> objects, Vector3 center, float? minRange = null) where T : Component
        => FindFurthest(objects, null, center, minRange);

    public static T FindFurthestObject<T>(List<T> objects, Func<T, Vector3> findVector, Vector3 center, float? minRange = null) where T : Component
        => FindFurthest(objects, findVector, center, minRange);

    /// <summary>The nearest point closer than <paramref name="maxRange"/>; (0, 0, 0) if none.</summary>
    public static Vector3 FindClosestVector3(List<Vector3> points, Vector3 center, float? maxRange = null)
    {
        var best = Vector3.Zero;
        if (points == null) return best;
        float bestSqr = Limit(maxRange, float.PositiveInfinity);
        for (int i = 0; i < points.Count; i++)
        {
            float sqr = Vector3.DistanceSquared(points[i], center);
            if (sqr < bestSqr) { bestSqr = sqr; best = points[i]; }
        }
        return best;
    }

    /// <summary>The furthest point beyond <paramref name="minRange"/>; (0, 0, 0) if none.</summary>
    public static Vector3 FindFurthestVector3(List<Vector3> points, Vector3 center, float? minRange = null)
    {
        var best = Vector3.Zero;
        if (points == null) return best;
        float bestSqr = Limit(minRange, -1f);
        for (int i = 0; i < points.Count; i++)
        {
            float sqr = Vector3.DistanceSquared(points[i], center);
            if (sqr > bestSqr) { bestSqr = sqr; best = points[i]; }
        }
        return best;
    }

    /// <summary>The nearest living key closer than <paramref name="maxRange"/>, or none.</summary>
    public static T FindClosestObjectDictionary<T, U>(Dictionary<T, U> objects, Vector3 center, float? maxRange = null) where T : Component
    {
        T best = null;
        if (objects == null) return best;
        float bestSqr = Limit(maxRange, float.PositiveInfinity);
        foreach (var key in objects.Keys)
        {
            if (!IsLiving(key)) continue;
            float sqr = Vector3.DistanceSquared(key.transform.position, center);
            if (sqr < bestSqr) { bestSqr = sqr; best = key; }
        }
        return best;
    }

    /// <summary>The rotation that takes the up axis to <paramref name="normal"/>.</summary>
    public static Quaternion GetRotationFromNormal(Vector3 normal)
    {
        if (normal.LengthSquared() < 1e-12f) return Quaternion.Identity;
        var n = Vector3.Normalize(normal);
        float dot = Vector3.Dot(Vector3Up, n);
        if (dot > 0.999999f) return Quaternion.Identity;
        if (dot < -0.999999f) return Quaternion.CreateFromAxisAngle(Vector3Right, MathF.PI);
        var axis = Vector3.Normalize(Vector3.Cross(Vector3Up, n));
        return Quaternion.CreateFromAxisAngle(axis, MathF.Acos(Math.Clamp(dot, -1f, 1f)));
    }

    /// <summary>Shuffles in place (each element swapped with a uniform pick from itself onwards) and returns the list.</summary>
    public static List<T> Shuffle<T>(List<T> _list)
    {
        for (int i = 0; i < _list.Count; i++)
        {
            int j = Rand.Range(i, _list.Count);
            (_list[i], _list[j]) = (_list[j], _list[i]);
        }
        return _list;
    }

    /// <summary>Appends to <paramref name="finalList"/>, in order, each element of <paramref name="currentList"/> not in <paramref name="exceptFromList"/>.</summary>
    public static void Except<T>(List<T> currentList, List<T> exceptFromList, List<T> finalList)
    {
        for (int i = 0; i < currentList.Count; i++)
            if (!exceptFromList.Contains(currentList[i])) finalList.Add(currentList[i]);
    }

    /// <summary>
    /// Adds each living key of <paramref name="group"/> with its squared distance to <paramref name="center"/>,
    /// then replaces <paramref name="dictionaryGroup"/> by a new map of the same pairs, nearest first; the old
    /// map is left empty.
    /// </summary>
    public static void GetOrderedDictionary<T, U>(Dictionary<T, U> group, Vector3 center, ref Dictionary<T, float> dictionaryGroup) where T : Component
    {
        foreach (var key in group.Keys)
            if (IsLiving(key)) dictionaryGroup[key] = Vector3.DistanceSquared(key.transform.position, center);

        var pairs = new List<KeyValuePair<T, float>>(dictionaryGroup);
        // Insertion order breaks ties, so equal distances keep a stable order.
        var order = new int[pairs.Count];
        for (int i = 0; i < order.Length; i++) order[i] = i;
        Array.Sort(order, (a, b) =>
        {
            int c = pairs[a].Value.CompareTo(pairs[b].Value);
            return c != 0 ? c : a.CompareTo(b);
        });
        var ordered = new Dictionary<T, float>(pairs.Count);
        for (int i = 0; i < order.Length; i++) ordered.Add(pairs[order[i]].Key, pairs[order[i]].Value);
        dictionaryGroup.Clear();
        dictionaryGroup = ordered;
    }

    /// <summary>True if the two are the same transform or either lies below the other.</summary>
    public static bool IsAncestor(Transform target, Transform hitTransform)
    {
        if (target == null || hitTransform == null) return false;
        return hitTransform.IsChildOf(target) || target.IsChildOf(hitTransform);
    }

    public static bool DoesArrayContains<T>(T[] array, T item)
    {
        if (array == null) return false;
        var comparer = EqualityComparer<T>.Default;
        for (int i = 0; i < array.Length; i++)
            if (comparer.Equals(array[i], item)) return true;
        return false;
    }

    public static Vector3 NormalizeEulerAngles(Vector3 eulerAngles)
        => new Vector3(NormalizeAngle(eulerAngles.X), NormalizeAngle(eulerAngles.Y), NormalizeAngle(eulerAngles.Z));

    /// <summary>The angle brought into [0, 360).</summary>
    public static float NormalizeAngle(float angle)
    {
        float r = angle % 360f;
        if (r < 0f) r += 360f;
        // A tiny negative remainder plus 360 rounds to 360 itself.
        return r >= 360f ? 0f : r + 0f;
    }

    /// <summary>
    /// True if the layer numbered <paramref name="containsLayerMask"/> is set in <paramref name="ownLayerMask"/>.
    /// Masks are plain bit sets of layers 0..31 (the engine's <see cref="LayerMask.GetMask"/>).
    /// </summary>
    public static bool DoesContainLayer(int ownLayerMask, int containsLayerMask)
        => containsLayerMask >= 0 && containsLayerMask < 32 && (ownLayerMask & (1 << containsLayerMask)) != 0;

    private static T FindClosest<T>(List<T> objects, Func<T, Vector3> findVector, Vector3 center, List<T> except, float? maxRange) where T : Component
    {
        T best = null;
        if (objects == null) return best;
        float bestSqr = Limit(maxRange, float.PositiveInfinity);
        for (int i = 0; i < objects.Count; i++)
        {
            var candidate = objects[i];
            if (!IsLiving(candidate) || (except != null && except.Contains(candidate))) continue;
            var at = findVector != null ? findVector(candidate) : candidate.transform.position;
            float sqr = Vector3.DistanceSquared(at, center);
            if (sqr < bestSqr) { bestSqr = sqr; best = candidate; }
        }
        return best;
    }

    private static T FindFurthest<T>(List<T> objects, Func<T, Vector3> findVector, Vector3 center, float? minRange) where T : Component
    {
        T best = null;
        if (objects == null) return best;
        float bestSqr = Limit(minRange, -1f);
        for (int i = 0; i < objects.Count; i++)
        {
            var candidate = objects[i];
            if (!IsLiving(candidate)) continue;
            var at = findVector != null ? findVector(candidate) : candidate.transform.position;
            float sqr = Vector3.DistanceSquared(at, center);
            if (sqr > bestSqr) { bestSqr = sqr; best = candidate; }
        }
        return best;
    }

    private static float Limit(float? range, float unlimited) => range.HasValue ? range.Value * range.Value : unlimited;

    private static bool IsLiving(Component c) => c != null && c.gameObject != null;
}
