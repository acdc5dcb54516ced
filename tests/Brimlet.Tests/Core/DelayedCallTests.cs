/*
 * Checks that a pooled delayed call, stepped by hand at 60 frames a second, fires once with its
 * own argument after its own delay.
 */
using Tavrel.Brimlet.SceneSetup;
using Tavrel.Core;
using Tavrel.Engine;

namespace Tavrel.Brimlet.Tests.Core;

public class DelayedCallTests
{
    private sealed class Box { public readonly List<int> got = new(); }

    private static readonly Action<Box, int> record = static (b, n) => b.got.Add(n);

    public DelayedCallTests() => WorldReset.ForTest(null, null);

    [Fact]
    public void A_reused_routine_waits_its_own_delay_and_calls_once_with_its_own_argument()
    {
        var box = new Box();
        Routines.Start(DelayedCall<Box, int>.For(record, box, 1, 0.1f));
        for (int i = 0; i < 12; i++) Scene.Step(1f / 60f);
        Assert.Equal(new[] { 1 }, box.got);

        // The finished routine is back in the pool; the next request must not inherit its short wait.
        Routines.Start(DelayedCall<Box, int>.For(record, box, 2, 0.5f));
        // Twelve frames are 0.2 s: past the first call's 0.1 s, short of this one's 0.5 s, so an
        // inherited wait would already have added the 2.
        for (int i = 0; i < 12; i++) Scene.Step(1f / 60f);
        Assert.Equal(new[] { 1 }, box.got);
        for (int i = 0; i < 30; i++) Scene.Step(1f / 60f);
        Assert.Equal(new[] { 1, 2 }, box.got);
    }
}
