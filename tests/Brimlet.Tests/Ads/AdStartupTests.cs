using Tavrel.Core;
using Tavrel.Engine;
using Tavrel.Engine.Sdk;

namespace Tavrel.Brimlet.Tests.Ads;

public class AdStartupTests : AdsTestBase
{
    [Fact]
    public void Creation_sets_privacy_and_starts_the_sdk_and_ready_prepares_formats_then_attribution()
    {
        var ads = StartAds(a => a.interstitialEnabled = a.rewardedVideoEnabled = a.bannerEnabled = true);
        var attribution = ads.GetComponent<AttributionManager>();
        var sdk = LocalAds;

        // These hold before any step, so the privacy flags are in place before the SDK becomes
        // ready.
        Assert.False(sdk.DoNotSell);
        Assert.False(sdk.VerboseLogging);
        Assert.True(sdk.MixedAudience);
        Assert.Empty(sdk.DataProcessingOptions);
        Assert.False(sdk.IsInitialized);
        Assert.False(attribution.IsEnabled); // attribution waits for the ad SDK

        using var log = Log.Capture();
        // 0.05 s is three frames, enough to pass the init delay while the first loads are still
        // under way.
        StepSeconds(sdk.InitDelay + 0.05f);
        Assert.True(sdk.IsInitialized);
        Assert.True(attribution.IsEnabled);
        Assert.True(LocalAttribution.IsStarted);
        Assert.True(((LocalGameAnalytics)Sdks.Analytics).IsSubscribedToAdImpressions);
        Assert.True(sdk.BannerStrip.Created);
        Assert.Equal(BannerPosition.BottomCenter, sdk.BannerStrip.Position);
        Assert.Equal(new Color(0, 0, 0, 1), sdk.BannerStrip.BackgroundColor);
        Assert.False(ads.IsInterstitialAdReady()); // still loading

        StepSeconds(sdk.LoadDelay + 0.05f);
        Assert.True(ads.IsInterstitialAdReady());
        Assert.True(ads.IsRewardedAdReady());
        Assert.True(log.Contains(LogLevel.Info, "Banner ad loaded " + sdk.NetworkName));
    }

    [Fact]
    public void Formats_left_off_are_never_loaded()
    {
        var ads = StartAds();
        // Long enough for the SDK to start, which the next check confirms, so the missing ads come
        // from the switches being off.
        StepSeconds(3f);
        Assert.True(LocalAds.IsInitialized);
        Assert.False(ads.IsInterstitialAdReady());
        Assert.False(ads.IsRewardedAdReady());
        Assert.False(LocalAds.BannerStrip.Created);
    }

    [Fact]
    public void Stand_in_rates_come_from_the_scene_values_and_default_to_no_failures()
    {
        StartAds();
        Assert.Equal((1f, 0f, 0f), (LocalAds.FillRate, LocalAds.LoadFailureRate, LocalAds.DisplayFailureRate));

        Scene.Reset();
        Sdks.UseLocalStandIns();
        StartAds(a => { a.standInFillRate = 0.5f; a.standInLoadFailureRate = 0.25f; a.standInDisplayFailureRate = 0.1f; });
        Assert.Equal((0.5f, 0.25f, 0.1f), (LocalAds.FillRate, LocalAds.LoadFailureRate, LocalAds.DisplayFailureRate));
    }

    [Fact]
    public void A_scene_without_an_attribution_manager_still_gets_its_ads()
    {
        // The ads object gets no attribution manager and the scene has none elsewhere, so the
        // lookup finds nothing.
        var ads = StartAds(a => a.rewardedVideoEnabled = true, withAttribution: false);
        using var log = Log.Capture();
        StepSeconds(LocalAds.InitDelay + LocalAds.LoadDelay + 0.1f);

        Assert.True(ads.IsRewardedAdReady());
        Assert.False(LocalAttribution.IsStarted);
        Assert.True(log.Contains(LogLevel.Warning, "no attribution manager"));
        // The absence is worth a warning, but must not log an error or stop the ads from loading.
        Assert.Equal(0, log.Entries.Count(e => e.Level == LogLevel.Error));
    }

    [Fact]
    public void An_attribution_manager_elsewhere_in_the_scene_is_found()
    {
        // Created before the ad manager and on a separate object, so it can only be found by
        // searching the scene.
        var other = new GameObject("Attribution").AddComponent<AttributionManager>();
        StartAds(withAttribution: false);
        StepSeconds(LocalAds.InitDelay + 0.05f);
        Assert.True(other.IsEnabled);
    }
}
