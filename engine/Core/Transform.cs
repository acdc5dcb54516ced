/*
 * Holds an object's local pose and its place in the tree, and derives the world pose from them on
 * demand. Local setters go through MarkDirty, which flags this transform and its whole subtree;
 * Refresh rebuilds the cached matrix and rotation at the next read, pulling the parent's first.
 * World setters convert the value into the parent's space and store it as local. SetParent keeps
 * the parent link, the child lists and Scene's root list in step, then reports any change of
 * active state to Scene.
 */
using System.Numerics;

namespace Tavrel.Engine;

/// <summary>
/// Position, rotation and scale of a scene object, relative to its parent. World axes: x to the right of the
/// screen, y up, z away from the viewer. World values are cached and recomputed when a local value of this
/// transform or of a parent changes.
/// </summary>
public sealed class Transform : Component
{
    /// <summary>
    /// Null means the object belongs in Scene's root list; otherwise this transform is in the
    /// parent's children. Change both sides together, as SetParent does.
    /// </summary>
    internal Transform parentInternal;
    internal readonly List<Transform> children = new(0);

    private Vector3 localPos;
    private Quaternion localRot = Quaternion.Identity;
    private Vector3 localScl = Vector3.One;

    private bool worldDirty = true;
    private Matrix4x4 localToWorld = Matrix4x4.Identity;
    private Quaternion worldRot = Quaternion.Identity;

    /// <summary>Bumped on every change of this transform's world pose; renderers use it to skip unchanged objects.</summary>
    public int Version { get; private set; }

    public Transform parent
    {
        get => parentInternal;
        set => SetParent(value, true);
    }

    public Transform root
    {
        get
        {
            var t = this;
            while (t.parentInternal != null) t = t.parentInternal;
            return t;
        }
    }

    public int childCount => children.Count;

    /// <summary>Reserves room for children that will be parented here later, so adding them allocates nothing.</summary>
    public void EnsureChildCapacity(int count)
    {
        if (children.Capacity < count) children.Capacity = count;
    }
    public Transform GetChild(int index) => children[index];

    // ---- local pose ---------------------------------------------------------------------------

    public Vector3 localPosition
    {
        get => localPos;
        set { localPos = value; MarkDirty(); }
    }

    public Quaternion localRotation
    {
        get => localRot;
        // Kept at unit length, because a longer or shorter quaternion would distort the matrix
        // built from it.
        set { localRot = Quaternion.Normalize(value); MarkDirty(); }
    }

    public Vector3 localScale
    {
        get => localScl;
        set { localScl = value; MarkDirty(); }
    }

    public Vector3 localEulerAngles
    {
        get => Quat.ToEuler(localRot);
        set => localRotation = Quat.Euler(value);
    }

    // ---- world pose ---------------------------------------------------------------------------

    public Vector3 position
    {
        get { Refresh(); return localToWorld.Translation; }
        set
        {
            if (parentInternal == null) localPosition = value;
            else localPosition = parentInternal.InverseTransformPoint(value);
        }
    }

    public Quaternion rotation
    {
        get { Refresh(); return worldRot; }
        set
        {
            // World rotation is parent * local, so the parent's inverse on the left leaves the
            // local part.
            if (parentInternal == null) localRotation = value;
            else localRotation = Quaternion.Inverse(parentInternal.rotation) * value;
        }
    }

    public Vector3 eulerAngles
    {
        get => Quat.ToEuler(rotation);
        set => rotation = Quat.Euler(value);
    }

    /// <summary>World scale, ignoring skew from rotated, non-uniformly scaled parents.</summary>
    public Vector3 lossyScale => parentInternal == null ? localScl : parentInternal.lossyScale * localScl;

    public Matrix4x4 localToWorldMatrix { get { Refresh(); return localToWorld; } }

    public Matrix4x4 worldToLocalMatrix
    {
        get { Matrix4x4.Invert(localToWorldMatrix, out var inv); return inv; }
    }

    public Vector3 forward => Vector3.Transform(Vector3.UnitZ, rotation);
    public Vector3 right => Vector3.Transform(Vector3.UnitX, rotation);
    public Vector3 up => Vector3.Transform(Vector3.UnitY, rotation);

    public void SetPositionAndRotation(Vector3 pos, Quaternion rot)
    {
        rotation = rot;
        position = pos;
    }

    public Vector3 TransformPoint(Vector3 p) => Vector3.Transform(p, localToWorldMatrix);
    public Vector3 InverseTransformPoint(Vector3 p) => Vector3.Transform(p, worldToLocalMatrix);
    public Vector3 TransformDirection(Vector3 d) => Vector3.Transform(d, rotation);
    public Vector3 InverseTransformDirection(Vector3 d) => Vector3.Transform(d, Quaternion.Inverse(rotation));
    /// <summary>
    /// Takes rotation and scale but no translation: under a scale of 2 and no rotation, (1,0,0)
    /// becomes (2,0,0).
    /// </summary>
    public Vector3 TransformVector(Vector3 v) => Vector3.TransformNormal(v, localToWorldMatrix);

    public void Translate(Vector3 delta) => position += delta;
    /// <summary>
    /// The new turn is multiplied on the right, so it is about this transform's own axes; Translate
    /// above works in world space.
    /// </summary>
    public void Rotate(Vector3 eulerDegrees) => localRotation = localRot * Quat.Euler(eulerDegrees);

