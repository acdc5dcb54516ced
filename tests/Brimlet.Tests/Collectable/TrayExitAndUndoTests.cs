/*
 * Checks how a full tray leaves with its drinks, and how undo and revive bring drinks home. Each
 * test adds its drinks and trays to a CollectionFixture, calls LayOut, then Init on the tray, and
 * only then taps. Time moves only through Land and the step helpers, so the checks between them
 * look at chosen moments of an animation. Undo works back from the end of the manager's
 * LastProcessedCollectables, which is why the tests follow that list as well as the positions.
 */
using System.Numerics;
using Tavrel.Brimlet.Collectable;
using Tavrel.Brimlet.Events;
using static Tavrel.Brimlet.Tests.Collectable.CollectionFixture;

namespace Tavrel.Brimlet.Tests.Collectable;

public sealed class TrayExitAndUndoTests : CollectionTestBase
{
    [Fact]
    public void A_full_tray_with_a_lid_closes_over_its_seated_drinks_then_slides_out_to_the_left_with_them()
    {
        // lid 0.1 s | squash 0.15 s | slide 0.5 s; the drinks stay in their places throughout and go at the end
        var f = new CollectionFixture();
        var a = f.AddItem(CollectableType.BLUE, new Vector3(-1, 0, 0));
        var b = f.AddItem(CollectableType.BLUE, new Vector3(1, 0, 0));
        var tray = f.AddTray(CollectableType.BLUE, 2, new Vector3(0, 0, 5), withLid: true);
        f.LayOut();
        tray.Init(null);
        Assert.False(tray.lid.activeSelf);
        int removed = 0;
        GameEvents.OnTrayRemoved += _ => removed++;

        f.Tap(a); f.Tap(b);
        Land();
        Assert.True(tray.IsSliding);
        Assert.True(tray.lid.activeSelf);
        Assert.False(tray.IsTrayAvailable(CollectableType.BLUE));
        var seat = b.transform.position;
        // Counted from the landing, 0.2 s falls in the squash (0.1 to 0.25 s), 0.2 + 0.35 = 0.55 s
        // falls in the slide (0.25 to 0.75 s), and a further 0.45 s gives 1.0 s, after the end. A
        // change to a stage's length has to keep these three moments inside their stages.
        StepSeconds(0.2f);
        Assert.Equal(tray.localClosePositionForLid, tray.lid.transform.localPosition);
        Assert.True(b != null && Vector3.Distance(seat, b.transform.position) < 0.01f, "seated while the lid lands");
        StepSeconds(0.35f);
        Assert.True(b != null && b.transform.position.X < seat.X - 0.1f, "riding out in its place");
        StepSeconds(0.45f);
        // The variables are never reassigned: they compare equal to null because the engine
        // objects behind them have been destroyed.
        Assert.True(a == null && b == null, "gone with the tray");
        Assert.Empty(tray.CollectablesInTray);
        Assert.Equal(new Vector3(-6, 0, 5), tray.transform.position);
        // The end of the slide does not raise the event by itself; it comes with UnInit below.
        Assert.Equal(0, removed);
        // The levels handler then takes the tray out of play; undo reaches no further back.
        Assert.Equal(2, f.Manager.LastProcessedCollectables.Count);
        // The history still holds two entries for drinks that are already destroyed. UnInit has to
        // drop them along with the tray, or the undo below would reach for them.
        tray.UnInit();
        Assert.Equal(1, removed);
        Assert.Empty(f.Manager.ActiveTrays);
        Assert.Empty(f.Manager.LastProcessedCollectables);
        f.Manager.UndoLastMove();
    }

