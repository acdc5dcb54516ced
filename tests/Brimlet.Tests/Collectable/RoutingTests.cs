/*
 * Checks where a tapped drink goes: into an active tray that takes its type, otherwise into the
 * first free slot of the row, otherwise nowhere. Each test builds its own CollectionFixture, adds
 * drinks and trays, calls LayOut and makes a tray active with Init. A tap reserves the place at
 * once, so asserts before Land or Step look at that choice, and later ones at the drink at rest.
 * Activating a tray also routes the drinks already in the row again.
 */
using System.Numerics;
using Tavrel.Brimlet.Collectable;
using Tavrel.Brimlet.Events;
using static Tavrel.Brimlet.Tests.Collectable.CollectionFixture;

namespace Tavrel.Brimlet.Tests.Collectable;

public sealed class RoutingTests : CollectionTestBase
{
    [Fact]
    public void Two_trays_of_one_type_the_earlier_activated_one_receives()
    {
        var f = new CollectionFixture();
        var blue = f.AddItem(CollectableType.BLUE, new Vector3(0, 0, 0));
        // Added in the reverse of the order they are activated in, so picking the tray by creation
        // order would fail the test.
        var second = f.AddTray(CollectableType.BLUE, 3, new Vector3(6, 0, 5));
        var first = f.AddTray(CollectableType.BLUE, 3, new Vector3(-6, 0, 5));
        f.LayOut();
        first.Init(null);
        second.Init(null);

        Assert.True(f.Tap(blue));
        Assert.Same(blue, first.CollectablesInTray[0]);
        Assert.Empty(second.CollectablesInTray);
        Land();
        Assert.True(blue.IsCollected);
        Assert.Equal(first.destinationTransforms[0].position + first.posDeltaForCollectable, blue.transform.position);
    }

    [Fact]
    public void A_tap_while_the_only_matching_tray_slides_goes_to_the_first_free_slot()
    {
        var f = new CollectionFixture();
        var blue = f.AddItem(CollectableType.BLUE, Vector3.Zero);
        var tray = f.AddTray(CollectableType.BLUE, 3, new Vector3(0, 0, 5));
        f.LayOut();
        tray.Init(null);
        // No frame passes between the start of the slide and the tap, so the tray is active but
        // still sliding, and its three empty places do not count.
        tray.Reposition(new Vector3(2, 0, 5), tray.transform.rotation);

        Assert.True(f.Tap(blue));
        Assert.Empty(tray.CollectablesInTray);
        Assert.Same(blue, f.Slots[0].SlottedCollectable);
        Land();
        Assert.True(blue.IsSlotted);
        Assert.Equal(0, blue.SlotIndex);
    }

    [Fact]
    public void A_composite_routes_each_type_to_its_own_tray()
    {
        var f = new CollectionFixture();
        var red = f.AddItem(CollectableType.RED, new Vector3(1, 0, 0));
        var blue = f.AddItem(CollectableType.BLUE, new Vector3(-1, 0, 0));
        var primary = f.AddTray(CollectableType.BLUE, 2, new Vector3(0, 0, 5));
        var secondary = f.AddTray(CollectableType.RED, 2, new Vector3(3, 0, 5));
        // The secondary is reached through the primary, so it gets no Init of its own and
        // ActiveTrays holds one entry for the pair.
        secondary.SetAsSecondaryTray(primary, true);
        f.LayOut();
        primary.Init(null);

        Assert.Single(f.Manager.ActiveTrays);
        f.Tap(red);
        f.Tap(blue);
        Land();
        Assert.Equal(new[] { red }, secondary.CollectablesInTray);
        Assert.Equal(new[] { blue }, primary.CollectablesInTray);
        Assert.True(red.IsCollected && blue.IsCollected);
        // The primary answers for the pair: red is in the secondary's list, not in its own, and
        // still counts as contained.
        Assert.True(primary.DoesTrayContainCollectable(red));
    }

    [Fact]
    public void With_no_tray_and_no_free_slot_a_tap_does_nothing_to_the_drink()
    {
        var f = new CollectionFixture(slotCount: 1);
        var a = f.AddItem(CollectableType.RED, new Vector3(-1, 0, 0));
        var b = f.AddItem(CollectableType.GREEN, new Vector3(1, 0, 0));
        f.LayOut();
        int begun = 0;
        GameEvents.OnCollectableProcessingBegin += _ => begun++;

        // While still in the air this drink already holds the one slot, so b is refused before
        // anything has landed.
        f.Tap(a);
        Assert.Equal(1, begun);
        var before = b.transform.position;
        // Goes straight to the manager, so the refusal has to come from there. A refused drink
        // must raise no begin event, keep its position and stay tappable.
        f.Manager.ProcessCollectable(b);
        Land();
        Assert.Equal(1, begun);
        Assert.Equal(before, b.transform.position);
        Assert.False(b.IsProcessing || b.IsSlotted || b.IsProcessed);
        Assert.True(b.CheckIfCanBeProcessed());
    }

    [Fact]
    public void The_failure_test_runs_on_each_landing_in_a_full_row()
    {
        // Five drinks sent one after another, each landing before the next tap: one request.
        var f = new CollectionFixture();
        var items = new Item[5];
        for (int i = 0; i < 5; i++) items[i] = f.AddItem(CollectableType.RED, new Vector3(i, 0, 0));
        f.LayOut();
        // No tray takes red, so the drinks fill slots 0 to 4. The first four landings leave a free
        // slot and ask for nothing; the fifth finds the row full and makes the one request.
        for (int i = 0; i < 5; i++) { f.Tap(items[i]); Land(); }
        Assert.Equal(1, f.PreEndRequests);
        Assert.True(f.Manager.IsFailurePending);
    }

