/*
 * Checks undo at awkward moments: in mid-jump, while a tray moves, just as a tray fills, and after
 * a revive. The tests step a chosen number of frames to reach the moment, call UndoLastMove, let
 * the motion finish and then compare places, slots, tray contents and history. A drink enters the
 * history when it lands, not when it is tapped, and undo works from the end of that list, so the
 * landing order decides what is taken back. Tests that care whether a tray leaves call
 * RemoveTraysThatLeave before it can fill and read the list it returns.
 */
using System.Numerics;
using Tavrel.Brimlet.Collectable;
using static Tavrel.Brimlet.Tests.Collectable.CollectionFixture;

namespace Tavrel.Brimlet.Tests.Collectable;

/// <summary>Undo pressed while drinks are in the air: whatever it takes back ends on the board, tappable.</summary>
public sealed class UndoInMotionTests : CollectionTestBase
{
    /// <summary>
    /// Call this once the flight home is over, with the position the drink had before its first
    /// tap. Besides the place, it makes sure that no slot and no history entry still holds the
    /// drink, since either would let a later move act on it again. The position is compared with a
    /// small tolerance to allow for rounding at the end of a jump.
    /// </summary>
    private static void AssertBackOnBoard(Item item, Vector3 home, CollectionFixture f)
    {
        Assert.True(Vector3.Distance(home, item.transform.position) < 1e-3f, "home, was " + item.transform.position);
        Assert.False(item.IsProcessing);
        Assert.True(item.CheckIfCanBeProcessed(), "tappable again");
        Assert.DoesNotContain(f.Slots, s => s.SlottedCollectable == item);
        Assert.DoesNotContain(item, f.Manager.LastProcessedCollectables);
    }

    [Fact]
    public void Undo_while_a_slotted_drink_flies_into_a_newly_arrived_tray_leaves_it_tappable_and_the_tray_fillable()
    {
        var f = new CollectionFixture();
        var b1 = f.AddItem(CollectableType.BLUE, new Vector3(-1, 0, 0));
        var b2 = f.AddItem(CollectableType.BLUE, new Vector3(1, 0, 0));
        var blue = f.AddTray(CollectableType.BLUE, 2, new Vector3(0, 0, 5));
        f.LayOut();
        var home = b1.transform.position;
        f.Tap(b1); Land();
        Assert.Same(b1, f.Slots[0].SlottedCollectable);

        blue.Init(null); // b1 leaves the row for the tray
        Step(10);
        Assert.True(b1.IsJumping);
        // The last history entry is b1's landing in slot 0, so undo has to break off the second
        // flight, the one to the tray. If that flight still finished, b1 would be counted in the
        // tray while standing on the board.
        f.Manager.UndoLastMove();
        Land();

        AssertBackOnBoard(b1, home, f);
        Assert.Empty(blue.CollectablesInTray);
        var left = f.RemoveTraysThatLeave();
        // The tray has two places and must leave once both drinks are tapped. A place still kept
        // for the flight that was broken off would stop it from filling.
        Assert.True(f.Tap(b1)); Assert.True(f.Tap(b2));
        StepSeconds(2f);
        Assert.Equal(new[] { blue }, left);
    }

    [Fact]
    public void Undo_while_a_drink_moves_up_the_row_takes_it_home_once_and_leaves_the_history_clean()
    {
        // row: [red, blue]; a RED tray arrives: red leaves for it at once, blue moves up to slot 0 a frame later
        var f = new CollectionFixture();
        var red = f.AddItem(CollectableType.RED, new Vector3(-1, 0, 0));
        var blue = f.AddItem(CollectableType.BLUE, new Vector3(1, 0, 0));
        var tray = f.AddTray(CollectableType.RED, 3, new Vector3(0, 0, 5));
        f.LayOut();
        var home = blue.transform.position;
        f.Tap(red); Land();
        f.Tap(blue); Land();

        tray.Init(null);
        Step(3);
        // Slot 0 already names blue as its drink while blue is still flying there, so undo has to
        // clear the slot as well as the jump.
        Assert.Same(blue, f.Slots[0].SlottedCollectable);
        Assert.True(blue.IsJumping);
        f.Manager.UndoLastMove();
        Land();

        AssertBackOnBoard(blue, home, f);
        // Moving up the row must not add a second entry for blue: the history was red, blue, and
        // one undo leaves just red.
        Assert.Equal(new[] { red }, f.Manager.LastProcessedCollectables);
        Assert.True(red.IsCollected);
        Assert.True(f.Slots.All(s => s.IsSlotAvailable()));
        f.Manager.UndoLastMove(); Land();
        Assert.True(red.CheckIfCanBeProcessed());
    }

