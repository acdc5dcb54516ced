/*
 * Drives the quest building screen frame by frame and checks that the saved record, the caps
 * balance and the parts on screen agree. Tests that start part-way write a record of object index,
 * part index and progress before the launch, then open the screen, hold the press and step time by
 * hand. Objects 0 and 1 can be built, and 2 and 3 are teasers. The percent text is tested alone,
 * without launching anything.
 */
using System.Numerics;
using Tavrel.Brimlet.Quest;

namespace Tavrel.Brimlet.Tests.Quest;

public class BuildingTests : QuestFixture
{
    /// <summary>
    /// Counts the sources now out of the pool, taking four as its full size, so one handed back is
    /// no longer counted.
    /// </summary>
    private int SoundsPlayed => 4 - Pools.CountAvailable(Audio.sfxSourceTemplate.GetInstanceID());

    [Fact]
    public void The_finishing_frame_saves_the_overshoot_finishes_the_part_uncharged_and_the_next_part_pops_in_before_it_builds()
    {
        SaveBeforeLaunch(0, 0, 0.995f); // 9.95 of 10 caps spent
        Launch(caps: 100);
        OpenQuestScreen();
        var next = Part(0, 1);

        Press();
        Step(1, 0.016f); // 5 caps/s × 0.016 s = 0.08 caps

        // 9.95 + 0.08 = 10.03 of 10 caps, so the record holds 1.003. It keeps the overshoot, while
        // the part on screen stops at exactly 1.
        Assert.Equal(1.003f, SavedQuest().CurrentQuestPartProgression, 0.0001f);
        Assert.Equal(1f, Part(0, 0).CurrentProgress);
        Assert.Equal(1f, MaterialProgress(Part(0, 0)));
        Assert.Equal(100f, Caps); // the finishing spend is not taken from the balance
        Assert.Equal(1, SoundsPlayed);
        Assert.Null(Obj(0).CurrentActivePart);

        // the 0.2 s pop-in: the next part grows from nothing with a bounce and takes no caps meanwhile
        Step(6);
        Assert.InRange(next.transform.localScale.X, 0.01f, 1.2f);
        Assert.Null(Obj(0).CurrentActivePart);
        Assert.Equal(100f, Caps);
        Step(8);
        Assert.Same(next, Obj(0).CurrentActivePart);
        Assert.Equal(1f, next.transform.localScale.Y, 0.03f); // back to full size, give or take the spend shake

        // The press was never released, so building resumes by itself once the new part is active,
        // and the record then points at that part.
        Step();
        Assert.True(Caps < 100f);
        var saved = SavedQuest();
        Assert.Equal((0, 1), (saved.CurrentQuestObjectIndex, saved.CurrentQuestPartIndex));
    }

    [Fact]
    public void Finishing_an_object_saves_the_next_one_plays_confetti_and_slides_it_in_after_a_pause()
    {
        // The third part costs 30 caps, so 0.001 of it is 0.03 caps: a single frame at 5 caps/s is
        // enough to finish.
        SaveBeforeLaunch(0, 2, 0.999f);
        Launch(caps: 100);
        OpenQuestScreen();
        var centre = Handler.InitialPosition;

        Press();
        Step();
        Release();

        var saved = SavedQuest();
        // The record moves to the next object in the finishing frame, before the slide, and starts
        // at zero: the overshoot is not carried over.
        Assert.Equal((1, 0, 0f), (saved.CurrentQuestObjectIndex, saved.CurrentQuestPartIndex, saved.CurrentQuestPartProgression));
        Assert.Equal(1, Handler.CurrentIndex);
        Assert.False(Handler.ForceReturnButton);

        // Still inside the 1.5 s pause, so the next object waits at the right with no active part.
        // The further 0.3 s passes the 1.6 s at which the slide is over.
        StepSeconds(1.4f);
        Assert.Equal(Handler.RightPosition, Obj(1).transform.position);
        Assert.Null(Obj(1).CurrentActivePart);

        StepSeconds(0.3f); // 1.5 s pause, then one 0.1 s step
        Assert.Equal(Handler.LeftPosition, Obj(0).transform.position);
        Assert.False(Obj(0).progressionMeter.activeSelf);
        Assert.Equal(centre, Obj(1).transform.position);
        Assert.Same(Part(1, 0), Obj(1).CurrentActivePart);
        Assert.False(Part(1, 1).renderer.enabled);
    }

