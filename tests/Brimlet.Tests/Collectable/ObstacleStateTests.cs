/*
 * Covers the obstacles that keep a drink from being taken (hidden, boxed, greyed, frozen, blocked)
 * and the links and caps that move along with it. Each test sets the flags and look objects on
 * fixture items, calls LayOut, then taps other drinks and checks both the state and the look. The
 * state may change inside the tap while the look follows over some frames, hence the StepSeconds
 * or Land between them. Undo and revive are used to show which releases last once the drink that
 * caused them has gone home.
 */
using System.Numerics;
using Tavrel.Brimlet.Collectable;
using Tavrel.Engine;
using static Tavrel.Brimlet.Tests.Collectable.CollectionFixture;

namespace Tavrel.Brimlet.Tests.Collectable;

public sealed class ObstacleStateTests : CollectionTestBase
{
    /// <summary>
    /// Makes an empty object under the item to stand as its box, frost, lid, grey shape or link.
    /// Assign it before LayOut, as the tests then watch its active flag or its parent.
    /// </summary>
    private static GameObject Child(Item item, string name)
    {
        var go = new GameObject(name);
        go.transform.SetParent(item.transform, false);
        return go;
    }

    [Fact]
    public void A_taken_drink_reveals_unboxes_and_ungrays_its_neighbours()
    {
        var f = new CollectionFixture();
        var opener = f.AddItem(CollectableType.RED, new Vector3(0, 0, 0));
        var a = f.AddItem(CollectableType.BLUE, new Vector3(1, 0, 0));
        var b = f.AddItem(CollectableType.GREEN, new Vector3(2, 0, 0));
        // This neighbour carries two obstacles at once; the single tap on the opener must clear
        // both.
        a.isSelfHidden = true;
        a.isEnclosedInBox = true;
        a.enclosingBox = Child(a, "Box");
        b.isGrayedOut = true;
        b.grayItem = Child(b, "Gray");
        opener.adjacentItems.Add(a);
        opener.adjacentItems.Add(b);
        f.LayOut();

        Assert.False(f.Tap(a), "hidden");
        Assert.False(f.Tap(b), "grayed");
        Assert.True(a.enclosingBox.activeSelf);
        // A boxed drink is drawn at its own enclosed scale and grows back to defaultScale when the
        // box opens.
        Assert.Equal(a.enclosedItemLocalScale, a.VisualObject.transform.localScale);
        Assert.True(b.grayItem.activeSelf);
        // Grey swaps one object for another: the grey shape is on while the drink's model is off,
        // and the release turns both round.
        Assert.False(b.VisualObject.activeSelf);

        Assert.True(f.Tap(opener));
        // Read with no frame in between, so the state is released by the tap itself; the box and
        // the scale need the time stepped below.
        Assert.False(a.GetIsHidden());
        Assert.False(a.GetIsEnclosed());
        Assert.False(b.GetIsGrayed());
        StepSeconds(0.7f);
        Assert.False(a.enclosingBox.activeSelf, "the box opened and went away");
        Assert.Equal(a.defaultScale, a.VisualObject.transform.localScale);
        Assert.False(b.grayItem.activeSelf);
        Assert.True(b.VisualObject.activeSelf);
        Assert.True(f.Tap(a));
        Assert.True(f.Tap(b));
    }

    [Fact]
    public void A_frozen_drink_thaws_on_the_turn_that_completes_its_count()
    {
        var f = new CollectionFixture();
        var frozen = f.AddItem(CollectableType.BLUE, new Vector3(-2, 0, 0));
        frozen.isFrozen = true;
        frozen.turnsRequiredToUnfreeze = 3;
        var others = new Item[3];
        for (int i = 0; i < 3; i++) others[i] = f.AddItem(CollectableType.RED, new Vector3(i, 0, 0));
        f.LayOut();

        for (int i = 0; i < 2; i++) { f.Tap(others[i]); Land(); }
        // Two of three turns are used, so the tap on the frozen drink is still refused. A refused
        // tap must not count as the third turn.
        Assert.Equal(2, frozen.TurnsUsed);
        Assert.False(f.Tap(frozen));
        f.Tap(others[2]);
        Land();
        Assert.False(frozen.CheckIfFrozen());
        // Undo does not take a turn back, and a thawed drink stays thawed.
        f.Manager.UndoLastMove();
        Land();
        Assert.False(frozen.CheckIfFrozen());
        // The undo took back the very turn that thawed this drink, and it can still be taken.
        Assert.True(f.Tap(frozen));
    }

