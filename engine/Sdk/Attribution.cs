namespace Tavrel.Engine.Sdk;

public enum AttributionEnvironment { Sandbox, Production }
public enum AttributionLogLevel { Verbose, Debug, Info, Warn, Error, Assert, Suppress }

/// <summary>Start-up settings of the attribution SDK.</summary>
public sealed class AttributionConfig
{
    public readonly string AppToken;
    public readonly AttributionEnvironment Environment;
    public AttributionLogLevel LogLevel = AttributionLogLevel.Info;
    /// <summary>The game's app id on a social network, handed over for install matching.</summary>
    public string SocialAppId;

    public AttributionConfig(string appToken, AttributionEnvironment environment)
    {
        AppToken = appToken;
        Environment = environment;
    }
}

/// <summary>One paid ad impression reported to attribution.</summary>
public sealed class AttributionAdRevenue
{
    /// <summary>The attribution SDK's identifier for revenue coming from the ad mediation SDK.</summary>
    public const string SourceAdMediation = "ad_mediation";

    public readonly string Source;
    public double Revenue;
    public string Currency;
    public string AdRevenueNetwork;
    public string AdRevenueUnit;
    public string AdRevenuePlacement;

    public AttributionAdRevenue(string source) => Source = source;

    public void SetRevenue(double amount, string currency)
    {
        Revenue = amount;
        Currency = currency;
    }
}

/// <summary>An attribution event, named by the token the attribution service issued for it.</summary>
public sealed class AttributionEvent
{
    public readonly string Token;
    private readonly List<KeyValuePair<string, string>> callbackParameters = new();

    public AttributionEvent(string token) => Token = token;

    public IReadOnlyList<KeyValuePair<string, string>> CallbackParameters => callbackParameters;

    public void AddCallbackParameter(string key, string value) => callbackParameters.Add(new(key, value));
}

/// <summary>The attribution SDK.</summary>
public interface IAttribution
{
    void Start(AttributionConfig config);
    bool IsStarted { get; }
    void TrackAdRevenue(AttributionAdRevenue adRevenue);
    void TrackEvent(AttributionEvent attributionEvent);
}

/// <summary>
/// Desktop stand-in for the attribution SDK: logs its configuration and each report (tokens and ids only, which
/// identify the app, not the player) and keeps them for tests. With log level Suppress it only keeps them.
/// </summary>
public sealed class LocalAttribution : IAttribution
{
    private readonly List<AttributionAdRevenue> revenues = new();
    private readonly List<AttributionEvent> events = new();

    public bool IsStarted { get; private set; }
    public AttributionConfig Config { get; private set; }
    public int StartCount { get; private set; }
    public IReadOnlyList<AttributionAdRevenue> Revenues => revenues;
    public IReadOnlyList<AttributionEvent> Events => events;

    public void Start(AttributionConfig config)
    {
        ArgumentNullException.ThrowIfNull(config);
        StartCount++;
        if (IsStarted) { Say("Attribution: start called again; the first configuration stays."); return; }
        Config = config;
        IsStarted = true;
        Say($"Attribution: started (app token {config.AppToken}, environment {config.Environment}, log level {config.LogLevel}, social app id {config.SocialAppId ?? "none"}).");
    }

    public void TrackAdRevenue(AttributionAdRevenue adRevenue)
    {
        if (adRevenue == null) return;
        revenues.Add(adRevenue);
        Say($"Attribution: ad revenue {adRevenue.Revenue.ToString("R", System.Globalization.CultureInfo.InvariantCulture)} {adRevenue.Currency} from {adRevenue.Source} ({adRevenue.AdRevenueNetwork}, {adRevenue.AdRevenueUnit}, {adRevenue.AdRevenuePlacement}){Pending}.");
    }

    public void TrackEvent(AttributionEvent attributionEvent)
    {
        if (attributionEvent == null) return;
        events.Add(attributionEvent);
        var ps = attributionEvent.CallbackParameters;
        var text = ps.Count == 0 ? "" : " with " + string.Join(", ", ps.Select(p => p.Key + "=" + p.Value));
        Say($"Attribution: event {attributionEvent.Token}{text}{Pending}.");
    }

    private string Pending => IsStarted ? "" : " (before start: kept until the SDK starts)";

    private void Say(string line)
    {
        if (Config?.LogLevel == AttributionLogLevel.Suppress) return;
        Log.Info(line);
    }
}