    [Fact]
    public void A_full_tray_without_a_lid_carries_its_drinks_and_destroys_them_at_the_end()
    {
        var f = new CollectionFixture();
        var a = f.AddItem(CollectableType.BLUE, new Vector3(0, 0, 0));
        var tray = f.AddTray(CollectableType.BLUE, 1, new Vector3(0, 0, 5));
        f.LayOut();
        tray.Init(null);
        f.Tap(a);
        Land();
        // With no lid stage, 0.25 s is past the 0.15 s squash and about 0.1 s into the slide.
        // Another 0.4 s makes 0.65 s, the sum of squash and slide, when the drink is destroyed.
        StepSeconds(0.25f);
        Assert.True(a != null);
        Assert.True(a.transform.position.X < -0.1f, "riding along");
        StepSeconds(0.4f);
        Assert.True(a == null);
        Assert.Equal(new Vector3(-3, 0, 5), tray.transform.position);
    }

    [Fact]
    public void Undo_takes_back_the_last_landed_drink_from_a_slot_or_a_tray()
    {
        var f = new CollectionFixture();
        var inTray = f.AddItem(CollectableType.BLUE, new Vector3(-1, 0, 0));
        var inSlot = f.AddItem(CollectableType.RED, new Vector3(1, 0, 0));
        // Three places for one blue drink keep the tray from filling and leaving, so there is
        // still something to undo out of it.
        var tray = f.AddTray(CollectableType.BLUE, 3, new Vector3(0, 0, 5));
        f.LayOut();
        tray.Init(null);
        var trayHome = inTray.transform.position;
        var slotHome = inSlot.transform.position;

        f.Tap(inTray); Land();
        f.Tap(inSlot); Land();

        f.Manager.UndoLastMove();
        // The slot is free as soon as undo is called, while the drink still has its flight home
        // ahead.
        Assert.True(f.Slots[0].IsSlotAvailable());
        Land();
        Assert.Equal(slotHome, inSlot.transform.position);
        Assert.False(inSlot.IsSlotted);
        Assert.True(f.Tap(inSlot));
        Land();

        // history now: [inTray, inSlot]; undo twice to reach the tray
        f.Manager.UndoLastMove(); Land();
        f.Manager.UndoLastMove(); Land();
        Assert.Empty(tray.CollectablesInTray);
        Assert.Equal(trayHome, inTray.transform.position);
        Assert.False(inTray.IsCollected);
        Assert.True(inTray.CheckIfCanBeProcessed());
        Assert.Empty(f.Manager.LastProcessedCollectables);
        f.Manager.UndoLastMove();
    }

    [Fact]
    public void Revive_sends_slotted_drinks_home_last_slot_first_and_keeps_trays()
    {
        var f = new CollectionFixture();
        var items = new Item[3];
        for (int i = 0; i < 3; i++) items[i] = f.AddItem(CollectableType.RED, new Vector3(i, 0, 0));
        var blue = f.AddItem(CollectableType.BLUE, new Vector3(-2, 0, 0));
        var tray = f.AddTray(CollectableType.BLUE, 3, new Vector3(0, 0, 5));
        f.LayOut();
        tray.Init(null);
        // Landing each drink before the next tap fixes which slot and which history entry it gets.
        foreach (var it in items) { f.Tap(it); Land(); }
        f.Tap(blue); Land();
        int historyBefore = f.Manager.LastProcessedCollectables.Count;

        f.Manager.ReviveGame();
        Assert.True(f.Slots.All(s => s.IsSlotAvailable()));
        Step(1);
        // One frame after the call all three are in the air together; none waits for another to
        // land.
        Assert.True(items[2].IsJumping && items[1].IsJumping && items[0].IsJumping);
        Land();
        for (int i = 0; i < 3; i++)
        {
            Assert.Equal(new Vector3(i, 0, 0), items[i].transform.position);
            Assert.True(items[i].CheckIfCanBeProcessed());
        }
        Assert.Equal(new[] { blue }, tray.CollectablesInTray);
        // Revive takes no entries out of the history, so those of the drinks it sent home remain
        // and a later undo has to pass over them.
        Assert.Equal(historyBefore, f.Manager.LastProcessedCollectables.Count);
    }
}
