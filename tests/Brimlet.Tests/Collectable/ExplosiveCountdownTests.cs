/*
 * Checks when the clock of an explosive drink starts, stops and runs out. The first test holds a
 * bomb back in one of five ways, proves that its clock rests, then taps one releaser and expects a
 * burst and a single pre-end request. The second halts input halfway through a running clock and
 * expects the remaining time to be kept.
 */
using System.Numerics;
using Tavrel.Brimlet.Collectable;
using Tavrel.Brimlet.Input;
using static Tavrel.Brimlet.Tests.Collectable.CollectionFixture;

namespace Tavrel.Brimlet.Tests.Collectable;

public sealed class ExplosiveCountdownTests : CollectionTestBase
{
    /// <summary>
    /// A 2-second explosive held back in one way; <c>release</c> taps the drink that frees it. Every route that
    /// makes it takeable starts its clock, and it bursts two seconds later.
    /// </summary>
    [Theory]
    [InlineData("revealed")]
    [InlineData("restored from grey")]
    [InlineData("its crate thawed")]
    [InlineData("its crate opened")]
    [InlineData("handed out by a gate")]
    public void An_explosive_starts_counting_whenever_it_becomes_takeable(string route)
    {
        var f = new CollectionFixture();
        var outside = f.AddContainer(new Vector3(0, 0, 5));
        var releaser = f.AddItem(CollectableType.RED, new Vector3(0, 0, 5), outside);
        Item bomb;
        if (route == "handed out by a gate")
        {
            f.AddGate(2, out var gated);
            // The gate hands out its drinks in order, so taking the first is what makes the
            // second, the bomb, takeable.
            releaser = gated[0];
            bomb = gated[1];
        }
        else bomb = f.AddItem(CollectableType.BLUE, Vector3.Zero);
        bomb.isExplosive = true;
        bomb.timeToExplode = 2f;
        switch (route)
        {
            case "revealed": bomb.isSelfHidden = true; releaser.adjacentItems.Add(bomb); break;
            case "restored from grey": bomb.isGrayedOut = true; releaser.adjacentItems.Add(bomb); break;
            case "its crate thawed": f.Container.IsFrozen = true; f.Container.TurnsRequiredToUnfreeze = 1; break;
            case "its crate opened": f.Container.IsBlockedFromTop = true; f.Container.BlockingCollectables.Add(releaser); break;
        }
        Step(1);
        outside.ResetContainer();
        f.LayOut();
        // Longer than the 2 s fuse, so a clock that started too early would already have burst.
        StepSeconds(3f);
        Assert.False(bomb.IsCountingDown);
        Assert.False(bomb.HasBurst);

        Assert.True(f.Tap(releaser));
        Land();
        Assert.True(bomb.CheckIfCanBeProcessed());
        Assert.True(bomb.IsCountingDown);
        // The clock started no later than the end of Land, so a full fuse length from here is
        // enough.
        StepSeconds(2f);
        Assert.True(bomb.HasBurst);
        Assert.Equal(1, f.PreEndRequests);
    }

    [Fact]
    public void The_clock_stands_still_while_a_window_halts_the_board()
    {
        var f = new CollectionFixture();
        var bomb = f.AddItem(CollectableType.BLUE, Vector3.Zero);
        bomb.isExplosive = true;
        bomb.timeToExplode = 2f;
        f.LayOut();
        StepSeconds(1f);

        InputHandler.HaltInput = true; // the settings window, a tutorial picture
        StepSeconds(5f);
        Assert.False(bomb.HasBurst);
        Assert.Equal(0, f.PreEndRequests);

        InputHandler.HaltInput = false;
        // 1 s before the halt and 0.8 s after it make 1.8 s, just short of the fuse; the next 0.3
        // s bring it to 2.1 s.
        StepSeconds(0.8f);
        Assert.False(bomb.HasBurst);
        StepSeconds(0.3f);
        Assert.True(bomb.HasBurst);
    }
}