    [Fact]
    public void Two_undos_in_one_frame_take_back_two_drinks_while_a_third_lands()
    {
        var f = new CollectionFixture();
        var a = f.AddItem(CollectableType.RED, new Vector3(-2, 0, 0));
        var b = f.AddItem(CollectableType.GREEN, new Vector3(0, 0, 0));
        var c = f.AddItem(CollectableType.BLUE, new Vector3(2, 0, 0));
        var tray = f.AddTray(CollectableType.BLUE, 3, new Vector3(0, 0, 5));
        f.LayOut();
        tray.Init(null);
        f.Tap(a); Land();
        f.Tap(b); Land();
        // This drink has not landed when the undos come, so it is not yet in the history.
        f.Tap(c); // in the air towards the tray
        Step(5);

        // The history is a, b. The first call takes b and the second a, with no frame between
        // them, so the first must have removed its entry before it returns.
        f.Manager.UndoLastMove();
        f.Manager.UndoLastMove();
        Land();

        AssertBackOnBoard(a, new Vector3(-2, 0, 0), f);
        AssertBackOnBoard(b, new Vector3(0, 0, 0), f);
        Assert.True(c.IsCollected);
        Assert.False(c.IsProcessing);
        Assert.Equal(new[] { c }, f.Manager.LastProcessedCollectables);
    }

    [Fact]
    public void Undo_of_one_of_a_connected_pair_while_its_partner_is_in_the_air_leaves_each_in_one_place()
    {
        var f = new CollectionFixture();
        var a = f.AddItem(CollectableType.RED, new Vector3(-1, 0, 0));
        var b = f.AddItem(CollectableType.GREEN, new Vector3(1, 0, 0));
        // The link is assigned on a alone, and one tap on a sends both drinks.
        a.connectedItem = b;
        f.LayOut();
        f.Tap(a);
        StepSeconds(0.45f); // a has landed in slot 0, b (sent a frame later) is still in the air
        Assert.True(a.IsSlotted && b.IsJumping);

        // Only a has landed, so it is the one taken back; b's flight has to go on undisturbed.
        f.Manager.UndoLastMove();
        Land();

        AssertBackOnBoard(a, new Vector3(-1, 0, 0), f);
        // b ends in slot 1, where it was heading, although slot 0 is empty again. When a is tapped
        // once more it takes slot 0, so the history reads b, a while the slots read a, b.
        Assert.Same(b, f.Slots[1].SlottedCollectable);
        Assert.Equal(1, f.Slots.Count(s => s.SlottedCollectable == b));
        Assert.True(b.IsSlotted && !b.IsProcessing);
        Assert.True(f.Tap(a));
        Land();
        Assert.Same(a, f.Slots[0].SlottedCollectable);
        Assert.Equal(new[] { b, a }, f.Manager.LastProcessedCollectables);
    }

    [Fact]
    public void A_tray_that_fills_while_moving_and_loses_a_drink_to_undo_stays_until_it_is_full_again()
    {
        var f = new CollectionFixture();
        var a = f.AddItem(CollectableType.BLUE, new Vector3(-1, 0, 0));
        var b = f.AddItem(CollectableType.BLUE, new Vector3(1, 0, 0));
        var tray = f.AddTray(CollectableType.BLUE, 2, new Vector3(0, 0, 5));
        f.LayOut();
        tray.Init(null);
        var left = f.RemoveTraysThatLeave();
        f.Tap(a); Land();
        f.Tap(b); Step(5);
        // The row of trays closes up: the move lands b at once and the tray is full while it moves.
        tray.Reposition(new Vector3(-3, 0, 5), tray.transform.rotation);
        Assert.True(b.IsCollected);

        // The tray is full but still moving, so it has not begun to leave and b can still be taken
        // out. Once a tray is leaving, undo takes nothing from it, as the next test shows.
        f.Manager.UndoLastMove();
        // Long enough for the move to end. A tray that went by having been full earlier, and not
        // by what it holds now, would leave in this time.
        StepSeconds(1.5f);
        Assert.Empty(left);
        AssertBackOnBoard(b, new Vector3(1, 0, 0), f);
        Assert.True(tray.IsTrayAvailable(CollectableType.BLUE));

        f.Tap(b);
        StepSeconds(2f);
        Assert.Equal(new[] { tray }, left);
    }

    [Fact]
    public void Undo_after_a_tray_filled_and_began_to_close_takes_nothing_out_of_it()
    {
        var f = new CollectionFixture();
        var a = f.AddItem(CollectableType.BLUE, new Vector3(-1, 0, 0));
        var tray = f.AddTray(CollectableType.BLUE, 1, new Vector3(0, 0, 5), withLid: true);
        f.LayOut();
        tray.Init(null);
        var left = f.RemoveTraysThatLeave();
        // Single frames stop the loop on the first frame where a counts as collected, so undo
        // meets the tray at the start of its exit; a longer wait would miss that moment.
        f.Tap(a);
        while (!a.IsCollected) Step(1);
        Assert.True(tray.IsLeaving);

        f.Manager.UndoLastMove();
        Assert.Equal(new[] { a }, tray.CollectablesInTray);
        StepSeconds(1.5f);
        Assert.Equal(new[] { tray }, left);
        Assert.True(a == null);
        Assert.Empty(f.Manager.LastProcessedCollectables);
    }

