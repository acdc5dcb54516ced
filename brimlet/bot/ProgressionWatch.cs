using Tavrel.Engine.Sdk;

namespace Tavrel.Brimlet.Bot;

/// <summary>
/// Sits between the game and its analytics SDK and keeps the progression events the game delivers, so the bot
/// reports a stage as the game itself recorded it (a completion, a failure) rather than guessing from the board.
/// Every call goes on to the SDK unchanged.
/// </summary>
public sealed class ProgressionWatch : IGameAnalytics
{
    public readonly record struct Record(ProgressionStatus Status, string Stage);

    private readonly IGameAnalytics sdk;
    private readonly List<Record> records = new List<Record>(64);

    public ProgressionWatch(IGameAnalytics sdk) => this.sdk = sdk;

    /// <summary>The SDK the calls go on to.</summary>
    public IGameAnalytics Sdk => sdk;

    /// <summary>Progression events in the order the game delivered them.</summary>
    public IReadOnlyList<Record> Records => records;

    /// <summary>True when a completion of <paramref name="stage"/> was delivered at or after index <paramref name="from"/>.</summary>
    public bool Completed(string stage, int from)
    {
        for (int i = from; i < records.Count; i++)
            if (records[i].Status == ProgressionStatus.Complete && records[i].Stage == stage) return true;
        return false;
    }

    public void Initialize() => sdk.Initialize();
    public void RequestTrackingAuthorization(ITrackingAuthorizationListener listener) => sdk.RequestTrackingAuthorization(listener);
    public bool IsInitializationRequested => sdk.IsInitializationRequested;
    public void SubscribeToAdImpressions() => sdk.SubscribeToAdImpressions();
    public void DesignEvent(string eventName) => sdk.DesignEvent(eventName);
    public void DesignEvent(string eventName, float value) => sdk.DesignEvent(eventName, value);

    public void ProgressionEvent(ProgressionStatus status, string progression01)
    {
        records.Add(new Record(status, progression01));
        sdk.ProgressionEvent(status, progression01);
    }

    public void ProgressionEvent(ProgressionStatus status, string progression01, int score)
    {
        records.Add(new Record(status, progression01));
        sdk.ProgressionEvent(status, progression01, score);
    }

    public void BusinessEvent(string currency, int amount, string itemType, string itemId, string cartType) =>
        sdk.BusinessEvent(currency, amount, itemType, itemId, cartType);
    public void ResourceEvent(ResourceFlowType flowType, string currency, float amount, string itemType, string itemId) =>
        sdk.ResourceEvent(flowType, currency, amount, itemType, itemId);
    public void ErrorEvent(ErrorSeverity severity, string message) => sdk.ErrorEvent(severity, message);
    public void AdEvent(AdAction action, AdType type, string adSdkName, string adPlacement) => sdk.AdEvent(action, type, adSdkName, adPlacement);
    public void AdEvent(AdAction action, AdType type, string adSdkName, string adPlacement, IDictionary<string, object> customFields, bool mergeFields) =>
        sdk.AdEvent(action, type, adSdkName, adPlacement, customFields, mergeFields);
}
