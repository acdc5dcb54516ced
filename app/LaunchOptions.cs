using Tavrel.Engine.Desktop;

namespace Tavrel.Brimlet.App;

/// <summary>What a run of the executable was asked to do, as read from its command line.</summary>
public sealed class LaunchOptions
{
    /// <summary>"" for the game itself, else "bot", "gallery", "verify-content", "solve" or the hidden "check-png".</summary>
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
    /// <summary>PNG of the first frame shown, with FILE.shown made the moment it is shown (start-up measurements).</summary>
    public string FirstFrame;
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

    // tour: the folder its pictures go to; generate: the level file it writes
    public string Out;
    // tour only: (between the tour and its own runs) which session to play
    public string Session;

    // bot only (the level range: solve too)
    public int? LevelsFrom, LevelsTo;
    public int? Loops;

    // solve only
    public bool Table;
    public string Plot;

    // generate only
    public readonly HashSet<string> Mechanics = new();
    public int? Colours, Drinks;
    public string Target;

    /// <summary>True when the run stops by itself after a number of frames or seconds.</summary>
    public bool HasEnd => Frames > 0 || Seconds > 0;

    /// <summary>What the game is asked to do, with the content folder the run resolved.</summary>
    public GameOptions ToGameOptions(string contentDir) => new()
    {
        ContentDir = contentDir,
        HasDataDir = DataDir != null,
        Seed = Seed,
        Autoplay = Autoplay,
        Replay = Replay,
        StateOut = StateOut,
        LevelsFrom = LevelsFrom,
        LevelsTo = LevelsTo,
        Loops = Loops,
        Table = Table,
        Plot = Plot,
        Out = Out,
        Generate = Verb == "generate" ? new Design.GenerateRequest
        {
            Mechanics = Mechanics,
            Colours = Colours ?? 4,
            Drinks = Drinks ?? 24,
            Target = Target ?? "MEDIUM",
            Seed = Seed ?? 1,
        } : null,
    };

    /// <summary>How the host runs this command line.</summary>
    public HostSettings ToHostSettings() => new()
    {
        Frames = Frames,
        // A screenshot is of the last frame, so a run asked for one must end by itself.
        Seconds = Seconds > 0 || Frames > 0 || Screenshot == null ? Seconds : HostSettings.ScreenshotSeconds,
        Screenshot = Screenshot,
        FirstFrame = FirstFrame,
        Verbose = Verbose,
    };
}
