namespace Tavrel.Engine;

/// <summary>
/// A list of callbacks raised together (a button's click). Persistent listeners are the authored wiring and
/// survive <see cref="RemoveAllListeners"/>; listeners added from code do not. Callbacks added or removed
/// while the event is being raised take effect from the next raise.
/// </summary>
public sealed class UiEvent
{
    private readonly List<Action> persistent = new();
    private readonly List<Action> runtime = new();
    private Action[] snapshot = Array.Empty<Action>();
    private bool dirty;

    /// <summary>Adds authored wiring (kept by <see cref="RemoveAllListeners"/>).</summary>
    public void AddPersistentListener(Action call)
    {
        if (call == null) return;
        persistent.Add(call); dirty = true;
    }

    public void RemovePersistentListener(Action call) { if (persistent.Remove(call)) dirty = true; }

    public void AddListener(Action call)
    {
        if (call == null) return;
        runtime.Add(call); dirty = true;
    }

    public void RemoveListener(Action call) { if (runtime.Remove(call)) dirty = true; }

    /// <summary>Removes every listener added from code; authored ones stay.</summary>
    public void RemoveAllListeners()
    {
        if (runtime.Count == 0) return;
        runtime.Clear(); dirty = true;
    }

    public int GetPersistentEventCount() => persistent.Count;
    public int listenerCount => persistent.Count + runtime.Count;

    /// <summary>Raises persistent listeners first, then code-added ones, each in the order added. One that throws is logged; the rest still run.</summary>
    public void Invoke()
    {
        if (dirty)
        {
            var a = new Action[persistent.Count + runtime.Count];
            persistent.CopyTo(a, 0);
            runtime.CopyTo(a, persistent.Count);
            snapshot = a;
            dirty = false;
        }
        var calls = snapshot;
        for (int i = 0; i < calls.Length; i++)
        {
            try { calls[i](); } catch (Exception e) { Log.Exception(e); }
        }
    }

    /// <summary>
    /// Rebuilds the authored wiring of a copied object: a persistent listener bound to an engine object inside
    /// the copied tree is re-bound to that object's copy (found by <paramref name="remap"/>).
    /// </summary>
    internal void CopyPersistentFrom(UiEvent source, Func<EngineObject, EngineObject> remap)
    {
        persistent.Clear(); runtime.Clear(); dirty = true;
        foreach (var call in source.persistent)
        {
            var target = call.Target;
            object mapped = target is EngineObject eo && remap != null ? remap(eo) : target;
            if (mapped == null || ReferenceEquals(mapped, target) || call.Method.IsStatic) { persistent.Add(call); continue; }
            persistent.Add((Action)Delegate.CreateDelegate(typeof(Action), mapped, call.Method));
        }
    }
}
