using System.Globalization;
using System.Text;
using Microsoft.Win32.SafeHandles;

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
public sealed class LocalGameAnalytics : IGameAnalytics, IDisposable
{
    public const string FileName = "analytics.jsonl";

    private readonly StringBuilder sb = new(256);
    private bool writeFailed;

    // The log stays open between events and each line goes straight to the file in one write at its end,
    // so a killed process keeps every line written before it; nothing is allocated per event.
    private string openedDataDir, openedPath;
    private SafeFileHandle file;
    private char[] chars = new char[256];
    private byte[] bytes = new byte[1024];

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
        // The log is mended as the session starts, so it reads line by line even before the first event.
        try { Open(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { CloseFile(); }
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
        Text("status", Name(status));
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
        Text("flow", Name(flowType));
        Text("currency", currency);
        Number("amount", amount);
        Text("itemType", itemType);
        Text("itemId", itemId);
        End();
    }

    public void ErrorEvent(ErrorSeverity severity, string message)
    {
        if (!Begin("error")) return;
        Text("severity", Name(severity));
        Text("message", message);
        End();
    }

    public void AdEvent(AdAction action, AdType type, string adSdkName, string adPlacement) =>
        AdEvent(action, type, adSdkName, adPlacement, null, false);

    public void AdEvent(AdAction action, AdType type, string adSdkName, string adPlacement, IDictionary<string, object> customFields, bool mergeFields)
    {
        if (!Begin("ad")) return;
        Text("action", Name(action));
        Text("type", Name(type));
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

    // The SDK's enums by name, spelled out: the runtime's own enum names are built by reflection and compiled on
    // first use, which held the first events of a session (in the first seconds of play) for 10 ms each.
    private static string Name(ProgressionStatus v) => v switch
    {
        ProgressionStatus.Undefined => nameof(ProgressionStatus.Undefined),
        ProgressionStatus.Start => nameof(ProgressionStatus.Start),
        ProgressionStatus.Complete => nameof(ProgressionStatus.Complete),
        ProgressionStatus.Fail => nameof(ProgressionStatus.Fail),
        _ => Unnamed(v),
    };

    private static string Name(ResourceFlowType v) => v switch
    {
        ResourceFlowType.Undefined => nameof(ResourceFlowType.Undefined),
        ResourceFlowType.Source => nameof(ResourceFlowType.Source),
        ResourceFlowType.Sink => nameof(ResourceFlowType.Sink),
        _ => Unnamed(v),
    };

    private static string Name(ErrorSeverity v) => v switch
    {
        ErrorSeverity.Undefined => nameof(ErrorSeverity.Undefined),
        ErrorSeverity.Debug => nameof(ErrorSeverity.Debug),
        ErrorSeverity.Info => nameof(ErrorSeverity.Info),
        ErrorSeverity.Warning => nameof(ErrorSeverity.Warning),
        ErrorSeverity.Error => nameof(ErrorSeverity.Error),
        ErrorSeverity.Critical => nameof(ErrorSeverity.Critical),
        _ => Unnamed(v),
    };

    private static string Name(AdAction v) => v switch
    {
        AdAction.Undefined => nameof(AdAction.Undefined),
        AdAction.Clicked => nameof(AdAction.Clicked),
        AdAction.Show => nameof(AdAction.Show),
        AdAction.FailedShow => nameof(AdAction.FailedShow),
        AdAction.RewardReceived => nameof(AdAction.RewardReceived),
        AdAction.Request => nameof(AdAction.Request),
        AdAction.Loaded => nameof(AdAction.Loaded),
        _ => Unnamed(v),
    };

    private static string Name(AdType v) => v switch
    {
        AdType.Undefined => nameof(AdType.Undefined),
        AdType.Video => nameof(AdType.Video),
        AdType.RewardedVideo => nameof(AdType.RewardedVideo),
        AdType.Playable => nameof(AdType.Playable),
        AdType.Interstitial => nameof(AdType.Interstitial),
        AdType.OfferWall => nameof(AdType.OfferWall),
        AdType.Banner => nameof(AdType.Banner),
        _ => Unnamed(v),
    };

    // A value outside the enum (a cast number) is written as its number, as the runtime would.
    private static string Unnamed<T>(T value) where T : struct, Enum => value.ToString();

    private void Number(string key, double value)
    {
        sb.Append(",\"").Append(key).Append("\":");
        Span<char> text = stackalloc char[32];
        if (double.IsFinite(value) && value.TryFormat(text, out int n, "R", CultureInfo.InvariantCulture)) sb.Append(text[..n]);
        else AppendValue(value);
    }

    private void Number(string key, float value)
    {
        sb.Append(",\"").Append(key).Append("\":");
        Span<char> text = stackalloc char[32];
        if (float.IsFinite(value) && value.TryFormat(text, out int n, "R", CultureInfo.InvariantCulture)) sb.Append(text[..n]);
        else AppendValue(value);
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
            WriteLine();
            DeliveredCount++;
            writeFailed = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            CloseFile(); // the next event tries the file afresh
            // Analytics must never stop the game: say it once, then keep playing without the log.
            if (!writeFailed) Log.Warning($"Analytics log not written ({FilePath}): {e.Message}");
            writeFailed = true;
        }
    }

    /// <summary>Writes one line at the file's end (tests put a failing disk here).</summary>
    internal delegate void LineWriter(SafeFileHandle file, ReadOnlySpan<byte> line, long offset);

    internal LineWriter Writer = static (file, line, offset) => RandomAccess.Write(file, line, offset);

    // A line that failed waits here for the next event, which writes it first; a second failure drops it whole.
    private byte[] pending = Array.Empty<byte>();
    private int pendingLength;

    private void Open()
    {
        var dataDir = Application.persistentDataPath;
        // Reopened when the data directory moves or the file was taken away (a test's folder, a player's cleanup).
        if (file != null && ReferenceEquals(dataDir, openedDataDir) && File.Exists(openedPath)) return;
        CloseFile();
        var path = Path.Combine(dataDir, FileName);
        file = File.OpenHandle(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.ReadWrite | FileShare.Delete);
        openedDataDir = dataDir;
        openedPath = path;
        CutTornEnd(file, path);
    }

    private void WriteLine()
    {
        Open();
        int length = sb.Length;
        if (chars.Length < length) chars = new char[Math.Max(length, chars.Length * 2)];
        sb.CopyTo(0, chars, 0, length);
        int most = Encoding.UTF8.GetMaxByteCount(length);
        if (bytes.Length < most) bytes = new byte[Math.Max(most, bytes.Length * 2)];
        int count = Encoding.UTF8.GetBytes(chars, 0, length, bytes, 0);

        var line = new ReadOnlySpan<byte>(bytes, 0, count);
        try
        {
            if (pendingLength > 0) Append(pending.AsSpan(0, pendingLength));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            DroppedCount++; // its second failure: the waiting line goes, the new one waits instead
            KeepForRetry(line);
            throw;
        }
        pendingLength = 0;
        try
        {
            Append(line);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            KeepForRetry(line);
            throw;
        }
    }

    private void KeepForRetry(ReadOnlySpan<byte> line)
    {
        if (pending.Length < line.Length) pending = new byte[Math.Max(line.Length, pending.Length * 2)];
        line.CopyTo(pending);
        pendingLength = line.Length;
    }

    /// <summary>
    /// One line in one write at the file's present end (another writer may have appended since). A write the
    /// disk cut short (full, say) is taken back to the line's start, so the file only ever holds whole lines.
    /// </summary>
    private void Append(ReadOnlySpan<byte> line)
    {
        long end = RandomAccess.GetLength(file);
        try
        {
            Writer(file, line, end);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try { if (RandomAccess.GetLength(file) > end) RandomAccess.SetLength(file, end); }
            catch (IOException) { /* the next open cuts what is left of the line */ }
            throw;
        }
    }

    /// <summary>
    /// A process killed mid-write, or a disk that filled up, can leave the last line without its end; the next
    /// line would be glued to it and neither would read. That piece is moved into a <c>.corrupt-&lt;time&gt;</c>
    /// file beside the log, and the log ends at its last whole line again.
    /// </summary>
    private static void CutTornEnd(SafeFileHandle file, string path)
    {
        long length = RandomAccess.GetLength(file);
        if (length == 0) return;
        Span<byte> last = stackalloc byte[1];
        RandomAccess.Read(file, last, length - 1);
        if (last[0] == (byte)'\n') return;

        // Back to the last line end, a block at a time.
        var block = new byte[4096];
        long cut = 0;
        for (long at = length; at > 0 && cut == 0;)
        {
            int n = (int)Math.Min(block.Length, at);
            at -= n;
            RandomAccess.Read(file, block.AsSpan(0, n), at);
            int i = block.AsSpan(0, n).LastIndexOf((byte)'\n');
            if (i >= 0) cut = at + i + 1;
        }
        var torn = new byte[length - cut];
        RandomAccess.Read(file, torn, cut);
        var stem = path + ".corrupt-" + Clock.Now.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture);
        var copy = stem;
        for (int k = 1; File.Exists(copy); k++) copy = stem + "-" + k;
        File.WriteAllBytes(copy, torn);
        RandomAccess.SetLength(file, cut);
        Log.Warning($"Analytics log {path} ended in a torn line; it is kept in {Path.GetFileName(copy)}.");
    }

    private void CloseFile()
    {
        file?.Dispose();
        file = null;
        openedDataDir = openedPath = null;
    }

    /// <summary>Closes the log file (a replaced stand-in lets go of it at once).</summary>
    public void Dispose() => CloseFile();
}
