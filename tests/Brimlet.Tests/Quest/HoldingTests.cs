/*
 * Holds the quest button down frame by frame and checks what that does to the caps, the part being
 * built, the save file and the flying bottle caps. Each test launches with a chosen balance, opens
 * the quest screen, then presses, steps and sometimes releases. Spending happens only in stepped
 * frames while the button is held, at 5 caps per second. The first part costs 10 caps and its
 * object 60, and the expected fractions follow from that.
 */
using Tavrel.Brimlet.Economy;
using Tavrel.Brimlet.Events;
using Tavrel.Brimlet.Quest;
using Tavrel.Core.SaveSystem;
using Tavrel.Engine.Sdk;

namespace Tavrel.Brimlet.Tests.Quest;

public class HoldingTests : QuestFixture
{
    // frame time → frames in one second of holding
    [Theory]
    [InlineData(1f / 30f, 30)]
    [InlineData(1f / 60f, 60)]
    [InlineData(1f / 240f, 240)]
    public void One_second_of_holding_spends_the_rate_whatever_the_frame_time_and_writes_both_records(float dt, int frames)
    {
        Launch(caps: 100);
        OpenQuestScreen();
        int held = 0;
        GameEvents.OnMetaProgressButtonHeld += () => held++;

        // Pressing alone spends nothing; the frames stepped next do. In each case frames times dt
        // is one second, so 5 of the 100 caps go.
        Press();
        Step(frames, dt);

        Assert.Equal(95f, Caps, 0.01f); // float sums of many small spends
        Assert.Equal(frames, held);
        var saved = SavedQuest();
        Assert.Equal((0, 0), (saved.CurrentQuestObjectIndex, saved.CurrentQuestPartIndex));
        // 5 caps of the first part's 10 give 0.5, while the progress bar below measures the whole
        // object: 5 of 10 + 20 + 30.
        Assert.Equal(0.5f, saved.CurrentQuestPartProgression, 0.001f);
        var economy = new Tavrel.Brimlet.Economy.EconomyRewards();
        economy.Load(Tavrel.Core.SaveSystem.SaveAndLoadModule.allData[GameConstants.ECONOMY_SAVE_DATA_KEY]);
        Assert.Equal(Caps, economy.Caps);
        Assert.Equal(5f / 60f, Handler.progressBar.fillAmount, 3);
        Assert.Contains(((LocalHaptics)Sdks.Haptics).Calls, c => c.Name == "ImpactHeavy");
    }

    [Fact]
    public void Each_held_frame_writes_its_building_and_its_caps_in_one_write_so_a_kill_keeps_exactly_the_last_frame()
    {
        Launch(caps: 100);
        OpenQuestScreen();
        Press();

        for (int frame = 1; frame <= 30; frame++)
        {
            // The counter is read before each frame and compared as a difference, since launching
            // and opening may already have written.
            long writes = SaveAndLoadModule.FileWrites;
            Step();
            Assert.Equal(1, SaveAndLoadModule.FileWrites - writes);
            // The file alone, as a process killed now would leave it: both records are this frame's.
            var onDisk = new Dictionary<string, ISavable>
            {
                [GameConstants.QUEST_SAVE_DATA_KEY] = new QuestData(),
                [GameConstants.ECONOMY_SAVE_DATA_KEY] = new EconomyRewards(),
            };
            // Loading into fresh records keeps the check off the data in memory. Progress and caps
            // are compared without tolerance, so both must survive the trip through the file
            // unchanged.
            SaveAndLoadModule.Load(onDisk);
            Assert.Equal(Part(0, 0).CurrentProgress, ((QuestData)onDisk[GameConstants.QUEST_SAVE_DATA_KEY]).CurrentQuestPartProgression);
            Assert.Equal(Caps, ((EconomyRewards)onDisk[GameConstants.ECONOMY_SAVE_DATA_KEY]).Caps);
        }
        float caps = Caps, progress = Part(0, 0).CurrentProgress;
        // 30 frames are half a second, so 2.5 caps are gone.
        Assert.Equal(97.5f, caps, 0.01f);

        Relaunch(); // killed with the finger still down: no release, no quit
        OpenQuestScreen();

        // Relaunch offers 100 starting caps, but the saved balance wins, so about 97.5 must come
        // back.
        Assert.Equal(caps, Caps);
        Assert.Equal(progress, Part(0, 0).CurrentProgress);
        Assert.Equal(0.25f, progress, 0.001f); // 2.5 of the first part's 10 caps
    }