    [Fact]
    public void Finishing_the_last_real_object_keeps_the_record_and_shows_the_resume_button_that_frame()
    {
        SaveBeforeLaunch(1, 2, 0.99f);
        Launch(caps: 100);
        OpenQuestScreen();

        Press();
        Step();

        Assert.True(Handler.ForceReturnButton);
        Assert.True(ResumeShown);
        var saved = SavedQuest();
        // With only teasers left, the record stays on the last part with progress of 1 or more,
        // which marks it as finished.
        Assert.Equal((1, 2), (saved.CurrentQuestObjectIndex, saved.CurrentQuestPartIndex));
        Assert.True(saved.CurrentQuestPartProgression >= 1f);
        Assert.Equal(1, Handler.CurrentIndex); // no slide onto the teaser
        // No "100%" left on the top of a finished object, where the screen's title is.
        StepSeconds(0.5f);
        Assert.False(Obj(1).progressionMeter.activeSelf);
    }

    [Fact]
    public void Showing_a_half_built_part_shows_earlier_parts_built_later_ones_hidden_and_the_bar_filled_by_caps()
    {
        SaveBeforeLaunch(0, 1, 0.5f);
        Launch(caps: 100);
        OpenQuestScreen();
        Step();

        Assert.Equal(1f, MaterialProgress(Part(0, 0)));
        Assert.Equal(0.5f, MaterialProgress(Part(0, 1)));
        Assert.True(Part(0, 1).ShowProgression);
        Assert.False(Part(0, 2).renderer.enabled);
        Assert.Same(Part(0, 1), Obj(0).CurrentActivePart);
        // The first part's 10 caps plus half of the second's 20, out of 60, fill a third of the
        // bar. Counting parts instead would give one half. The bubble's 50% is for the current
        // part alone.
        Assert.Equal((10f + 10f) / 60f, Handler.progressBar.fillAmount, 0.0001f);
        Assert.True(Obj(0).progressionMeter.activeSelf);
        Assert.Equal("50%", Obj(0).textMesh.text);

        // the next object waits grey and whole; its own material keeps the bottom and top of its part
        Assert.True(Part(1, 0).renderer.enabled);
        Assert.Equal(0f, MaterialProgress(Part(1, 0)));
        var m = Part(1, 0).renderer.material;
        Assert.True(m.GetFloat(GameConstants.MATERIAL_MESH_TOP) > m.GetFloat(GameConstants.MATERIAL_MESH_BOTTOM));
    }

    [Fact]
    public void A_teaser_is_a_black_silhouette_with_its_lock_turned_to_the_camera_and_takes_no_caps()
    {
        Launch(caps: 100);
        OpenQuestScreen();
        var fake = Obj(2);

        Assert.True(fake.IsForcedFake);
        Assert.True(Obj(3).IsForcedFake);
        for (int i = 0; i < fake.PartCount; i++)
        {
            var m = fake.GetPart(i).renderer.material;
            Assert.Equal(0f, m.GetFloat(GameConstants.MATERIAL_PROGRESS));
            // A zero multiplier turns the unbuilt grey into black.
            Assert.Equal(Vector4.Zero, m.GetVector(GameConstants.MATERIAL_RGB_MULT_FOR_GRAY_SCALE));
            Assert.True(fake.GetPart(i).renderer.enabled);
        }
        Assert.True(fake.lockIcon.activeSelf);
        Assert.Equal(Handler.QuestCamera.transform.rotation, fake.lockIcon.transform.rotation);
        Assert.False(Obj(1).lockIcon);
        // False means the teaser refused the caps offered.
        Assert.False(fake.OnProgress(5f));
    }

    // percent shown → text
    [Theory]
    [InlineData(25f, "25%")]
    [InlineData(33.3f, "33.3%")]
    [InlineData(37.5f, "37.5%")]
    [InlineData(40f, "40%")]
    [InlineData(100f, "100%")]
    [InlineData(60.000004f, "60%")] // 0.6 × 100 in floats
    public void The_bubble_reads_whole_numbers_plainly_and_fractions_with_one_decimal(float percent, string text) =>
        Assert.Equal(text, QuestObject.FormatPercent(percent));

    [Fact]
    public void Zooming_runs_the_callback_once_per_object_with_the_scale_effect_and_never_without()
    {
        Launch(caps: 100);
        int with = 0, without = 0;
        Handler.ToggleQuestObjects(true, false, true, () => with++);
        StepSeconds(1f);
        // Four calls: two buildable objects and two teasers.
        Assert.Equal(4, with);
        Assert.Equal(Obj(0).localScaleToZoomInto, Obj(0).transform.localScale);

        Handler.ToggleQuestObjects(false, false, false, () => without++);
        // Both directions share one counter, so a callback from either call would fail the check.
        Handler.ToggleQuestObjects(true, false, false, () => without++);
        StepSeconds(1f);
        Assert.Equal(0, without);
    }
}
