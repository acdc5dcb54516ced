namespace Tavrel.Engine.Sdk;

public enum ProgressionStatus { Undefined, Start, Complete, Fail }
public enum ResourceFlowType { Undefined, Source, Sink }
public enum ErrorSeverity { Undefined, Debug, Info, Warning, Error, Critical }
public enum AdAction { Undefined, Clicked, Show, FailedShow, RewardReceived, Request, Loaded }
public enum AdType { Undefined, Video, RewardedVideo, Playable, Interstitial, OfferWall, Banner }

/// <summary>Answers of the platform's tracking-authorisation request (asked on iOS only).</summary>
public interface ITrackingAuthorizationListener
{
    void OnTrackingNotDetermined();
    void OnTrackingRestricted();
    void OnTrackingDenied();
    void OnTrackingAuthorized();
}

/// <summary>The game analytics SDK. Events sent before initialisation was requested are dropped.</summary>
public interface IGameAnalytics
{
    void Initialize();
    /// <summary>Asks the user for tracking authorisation; the answer reaches <paramref name="listener"/>. iOS only.</summary>
    void RequestTrackingAuthorization(ITrackingAuthorizationListener listener);
    /// <summary>Set once <see cref="Initialize"/> was called; events are accepted from then on.</summary>
    bool IsInitializationRequested { get; }
    /// <summary>Listens to the ad mediation SDK's impression-level revenue reports.</summary>
    void SubscribeToAdImpressions();

    void DesignEvent(string eventName);
    void DesignEvent(string eventName, float value);
    void ProgressionEvent(ProgressionStatus status, string progression01);
    void ProgressionEvent(ProgressionStatus status, string progression01, int score);
    void BusinessEvent(string currency, int amount, string itemType, string itemId, string cartType);
    void ResourceEvent(ResourceFlowType flowType, string currency, float amount, string itemType, string itemId);
    void ErrorEvent(ErrorSeverity severity, string message);
    void AdEvent(AdAction action, AdType type, string adSdkName, string adPlacement);
    /// <summary>An ad event with custom fields; <paramref name="mergeFields"/> would merge them with global ones (the stand-in has none).</summary>
    void AdEvent(AdAction action, AdType type, string adSdkName, string adPlacement, IDictionary<string, object> customFields, bool mergeFields);
}
