using Tavrel.Core;
using Tavrel.Engine;
using Tavrel.Engine.Sdk;

namespace Tavrel.Brimlet.Tests.Ads;

public class AdShowTests : AdsTestBase
{
    /// <summary>
    /// The scripted SDK must be in place before StartAds, since the manager starts the SDK as it is
    /// created. BecomeReady then triggers the first loads; finishing or failing them is left to the
    /// test.
    /// </summary>
    private static (AdManager, ScriptedAdMediation) StartScripted()
    {
        var sdk = new ScriptedAdMediation();
        Sdks.Ads = sdk;
        var ads = StartAds(a => a.interstitialEnabled = a.rewardedVideoEnabled = a.bannerEnabled = true);
        sdk.BecomeReady();
        return (ads, sdk);
    }

    [Fact]
    public void Only_the_latest_rewarded_caller_is_paid()
    {
        var (ads, sdk) = StartScripted();
        sdk.RewardedReady = true;
        var paid = new List<string>();

        // Both requests reach the SDK, but the second caller's callback replaces the first one's,
        // so the single reward below pays only the second.
        ads.ShowRewardedAd((_, _, _) => paid.Add("first"));
        ads.ShowRewardedAd((_, _, _) => paid.Add("second"));
        sdk.Rewarded.OnAdReceivedReward.Invoke(GameConstants.RewardedAdUnitId, new AdReward(), ScriptedAdMediation.Info("x"));

        Assert.Equal(new[] { "second" }, paid);
        Assert.Equal(2, sdk.RewardedShows);
    }

    [Fact]
    public void Shows_with_nothing_loaded_log_an_error_and_never_call_back()
    {
        var (ads, sdk) = StartScripted();
        sdk.RewardedReady = true;
        int calls = 0;
        ads.ShowRewardedAd((_, _, _) => calls++);
        // The first show went through and is still waiting for its reward when the ad becomes
        // unavailable. Capture starts after it, so the log holds only what follows.
        sdk.RewardedReady = false;
        using var log = Log.Capture();

        ads.ShowRewardedAd((_, _, _) => calls++);
        ads.ShowInterstitial(() => calls++);
        // a reward arriving late for the earlier show pays nobody: the failed request cleared it
        sdk.Rewarded.OnAdReceivedReward.Invoke(GameConstants.RewardedAdUnitId, new AdReward(), ScriptedAdMediation.Info("x"));
        // A refused interstitial must not leave a listener behind, or this hidden event would run
        // its callback.
        sdk.Interstitial.OnAdHidden.Invoke(GameConstants.InterstitialAdUnitId, ScriptedAdMediation.Info("x"));

        Assert.Equal(0, calls);
        Assert.True(log.Contains(LogLevel.Error, "Rewarded Ad not loaded"));
        Assert.True(log.Contains(LogLevel.Error, "Interstatital not loaded"));
        // Only the first rewarded request got as far as the SDK.
        Assert.Equal((0, 1), (sdk.InterstitialShows, sdk.RewardedShows));
    }

    public static TheoryData<string, AdErrorCode, string, string, string> DisplayFailures => new()
    {
        // format, code, message, expected "error_code", expected "error_message"
        { "Interstitial", AdErrorCode.AdDisplayFailed, "boom", "AdDisplayFailed", "boom" },
        { "RewardedVideo", (AdErrorCode)777, null, "777", "" },
        { "RewardedVideo", AdErrorCode.FullscreenAdNotReady, "", "FullscreenAdNotReady", "" },
    };

    [Theory]
    [MemberData(nameof(DisplayFailures))]
    public void A_display_failure_reports_both_fields_and_reloads_at_once(string format, AdErrorCode code, string message, string expectedCode, string expectedMessage)
    {
        var (_, sdk) = StartScripted();
        bool rewarded = format == "RewardedVideo";
        // Counted after the first loads were requested, so the check below sees only the load
        // caused by the failure.
        int loads = sdk.Loads(rewarded);

        sdk.FailDisplay(rewarded, code, message);
        // No step has run yet, so a reload that waited for a retry delay would fail here.
        Assert.Equal(loads + 1, sdk.Loads(rewarded));
        Step();

        var line = Assert.Single(AdLines());
        // A display failure comes with ad info, so the event names the network that supplied the
        // ad.
        Assert.Equal(("FailedShow", format, ScriptedAdMediation.Network), (line.Action, line.Type, line.Sdk));
        Assert.Equal(rewarded ? "ad_rewarded" : "ad_interstitial", line.Placement);
        Assert.Equal(new Dictionary<string, string> { ["error_code"] = expectedCode, ["error_message"] = expectedMessage }, line.Fields);
    }

    [Fact]
    public void A_banner_that_fails_to_load_names_the_vendor_and_both_fields()
    {
        var (_, sdk) = StartScripted();
        using var log = Log.Capture();
        // A failed load carries no ad info, so the event falls back to the mediation vendor's
        // name. The message is left unset and must still be reported, as an empty string.
        sdk.Banner.OnAdLoadFailed.Invoke(GameConstants.BannerAdUnitId, new AdErrorInfo { Code = AdErrorCode.NoFill });
        Step();

        Assert.True(log.Contains(LogLevel.Error, "Banner ad failed to load with error code: NoFill"));
        var line = Assert.Single(AdLines());
        Assert.Equal(("FailedShow", "Banner", GameConstants.AdMediationVendorName, "ad_banner"), (line.Action, line.Type, line.Sdk, line.Placement));
        Assert.Equal(new Dictionary<string, string> { ["error_code"] = "NoFill", ["error_message"] = "" }, line.Fields);
    }

