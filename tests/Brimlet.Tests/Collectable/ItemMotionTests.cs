/*
 * Covers what happens when a drink's movement is interrupted, repeated or redirected, and how
 * often its callbacks and events then fire. The first tests call the jump and slide methods
 * directly and count callbacks in local counters; the later ones go through taps, slots, trays and
 * the manager. Step, StepSeconds and Land move time on, so an assert placed right after a call
 * checks what that call did at once. The last two tests follow explosive clocks through a tap, a
 * burst, a revive and the landing of a blocker.
 */
using System.Numerics;
using Tavrel.Brimlet.Collectable;
using Tavrel.Brimlet.Economy;
using Tavrel.Brimlet.Events;
using Tavrel.Engine;
using Tavrel.Engine.Tweening;
using static Tavrel.Brimlet.Tests.Collectable.CollectionFixture;

namespace Tavrel.Brimlet.Tests.Collectable;

public sealed class ItemMotionTests : CollectionTestBase
{
    [Fact]
    public void A_second_jump_reports_the_first_arrival_and_starts_without_the_initial_delay()
    {
        var f = new CollectionFixture();
        var item = f.AddItem(CollectableType.RED, Vector3.Zero);
        f.LayOut();
        int first = 0, second = 0;
        item.JumpTweenToPosition(new Vector3(5, 0, 0), Quaternion.Identity, () => first++, false);
        Step(7); // squashed, about to leave the ground
        Assert.NotEqual(item.defaultScale, item.transform.localScale);

        item.JumpTweenToPosition(new Vector3(-5, 0, 0), Quaternion.Identity, () => second++, false);
        // No frame has passed since the second call, so the first callback ran inside it, and the
        // squashed scale was reset there too.
        Assert.Equal(1, first);
        Assert.Equal(item.defaultScale, item.transform.localScale);
        // without the 0.1 s delay the jump is over after 0.05 + 0.3 s
        StepSeconds(0.37f);
        // 0.37 s covers the 0.35 s jump. With the initial delay it would take 0.45 s and this
        // count would still be 0.
        Assert.Equal(1, second);
        Assert.Equal(1, first);
        Assert.Equal(new Vector3(-5, 0, 0), item.transform.position);
    }

    [Fact]
    public void Jumps_in_place_complete_at_once_unless_forced()
    {
        var f = new CollectionFixture();
        var item = f.AddItem(CollectableType.RED, new Vector3(1, 0, 0));
        f.LayOut();
        int done = 0;
        // The target is only 0.0005 away, which counts as already there: the callback runs inside
        // the call and no jump begins.
        item.JumpTweenToPosition(new Vector3(1, 0, 0.0005f), Quaternion.Identity, () => done++, false);
        Assert.Equal(1, done);
        Assert.False(item.IsJumping);

        // Makes the way home zero long, the case in which an ordinary jump would be skipped.
        item.DefaultPosition = item.transform.position;
        item.Undo(null);
        Assert.True(item.IsJumping, "undo always jumps");
    }

    [Fact]
    public void A_slide_asked_during_a_jump_becomes_a_jump_and_drops_its_callback()
    {
        var f = new CollectionFixture();
        var item = f.AddItem(CollectableType.RED, Vector3.Zero);
        f.LayOut();
        int jumped = 0, slid = 0;
        item.JumpTweenToPosition(new Vector3(5, 0, 0), Quaternion.Identity, () => jumped++, false);
        Step(2);
        item.SlideToPosition(new Vector3(0, 0, 5), Quaternion.Identity, 0.2f, () => slid++, Ease.Linear, 0f);
        // The interrupted jump reports its arrival inside the slide call, before any frame passes,
        // so a caller waiting for it is not left hanging.
        Assert.Equal(1, jumped);
        Land();
        Assert.Equal(0, slid);
        Assert.Equal(new Vector3(0, 0, 5), item.transform.position);
    }

