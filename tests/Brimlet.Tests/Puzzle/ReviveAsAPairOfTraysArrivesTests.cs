using Tavrel.Brimlet.Tests.Spine;

namespace Tavrel.Brimlet.Tests.Puzzle;

/// <summary>
/// Trays that come in side by side: the row fills while the red and blue pair leaves, and the revive is taken
/// the moment the yellow and green pair starts to slide in. The revive lets the pair arrive first, both of
/// it: the row's yellows and greens go into their trays, not home, and a drink tapped next finds its tray.
/// </summary>
public class ReviveAsAPairOfTraysArrivesTests : SpineTestBase
{
    private const string Stage = """
    {
      "difficulty": "EASY", "cameraDistance": "FAR",
      "trays": [["RED", "BLUE"], ["YELLOW", "GREEN"]],
      "layout": { "containers": [
        { "id": "crate", "position": [0, 0, 3.05], "size": [3, 2], "drinks": [
          { "id": "r1", "type": "RED", "place": 0 }, { "id": "r2", "type": "RED", "place": 1 }, { "id": "r3", "type": "RED", "place": 2 },
          { "id": "b1", "type": "BLUE", "place": 3 }, { "id": "b2", "type": "BLUE", "place": 4 }, { "id": "b3", "type": "BLUE", "place": 5 } ] },
        { "id": "more", "position": [0, 0, 0.05], "size": [3, 2], "drinks": [
          { "id": "y1", "type": "YELLOW", "place": 0 }, { "id": "y2", "type": "YELLOW", "place": 1 }, { "id": "y3", "type": "YELLOW", "place": 2 },
          { "id": "g1", "type": "GREEN", "place": 3 }, { "id": "g2", "type": "GREEN", "place": 4 }, { "id": "g3", "type": "GREEN", "place": 5 } ] } ] }
    }
    """;

    [Fact]
    public void A_revive_taken_as_the_next_pair_starts_to_slide_in_lets_both_trays_take_from_the_row()
    {
        var runner = SceneRunner.OnStage(DataDir, Stage, 3f);
        var scene = runner.Scene;
        var manager = scene.CollectionManager;
        foreach (var id in new[] { "r1", "r2", "r3", "b1", "b2" }) runner.Tap(id);
        // The last blue fills the pair; five more fill the row while it closes and leaves.
        var first = scene.LevelsHandler.CurrentCollectionTrays[0];
        scene.InputHandler.InteractWithObject(runner.Drink("b3").gameObject);
        foreach (var id in new[] { "y1", "g1", "g2", "y2", "g3" }) scene.InputHandler.InteractWithObject(runner.Drink(id).gameObject);
        bool NextSlidesIn() => scene.LevelsHandler.CurrentCollectionTrays.Any(t => t != null && t != first && t.IsSliding);
        for (int i = 0; i < 600 && !(manager.IsFailurePending && NextSlidesIn()); i++) Tavrel.Engine.Scene.Step(SceneRunner.Frame);
        Assert.True(manager.IsFailurePending && NextSlidesIn(), "the row did not fill before the yellow and green pair came in");

        runner.Revive();

        foreach (var id in new[] { "y1", "y2", "g1", "g2", "g3" })
            Assert.True(runner.Drink(id).IsCollected, id + " is not in its tray after the revive: slotted " + runner.Drink(id).IsSlotted + ", free " + runner.Drink(id).CheckIfCanBeProcessed());
        var tracker = scene.AttemptTracker;
        Assert.True(tracker.InStep && tracker.Position.CanTap("y3") && !tracker.Position.CanTap("g1"), "the attempt followed parted from the game at the revive");
        // The last yellow fills the pair: the stage is won.
        runner.Tap("y3");
        Assert.Equal(Tavrel.Brimlet.Puzzle.PuzzleOutcome.Won, runner.Outcome);
    }
}
