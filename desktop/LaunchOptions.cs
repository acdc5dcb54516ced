namespace Tavrel.Engine.Desktop;

/// <summary>What a run of the executable was asked to do, as read from its command line.</summary>
public sealed class LaunchOptions
{
    /// <summary>"" for the game itself, else "bot", "gallery", "verify-content" or the hidden "check-png".</summary>
    public string Verb = "";
    /// <summary>Positional arguments of a verb (the file of check-png).</summary>
    public readonly List<string> Arguments = new();

    public string DataDir;
    public bool Headless;
    /// <summary>Frame steps after which the run ends; 0 means no limit.</summary>
    public int Frames;
    /// <summary>Game seconds after which the run ends; 0 means no limit.</summary>
    public float Seconds;
    public string Screenshot;
    public bool Autoplay;
    public string ContentDir;
    public int? Seed;
    public string Replay;
    public string StateOut;
    public bool Help;
    /// <summary>Information and debug lines on the console too, not only warnings and errors.</summary>
    public bool Verbose;
    /// <summary>Print the names of the buttons a replay can press, and exit.</summary>
    public bool ListButtons;

    // bot only
    public int? LevelsFrom, LevelsTo;
    public int? Loops;

    /// <summary>True when the run stops by itself after a number of frames or seconds.</summary>
    public bool HasEnd => Frames > 0 || Seconds > 0;

    /// <summary>The options the game needs, keyed by their long names without dashes (only those given).</summary>
    public Dictionary<string, string> ToDictionary()
    {
        var d = new Dictionary<string, string>();
        if (Verb.Length > 0) d["verb"] = Verb;
        if (DataDir != null) d["data-dir"] = DataDir;
        if (Headless) d["headless"] = "true";
        if (Frames > 0) d["frames"] = Frames.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (Seconds > 0) d["seconds"] = Seconds.ToString("R", System.Globalization.CultureInfo.InvariantCulture);
        if (Screenshot != null) d["screenshot"] = Screenshot;
        if (Autoplay) d["autoplay"] = "true";
        if (Verbose) d["verbose"] = "true";
        if (ContentDir != null) d["content"] = ContentDir;
        if (Seed.HasValue) d["seed"] = Seed.Value.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (Replay != null) d["replay"] = Replay;
        if (StateOut != null) d["state-out"] = StateOut;
        if (LevelsFrom.HasValue) d["levels"] = LevelsFrom.Value + ".." + LevelsTo.Value;
        if (Loops.HasValue) d["loops"] = Loops.Value.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return d;
    }
}