    [Fact]
    public void Rerouting_a_slotted_drink_keeps_one_slotted_and_one_processed_event()
    {
        var f = new CollectionFixture();
        var red = f.AddItem(CollectableType.RED, Vector3.Zero);
        var reward = new EconomyRewards(3f, 1f, 0);
        red.EconomyRewardedOnCollection = reward;
        f.LayOut();
        int slotted = 0, processed = 0, collected = 0;
        GameEvents.OnCollectableSlotted += _ => slotted++;
        GameEvents.OnCollectableProcessed += _ => processed++;
        GameEvents.OnCollectableCollected += _ => collected++;

        f.Tap(red); Land();
        // Slot returns whether the index changed. Both calls come after the drink has landed in
        // the row, and neither may raise the slotted event again.
        Assert.True(red.Slot(3), "a move to another slot index counts");
        Assert.False(red.Slot(3), "the same index does not");
        Assert.Equal(1, slotted);

        // Read after the drink was slotted and before the tray takes it, so the difference below
        // is exactly the 3 coins paid on collection.
        float coinsBefore = EconomyManager.Instance.EconomyRewarded.Coins;
        var tray = f.AddTray(CollectableType.RED, 2, new Vector3(0, 0, 5));
        tray.Init(null);
        Land();
        Assert.True(red.IsCollected);
        Assert.True(red.IsSlotted);
        Assert.Equal(1, collected);
        // Moving on from the slot to the tray collects the drink, but it was already processed by
        // the tap and must not be reported twice.
        Assert.Equal(1, processed);
        Assert.Equal(coinsBefore + 3f, EconomyManager.Instance.EconomyRewarded.Coins);
    }

    [Fact]
    public void An_explosive_drink_left_too_long_bursts_and_fails_the_attempt_until_revived()
    {
        var f = new CollectionFixture();
        var bomb = f.AddItem(CollectableType.RED, Vector3.Zero);
        var safe = f.AddItem(CollectableType.BLUE, new Vector3(2, 0, 0));
        bomb.isExplosive = true;
        bomb.timeToExplode = 2f;
        safe.isExplosive = true;
        safe.timeToExplode = 2f;
        bomb.countdownLabel = new GameObject("Countdown").AddComponent<TextLabel3D>();
        f.LayOut();

        Assert.Equal("2", bomb.countdownLabel.text);
        StepSeconds(1.2f);
        // 0.8 s are left and the label reads 1, so the count is rounded up to whole seconds.
        Assert.Equal("1", bomb.countdownLabel.text);
        f.Tap(safe); // taken in time: no burst from this one
        StepSeconds(1f);
        // 1.2 s and 1 s make 2.2 s, past the 2 s fuse of both drinks; only the one still standing
        // on the board bursts.
        Assert.True(bomb.HasBurst);
        Assert.False(safe.HasBurst);
        Assert.Equal(1, f.PreEndRequests);
        Assert.True(f.Manager.IsFailurePending);

        StepSeconds(3f);
        // A burst asks for the end of the attempt once, however long the board then waits.
        Assert.Equal(1, f.PreEndRequests);

        f.Manager.ReviveGame();
        Assert.False(f.Manager.IsFailurePending);
        Land();
        Assert.False(bomb.HasBurst);
        Assert.True(bomb.IsCountingDown);
        // The revive gives back a fresh clock rather than the spent one: rounded up, 2 means that
        // more than a second is left.
        Assert.Equal("2", bomb.countdownLabel.text);
        Assert.True(f.Tap(bomb));
        Assert.True(f.Tap(safe), "the drink sent home by the revive got its full time again");
        StepSeconds(3f);
        Assert.False(bomb.HasBurst || safe.HasBurst);
        Assert.Equal(1, f.PreEndRequests);
    }

    [Fact]
    public void A_blocked_explosive_starts_counting_when_its_blocker_lands()
    {
        var f = new CollectionFixture();
        var bomb = f.AddItem(CollectableType.RED, Vector3.Zero);
        var blocker = f.AddItem(CollectableType.BLUE, new Vector3(2, 0, 0));
        bomb.isExplosive = true;
        bomb.timeToExplode = 1f;
        bomb.isBlockedFromTop = true;
        bomb.blockingCollectables.Add(blocker);
        f.LayOut();
        // Twice the fuse length, so a clock that ran under the blocker would have shown by now.
        StepSeconds(2f);
        Assert.False(bomb.IsCountingDown);
        f.Tap(blocker); Land();
        Assert.True(bomb.IsCountingDown);
    }
}
