using Tavrel.Brimlet.Collectable;
using Tavrel.Brimlet.Input;
using Tavrel.Brimlet.Tests.Spine;

namespace Tavrel.Brimlet.Tests.Puzzle;

/// <summary>
/// The attempt the hint and the honest end follow stands where the game stands, however quickly the player
/// goes: undo takes a drink back but not what its tap set going (the neighbours it revealed stay revealed, the
/// turn it counted stays counted); a pair leaves together even when one of it is still on its way home; a
/// revive taken while drinks fly into the row counts their landings as turns.
/// </summary>
public class AttemptFollowsTheGameTests : SpineTestBase
{
    // a1 goes to the row (no blue tray yet), shows h1 and h2 and thaws f1 with its turn.
    private const string Stage = """
    {
      "difficulty": "EASY", "cameraDistance": "NEAR",
      "trays": [["RED"], ["BLUE"]],
      "layout": { "containers": [ { "id": "crate", "position": [0, 0, 3.05], "size": [3, 2], "drinks": [
        { "id": "a1", "type": "BLUE", "place": 0, "neighbours": ["h1", "h2"] },
        { "id": "h1", "type": "RED", "place": 1, "hidden": true }, { "id": "h2", "type": "RED", "place": 2, "hidden": true },
        { "id": "f1", "type": "RED", "place": 3, "frozen": 1 },
        { "id": "b2", "type": "BLUE", "place": 4 }, { "id": "b3", "type": "BLUE", "place": 5 } ] } ] }
    }
    """;

    // p1 and p2 leave together; the trays take neither yet.
    private const string Pair = """
    {
      "difficulty": "EASY", "cameraDistance": "NEAR",
      "trays": [["RED"], ["BLUE"], ["GREEN"]],
      "layout": { "containers": [ { "id": "crate", "position": [0, 0, 3.05], "size": [3, 3], "drinks": [
        { "id": "p1", "type": "BLUE", "place": 0, "connected": "p2" }, { "id": "p2", "type": "GREEN", "place": 1, "connected": "p1" },
        { "id": "r1", "type": "RED", "place": 2 }, { "id": "r2", "type": "RED", "place": 3 }, { "id": "r3", "type": "RED", "place": 4 },
        { "id": "b1", "type": "BLUE", "place": 5 }, { "id": "b2", "type": "BLUE", "place": 6 },
        { "id": "g1", "type": "GREEN", "place": 7 }, { "id": "g2", "type": "GREEN", "place": 8 } ] } ] }
    }
    """;

    // Five blues fill the row (a red tray only); f1 thaws after five turns.
    private const string Row = """
    {
      "difficulty": "EASY", "cameraDistance": "NEAR",
      "trays": [["RED"], ["BLUE"], ["BLUE"]],
      "layout": { "containers": [ { "id": "crate", "position": [0, 0, 3.05], "size": [3, 3], "drinks": [
        { "id": "b1", "type": "BLUE", "place": 0 }, { "id": "b2", "type": "BLUE", "place": 1 }, { "id": "b3", "type": "BLUE", "place": 2 },
        { "id": "b4", "type": "BLUE", "place": 3 }, { "id": "b5", "type": "BLUE", "place": 4 }, { "id": "b6", "type": "BLUE", "place": 5 },
        { "id": "f1", "type": "RED", "place": 6, "frozen": 5 }, { "id": "r1", "type": "RED", "place": 7 }, { "id": "r2", "type": "RED", "place": 8 } ] } ] }
    }
    """;

