using System.Collections;

namespace Tavrel.Engine;

/// <summary>Yield this from a routine to resume after the given seconds of game time.</summary>
public sealed class WaitForSeconds
{
    public readonly float seconds;
    public WaitForSeconds(float seconds) => this.seconds = seconds;
}

/// <summary>Yield this to resume on the first frame step at which the condition holds.</summary>
public sealed class WaitUntil
{
    public readonly Func<bool> condition;
    public WaitUntil(Func<bool> condition) => this.condition = condition;
}

/// <summary>Yield this to resume while the condition holds no longer.</summary>
public sealed class WaitWhile
{
    public readonly Func<bool> condition;
    public WaitWhile(Func<bool> condition) => this.condition = condition;
}

/// <summary>Yield this (or null) to resume in the next frame step.</summary>
public sealed class WaitForNextFrame
{
    public static readonly WaitForNextFrame Instance = new();
}

/// <summary>
/// A handle on a running routine. It carries the generation of the routine slot it was issued for, so a handle
/// kept after its routine ended can never stop a later, unrelated routine that reuses the slot.
/// </summary>
public readonly struct RoutineHandle
{
    internal readonly Routines.Routine routine;
    internal readonly int generation;

    internal RoutineHandle(Routines.Routine r) { routine = r; generation = r.generation; }

    public static readonly RoutineHandle None = default;

    public bool IsValid => routine != null;

    /// <summary>True while the routine has neither finished nor been stopped.</summary>
    public bool IsRunning => routine != null && routine.generation == generation && routine.alive;

    public void Stop()
    {
        if (IsRunning) Routines.Kill(routine);
    }
}

/// <summary>
/// The cooperative task scheduler. A routine runs at once up to its first yield, then is resumed in the routine
/// phase of each frame step until it ends. A routine may be tied to a scene object (stopped when it is
/// destroyed or deactivated) or be free. Routines started during the routine phase are resumed from the next step.
/// </summary>
public static class Routines
{
    internal sealed class Routine
    {
        public int generation;
        public bool alive;
        public readonly Stack<IEnumerator> stack = new(2);
        public GameObject owner;
        public Script ownerScript;
        public bool hasOwner;
        // what it waits for
        public float waitSeconds;
        public Func<bool> until;
        public bool untilValue;
        public RoutineHandle waitRoutine;
        public int resumeFrame;
    }

    private static readonly List<Routine> running = new(64);
    private static readonly List<Routine> added = new(16);
    private static readonly Stack<Routine> free = new(64);
    private static bool stepping;

    public static int RunningCount
    {
        get
        {
            int n = 0;
            foreach (var r in running) if (r.alive) n++;
            foreach (var r in added) if (r.alive) n++;
            return n;
        }
    }

    /// <summary>Starts a free routine, or one tied to <paramref name="owner"/> when given.</summary>
    public static RoutineHandle Start(IEnumerator body, GameObject owner = null) => StartInternal(body, owner, null);

    internal static RoutineHandle Start(IEnumerator body, Script script) => StartInternal(body, script?.gameObjectInternal, script);

    private static RoutineHandle StartInternal(IEnumerator body, GameObject owner, Script script)
    {
        if (body == null) return RoutineHandle.None;
        bool tied = owner is not null;
        if (tied && (!owner || !owner.activeInHierarchy))
        {
            Log.Warning($"Routine not started: the object '{owner?.name}' is inactive or destroyed.");
            return RoutineHandle.None;
        }
        var r = free.Count > 0 ? free.Pop() : new Routine();
        r.generation++;
        r.alive = true;
        r.owner = owner;
        r.ownerScript = script;
        r.hasOwner = tied;
        r.stack.Clear();
        r.stack.Push(body);
        r.waitSeconds = 0;
        r.until = null;
        r.waitRoutine = default;
        r.resumeFrame = 0;
        if (tied) owner.routineCount++;
        var handle = new RoutineHandle(r);
        Advance(r);
        if (r.alive) (stepping ? added : running).Add(r);
        else Recycle(r);
        return handle;
    }