    [Fact]
    public void Two_drinks_in_the_air_filling_the_row_end_the_attempt_once_at_the_first_landing()
    {
        var f = new CollectionFixture();
        var items = new Item[5];
        for (int i = 0; i < 5; i++) items[i] = f.AddItem(CollectableType.RED, new Vector3(i, 0, 0));
        f.LayOut();
        for (int i = 0; i < 3; i++) { f.Tap(items[i]); Land(); }
        f.Tap(items[3]);
        f.Tap(items[4]);
        // Three drinks rest and two are on their way, so all five slots are reserved, yet a
        // reservation alone does not end the attempt.
        Assert.Equal(0, f.PreEndRequests);
        while (!items[3].IsSlotted) Step(1);
        // Read on the frame items[3] comes to rest. The landing of items[4] must not add a second
        // request.
        Assert.Equal(1, f.PreEndRequests);
        Land();
        Assert.True(items[4].IsSlotted);
        Assert.Equal(1, f.PreEndRequests);
    }

    [Fact]
    public void A_new_tray_reroutes_its_type_at_once_and_the_rest_a_frame_later()
    {
        // slots: [BLUE, RED, BLUE, -, -]; a BLUE tray of two places becomes active
        var f = new CollectionFixture();
        var blue1 = f.AddItem(CollectableType.BLUE, new Vector3(-1, 0, 0));
        var red = f.AddItem(CollectableType.RED, new Vector3(0, 0, 0));
        var blue2 = f.AddItem(CollectableType.BLUE, new Vector3(1, 0, 0));
        f.LayOut();
        f.Tap(blue1); f.Tap(red); f.Tap(blue2);
        Land();
        Assert.Same(red, f.Slots[1].SlottedCollectable);

        var tray = f.AddTray(CollectableType.BLUE, 2, new Vector3(0, 0, 5));
        tray.Init(null);
        // Both blues move over inside Init, in row order, and fill the tray's two places.
        Assert.Equal(new[] { blue1, blue2 }, tray.CollectablesInTray);
        Assert.Null(f.Slots[0].SlottedCollectable);
        Assert.Same(red, f.Slots[1].SlottedCollectable); // kept until its own re-route

        // Red leaves slot 1 on the next frame and, with slot 0 now the first free one, is listed
        // there no later than two frames on: its index goes from 1 to 0.
        Step(1);
        Assert.Null(f.Slots[1].SlottedCollectable);
        Step(2);
        Assert.Same(red, f.Slots[0].SlottedCollectable);
        Land();
        Assert.True(blue1.IsCollected && blue2.IsCollected);
        Assert.True(blue1.IsSlotted, "a slotted drink routed into a tray keeps its slot flag");
        Assert.Equal(0, red.SlotIndex);
        Assert.Equal(f.Slots[0].transform.position + f.Slots[0].posDeltaForCollectable, red.transform.position);
    }

    [Fact]
    public void A_tray_activated_at_the_end_of_its_slide_in_takes_the_slotted_drink()
    {
        // The levels handler registers a composite from the completion of its slide-in.
        var f = new CollectionFixture();
        var red = f.AddItem(CollectableType.RED, Vector3.Zero);
        f.LayOut();
        f.Tap(red);
        Land();
        Assert.Same(red, f.Slots[0].SlottedCollectable);

        var tray = f.AddTray(CollectableType.RED, 3, new Vector3(16, 0, 5));
        // Init runs from the completion callback because a sliding tray is passed over: the slide
        // has to be finished by the time the row is routed again, or the tray would not take red.
        tray.Reposition(new Vector3(0, 0, 5), tray.transform.rotation, () => tray.Init(null));
        StepSeconds(tray.trayRepositionDuration + 0.1f);
        Assert.False(tray.IsSliding);
        Assert.Contains(tray, f.Manager.ActiveTrays);
        Assert.Same(red, Assert.Single(tray.CollectablesInTray));
        Assert.Null(f.Slots[0].SlottedCollectable);
        Land();
        Assert.True(red.IsCollected);
        Assert.Equal(tray.destinationTransforms[0].position + tray.posDeltaForCollectable, red.transform.position);
    }

    [Fact]
    public void Reservation_at_send_time_keeps_capacity()
    {
        var f = new CollectionFixture();
        var items = new Item[5];
        for (int i = 0; i < 5; i++) items[i] = f.AddItem(CollectableType.BLUE, new Vector3(i, 0, 0));
        var tray = f.AddTray(CollectableType.BLUE, 4, new Vector3(0, 0, 5));
        var other = f.AddTray(CollectableType.GREEN, 1, new Vector3(5, 0, 5));
        other.SetAsSecondaryTray(tray, true);
        f.LayOut();
        tray.Init(null);

        for (int i = 0; i < 3; i++) f.Tap(items[i]);
        // Three of the four places are held by drinks in the air, so one more fits. Were places
        // counted only on landing, the fifth drink would be sent to a tray with no room for it.
        Assert.True(tray.IsTrayAvailable(CollectableType.BLUE));
        f.Tap(items[3]);
        Assert.False(tray.IsTrayAvailable(CollectableType.BLUE), "the fourth place is taken while the drink is in the air");
        f.Tap(items[4]);
        Assert.Same(items[4], f.Slots[0].SlottedCollectable);
        Land();
        // The secondary is still empty: the composite stays.
        Assert.False(tray.IsSliding);
        Assert.Equal(4, tray.Count);
    }
}
