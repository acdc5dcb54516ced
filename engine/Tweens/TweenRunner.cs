namespace Tavrel.Engine.Tweening;

/// <summary>
/// Owns every tween: creates them from a pool, advances the free-standing ones in the tween phase of the frame
/// step, and recycles the ended ones at the end of that phase (never during a callback, so a core that a
/// running update still holds is never handed out again under it). Children of a sequence are driven by the
/// sequence and recycled with it.
/// </summary>
internal static class TweenRunner
{
    private static readonly List<TweenCore> running = new(256);
    private static readonly Stack<TweenCore> pool = new(256);
    private static int activeCount;
    internal static Random Random { get; private set; } = new(7);

    internal static int ActiveCount => activeCount;

    internal static void Seed(int seed) => Random = new Random(seed);

    // ---- creation and building -------------------------------------------------------------------

    internal static TweenCore Create(TweenProperty property, Component target, float duration)
    {
        var c = pool.Count > 0 ? pool.Pop() : new TweenCore();
        c.Clear();
        c.pooled = false;
        c.alive = true;
        c.property = property;
        c.transform = target as Transform;
        c.rect = target as RectTransform;
        c.camera = target as Camera;
        c.target = target;
        c.duration = MathF.Max(0, duration);
        c.createdFrame = Time.frameCount;
        if (property == TweenProperty.Sequence) c.ease = Ease.Linear;
        running.Add(c);
        activeCount++;
        return c;
    }

    /// <summary>A sequence takes children only until its first update.</summary>
    internal static bool CanBuild(TweenCore seq)
    {
        if (!seq.playFired) return true;
        Log.Warning("A sequence cannot be changed once it has started playing.");
        return false;
    }

    internal static void AddChild(TweenCore seq, Tween t, float at)
    {
        if (!CanBuild(seq)) return;
        var c = t.Live;
        if (c == null) return;
        if (c == seq || c.parent != null || c.playFired || Contains(c, seq))
        {
            Log.Warning("A tween can join a sequence only once, before it has started, and not inside itself.");
            return;
        }
        if (c.loops < 0)
        {
            Log.Warning("An endless loop inside a sequence plays once.");
            c.loops = 1;
        }
        c.parent = seq;
        c.startAt = at;
        c.paused = false;
        seq.children.Add(c);
        seq.lastStart = at;
        seq.duration = MathF.Max(seq.duration, at + c.Span);
        activeCount--; // counted with its sequence from now on; it leaves the running list at the next sweep
    }

    private static bool Contains(TweenCore outer, TweenCore inner)
    {
        foreach (var ch in outer.children) if (ch == inner || Contains(ch, inner)) return true;
        return false;
    }

    internal static void AddCallback(TweenCore seq, float at, Action callback)
    {
        if (callback == null || !CanBuild(seq)) return;
        var c = Create(TweenProperty.Callback, null, 0f);
        c.onComplete = callback;
        AddChild(seq, new Tween(c), at);
    }

    // ---- the tween phase ---------------------------------------------------------------------------

    internal static void Step(float deltaTime, float unscaledDeltaTime)
    {
        int frame = Time.frameCount;
        int n = running.Count; // tweens made during this phase start next step
        for (int i = 0; i < n; i++)
        {
            var c = running[i];
            if (!c.alive || c.parent != null || c.paused || c.createdFrame >= frame) continue;
            if (c.LostTarget) { End(c); continue; }
            Advance(c, c.unscaled ? unscaledDeltaTime : deltaTime);
        }
        Sweep();
    }

    private static void Sweep()
    {
        int w = 0;
        for (int r = 0; r < running.Count; r++)
        {
            var c = running[r];
            if (c.parent != null || c.pooled) continue; // driven by its sequence now, or recycled with it
            if (!c.alive) { Recycle(c); continue; }
            running[w++] = c;
        }
        if (w < running.Count) running.RemoveRange(w, running.Count - w);
    }

    private static void Recycle(TweenCore c)
    {
        // a child made and dropped in one frame is met twice: through its sequence and in the running list
        if (c.pooled) return;
        c.pooled = true;
        for (int i = 0; i < c.children.Count; i++) Recycle(c.children[i]);
        c.Clear();
        pool.Push(c);
    }

    private static void Advance(TweenCore c, double dt)
    {
        if (!c.playFired)
        {
            c.playFired = true;
            Fire(c.onPlay);
            if (!c.alive) return;
        }
        c.position += dt;
        Seek(c, c.position, false);
    }

