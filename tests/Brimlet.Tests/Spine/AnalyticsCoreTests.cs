/*
 * Checks what AnalyticsCore passes on to the analytics and attribution SDKs, and when. Game
 * analytics events are queued until the SDK reports that it was initialised, and then go out in
 * issue order as frames are stepped or the game quits; ad revenue and attribution events are
 * looked up with no frame in between. The first test swaps in a hand-controlled SDK through the
 * static Sdks.Analytics, while the others read the local SDKs' records.
 */
using System.Globalization;
using Tavrel.Core.Analytics;
using Tavrel.Engine;
using Tavrel.Engine.Sdk;

namespace Tavrel.Brimlet.Tests.Spine;

public class AnalyticsCoreTests : SpineTestBase
{
    /// <summary>An analytics SDK whose "initialisation requested" flag the test raises by hand.</summary>
    private sealed class SlowAnalytics : IGameAnalytics
    {
        /// <summary>
        /// Holds one string per call in arrival order, so a single comparison checks content, order
        /// and the absence of duplicates.
        /// </summary>
        public readonly List<string> Calls = new();
        public int InitializeCount;
        public bool Ready;
        public bool IsInitializationRequested => Ready;
        /// <summary>
        /// Only counts the request and leaves Ready alone, so the test can hold the SDK in its
        /// unready state for as many frames as it likes.
        /// </summary>
        public void Initialize() => InitializeCount++;
        public void RequestTrackingAuthorization(ITrackingAuthorizationListener listener) => Calls.Add("auth");
        public void SubscribeToAdImpressions() => Calls.Add("impressions");
        public void DesignEvent(string eventName) => Calls.Add(eventName);
        /// <summary>
        /// The invariant culture keeps the recorded text the same on machines that write a decimal
        /// comma.
        /// </summary>
        public void DesignEvent(string eventName, float value) => Calls.Add(eventName + "=" + value.ToString(CultureInfo.InvariantCulture));
        public void ProgressionEvent(ProgressionStatus status, string progression01) => Calls.Add(status + ":" + progression01);
        public void ProgressionEvent(ProgressionStatus status, string progression01, int score) => Calls.Add(status + ":" + progression01 + "=" + score);
        public void BusinessEvent(string currency, int amount, string itemType, string itemId, string cartType) => Calls.Add("business:" + currency + amount);
        public void ResourceEvent(ResourceFlowType flowType, string currency, float amount, string itemType, string itemId) => Calls.Add("resource:" + flowType + currency + amount);
        public void ErrorEvent(ErrorSeverity severity, string message) => Calls.Add("error:" + severity + message);
        public void AdEvent(AdAction action, AdType type, string adSdkName, string adPlacement) => Calls.Add("ad:" + action + type + adPlacement);
        /// <summary>
        /// Records the number of custom fields and not their contents: two fields without merging
        /// end in "+2".
        /// </summary>
        public void AdEvent(AdAction action, AdType type, string adSdkName, string adPlacement, IDictionary<string, object> customFields, bool mergeFields) =>
            Calls.Add("ad:" + action + type + adPlacement + "+" + customFields.Count + (mergeFields ? " merged" : ""));
    }

    [Fact]
    public void Events_wait_for_the_sdk_start_once_and_arrive_once_each_in_issue_order()
    {
        var sdk = new SlowAnalytics();
        // Must be set before the first event, so that this SDK is the one AnalyticsCore starts.
        Sdks.Analytics = sdk;

        AnalyticsCore.DesignEvent("level_up", 3);
        AnalyticsCore.ProgressionEvent(ProgressionStatus.Start, "level_3.0");
        Step(3);
        // Issued after some frames have passed, while the two events before it are still held
        // back: the queue must survive frames in which the SDK is not ready.
        AnalyticsCore.AdEvent(AdAction.FailedShow, AdType.Banner, "vendor", "ad_banner",
            new Dictionary<string, object> { ["error_code"] = "NoFill", ["error_message"] = "" });
        AnalyticsCore.ErrorEvent(ErrorSeverity.Warning, "w");
        Assert.Equal(1, sdk.InitializeCount);
        // The subscription to ad impressions does not wait for readiness; the four events do.
        Assert.Equal(new[] { "impressions" }, sdk.Calls);

        sdk.Ready = true;
        // The SDK is ready by now but four older events are still queued, so this one must line up
        // behind them and not overtake.
        AnalyticsCore.DesignEvent("start_game");
        Step(3);
        AnalyticsCore.ProgressionEvent(ProgressionStatus.Complete, "level_3.0", 7);
        Step();

        Assert.Equal(1, sdk.InitializeCount);
        Assert.Equal(new[]
        {
            "impressions", "level_up=3", "Start:level_3.0", "ad:FailedShowBannerad_banner+2", "error:Warningw", "start_game",
            "Complete:level_3.0=7",
        }, sdk.Calls);
    }

