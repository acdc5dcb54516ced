using Tavrel.Brimlet.Input;
using Tavrel.Brimlet.Tests.Spine;

namespace Tavrel.Brimlet.Tests.Puzzle;

/// <summary>
/// The revive sends the row home from its last slot to its first, and a gate puts each of its drinks that comes
/// back in front of the others: the gate's drink nearest the row's start ends at the outlet. Which slot a drink
/// took is the game's: a pair's partner follows a frame after its tap, behind a drink tapped in that frame.
/// </summary>
public class ReviveGivesAGateBackInTheRowsOrderTests : SpineTestBase
{
    // p1 pulls p2 along; the gate hands out q1, then q2. No tray takes any of them before the revive.
    private const string Stage = """
    {
      "difficulty": "EASY", "cameraDistance": "FAR",
      "trays": [["RED"], ["BLUE"], ["GREEN"], ["ORANGE"]],
      "layout": { "containers": [
        { "id": "crate", "position": [-2.2, 0, 1.3], "size": [3, 2], "drinks": [
          { "id": "p1", "type": "BLUE", "place": 0, "connected": "p2" }, { "id": "p2", "type": "GREEN", "place": 1, "connected": "p1" },
          { "id": "b1", "type": "BLUE", "place": 2 }, { "id": "b2", "type": "BLUE", "place": 3 },
          { "id": "g1", "type": "GREEN", "place": 4 }, { "id": "g2", "type": "GREEN", "place": 5 } ] },
        { "id": "gatecrate", "position": [2.2, 0, 1.3], "size": [3, 2], "drinks": [
          { "id": "r1", "type": "RED", "place": 0 }, { "id": "r2", "type": "RED", "place": 1 }, { "id": "r3", "type": "RED", "place": 2 },
          { "id": "o1", "type": "ORANGE", "place": 3 } ],
          "gates": [ { "id": "gate", "place": 4, "outlet": [0, 0, -1.1], "queue": [ { "id": "q1", "type": "ORANGE" }, { "id": "q2", "type": "ORANGE" } ] } ] } ] }
    }
    """;

    [Fact]
    public void After_a_revive_the_gate_shows_the_drink_the_game_had_nearest_the_rows_start_in_the_game_and_in_the_attempt_followed()
    {
        var runner = SceneRunner.OnStage(DataDir, Stage, 3f);
        var scene = runner.Scene;
        var tracker = scene.AttemptTracker;
        // p1 and q1 in one frame: p1 takes slot 0, q1 slot 1, and p2, following a frame later, slot 2.
        scene.InputHandler.InteractWithObject(runner.Drink("p1").gameObject);
        scene.InputHandler.InteractWithObject(runner.Drink("q1").gameObject);
        runner.Settle();
        Assert.Equal(1, runner.Drink("q1").SlotIndex);
        // Undo takes back p2, which landed last; q2 takes its slot, behind q1.
        Assert.True(KeyboardShortcuts.Press(KeyboardShortcuts.UndoButton));
        runner.Settle();
        runner.Tap("q2");
        Assert.Equal(2, runner.Drink("q2").SlotIndex);
        runner.Tap("b1");
        runner.Tap("g1");
        Assert.True(scene.CollectionManager.IsFailurePending);

        runner.Revive();

        Assert.True(runner.Drink("q1").CheckIfCanBeProcessed() && !runner.Drink("q2").CheckIfCanBeProcessed(), "q2 is at the outlet, not q1");
        Assert.True(tracker.InStep);
        foreach (var id in new[] { "q1", "q2", "p1", "p2", "b1", "g1" })
            Assert.True(runner.Drink(id).CheckIfCanBeProcessed() == tracker.Position.CanTap(id), id + " is free in the game: " + runner.Drink(id).CheckIfCanBeProcessed()
                + ", in the attempt followed: " + tracker.Position.CanTap(id) + "\n" + tracker.Position.Describe());
    }
}
