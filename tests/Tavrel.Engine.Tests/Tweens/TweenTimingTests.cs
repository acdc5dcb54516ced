/*
 * Pins down when a tween reads its start value, how far it is at a given time and what the easing
 * curves return. Tests start a tween, advance time with Step, in default 1/60 s frames or steps of
 * a given length, and compare against values worked out by hand. Those about start values move the
 * object between creating the tween and its real start, so reading too early gives a different
 * number. The easing tests call Easing.Evaluate directly and need no scene.
 */
using System.Collections;
using System.Numerics;
using Tavrel.Engine.Tweening;

namespace Tavrel.Engine.Tests.Tweens;

public class TweenTimingTests : EngineTestBase
{
    [Fact]
    public void A_linear_move_is_a_quarter_of_the_way_at_a_quarter_of_its_time_and_exactly_at_the_end()
    {
        var go = new GameObject("box");
        go.transform.TweenMoveX(10f, 1f).SetEase(Ease.Linear);

        Step(15); // 0.25 s
        Assert.Equal(2.5f, go.transform.position.X, 3);

        Step(45);
        Assert.Equal(10f, go.transform.position.X);
    }

    [Fact]
    public void The_default_ease_is_out_quad_and_the_end_value_is_exact()
    {
        var go = new GameObject("box");
        var end = new Vector3(1.1f, 2.3f, -0.7f);
        var t = go.transform.TweenMove(end, 0.3f);

        Step(9); // 0.15 s: half the time, three quarters of the way with out-quad
        Assert.Equal(0.75f * 2.3f, go.transform.position.Y, 3);

        // 29 frames in all is about 0.48 s, well past the 0.3 s end, so the value must also hold
        // after landing.
        Step(20);
        Assert.Equal(end, go.transform.position);
        // The handle can still be asked after the tween has finished, and then reports it
        // inactive.
        Assert.False(t.IsActive());
    }

    [Fact]
    public void A_tween_made_during_a_step_first_moves_in_the_next_step_and_reads_its_start_value_then()
    {
        var go = new GameObject("box");
        Tween t = default;
        Routines.Start(Make());
        IEnumerator Make()
        {
            yield return null;
            t = go.transform.TweenMoveX(6f, 1f).SetEase(Ease.Linear);
        }

        Step(); // the routine resumes in this step's routine phase and makes the tween
        Assert.True(t.IsActive());
        Assert.True(t.IsPlaying());
        go.transform.position = new Vector3(3f, 0, 0); // moved before the tween's first update: that is its start

        Step(30);
        // Half of the way from 3 to 6 is 4.5. A start read at creation would give 3, and counting
        // the step that made the tween would give 4.55.
        Assert.Equal(4.5f, go.transform.position.X, 3);
    }

    [Fact]
    public void A_delay_holds_the_start_value_back_until_it_ends()
    {
        var go = new GameObject("box");
        bool started = false;
        go.transform.TweenMoveX(4f, 0.5f).SetEase(Ease.Linear).SetDelay(0.25f).OnStart(() => started = true);
        // Two steps of 0.125 s add up to the 0.25 s delay exactly, with no rounding. The object
        // moves between them, while the tween is still waiting.
        Step(1, 0.125f);
        go.transform.position = new Vector3(2f, 0, 0);
        Step(1, 0.125f);
        Assert.True(started);
        // The start callback has run but no tween time has passed yet, so the object is still
        // where it was put.
        Assert.Equal(2f, go.transform.position.X);
        Step(1, 0.25f);
        // 0.25 s of 0.5 s from 2 to 4 gives 3. A start of 0, read before the delay, would give 2.
        Assert.Equal(3f, go.transform.position.X, 4);
    }

    [Fact]
    public void A_float_tween_drives_its_setter_and_a_looping_tween_restarts_from_its_first_start_value()
    {
        float v = 2f;
        Tween.To(() => v, x => v = x, 4f, 1f).SetEase(Ease.Linear);
        Step(2, 0.25f);
        Assert.Equal(3f, v, 4);

        var hand = new GameObject("hand");
        var pulse = hand.transform.TweenScale(0.9f, 1f).SetEase(Ease.Linear).SetLoops(-1);
        Step(2, 0.25f);
        Assert.Equal(0.95f, hand.transform.localScale.X, 4);
        Step(3, 0.25f); // 1.25 s: a quarter into the second loop, again from 1
        // 1 - 0.1 × 0.25 = 0.975. A loop that started again from its end value would stay at 0.9.
        Assert.Equal(0.975f, hand.transform.localScale.X, 4);
        Assert.True(pulse.IsActive());
    }

    // columns: ease, linear progress, eased progress
    [Theory]
    [InlineData(Ease.Linear, 0.5f, 0.5f)]
    [InlineData(Ease.Default, 0.5f, 0.75f)]
    [InlineData(Ease.OutQuad, 0.25f, 0.4375f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InOutSine, 0.25f, 0.1464466f)]
    [InlineData(Ease.InOutSine, 0.5f, 0.5f)]
    [InlineData(Ease.OutBounce, 0.3636364f, 1f)]   // the first landing, at 1/2.75
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    [InlineData(Ease.InOutBounce, 0.5f, 0.5f)]
    [InlineData(Ease.InOutBounce, 0.25f, 0.1171875f)]
    public void Ease_curves_pass_through_known_points(Ease ease, float t, float expected)
    {
        // Two rows traced: out-quad at 0.25 is 1 - 0.75² = 0.4375, and in-out-bounce at 0.25 is
        // half of 1 - 0.765625, the out-bounce value at 0.5.
        Assert.Equal(expected, Easing.Evaluate(ease, t), 4);
    }

    [Fact]
    public void Every_ease_is_exactly_zero_at_the_start_and_one_at_the_end()
    {
        // Walking the enum covers a newly added ease without touching the test. There is no
        // tolerance, since a curve ending just short of 1 would leave tweens off their target.
        foreach (Ease e in Enum.GetValues<Ease>())
        {
            Assert.Equal(0f, Easing.Evaluate(e, 0f));
            Assert.Equal(1f, Easing.Evaluate(e, 1f));
        }
    }
}