    [Fact]
    public void A_frozen_blocked_drink_counts_turns_only_after_its_last_blocker()
    {
        var f = new CollectionFixture();
        var stuck = f.AddItem(CollectableType.BLUE, new Vector3(-2, 0, 0));
        var blocker = f.AddItem(CollectableType.RED, new Vector3(0, 0, 0));
        var other = f.AddItem(CollectableType.GREEN, new Vector3(1, 0, 0));
        var third = f.AddItem(CollectableType.GREEN, new Vector3(2, 0, 0));
        stuck.isBlockedFromTop = true;
        stuck.blockingCollectables.Add(blocker);
        stuck.isFrozen = true;
        stuck.turnsRequiredToUnfreeze = 2;
        f.LayOut();

        f.Tap(other); Land();
        Assert.True(stuck.CheckIfBlocked());
        // A turn played while the blocker still lies on the drink does not count for the ice.
        Assert.Equal(0, stuck.TurnsUsed);
        f.Tap(blocker); Land();
        Assert.False(stuck.CheckIfBlocked());
        // The turn that removes the last blocker does not count either. Over the three taps the
        // count goes 0, 0, 1, so one of the two required turns is still open at the end.
        Assert.Equal(0, stuck.TurnsUsed);
        Assert.False(f.Tap(stuck), "still frozen");
        f.Tap(third); Land();
        Assert.Equal(1, stuck.TurnsUsed);
        Assert.True(stuck.CheckIfFrozen());
    }

    [Fact]
    public void Frozen_and_blocked_drinks_show_frost_and_a_lid_until_released()
    {
        var f = new CollectionFixture();
        var item = f.AddItem(CollectableType.BLUE, new Vector3(0, 0, 0));
        var blocker = f.AddItem(CollectableType.RED, new Vector3(1, 0, 0));
        item.isFrozen = true;
        item.turnsRequiredToUnfreeze = 1;
        item.isBlockedFromTop = true;
        item.blockingCollectables.Add(blocker);
        item.frozenLook = Child(item, "Frost");
        item.blockedLook = Child(item, "Lid");
        f.LayOut();
        Assert.True(item.frozenLook.activeSelf && item.blockedLook.activeSelf);

        // One turn is enough for the ice, but this one only lifts the lid, so the frost stays on.
        f.Tap(blocker); Land();
        Assert.False(item.blockedLook.activeSelf);
        Assert.True(item.frozenLook.activeSelf);
        f.Manager.UndoLastMove(); Land();
        // The undo brought the blocker home, so it can be tapped again. The item is no longer
        // blocked, and this tap counts as the one turn its ice needs.
        f.Tap(blocker); Land();
        Assert.False(item.frozenLook.activeSelf);
    }

    [Fact]
    public void A_crate_that_opens_takes_the_lid_look_off_a_drink_blocked_on_its_own_too()
    {
        // crate (lid until crateBlocker is taken) holding a drink that names a blocker of its own
        var f = new CollectionFixture();
        var item = f.AddItem(CollectableType.BLUE, new Vector3(0, 0, 0));
        // The blockers stand in a container of their own, so they stay tappable while the crate
        // under test is closed.
        var outside = f.AddContainer(new Vector3(0, 0, 5));
        var crateBlocker = f.AddItem(CollectableType.RED, new Vector3(0, 0, 5), outside);
        var ownBlocker = f.AddItem(CollectableType.RED, new Vector3(1, 0, 5), outside);
        item.isBlockedFromTop = true;
        item.blockingCollectables.Add(ownBlocker);
        item.blockedLook = Child(item, "Lid");
        f.Container.IsBlockedFromTop = true;
        f.Container.BlockingCollectables.Add(crateBlocker);
        Step(1);
        outside.ResetContainer();
        f.LayOut();
        Assert.True(item.blockedLook.activeSelf);

        // The drink's own blocker is never tapped, so only the opening of the crate can have freed
        // it.
        f.Tap(crateBlocker); Land();
        Assert.False(item.CheckIfBlocked(), "the crate's opening frees its drinks");
        Assert.False(item.blockedLook.activeSelf);
        Assert.True(f.Tap(item));
    }

    [Fact]
    public void A_connected_partner_leaves_a_frame_later_whatever_its_state()
    {
        var f = new CollectionFixture();
        var a = f.AddItem(CollectableType.BLUE, new Vector3(0, 0, 0));
        var b = f.AddItem(CollectableType.RED, new Vector3(1, 0, 0));
        b.isGrayedOut = true;
        b.grayItem = Child(b, "Gray");
        b.isFrozen = true;
        b.isSelfHidden = true;
        var link = Child(a, "Link");
        a.connectingObject = link;
        b.connectingObject = Child(b, "Link");
        // Only this side is set by hand; LayOut completes the pair, as the check on
        // b.connectedItem shows.
        a.connectedItem = b;
        f.LayOut();

        Assert.False(b.GetIsHidden(), "a connected drink is always revealed");
        Assert.Same(a, b.connectedItem);
        Assert.True(link.activeSelf);
        Assert.False(b.connectingObject.activeSelf, "one link per pair");

        f.Tap(a);
        // The tapped drink holds its slot as soon as the tap returns, while its partner's slot is
        // still empty and fills within the next two frames.
        Assert.Same(a, f.Slots[0].SlottedCollectable);
        Assert.Null(f.Slots[1].SlottedCollectable);
        Step(2);
        Assert.Same(b, f.Slots[1].SlottedCollectable);
        StepSeconds(0.7f);
        Assert.False(link.activeSelf, "the link flew off");
        // The partner was grey and frozen and was still carried into the row: a pull does not ask
        // whether it could be tapped.
        Assert.True(b.IsSlotted);
    }