    /// <summary>
    /// Puts a tween at <paramref name="pos"/> seconds of its own time (delay included): reads its start value
    /// when its delay ends, sets its value, and completes it when it reaches its end (or at once when
    /// <paramref name="toEnd"/>). A free-standing tween ends on completion; a child only marks itself done.
    /// </summary>
    private static void Seek(TweenCore c, double pos, bool toEnd)
    {
        if (!toEnd && pos < c.delay) return;
        if (!c.begun)
        {
            c.begun = true;
            if (!TweenShapes.Capture(c)) { End(c); return; }
            Fire(c.onStart);
            if (!c.alive) return;
        }

        double d = c.duration;
        double t = pos - c.delay;
        bool finished;
        long loop;
        double local;
        if (toEnd)
        {
            finished = true;
            // a sequence finishes the loop it is in (its children complete once, not once per skipped loop)
            loop = c.loops < 0 || c.IsSequence ? c.loopIndex : c.loops - 1;
            local = d;
        }
        else if (d <= 0)
        {
            finished = true; loop = c.loops < 0 ? 0 : c.loops - 1; local = 0;
        }
        else if (c.loops >= 0 && t >= d * c.loops)
        {
            finished = true; loop = c.loops - 1; local = d;
        }
        else
        {
            finished = false;
            loop = (long)Math.Floor(t / d);
            local = t - loop * d;
        }

        if (loop != c.loopIndex)
        {
            // a sequence plays out what is left of the loop it leaves, then rewinds for the next one
            if (c.IsSequence)
            {
                RenderSequence(c, d, true);
                if (!c.alive) return;
                Rewind(c);
            }
            c.loopIndex = loop;
        }

        bool backwards = c.loopType == LoopType.Yoyo && (loop & 1) == 1;
        double p = backwards ? d - local : local;

        if (c.IsSequence)
        {
            RenderSequence(c, p, finished && !backwards);
            if (!c.alive) return;
        }
        else if (c.property != TweenProperty.None && c.property != TweenProperty.Callback)
        {
            float lin = d <= 0 ? (backwards ? 0f : 1f) : (float)(p / d);
            if (!TweenShapes.Apply(c, Easing.Evaluate(c.ease, lin))) { End(c); return; }
        }
        if (c.onUpdate != null) { Fire(c.onUpdate); if (!c.alive) return; }

        if (finished && !c.done)
        {
            c.done = true;
            Fire(c.onComplete);
            if (c.parent == null && c.alive) End(c);
        }
    }

    // At its end a sequence finishes every child: its length is a float sum, which can round below the end of
    // its last child (0.4 + 0.25), and that child must not be left a hair short of done.
    private static void RenderSequence(TweenCore s, double local, bool atEnd)
    {
        double d = s.duration;
        double eased = s.ease == Ease.Linear || d <= 0 ? local : Easing.Evaluate(s.ease, (float)(local / d)) * d;
        var kids = s.children;
        for (int i = 0; i < kids.Count; i++)
        {
            var ch = kids[i];
            if (!ch.alive || ch.done) continue;
            double cp = eased - ch.startAt;
            if (cp < 0 && !atEnd) continue;
            if (ch.LostTarget) { Quiet(ch); continue; }
            if (!ch.playFired)
            {
                ch.playFired = true;
                Fire(ch.onPlay);
                if (!s.alive) return;
            }
            double span = ch.Span;
            bool ends = atEnd || cp >= span;
            Seek(ch, ends ? span : cp, ends);
            if (!s.alive) return;
        }
    }

    // Back to the start of the timeline for the next loop: children return to their start values, last
    // first, so several tweens of one property unwind in order; start values read once are kept.
    private static void Rewind(TweenCore s)
    {
        for (int i = s.children.Count - 1; i >= 0; i--)
        {
            var ch = s.children[i];
            if (!ch.alive) continue;
            if (ch.IsSequence) Rewind(ch);
            else if (ch.begun && ch.property != TweenProperty.None && ch.property != TweenProperty.Callback && !ch.LostTarget)
                TweenShapes.Apply(ch, 0f);
            ch.done = false;
            ch.loopIndex = 0;
        }
    }

    private static void Fire(Action a)
    {
        if (a == null) return;
        try { a(); } catch (Exception e) { Log.Exception(e); }
    }

    // ---- ending ---------------------------------------------------------------------------------

    /// <summary>Ends a tween without completing it; its handles go stale at once.</summary>
    internal static void Kill(TweenCore c)
    {
        if (!c.alive) return;
        if (c.parent != null) { Quiet(c); return; } // a child alone just drops out of its sequence
        End(c);
    }

    internal static void Complete(TweenCore c)
    {
        if (!c.alive) return;
        if (c.parent != null) return; // a child completes with its sequence
        if (!c.playFired)
        {
            c.playFired = true;
            Fire(c.onPlay);
            if (!c.alive) return;
        }
        Seek(c, c.delay + c.Span, true);
        if (c.alive) End(c);
    }

    private static void End(TweenCore c)
    {
        if (!c.alive) return;
        Quiet(c);
        if (c.parent == null) activeCount--;
        Fire(c.onKill);
    }

    // Marks a core and its children ended (stale handles) without callbacks; recycling comes at the sweep.
    private static void Quiet(TweenCore c)
    {
        if (!c.alive) return;
        c.alive = false;
        c.generation++;
        for (int i = 0; i < c.children.Count; i++) Quiet(c.children[i]);
    }

    internal static int KillMatching(object key, bool complete)
    {
        int ended = 0;
        int n = running.Count;
        for (int i = 0; i < n; i++)
        {
            var c = running[i];
            if (!c.alive || c.parent != null || (key != null && !Matches(c, key))) continue;
            if (complete) Complete(c); else End(c);
            ended++;
        }
        return ended;
    }

    internal static bool AnyMatching(object key)
    {
        foreach (var c in running)
            if (c.alive && c.parent == null && Matches(c, key)) return true;
        return false;
    }

    private static bool Matches(TweenCore c, object key)
    {
        if (Same(c.id, key) || Same(c.target, key)) return true;
        return key is GameObject go && c.target is Component comp && ReferenceEquals(comp.gameObjectInternal, go);
    }

    // Engine objects match by reference only: two destroyed objects both read as "none" but are not the same.
    private static bool Same(object a, object b)
    {
        if (a is null || b is null) return false;
        if (ReferenceEquals(a, b)) return true;
        return a is not EngineObject && a.Equals(b);
    }

    internal static void Reset()
    {
        foreach (var c in running) Quiet(c);
        running.Clear();
        activeCount = 0;
        Random = new Random(7);
    }
}
