using System.Numerics;
using Tavrel.Brimlet.Collectable;
using static Tavrel.Brimlet.Tests.Collectable.CollectionFixture;

namespace Tavrel.Brimlet.Tests.Collectable;

/// <summary>
/// A new tray re-routes the row: drinks it does not take are routed again a frame later. Whatever the player
/// does in that frame, each drink ends in one place.
/// </summary>
public sealed class RerouteInMotionTests : CollectionTestBase
{
    // row: [blue, red, green, yellow, -]; a BLUE tray arrives and takes blue; red, green and yellow wait a frame
    private static (CollectionFixture f, CollectionTray tray, Item[] row, Item[] more) RowOfFourAndABlueTray()
    {
        var f = new CollectionFixture();
        var row = new[] { CollectableType.BLUE, CollectableType.RED, CollectableType.GREEN, CollectableType.YELLOW }
            .Select((t, i) => f.AddItem(t, new Vector3(-3 + 2 * i, 0, 0))).ToArray();
        var more = new[] { CollectableType.PINK, CollectableType.ORANGE, CollectableType.VIOLET }
            .Select((t, i) => f.AddItem(t, new Vector3(-2 + 2 * i, 0, 2))).ToArray();
        var tray = f.AddTray(CollectableType.BLUE, 3, new Vector3(0, 0, 5));
        f.LayOut();
        foreach (var d in row) f.Tap(d);
        Land();
        Assert.Equal(row, f.Slots.Take(4).Select(s => s.SlottedCollectable));
        return (f, tray, row, more);
    }

    [Fact]
    public void Taps_in_the_frame_a_tray_arrives_leave_every_rerouted_drink_a_slot()
    {
        var (f, tray, row, more) = RowOfFourAndABlueTray();

        tray.Init(null);
        foreach (var d in more) f.Tap(d); // three fingers in the same frame
        Land();

        f.AssertEachDrinkInOnePlace(tray);
        Assert.Equal(new[] { row[0] }, tray.CollectablesInTray);
        // Five drinks for five slots: the row is full and the third finger's drink is still on the board.
        Assert.Equal(new Item[] { more[0], row[1], row[2], row[3], more[1] }, f.Slots.Select(s => s.SlottedCollectable));
        Assert.True(more[2].CheckIfCanBeProcessed());
        Assert.Equal(1, f.PreEndRequests);
    }

    [Theory]
    [InlineData("revive")]
    [InlineData("undo")]
    public void A_revive_or_undo_in_the_frame_a_tray_arrives_finds_the_waiting_drinks_where_they_are(string action)
    {
        var (f, tray, row, _) = RowOfFourAndABlueTray();

        tray.Init(null);
        if (action == "revive") f.Manager.ReviveGame();
        else f.Manager.UndoLastMove();
        Land();

        f.AssertEachDrinkInOnePlace(tray);
        Assert.Equal(new[] { row[0] }, tray.CollectablesInTray);
        if (action == "revive")
        {
            Assert.All(f.Slots, s => Assert.Null(s.SlottedCollectable));
            Assert.All(row.Skip(1), d => Assert.True(d.CheckIfCanBeProcessed()));
        }
        else
        {
            // The last drink landed was yellow: it goes home, the other two close up.
            Assert.True(row[3].CheckIfCanBeProcessed());
            Assert.Equal(new Item[] { row[1], row[2], null, null, null }, f.Slots.Select(s => s.SlottedCollectable));
        }
    }
}