    internal static void Kill(Routine r)
    {
        if (!r.alive) return;
        r.alive = false;
        if (r.hasOwner && r.owner is not null) r.owner.routineCount--;
        r.stack.Clear();
        r.until = null;
        // recycled when the scheduler next sweeps, so no list changes under a running loop
    }

    /// <summary>Stops the routines tied to this object (not its children).</summary>
    internal static void StopAllOf(GameObject owner)
    {
        if (owner.routineCount <= 0) return;
        StopWhere(running, owner, null);
        StopWhere(added, owner, null);
    }

    internal static void StopAllOf(Script script)
    {
        StopWhere(running, null, script);
        StopWhere(added, null, script);
    }

    private static void StopWhere(List<Routine> list, GameObject owner, Script script)
    {
        for (int i = 0; i < list.Count; i++)
        {
            var r = list[i];
            if (!r.alive) continue;
            if ((owner is not null && ReferenceEquals(r.owner, owner)) || (script is not null && ReferenceEquals(r.ownerScript, script))) Kill(r);
        }
    }

    /// <summary>The routine phase of a frame step.</summary>
    internal static void Step()
    {
        stepping = true;
        try
        {
            int frame = Time.frameCount;
            for (int i = 0; i < running.Count; i++)
            {
                var r = running[i];
                if (!r.alive || r.resumeFrame >= frame) continue;
                if (r.hasOwner && (!r.owner || !r.owner.activeInHierarchy)) { Kill(r); continue; }
                if (!Ready(r)) continue;
                Advance(r);
            }
        }
        finally
        {
            stepping = false;
        }
        // sweep finished routines and take in those started during the phase
        int w = 0;
        for (int i = 0; i < running.Count; i++)
        {
            var r = running[i];
            if (r.alive) running[w++] = r; else Recycle(r);
        }
        running.RemoveRange(w, running.Count - w);
        foreach (var r in added) { if (r.alive) running.Add(r); else Recycle(r); }
        added.Clear();
    }

    private static bool Ready(Routine r)
    {
        if (r.waitSeconds > 0)
        {
            r.waitSeconds -= Time.deltaTime;
            if (r.waitSeconds > 1e-5f) return false;
            r.waitSeconds = 0;
        }
        if (r.until != null)
        {
            bool v;
            try { v = r.until(); }
            catch (Exception e) { Log.Exception(e); Kill(r); return false; }
            if (v != r.untilValue) return false;
            r.until = null;
        }
        if (r.waitRoutine.IsValid)
        {
            if (r.waitRoutine.IsRunning) return false;
            r.waitRoutine = default;
        }
        return true;
    }

    /// <summary>Runs the routine to its next yield and records what it waits for.</summary>
    private static void Advance(Routine r)
    {
        r.resumeFrame = Time.frameCount;
        while (r.alive && r.stack.Count > 0)
        {
            var top = r.stack.Peek();
            bool more;
            try { more = top.MoveNext(); }
            catch (Exception e) { Log.Exception(e); Kill(r); return; }
            if (!r.alive) return; // stopped itself
            if (!more) { r.stack.Pop(); continue; }
            switch (top.Current)
            {
                case null:
                case WaitForNextFrame:
                    return;
                case WaitForSeconds w:
                    r.waitSeconds = w.seconds;
                    if (w.seconds <= 0) r.waitSeconds = 0;
                    return;
                case WaitUntil u:
                    r.until = u.condition; r.untilValue = true;
                    return;
                case WaitWhile ww:
                    r.until = ww.condition; r.untilValue = false;
                    return;
                case IEnumerator nested:
                    r.stack.Push(nested);
                    continue;
                case RoutineHandle h:
                    if (!h.IsRunning) continue;
                    r.waitRoutine = h;
                    return;
                default:
                    return; // any other value waits one frame
            }
        }
        if (r.alive) Kill(r);
    }

    private static void Recycle(Routine r)
    {
        r.owner = null;
        r.ownerScript = null;
        r.stack.Clear();
        r.until = null;
        r.waitRoutine = default;
        free.Push(r);
    }

    internal static void Reset()
    {
        foreach (var r in running) { r.alive = false; Recycle(r); }
        foreach (var r in added) { r.alive = false; Recycle(r); }
        running.Clear();
        added.Clear();
        stepping = false;
    }
}
