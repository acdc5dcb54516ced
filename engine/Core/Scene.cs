using Tavrel.Engine.Tweening;

namespace Tavrel.Engine;

/// <summary>
/// The one scene: every live scene object, and the frame step that drives them. A step runs, in order:
/// finger events → Start of scripts that woke since the last step → Update of enabled scripts by execution
/// order → routines → tweens → destructions asked for during the step. Lists are changed only between
/// phases (or tomb-stoned during one), so no loop iterates a list that changes under it.
/// </summary>
public static partial class Scene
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
}
