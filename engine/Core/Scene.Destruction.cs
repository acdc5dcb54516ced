/*
 * Destroys scene objects and components, sending scripts their last notifications before marking
 * them destroyed. Requests wait in destroyQueue until FlushDestroys passes each to DestroyNow,
 * which picks the object or the component path. The object path takes the whole subtree: OnDisable
 * first, then OnDestroy, then unlinking and marking. Update list entries are flagged through
 * updateListDirty and swept only outside the update loop.
 */
namespace Tavrel.Engine;

/// <summary>Destruction, deferred to the end of the frame step.</summary>
public static partial class Scene
{
    internal static void QueueDestroy(EngineObject obj)
    {
        destroyQueue.Add(obj);
    }

    /// <summary>Carries out the destructions asked for so far (end of every frame step; tools may call it).</summary>
    public static void FlushDestroys()
    {
        // Indexed because OnDisable or OnDestroy may queue more while this runs; those are carried
        // out in the same pass, before the clear.
        for (int i = 0; i < destroyQueue.Count; i++) DestroyNow(destroyQueue[i]);
        destroyQueue.Clear();
    }

    internal static void DestroyNow(EngineObject obj)
    {
        // The same object may be queued twice, or die with its parent first; the second visit ends
        // here.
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
            // Unlike CollectScripts this also takes inactive branches, so a script that woke once
            // and was later switched off still gets OnDestroy.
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
        // Only the top object is unlinked; descendants keep their links and are marked by the
        // recursion in MarkDestroyed.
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
                // Cleared before the call so OnDisable cannot be sent again from inside it.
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
        // During the update phase RunUpdates is indexing this list, so removal waits for
        // MergeUpdateList.
        if (!inUpdatePhase && updateListDirty) { updateList.RemoveAll(static x => x.isDestroyed); updateListDirty = false; }
    }
}
