using System.Globalization;
using System.Text;

namespace Tavrel.Engine.Sdk;

/// <summary>
/// Desktop stand-in for the game analytics SDK: each event accepted after initialisation was requested becomes
/// one JSON line in <c>analytics.jsonl</c> in <see cref="Application.persistentDataPath"/>, with <c>kind</c> first
/// and the call's own fields by name; an absent optional value is left out rather than written as 0.
/// <code>
/// {"kind":"design","name":"level_up","value":3}
/// {"kind":"progression","status":"Start","progression":"level_3.0"}
/// {"kind":"business","currency":"USD","amount":99,"itemType":"coins","itemId":"pack1","cartType":"shop"}
/// {"kind":"resource","flow":"Source","currency":"coins","amount":10,"itemType":"reward","itemId":"level"}
/// {"kind":"error","severity":"Warning","message":"..."}
/// {"kind":"ad","action":"FailedShow","type":"RewardedVideo","sdk":"net","placement":"ad_rewarded","fields":{"error_code":"NoFill"}}
/// </code>
/// </summary>
public sealed class LocalGameAnalytics : IGameAnalytics
{
    public const string FileName = "analytics.jsonl";

    private readonly StringBuilder sb = new(256);
    private bool writeFailed;

    public bool IsInitializationRequested { get; private set; }
    public bool IsSubscribedToAdImpressions { get; private set; }
    public int InitializeCount { get; private set; }
    public int DeliveredCount { get; private set; }
    public int DroppedCount { get; private set; }

    /// <summary>The file events go to (in the data directory as it is when each event is written).</summary>
    public string FilePath => Path.Combine(Application.persistentDataPath, FileName);

    public void Initialize()
    {
        InitializeCount++;
        IsInitializationRequested = true;
    }

    /// <summary>A desktop has no tracking prompt: the answer is "authorised" at once.</summary>
    public void RequestTrackingAuthorization(ITrackingAuthorizationListener listener) => listener?.OnTrackingAuthorized();

    public void SubscribeToAdImpressions() => IsSubscribedToAdImpressions = true;

    public void DesignEvent(string eventName) => Design(eventName, null);
    public void DesignEvent(string eventName, float value) => Design(eventName, value);

    private void Design(string name, float? value)
    {
        if (!Begin("design")) return;
        Text("name", name);
        if (value.HasValue) Number("value", value.Value);
        End();
    }

    public void ProgressionEvent(ProgressionStatus status, string progression01) => Progression(status, progression01, null);
    public void ProgressionEvent(ProgressionStatus status, string progression01, int score) => Progression(status, progression01, score);

    private void Progression(ProgressionStatus status, string progression, int? score)
    {
        if (!Begin("progression")) return;
        Text("status", status.ToString());
        Text("progression", progression);
        if (score.HasValue) Number("score", score.Value);
        End();
    }

    public void BusinessEvent(string currency, int amount, string itemType, string itemId, string cartType)
    {
        if (!Begin("business")) return;
        Text("currency", currency);
        Number("amount", amount);
        Text("itemType", itemType);
        Text("itemId", itemId);
        Text("cartType", cartType);
        End();
    }

    public void ResourceEvent(ResourceFlowType flowType, string currency, float amount, string itemType, string itemId)
    {
        if (!Begin("resource")) return;
        Text("flow", flowType.ToString());
        Text("currency", currency);
        Number("amount", amount);
        Text("itemType", itemType);
        Text("itemId", itemId);
        End();
    }

    public void ErrorEvent(ErrorSeverity severity, string message)
    {
        if (!Begin("error")) return;
        Text("severity", severity.ToString());
        Text("message", message);
        End();
    }

    public void AdEvent(AdAction action, AdType type, string adSdkName, string adPlacement) =>
        AdEvent(action, type, adSdkName, adPlacement, null, false);

    public void AdEvent(AdAction action, AdType type, string adSdkName, string adPlacement, IDictionary<string, object> customFields, bool mergeFields)
    {
        if (!Begin("ad")) return;
        Text("action", action.ToString());
        Text("type", type.ToString());
        Text("sdk", adSdkName);
        Text("placement", adPlacement);
        if (customFields != null)
        {
            sb.Append(",\"fields\":{");
            bool first = true;
            foreach (var kv in customFields)
            {
                if (!first) sb.Append(',');
                first = false;
                JsonWriter.WriteString(sb, kv.Key);
                sb.Append(':');
                AppendValue(kv.Value);
            }
            sb.Append('}');
        }
        End();
    }

    // ---- one line -----------------------------------------------------------------------------

    private bool Begin(string kind)
    {
        if (!IsInitializationRequested)
        {
            DroppedCount++;
            Log.Warning($"Analytics event '{kind}' dropped: the SDK was not initialised yet.");
            return false;
        }
        sb.Clear();
        sb.Append("{\"kind\":");
        JsonWriter.WriteString(sb, kind);
        return true;
    }

    private void Text(string key, string value)
    {
        sb.Append(",\"").Append(key).Append("\":");
        if (value == null) sb.Append("null");
        else JsonWriter.WriteString(sb, value);
    }

    private void Number(string key, double value)
    {
        sb.Append(",\"").Append(key).Append("\":");
        AppendValue(value);
    }

    private void Number(string key, float value)
    {
        sb.Append(",\"").Append(key).Append("\":");
        AppendValue(value);
    }

    private void AppendValue(object value)
    {
        switch (value)
        {
            case null: sb.Append("null"); break;
            case string s: JsonWriter.WriteString(sb, s); break;
            case bool b: sb.Append(b ? "true" : "false"); break;
            case float f when float.IsFinite(f): sb.Append(f.ToString("R", CultureInfo.InvariantCulture)); break;
            case double d when double.IsFinite(d): sb.Append(d.ToString("R", CultureInfo.InvariantCulture)); break;
            case Enum e: JsonWriter.WriteString(sb, e.ToString()); break;
            case IFormattable n when value is int or long or short or byte or uint or ulong or ushort or sbyte or decimal:
                sb.Append(n.ToString(null, CultureInfo.InvariantCulture));
                break;
            default: JsonWriter.WriteString(sb, Convert.ToString(value, CultureInfo.InvariantCulture)); break;
        }
    }

    private void End()
    {
        sb.Append("}\n");
        try
        {
            File.AppendAllText(FilePath, sb.ToString());
            DeliveredCount++;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Analytics must never stop the game: say it once, then keep playing without the log.
            if (!writeFailed) Log.Warning($"Analytics log not written ({FilePath}): {e.Message}");
            writeFailed = true;
        }
    }
}