    public void LookAt(Vector3 worldPoint) => LookAt(worldPoint, Vector3.UnitY);
    public void LookAt(Vector3 worldPoint, Vector3 worldUp)
    {
        var dir = worldPoint - position;
        // A target within about 1e-6 units gives no usable direction, so the rotation is left
        // alone.
        if (dir.LengthSquared() > 1e-12f) rotation = Quat.LookRotation(dir, worldUp);
    }

    // ---- hierarchy ----------------------------------------------------------------------------

    /// <summary>Re-parents; with worldPositionStays the world pose is kept, else the local pose.</summary>
    public void SetParent(Transform newParent, bool worldPositionStays = true)
    {
        if (newParent == parentInternal) return;
        if (newParent != null && (newParent == this || newParent.IsChildOf(this)))
            throw new InvalidOperationException($"Cannot parent '{name}' under its own descendant.");
        Vector3 wp = default, ws = default; Quaternion wr = default;
        // Read before the links change, since these getters go through the old parent.
        if (worldPositionStays) { wp = position; wr = rotation; ws = lossyScale; }
        bool wasActive = gameObjectInternal.activeInHierarchy;

        if (parentInternal != null) parentInternal.children.Remove(this);
        else Scene.RemoveRoot(gameObjectInternal);
        parentInternal = newParent;
        if (newParent != null) newParent.children.Add(this);
        else Scene.AddRoot(gameObjectInternal);
        MarkDirty();

        if (worldPositionStays)
        {
            var ps = newParent?.lossyScale ?? Vector3.One;
            // Local scale is world scale over the new parent's: 2 under a parent of 4 gives 0.5.
            // The field is written directly because the rotation and position setters below mark
            // the transform dirty.
            localScl = new Vector3(Div(ws.X, ps.X), Div(ws.Y, ps.Y), Div(ws.Z, ps.Z));
            rotation = wr;
            position = wp;
        }
        bool isActive = gameObjectInternal.activeInHierarchy;
        // Sent last, so scripts woken or disabled by the move see the final parent and pose.
        if (wasActive != isActive) Scene.OnActiveChanged(gameObjectInternal, isActive);
    }

    /// <summary>
    /// A parent scale near zero cannot be divided out; the world value is then stored unchanged.
    /// </summary>
    private static float Div(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    /// <summary>
    /// The walk starts at this transform, so it counts as its own child; SetParent relies on the
    /// walk to refuse cycles.
    /// </summary>
    public bool IsChildOf(Transform other)
    {
        for (var t = this; t != null; t = t.parentInternal) if (t == other) return true;
        return false;
    }

    public int GetSiblingIndex() => parentInternal != null ? parentInternal.children.IndexOf(this) : Scene.RootIndex(gameObjectInternal);

    public void SetSiblingIndex(int index)
    {
        if (parentInternal == null) { Scene.SetRootIndex(gameObjectInternal, index); return; }
        var list = parentInternal.children;
        list.Remove(this);
        // The index counts positions after the removal. With three children, int.MaxValue clamps
        // to 2, the end of the remaining two.
        list.Insert(Math.Clamp(index, 0, list.Count), this);
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>A direct child by name, or a path "a/b/c" through children.</summary>
    public Transform Find(string path)
    {
        var t = this;
        foreach (var part in path.Split('/'))
        {
            Transform next = null;
            // The first match at each level is final: if two children are called a and only the
            // second holds b, "a/b" returns null. Inactive children are matched too.
            foreach (var c in t.children) if (c.gameObjectInternal.name == part) { next = c; break; }
            if (next == null) return null;
            t = next;
        }
        return t;
    }

    // ---- caching ------------------------------------------------------------------------------

    private void MarkDirty()
    {
        Version++;
        // The subtree is walked even when already dirty, because each descendant's Version must
        // still record this change.
        if (worldDirty) { MarkChildrenDirty(); return; }
        worldDirty = true;
        MarkChildrenDirty();
    }

    private void MarkChildrenDirty()
    {
        var list = children;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            c.Version++;
            if (!c.worldDirty) { c.worldDirty = true; c.MarkChildrenDirty(); }
            else c.MarkChildrenDirty();
        }
    }

    private void Refresh()
    {
        if (!worldDirty && (parentInternal == null || !parentInternal.worldDirty)) return;
        // Row-vector order: scale first, then rotation, then translation, then the parent. With
        // scale 2, no rotation and position (1,0,0), the local point (1,0,0) lands at (3,0,0) in
        // the parent's space.
        var local = Matrix4x4.CreateScale(localScl) * Matrix4x4.CreateFromQuaternion(localRot) * Matrix4x4.CreateTranslation(localPos);
        if (parentInternal == null)
        {
            localToWorld = local;
            worldRot = localRot;
        }
        else
        {
            localToWorld = local * parentInternal.localToWorldMatrix;
            // Quaternions compose the other way round from the matrices: the right operand applies
            // first. Normalizing keeps rounding error from building up down the chain.
            worldRot = Quaternion.Normalize(parentInternal.rotation * localRot);
        }
        worldDirty = false;
    }
}
