using System.Collections;
using Tavrel.Brimlet;
using Tavrel.Core.Analytics;
using Tavrel.Engine;
using Tavrel.Engine.Sdk;

namespace Tavrel.Core;

/// <summary>
/// Drives the ad mediation SDK: a bottom banner from the second level on, and one interstitial and one
/// rewarded video kept loaded at all times (reloaded after every close or display failure, failed loads
/// retried with a growing delay). Shows and failures go to analytics, paid impressions to attribution,
/// and the attribution SDK is started once the ad SDK is ready.
/// </summary>
public class AdManager : Singleton<AdManager>
{
    private const double RETRY_BASE = 1.75;
    private const int RETRY_MAX_EXPONENT = 6;

    [SerializeField] internal bool bannerEnabled;
    [SerializeField] internal bool interstitialEnabled;
    [SerializeField] internal bool rewardedVideoEnabled;
    /// <summary>The banner may be shown.</summary>
    public bool IsShowBanner = true;
    public AttributionManager AttributionManager;
    private int interstitialRetryAttempt;
    private int rewardedRetryAttempt;
    private Action m_interStitialAdCloseAction;
#pragma warning disable CS0169 // kept for a reward callback that nothing registers
    private Action<bool> m_rewardedAction;
#pragma warning restore CS0169

    // How often the desktop stand-in finds and shows ads; the scene sets these, and by default every
    // load fills and nothing fails. A real SDK ignores them.
    [SerializeField] internal float standInFillRate = 1f;
    [SerializeField] internal float standInLoadFailureRate;
    [SerializeField] internal float standInDisplayFailureRate;

    internal int InterstitialRetryAttempt => interstitialRetryAttempt;
    internal int RewardedRetryAttempt => rewardedRetryAttempt;

    protected override void Awake()
    {
        ApplyStandInRates();
        var ads = Sdks.Ads;
        ads.OnSdkInitialized.AddListener(OnSdkInitialized);
        ads.SetDoNotSell(false);
        ads.SetVerboseLogging(false);
        ads.NetworkSettings.SetMixedAudience(true);
        ads.NetworkSettings.SetDataProcessingOptions(new List<string>());
        ads.InitializeSdk();
    }

    private void ApplyStandInRates()
    {
        if (Sdks.Ads is not LocalAdMediation local) return;
        local.FillRate = standInFillRate;
        local.LoadFailureRate = standInLoadFailureRate;
        local.DisplayFailureRate = standInDisplayFailureRate;
    }

    private void OnSdkInitialized(AdSdkConfiguration configuration)
    {
        Log.Info("AdManager: ad SDK initialised");
        Sdks.Analytics.SubscribeToAdImpressions();
        if (interstitialEnabled) InitializeInterstitialAds();
        if (rewardedVideoEnabled) InitializeRewardedAds();
        if (bannerEnabled) InitializeBannerAds();

        if (!AttributionManager) AttributionManager = FindFirstObjectByType<AttributionManager>();
        // Ads work without attribution; a scene that lacks it only loses install matching.
        if (AttributionManager) AttributionManager.InitSDK();
        else Log.Warning("AdManager: no attribution manager in the scene; attribution not started");
    }

    /// <summary>1.75^min(6, n) seconds after the n-th failure in a row.</summary>
    internal static float RetryDelaySeconds(int attempt) => (float)Math.Pow(RETRY_BASE, Math.Min(RETRY_MAX_EXPONENT, attempt));

    private IEnumerator RetryLoad(float seconds, bool rewarded)
    {
        yield return new WaitForSeconds(seconds);
        if (rewarded) LoadRewardedAd(); else LoadInterstitial();
    }

    // ---- interstitial ---------------------------------------------------------------------

    private void InitializeInterstitialAds()
    {
        var events = Sdks.Ads.Interstitial;
        events.OnAdLoaded.AddListener(OnInterstitialLoadedEvent);
        events.OnAdLoadFailed.AddListener(OnInterstitialFailedEvent);
        events.OnAdDisplayFailed.AddListener(InterstitialFailedToDisplayEvent);
        events.OnAdRevenuePaid.AddListener(OnInterstitialRevenuePaidEvent);
        LoadInterstitial();
    }

    /// <summary>Shows an interstitial; <paramref name="callback"/> runs when it closes or fails to display.</summary>
    public void ShowInterstitial(Action callback)
    {
        var hidden = Sdks.Ads.Interstitial.OnAdHidden;
        if (!IsInterstitialAdReady())
        {
            Log.Error("Interstatital not loaded");
            hidden.RemoveAllListeners();
            return;
        }
        hidden.RemoveAllListeners();
        hidden.AddListener(OnInterstitialDismissedEvent);
        hidden.AddListener((adUnitId, adInfo) => callback?.Invoke());
        m_interStitialAdCloseAction = callback;
        Sdks.Ads.ShowInterstitial(GameConstants.InterstitialAdUnitId);
    }

