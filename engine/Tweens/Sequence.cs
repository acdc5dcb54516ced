namespace Tavrel.Engine.Tweening;

/// <summary>
/// A handle on a sequence: tweens, intervals and callbacks laid out on one timeline that plays as a whole.
/// Build it in the frame it was created (before its first update); each child reads its start value when the
/// timeline reaches it. Like <see cref="Tween"/>, a stale handle does nothing. <c>default(Sequence)</c> is none.
/// </summary>
public readonly struct Sequence
{
    internal readonly TweenCore core;
    internal readonly int generation;

    internal Sequence(TweenCore c) { core = c; generation = c.generation; }

    internal TweenCore Live => core != null && core.generation == generation && core.alive ? core : null;

    /// <summary>The sequence as a plain tween handle (to nest it in another sequence or keep it as a tween).</summary>
    public static implicit operator Tween(Sequence s) => s.core == null ? default : new Tween(s.core, s.generation);

    private Tween AsTween => this;

    // ---- building ------------------------------------------------------------------------------

    /// <summary>Adds a tween at the current end of the timeline.</summary>
    public Sequence Append(Tween t) { var c = Live; if (c != null) TweenRunner.AddChild(c, t, c.duration); return this; }

    /// <summary>Adds a tween starting together with the one added last.</summary>
    public Sequence Join(Tween t) { var c = Live; if (c != null) TweenRunner.AddChild(c, t, c.lastStart); return this; }

    /// <summary>Adds a tween starting at <paramref name="atSeconds"/> on the timeline.</summary>
    public Sequence Insert(float atSeconds, Tween t) { var c = Live; if (c != null) TweenRunner.AddChild(c, t, MathF.Max(0, atSeconds)); return this; }

    /// <summary>Lengthens the timeline by an empty stretch.</summary>
    public Sequence AppendInterval(float seconds) { var c = Live; if (c != null && TweenRunner.CanBuild(c)) c.duration += MathF.Max(0, seconds); return this; }

    /// <summary>Adds a callback at the current end of the timeline.</summary>
    public Sequence AppendCallback(Action callback) { var c = Live; if (c != null) TweenRunner.AddCallback(c, c.duration, callback); return this; }

    /// <summary>Adds a callback at <paramref name="atSeconds"/> on the timeline.</summary>
    public Sequence InsertCallback(float atSeconds, Action callback) { var c = Live; if (c != null) TweenRunner.AddCallback(c, MathF.Max(0, atSeconds), callback); return this; }

    // ---- settings, queries and control (as on Tween) --------------------------------------------

    /// <summary>Eases the timeline as a whole (linear unless set); each child keeps its own ease too.</summary>
    public Sequence SetEase(Ease ease) { AsTween.SetEase(ease); return this; }
    public Sequence SetDelay(float seconds) { AsTween.SetDelay(seconds); return this; }
    public Sequence SetLoops(int loops, LoopType type = LoopType.Restart) { AsTween.SetLoops(loops, type); return this; }
    public Sequence SetId(object id) { AsTween.SetId(id); return this; }
    public Sequence SetTarget(object target) { AsTween.SetTarget(target); return this; }
    /// <summary>Killed without completing when <paramref name="owner"/> is destroyed (not when it is deactivated).</summary>
    public Sequence SetLink(GameObject owner) { AsTween.SetLink(owner); return this; }
    public Sequence SetUnscaled(bool unscaled = true) { AsTween.SetUnscaled(unscaled); return this; }
    public Sequence OnPlay(Action callback) { AsTween.OnPlay(callback); return this; }
    public Sequence OnStart(Action callback) { AsTween.OnStart(callback); return this; }
    public Sequence OnUpdate(Action callback) { AsTween.OnUpdate(callback); return this; }
    public Sequence OnComplete(Action callback) { AsTween.OnComplete(callback); return this; }
    public Sequence OnKill(Action callback) { AsTween.OnKill(callback); return this; }

    public bool IsActive() => AsTween.IsActive();
    public bool IsPlaying() => AsTween.IsPlaying();
    /// <summary>Length of one loop of the timeline, in seconds.</summary>
    public float Duration => AsTween.Duration;
    public float Elapsed => AsTween.Elapsed;
    public Action GetOnComplete() => AsTween.GetOnComplete();

    public void Pause() => AsTween.Pause();
    /// <summary>Resumes a paused sequence (a new one plays by itself).</summary>
    public void Play() => AsTween.Play();
    public void Kill() => AsTween.Kill();
    public void Complete() => AsTween.Complete();
    public void Kill(bool complete) => AsTween.Kill(complete);
}