    [Fact]
    public void Running_out_takes_only_what_is_left_and_the_next_held_frame_shows_the_resume_button()
    {
        Launch(caps: 2.5f);
        OpenQuestScreen();
        Assert.False(ResumeShown);

        Press();
        int frames = 0;
        // The limit of 100 frames ends the loop if the caps never run out; the range check below
        // then fails instead of the test hanging.
        while (Caps > 0f && frames < 100) { Step(); frames++; }

        Assert.InRange(frames, 30, 31); // 2.5 caps at 5 per second: half a second, the last frame taking the rest
        // Exactly zero, without tolerance: the last spend is cut to what is left, so the balance
        // neither goes negative nor keeps a rounding crumb.
        Assert.Equal(0f, Caps);
        Assert.False(ResumeShown);
        // The frame that empties the balance does not switch buttons; the next held frame finds
        // nothing to spend and does.
        Step();
        Assert.True(ResumeShown);
        Assert.False(Panel.questButton.gameObject.activeSelf);
        Assert.False(Panel.capScorePanel.activeSelf);
        Assert.False(Panel.questButton.IsHeld); // hiding the button ended the hold
    }

    [Fact]
    public void Holding_with_no_caps_shows_the_resume_button_on_the_first_held_frame()
    {
        Launch(caps: 0);
        OpenQuestScreen();
        // Hides the resume button first, so that its showing at the end comes from the held frame
        // and not from opening the screen.
        Panel.ToggleResumeButtonMetaScreen(false);

        Press();
        Step();

        Assert.True(ResumeShown);
        Assert.Equal(0f, SavedQuest().CurrentQuestPartProgression);
    }

    [Fact]
    public void Releasing_stops_the_particles_and_the_spending()
    {
        Launch(caps: 100);
        OpenQuestScreen();
        Press();
        Step(6);
        Assert.True(Panel.particles.isPlaying);

        Release();
        // Read right after the release, so even one more spending frame among the next 30 would
        // show.
        float left = Caps;
        Step(30);

        Assert.Equal(left, Caps);
        Assert.False(Panel.particles.gameObject.activeSelf);
    }

    [Fact]
    public void Caps_launch_once_the_gathered_gap_is_reached_the_gap_carries_over_holds_and_flights_are_capped()
    {
        Launch(caps: 100);
        OpenQuestScreen();
        // Set on the built handler, low enough for the limit to be reached within the frames
        // stepped below.
        Handler.maxCapsFlyingAtATime = 3;

        // frames 1-3 gather 1/60 s each; frame 4 has reached 0.05 s and launches
        Press();
        Step(3);
        Assert.Equal(0, Handler.CapsFlying);
        Step();
        Assert.Equal(1, Handler.CapsFlying);

        // two more frames of gathering, a pause, then the third gathering frame and the launch after it
        Step(2);
        Release();
        Step(10);
        Assert.Equal(1, Handler.CapsFlying);
        Press();
        Step();
        Assert.Equal(1, Handler.CapsFlying);
        Step();
        Assert.Equal(2, Handler.CapsFlying);

        int most = 0;
        // At one launch per four frames, 120 frames have room for about 30 launches. The peak must
        // be exactly 3, so the limit is both reached and kept.
        for (int i = 0; i < 120; i++) { Step(); most = Math.Max(most, Handler.CapsFlying); }
        Assert.Equal(3, most);

        Release();
        StepSeconds(1.2f);
        Assert.Equal(0, Handler.CapsFlying);
        int available = 0;
        // Pools are looked up by the instance id of each cap reference. The sum equals the full
        // stock only if each launched cap went back after landing.
        foreach (var cap in Handler.questBottleCapRefs) available += Pools.CountAvailable(cap.GetInstanceID());
        Assert.Equal(Handler.questBottleCapRefs.Length * Tavrel.Brimlet.Quest.QuestBuilder.CAPS_PER_POOL, available);
    }

    [Fact]
    public void A_landing_cap_sits_on_its_part_and_plays_the_build_sparkles()
    {
        Launch(caps: 100);
        OpenQuestScreen();
        Press();
        // The fourth held frame launches the first cap, and releasing right after it keeps that
        // cap the only one in flight.
        Step(4);
        Release();
        var sparkles = Part(0, 0).particleSystems[0];
        Assert.False(sparkles.gameObject.activeSelf);

        // 63 frames are enough for the cap to land; the sparkles were still inactive while it
        // flew.
        StepSeconds(1.05f);

        Assert.Equal(0, Handler.CapsFlying);
        Assert.True(sparkles.gameObject.activeSelf);
    }
}