    // The pink tray fills and goes; before the green one is in, the row fills (both ways of counting lose).
    private const string Swap = """
    {
      "difficulty": "EASY", "cameraDistance": "NEAR",
      "trays": [["PINK"], ["GREEN"], ["PURPLE"], ["PURPLE"]],
      "layout": { "containers": [ { "id": "crate", "position": [0, 0, 3.05], "size": [4, 3], "drinks": [
        { "id": "g1", "type": "GREEN", "place": 0 }, { "id": "x1", "type": "PURPLE", "place": 1 }, { "id": "x2", "type": "PURPLE", "place": 2 },
        { "id": "p1", "type": "PINK", "place": 3 }, { "id": "p2", "type": "PINK", "place": 4 }, { "id": "p3", "type": "PINK", "place": 5 },
        { "id": "x3", "type": "PURPLE", "place": 6 }, { "id": "q1", "type": "PURPLE", "place": 7, "connected": "q2" }, { "id": "q2", "type": "PURPLE", "place": 8, "connected": "q1" },
        { "id": "x4", "type": "PURPLE", "place": 9 }, { "id": "g2", "type": "GREEN", "place": 10 }, { "id": "g3", "type": "GREEN", "place": 11 } ] } ] }
    }
    """;

    // r2 strikes crate k's only blocker; k thaws at the turn after that.
    private const string Order = """
    {
      "difficulty": "EASY", "cameraDistance": "NEAR",
      "trays": [["RED"], ["RED"], ["BLUE"]],
      "layout": { "containers": [
        { "id": "crate", "position": [0, 0, 3.05], "size": [3, 2], "drinks": [
          { "id": "r1", "type": "RED", "place": 0 }, { "id": "r2", "type": "RED", "place": 1 }, { "id": "a1", "type": "BLUE", "place": 2 },
          { "id": "b2", "type": "BLUE", "place": 3 }, { "id": "b3", "type": "BLUE", "place": 4 }, { "id": "r3", "type": "RED", "place": 5 } ] },
        { "id": "k", "position": [0, 0, 0.05], "size": [3, 2], "frozen": 1, "blockedBy": ["r2"], "drinks": [
          { "id": "k1", "type": "RED", "place": 0 }, { "id": "k2", "type": "RED", "place": 1 }, { "id": "k3", "type": "RED", "place": 2 } ] } ] }
    }
    """;

    // Four blues in the row; p1 takes the last slot and its partner p2 the red tray.
    private const string Last = """
    {
      "difficulty": "EASY", "cameraDistance": "NEAR",
      "trays": [["RED"], ["BLUE"], ["BLUE"]],
      "layout": { "containers": [ { "id": "crate", "position": [0, 0, 3.05], "size": [3, 3], "drinks": [
        { "id": "b1", "type": "BLUE", "place": 0 }, { "id": "b2", "type": "BLUE", "place": 1 }, { "id": "b3", "type": "BLUE", "place": 2 },
        { "id": "b4", "type": "BLUE", "place": 3 }, { "id": "b5", "type": "BLUE", "place": 4 },
        { "id": "p1", "type": "BLUE", "place": 5, "connected": "p2" }, { "id": "p2", "type": "RED", "place": 6, "connected": "p1" },
        { "id": "r1", "type": "RED", "place": 7 }, { "id": "r2", "type": "RED", "place": 8 } ] } ] }
    }
    """;

    // Four greens in the row; q1 is tapped while the first purple tray leaves, its partner q2 holds l3's lock.
    private const string Leaving = """
    {
      "difficulty": "EASY", "cameraDistance": "NEAR",
      "trays": [["PURPLE"], ["PURPLE"], ["GREEN"], ["GREEN"], ["LIGHT_GREEN"]],
      "layout": { "containers": [
        { "id": "crate", "position": [0, 0, 3.05], "size": [4, 2], "drinks": [
          { "id": "g1", "type": "GREEN", "place": 0 }, { "id": "g2", "type": "GREEN", "place": 1 }, { "id": "g3", "type": "GREEN", "place": 2 },
          { "id": "g4", "type": "GREEN", "place": 3 }, { "id": "g5", "type": "GREEN", "place": 4 }, { "id": "g6", "type": "GREEN", "place": 5 },
          { "id": "q1", "type": "PURPLE", "place": 6, "connected": "q2" }, { "id": "q2", "type": "LIGHT_GREEN", "place": 7, "connected": "q1" } ] },
        { "id": "more", "position": [0, 0, 0.05], "size": [4, 2], "drinks": [
          { "id": "u1", "type": "PURPLE", "place": 0 }, { "id": "u2", "type": "PURPLE", "place": 1 }, { "id": "u3", "type": "PURPLE", "place": 2 },
          { "id": "u4", "type": "PURPLE", "place": 3 }, { "id": "u5", "type": "PURPLE", "place": 4 },
          { "id": "l2", "type": "LIGHT_GREEN", "place": 5 }, { "id": "l3", "type": "LIGHT_GREEN", "place": 6, "blockedBy": ["q2"] } ] } ] }
    }
    """;