    /// <summary>
    /// Taps on a connected pair (a, b) as a quick player makes them: <c>frames</c> frame steps between the
    /// first and the second tap. Whatever the timing, two drinks take two slots, each drink one.
    /// </summary>
    [Theory]
    [InlineData("a", "b", 0)] // both of the pair in one frame
    [InlineData("a", "a", 0)] // one drink twice in one frame
    [InlineData("a", "b", 2)] // b tapped while it is on its way behind a
    [InlineData("a", "a", 2)] // a tapped again while its partner is on its way
    public void A_connected_pair_takes_two_slots_however_fast_it_is_tapped(string first, string second, int frames)
    {
        var f = new CollectionFixture();
        var a = f.AddItem(CollectableType.BLUE, new Vector3(0, 0, 0));
        var b = f.AddItem(CollectableType.GREEN, new Vector3(1, 0, 0));
        a.connectedItem = b;
        f.LayOut();
        var byName = new Dictionary<string, Item> { ["a"] = a, ["b"] = b };

        f.Tap(byName[first]);
        // With zero frames nothing advances, so both taps fall into the same frame.
        Step(frames);
        f.Tap(byName[second]);
        Land();

        var row = f.Slots.Select(s => s.SlottedCollectable).Where(c => c != null).ToList();
        Assert.Equal(2, row.Count);
        Assert.Contains(a, row);
        Assert.Contains(b, row);
        // Both drinks must have come to rest, as one left in processing would still be on its way
        // to a slot.
        Assert.True(a.IsSlotted && b.IsSlotted && !a.IsProcessing && !b.IsProcessing);
        // Each drink is remembered once; a double entry would mean that the second tap had sent
        // one of them again.
        Assert.Equal(2, f.Manager.LastProcessedCollectables.Count);

        // Nor does anything else send a drink of the row a second time.
        f.Slots[4].PutCollectableInSlot(a);
        f.Manager.ProcessCollectable(b);
        // The two direct calls go past the tap. Had the first put a into the fifth slot as well,
        // three slots would be filled here.
        Assert.Equal(2, f.Slots.Count(s => s.SlottedCollectable != null));
    }

    [Fact]
    public void The_cap_flies_off_once_and_comes_back_on_revive()
    {
        var f = new CollectionFixture();
        var item = f.AddItem(CollectableType.RED, new Vector3(0, 0, 0));
        f.LayOut();
        var cap = item.bottleCap;
        // Taken before the tap, because the cap leaves its parent and moves away with it.
        var capHome = cap.transform.position;

        f.Tap(item);
        // The cap is detached inside the tap, before any frame passes, so it does not travel with
        // the drink.
        Assert.NotSame(item.transform, cap.transform.parent);
        Land();
        Assert.False(cap.activeSelf);

        f.Manager.ReviveGame();
        Land();
        Assert.True(cap.activeSelf);
        Assert.Same(item.transform, cap.transform.parent);
        // The revive must restore parent, active flag and exact place, or the cap would sit off
        // the neck on the next try.
        Assert.Equal(capHome, cap.transform.position);
        Assert.True(f.Tap(item));
    }

    [Theory]
    [InlineData("boxed")]
    [InlineData("greyed")]
    public void A_drink_its_partner_pulls_out_of_a_box_or_grey_leaves_it_behind_and_comes_back_from_a_revive_tappable(string held)
    {
        var f = new CollectionFixture();
        var a = f.AddItem(CollectableType.BLUE, new Vector3(0, 0, 0));
        var b = f.AddItem(CollectableType.GREEN, new Vector3(1, 0, 0));
        a.connectedItem = b;
        if (held == "boxed") { b.isEnclosedInBox = true; b.enclosingBox = Child(b, "Box"); }
        else { b.isGrayedOut = true; b.grayItem = Child(b, "Gray"); }
        f.LayOut();
        // The drink cannot be taken by itself, so only the pull of its partner can bring it into
        // the row below.
        Assert.False(f.Tap(b), held);

        Assert.True(f.Tap(a));
        Land();
        Assert.True(b.IsSlotted, "pulled along by its partner");
        // The box is no longer a child of the drink, so it does not follow it to the slot. A grey
        // drink has no box to leave and instead shows its own model again.
        if (held == "boxed") Assert.NotSame(b.transform, b.enclosingBox.transform.parent);
        else Assert.True(b.VisualObject.activeSelf);

        // No neighbour is left to open it: it must not come back closed.
        f.Manager.ReviveGame();
        Land();
        // The same tap was refused before the pull, so this shows that the box or the grey stayed
        // off through the revive.
        Assert.True(f.Tap(b));
    }
}
