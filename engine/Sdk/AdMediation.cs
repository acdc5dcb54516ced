namespace Tavrel.Engine.Sdk;

/// <summary>Error codes of the ad mediation SDK. Codes without a name are passed on as numbers.</summary>
public enum AdErrorCode
{
    Unspecified = -1,
    NoFill = 204,
    AdLoadFailed = -5001,
    AdDisplayFailed = -4205,
    NetworkError = -1000,
    NetworkTimeout = -1001,
    NoNetwork = -1009,
    FullscreenAdAlreadyShowing = -23,
    FullscreenAdNotReady = -24,
    SdkNotInitialized = -5002,
}

/// <summary>What the SDK tells about one ad.</summary>
public sealed class AdInfo
{
    public string AdUnitIdentifier;
    public string AdFormat;
    public string NetworkName;
    public string Placement;
    /// <summary>Revenue of this impression in US dollars; −1 when unknown.</summary>
    public double Revenue = -1;
}

public sealed class AdErrorInfo
{
    public AdErrorCode Code;
    /// <summary>May be none.</summary>
    public string Message;
}

public sealed class AdReward
{
    public string Label;
    public int Amount;
}

/// <summary>Passed to the ready callback.</summary>
public sealed class AdSdkConfiguration
{
    public bool IsSuccessfullyInitialized;
    public string CountryCode;
}

public enum BannerPosition { TopCenter, BottomCenter }

/// <summary>Callbacks of a full-screen format (interstitial, rewarded video).</summary>
public class FullscreenAdEvents
{
    public readonly SdkEvent<string, AdInfo> OnAdLoaded = new();
    public readonly SdkEvent<string, AdErrorInfo> OnAdLoadFailed = new();
    public readonly SdkEvent<string, AdInfo> OnAdDisplayed = new();
    public readonly SdkEvent<string, AdErrorInfo, AdInfo> OnAdDisplayFailed = new();
    public readonly SdkEvent<string, AdInfo> OnAdClicked = new();
    /// <summary>The ad was closed.</summary>
    public readonly SdkEvent<string, AdInfo> OnAdHidden = new();
    /// <summary>A paid impression, with its revenue in the ad information.</summary>
    public readonly SdkEvent<string, AdInfo> OnAdRevenuePaid = new();
}

public sealed class RewardedAdEvents : FullscreenAdEvents
{
    /// <summary>The player watched to the end and earned the reward.</summary>
    public readonly SdkEvent<string, AdReward, AdInfo> OnAdReceivedReward = new();
}

public sealed class BannerAdEvents
{
    public readonly SdkEvent<string, AdInfo> OnAdLoaded = new();
    public readonly SdkEvent<string, AdErrorInfo> OnAdLoadFailed = new();
    public readonly SdkEvent<string, AdInfo> OnAdClicked = new();
    public readonly SdkEvent<string, AdInfo> OnAdRevenuePaid = new();
}

/// <summary>Privacy settings of one network the mediation SDK delegates to.</summary>
public interface IMediatedNetworkSettings
{
    /// <summary>The app's audience mixes children and adults.</summary>
    void SetMixedAudience(bool mixed);
    /// <summary>Data-processing options for privacy laws; an empty list asks for none.</summary>
    void SetDataProcessingOptions(IList<string> options);
}

/// <summary>The ad mediation SDK. Every callback arrives on the main thread, during a frame step.</summary>
public interface IAdMediation
{
    SdkEvent<AdSdkConfiguration> OnSdkInitialized { get; }
    FullscreenAdEvents Interstitial { get; }
    RewardedAdEvents Rewarded { get; }
    BannerAdEvents Banner { get; }
    IMediatedNetworkSettings NetworkSettings { get; }

    void SetDoNotSell(bool doNotSell);
    void SetVerboseLogging(bool verbose);
    /// <summary>Starts the SDK; <see cref="OnSdkInitialized"/> follows once it is ready.</summary>
    void InitializeSdk(string[] adUnitIds = null);
    bool IsInitialized { get; }

    void LoadInterstitial(string adUnitId);
    bool IsInterstitialReady(string adUnitId);
    void ShowInterstitial(string adUnitId, string placement = null, string customData = null);

    void LoadRewardedAd(string adUnitId);
    bool IsRewardedAdReady(string adUnitId);
    void ShowRewardedAd(string adUnitId, string placement = null, string customData = null);

    void CreateBanner(string adUnitId, BannerPosition position);
    void SetBannerBackgroundColor(string adUnitId, Color color);
    void ShowBanner(string adUnitId);
    void HideBanner(string adUnitId);
    void DestroyBanner(string adUnitId);
}