    public bool IsInterstitialAdReady() => Sdks.Ads.IsInterstitialReady(GameConstants.InterstitialAdUnitId);

    public void LoadInterstitial() => Sdks.Ads.LoadInterstitial(GameConstants.InterstitialAdUnitId);

    private void OnInterstitialLoadedEvent(string adUnitId, AdInfo adInfo) => interstitialRetryAttempt = 0;

    private void OnInterstitialFailedEvent(string adUnitId, AdErrorInfo errorInfo)
    {
        interstitialRetryAttempt++;
        StartCoroutine(RetryLoad(RetryDelaySeconds(interstitialRetryAttempt), false));
    }

    private void OnInterstitialDismissedEvent(string adUnitId, AdInfo adInfo)
    {
        // The close already reaches the caller through its own listener; forgetting it here keeps a later
        // display failure from running a callback whose ad has come and gone.
        m_interStitialAdCloseAction = null;
        LoadInterstitial();
        AnalyticsCore.AdEvent(AdAction.Show, AdType.Interstitial, adInfo?.NetworkName, GameConstants.AdTypeInterstitialPlacement);
    }

    private void InterstitialFailedToDisplayEvent(string adUnitId, AdErrorInfo errorInfo, AdInfo adInfo)
    {
        if (m_interStitialAdCloseAction != null)
        {
            var callback = m_interStitialAdCloseAction;
            m_interStitialAdCloseAction = null;
            Sdks.Ads.Interstitial.OnAdHidden.RemoveAllListeners();
            callback();
        }
        AnalyticsCore.AdEvent(AdAction.FailedShow, AdType.Interstitial, adInfo?.NetworkName,
            GameConstants.AdTypeInterstitialPlacement, FailureFields(errorInfo));
        LoadInterstitial();
    }

    private void OnInterstitialRevenuePaidEvent(string adUnitId, AdInfo adInfo) => AnalyticsCore.TrackAdRevenue(adInfo);

    // ---- rewarded video -------------------------------------------------------------------

    private void InitializeRewardedAds()
    {
        var events = Sdks.Ads.Rewarded;
        events.OnAdLoaded.AddListener(OnRewardedAdLoadedEvent);
        events.OnAdLoadFailed.AddListener(OnRewardedAdFailedEvent);
        events.OnAdDisplayFailed.AddListener(OnRewardedAdFailedToDisplayEvent);
        events.OnAdHidden.AddListener(OnRewardedAdDismissedEvent);
        events.OnAdRevenuePaid.AddListener(OnRewardedAdRevenuePaidEvent);
        LoadRewardedAd();
    }

    /// <summary>
    /// Shows a rewarded video; <paramref name="rewardedAction"/> runs only if the player earns the reward.
    /// Only the latest caller is subscribed, so an earlier screen's callback can never be paid twice.
    /// </summary>
    public void ShowRewardedAd(Action<string, AdReward, AdInfo> rewardedAction)
    {
        var reward = Sdks.Ads.Rewarded.OnAdReceivedReward;
        if (!IsRewardedAdReady())
        {
            Log.Error("Rewarded Ad not loaded");
            reward.RemoveAllListeners();
            return;
        }
        reward.RemoveAllListeners();
        reward.AddListener(rewardedAction);
        Sdks.Ads.ShowRewardedAd(GameConstants.RewardedAdUnitId);
    }

    public bool IsRewardedAdReady() => Sdks.Ads.IsRewardedAdReady(GameConstants.RewardedAdUnitId);

    private void LoadRewardedAd() => Sdks.Ads.LoadRewardedAd(GameConstants.RewardedAdUnitId);

    // Shaped as a reward callback; nothing subscribes it.
    private void LoadNextRewardedAd(string adUnitId, AdReward reward, AdInfo adInfo) => LoadRewardedAd();

    private void OnRewardedAdLoadedEvent(string adUnitId, AdInfo adInfo) => rewardedRetryAttempt = 0;

    private void OnRewardedAdFailedEvent(string adUnitId, AdErrorInfo errorInfo)
    {
        rewardedRetryAttempt++;
        StartCoroutine(RetryLoad(RetryDelaySeconds(rewardedRetryAttempt), true));
    }

    private void OnRewardedAdFailedToDisplayEvent(string adUnitId, AdErrorInfo errorInfo, AdInfo adInfo)
    {
        AnalyticsCore.AdEvent(AdAction.FailedShow, AdType.RewardedVideo, adInfo?.NetworkName,
            GameConstants.AdTypeRewardedPlacement, FailureFields(errorInfo));
        LoadRewardedAd();
    }

    private void OnRewardedAdDismissedEvent(string adUnitId, AdInfo adInfo)
    {
        LoadRewardedAd();
        AnalyticsCore.AdEvent(AdAction.Show, AdType.RewardedVideo, adInfo?.NetworkName, GameConstants.AdTypeRewardedPlacement);
    }

