using Tavrel.Brimlet.TutorialSystem;

namespace Tavrel.Brimlet.Tests.Tutorial;

public class TutorialHandlerTests : TutorialTestBase
{
    [Fact]
    public void Steps_run_in_id_order_whatever_order_they_appear_in_and_the_end_is_saved()
    {
        var second = Hint(1);
        var first = Hint(0);
        Step();
        Handler.Init(false);

        Assert.True(Showing(first));
        Assert.False(Showing(second));
        Assert.Equal(0, Stored().CurrentStep);

        TrayLeaves();
        Assert.False(Showing(first));
        Assert.True(Showing(second));
        Assert.Equal(1, Stored().CurrentStep);

        TrayLeaves();
        Assert.False(Showing(second));
        Assert.Equal(new TutorialData(true, 2).ToString(), Stored().ToString());

        // Nothing runs any more: a further removal changes nothing.
        TrayLeaves();
        Assert.Equal(2, Stored().CurrentStep);
        Assert.Equal(new[] { "tutorial_start", "tutorial_stage_change=1", "tutorial_complete" }, TutorialEvents());
    }

    [Fact]
    public void A_restart_resumes_at_the_saved_step_with_passed_late_steps_keeping_their_places()
    {
        Hint(0);
        Hint(1, registerOnStart: false);
        Hint(2);
        Step();
        Handler.Init(false);
        TrayLeaves();
        Assert.Equal(1, Stored().CurrentStep);

        // Step 1 never registered, so position 1 was step 2. After a restart step 1 is still only cached
        // (it has not been passed), so position 1 again means step 2.
        Restart();
        var passed = Hint(0);
        var late = Hint(1, registerOnStart: false);
        var resumed = Hint(2);
        Step();
        Handler.Init(false);
        Assert.False(Showing(passed));
        Assert.False(Showing(late));
        Assert.True(Showing(resumed));
    }

    [Fact]
    public void A_late_step_below_the_saved_position_registers_as_soon_as_it_appears()
    {
        Hint(0);
        Step();
        Handler.Init(false);
        TrayLeaves();
        Assert.Equal(1, Stored().CurrentStep);

        // Next launch: the passed step 0 does not register on start, step 1 does.
        Restart();
        var passed = Hint(0, registerOnStart: false);
        var next = Hint(1);
        Step();
        Assert.Equal(2, Handler.TutorialStepsData.Count);
        Assert.Contains(passed, Handler.TutorialStepsData);
        Handler.Init(false);
        Assert.True(Showing(next));
        Assert.False(Showing(passed));
    }

    [Fact]
    public void With_nothing_registered_the_start_only_marks_the_handler_and_a_late_step_restarts_it()
    {
        var late = Hint(0, registerOnStart: false, reInit: true);
        Step();
        Handler.Init(false);
        Assert.True(Handler.Initialized);
        Assert.False(Showing(late));
        Assert.Empty(TutorialEvents());

        Handler.RegisterStep(7); // no such step has appeared: nothing happens
        Assert.Empty(Handler.TutorialStepsData);

        Handler.RegisterStep(0);
        Handler.RegisterStep(0); // a container laid out again (a restart of the level) lists it once
        Assert.True(Showing(late));
        Assert.Single(Handler.TutorialStepsData);
        Assert.Equal(new[] { "tutorial_start" }, TutorialEvents());
    }

    [Fact]
    public void A_second_start_in_the_same_run_does_not_start_the_tutorial_again()
    {
        var first = Hint(0);
        Step();
        Handler.Init(false);
        TrayLeaves();

        // A step that joins without asking for a restart leaves the tutorial unfinished; the next game's
        // start must still not pick it up.
        var quiet = Hint(1, registerOnStart: false);
        Step();
        Handler.RegisterStep(quiet, false);
        Handler.Init(false);
        Assert.False(Showing(quiet));
        Assert.False(Showing(first));
        Assert.Equal(new[] { "tutorial_start", "tutorial_complete" }, TutorialEvents());
    }

    [Fact]
    public void A_late_step_after_the_end_makes_the_tutorial_unfinished_and_resumes_it()
    {
        Hint(0);
        var late = Hint(1, registerOnStart: false, reInit: true);
        Step();
        Handler.Init(false);
        TrayLeaves();
        Assert.True(Stored().IsTutorialCompleted);

        Handler.RegisterStep(1);
        Assert.True(Showing(late));
        TrayLeaves();
        Assert.False(Showing(late));
        Assert.Equal(2, Stored().CurrentStep);
        Assert.Equal(new[] { "tutorial_start", "tutorial_complete", "tutorial_start", "tutorial_complete" }, TutorialEvents());
    }

    [Fact]
    public void Restarting_the_tutorial_while_a_step_runs_does_not_make_one_trigger_pass_two_steps()
    {
        var first = Hint(0);
        var second = Hint(1);
        var late = Hint(2, registerOnStart: false, reInit: true);
        Step();
        Handler.Init(false);

        // A container lays out the late step while step 0 still waits: the handler starts step 0 again.
        Handler.RegisterStep(2);
        TrayLeaves();
        Assert.Equal(1, Stored().CurrentStep);
        Assert.False(Showing(first));
        Assert.True(Showing(second));
        Assert.False(Showing(late));
    }

    [Fact]
    public void A_negative_saved_position_reads_as_the_start()
    {
        var data = new TutorialData();
        data.Load("{\"IsTutorialCompleted\":false,\"CurrentStep\":-3}");
        Assert.Equal(0, data.CurrentStep);
        Assert.Equal("{\"IsTutorialCompleted\":false,\"CurrentStep\":0}", data.Save());
    }
}