    [Fact]
    public void An_interstitial_that_fails_to_display_calls_back_exactly_once_and_reloads()
    {
        // 1 = every show fails; the scene's value reaches the stand-in
        var ads = StartAllFormatsLoaded(a => a.standInDisplayFailureRate = 1f);
        // The counter covers both shows, so a callback run twice would push it past the expected
        // totals.
        int calls = 0;

        ads.ShowInterstitial(() => calls++);
        // Nothing is stepped between the show and this check, so the callback has to run inside
        // the call. Whatever waits on the ad is not held up by a failure.
        Assert.Equal(1, calls);
        // A listener left over from the failed show would run the old callback when a later
        // interstitial is hidden.
        Assert.Equal(0, Sdks.Ads.Interstitial.OnAdHidden.ListenerCount);
        StepSeconds(LocalAds.LoadDelay + 0.1f);
        Assert.True(ads.IsInterstitialAdReady()); // reloaded at once

        ads.ShowInterstitial(() => calls++);
        Assert.Equal(2, calls);
        Step();

        // The other formats are on too and may write events of their own, so they are filtered
        // out.
        var lines = AdLines().Where(l => l.Type == "Interstitial").ToList();
        Assert.Equal(2, lines.Count);
        Assert.All(lines, l => Assert.Equal(("FailedShow", "Interstitial", "ad_interstitial"), (l.Action, l.Type, l.Placement)));
        Assert.Equal(new Dictionary<string, string> { ["error_code"] = "AdDisplayFailed", ["error_message"] = "Simulated display failure." }, lines[0].Fields);
    }

    [Fact]
    public void A_closed_interstitial_reloads_reports_its_show_then_calls_back()
    {
        var ads = StartAllFormatsLoaded();
        var order = new List<string>();
        // Added once the first load is in, so it records only the reload that follows the close.
        Sdks.Ads.Interstitial.OnAdLoaded.AddListener((_, _) => order.Add("reloaded"));

        // The callback notes whether an ad is ready at that moment. Not ready means the old ad is
        // used up and its replacement is not in yet.
        ads.ShowInterstitial(() => order.Add($"callback, reloading={!ads.IsInterstitialAdReady()}"));
        Assert.False(LocalAds.Overlay.PressClose()); // an interstitial closes only once watched
        // The extra 0.1 s, six frames, carries the clock past the end of the ad despite rounding
        // to whole frames.
        StepSeconds(LocalAds.InterstitialSeconds + 0.1f);
        Assert.True(LocalAds.Overlay.PressClose());
        StepSeconds(LocalAds.LoadDelay + 0.1f);

        // The callback comes first, so the player does not wait for the next ad to load.
        Assert.Equal(new[] { "callback, reloading=True", "reloaded" }, order);
        Assert.Equal(new AdLine("Show", "Interstitial", LocalAds.NetworkName, "ad_interstitial", null), AdLines().Last());
        Assert.True(ads.IsInterstitialAdReady());
    }

    [Fact]
    public void A_rewarded_revive_is_paid_only_once_the_countdown_has_run_out()
    {
        var ads = StartAllFormatsLoaded();
        var sdk = LocalAds;
        int revived = 0;

        // closed early: no reward, but the close still counts as a show and the next video loads
        ads.ShowRewardedAd((_, _, _) => revived++);
        Assert.True(sdk.Overlay.Visible);
        // One second short of the end; unlike an interstitial, a rewarded video can be closed
        // early.
        StepSeconds(sdk.RewardedSeconds - 1f);
        Assert.True(sdk.Overlay.PressClose());
        StepSeconds(sdk.LoadDelay + 0.1f);
        Assert.Equal(0, revived);
        Assert.True(ads.IsRewardedAdReady());

        // watched to the end: paid once, before the player closes it
        ads.ShowRewardedAd((_, _, _) => revived++);
        // The two steps straddle the end of the countdown, from 0.1 s before it to 0.1 s after,
        // which pins down when the reward is paid.
        StepSeconds(sdk.RewardedSeconds - 0.1f);
        Assert.Equal(0, revived);
        StepSeconds(0.2f);
        Assert.Equal(1, revived);
        Assert.True(sdk.Overlay.PressClose());
        // Two more frames give a second payment on closing the chance to show.
        Step(2);
        Assert.Equal(1, revived);

        var shows = AdLines().Where(l => l.Type == "RewardedVideo").ToList();
        // Two shows against one payment: the event counts videos closed, not rewards given.
        Assert.Equal(2, shows.Count);
        Assert.All(shows, l => Assert.Equal(new AdLine("Show", "RewardedVideo", sdk.NetworkName, "ad_rewarded", null), l));

        // every paid impression reaches attribution: the banner's and the two videos'
        var revenues = LocalAttribution.Revenues;
        // The interstitial was loaded but not shown, so it adds no revenue.
        Assert.Equal(3, revenues.Count);
        var video = revenues[^1];
        Assert.Equal((AttributionAdRevenue.SourceAdMediation, sdk.RevenuePerImpression, "USD"), (video.Source, video.Revenue, video.Currency));
        Assert.Equal((sdk.NetworkName, GameConstants.RewardedAdUnitId), (video.AdRevenueNetwork, video.AdRevenueUnit));
    }
}
