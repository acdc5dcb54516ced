using Tavrel.Brimlet.Input;
using Tavrel.Brimlet.Tests.Spine;

namespace Tavrel.Brimlet.Tests.Puzzle;

/// <summary>
/// Landings count in the order the drinks were tapped: one that lands early (its tray closed up under it) waits
/// for the drinks sent before it. When undo takes the first of those back in the air, the ones waiting behind it
/// count at once; nothing else has to land first.
/// </summary>
public class UndoOfTheFirstInFlightTests : SpineTestBase
{
    // The blues wait in the row (their tray comes second); five of them fill it.
    private const string Stage = """
    {
      "difficulty": "EASY", "cameraDistance": "FAR",
      "trays": [["GREEN"], [{ "type": "BLUE", "capacity": 5 }]],
      "layout": { "containers": [ { "id": "crate", "position": [0, 0, 3.05], "size": [4, 2], "drinks": [
        { "id": "a1", "type": "BLUE", "place": 0 }, { "id": "b2", "type": "BLUE", "place": 1 }, { "id": "b3", "type": "BLUE", "place": 2 },
        { "id": "b4", "type": "BLUE", "place": 3 }, { "id": "b5", "type": "BLUE", "place": 4 },
        { "id": "g1", "type": "GREEN", "place": 5 }, { "id": "g2", "type": "GREEN", "place": 6 }, { "id": "g3", "type": "GREEN", "place": 7 } ] } ] }
    }
    """;

    private static void Frames(int n)
    {
        for (int i = 0; i < n; i++) Tavrel.Engine.Scene.Step(SceneRunner.Frame);
    }

    [Fact]
    public void A_landing_that_waited_for_a_drink_taken_back_in_the_air_counts_as_soon_as_it_is_taken_back()
    {
        var runner = SceneRunner.OnStage(DataDir, Stage, 3f);
        var scene = runner.Scene;
        // The row fills and the revive sends it home; a1's entry in the undo history outlives the revive.
        foreach (var id in new[] { "a1", "b2", "b3", "b4", "b5" }) runner.Tap(id);
        Assert.True(scene.CollectionManager.IsFailurePending);
        runner.Revive();
        runner.Tap("g1");

        // a1 again, into the row, then g2 into the green tray behind g1: both in the air.
        scene.InputHandler.InteractWithObject(runner.Drink("a1").gameObject);
        Frames(1);
        scene.InputHandler.InteractWithObject(runner.Drink("g2").gameObject);
        Frames(1);
        // Undo takes g1 back; the tray closes up under g2, which lands at once and waits for a1.
        Assert.True(KeyboardShortcuts.Press(KeyboardShortcuts.UndoButton));
        Frames(1);
        Assert.True(runner.Drink("g1").IsGoingHome || runner.Drink("g1").CheckIfCanBeProcessed(), "the first undo did not take g1 back");
        Assert.True(runner.Drink("a1").IsProcessing && !runner.Drink("a1").IsProcessed, "a1 landed too soon for this meeting");
        // Undo again takes a1 back in the air.
        Assert.True(KeyboardShortcuts.Press(KeyboardShortcuts.UndoButton));
        Frames(60);

        var g2 = runner.Drink("g2");
        Assert.True(g2.IsCollected && !g2.IsProcessing, "g2 stands in its tray but its landing never counted (processing " + g2.IsProcessing + ")");
    }
}