    // Two oranges wait in the row for the orange tray, which comes in only once the purple one has filled and gone.
    private const string Arriving = """
    {
      "difficulty": "EASY", "cameraDistance": "NEAR",
      "trays": [["PURPLE"], ["ORANGE"], ["YELLOW"]],
      "layout": { "containers": [ { "id": "crate", "position": [0, 0, 3.05], "size": [3, 3], "drinks": [
        { "id": "o1", "type": "ORANGE", "place": 0 }, { "id": "o2", "type": "ORANGE", "place": 1 }, { "id": "o3", "type": "ORANGE", "place": 2 },
        { "id": "p1", "type": "PURPLE", "place": 3 }, { "id": "p2", "type": "PURPLE", "place": 4 }, { "id": "p3", "type": "PURPLE", "place": 5 },
        { "id": "y1", "type": "YELLOW", "place": 6 }, { "id": "y2", "type": "YELLOW", "place": 7 }, { "id": "y3", "type": "YELLOW", "place": 8 } ] } ] }
    }
    """;

    // As Row, but f1 thaws after seven turns.
    private static readonly string Thaw = Row.Replace("\"frozen\": 5", "\"frozen\": 7");

    private SceneRunner Start(string stage, float pace)
    {
        var content = SceneRunner.ContentWithoutTutorial(Path.Combine(DataDir, "content"));
        File.WriteAllText(Path.Combine(content, "levels", "stage.json"), stage);
        File.WriteAllText(Path.Combine(content, "levels", "catalogue.json"), "{ \"levels\": [\"stage.json\"] }");
        var runner = new SceneRunner(content, pace);
        runner.Start(0, 0);
        return runner;
    }

    private static void Frames(int n)
    {
        for (int i = 0; i < n; i++) Tavrel.Engine.Scene.Step(SceneRunner.Frame);
    }

    [Fact]
    public void An_undone_tap_keeps_what_it_released_in_the_game_and_in_the_attempt_the_hint_follows()
    {
        var runner = Start(Stage, 3f);
        var tracker = runner.Scene.AttemptTracker;

        runner.Tap("a1");
        Assert.True(runner.Drink("a1").IsSlotted);
        Assert.True(KeyboardShortcuts.Press(KeyboardShortcuts.UndoButton));
        runner.Settle();

        Assert.False(runner.Drink("a1").IsSlotted);
        Assert.True(tracker.InStep);
        foreach (var id in new[] { "a1", "h1", "h2", "f1" })
            Assert.True(runner.Drink(id).CheckIfCanBeProcessed() && tracker.Position.CanTap(id), id + " is free in the game (" + runner.Drink(id).CheckIfCanBeProcessed()
                + ") and in the attempt followed (" + tracker.Position.CanTap(id) + "):\n" + tracker.Position.Describe());
        Assert.Equal(0, tracker.Taps);

        // Played on from there, the two stay together to the win.
        foreach (var id in new[] { "h1", "h2", "f1", "a1", "b2", "b3" })
        {
            Assert.True(tracker.InStep && tracker.Position.CanTap(id), id + " is not free in the attempt followed:\n" + tracker.Position?.Describe());
            runner.Tap(id);
        }
        Assert.Equal(Tavrel.Brimlet.Puzzle.PuzzleOutcome.Won, runner.Outcome);
    }

