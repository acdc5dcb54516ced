using Tavrel.Brimlet.Input;
using Tavrel.Brimlet.Levels;
using Tavrel.Brimlet.Puzzle;
using Tavrel.Brimlet.Tests.Spine;
using Tavrel.Brimlet.UI;

namespace Tavrel.Brimlet.Tests.Puzzle;

/// <summary>
/// The hint and the honest end on the trap stage (the reds wait for the green, whose tray comes last; parking
/// all four blues first leaves no room for the green, so the fourth blue loses the attempt a tap before the row
/// fills). The game plays headless on a manual clock; the solver answers on worker threads.
/// </summary>
public class HintAndHonestEndTests : SpineTestBase
{
    private const float Pace = 6f;
    private readonly SceneRunner runner;
    private readonly HintButton hint;
    private readonly AttemptTracker tracker;

    public HintAndHonestEndTests()
    {
        var content = SceneRunner.ContentWithoutTutorial(Path.Combine(DataDir, "content"));
        File.WriteAllText(Path.Combine(content, "levels", "catalogue.json"), "{ \"levels\": [\"trap.json\"] }");
        runner = new SceneRunner(content, Pace);
        runner.Start(0, 0);
        hint = runner.Scene.UiHandler.gameUiPanel.hintButton;
        tracker = runner.Scene.AttemptTracker;
    }

    [Fact]
    public void Following_the_hint_wins_the_trap_and_after_three_blues_it_names_the_green_as_the_only_way_on()
    {
        foreach (var id in new[] { "b1", "b2", "b3" }) runner.Tap(id);
        Assert.Equal("g1", AskHint());

        // Each hint, tapped at once, keeps the stage winnable to the end.
        for (int taps = 0; runner.Outcome == PuzzleOutcome.Playing; taps++)
        {
            Assert.True(taps < 10, "the hints did not lead to a win");
            string id = AskHint();
            Assert.NotNull(id);
            Assert.True(runner.Drink(id).CheckIfCanBeProcessed(), id + " was pointed at but the game would not take it");
            runner.Tap(id);
        }
        Assert.Equal(PuzzleOutcome.Won, runner.Outcome);
    }

    [Fact]
    public void A_lost_position_gets_no_drink_and_after_undo_the_hint_is_right_again()
    {
        foreach (var id in new[] { "b1", "b2", "b3", "b4" }) runner.Tap(id);
        Assert.Null(AskHint());
        Assert.Equal(HintButton.NoWinningMove, hint.Message);

        Assert.True(KeyboardShortcuts.Press(KeyboardShortcuts.UndoButton));
        // The words were of the board before the undo, which the undo has just saved.
        Tavrel.Engine.Scene.Step(SceneRunner.Frame);
        Assert.Null(hint.Message);
        runner.Settle();
        // One press, one drink back (the game screen was shown twice on the way here).
        Assert.True(runner.Drink("b3").IsSlotted && !runner.Drink("b4").IsSlotted);
        Assert.Equal("g1", AskHint());
        Assert.Null(hint.Message);
    }

    [Fact]
    public void The_hint_cools_down_after_each_press_and_sends_one_event_a_press()
    {
        Assert.NotNull(AskHint());
        Assert.True(hint.CoolingFor > 0f);
        Assert.False(hint.button.interactable);
        Assert.Null(KeyboardShortcuts.Reachable(KeyboardShortcuts.HintButton));
        hint.Press(); // a press that slips through while cooling does nothing
        runner.StepFor(HintButton.Cooldown);
        Assert.True(hint.button.interactable);
        Assert.NotNull(AskHint());
        Assert.Equal(2, Array.FindAll(DesignEvents(), e => e == GameConstants.HINT_USED).Length);
    }

    [Fact]
    public void The_revive_window_and_the_game_over_screen_tell_when_the_attempt_was_lost()
    {
        foreach (var id in new[] { "b1", "b2", "b3", "b4", "g1" }) runner.Tap(id);
        Assert.Equal(PuzzleOutcome.Lost, runner.Outcome);
        var revive = runner.Scene.UiHandler.reviveGamePanel;
        Assert.True(revive.gameObject.activeInHierarchy);
        // The revive sends the five back; g1 was taken once, so the reds are free: the board can be won.
        WaitFor(() => revive.afterReviveText.text != "");
        Assert.Equal("After the revive the board can still be won.", revive.afterReviveText.text);

        runner.Scene.UiHandler.CloseRevivePanel();
        var over = runner.Scene.UiHandler.gameOverPanel;
        WaitFor(() => over.lostAfterText.gameObject.activeSelf);
        Assert.Equal("This attempt could not be won after tap 4.", over.lostAfterText.text);
    }

