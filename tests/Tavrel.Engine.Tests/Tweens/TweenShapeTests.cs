/*
 * Checks the path a tween takes as well as where it lands: jumps, punches, shakes, rotations,
 * single-axis moves, anchored UI and camera zoom. Each test builds its own objects, starts a
 * tween, advances simulated time by hand through Scene.Step or the inherited Step, and reads the
 * property back. Tests that look for peaks and limits sample finely and keep the extremes they
 * see, while the others look partway through and at the end. Where a tween must land exactly, the
 * end value is compared without a tolerance.
 */
using System.Numerics;
using Tavrel.Engine.Tweening;

namespace Tavrel.Engine.Tests.Tweens;

public class TweenShapeTests : EngineTestBase
{
    /// <summary>
    /// Four samples to each 1/60 s frame, so short peaks and landings are not stepped over.
    /// </summary>
    private const float Fine = 1f / 240f;

    [Theory]
    // columns: jumps, power — the arc peaks `power` above the straight line and lands exactly on the target
    [InlineData(1, 5f)]
    [InlineData(2, 1.5f)]
    public void A_jump_rises_power_above_its_line_and_lands_exactly(int jumps, float power)
    {
        var t = new GameObject("cap").transform;
        t.position = new Vector3(1, 2, 3);
        var target = new Vector3(-4, 0, 9);
        t.TweenJump(target, power, jumps, 1f).SetEase(Ease.Linear);
        float highest = float.MinValue;
        int landings = 0;
        bool wasAbove = false;
        // 240 steps of 1/240 s cover the whole 1 s jump, so the last sample is the final landing.
        for (int i = 0; i < 240; i++)
        {
            Scene.Step(Fine);
            float along = (i + 1) * Fine;
            // With a linear ease the straight line's Y falls from 2 to 0. At half time it is 1, so
            // an object at Y 6 there counts as 5 above it.
            float line = 2f + (0f - 2f) * MathF.Min(1f, along);
            float above = t.position.Y - line;
            highest = MathF.Max(highest, above);
            // A landing is the first sample back on the line after one above it. Clearing wasAbove
            // on the next line keeps a touch from counting twice, and the small margin absorbs
            // rounding.
            if (wasAbove && above < 1e-3f) landings++;
            wasAbove = above > 1e-3f;
        }
        Assert.Equal(power, highest, 2);
        Assert.Equal(jumps, landings);
        Assert.Equal(target, t.position);
    }

    [Fact]
    public void A_squash_punch_with_no_elasticity_never_passes_its_start_and_ends_exactly_there()
    {
        var t = new GameObject("item").transform;
        var start = new Vector3(1.2f, 0.8f, 1.2f);
        t.localScale = start;
        // The punch lasts 36 of the 60 steps below, so the loop also sees that the scale stays put
        // after the end.
        t.TweenPunchScale(-0.5f * start, 0.15f, 10, 0f);
        float smallest = float.MaxValue;
        for (int i = 0; i < 60; i++)
        {
            Scene.Step(Fine);
            // Checked on every sample, because an overshoot on the way back would not show in the
            // final value.
            Assert.True(t.localScale.Y <= start.Y + 1e-6f);
            smallest = MathF.Min(smallest, t.localScale.Y);
        }
        // Y starts at 0.8, so it must dip below 0.64 at some sample. Without this a tween that did
        // nothing would pass.
        Assert.True(smallest < start.Y * 0.8f); // it did squash
        Assert.Equal(start, t.localScale);
    }

    [Fact]
    public void An_elastic_punch_swings_past_its_start_both_ways()
    {
        var t = new GameObject("dot").transform;
        t.TweenPunchScale(new Vector3(0.5f), 0.3f, 10, 1f).SetEase(Ease.Linear);
        float lo = float.MaxValue, hi = float.MinValue;
        // 0.3 s is 72 steps, so 80 steps run past the end. The extremes are needed because the
        // final scale of 1 says nothing about the swing.
        for (int i = 0; i < 80; i++) { Scene.Step(Fine); lo = MathF.Min(lo, t.localScale.X); hi = MathF.Max(hi, t.localScale.X); }
        Assert.True(hi > 1.2f && lo < 0.9f);
        Assert.Equal(Vector3.One, t.localScale);
    }