    [Fact]
    public void A_drink_tapped_while_its_partner_flies_home_takes_the_partner_along_once_it_lands()
    {
        var runner = Start(Pair, 3f);
        var tracker = runner.Scene.AttemptTracker;
        Item p1 = runner.Drink("p1"), p2 = runner.Drink("p2");
        runner.Tap("p1");
        Assert.True(p1.IsSlotted && p2.IsSlotted);
        // Both taken back, p2 first (it landed last); p2 is home while p1 is still in the air.
        Assert.True(KeyboardShortcuts.Press(KeyboardShortcuts.UndoButton));
        Frames(3);
        Assert.True(KeyboardShortcuts.Press(KeyboardShortcuts.UndoButton));
        for (int i = 0; i < 60 && !p2.CheckIfCanBeProcessed(); i++) Frames(1);
        Assert.True(p2.CheckIfCanBeProcessed() && p1.IsGoingHome);

        runner.Tap("p2");

        Assert.True(p2.IsSlotted);
        Assert.True(p1.IsSlotted, "p1 stayed behind on the board although its partner left");
        Assert.True(tracker.InStep && !tracker.Position.CanTap("p1"));
    }

    [Fact]
    public void A_revive_taken_while_drinks_fly_into_the_row_counts_their_landings_as_turns()
    {
        var runner = Start(Row, 3f);
        var tracker = runner.Scene.AttemptTracker;
        var manager = runner.Scene.CollectionManager;
        foreach (var id in new[] { "b1", "b2", "b3", "b4", "b5" })
        {
            runner.Scene.InputHandler.InteractWithObject(runner.Drink(id).gameObject);
            Frames(1);
        }
        for (int i = 0; i < 120 && !manager.IsFailurePending; i++) Frames(1);
        Assert.True(manager.IsFailurePending);
        Assert.True(runner.Drink("b5").IsProcessing, "the last blue is still in the air when the offer shows");

        runner.Revive();

        var f1 = runner.Drink("f1");
        Assert.False(f1.isFrozen, "five blues were sent to the row, yet only " + f1.TurnsUsed + " turns were counted");
        Assert.True(tracker.InStep && tracker.Position.CanTap("f1"));
    }

    [Fact]
    public void A_revive_taken_while_the_next_tray_slides_in_gives_back_the_row_as_the_tray_leaves_it()
    {
        var runner = Start(Swap, 3f);
        var tracker = runner.Scene.AttemptTracker;
        var manager = runner.Scene.CollectionManager;
        foreach (var id in new[] { "g1", "x1", "x2", "p1", "p2" }) runner.Tap(id);
        runner.Scene.InputHandler.InteractWithObject(runner.Drink("p3").gameObject);
        for (int i = 0; i < 60 && !runner.Scene.LevelsHandler.CurrentCollectionTrays[0].IsLeaving; i++) Frames(1);
        foreach (var id in new[] { "x3", "q1" })
        {
            runner.Scene.InputHandler.InteractWithObject(runner.Drink(id).gameObject);
            Frames(1);
        }
        for (int i = 0; i < 120 && !manager.IsFailurePending; i++) Frames(1);
        Assert.True(manager.IsFailurePending);
        Assert.True(tracker.InStep && tracker.Position.Outcome == Tavrel.Brimlet.Puzzle.PuzzleOutcome.Lost);
        Assert.True(runner.Drink("g1").IsSlotted, "the green is still in the row when the offer shows");

        runner.Revive();

        Assert.True(runner.Drink("g1").IsCollected, "the green tray came in and took the green before the row went home");
        foreach (var id in new[] { "x1", "x2", "x3", "q1", "q2" }) Assert.True(runner.Drink(id).CheckIfCanBeProcessed(), id + " is home: slotted " + runner.Drink(id).IsSlotted + ", collected " + runner.Drink(id).IsCollected + ", processing " + runner.Drink(id).IsProcessing + ", going home " + runner.Drink(id).IsGoingHome);
        Assert.True(tracker.InStep && !tracker.Position.CanTap("g1") && tracker.Position.CanTap("q2"), tracker.Position.Describe());
    }

