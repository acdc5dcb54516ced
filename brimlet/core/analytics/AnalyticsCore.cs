using System.Collections;
using Tavrel.Engine;
using Tavrel.Engine.Sdk;

namespace Tavrel.Core.Analytics;

/// <summary>
/// The game's single entry point to analytics. The first event starts the game analytics SDK; every
/// game analytics event is held back until the SDK says its initialisation was requested, so callers may
/// send from the very first frame. Held events are delivered once each, in the order they were issued.
/// Ad revenue and attribution events go straight to the attribution SDK.
/// </summary>
public class AnalyticsCore : ITrackingAuthorizationListener
{
    /// <summary>Currency of every ad revenue report.</summary>
    public const string REVENUE_CURRENCY = "USD";

    // Exists only so the SDK is started once.
    private static AnalyticsCore _instance { get; set; }

    // One ordered queue drained by one routine, rather than a routine per event: keeps the issue order
    // and costs no allocation per event (the quest screen sends one every frame while its button is held).
    private static readonly Queue<PendingEvent> pending = new Queue<PendingEvent>(32);
    private static readonly WaitUntil deliverable = new WaitUntil(static () => pending.Count > 0 && Sdks.Analytics.IsInitializationRequested);
    private static RoutineHandle pump;

    private AnalyticsCore()
    {
        if (Application.platform == RuntimePlatform.IPhonePlayer) Sdks.Analytics.RequestTrackingAuthorization(this);
        else Sdks.Analytics.Initialize();
        Sdks.Analytics.SubscribeToAdImpressions();
    }

    // Whatever the player answers, the SDK starts; it applies the answer itself.
    public void OnTrackingNotDetermined() => Sdks.Analytics.Initialize();
    public void OnTrackingRestricted() => Sdks.Analytics.Initialize();
    public void OnTrackingDenied() => Sdks.Analytics.Initialize();
    public void OnTrackingAuthorized() => Sdks.Analytics.Initialize();

    // ---- deferred events ------------------------------------------------------------------

    public static void DesignEvent(string eventName, float? eventValue = null) =>
        Enqueue(new PendingEvent { Kind = EventKind.Design, Text1 = eventName, HasNumber = eventValue.HasValue, Number = eventValue ?? 0f });

    public static void ProgressionEvent(ProgressionStatus progressionStatus, string progression01, int? score = null) =>
        Enqueue(new PendingEvent { Kind = EventKind.Progression, Progression = progressionStatus, Text1 = progression01, HasNumber = score.HasValue, Integer = score ?? 0 });

    public static void BusinessEvent(string currency, int amount, string itemType, string itemId, string cartType) =>
        Enqueue(new PendingEvent { Kind = EventKind.Business, Text1 = currency, Integer = amount, Text2 = itemType, Text3 = itemId, Text4 = cartType });

    public static void ResourceEvent(ResourceFlowType flowType, string currency, float amount, string itemType, string itemId) =>
        Enqueue(new PendingEvent { Kind = EventKind.Resource, Flow = flowType, Text1 = currency, Number = amount, Text2 = itemType, Text3 = itemId });

    public static void ErrorEvent(ErrorSeverity severity, string message) =>
        Enqueue(new PendingEvent { Kind = EventKind.Error, Severity = severity, Text1 = message });

    /// <summary>An ad event; with <paramref name="customFields"/> the SDK receives them unmerged, without it none.</summary>
    public static void AdEvent(AdAction adAction, AdType adType, string adSdkName, string adPlacement, IDictionary<string, object> customFields = null) =>
        Enqueue(new PendingEvent { Kind = EventKind.Ad, Action = adAction, Type = adType, Text1 = adSdkName, Text2 = adPlacement, Fields = customFields });

    /// <summary>Starts the SDK if needed, waits until its initialisation was requested, then runs <paramref name="action"/>.</summary>
    protected static IEnumerator WaitForAnalyticsInit(Action action)
    {
        _instance ??= new AnalyticsCore();
        yield return new WaitUntil(static () => Sdks.Analytics.IsInitializationRequested);
        action?.Invoke();
    }

