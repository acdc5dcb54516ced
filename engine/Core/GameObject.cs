/*
 * Holds a scene object's component list and its own active flag, and answers lookups along the
 * transform tree. The constructor puts the transform first in the list. Components are added
 * through one internal method that links the owner before telling Scene. Whether an object counts
 * as active is not stored but worked out by walking the parent links, and SetActive compares that
 * result before and after a change to decide whether Scene hears of it. Lookups skip destroyed
 * components and, unless told otherwise, inactive objects.
 */
namespace Tavrel.Engine;

/// <summary>
/// A scene object: a transform, a list of components and an active flag. Creating one puts it at the root of
/// the scene, active. Its components' creation notification runs when it is first active in the hierarchy.
/// </summary>
public sealed class GameObject : EngineObject
{
    /// <summary>
    /// In the order added, which is also lookup order; the transform sits at index 0.
    /// </summary>
    internal readonly List<Component> components = new(4);
    internal bool selfActive = true;
    internal bool survivesSceneLoad;
    internal int routineCount;
    public string tag = "Untagged";
    public int layer;

    public Transform transform { get; }

    public GameObject() : this("GameObject") { }

    public GameObject(string name, params Type[] componentTypes) : this(name, true)
    {
        foreach (var t in componentTypes) AddComponent(t);
    }

    /// <summary>
    /// The object copier passes false for register, so that Scene learns of a copied tree only
    /// after its fields are filled and its parent is set.
    /// </summary>
    internal GameObject(string name, bool register)
    {
        this.name = name;
        transform = new Transform { gameObjectInternal = this, name = name };
        components.Add(transform);
        if (register) Scene.Register(this);
    }

    /// <summary>The active flag of this object alone.</summary>
    public bool activeSelf => selfActive;

    /// <summary>True when this object and all its parents are active.</summary>
    public bool activeInHierarchy
    {
        get
        {
            if (isDestroyed) return false;
            // The comparison is the engine's own, so the walk ends at a destroyed transform as
            // well as above the root.
            for (var t = transform; t != null; t = t.parentInternal)
                if (!t.gameObjectInternal.selfActive) return false;
            return true;
        }
    }

    public bool SurvivesSceneLoad => Root.survivesSceneLoad;

    internal GameObject Root
    {
        get
        {
            var t = transform;
            while (t.parentInternal != null) t = t.parentInternal;
            return t.gameObjectInternal;
        }
    }

    public void SetActive(bool value)
    {
        if (isDestroyed || selfActive == value) return;
        // Read before the flag changes, because the effective state also depends on the parents.
        // Under an inactive parent, switching this object on gives false before and false after:
        // the flag is kept, but Scene is not notified.
        bool wasActive = activeInHierarchy;
        selfActive = value;
        bool isActive = activeInHierarchy;
        if (wasActive != isActive) Scene.OnActiveChanged(this, isActive);
    }

    // ---- components ----------------------------------------------------------------------------

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(typeof(T), new T());

    public Component AddComponent(Type type) => AddComponent(type, (Component)Activator.CreateInstance(type));

    internal Component AddComponent(Type type, Component c)
    {
        // Checked before anything is attached, so a refused call leaves the component list
        // unchanged.
        if (type == typeof(Transform)) throw new InvalidOperationException("A scene object has exactly one transform.");
        // Owner and list entry are set before Scene is told, so whatever runs from there can
        // already reach the object and its other components. The name is copied once and does not
        // follow later renames.
        c.gameObjectInternal = this;
        c.name = name;
        components.Add(c);
        Scene.OnComponentAdded(c);
        return c;
    }

    /// <summary>Attaches a component built elsewhere (the object copier); no notifications run here.</summary>
    internal void AttachCopiedComponent(Component c)
    {
        c.gameObjectInternal = this;
        c.name = name;
        components.Add(c);
    }

    public T GetComponent<T>() where T : class
    {
        var list = components;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is T t && !list[i].isDestroyed) return t;
        return null;
    }

    public Component GetComponent(Type type)
    {
        foreach (var c in components) if (!c.isDestroyed && type.IsInstanceOfType(c)) return c;
        return null;
    }

    /// <summary>
    /// On an unconstrained class T this is a plain reference test, which is enough because
    /// GetComponent has already passed over destroyed components.
    /// </summary>
    public bool TryGetComponent<T>(out T component) where T : class => (component = GetComponent<T>()) != null;

    public T[] GetComponents<T>() where T : class
    {
        var result = new List<T>();
        foreach (var c in components) if (!c.isDestroyed && c is T t) result.Add(t);
        return result.ToArray();
    }

    /// <summary>Depth-first, this object first; inactive objects only with includeInactive.</summary>
    public T GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // Checks the parents once, so the recursion below needs only each object's own flag.
        if (!includeInactive && !activeInHierarchy) return null;
        return FindInChildren<T>(transform, includeInactive);
    }

    private static T FindInChildren<T>(Transform t, bool includeInactive) where T : class
    {
        var go = t.gameObjectInternal;
        // An inactive object hides its whole branch: with A active, B inactive below it and C
        // active below B, a search from A never reaches C.
        if (!includeInactive && !go.activeSelf) return null;
        var own = go.GetComponent<T>();
        if (own != null) return own;
        foreach (var child in t.children)
        {
            var found = FindInChildren<T>(child, includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var result = new List<T>();
        if (includeInactive || activeInHierarchy) CollectInChildren(transform, includeInactive, result);
        return result.ToArray();
    }

    private static void CollectInChildren<T>(Transform t, bool includeInactive, List<T> result) where T : class
    {
        var go = t.gameObjectInternal;
        if (!includeInactive && !go.activeSelf) return;
        foreach (var c in go.components) if (!c.isDestroyed && c is T x) result.Add(x);
        foreach (var child in t.children) CollectInChildren(child, includeInactive, result);
    }

    /// <summary>This object first, then each parent up to the root.</summary>
    public T GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = transform; t != null; t = t.parentInternal)
        {
            // Skips this object but keeps climbing, since a parent can be active while its child
            // is not.
            if (!includeInactive && !t.gameObjectInternal.activeInHierarchy) continue;
            var c = t.gameObjectInternal.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    public bool CompareTag(string other) => tag == other;

    /// <summary>Finds a root-level active object by name, or a path "A/B/C" below one.</summary>
    public static GameObject Find(string name) => Scene.FindByName(name);

    internal IReadOnlyList<Component> Components => components;
}