    [Fact]
    public void A_drink_called_out_of_the_row_by_its_tray_leaves_its_partner_on_the_board()
    {
        var runner = Start(Pair, 3f);
        var tracker = runner.Scene.AttemptTracker;
        Item p1 = runner.Drink("p1"), p2 = runner.Drink("p2");
        runner.Tap("p1");
        // p2 landed last: undo takes it back, and p1 waits in the row for the blue tray.
        Assert.True(KeyboardShortcuts.Press(KeyboardShortcuts.UndoButton));
        runner.Settle();
        Assert.True(p1.IsSlotted && p2.CheckIfCanBeProcessed());

        foreach (var id in new[] { "r1", "r2", "r3" }) runner.Tap(id);
        runner.Settle();

        Assert.True(p1.IsCollected, "the blue tray took p1 out of the row");
        Assert.True(p2.CheckIfCanBeProcessed(), "p2 left the board untapped");
        Assert.True(tracker.InStep && tracker.Position.CanTap("p2"));
    }

    [Fact]
    public void A_partner_with_no_place_yet_follows_once_the_tray_coming_in_frees_one()
    {
        var runner = Start(Swap, 3f);
        var tracker = runner.Scene.AttemptTracker;
        var levels = runner.Scene.LevelsHandler;
        foreach (var id in new[] { "g1", "g2", "x1", "x2", "p1", "p2", "p3" }) runner.Scene.InputHandler.InteractWithObject(runner.Drink(id).gameObject);
        for (int i = 0; i < 120 && !levels.CurrentCollectionTrays.Any(t => t.ID == CollectableType.GREEN && t.IsSliding); i++) Frames(1);
        Assert.True(levels.CurrentCollectionTrays.Any(t => t.ID == CollectableType.GREEN && t.IsSliding), "the green tray slides in");
        Frames(15);
        // q1 takes the last slot; q2 finds none until the green tray takes the greens out of the row.
        runner.Tap("q1");

        Assert.False(runner.Scene.CollectionManager.IsFailurePending);
        Assert.False(runner.Drink("q2").CheckIfCanBeProcessed(), "q2 stayed behind on the board although its partner left");
        Assert.True(tracker.InStep && !tracker.Position.CanTap("q2"));
    }

    [Fact]
    public void A_drink_undone_in_the_air_stays_home_when_its_partner_follows_it_a_frame_later()
    {
        var runner = Start(Pair, 3f);
        var tracker = runner.Scene.AttemptTracker;
        Item p1 = runner.Drink("p1"), p2 = runner.Drink("p2");
        foreach (var id in new[] { "p1", "b1", "b2", "g1" }) runner.Tap(id);
        Assert.True(runner.Scene.CollectionManager.IsFailurePending);
        runner.Revive();
        // p1 was sent home by the revive and keeps its place in the history: tapped again and undone in the
        // same moment, it goes home in the air, and p2 follows the tap a frame later on its own.
        runner.Scene.InputHandler.InteractWithObject(p1.gameObject);
        runner.Scene.CollectionManager.UndoLastMove();
        runner.Settle();

        Assert.True(p1.CheckIfCanBeProcessed(), "p1 was taken back, yet it left again behind its partner");
        Assert.True(tracker.InStep && tracker.Position.CanTap("p1") == p1.CheckIfCanBeProcessed() && tracker.Position.CanTap("p2") == p2.CheckIfCanBeProcessed());
    }

    [Fact]
    public void Turns_count_in_the_order_tapped_when_a_later_drink_lands_first()
    {
        var runner = Start(Order, 3f);
        var tracker = runner.Scene.AttemptTracker;
        runner.Tap("r1");
        // a1 flies to the row, r2 behind r1 into the red tray; undo takes r1 back, the tray closes up under r2
        // and r2 is at its place before a1 lands.
        runner.Scene.InputHandler.InteractWithObject(runner.Drink("a1").gameObject);
        Frames(1);
        runner.Scene.InputHandler.InteractWithObject(runner.Drink("r2").gameObject);
        Frames(1);
        Assert.True(KeyboardShortcuts.Press(KeyboardShortcuts.UndoButton));
        runner.Settle();

        var k = runner.Drink("k1").associatedItemContainer;
        Assert.True(k.CheckIfFrozen(), "a1 was tapped before r2 struck the crate's blocker, yet its landing thawed the crate");
        Assert.True(tracker.InStep && tracker.Position.CanTap("k1") == runner.Drink("k1").CheckIfCanBeProcessed(), tracker.Position.Describe());
    }

