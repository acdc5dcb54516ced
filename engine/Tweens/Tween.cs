using System.Numerics;

namespace Tavrel.Engine.Tweening;

/// <summary>
/// A handle on a running tween (a sequence converts to one). Tweens are pooled: the handle carries the generation
/// it was issued for, so once its tween has completed or been killed every call on it does nothing and the
/// queries read false, even after the pool has reused the tween for something else. <c>default(Tween)</c> is none.
/// A tween plays by itself: its first update comes in the tween phase of the frame step after it was created,
/// where it reads its start value. When it completes it runs its completion callback and ends.
/// </summary>
public readonly struct Tween
{
    internal readonly TweenCore core;
    internal readonly int generation;

    internal Tween(TweenCore c) { core = c; generation = c.generation; }
    internal Tween(TweenCore c, int gen) { core = c; generation = gen; }

    /// <summary>The ease tweens get when none is set (sequences are linear as a whole unless given one).</summary>
    public static Ease DefaultEase { get; set; } = Ease.OutQuad;

    internal TweenCore Live => core != null && core.generation == generation && core.alive ? core : null;

    // ---- queries -------------------------------------------------------------------------------

    /// <summary>True until the tween completes or is killed (an endless loop stays active).</summary>
    public bool IsActive() => Live != null;

    /// <summary>True while active and not paused (also before its first update).</summary>
    public bool IsPlaying() { var c = Live; return c != null && !c.paused && (c.parent == null || !c.parent.paused); }

    /// <summary>Seconds of one loop, delay not included.</summary>
    public float Duration => Live?.duration ?? 0f;

    /// <summary>Seconds played so far by a free-standing tween, delay included (0 for one inside a sequence).</summary>
    public float Elapsed => (float)(Live?.position ?? 0);

    /// <summary>The completion callback set on it, or none (for callers that must finish its bookkeeping themselves).</summary>
    public Action GetOnComplete() => Live?.onComplete;

    // ---- settings (ignored once the tween has ended) --------------------------------------------

    public Tween SetEase(Ease ease) { var c = Live; if (c != null) c.ease = ease; return this; }

    /// <summary>Seconds to wait before it starts moving (inside a sequence the delay is part of its slot).</summary>
    public Tween SetDelay(float seconds) { var c = Live; if (c != null && !c.begun) c.delay = MathF.Max(0, seconds); return this; }

    /// <summary>Plays it <paramref name="loops"/> times; -1 loops without end. Sequences always restart.</summary>
    public Tween SetLoops(int loops, LoopType type = LoopType.Restart)
    {
        var c = Live;
        if (c != null && !c.begun)
        {
            c.loops = loops < 0 ? -1 : Math.Max(1, loops);
            c.loopType = c.IsSequence ? LoopType.Restart : type;
        }
        return this;
    }

    /// <summary>Identity for <see cref="Kill(object, bool)"/> and <see cref="IsTweening"/>.</summary>
    public Tween SetId(object id) { var c = Live; if (c != null) c.id = id; return this; }

    /// <summary>What the tween is about, for kill by target; a destroyed engine object ends the tween quietly.</summary>
    public Tween SetTarget(object target)
    {
        var c = Live;
        if (c != null) c.target = target;
        return this;
    }

    /// <summary>
    /// Ties the tween to a scene object: when the object is destroyed the tween is killed without completing.
    /// Deactivating the object does not stop it: a tween of an inactive object keeps time and its callbacks run.
    /// </summary>
    public Tween SetLink(GameObject owner) { var c = Live; if (c != null) { c.link = owner; c.hasLink = owner is not null; } return this; }

    /// <summary>Runs on unscaled time (unaffected by <see cref="Time.timeScale"/>); top-level tweens only.</summary>
    public Tween SetUnscaled(bool unscaled = true) { var c = Live; if (c != null) c.unscaled = unscaled; return this; }

    /// <summary>Runs when the tween starts to play: its first update, or when a sequence reaches it (before its delay).</summary>
    public Tween OnPlay(Action callback) { var c = Live; if (c != null) c.onPlay = callback; return this; }

    /// <summary>Runs once its delay is over, right after it has read its start value.</summary>
    public Tween OnStart(Action callback) { var c = Live; if (c != null) c.onStart = callback; return this; }

    /// <summary>Runs after every update that changed the value.</summary>
    public Tween OnUpdate(Action callback) { var c = Live; if (c != null) c.onUpdate = callback; return this; }

    /// <summary>Runs when the tween reaches its end (inside a looping sequence: at the end of each loop).</summary>
    public Tween OnComplete(Action callback) { var c = Live; if (c != null) c.onComplete = callback; return this; }

    /// <summary>Runs when the tween ends for any reason: completed, killed, or its target destroyed.</summary>
    public Tween OnKill(Action callback) { var c = Live; if (c != null) c.onKill = callback; return this; }

    // ---- control -----------------------------------------------------------------------------

    public void Pause() { var c = Live; if (c != null) c.paused = true; }
    public void Play() { var c = Live; if (c != null) c.paused = false; }

    /// <summary>Stops it where it is; no completion callbacks run.</summary>
    public void Kill() { var c = Live; if (c != null) TweenRunner.Kill(c); }

    /// <summary>
    /// Ends it now as if it had played out: values jump to their end, the callbacks still due run (a sequence's
    /// children first, then its own completion), then it ends. An endless loop finishes its current loop.
    /// </summary>
    public void Complete() { var c = Live; if (c != null) TweenRunner.Complete(c); }

    /// <summary><see cref="Complete"/> when <paramref name="complete"/>, else <see cref="Kill()"/>.</summary>
    public void Kill(bool complete) { if (complete) Complete(); else Kill(); }

    // ---- creation ----------------------------------------------------------------------------

    /// <summary>A new, empty sequence.</summary>
    public static Sequence Sequence() => new(TweenRunner.Create(TweenProperty.Sequence, null, 0f));

    /// <summary>Tweens a float from the getter's value at start to <paramref name="end"/>.</summary>
    public static Tween To(Func<float> getter, Action<float> setter, float end, float duration)
    {
        var c = TweenRunner.Create(TweenProperty.Float, null, duration);
        c.getFloat = getter; c.setFloat = setter; c.to = new Vector3(end, 0, 0);
        return new Tween(c);
    }

    /// <summary>Tweens a 2D vector from the getter's value at start to <paramref name="end"/>.</summary>
    public static Tween To(Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration)
    {
        var c = TweenRunner.Create(TweenProperty.Vector2, null, duration);
        c.getVec2 = getter; c.setVec2 = setter; c.to = new Vector3(end, 0);
        return new Tween(c);
    }

    /// <summary>Tweens a 3D vector from the getter's value at start to <paramref name="end"/>.</summary>
    public static Tween To(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration)
    {
        var c = TweenRunner.Create(TweenProperty.Vector3, null, duration);
        c.getVec3 = getter; c.setVec3 = setter; c.to = end;
        return new Tween(c);
    }

    /// <summary>A tween that only waits (an empty slot of a sequence, or a timer with a completion).</summary>
    public static Tween Delay(float seconds) => new(TweenRunner.Create(TweenProperty.None, null, MathF.Max(0, seconds)));

    // ---- by identity ---------------------------------------------------------------------------

    /// <summary>
    /// Kills every free-standing tween and sequence whose id is <paramref name="idOrTarget"/> or whose target is it
    /// (a transform's scene object counts as its target too); with <paramref name="complete"/> each completes first.
    /// Returns how many ended.
    /// </summary>
    public static int Kill(object idOrTarget, bool complete = false) => TweenRunner.KillMatching(idOrTarget, complete);

    /// <summary>Ends every tween; with <paramref name="complete"/> each completes first.</summary>
    public static int KillAll(bool complete = false) => TweenRunner.KillMatching(null, complete);

    /// <summary>True if a free-standing tween with this id or target is active.</summary>
    public static bool IsTweening(object idOrTarget) => TweenRunner.AnyMatching(idOrTarget);

    /// <summary>Number of active free-standing tweens and sequences.</summary>
    public static int ActiveCount => TweenRunner.ActiveCount;

    /// <summary>Seeds the random numbers of shakes, so a run can be repeated exactly.</summary>
    public static void SetRandomSeed(int seed) => TweenRunner.Seed(seed);
}
