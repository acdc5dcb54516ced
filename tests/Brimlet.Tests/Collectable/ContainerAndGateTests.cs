/*
 * Plays through what happens to a container and its gate when drinks are taken, undone or revived,
 * in the air as well as after landing. The tests build a board with the fixture, call LayOut so
 * that drinks can be tapped, then alternate taps with enough time for jumps and slides to end. A
 * drink goes to an open tray of its colour if there is one and otherwise to the row of slots, so
 * when a tray is opened decides where a tap leads. Much depends on the container's count of landed
 * drinks, since it leaves when that reaches its total.
 */
using System.Numerics;
using Tavrel.Brimlet.Collectable;
using Tavrel.Engine;
using static Tavrel.Brimlet.Tests.Collectable.CollectionFixture;

namespace Tavrel.Brimlet.Tests.Collectable;

public sealed class ContainerAndGateTests : CollectionTestBase
{
    [Fact]
    public void A_gate_dispenses_one_drink_per_accepted_tap_and_counts_down()
    {
        var f = new CollectionFixture();
        var gate = f.AddGate(3, out var items);
        var outlet = gate.activeItemDestinationTransform.position;
        f.LayOut();

        // item 1 slides out linearly in 0.2 s: halfway after 0.1 s
        Assert.Same(items[0], gate.CurrentActiveItem);
        Assert.Same(items[1], gate.NextItem);
        // The counter shows the drinks waiting behind the one at the outlet, the next one
        // included: three drinks with one standing out leave 2.
        Assert.Equal("2", gate.countText.text);
        // The refused tap must also leave the gate as it was, because the table below starts from
        // item 0 still standing out.
        Assert.False(f.Tap(items[0]), "still hidden while sliding");
        // A little more than the 0.2 s slide, so the drink has reached the outlet and can be
        // tapped.
        StepSeconds(0.25f);
        Assert.Equal(outlet, items[0].transform.position);
        Assert.False(items[2].gameObject.activeSelf);

        // (tap, active after, next after, counter)
        var expected = new (Item active, Item next, string count)[]
        {
            (items[1], items[2], "1"),
            (items[2], null, "0"),
            (null, null, "0"),
        };
        for (int i = 0; i < 3; i++)
        {
            Assert.True(f.Tap(items[i]), "drink " + i);
            Assert.Same(expected[i].active, gate.CurrentActiveItem);
            Assert.Same(expected[i].next, gate.NextItem);
            Assert.Equal(expected[i].count, gate.countText.text);
            // Leaves time for the tapped drink to land and for its successor to slide out; a tap
            // during the slide would be refused.
            StepSeconds(0.6f);
        }
    }

    [Fact]
    public void Reviving_a_gate_drink_puts_it_back_at_the_outlet_at_once()
    {
        var f = new CollectionFixture();
        var gate = f.AddGate(3, out var items);
        f.LayOut();
        StepSeconds(0.25f);
        f.Tap(items[0]); StepSeconds(0.6f);
        f.Tap(items[1]); StepSeconds(0.6f);
        Assert.Same(items[2], gate.CurrentActiveItem);
        Assert.Same(items[0], f.Slots[0].SlottedCollectable);

        // Only item 1 comes back: take item 2 out of the row first, as though it had gone to a tray.
        f.Slots[1].RemoveCollectableFromSlot();
        f.Manager.ReviveGame();
        Land();
        Assert.Same(items[0], gate.CurrentActiveItem);
        Assert.Equal(gate.activeItemDestinationTransform.position, items[0].transform.position);
        // Item 2 stood at the outlet and has to step back behind the revived drink, which is why
        // the counter rises from 0 to 1.
        Assert.Same(items[2], gate.NextItem);
        Assert.Equal("1", gate.countText.text);
        Assert.True(f.Tap(items[0]));
    }

    [Fact]
    public void Revive_returns_the_last_slot_first_so_the_first_slot_drink_ends_at_the_outlet()
    {
        var f = new CollectionFixture();
        f.AddItem(CollectableType.RED, new Vector3(0, 0, 0)); // keeps the container on the board
        var gate = f.AddGate(3, out var items);
        f.LayOut();
        // No tray is open, so items 0, 1 and 2 fill slots 0, 1 and 2 in that order. The wait
        // before each tap lets the drink finish sliding out.
        for (int i = 0; i < 3; i++) { StepSeconds(0.25f); f.Tap(items[i]); Land(); }
        Assert.Null(gate.CurrentActiveItem);

        // Each return rebuilds the queue with the returned drink in front: the last one back stands out.
        f.Manager.ReviveGame();
        Land();
        // The slots are emptied from the last: the queue grows from item 2, to 1 and 2, to 0, 1
        // and 2. Item 0 ends in front with two behind it.
        Assert.Same(items[0], gate.CurrentActiveItem);
        Assert.Same(items[1], gate.NextItem);
        Assert.Equal("2", gate.countText.text);
    }

