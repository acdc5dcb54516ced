using System.Reflection;

namespace Tavrel.Engine;

/// <summary>Objects and scripts joining the scene, waking, and leaving the update list.</summary>
public static partial class Scene
{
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
}