    [Fact]
    public void A_revive_that_makes_the_board_winnable_again_clears_the_earlier_loss_and_a_loss_by_the_last_tap_names_none()
    {
        foreach (var id in new[] { "b1", "b2", "b3", "b4", "g1" }) runner.Tap(id);
        runner.Revive();
        // g1 was taken once, so the reds stay free: four blues in the row no longer lose, the fifth drink does.
        foreach (var id in new[] { "b1", "b2", "b3", "b4" }) runner.Tap(id);
        string next = AskHint();
        Assert.True(next != null && next.StartsWith('r'), "the hint pointed at " + (next ?? "nothing") + ", not a red");
        Assert.Equal(0, tracker.LostAfterTap);
        runner.Tap("g1");
        Assert.Equal(PuzzleOutcome.Lost, runner.Outcome);
        WaitFor(() => tracker.LostAfterTap > 0);
        Assert.Equal(10, tracker.LostAfterTap);
        Assert.Null(tracker.LostLine);
    }

    /// <summary>
    /// Waits out the cooldown, presses the hint as a player would and runs the game until it answers: the drink
    /// it pulses, or null.
    /// </summary>
    private string AskHint()
    {
        runner.StepFor(hint.CoolingFor + SceneRunner.Frame);
        Assert.True(KeyboardShortcuts.Press(KeyboardShortcuts.HintButton), "the hint button could not be pressed");
        WaitFor(() => hint.Pulsed != null || hint.Message != null);
        return hint.Pulsed != null ? hint.Pulsed.gameObject.name : null;
    }

    // The solver answers on worker threads: the game runs frame by frame until the answer is in (a busy
    // machine may be slow to give the search a thread, hence a wall-clock allowance, not a frame count).
    internal static void WaitFor(Func<bool> done)
    {
        long until = Environment.TickCount64 + 10_000;
        while (!done() && Environment.TickCount64 < until)
        {
            Tavrel.Engine.Scene.Step(SceneRunner.Frame);
            if (!done()) Thread.Sleep(1);
        }
        Assert.True(done(), "no answer within 10 s");
    }
}

/// <summary>
/// The hint asked while the next tray slides in: a drink of its colour tapped meanwhile waits in the row, and
/// the tray takes it once in. Asked of that moment's board, the row drink looks stuck and the stage lost.
/// </summary>
public class HintWhileATrayArrivesTests : SpineTestBase
{
    private const string Stage = """
    {
      "difficulty": "EASY", "cameraDistance": "NEAR", "startingTrayCount": 1,
      "trays": [[{ "type": "RED", "capacity": 1 }], [{ "type": "BLUE", "capacity": 3 }]],
      "layout": { "containers": [ { "id": "crate", "position": [0, 0, 3.05], "size": [4, 1], "drinks": [
        { "id": "r1", "type": "RED", "place": 0 }, { "id": "b1", "type": "BLUE", "place": 1 },
        { "id": "b2", "type": "BLUE", "place": 2 }, { "id": "b3", "type": "BLUE", "place": 3 } ] } ] }
    }
    """;

    // The red tray fills and leaves; until the blue one is in, nothing takes a blue.
    private SceneRunner RedTrayGone()
    {
        var runner = SceneRunner.OnStage(DataDir, Stage);
        var scene = runner.Scene;
        scene.InputHandler.InteractWithObject(runner.Drink("r1").gameObject);
        for (int frames = 0; frames < 600 && scene.CollectionManager.ActiveTrays.Count > 0; frames++)
            Tavrel.Engine.Scene.Step(SceneRunner.Frame);
        Assert.Empty(scene.CollectionManager.ActiveTrays);
        return runner;
    }

    [Fact]
    public void The_hint_waits_for_the_arriving_tray_and_then_names_a_drink_instead_of_calling_the_stage_lost()
    {
        var runner = RedTrayGone();
        var scene = runner.Scene;
        var hint = scene.UiHandler.gameUiPanel.hintButton;

        scene.InputHandler.InteractWithObject(runner.Drink("b1").gameObject);
        Assert.NotNull(scene.CollectionManager.SlotHolding(runner.Drink("b1")));
        Assert.True(KeyboardShortcuts.Press(KeyboardShortcuts.HintButton), "the hint button could not be pressed");

        HintAndHonestEndTests.WaitFor(() => hint.Pulsed != null || hint.Message != null);
        Assert.Null(hint.Message);
        Assert.Contains(hint.Pulsed.gameObject.name, new[] { "b2", "b3" });
        // Shown once the tray is in: the blue in the row has gone to it, so the pulsed drink goes there too.
        Assert.Null(scene.CollectionManager.SlotHolding(runner.Drink("b1")));
        Assert.Equal(0, scene.AttemptTracker.LostAfterTap);
    }

    // The row is empty this time, so nothing waits for the tray: still, the drink the hint names would go to the
    // row if tapped before the blue tray is in, so the answer waits for it.
    [Fact]
    public void The_hint_asked_while_the_next_tray_slides_in_answers_once_it_is_in_even_with_the_row_empty()
    {
        var runner = RedTrayGone();
        var scene = runner.Scene;
        var hint = scene.UiHandler.gameUiPanel.hintButton;

        Assert.True(KeyboardShortcuts.Press(KeyboardShortcuts.HintButton), "the hint button could not be pressed");

        HintAndHonestEndTests.WaitFor(() => hint.Pulsed != null || hint.Message != null);
        Assert.Single(scene.CollectionManager.ActiveTrays);
        Assert.Contains(hint.Pulsed.gameObject.name, new[] { "b1", "b2", "b3" });
    }
}
