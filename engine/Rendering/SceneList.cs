namespace Tavrel.Engine;

/// <summary>
/// The live, enabled members of one component kind (cameras, renderers, colliders, ...), kept in the order they
/// were enabled so backends and queries walk a plain list with no allocation. Members join on enable and leave
/// on disable; entries whose object was wiped by a scene reset are skipped and dropped.
/// </summary>
public sealed class SceneList<T> where T : Component
{
    private readonly List<T> items = new(64);

    internal SceneList() { SceneLists.Register(Clear); }

    public int Count => items.Count;

    /// <summary>Members may read as destroyed right after a scene reset; check before use.</summary>
    public T this[int index] => items[index];

    internal void Add(T item) { if (!items.Contains(item)) items.Add(item); }
    internal void Remove(T item) => items.Remove(item);
    internal void Clear() => items.Clear();

    internal void Prune() => items.RemoveAll(static x => x.IsDestroyed);
}

/// <summary>Scene reset reaches every list through here.</summary>
internal static class SceneLists
{
    private static readonly List<Action> clears = new();

    internal static void Register(Action clear) { lock (clears) clears.Add(clear); }

    internal static void ResetAll()
    {
        lock (clears) foreach (var c in clears) c();
        Screen.Reset();
        RenderSettings.Reset();
        AudioListener.volume = 1f;
        AudioListener.pause = false;
        Physics.queriesHitTriggers = true;
    }
}
