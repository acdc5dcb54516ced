using Tavrel.Brimlet.Input;
using Tavrel.Brimlet.Tests.Spine;

namespace Tavrel.Brimlet.Tests.Puzzle;

/// <summary>
/// A crate leaves the board once every drink of it has landed. Its last drink tapped and still in the air, an
/// undo takes back a drink of the same crate that had landed: the crate stays, and the drink goes home into it
/// (a gate's drink to the front of its gate). The attempt the hint follows must keep the crate too.
/// </summary>
public class UndoBeforeTheCrateLeavesTests : SpineTestBase
{
    // The gate's q1 and q2 and the crate's p go to the row (no orange or blue tray yet); three blues fill it.
    private const string Stage = """
    {
      "difficulty": "EASY", "cameraDistance": "NEAR",
      "trays": [["RED"], ["ORANGE"], [{ "type": "BLUE", "capacity": 4 }]],
      "layout": { "containers": [
        { "id": "crate", "position": [0, 0, 3.05], "size": [3, 1], "drinks": [ { "id": "p", "type": "ORANGE", "place": 0 } ],
          "gates": [ { "id": "gate", "place": 1, "outlet": [0, 0, -1.1], "queue": [ { "id": "q1", "type": "ORANGE" }, { "id": "q2", "type": "BLUE" } ] } ] },
        { "id": "more", "position": [0, 0, -0.9], "size": [3, 3], "drinks": [
          { "id": "b1", "type": "BLUE", "place": 0 }, { "id": "b2", "type": "BLUE", "place": 1 }, { "id": "o1", "type": "ORANGE", "place": 2 },
          { "id": "r1", "type": "RED", "place": 3 }, { "id": "r2", "type": "RED", "place": 4 }, { "id": "r3", "type": "RED", "place": 5 },
          { "id": "b3", "type": "BLUE", "place": 6 } ] } ] }
    }
    """;

    [Fact]
    public void A_drink_taken_back_while_its_crates_last_drink_flies_goes_home_into_the_crate_in_the_game_and_in_the_attempt_followed()
    {
        var runner = SceneRunner.OnStage(DataDir, Stage, 3f);
        var tracker = runner.Scene.AttemptTracker;
        var crate = runner.Drink("p").associatedItemContainer;
        runner.Tap("q1");
        runner.Tap("q2");
        // p, the crate's last drink, is tapped; undo a moment later takes back q2, which landed before it.
        runner.Scene.InputHandler.InteractWithObject(runner.Drink("p").gameObject);
        Tavrel.Engine.Scene.Step(SceneRunner.Frame);
        Assert.True(runner.Drink("p").IsJumping);
        Assert.True(KeyboardShortcuts.Press(KeyboardShortcuts.UndoButton));
        runner.Settle();
        Assert.False(crate.IsLeaving, "the crate left although q2 is back in its gate");
        Assert.True(runner.Drink("q2").CheckIfCanBeProcessed());

        // The row fills and the revive sends q1 home to the front of the gate, q2 waiting behind it.
        foreach (var id in new[] { "b1", "b2", "b3" }) runner.Tap(id);
        Assert.True(runner.Scene.CollectionManager.IsFailurePending);
        runner.Revive();

        Assert.True(runner.Drink("q1").CheckIfCanBeProcessed() && !runner.Drink("q2").CheckIfCanBeProcessed());
        Assert.True(tracker.InStep);
        foreach (var id in new[] { "q1", "q2", "p", "b1", "o1", "r1" })
            Assert.True(runner.Drink(id).CheckIfCanBeProcessed() == tracker.Position.CanTap(id), id + " is free in the game: " + runner.Drink(id).CheckIfCanBeProcessed()
                + ", in the attempt followed: " + tracker.Position.CanTap(id) + "\n" + tracker.Position.Describe());
    }
}
