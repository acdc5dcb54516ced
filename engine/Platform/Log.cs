namespace Tavrel.Engine;

public enum LogLevel { Info, Warning, Error }

public readonly record struct LogEntry(LogLevel Level, string Message);

/// <summary>
/// The game's log. Lines go to the console (stderr for warnings and errors) and to any listener; tests read
/// them through <see cref="Capture"/>.
/// </summary>
public static class Log
{
    private static readonly object gate = new();
    private static List<LogEntry> captured;

    /// <summary>Raised for every line, on the thread that logged it.</summary>
    public static event Action<LogEntry> Written;

    /// <summary>Lowest level written to the console (tests and benchmarks raise it to keep output quiet).</summary>
    public static LogLevel ConsoleLevel { get; set; } = LogLevel.Info;
    public static bool ConsoleEnabled { get; set; } = true;

    public static int WarningCount { get; private set; }
    public static int ErrorCount { get; private set; }

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);
    public static void Exception(Exception e) => Write(LogLevel.Error, e.ToString());

    public static void Write(LogLevel level, string message)
    {
        lock (gate)
        {
            if (level == LogLevel.Warning) WarningCount++;
            if (level == LogLevel.Error) ErrorCount++;
            captured?.Add(new LogEntry(level, message));
        }
        if (ConsoleEnabled && level >= ConsoleLevel)
        {
            var w = level == LogLevel.Info ? Console.Out : Console.Error;
            w.WriteLine(level switch { LogLevel.Info => message, LogLevel.Warning => "warning: " + message, _ => "error: " + message });
        }
        Written?.Invoke(new LogEntry(level, message));
    }

    /// <summary>Starts keeping every line in memory; dispose the result to stop. Returns the live list.</summary>
    public static LogCapture Capture()
    {
        lock (gate) { captured = new List<LogEntry>(); return new LogCapture(captured); }
    }

    internal static void EndCapture(List<LogEntry> list)
    {
        lock (gate) { if (ReferenceEquals(captured, list)) captured = null; }
    }

    public static void ResetCounts() { lock (gate) { WarningCount = 0; ErrorCount = 0; } }
}

public sealed class LogCapture : IDisposable
{
    private readonly List<LogEntry> list;
    internal LogCapture(List<LogEntry> list) => this.list = list;
    public IReadOnlyList<LogEntry> Entries => list;
    public IEnumerable<string> Messages(LogLevel level) => list.Where(e => e.Level == level).Select(e => e.Message);
    public bool Contains(LogLevel level, string text) => list.Any(e => e.Level == level && e.Message.Contains(text));
    public void Dispose() => Log.EndCapture(list);
}
