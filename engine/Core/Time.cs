namespace Tavrel.Engine;

/// <summary>Frame time as the host's clock gave it to the current frame step.</summary>
public static class Time
{
    /// <summary>Seconds of game time covered by the current frame step (scaled).</summary>
    public static float deltaTime { get; internal set; }
    public static float unscaledDeltaTime { get; internal set; }
    /// <summary>Game time at the start of the current frame step.</summary>
    public static float time { get; internal set; }
    public static float unscaledTime { get; internal set; }
    public static float timeSinceLevelLoad => time;
    /// <summary>Number of frame steps begun so far.</summary>
    public static int frameCount { get; internal set; }
    public static float timeScale { get; set; } = 1f;
    /// <summary>The largest delta a single step may cover (guards against a long stall jumping the game).</summary>
    public static float maximumDeltaTime { get; set; } = 1f / 3f;

    public static float realtimeSinceStartup => unscaledTime;

    internal static void Reset()
    {
        deltaTime = unscaledDeltaTime = time = unscaledTime = 0;
        frameCount = 0;
        timeScale = 1f;
    }
}

/// <summary>
/// Wall-clock "now" for the few rules that use real time (the life refill). Tests replace the source.
/// </summary>
public static class Clock
{
    private static Func<DateTime> source;
    private static DateTime? fixedNow;

    /// <summary>Current local date and time.</summary>
#pragma warning disable RS0030 // the one place the system clock is read
    public static DateTime Now => fixedNow ?? source?.Invoke() ?? DateTime.Now;
#pragma warning restore RS0030

    /// <summary>Pins "now" to a given moment (tests), or releases it with null.</summary>
    public static void Set(DateTime? now) { fixedNow = now; }

    /// <summary>Moves a pinned clock forward (or back, with a negative span).</summary>
    public static void Advance(TimeSpan span)
    {
        fixedNow = Now + span;
    }

    /// <summary>Uses a custom source for "now"; null returns to the system clock.</summary>
    public static void UseSource(Func<DateTime> now) { source = now; fixedNow = null; }

    internal static void Reset() { source = null; fixedNow = null; }
}
