using System.Runtime.CompilerServices;

namespace Tavrel.Engine;

/// <summary>Flags that keep an object out of listings and saves (tooling only; the game never shows them).</summary>
[Flags]
public enum HideFlags
{
    None = 0,
    HideInHierarchy = 1,
    DontSave = 2,
    HideAndDontSave = HideInHierarchy | DontSave,
}

/// <summary>
/// Base of everything that lives in the scene. A destroyed object compares equal to null and converts to
/// false, so a stale reference held in a list or a field reads as "none" everywhere.
/// </summary>
public abstract class EngineObject
{
    private static int nextInstanceId = 1;

    private readonly int instanceId = Interlocked.Increment(ref nextInstanceId);
    internal bool isDestroyed;
    internal bool destroyPending;

    public string name = "";
    public HideFlags hideFlags;

    /// <summary>Process-unique identity; pools key their templates by it.</summary>
    public int GetInstanceID() => instanceId;

    /// <summary>True once the object has really been destroyed (at the end of the frame step that asked for it).</summary>
    public bool IsDestroyed => isDestroyed;

    public override string ToString() => $"{name} ({GetType().Name})";

    public override int GetHashCode() => instanceId;

    public override bool Equals(object other) => other is EngineObject o ? Same(this, o) : other is null && isDestroyed;

    private static bool IsNone(EngineObject o) => o is null || o.isDestroyed;

    private static bool Same(EngineObject a, EngineObject b)
    {
        bool an = IsNone(a), bn = IsNone(b);
        if (an && bn) return true;
        if (an || bn) return false;
        return ReferenceEquals(a, b);
    }

    public static bool operator ==(EngineObject a, EngineObject b) => Same(a, b);
    public static bool operator !=(EngineObject a, EngineObject b) => !Same(a, b);
    public static implicit operator bool(EngineObject o) => !IsNone(o);

    // ---- creation and destruction -------------------------------------------------------------

    /// <summary>Destroys a scene object (with its children) or a component at the end of the current frame step.</summary>
    public static void Destroy(EngineObject obj)
    {
        if (IsNone(obj) || obj.destroyPending) return;
        obj.destroyPending = true;
        Scene.QueueDestroy(obj);
    }

    /// <summary>Destroys at once. For tools and tests; game code uses <see cref="Destroy"/>.</summary>
    public static void DestroyImmediate(EngineObject obj)
    {
        if (IsNone(obj)) return;
        obj.destroyPending = true;
        Scene.DestroyNow(obj);
    }

    /// <summary>Marks an object as surviving scene loads. The game has one scene; the mark is kept for tooling.</summary>
    public static void DontDestroyOnLoad(EngineObject obj)
    {
        if (obj is GameObject go) go.Root.survivesSceneLoad = true;
        else if (obj is Component c && c.gameObject) c.gameObject.Root.survivesSceneLoad = true;
    }

    /// <summary>Deep copy of a template tree (see <see cref="ObjectCopier"/>). The copy keeps the template's active flag.</summary>
    public static T Instantiate<T>(T original, Transform parent = null) where T : EngineObject
        => ObjectCopier.Copy(original, parent, false);

    public static T Instantiate<T>(T original, Transform parent, bool worldPositionStays) where T : EngineObject
        => ObjectCopier.Copy(original, parent, worldPositionStays);

    public static T Instantiate<T>(T original, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Transform parent = null) where T : EngineObject
    {
        var copy = ObjectCopier.Copy(original, parent, false);
        var t = copy is GameObject g ? g.transform : (copy as Component)?.transform;
        if (t != null) { t.position = position; t.rotation = rotation; }
        return copy;
    }

    // ---- finding --------------------------------------------------------------------------------

    /// <summary>The first loaded component of type T on an active object (in creation order), or none.</summary>
    public static T FindFirstObjectByType<T>(bool includeInactive = false) where T : class
        => Scene.FindFirst<T>(includeInactive);

    /// <summary>Every loaded component of type T on active objects (or all, with includeInactive).</summary>
    public static T[] FindObjectsByType<T>(bool includeInactive = false) where T : class
        => Scene.FindAll<T>(includeInactive);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static bool Alive(EngineObject o) => !IsNone(o);
}