    [Fact]
    public void A_pair_tapped_into_the_last_slot_leaves_together_when_the_row_fails_before_the_partner_follows()
    {
        // How many frames b4 takes to land, so that p1 can be tapped in the frame before.
        int landing = 0;
        {
            var first = Start(Last, 3f);
            foreach (var id in new[] { "b1", "b2", "b3" }) first.Tap(id);
            first.Scene.InputHandler.InteractWithObject(first.Drink("b4").gameObject);
            while (!first.Drink("b4").IsSlotted && landing < 120) { Frames(1); landing++; }
        }
        Tavrel.Brimlet.SceneSetup.WorldReset.ForTest(DataDir, Noon);
        Tavrel.Core.SaveSystem.SaveAndLoadModule.LoadAllData();
        var runner = Start(Last, 3f);
        var tracker = runner.Scene.AttemptTracker;
        foreach (var id in new[] { "b1", "b2", "b3" }) runner.Tap(id);
        runner.Scene.InputHandler.InteractWithObject(runner.Drink("b4").gameObject);
        Frames(landing - 1);
        // A finger, so that the tap comes in the frame's input, before the landing in that frame.
        Tavrel.Engine.Input.SimulateTap(Tavrel.Brimlet.Bot.BoardReader.TouchPoint(runner.Scene.MainCamera, runner.Drink("p1")).Value);
        Frames(1);
        Assert.True(runner.Scene.CollectionManager.IsFailurePending, "b4 landed in the full row");
        Frames(60);

        var p2 = runner.Drink("p2");
        Assert.True(p2.IsCollected, "p2 stayed on the board although its partner took the last slot");
        Assert.True(tracker.InStep && tracker.Position.CanTap("p2") == p2.CheckIfCanBeProcessed());
        runner.Revive();
        Assert.True(tracker.InStep && tracker.Position.CanTap("p1") && tracker.Position.CanTap("p2") == p2.CheckIfCanBeProcessed());
    }

    [Fact]
    public void A_drink_taken_back_in_the_air_keeps_its_turn_as_every_undone_tap_does()
    {
        var runner = Start(Thaw, 3f);
        var tracker = runner.Scene.AttemptTracker;
        foreach (var id in new[] { "b1", "b2", "b3", "b4", "b5" }) runner.Tap(id);
        Assert.True(runner.Scene.CollectionManager.IsFailurePending);
        runner.Revive();
        // b5's entry in the undo history outlives the revive: tapped again, it is taken back in the air.
        runner.Scene.InputHandler.InteractWithObject(runner.Drink("b5").gameObject);
        runner.Scene.CollectionManager.UndoLastMove();
        runner.Settle();
        runner.Tap("b1");

        var f1 = runner.Drink("f1");
        Assert.False(f1.isFrozen, "seven taps, yet only " + f1.TurnsUsed + " turns were counted");
        Assert.True(tracker.InStep && tracker.Position.CanTap("f1"));
    }

    // As above, but b1 is tapped just before b5, so b5 is taken back while a drink sent before it is still in
    // the air: its turn comes in its order, after b1's landing, and its crate does not count it as taken.
    [Fact]
    public void A_drink_taken_back_in_the_air_behind_another_keeps_its_turn_in_order_and_its_crate_does_not_count_it()
    {
        var runner = Start(Thaw, 3f);
        var tracker = runner.Scene.AttemptTracker;
        foreach (var id in new[] { "b1", "b2", "b3", "b4", "b5" }) runner.Tap(id);
        runner.Revive();
        runner.Scene.InputHandler.InteractWithObject(runner.Drink("b1").gameObject);
        runner.Scene.InputHandler.InteractWithObject(runner.Drink("b5").gameObject);
        runner.Scene.CollectionManager.UndoLastMove();
        runner.Settle();

        var b5 = runner.Drink("b5");
        var crate = b5.associatedItemContainer;
        int taken = 0;
        foreach (var d in crate.ContainedItems) if (d != null && d.IsProcessed) taken++;
        Assert.Equal(taken, crate.ProcessedItemCount);
        Assert.True(b5.CheckIfCanBeProcessed(), "b5 is home and free");
        Assert.False(runner.Drink("f1").isFrozen, "seven taps, one taken back, yet only " + runner.Drink("f1").TurnsUsed + " turns were counted");
        Assert.True(tracker.InStep, "the tracker lost the game");
        foreach (var id in new[] { "f1", "b5", "b6" })
            Assert.True(tracker.Position.CanTap(id) == runner.Drink(id).CheckIfCanBeProcessed(), id + ":\n" + tracker.Position.Describe());
    }

