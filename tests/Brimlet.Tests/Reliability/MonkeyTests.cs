using Tavrel.Brimlet.Reliability;
using Tavrel.Engine;

namespace Tavrel.Brimlet.Tests.Reliability;

public class MonkeyTests : ReliabilityTestBase
{
    [Theory]
    [InlineData(1)]
    [InlineData(20261222)]
    public void Two_thousand_random_events_on_the_real_scene_break_no_rule(int seed)
    {
        Rand.InitState(seed);
        var scene = BuildGame();
        var monkey = new MonkeyRun(scene, seed);
        var fault = monkey.Run(2000);
        Assert.True(fault == null, fault);
        // Every kind of event ran, so the run reached the screens and the board.
        Assert.All(monkey.Kinds, k => Assert.True(k > 0));
    }
}
