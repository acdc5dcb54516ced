/*
 * Checks how long the ad manager waits before loading again after failed loads, for each
 * full-screen format in turn. The test makes the scripted SDK fail a load, then steps the scene
 * until the load count changes and compares the elapsed time with the expected delay.
 */
using Tavrel.Engine.Sdk;

namespace Tavrel.Brimlet.Tests.Ads;

public class AdRetryTests : AdsTestBase
{
    // 1/64 s is exact in binary, so elapsed time is a plain step count.
    private const float Tick = 1f / 64f;

    /// <summary>
    /// Returns the seconds stepped until another load is requested. It gives up after 2560 steps,
    /// or 40 s, which is beyond the longest delay of about 28.7 s; infinity then fails the range
    /// check.
    /// </summary>
    private static double SecondsUntilNextLoad(ScriptedAdMediation sdk, bool rewarded)
    {
        int before = sdk.Loads(rewarded);
        for (int steps = 1; steps <= 64 * 40; steps++)
        {
            Step(1, Tick);
            if (sdk.Loads(rewarded) != before) return steps / 64.0;
        }
        return double.PositiveInfinity;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Failed_loads_retry_after_growing_delays_capped_at_the_sixth_and_a_success_restarts_them(bool rewarded)
    {
        var sdk = new ScriptedAdMediation();
        Sdks.Ads = sdk;
        StartAds(a => { a.interstitialEnabled = !rewarded; a.rewardedVideoEnabled = rewarded; });
        sdk.BecomeReady();
        Assert.Equal(1, sdk.Loads(rewarded));
        Assert.Equal(0, sdk.Loads(!rewarded)); // the other format is off

        // delay after the n-th failure in a row: 1.75^min(6, n)
        double[] delays = { 1.75, 3.0625, 5.359375, 9.37890625, 16.4130859375, 28.722900390625, 28.722900390625 };
        foreach (var delay in delays)
        {
            sdk.FailLoad(rewarded);
            // The load can only show on a whole step, hence one tick of slack: 9.37890625 s is
            // 600.25 ticks, so step 601 is the first that can pass.
            Assert.InRange(SecondsUntilNextLoad(sdk, rewarded), delay, delay + Tick);
        }

        sdk.FinishLoad(rewarded);
        sdk.FailLoad(rewarded);
        Assert.InRange(SecondsUntilNextLoad(sdk, rewarded), 1.75, 1.75 + Tick);
        sdk.FailLoad(rewarded);
        Assert.InRange(SecondsUntilNextLoad(sdk, rewarded), 3.0625, 3.0625 + Tick);
    }
}