    // No tray takes drinks while it moves: the drink tapped as the purple tray leaves takes the row's last slot,
    // and a landing fails the attempt. u4 alone; or q1, whose partner q2 finds no place (a model that let the
    // next purple tray in first would put q1 there, q2 in the row, and strike l3's lock).
    [Theory]
    [InlineData("u4", new[] { "g1", "u4", "u5", "q1" })]
    [InlineData("q1", new[] { "g1", "l3", "q2" })]
    public void A_row_filled_while_the_next_tray_slides_in_fails_in_the_model_too_and_the_revive_keeps_it_in_step(string last, string[] compared)
    {
        var runner = Start(Leaving, 3f);
        var tracker = runner.Scene.AttemptTracker;
        var manager = runner.Scene.CollectionManager;
        foreach (var id in new[] { "g1", "g2", "g3", "g4", "u1", "u2" }) runner.Tap(id);
        runner.Scene.InputHandler.InteractWithObject(runner.Drink("u3").gameObject);
        for (int i = 0; i < 60 && !runner.Scene.LevelsHandler.CurrentCollectionTrays[0].IsLeaving; i++) Frames(1);
        runner.Scene.InputHandler.InteractWithObject(runner.Drink(last).gameObject);
        for (int i = 0; i < 120 && !manager.IsFailurePending; i++) Frames(1);
        Assert.True(manager.IsFailurePending);
        Assert.True(tracker.InStep && tracker.Position.Outcome == Tavrel.Brimlet.Puzzle.PuzzleOutcome.Lost, "the game failed the attempt, the model did not");

        runner.Revive();

        Assert.True(runner.Drink(last).IsCollected, "the purple tray came in and took " + last + " out of the row");
        Assert.False(runner.Drink("l3").CheckIfCanBeProcessed(), "q2 never left the board, so l3 stays locked");
        Assert.True(tracker.InStep, "after the revive the tracker no longer follows the game");
        foreach (var id in compared)
            Assert.True(tracker.Position.CanTap(id) == runner.Drink(id).CheckIfCanBeProcessed(), id + ":\n" + tracker.Position.Describe());
    }

