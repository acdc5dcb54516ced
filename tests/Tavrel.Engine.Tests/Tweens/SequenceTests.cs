/*
 * Checks how a `Sequence` lays out tweens, intervals and callbacks on its timeline and how it
 * plays, completes, loops, eases or is killed. Tests build a sequence without time passing,
 * advance simulated time with `Step`, then compare transforms with hand-computed values and
 * `events` with the expected order. Callbacks report through `Note`, which adds the time at which
 * they ran. Frames are 1/60 s unless a test passes its own step, which it does where exact
 * crossings matter.
 */
using System.Numerics;
using Tavrel.Engine.Tweening;

namespace Tavrel.Engine.Tests.Tweens;

public class SequenceTests : EngineTestBase
{
    private const float Tick = 0.125f; // exact in binary, so timeline crossings fall on known steps

    private readonly List<string> events = new();
    /// <summary>
    /// The stamp is the time of the frame that ran the callback, to at most three decimals without
    /// trailing zeros: 1/60 gives `0.017` and one second gives `1`.
    /// </summary>
    private void Note(string what) => events.Add($"{what}@{Time.time:0.###}");

    [Fact]
    public void Inserts_appends_intervals_joins_and_callbacks_keep_their_places_on_the_timeline()
    {
        //  time  0      0.25   0.5    0.75   1.0    1.25
        //  A     [==== a: x 0→1 ====]
        //  B            [==== b: scale 1→2 ====]        insert at 0.25
        //  gap                          [ 0.25 ]        interval after B's end
        //  cb                                  *        callback at 1.0
        //  C                                   [= a: x →3 =]   append
        //  D                                   [= b: y →5 =]   join with C
        var a = new GameObject("a").transform;
        var b = new GameObject("b").transform;
        var s = Tween.Sequence().OnComplete(() => Note("seq"));
        s.Append(a.TweenMoveX(1f, 0.5f).SetEase(Ease.Linear).OnComplete(() => Note("A")));
        // `Insert` takes an absolute time and may overlap other children. This one ends at 0.75,
        // past A's end at 0.5, and so moves the end of the sequence.
        s.Insert(0.25f, b.TweenScale(2f, 0.5f).SetEase(Ease.Linear).OnStart(() => Note("B start")).OnComplete(() => Note("B")));
        // Appending counts from the end of the whole sequence, here 0.75, not from the last
        // appended child, so the gap runs to 1.0.
        s.AppendInterval(0.25f);
        s.AppendCallback(() => Note("cb"));
        s.Append(a.TweenMoveX(3f, 0.25f).SetEase(Ease.Linear).OnComplete(() => Note("C")));
        // `Join` takes the start of the last appended child, 1.0, not its end, so the total stays
        // 1.25.
        s.Join(b.TweenMoveY(5f, 0.25f).SetEase(Ease.Linear).OnComplete(() => Note("D")));
        Assert.Equal(1.25f, s.Duration);

        Step(3, Tick); // 0.375
        // A is at 0.375 / 0.5 = 0.75 of its way. B has run for 0.125 of its 0.5 s, a quarter,
        // which takes the scale from 1 to 1.25.
        Assert.Equal(0.75f, a.position.X, 4);
        Assert.Equal(1.25f, b.localScale.X, 4);

        Step(6, Tick); // 1.125: C starts from where A left the object
        // C is halfway from 1 to 3. If its start value had been read while building, when x was 0,
        // this would be 1.5.
        Assert.Equal(2f, a.position.X, 4);
        Assert.Equal(2.5f, b.position.Y, 4);

        Step(2, Tick);
        // Things due at the same moment run in the order they were added, and the sequence reports
        // its own completion last.
        Assert.Equal(new[] { "B start@0.25", "A@0.5", "B@0.75", "cb@1", "C@1.25", "D@1.25", "seq@1.25" }, events);
        Assert.Equal(3f, a.position.X);
        Assert.Equal(5f, b.position.Y);
        Assert.False(s.IsActive());
    }

