using System.Reflection;
using Tavrel.Engine.Tweening;

namespace Tavrel.Engine;

/// <summary>
/// The one scene: every live scene object, and the frame step that drives them. A step runs, in order:
/// finger events → Start of scripts that woke since the last step → Update of enabled scripts by execution
/// order → routines → tweens → destructions asked for during the step. Lists are changed only between
/// phases (or tomb-stoned during one), so no loop iterates a list that changes under it.
/// </summary>
public static class Scene
{
    private static readonly List<GameObject> all = new(1024);
    private static readonly List<GameObject> roots = new(64);
    private static readonly List<Script> updateList = new(256);
    private static readonly List<Script> updateAdded = new(32);
    private static readonly List<Script> pendingStart = new(64);
    private static readonly List<EngineObject> destroyQueue = new(32);
    private static readonly List<Script> scratch = new(64);
    private static readonly Dictionary<Type, int> orderCache = new();
    private static readonly Dictionary<Type, bool> updateCache = new();
    private static long sequence;
    private static bool inUpdatePhase;
    private static bool updateListDirty;

    /// <summary>True while a frame step is running.</summary>
    public static bool InStep { get; private set; }

    /// <summary>Live scene objects, in creation order (templates and pooled copies included).</summary>
    public static int ObjectCount => all.Count;
    public static IReadOnlyList<GameObject> AllObjects => all;
    public static IReadOnlyList<GameObject> Roots => roots;

    /// <summary>Raised after each frame step (renderers and tools hook here; the game does not).</summary>
    public static event Action AfterStep;

    private static bool collectionRequested;

    /// <summary>
    /// Asks for a full garbage collection at the end of this step, once the objects destroyed in it are gone: for
    /// the moment a stage has been set up, so the old stage's memory is reused by the new one instead of piling
    /// up until the collector gets round to it in the middle of play.
    /// </summary>
    public static void CollectGarbageAfterStep() => collectionRequested = true;

    internal static bool CollectionRequested => collectionRequested;

    // ---- the frame step ------------------------------------------------------------------------

    /// <summary>Advances the world by one frame of <paramref name="deltaTime"/> seconds (unscaled).</summary>
    public static void Step(float deltaTime)
    {
        if (InStep) throw new InvalidOperationException("Scene.Step is not re-entrant.");
        InStep = true;
        try
        {
            float unscaled = Math.Clamp(deltaTime, 0f, Time.maximumDeltaTime);
            Time.frameCount++;
            Time.unscaledDeltaTime = unscaled;
            Time.deltaTime = unscaled * Time.timeScale;
            Time.unscaledTime += unscaled;
            Time.time += Time.deltaTime;

            InputDispatch.Step();
            RunStarts();
            RunUpdates();
            Routines.Step();
            TweenRunner.Step(Time.deltaTime, Time.unscaledDeltaTime);
            FlushDestroys();
            if (collectionRequested)
            {
                collectionRequested = false;
                // Everything destroyed this step is gone now. A background collection: it marks on its own thread
                // while play goes on (a blocking one holds the frame for 20 ms and more).
                GC.Collect(2, GCCollectionMode.Forced, blocking: false);
            }
        }
        finally
        {
            InStep = false;
        }
        AfterStep?.Invoke();
    }

    private static void RunStarts()
    {
        if (pendingStart.Count == 0) return;
        // Scripts woken by a Start run their own Start in this same pass (index loop over a growing list).
        for (int i = 0; i < pendingStart.Count; i++)
        {
            var s = pendingStart[i];
            if (s.isDestroyed || s.state == Script.State.Started) { pendingStart[i] = null; continue; }
            if (!s.isActiveAndEnabled) continue;
            s.state = Script.State.Started;
            pendingStart[i] = null;
            try { s.Start(); } catch (Exception e) { Log.Exception(e); }
        }
        pendingStart.RemoveAll(static s => s is null);
    }