    [Theory]
    [InlineData(ShakeRandomness.Harmonic, 0)]
    [InlineData(ShakeRandomness.Full, 10)]
    public void A_shake_moves_within_its_strength_and_returns_exactly_to_the_start(ShakeRandomness mode, int vibrato)
    {
        var t = new GameObject("part").transform;
        var start = new Vector3(2f, 2f, 2f);
        t.localScale = start;
        // The harmonic row passes a vibrato of 0 and must still move visibly, as the lower bound
        // after the loop requires.
        t.TweenShakeScale(0.1f, 0.02f, vibrato, 90f, true, mode);
        float furthest = 0;
        for (int i = 0; i < 30; i++)
        {
            Scene.Step(Fine);
            var off = t.localScale - start;
            // The strength limits each axis by itself, so the length of the offset may be larger,
            // up to about 0.035.
            Assert.True(MathF.Abs(off.X) <= 0.02f + 1e-5f && MathF.Abs(off.Y) <= 0.02f + 1e-5f && MathF.Abs(off.Z) <= 0.02f + 1e-5f);
            furthest = MathF.Max(furthest, off.Length());
        }
        Assert.True(furthest > 0.005f);
        Assert.Equal(start, t.localScale);
    }

    [Theory]
    // columns: start y, target y (degrees), expected y halfway — never the long way round
    [InlineData(350f, 10f, 0f)]
    [InlineData(10f, 350f, 0f)]
    [InlineData(90f, 280f, 5f)]      // 190° ahead is 170° back
    public void A_rotation_turns_the_shortest_way(float fromY, float toY, float halfwayY)
    {
        var t = new GameObject("bottle").transform;
        t.eulerAngles = new Vector3(0, fromY, 0);
        t.TweenRotate(new Vector3(0, toY, 0), 1f).SetEase(Ease.Linear);
        // Three steps of 1/6 s reach half of the 1 s turn. From 90° to 280° the short way is
        // -170°, so halfway is 90 - 85 = 5°.
        Step(3, 1f / 6f);
        // Comparing the angle between rotations avoids Euler wraparound: halfway from 350° to 10°
        // is 360°, which is the same rotation as 0°.
        Assert.Equal(0f, Quat.Angle(t.rotation, Quat.Euler(0, halfwayY, 0)), 1);
        Step(3, 1f / 6f);
        Assert.Equal(0f, Quat.Angle(t.rotation, Quat.Euler(0, toY, 0)), 2);
    }

    [Fact]
    public void A_local_one_axis_move_leaves_the_other_axes_to_others()
    {
        var parent = new GameObject("switch bg").transform;
        parent.position = new Vector3(100, 0, 0);
        var knob = new GameObject("knob").transform;
        knob.SetParent(parent, false);
        knob.localPosition = new Vector3(-20, 4, 0);
        // Both tweens run on one position at once. If either wrote the whole vector it could undo
        // the other's axis.
        knob.TweenLocalMoveX(20f, 0.1f);
        knob.TweenLocalMoveY(8f, 0.1f);
        Step(10);
        Assert.Equal(new Vector3(20, 8, 0), knob.localPosition);
        // The parent sits at X 100, so local 20 is world 120. A tween that wrote world X would
        // fail here.
        Assert.Equal(120f, knob.position.X, 4);
    }

    [Fact]
    public void Anchored_ui_moves_and_camera_zooms_read_their_start_then_land_exactly()
    {
        var panel = new GameObject("panel");
        var rect = panel.AddComponent<RectTransform>();
        rect.anchoredPosition = new Vector2(10, -200);
        var cam = new GameObject("cam").AddComponent<Camera>();
        cam.orthographicSize = 8f;
        int completions = 0;
        // The callback is on the sequence, not on the inner tween, and must fire once although
        // stepping goes on past the end.
        var slide = Tween.Sequence().OnComplete(() => completions++);
        slide.Insert(0f, rect.TweenAnchorPos(new Vector2(10, 760), 0.5f).SetEase(Ease.OutCubic));
        cam.TweenOrthoSize(12f, 0.2f).SetEase(Ease.Linear);

        Step(6); // 0.1 s
        Assert.Equal(10f, cam.orthographicSize, 3);
        // 0.1 s of 0.5 s is progress 0.2, which out-cubic turns into 1 - 0.8³ = 0.488, so Y is
        // about 268.48.
        Assert.Equal(-200f + 960f * (1f - 0.8f * 0.8f * 0.8f), rect.anchoredPosition.Y, 2);
        Step(30);
        Assert.Equal(new Vector2(10, 760), rect.anchoredPosition);
        Assert.Equal(12f, cam.orthographicSize);
        Assert.Equal(1, completions);

        // Left unstepped, so Kill must find a tween that has not had its first update. The
        // finished slide is not in the count.
        rect.TweenAnchorPos(Vector2.Zero, 1f);
        Assert.Equal(1, Tween.Kill(panel)); // a UI element's tweens belong to its scene object
    }
}
