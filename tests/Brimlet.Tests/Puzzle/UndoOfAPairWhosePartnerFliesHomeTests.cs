using Tavrel.Brimlet.Input;
using Tavrel.Brimlet.Tests.Spine;

namespace Tavrel.Brimlet.Tests.Puzzle;

/// <summary>
/// A pair tapped while its partner is still on its way home (undo) leaves together once the partner has landed.
/// Taken back by undo before then, neither leaves: the attempt the hint follows must keep both at home too.
/// </summary>
public class UndoOfAPairWhosePartnerFliesHomeTests : SpineTestBase
{
    // a goes to the row (no red tray yet), its partner b into the blue tray; reds and greens fill the row.
    private const string Stage = """
    {
      "difficulty": "EASY", "cameraDistance": "NEAR",
      "trays": [["BLUE"], ["RED"], ["GREEN"]],
      "layout": { "containers": [
        { "id": "more", "position": [0, 0, -0.9], "size": [3, 3], "drinks": [
          { "id": "a", "type": "RED", "place": 0, "connected": "b" }, { "id": "b", "type": "BLUE", "place": 8, "connected": "a" },
          { "id": "b1", "type": "BLUE", "place": 1 }, { "id": "b2", "type": "BLUE", "place": 2 },
          { "id": "r1", "type": "RED", "place": 3 }, { "id": "r2", "type": "RED", "place": 4 },
          { "id": "g1", "type": "GREEN", "place": 5 }, { "id": "g2", "type": "GREEN", "place": 6 }, { "id": "g3", "type": "GREEN", "place": 7 } ] } ] }
    }
    """;

    [Fact]
    public void A_pair_taken_back_before_its_partner_is_home_stays_home_in_the_game_and_in_the_attempt_followed()
    {
        var runner = SceneRunner.OnStage(DataDir, Stage, 3f);
        var tracker = runner.Scene.AttemptTracker;
        runner.Tap("a");
        Assert.True(runner.Drink("b").IsProcessed, "b did not follow a");
        foreach (var id in new[] { "r1", "r2", "g1", "g2" }) runner.Tap(id);
        Assert.True(runner.Scene.CollectionManager.IsFailurePending);
        // The revive sends a home out of the row; undo then takes b out of its tray, and a is tapped while b
        // flies home and taken back at once.
        runner.Revive();
        Assert.True(KeyboardShortcuts.Press(KeyboardShortcuts.UndoButton));
        Tavrel.Engine.Scene.Step(SceneRunner.Frame);
        Assert.True(runner.Drink("b").IsGoingHome);
        runner.Scene.InputHandler.InteractWithObject(runner.Drink("a").gameObject);
        Tavrel.Engine.Scene.Step(SceneRunner.Frame);
        Assert.True(KeyboardShortcuts.Press(KeyboardShortcuts.UndoButton));
        runner.Settle();

        Assert.True(tracker.InStep);
        foreach (var id in new[] { "a", "b", "b1", "r1" })
            Assert.True(runner.Drink(id).CheckIfCanBeProcessed() == tracker.Position.CanTap(id), id + " is free in the game: " + runner.Drink(id).CheckIfCanBeProcessed()
                + ", in the attempt followed: " + tracker.Position.CanTap(id) + "\n" + tracker.Position.Describe());
    }
}