    private static void RunUpdates()
    {
        inUpdatePhase = true;
        try
        {
            var list = updateList;
            for (int i = 0; i < list.Count; i++)
            {
                var s = list[i];
                if (s.isDestroyed || s.state != Script.State.Started || !s.enabled) continue;
                if (!s.gameObjectInternal.activeInHierarchy) continue;
                try { s.Update(); } catch (Exception e) { Log.Exception(e); }
            }
        }
        finally
        {
            inUpdatePhase = false;
        }
        MergeUpdateList();
    }

    private static void MergeUpdateList()
    {
        if (updateListDirty)
        {
            updateList.RemoveAll(static s => s.isDestroyed);
            updateListDirty = false;
        }
        if (updateAdded.Count == 0) return;
        foreach (var s in updateAdded) if (!s.isDestroyed) InsertSorted(s);
        updateAdded.Clear();
    }

    private static void InsertSorted(Script s)
    {
        int order = OrderOf(s.GetType());
        int lo = 0, hi = updateList.Count;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            var m = updateList[mid];
            int mo = OrderOf(m.GetType());
            if (mo < order || (mo == order && m.sequence < s.sequence)) lo = mid + 1; else hi = mid;
        }
        updateList.Insert(lo, s);
    }

    /// <summary>Sends the quit notification to every live script (the host calls it once, before closing).</summary>
    public static void SendApplicationQuit()
    {
        ForEachLiveScript(static s => s.OnApplicationQuit());
        Application.RaiseQuitting();
    }

    public static void SendApplicationFocus(bool hasFocus)
    {
        Application.SetFocus(hasFocus);
        ForEachLiveScript(s => s.OnApplicationFocus(hasFocus));
    }

    private static void ForEachLiveScript(Action<Script> action)
    {
        var snapshot = new List<Script>();
        foreach (var go in all)
            foreach (var c in go.components)
                if (c is Script s && !s.isDestroyed && s.state != Script.State.Created) snapshot.Add(s);
        foreach (var s in snapshot)
        {
            if (s.isDestroyed) continue;
            try { action(s); } catch (Exception e) { Log.Exception(e); }
        }
    }

    /// <summary>Destroys every object and clears time, routines and tweens (a fresh world for a test or a new run).</summary>
    public static void Reset()
    {
        foreach (var go in all.ToArray()) { go.isDestroyed = true; foreach (var c in go.components) c.isDestroyed = true; }
        all.Clear();
        roots.Clear();
        updateList.Clear();
        updateAdded.Clear();
        pendingStart.Clear();
        destroyQueue.Clear();
        Routines.Reset();
        TweenRunner.Reset();
        InputDispatch.Reset();
        Time.Reset();
        InStep = false;
        inUpdatePhase = false;
        updateListDirty = false;
        AfterStep = null;
        collectionRequested = false;
    }

    // ---- registration --------------------------------------------------------------------------

    internal static void Register(GameObject go)
    {
        all.Add(go);
        if (go.transform.parentInternal == null) roots.Add(go);
    }

    /// <summary>Creation sequence for a script attached without <see cref="OnComponentAdded"/> (object copies).</summary>
    internal static long NextSequence() => ++sequence;

    internal static void AddRoot(GameObject go) { if (!go.isDestroyed) roots.Add(go); }
    internal static void RemoveRoot(GameObject go) => roots.Remove(go);
    internal static int RootIndex(GameObject go) => roots.IndexOf(go);

    internal static void SetRootIndex(GameObject go, int index)
    {
        roots.Remove(go);
        roots.Insert(Math.Clamp(index, 0, roots.Count), go);
    }

    internal static int OrderOf(Type t)
    {
        if (orderCache.TryGetValue(t, out var o)) return o;
        o = t.GetCustomAttribute<ExecutionOrderAttribute>(false)?.Order ?? 0;
        orderCache[t] = o;
        return o;
    }

    private static bool HasUpdate(Type t)
    {
        if (updateCache.TryGetValue(t, out var has)) return has;
        var m = t.GetMethod("Update", BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        has = m != null && m.DeclaringType != typeof(Script);
        updateCache[t] = has;
        return has;
    }

    internal static void OnComponentAdded(Component c)
    {
        if (c is not Script s) return;
        s.sequence = ++sequence;
        if (c.gameObjectInternal.activeInHierarchy) Wake(s, true);
    }

    private static void Wake(Script s, bool sendEnable)
    {
        if (s.state == Script.State.Created)
        {
            s.state = Script.State.Awoken;
            if (s.sequence == 0) s.sequence = ++sequence;
            if (HasUpdate(s.GetType()) && !s.inUpdateList)
            {
                s.inUpdateList = true;
                if (inUpdatePhase) updateAdded.Add(s); else InsertSorted(s);
            }
            pendingStart.Add(s);
            try { s.Awake(); } catch (Exception e) { Log.Exception(e); }
        }
        if (sendEnable && !s.isDestroyed && s.enabled && !s.enableNotified && s.gameObjectInternal.activeInHierarchy)
        {
            s.enableNotified = true;
            try { s.OnEnable(); } catch (Exception e) { Log.Exception(e); }
        }
    }

    internal static void OnScriptEnabledChanged(Script s)
    {
        if (s.isDestroyed || s.state == Script.State.Created || !s.gameObjectInternal.activeInHierarchy) return;
        if (s.enabled && !s.enableNotified)
        {
            s.enableNotified = true;
            try { s.OnEnable(); } catch (Exception e) { Log.Exception(e); }
        }
        else if (!s.enabled && s.enableNotified)
        {
            s.enableNotified = false;
            try { s.OnDisable(); } catch (Exception e) { Log.Exception(e); }
        }
    }

    /// <summary>Called when an object's active-in-hierarchy state flips (SetActive or re-parenting).</summary>
    internal static void OnActiveChanged(GameObject go, bool nowActive)
    {
        var list = RentList();
        try
        {
            CollectScripts(go.transform, list);
            if (nowActive)
            {
                // Creation runs in execution order across the whole activated tree (the game manager first).
                if (list.Count > 1) list.Sort(WakeOrder);
                foreach (var s in list)
                {
                    if (s.isDestroyed || !s.gameObjectInternal.activeInHierarchy) continue;
                    Wake(s, true);
                }
            }
            else
            {
                foreach (var s in list)
                {
                    if (s.isDestroyed || !s.enableNotified) continue;
                    s.enableNotified = false;
                    try { s.OnDisable(); } catch (Exception e) { Log.Exception(e); }
                }
                StopRoutinesBelow(go.transform);
            }
        }
        finally
        {
            ReturnList(list);
        }
    }

    // Pooled caps, lids and sound sources switch on and off every few frames; their script lists are reused.
    // A stack, because a notification may activate or destroy other objects while a list is in use.
    private static readonly Stack<List<Script>> listPool = new();

    private static List<Script> RentList() => listPool.Count > 0 ? listPool.Pop() : new List<Script>(16);

    private static void ReturnList(List<Script> list)
    {
        list.Clear();
        listPool.Push(list);
    }

    // A comparison made once: sorting with an IComparer makes a new delegate on every sort, and pooled
    // objects switch on every few frames.
    private static readonly Comparison<Script> WakeOrder = static (a, b) =>
    {
        int c = OrderOf(a.GetType()).CompareTo(OrderOf(b.GetType()));
        return c != 0 ? c : a.sequence.CompareTo(b.sequence);
    };

    /// <summary>Scripts on this object and on descendants that are active themselves (the part whose state flipped).</summary>
    private static void CollectScripts(Transform t, List<Script> into)
    {
        foreach (var c in t.gameObjectInternal.components) if (c is Script s && !s.isDestroyed) into.Add(s);
        foreach (var child in t.children)
            if (child.gameObjectInternal.selfActive) CollectScripts(child, into);
    }

    private static void StopRoutinesBelow(Transform t)
    {
        Routines.StopAllOf(t.gameObjectInternal);
        foreach (var child in t.children) StopRoutinesBelow(child);
    }

    // ---- destruction ----------------------------------------------------------------------------

    internal static void QueueDestroy(EngineObject obj)
    {
        destroyQueue.Add(obj);
    }

    /// <summary>Carries out the destructions asked for so far (end of every frame step; tools may call it).</summary>
    public static void FlushDestroys()
    {
        for (int i = 0; i < destroyQueue.Count; i++) DestroyNow(destroyQueue[i]);
        destroyQueue.Clear();
    }

    internal static void DestroyNow(EngineObject obj)
    {
        if (obj.isDestroyed) return;
        switch (obj)
        {
            case GameObject go: DestroyObject(go); break;
            case Transform t: DestroyObject(t.gameObjectInternal); break;
            case Component c: DestroyComponent(c); break;
        }
    }

    private static void DestroyObject(GameObject go)
    {
        if (go.isDestroyed) return;
        if (go.activeInHierarchy) OnActiveChanged(go, false);
        var scripts = RentList();
        try
        {
            CollectAll(go.transform, scripts);
            foreach (var s in scripts)
            {
                if (s.isDestroyed || s.state == Script.State.Created) continue;
                try { s.OnDestroy(); } catch (Exception e) { Log.Exception(e); }
            }
        }
        finally
        {
            ReturnList(scripts);
        }
        var t = go.transform;
        if (t.parentInternal != null) t.parentInternal.children.Remove(t);
        else roots.Remove(go);
        MarkDestroyed(t);
    }

    // By reference and from the end: the newest objects go first, and the default equality comparer would be
    // built (with reflection garbage) the first time an object is destroyed in the middle of play.
    private static void RemoveFromAll(GameObject go)
    {
        for (int i = all.Count - 1; i >= 0; i--)
            if (ReferenceEquals(all[i], go)) { all.RemoveAt(i); return; }
    }

    private static void CollectAll(Transform t, List<Script> into)
    {
        foreach (var c in t.gameObjectInternal.components) if (c is Script s && !s.isDestroyed) into.Add(s);
        foreach (var child in t.children) CollectAll(child, into);
    }

    private static void MarkDestroyed(Transform t)
    {
        var go = t.gameObjectInternal;
        Routines.StopAllOf(go);
        foreach (var c in go.components)
        {
            c.isDestroyed = true;
            if (c is Script s && s.inUpdateList) updateListDirty = true;
        }
        go.isDestroyed = true;
        RemoveFromAll(go);
        foreach (var child in t.children) MarkDestroyed(child);
    }

    private static void DestroyComponent(Component c)
    {
        if (c is Script s)
        {
            if (s.enableNotified)
            {
                s.enableNotified = false;
                try { s.OnDisable(); } catch (Exception e) { Log.Exception(e); }
            }
            if (s.state != Script.State.Created)
            {
                try { s.OnDestroy(); } catch (Exception e) { Log.Exception(e); }
            }
            Routines.StopAllOf(s);
            if (s.inUpdateList) updateListDirty = true;
        }
        c.isDestroyed = true;
        c.gameObjectInternal?.components.Remove(c);
        if (!inUpdatePhase && updateListDirty) { updateList.RemoveAll(static x => x.isDestroyed); updateListDirty = false; }
    }

    // ---- finding --------------------------------------------------------------------------------

    internal static T FindFirst<T>(bool includeInactive) where T : class
    {
        foreach (var go in all)
        {
            if (go.isDestroyed || (!includeInactive && !go.activeInHierarchy)) continue;
            var c = go.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    internal static T[] FindAll<T>(bool includeInactive) where T : class
    {
        var result = new List<T>();
        foreach (var go in all)
        {
            if (go.isDestroyed || (!includeInactive && !go.activeInHierarchy)) continue;
            foreach (var c in go.components) if (!c.isDestroyed && c is T t) result.Add(t);
        }
        return result.ToArray();
    }

    internal static GameObject FindByName(string path)
    {
        var parts = path.Split('/', 2);
        foreach (var r in roots)
        {
            if (r.name != parts[0] || !r.activeInHierarchy) continue;
            if (parts.Length == 1) return r;
            var t = r.transform.Find(parts[1]);
            if (t != null && t.gameObjectInternal.activeInHierarchy) return t.gameObjectInternal;
        }
        return null;
    }
}
