namespace Tavrel.Engine.Desktop;

/// <summary>How a host runs: window size, when to stop and what to leave behind.</summary>
public sealed class HostSettings
{
    public int Width = 540;
    public int Height = 960;
    public string Title = "Brimlet";
    /// <summary>Stop after this many frame steps (0: no limit).</summary>
    public int Frames;
    /// <summary>Stop after this much game time in seconds (0: no limit).</summary>
    public float Seconds;
    /// <summary>PNG of the last frame drawn, written as the window closes (window only).</summary>
    public string Screenshot;
    /// <summary>False keeps the window host silent (benchmarks, smoke runs that want no sound).</summary>
    public bool Audio = true;
    /// <summary>Folder where the window remembers its place and size between runs (null: it opens at the default).</summary>
    public string PlacementFolder;
    /// <summary>Lets the native libraries' information lines through (off: only their errors reach the console).</summary>
    public bool Verbose;
    /// <summary>Every frame steps the game by 1/60 s whatever the wall clock did, so a scripted run repeats exactly.</summary>
    public bool FixedStep;
    /// <summary>Called before each frame step (a script's taps are delivered by that step).</summary>
    public Action BeforeStep;
    /// <summary>PNG of the first frame shown, written once it is on screen; beside it, FILE.shown is made the moment it is shown.</summary>
    public string FirstFrame;
    /// <summary>
    /// Makes what the window shows first while the scene is still being made (the game's loading screen), and
    /// returns what takes it away again. Run on the scene's build thread while the window opens: the scene's making
    /// waits until that picture is on screen, so nothing competes with the window's opening and the picture's draw.
    /// </summary>
    public Func<Action> StartPicture;
    /// <summary>Asked after each frame is drawn: a file name writes that frame as a PNG; null writes nothing.</summary>
    public Func<string> CaptureRequest;

    /// <summary>Game seconds a run with a screenshot but no end of its own lasts.</summary>
    public const float ScreenshotSeconds = 1f;

    /// <summary>True once a run limited by frames or seconds has reached its end.</summary>
    public bool Reached(int framesDone, double secondsDone) =>
        (Frames > 0 && framesDone >= Frames) || (Seconds > 0 && secondsDone >= Seconds - 1e-6);
}
