/*
 * Checks the ways tweens are addressed and ended: by id, by scene object, by handle and by link to
 * an owner. It also covers what must not disturb other tweens, namely pooled cores being reused,
 * targets being destroyed, and callbacks that throw or kill. Tests start tweens, advance frames of
 * 1/60 s with `Step`, then look at the handles' `IsActive`, the transforms and flags set by
 * callbacks.
 */
using System.Numerics;
using Tavrel.Engine.Tweening;

namespace Tavrel.Engine.Tests.Tweens;

public class TweenIdentityTests : EngineTestBase
{
    [Fact]
    public void Kill_by_id_ends_only_the_tweens_with_that_id_and_completion_runs_their_callbacks()
    {
        var item = new GameObject("item");
        var other = new GameObject("other");
        var done = new List<string>();
        var jump = Tween.Sequence().SetId(item).OnComplete(() => done.Add("jump"));
        jump.Append(item.transform.TweenMoveX(2f, 0.5f));
        item.transform.TweenScale(0.5f, 0.1f).SetId(item).OnComplete(() => done.Add("scale"));
        var keep = other.transform.TweenMoveX(1f, 0.5f).SetId(other);
        Step(2);

        // Two, not three: the sequence and the scale tween carry the id, and the move inside the
        // sequence ends with its parent without being counted.
        Assert.Equal(2, Tween.Kill(item));
        Assert.False(jump.IsActive());
        Assert.Empty(done);
        Assert.True(keep.IsActive());

        var again = item.transform.TweenMoveY(3f, 1f).SetId(item).OnComplete(() => done.Add("hop"));
        // Tweens killed earlier no longer count. Completing sets the end value and runs the
        // callback inside this call, with no frame needed.
        Assert.Equal(1, Tween.Kill(item, complete: true));
        Assert.Equal(new[] { "hop" }, done);
        Assert.Equal(3f, item.transform.position.Y);
        Assert.False(again.IsActive());
    }

    [Fact]
    public void Kill_by_a_scene_object_reaches_the_tweens_of_its_transform()
    {
        var go = new GameObject("cap");
        var t = go.transform.TweenJump(new Vector3(0, 0, 5), 5f, 1, 0.5f);
        // No id was set here; the tween is found by its target, and a game object stands for its
        // transform in both directions.
        Assert.True(Tween.IsTweening(go));
        Tween.Kill(go);
        Assert.False(t.IsActive());
        Assert.False(Tween.IsTweening(go.transform));
    }

    [Fact]
    public void A_stale_handle_never_touches_the_tween_that_reuses_its_slot()
    {
        var a = new GameObject("a").transform;
        var b = new GameObject("b").transform;
        var first = a.TweenMoveX(1f, 0.1f);
        first.Kill();
        Step(); // recycled at the end of the tween phase
        var second = b.TweenMoveX(1f, 0.5f).SetEase(Ease.Linear);
        // Without this reuse the rest would prove nothing, since the old handle would point at a
        // core nobody else uses.
        Assert.Same(first.core, second.core); // the pool did reuse it

        first.Kill();
        first.Complete();
        // If the old handle still had effect, the second tween would loop for ever, wait 3 s and
        // throw at its end. The whole chain has to be ignored without an error.
        first.SetLoops(-1).SetDelay(3f).OnComplete(() => throw new Exception("must not run"));
        Assert.False(first.IsActive());
        Assert.True(second.IsActive());
        Step(15);
        // 15 frames are 0.25 s, half of the linear 0.5 s, so neither the delay nor the completion
        // got through.
        Assert.Equal(0.5f, b.position.X, 3);
        Step(30);
        Assert.Equal(1f, b.position.X);
    }

    [Fact]
    public void A_linked_tween_dies_quietly_with_its_object_but_keeps_playing_while_it_is_inactive()
    {
        var owner = new GameObject("tray");
        var lid = new GameObject("lid").transform;
        bool completed = false;
        // The link names the object whose lifetime counts. It need not be the animated one: the
        // lid outlives the tray, yet its movement stops.
        var s = Tween.Sequence().SetLink(owner).OnComplete(() => completed = true);
        s.Append(lid.TweenMoveX(1f, 1f));
        Step(5);
        EngineObject.Destroy(owner);
        Step(60);
        Assert.False(s.IsActive());
        Assert.False(completed);
        // Short of 1 means that the tween stopped on its way and was not moved to its end.
        Assert.True(lid.position.X < 1f);

        var hand = new GameObject("hand");
        var pulse = hand.transform.TweenScale(0.9f, 0.5f).SetLink(hand).OnComplete(() => completed = true);
        // Deactivating is not destroying: 40 frames are 0.667 s, enough for the 0.5 s pulse to
        // finish on an inactive object.
        hand.SetActive(false);
        Step(40);
        Assert.True(completed);
        Assert.Equal(0.9f, hand.transform.localScale.X);
        Assert.False(pulse.IsActive());
    }

    [Fact]
    public void A_tween_of_a_destroyed_transform_ends_quietly()
    {
        var go = new GameObject("box");
        bool completed = false;
        var t = go.transform.TweenMoveX(1f, 0.5f).OnComplete(() => completed = true);
        var inSeq = new GameObject("in seq");
        var s = Tween.Sequence().OnComplete(() => completed = true);
        // An exception from this callback would be logged as an error, so the check for an empty
        // error log below also proves that the child never completed.
        s.Append(inSeq.transform.TweenMoveX(1f, 0.2f).OnComplete(() => throw new Exception("the child of a destroyed object must not complete")));
        using var log = Log.Capture();
        Step(2);
        EngineObject.Destroy(go);
        EngineObject.Destroy(inSeq);
        Step(40);
        Assert.False(t.IsActive());
        Assert.Empty(log.Messages(LogLevel.Error));
        Assert.True(completed); // the sequence itself played on to its own end
    }

    [Fact]
    public void A_throwing_callback_is_logged_and_neither_its_tween_nor_the_others_stop()
    {
        var a = new GameObject("a").transform;
        var b = new GameObject("b").transform;
        bool bDone = false;
        a.TweenMoveX(1f, 0.1f).OnComplete(() => throw new InvalidOperationException("boom"));
        b.TweenMoveX(1f, 0.1f).OnComplete(() => bDone = true);
        using var log = Log.Capture();
        Step(10);
        Assert.True(log.Contains(LogLevel.Error, "boom"));
        Assert.True(bDone);
        // The end value is in place even though the callback threw, and the count of 0 shows that
        // the tween was released as usual.
        Assert.Equal(1f, a.position.X);
        Assert.Equal(0, Tween.ActiveCount);
    }

    [Fact]
    public void Killing_from_inside_a_callback_is_safe_for_itself_and_for_others()
    {
        var a = new GameObject("a").transform;
        var b = new GameObject("b").transform;
        Tween tb = default;
        // This runs while the frame's tweens are being updated, and it also kills the tween whose
        // callback is executing.
        var ta = a.TweenMoveX(1f, 0.1f).OnComplete(() => { Tween.KillAll(); });
        tb = b.TweenMoveX(1f, 1f);
        // Due in the same frame as the first tween. Whichever callback comes first, the 1 s tween
        // must be over after these 10 frames (0.167 s), long before its own end.
        var tc = a.TweenScale(2f, 0.1f).OnComplete(() => tb.Complete());
        Step(10);
        Assert.False(ta.IsActive());
        Assert.False(tb.IsActive());
        Assert.False(tc.IsActive());
        Assert.Equal(0, Tween.ActiveCount);
    }
}