    [Fact]
    public void Local_sdk_lines_tell_a_zero_value_from_no_value_and_write_ad_fields()
    {
        AnalyticsCore.DesignEvent("application_focus_change", 0);
        AnalyticsCore.DesignEvent("application_quit");
        AnalyticsCore.AdEvent(AdAction.Show, AdType.RewardedVideo, "net", "ad_rewarded", null);
        Step();

        var lines = AnalyticsLines();
        Assert.Equal(3, lines.Length);
        Assert.Contains("\"value\":0", lines[0]);
        // The event without a value must leave the field out altogether, as a written 0 would look
        // like the first event.
        Assert.DoesNotContain("value", lines[1]);
        Assert.Contains("\"placement\":\"ad_rewarded\"", lines[2]);
        // Null custom fields leave no "fields" entry in the line.
        Assert.DoesNotContain("fields", lines[2]);
    }

    [Fact]
    public void Events_issued_while_quitting_are_still_delivered()
    {
        AnalyticsCore.DesignEvent("start_game");
        Step();
        AnalyticsCore.DesignEvent("application_quit");
        // No frame is stepped after the last event, so only the quit itself can deliver it.
        Scene.SendApplicationQuit();

        Assert.Equal(new[] { "start_game", "application_quit" }, DesignEvents());
    }

    /// <summary>
    /// A negative figure is how unknown revenue arrives; -1 must be sent as 0, while 0.0012 passes
    /// through unrounded.
    /// </summary>
    [Theory]
    // revenue the ad SDK reports, revenue sent to attribution
    [InlineData(-1.0, 0.0)]
    [InlineData(0.0012, 0.0012)]
    public void Ad_revenue_goes_to_attribution_in_dollars_with_unknown_as_zero(double reported, double sent)
    {
        // The cast holds only while the local SDK is installed, which is the case here as this
        // test replaces nothing.
        var attribution = (LocalAttribution)Sdks.Attribution;
        AnalyticsCore.TrackAdRevenue(new AdInfo { Revenue = reported, NetworkName = "net", AdUnitIdentifier = "unit", Placement = "p" });

        var r = Assert.Single(attribution.Revenues);
        Assert.Equal((AttributionAdRevenue.SourceAdMediation, sent, "USD"), (r.Source, r.Revenue, r.Currency));
        Assert.Equal(("net", "unit", "p"), (r.AdRevenueNetwork, r.AdRevenueUnit, r.AdRevenuePlacement));
        Assert.Empty(AnalyticsLines()); // not a game analytics event
    }

    [Fact]
    public void Attribution_event_carries_its_value_under_the_token_itself()
    {
        var attribution = (LocalAttribution)Sdks.Attribution;
        AnalyticsCore.AttributionEvent("p3v8n1", 2.5f);
        AnalyticsCore.AttributionEvent("w6c2j5");

        Assert.Equal(2, attribution.Events.Count);
        var p = Assert.Single(attribution.Events[0].CallbackParameters);
        // The token doubles as the parameter's key. The expected text is formatted in the current
        // culture, as the sent value is, so the two agree where 2.5 is written "2,5".
        Assert.Equal(("p3v8n1", 2.5f.ToString()), (p.Key, p.Value));
        Assert.Empty(attribution.Events[1].CallbackParameters);
    }
}