    [Fact]
    public void After_a_revive_undo_passes_over_the_drinks_it_sent_home_and_takes_back_the_last_tray_drink()
    {
        var f = new CollectionFixture();
        var blue = f.AddItem(CollectableType.BLUE, new Vector3(-1, 0, 0));
        var red = f.AddItem(CollectableType.RED, new Vector3(1, 0, 0));
        var tray = f.AddTray(CollectableType.BLUE, 3, new Vector3(0, 0, 5));
        f.LayOut();
        tray.Init(null);
        f.Tap(blue); Land();
        f.Tap(red); Land();

        f.Manager.ReviveGame(); // red goes home from the row
        Land();
        // The history is still blue, red, because revive keeps red's entry. Red is already home,
        // so undo skips it and takes blue out of the tray.
        f.Manager.UndoLastMove();
        Land();
        AssertBackOnBoard(blue, new Vector3(-1, 0, 0), f);
        Assert.Empty(tray.CollectablesInTray);
        Assert.True(red.CheckIfCanBeProcessed());
    }

    [Fact]
    public void Undo_of_a_tray_drink_while_the_next_one_is_on_its_way_leaves_no_two_drinks_on_one_place()
    {
        // tray places: 0 1 2; d landed on 0, e in the air to 1; undo takes d back, then d is tapped again
        var f = new CollectionFixture();
        var d = f.AddItem(CollectableType.BLUE, new Vector3(-1, 0, 0));
        var e = f.AddItem(CollectableType.BLUE, new Vector3(1, 0, 0));
        var tray = f.AddTray(CollectableType.BLUE, 3, new Vector3(0, 0, 5));
        f.LayOut();
        tray.Init(null);
        f.Tap(d); Land();
        f.Tap(e); Step(5);

        // Only d is in the history. Taking it out empties place 0 while e is flying to place 1, so
        // e has to close up to place 0, and d, tapped again, gets place 1. If e stayed on place 1,
        // the two could meet there.
        f.Manager.UndoLastMove();
        Land();
        Assert.True(f.Tap(d));
        Land();

        // Works out a place from the tray's present transforms, so it is right for wherever the
        // tray stands when called.
        Vector3 Place(int i) => tray.destinationTransforms[i].position + tray.posDeltaForCollectable;
        Assert.Equal(new[] { e, d }, tray.CollectablesInTray);
        Assert.True(Vector3.Distance(Place(0), e.transform.position) < 1e-3f, "e closed up to place 0, was " + e.transform.position);
        Assert.True(Vector3.Distance(Place(1), d.transform.position) < 1e-3f, "d on place 1, was " + d.transform.position);
    }

    [Fact]
    public void Undo_out_of_a_moving_tray_lets_the_drink_behind_move_up_once_the_tray_stands()
    {
        // e is sent to the BLUE tray after d but lands first (it was already in the air, so it jumps on at
        // once): the history ends with d, whose place 0 is in front of e's place 1.
        var f = new CollectionFixture();
        var d = f.AddItem(CollectableType.BLUE, new Vector3(-1, 0, 0));
        var e = f.AddItem(CollectableType.BLUE, new Vector3(1, 0, 0));
        var blue = f.AddTray(CollectableType.BLUE, 3, new Vector3(0, 0, 5));
        var red = f.AddTray(CollectableType.RED, 3, new Vector3(4, 0, 5));
        // Makes the move shorter than the 0.15 s step below, so the tray stands again while e is
        // still in the air and d can be sent straight to it.
        blue.trayRepositionDuration = 0.1f;
        f.LayOut();
        blue.Init(null);
        blue.Reposition(new Vector3(-1, 0, 5), blue.transform.rotation);
        f.Tap(e); // the tray is moving: e goes to the row
        StepSeconds(0.15f);
        Assert.True(f.Tap(d));
        red.Init(null); // a frame later e, still in the air, is routed on into the BLUE tray
        Land();
        // The tray lists its drinks by place and the history lists them by landing, so the two
        // orders differ here. Undo therefore takes d from place 0, in front of e.
        Assert.Equal(new[] { d, e }, blue.CollectablesInTray);
        Assert.Equal(new[] { e, d }, f.Manager.LastProcessedCollectables);

        blue.Reposition(new Vector3(-2, 0, 5), blue.transform.rotation);
        // Two frames are about 0.03 s of the 0.1 s move, so undo comes while the tray is under way
        // and e can move up only after it stops.
        Step(2);
        f.Manager.UndoLastMove();
        Land();
        f.AssertEachDrinkInOnePlace(blue, red);
        Assert.True(f.Tap(d));
        Land();

        Assert.Equal(new[] { e, d }, blue.CollectablesInTray);
        f.AssertEachDrinkInOnePlace(blue, red);
    }
}