    // The tray that fills goes, and the next one takes nothing until it has slid in: drinks sent meanwhile fill
    // the row and the attempt fails. Oranges wait in the row for it ("row"; a model that let the orange tray in at
    // once emptied the row), or o3 follows its partner y1 a frame after the tap ("partner"; a model that let the
    // orange tray take the partner played on).
    [Theory]
    [InlineData("row", new[] { "o1", "o2" }, new[] { "y1", "y2", "y3" }, new[] { "o1", "o2" })]
    [InlineData("partner", new string[0], new[] { "y1", "y2", "y3", "o1" }, new[] { "o3", "o1" })]
    public void A_row_filled_before_the_next_tray_is_in_fails_in_the_model_too(string fixture, string[] before, string[] meanwhile, string[] takenByIt)
    {
        var stage = fixture == "row" ? Arriving
            : Arriving.Replace("\"id\": \"o3\", \"type\": \"ORANGE\", \"place\": 2", "\"id\": \"o3\", \"type\": \"ORANGE\", \"place\": 2, \"connected\": \"y1\"")
                .Replace("\"id\": \"y1\", \"type\": \"YELLOW\", \"place\": 6", "\"id\": \"y1\", \"type\": \"YELLOW\", \"place\": 6, \"connected\": \"o3\"");
        var runner = Start(stage, 3f);
        var tracker = runner.Scene.AttemptTracker;
        var manager = runner.Scene.CollectionManager;
        foreach (var id in before.Concat(new[] { "p1", "p2", "p3" })) runner.Scene.InputHandler.InteractWithObject(runner.Drink(id).gameObject);
        Frames(2);
        foreach (var id in meanwhile) { runner.Scene.InputHandler.InteractWithObject(runner.Drink(id).gameObject); Frames(1); }
        for (int i = 0; i < 120 && !manager.IsFailurePending; i++) Frames(1);
        Assert.True(manager.IsFailurePending, "the row filled before the orange tray was in");
        Assert.True(tracker.InStep && tracker.Position.Outcome == Tavrel.Brimlet.Puzzle.PuzzleOutcome.Lost, "the game failed the attempt, the model did not:\n" + tracker.Position?.Describe());
        string line = null;
        HintAndHonestEndTests.WaitFor(() => (line = tracker.ReviveLine) != null);
        Assert.Equal("After the revive the board can still be won.", line);

        runner.Revive();

        foreach (var id in takenByIt) Assert.True(runner.Drink(id).IsCollected, "the orange tray came in and took " + id);
        Assert.True(tracker.InStep, "after the revive the tracker no longer follows the game");
        foreach (var id in new[] { "o1", "o2", "o3", "y1", "y2", "y3" })
            Assert.True(tracker.Position.CanTap(id) == runner.Drink(id).CheckIfCanBeProcessed(), id + ":\n" + tracker.Position.Describe());
    }

    // The stage is played before the tracker's records are in (a slow start): the taps are kept and played again
    // once they are, and so is the orange tray's arrival under the revive offer, which took the oranges.
    [Fact]
    public void A_tray_that_arrives_before_the_records_are_in_is_played_again_with_the_taps()
    {
        var content = SceneRunner.ContentWithoutTutorial(Path.Combine(DataDir, "content"));
        File.WriteAllText(Path.Combine(content, "levels", "stage.json"), Arriving);
        File.WriteAllText(Path.Combine(content, "levels", "catalogue.json"), "{ \"levels\": [\"stage.json\"] }");
        var runner = new SceneRunner(content, 3f);
        var tracker = runner.Scene.AttemptTracker;
        var held = new TaskCompletionSource<Tavrel.Brimlet.Puzzle.StageRecords>();
        tracker.Init(runner.Scene.LevelsHandler, runner.Scene.CollectionManager, content, held.Task);
        runner.Start(0, 0);
        var manager = runner.Scene.CollectionManager;
        foreach (var id in new[] { "o1", "o2", "p1", "p2", "p3" }) runner.Scene.InputHandler.InteractWithObject(runner.Drink(id).gameObject);
        Frames(2);
        foreach (var id in new[] { "y1", "y2", "y3" }) runner.Scene.InputHandler.InteractWithObject(runner.Drink(id).gameObject);
        for (int i = 0; i < 120 && !manager.IsFailurePending; i++) Frames(1);
        Frames(120);
        Assert.True(manager.IsFailurePending && runner.Drink("o1").IsCollected, "the orange tray came in under the offer and took o1");

        held.SetResult(new Tavrel.Brimlet.Puzzle.StageRecords(runner.Scene.LevelsHandler.Levels, content));
        Frames(1);

        Assert.True(tracker.InStep);
        Assert.Equal("tray", tracker.Position.WhereIs(tracker.Position.Layout.IndexOf("o1")));
        runner.Revive();
        Assert.True(tracker.InStep, "after the revive the tracker no longer follows the game");
        foreach (var id in new[] { "o3", "y1", "y2", "y3" })
            Assert.True(tracker.Position.CanTap(id) == runner.Drink(id).CheckIfCanBeProcessed(), id + ":\n" + tracker.Position.Describe());
    }
}
