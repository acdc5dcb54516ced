namespace Tavrel.Engine;

/// <summary>A piece of behaviour or data attached to one scene object.</summary>
public abstract class Component : EngineObject
{
    internal GameObject gameObjectInternal;

    /// <summary>The owning scene object (none once the component is destroyed).</summary>
    public GameObject gameObject => isDestroyed ? null : gameObjectInternal;

    public Transform transform => gameObjectInternal?.transform;

    public string tag { get => gameObjectInternal.tag; set => gameObjectInternal.tag = value; }

    public T GetComponent<T>() where T : class => gameObjectInternal.GetComponent<T>();
    public Component GetComponent(Type type) => gameObjectInternal.GetComponent(type);
    public bool TryGetComponent<T>(out T c) where T : class => gameObjectInternal.TryGetComponent(out c);
    public T[] GetComponents<T>() where T : class => gameObjectInternal.GetComponents<T>();
    public T GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObjectInternal.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => gameObjectInternal.GetComponentsInChildren<T>(includeInactive);
    public T GetComponentInParent<T>(bool includeInactive = false) where T : class => gameObjectInternal.GetComponentInParent<T>(includeInactive);
    public bool CompareTag(string other) => gameObjectInternal.CompareTag(other);

    /// <summary>
    /// Object copies call this on the fresh copy after its public and serialized fields were copied, so an engine
    /// component can carry over private state. <paramref name="remap"/> turns a reference into the copied tree
    /// into its copy and leaves any other reference as it is.
    /// </summary>
    internal virtual void CopyFrom(Component source, Func<EngineObject, EngineObject> remap) { }
}

/// <summary>Sets the order in which a script type's notifications run relative to others (lower first; default 0).</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class ExecutionOrderAttribute : Attribute
{
    public int Order { get; }
    public ExecutionOrderAttribute(int order) => Order = order;
}

/// <summary>Marks a private field as authored content: object copies carry it over like a public field.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializeFieldAttribute : Attribute { }