    [Fact]
    public void Inserts_at_spread_times_start_each_child_from_its_own_place_when_reached()
    {
        // three containers fly in from x = 20 to 0, starting at 0, 1/6 and 1/3 s, each over 0.5 s
        var boxes = new Transform[3];
        var s = Tween.Sequence();
        for (int i = 0; i < 3; i++)
        {
            boxes[i] = new GameObject("c" + i).transform;
            boxes[i].position = new Vector3(20f, 0, 0);
            // The lambda needs its own copy: a `for` loop has a single `i`, which is 3 by the time
            // the callbacks run.
            int k = i;
            s.Insert(0.5f * i / 3, boxes[i].TweenMoveX(0f, 0.5f).SetEase(Ease.InCubic).OnComplete(() => Note("c" + k)));
        }
        Step(12); // 0.2 s
        // 0.2 s of 0.5 s is 0.4, and cubed that is 0.064 of the way from 20 to 0.
        Assert.Equal(20f * (1 - 0.064f), boxes[0].position.X, 3);
        Assert.True(boxes[1].position.X < 20f);
        // The third child starts at 1/3 s and has not been reached, so its object must be exactly
        // where it was put.
        Assert.Equal(20f, boxes[2].position.X);
        Step(40);
        Assert.All(boxes, b => Assert.Equal(0f, b.position.X));
        Assert.Equal(3, events.Count);
    }

    [Theory]
    [InlineData(2)]
    [InlineData(5)] // the last insert at 0.4 s ends at 0.65 s, which the sequence's float length rounds below
    [InlineData(7)]
    public void Every_child_completes_when_its_sequence_ends(int count)
    {
        var s = Tween.Sequence().OnComplete(() => Note("seq"));
        for (int i = 0; i < count; i++)
        {
            int k = i;
            var box = new GameObject("c" + i).transform;
            // Start times are fractions that floats round. A child whose end falls a hair beyond
            // the stored sequence length must still complete and not be cut off.
            s.Insert(0.5f * i / count, box.TweenMoveX(1f, 0.25f).SetEase(Ease.InCubic).OnComplete(() => Note("c" + k)));
        }
        Step(60);
        // One event per child plus one for the sequence, so a completion that is missing or runs
        // twice fails here.
        Assert.Equal(count + 1, events.Count);
        Assert.StartsWith("seq", events[^1]);
    }

    [Fact]
    public void Kill_with_completion_puts_everything_at_its_end_and_runs_due_callbacks_in_order_first()
    {
        var a = new GameObject("a").transform;
        var lid = new GameObject("lid").transform;
        var s = Tween.Sequence().OnComplete(() => Note("seq"));
        s.Append(lid.TweenLocalMoveY(-1f, 0.1f).OnComplete(() => Note("lid")));
        // A punch swings out and comes back, so its end value is the scale it began with; hence
        // `Vector3.One` below.
        s.Append(a.TweenPunchScale(new Vector3(-0.5f), 0.15f, 10, 0));
        s.Append(a.TweenMove(new Vector3(3, 0, 0), 0.5f).OnPlay(() => Note("slide")));
        s.AppendCallback(() => Note("cb"));
        // 0.05 s is half of the lid's move, so the kill meets one child under way and the others
        // not yet started.
        Step(3);
        Assert.Empty(events); // nothing due yet

        s.Kill(complete: true);
        // Everything runs inside the kill call, hence the equal stamps, and in timeline order.
        // `OnPlay` of a child that had not begun runs as well.
        Assert.Equal(new[] { "lid@0.05", "slide@0.05", "cb@0.05", "seq@0.05" }, events);
        Assert.Equal(-1f, lid.localPosition.Y);
        Assert.Equal(Vector3.One, a.localScale);
        Assert.Equal(new Vector3(3, 0, 0), a.position);
        Assert.False(s.IsActive());

        events.Clear();
        s.Kill(complete: true); // stale: nothing runs twice
        Step(60);
        Assert.Empty(events);
    }

    [Fact]
    public void Completing_a_sequence_that_never_played_reads_start_values_and_completes_at_once()
    {
        var a = new GameObject("a").transform;
        a.position = new Vector3(1, 0, 0);
        var s = Tween.Sequence().OnComplete(() => Note("seq"));
        s.AppendInterval(0.3f).Append(a.TweenMoveX(5f, 0.4f).OnComplete(() => Note("move")));
        s.Complete();
        // No frame has passed, so the time is still 0. The interval is skipped and the move
        // completes within the `Complete` call.
        Assert.Equal(new[] { "move@0", "seq@0" }, events);
        Assert.Equal(5f, a.position.X);
    }