    // ---- immediate: attribution -----------------------------------------------------------

    public static void AttributionEvent(string eventName, float? eventValue = null)
    {
        var e = new Tavrel.Engine.Sdk.AttributionEvent(eventName);
        if (eventValue.HasValue) e.AddCallbackParameter(eventName, eventValue.Value.ToString());
        Sdks.Attribution.TrackEvent(e);
    }

    /// <summary>One paid impression; an unknown revenue (−1) is reported as 0.</summary>
    public static void TrackAdRevenue(AdInfo adInfo)
    {
        var record = new AttributionAdRevenue(AttributionAdRevenue.SourceAdMediation);
        record.SetRevenue(adInfo.Revenue == -1 ? 0 : adInfo.Revenue, REVENUE_CURRENCY);
        record.AdRevenueNetwork = adInfo.NetworkName;
        record.AdRevenueUnit = adInfo.AdUnitIdentifier;
        record.AdRevenuePlacement = adInfo.Placement;
        Sdks.Attribution.TrackAdRevenue(record);
    }

    // ---- delivery -------------------------------------------------------------------------

    private static void Enqueue(in PendingEvent e)
    {
        _instance ??= new AnalyticsCore();
        pending.Enqueue(e);
        if (!pump.IsRunning)
        {
            pump = Routines.Start(Pump());
            // The host stops stepping after quit; events of the quit itself would otherwise be lost.
            Application.quitting -= Flush;
            Application.quitting += Flush;
        }
    }

    private static IEnumerator Pump()
    {
        while (true)
        {
            yield return deliverable;
            Flush();
        }
    }

    private static void Flush()
    {
        if (!Sdks.Analytics.IsInitializationRequested) return;
        while (pending.Count > 0)
        {
            var e = pending.Dequeue();
            try { Deliver(e); }
            catch (Exception ex) { Log.Exception(ex); }
        }
    }

    private static void Deliver(in PendingEvent e)
    {
        var sdk = Sdks.Analytics;
        switch (e.Kind)
        {
            case EventKind.Design:
                if (e.HasNumber) sdk.DesignEvent(e.Text1, e.Number); else sdk.DesignEvent(e.Text1);
                break;
            case EventKind.Progression:
                if (e.HasNumber) sdk.ProgressionEvent(e.Progression, e.Text1, e.Integer); else sdk.ProgressionEvent(e.Progression, e.Text1);
                break;
            case EventKind.Business:
                sdk.BusinessEvent(e.Text1, e.Integer, e.Text2, e.Text3, e.Text4);
                break;
            case EventKind.Resource:
                sdk.ResourceEvent(e.Flow, e.Text1, e.Number, e.Text2, e.Text3);
                break;
            case EventKind.Error:
                sdk.ErrorEvent(e.Severity, e.Text1);
                break;
            case EventKind.Ad:
                if (e.Fields != null) sdk.AdEvent(e.Action, e.Type, e.Text1, e.Text2, e.Fields, false);
                else sdk.AdEvent(e.Action, e.Type, e.Text1, e.Text2);
                break;
        }
    }

    /// <summary>Forgets the started SDK and every held event (tests start each scene from nothing).</summary>
    internal static void ResetForTests()
    {
        _instance = null;
        pending.Clear();
        pump.Stop();
        pump = default;
    }

    private enum EventKind : byte { Design, Progression, Business, Resource, Error, Ad }

    private struct PendingEvent
    {
        public EventKind Kind;
        public string Text1, Text2, Text3, Text4;
        public bool HasNumber;
        public float Number;
        public int Integer;
        public ProgressionStatus Progression;
        public ResourceFlowType Flow;
        public ErrorSeverity Severity;
        public AdAction Action;
        public AdType Type;
        public IDictionary<string, object> Fields;
    }
}