    [Fact]
    public void A_gate_drink_releases_no_neighbours()
    {
        var f = new CollectionFixture();
        var hidden = f.AddItem(CollectableType.RED, new Vector3(-2, 0, 0));
        hidden.isSelfHidden = true;
        var gate = f.AddGate(1, out var items);
        // The neighbour is linked on purpose, so that only the rule for gate drinks can keep it
        // hidden after the tap.
        items[0].adjacentItems.Add(hidden);
        f.LayOut();
        StepSeconds(0.25f);
        Assert.True(f.Tap(items[0]));
        Assert.True(hidden.GetIsHidden());
    }

    [Fact]
    public void A_container_counts_its_gate_drinks_and_leaves_with_the_last_landing()
    {
        var f = new CollectionFixture();
        var own = new Item[2];
        for (int i = 0; i < 2; i++) own[i] = f.AddItem(CollectableType.RED, new Vector3(i, 0, 0));
        f.AddGate(2, out var gated);
        // Three places for two drinks of each colour: the trays never fill, so they stay put and
        // undo can still take a drink out of them.
        var tray = f.AddTray(CollectableType.GREEN, 3, new Vector3(0, 0, 8));
        var trayRed = f.AddTray(CollectableType.RED, 3, new Vector3(0, 0, 9));
        f.LayOut();
        tray.Init(null);
        trayRed.Init(null);
        StepSeconds(0.25f);
        // Kept now, because the check at the end needs the object after the container has been
        // destroyed.
        var containerObject = f.Container.gameObject;

        // Two drinks of its own and two behind the gate. The fixture takes gate drinks off the
        // container's own list, so they have to be counted through the gate.
        Assert.Equal(4, f.Container.TotalItemsInTheContainer());
        f.Tap(own[0]); f.Tap(gated[0]); Land();
        f.Tap(own[1]); Land();
        Assert.Equal(3, f.Container.ProcessedItemCount);

        // Undoing a drink lowers the count: the container waits for it again.
        f.Manager.UndoLastMove(); Land();
        // The undone drink comes off the count, 3 to 2. Landing it again makes 3 of 4, still not
        // enough to leave, and the last gate drink makes 4.
        Assert.Equal(2, f.Container.ProcessedItemCount);
        f.Tap(own[1]); Land();
        Assert.False(f.Container.IsLeaving);
        f.Tap(gated[1]); Land();
        Assert.True(f.Container.IsLeaving);
        StepSeconds(0.6f);
        Assert.True(containerObject == null, "the container slid away and was destroyed");
    }

    [Fact]
    public void A_crate_waits_for_a_drink_that_undo_is_taking_home_when_its_last_drink_lands()
    {
        // gate: g0, g1. g0 is in the tray, g1 in the air to the place behind it: undo takes g0 home, and the
        // close-up lands g1 at once.
        var f = new CollectionFixture();
        f.AddGate(2, out var gated);
        var tray = f.AddTray(CollectableType.GREEN, 3, new Vector3(0, 0, 8));
        f.LayOut();
        tray.Init(null);
        StepSeconds(0.25f);
        f.Tap(gated[0]); Land();
        Assert.True(f.Tap(gated[1]));
        // Five frames are too few for g1 to land, so the undo meets one drink in the tray and one
        // still on its way.
        Step(5);
        f.Manager.UndoLastMove();
        Land();

        Assert.False(f.Container.IsLeaving, "g0 is back on the board");
        // The one counted is g1, landed early by the close-up. If g0 were still counted, the crate
        // would stand at 2 of 2 and leave without it.
        Assert.Equal(1, f.Container.ProcessedItemCount);
        Assert.True(f.Tap(gated[0]));
        Land();
        Assert.True(f.Container.IsLeaving);
    }

    [Fact]
    public void A_drink_revived_from_the_air_before_it_landed_was_never_counted_and_the_crate_still_leaves()
    {
        var f = new CollectionFixture();
        var a = f.AddItem(CollectableType.RED, new Vector3(-1, 0, 0));
        var b = f.AddItem(CollectableType.RED, new Vector3(1, 0, 0));
        f.LayOut();
        f.Tap(a);
        Step(5);
        f.Manager.ReviveGame(); // a is still in the air to the row
        Land();
        // The count must not fall below zero here. At -1, the two landings that follow would only
        // bring it to 1 of 2, and the crate would never leave.
        Assert.Equal(0, f.Container.ProcessedItemCount);

        Assert.True(f.Tap(a)); Assert.True(f.Tap(b));
        Land();
        Assert.True(f.Container.IsLeaving, "every drink taken, counted " + f.Container.ProcessedItemCount);
    }