    private void OnRewardedAdRevenuePaidEvent(string adUnitId, AdInfo adInfo) => AnalyticsCore.TrackAdRevenue(adInfo);

    // ---- banner ---------------------------------------------------------------------------

    private void InitializeBannerAds()
    {
        var events = Sdks.Ads.Banner;
        events.OnAdLoaded.AddListener(OnBannerAdLoadedEvent);
        events.OnAdLoadFailed.AddListener(OnBannerAdFailedEvent);
        events.OnAdRevenuePaid.AddListener(OnBannerAdRevenuePaidEvent);
        Sdks.Ads.CreateBanner(GameConstants.BannerAdUnitId, BannerPosition.BottomCenter);
        Sdks.Ads.SetBannerBackgroundColor(GameConstants.BannerAdUnitId, new Color(0f, 0f, 0f, 1f));
    }

    /// <summary>Shows the banner, except during the first level, which plays without one.</summary>
    public void ShowBanner()
    {
        if (CurrentLevelNumber() > 1 && IsShowBanner) Sdks.Ads.ShowBanner(GameConstants.BannerAdUnitId);
    }

    /// <summary>Hides the banner; with <paramref name="dontDestroy"/> false it is destroyed as well.</summary>
    public void HideBanner(bool dontDestroy)
    {
        Sdks.Ads.HideBanner(GameConstants.BannerAdUnitId);
        if (!dontDestroy) Sdks.Ads.DestroyBanner(GameConstants.BannerAdUnitId);
    }

    // Level number as players see it; 0 while there is no levels handler (the banner stays hidden).
    private static int CurrentLevelNumber()
    {
        var game = GameManager.Instance;
        if (!game || !game.LevelsHandler) return 0;
        return game.LevelsHandler.CurrentLevelCorrected;
    }

    private void OnBannerAdLoadedEvent(string adUnitId, AdInfo adInfo)
    {
        Log.Info("Banner ad loaded " + adInfo?.NetworkName);
        AnalyticsCore.AdEvent(AdAction.Show, AdType.Banner, adInfo?.NetworkName, GameConstants.AdTypeBannerPlacement);
    }

    private void OnBannerAdFailedEvent(string adUnitId, AdErrorInfo errorInfo)
    {
        Log.Error("Banner ad failed to load with error code: " + errorInfo?.Code);
        AnalyticsCore.AdEvent(AdAction.FailedShow, AdType.Banner, GameConstants.AdMediationVendorName,
            GameConstants.AdTypeBannerPlacement, FailureFields(errorInfo));
    }

    private void OnBannerAdRevenuePaidEvent(string adUnitId, AdInfo adInfo) => AnalyticsCore.TrackAdRevenue(adInfo);

    // ---- shared ---------------------------------------------------------------------------

    /// <summary>The two custom fields of every failure: the code by name (its number when it has none) and the message.</summary>
    private static Dictionary<string, object> FailureFields(AdErrorInfo errorInfo) => new Dictionary<string, object>
    {
        ["error_code"] = string.Format("{0}", errorInfo?.Code),
        ["error_message"] = errorInfo?.Message ?? string.Empty,
    };

    protected override void OnDestroy()
    {
        // The SDK outlives this component; its callbacks must not reach a destroyed manager.
        var ads = Sdks.Ads;
        ads.OnSdkInitialized.RemoveListener(OnSdkInitialized);
        ads.Interstitial.OnAdLoaded.RemoveListener(OnInterstitialLoadedEvent);
        ads.Interstitial.OnAdLoadFailed.RemoveListener(OnInterstitialFailedEvent);
        ads.Interstitial.OnAdDisplayFailed.RemoveListener(InterstitialFailedToDisplayEvent);
        ads.Interstitial.OnAdRevenuePaid.RemoveListener(OnInterstitialRevenuePaidEvent);
        ads.Interstitial.OnAdHidden.RemoveListener(OnInterstitialDismissedEvent);
        ads.Rewarded.OnAdLoaded.RemoveListener(OnRewardedAdLoadedEvent);
        ads.Rewarded.OnAdLoadFailed.RemoveListener(OnRewardedAdFailedEvent);
        ads.Rewarded.OnAdDisplayFailed.RemoveListener(OnRewardedAdFailedToDisplayEvent);
        ads.Rewarded.OnAdHidden.RemoveListener(OnRewardedAdDismissedEvent);
        ads.Rewarded.OnAdRevenuePaid.RemoveListener(OnRewardedAdRevenuePaidEvent);
        ads.Banner.OnAdLoaded.RemoveListener(OnBannerAdLoadedEvent);
        ads.Banner.OnAdLoadFailed.RemoveListener(OnBannerAdFailedEvent);
        ads.Banner.OnAdRevenuePaid.RemoveListener(OnBannerAdRevenuePaidEvent);
        base.OnDestroy();
    }
}
