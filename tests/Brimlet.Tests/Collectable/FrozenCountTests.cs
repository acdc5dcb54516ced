using System.Numerics;
using Tavrel.Brimlet.Bot;
using Tavrel.Brimlet.Tests.Spine;
using Tavrel.Engine;

namespace Tavrel.Brimlet.Tests.Collectable;

/// <summary>A frozen crate shows on its ice how many turns it stays frozen, counting down as the player plays.</summary>
public sealed class FrozenCountTests : SpineTestBase
{
    // "iced" is frozen for three turns; "locked" waits for b1 and then for two turns of ice; b2 is frozen for two.
    private const string Stage = """
    {
      "name": "Iced", "difficulty": "EASY", "cameraDistance": "MIDDLE",
      "trays": [["BLUE"], ["PINK"], ["GREEN"]],
      "layout": { "containers": [
        { "id": "front", "position": [-1.85, 0, 1.5], "size": [3, 1], "drinks": [
          { "id": "b1", "type": "BLUE", "place": 0 }, { "id": "k1", "type": "PINK", "place": 1 }, { "id": "b2", "type": "BLUE", "place": 2, "frozen": 2 } ] },
        { "id": "locked", "position": [1.85, 0, 1.5], "size": [3, 1], "blockedBy": ["b1"], "frozen": 2, "drinks": [
          { "id": "k2", "type": "PINK", "place": 0 }, { "id": "b3", "type": "BLUE", "place": 1 }, { "id": "k3", "type": "PINK", "place": 2 } ] },
        { "id": "iced", "position": [0, 0, 3.2], "size": [3, 1], "frozen": 3, "drinks": [
          { "id": "g1", "type": "GREEN", "place": 0 }, { "id": "g2", "type": "GREEN", "place": 1 }, { "id": "g3", "type": "GREEN", "place": 2 } ] } ] }
    }
    """;

    private static string Shown(TextLabel3D count) => count.gameObject.activeInHierarchy ? count.text : null;

    [Fact]
    public void The_count_on_a_frozen_crate_is_the_turns_it_stays_frozen_and_goes_when_it_thaws()
    {
        var scene = TapTargetTests.FirstStage(540, 960, ContentWith(("levels/level_01.json", Stage)));
        var crates = scene.LevelsHandler.CurrentLevelObject.ItemContainers;
        var iced = crates.Single(c => c.name == "iced");
        var locked = crates.Single(c => c.name == "locked");
        var drinks = crates.Single(c => c.name == "front").ContainedItems.ToList();

        // The drink tapped, then what each crate shows once it has landed: a number, or nothing.
        var plays = new (string Tap, string Iced, string Locked)[]
        {
            (null, "3", null),  // laid out: the lock holds "locked", its ice counts only once it opens
            ("b1", "2", "2"),   // the lock's last blocker: it opens, and that turn is not one of its ice
            ("k1", "1", "1"),   // (b2 thaws: its two turns)
            ("b2", null, null), // both thaw on their last turn
        };
        // A finger on the ice lid: the crate shakes and gives the turns its count shows.
        var lid = iced.BlockerLid.GetComponent<MeshRenderer>().bounds;
        var lidTop = scene.MainCamera.WorldToScreenPoint(new Vector3(lid.center.X, lid.max.Y, lid.center.Z + 0.3f));
        Tavrel.Engine.Input.SimulateTap(new Vector2(lidTop.X, lidTop.Y));
        Step(1);
        Assert.Equal("ICE 3", scene.InputHandler.tapFeedback.why.text);
        Assert.Null(Shown(iced.IceCount)); // the mark stands in its place meanwhile
        Step(60);

        foreach (var (tap, icedShows, lockedShows) in plays)
        {
            if (tap != null)
            {
                var drink = drinks.Single(d => d.name == tap);
                Tavrel.Engine.Input.SimulateTap(BoardReader.TouchPoint(scene.MainCamera, drink)!.Value);
                for (int f = 0; f < 120 && !drink.IsProcessed; f++) Step();
                Step(2);
            }
            Assert.Equal(icedShows, Shown(iced.IceCount));
            Assert.Equal(lockedShows, Shown(locked.IceCount));
            foreach (var crate in new[] { iced, locked })
                if (Shown(crate.IceCount) != null) Assert.Equal(crate.FrozenTurnsLeft.ToString(), Shown(crate.IceCount));
                else Assert.True(!crate.CheckIfFrozen() || crate.CheckIfBlocked(), crate.name + " is held by ice alone and shows no count");
        }
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(480, 1040)]
    [InlineData(1280, 720)]
    [InlineData(2520, 1080)]
    public void The_count_stands_over_the_ice_lid_large_enough_to_read_in_every_window(int width, int height)
    {
        var scene = TapTargetTests.FirstStage(width, height, ContentWith(("levels/level_01.json", Stage)));
        var camera = scene.MainCamera;
        var iced = scene.LevelsHandler.CurrentLevelObject.ItemContainers.Single(c => c.name == "iced");
        var label = iced.IceCount;
        Assert.True(label.gameObject.activeInHierarchy);

        var at = camera.WorldToScreenPoint(label.transform.position);
        var lid = iced.BlockerLid.GetComponent<MeshRenderer>().bounds;
        var lidFront = camera.WorldToScreenPoint(new Vector3(lid.center.X, lid.max.Y, lid.min.Z));
        var lidBack = camera.WorldToScreenPoint(new Vector3(lid.center.X, lid.max.Y, lid.max.Z));
        Assert.InRange(at.Y, lidFront.Y, lidBack.Y);
        Assert.InRange(at.X, camera.WorldToScreenPoint(lid.min).X, camera.WorldToScreenPoint(lid.max).X);
        // A line of its text on screen, in pixels.
        float line = camera.WorldToScreenPoint(label.transform.position + camera.transform.up * label.fontSize).Y - at.Y;
        Assert.True(line >= 24f, $"{width}x{height}: the count is {line:0} px high");
    }
}