    [Fact]
    public void Killing_without_completion_stops_where_it_is_and_runs_no_completion()
    {
        var a = new GameObject("a").transform;
        var s = Tween.Sequence().OnComplete(() => Note("seq"));
        s.Append(a.TweenMoveX(1f, 1f).SetEase(Ease.Linear).OnComplete(() => Note("move")));
        Step(2, 0.25f);
        s.Kill();
        // Two more seconds, longer than the whole tween, so a tween still running would have
        // reached 1.
        Step(8, 0.25f);
        Assert.Equal(0.5f, a.position.X, 4);
        Assert.Empty(events);
    }

    [Fact]
    public void A_callback_that_kills_its_own_sequence_stops_it_safely_and_others_carry_on()
    {
        var a = new GameObject("a").transform;
        var other = new GameObject("o").transform;
        // Declared first so the callback can capture the variable; it holds the real handle by the
        // time the callback runs.
        Sequence s = default;
        s = Tween.Sequence();
        s.AppendCallback(() => { Note("first"); s.Kill(); });
        s.AppendCallback(() => Note("second"));
        s.Append(a.TweenMoveX(1f, 0.2f));
        var o = other.TweenMoveX(1f, 0.2f);
        Step(30);
        // Both callbacks sit at time 0 and are due in the same first frame, so the kill has to
        // take effect between them, not at the next frame.
        Assert.Equal(new[] { "first@0.017" }, events);
        Assert.Equal(0f, a.position.X);
        Assert.Equal(1f, other.position.X);
        Assert.False(o.IsActive());
    }

    [Fact]
    public void A_looping_sequence_restarts_its_children_from_their_first_start_values()
    {
        var a = new GameObject("a").transform;
        int rounds = 0;
        var s = Tween.Sequence().SetLoops(3).OnComplete(() => Note("seq"));
        s.Append(a.TweenMoveX(1f, 0.5f).SetEase(Ease.Linear));
        s.AppendCallback(() => rounds++);

        Step(6, Tick); // 0.75: a quarter into the second round
        Assert.Equal(1, rounds);
        // One round lasts 0.5 s, so 0.75 s is 0.25 s into the second and x is halfway. Had the
        // second round started from where the first ended, x would stay at 1.
        Assert.Equal(0.5f, a.position.X, 4);

        Step(6, Tick);
        // The callback at the end runs once per round, while `OnComplete` waits for the last.
        Assert.Equal(3, rounds);
        Assert.Equal(1f, a.position.X);
        Assert.Equal(new[] { "seq@1.5" }, events);
    }

    [Fact]
    public void A_whole_sequence_ease_bends_the_timeline_and_the_empty_lead_interval_delays_the_children()
    {
        var a = new GameObject("a").transform;
        var s = Tween.Sequence().SetEase(Ease.InCubic);
        s.Append(a.TweenMoveX(1f, 1f).SetEase(Ease.Linear));
        Step(2, 0.25f);
        // The ease is applied to the sequence's time before the child sees it: 0.5 cubed is 0.125,
        // and the linear child follows that directly.
        Assert.Equal(0.125f, a.position.X, 4);

        var b = new GameObject("b").transform;
        var slide = Tween.Sequence().AppendInterval(0.25f);
        slide.Insert(0.25f, b.TweenMoveX(2f, 0.5f).SetEase(Ease.Linear));
        Step(2, Tick);
        // At 0.25 s the child is only just starting; another 0.25 s is half of its 0.5 s, so x is
        // 1 of 2.
        Assert.Equal(0f, b.position.X);
        Step(2, Tick);
        Assert.Equal(1f, b.position.X, 4);
    }

    [Fact]
    public void A_running_or_nested_tween_cannot_join_a_sequence()
    {
        var a = new GameObject("a").transform;
        var running = a.TweenMoveX(1f, 1f);
        // One frame is enough for the tween to count as running, and from then on it cannot be
        // adopted.
        Step();
        using var log = Log.Capture();
        var s = Tween.Sequence().Append(running);
        // The refused tween adds no length; the call warns and does not throw, and the chain still
        // returns a usable sequence.
        Assert.Equal(0f, s.Duration);
        Assert.True(log.Contains(LogLevel.Warning, "sequence"));
        Step(60);
        Assert.Equal(1f, a.position.X); // it carried on by itself
    }
}