    [Fact]
    public void Undo_of_a_drink_in_the_air_to_a_tray_lands_it_nowhere_but_home()
    {
        // a was in the row and revived: its history entry stays. Tapped again into a tray, it is undone in the air.
        var f = new CollectionFixture();
        var a = f.AddItem(CollectableType.RED, new Vector3(-1, 0, 0));
        var b = f.AddItem(CollectableType.RED, new Vector3(1, 0, 0));
        var tray = f.AddTray(CollectableType.RED, 3, new Vector3(0, 0, 5));
        f.LayOut();
        f.Tap(a); Land();
        f.Manager.ReviveGame(); Land();
        // The tray opens only now, so that the first tap went to the row and this second one goes
        // to the tray.
        tray.Init(null);
        Assert.True(f.Tap(a));
        Step(5);
        f.Manager.UndoLastMove();
        Land();

        f.AssertEachDrinkInOnePlace(tray);
        Assert.False(a.IsCollected);
        // The first landing made it 1, the revive took it back to 0, and the jump undone in the
        // air added nothing. The landing of b then makes 1 of 2, so the crate stays.
        Assert.Equal(0, f.Container.ProcessedItemCount);
        f.Tap(b); Land();
        Assert.False(f.Container.IsLeaving, "a is still on the board");
    }

    [Fact]
    public void A_drink_is_not_taken_before_its_crate_has_landed_and_laid_it_out()
    {
        // A tap during the fly-in would be undone by the landing's reset: the drink would sit in the tray
        // uncounted, and the tray would never close.
        var f = new CollectionFixture();
        var a = f.AddItem(CollectableType.BLUE, new Vector3(0, 0, 0));
        var tray = f.AddTray(CollectableType.BLUE, 1, new Vector3(0, 0, 5));
        // The tray is open before the crate is laid out, so only the crate can be the reason the
        // tap is refused.
        tray.Init(null);
        Step(1);
        Assert.False(f.Tap(a), "the crate is still flying in");

        f.LayOut();
        // The handler has to be in place before the tap, or the tray's exit would go unrecorded.
        var left = f.RemoveTraysThatLeave();
        Assert.True(f.Tap(a));
        StepSeconds(2f);
        Assert.Equal(new[] { tray }, left);
    }

    [Fact]
    public void A_blocked_frozen_container_lifts_its_lid_on_its_blockers_and_thaws_after_its_turns()
    {
        var f = new CollectionFixture();
        var inside = f.AddItem(CollectableType.BLUE, new Vector3(0, 0, 0));
        // The blockers and fillers stand in a second container, since nothing can be taken out of
        // the blocked and frozen one to help free it.
        var outside = f.AddContainer(new Vector3(0, 0, 5));
        var blockers = new[] { f.AddItem(CollectableType.RED, new Vector3(0, 0, 5), outside), f.AddItem(CollectableType.RED, new Vector3(1, 0, 5), outside) };
        var fillers = new Item[4];
        for (int i = 0; i < 4; i++) fillers[i] = f.AddItem(CollectableType.GREEN, new Vector3(i, 0, 6), outside);
        var lid = new GameObject("Lid");
        f.Container.BlockerLid = lid;
        f.Container.IsBlockedFromTop = true;
        f.Container.BlockingCollectables.AddRange(blockers);
        f.Container.IsFrozen = true;
        var tray = f.AddTray(CollectableType.RED, 2, new Vector3(0, 0, 9));
        var trayGreen = f.AddTray(CollectableType.GREEN, 6, new Vector3(0, 0, 10));
        Step(1);
        // LayOut only resets the fixture's own container, so this second one has to be reset by
        // hand before its drinks can be tapped.
        outside.ResetContainer();
        f.LayOut();
        tray.Init(null);
        trayGreen.Init(null);

        Assert.True(lid.activeSelf);
        Assert.False(f.Tap(inside));
        // With both blockers gone the lid lifts, but the ice is a separate hold and still refuses
        // the tap.
        f.Tap(blockers[0]); f.Tap(blockers[1]); Land();
        Assert.False(f.Container.CheckIfBlocked());
        Assert.False(lid.activeSelf);
        Assert.False(f.Tap(inside), "still frozen");
        // Two blockers and three fillers, five drinks in all, leave the container frozen. The
        // fourth filler, the sixth drink, thaws it.
        for (int i = 0; i < 3; i++) { f.Tap(fillers[i]); Land(); }
        Assert.True(f.Container.CheckIfFrozen());
        f.Tap(fillers[3]); Land();
        Assert.False(f.Container.CheckIfFrozen());
        Assert.True(f.Tap(inside));
    }
}
