/*
 * Stands in for the ad SDK in tests that need to decide the moment and the result of each step.
 * Calls from the game to load or show a full-screen ad only raise a counter, and no event follows
 * by itself. The test then plays the SDK's part by calling BecomeReady, FailLoad, FinishLoad or
 * FailDisplay, which raise the events the game listens to. A bool selects rewarded or
 * interstitial, so one test body can cover both formats.
 */
using Tavrel.Engine;
using Tavrel.Engine.Sdk;

namespace Tavrel.Brimlet.Tests.Ads;

/// <summary>
/// An ad SDK whose every answer the test gives by hand: it becomes ready, loads, fails and rewards only when
/// told, and counts what the game asked of it.
/// </summary>
internal sealed class ScriptedAdMediation : IAdMediation, IMediatedNetworkSettings
{
    public const string Network = "Scripted Network";

    public SdkEvent<AdSdkConfiguration> OnSdkInitialized { get; } = new();
    public FullscreenAdEvents Interstitial { get; } = new();
    public RewardedAdEvents Rewarded { get; } = new();
    public BannerAdEvents Banner { get; } = new();
    public IMediatedNetworkSettings NetworkSettings => this;
    /// <summary>
    /// Turns true in BecomeReady; InitializeSdk leaves it alone, so a test can hold the game in the
    /// waiting state as long as it likes.
    /// </summary>
    public bool IsInitialized { get; private set; }

    /// <summary>
    /// The ready flags are independent of the events: FinishLoad does not set them and a show does
    /// not clear them. A test that wants an ad to be available sets the flag itself.
    /// </summary>
    public bool InterstitialReady { get; set; }
    public bool RewardedReady;
    /// <summary>
    /// These count requests, not successes: a show is counted even while the matching ready flag is
    /// false.
    /// </summary>
    public int InterstitialLoads, RewardedLoads, InterstitialShows, RewardedShows;

    public void SetMixedAudience(bool mixed) { }
    public void SetDataProcessingOptions(IList<string> options) { }
    public void SetDoNotSell(bool doNotSell) { }
    public void SetVerboseLogging(bool verbose) { }
    public void InitializeSdk(string[] adUnitIds = null) { }

    public void LoadInterstitial(string adUnitId) => InterstitialLoads++;
    public bool IsInterstitialReady(string adUnitId) => InterstitialReady;
    public void ShowInterstitial(string adUnitId, string placement = null, string customData = null) => InterstitialShows++;
    public void LoadRewardedAd(string adUnitId) => RewardedLoads++;
    public bool IsRewardedAdReady(string adUnitId) => RewardedReady;
    public void ShowRewardedAd(string adUnitId, string placement = null, string customData = null) => RewardedShows++;

    /// <summary>
    /// Banner calls are accepted and leave no trace, so this class cannot tell a test whether a
    /// banner was shown.
    /// </summary>
    public void CreateBanner(string adUnitId, BannerPosition position) { }
    public void SetBannerBackgroundColor(string adUnitId, Color color) { }
    public void ShowBanner(string adUnitId) { }
    public void HideBanner(string adUnitId) { }
    public void DestroyBanner(string adUnitId) { }

    // ---- the test's answers -------------------------------------------------------------------

    public static AdInfo Info(string adUnitId) => new AdInfo { AdUnitIdentifier = adUnitId, NetworkName = Network, Revenue = 0.01 };

    public void BecomeReady()
    {
        // Set before the event is raised, so a handler that reads IsInitialized already sees true.
        IsInitialized = true;
        OnSdkInitialized.Invoke(new AdSdkConfiguration { IsSuccessfullyInitialized = true });
    }

    public FullscreenAdEvents Events(bool rewarded) => rewarded ? Rewarded : Interstitial;
    public int Loads(bool rewarded) => rewarded ? RewardedLoads : InterstitialLoads;
    private static string Unit(bool rewarded) => rewarded ? GameConstants.RewardedAdUnitId : GameConstants.InterstitialAdUnitId;

    public void FailLoad(bool rewarded) =>
        Events(rewarded).OnAdLoadFailed.Invoke(Unit(rewarded), new AdErrorInfo { Code = AdErrorCode.NoFill });

    public void FinishLoad(bool rewarded) => Events(rewarded).OnAdLoaded.Invoke(Unit(rewarded), Info(Unit(rewarded)));

    /// <summary>
    /// Unlike a failed load, a failed display also carries the AdInfo of the ad that had been
    /// loaded; the code and message are the test's choice.
    /// </summary>
    public void FailDisplay(bool rewarded, AdErrorCode code, string message) =>
        Events(rewarded).OnAdDisplayFailed.Invoke(Unit(rewarded), new AdErrorInfo { Code = code, Message = message }, Info(Unit(rewarded)));
}
