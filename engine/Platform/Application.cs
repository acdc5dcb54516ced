namespace Tavrel.Engine;

public enum RuntimePlatform { LinuxPlayer, WindowsPlayer, OSXPlayer, Android, IPhonePlayer, Headless }

/// <summary>Facts about the running application and the settings the host honours.</summary>
public static class Application
{
    private static string dataPath;

    private static RuntimePlatform? platformOverride;

    /// <summary>Makes <see cref="platform"/> report another platform (tests of platform-specific paths); null undoes it.</summary>
    public static void OverridePlatform(RuntimePlatform? value) => platformOverride = value;

    public static RuntimePlatform platform => platformOverride ??
        (OperatingSystem.IsWindows() ? RuntimePlatform.WindowsPlayer :
        OperatingSystem.IsMacOS() ? RuntimePlatform.OSXPlayer : RuntimePlatform.LinuxPlayer);

    /// <summary>False in every normal run; tools may set it to get indented JSON and editor-only behaviour.</summary>
    public static bool isEditor { get; set; }

    /// <summary>Frames per second the host aims for (−1: as fast as it can or the display's rate).</summary>
    public static int targetFrameRate { get; set; } = -1;

    /// <summary>0: no vertical sync; 1: every vertical blank.</summary>
    public static int vSyncCount { get; set; } = 1;

    public static bool isFocused { get; private set; } = true;
    public static bool isQuitting { get; private set; }

    /// <summary>Where the save file and logs live: --data-dir, else $XDG_DATA_HOME/brimlet, else ~/.local/share/brimlet.</summary>
    public static string persistentDataPath
    {
        get
        {
            if (dataPath != null) return dataPath;
            dataPath = DefaultDataPath();
            Directory.CreateDirectory(dataPath);
            return dataPath;
        }
    }

    /// <summary>The data directory when none is given: $XDG_DATA_HOME/brimlet, else ~/.local/share/brimlet (not created).</summary>
    public static string DefaultDataPath()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var baseDir = !string.IsNullOrEmpty(xdg) ? xdg
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.GetFullPath(Path.Combine(baseDir, "brimlet"));
    }

    /// <summary>Overrides the data directory (command line, tests). The folder is created if needed.</summary>
    public static void SetPersistentDataPath(string path)
    {
        dataPath = path == null ? null : Path.GetFullPath(path);
        if (dataPath != null) Directory.CreateDirectory(dataPath);
    }

    /// <summary>Raised after every script got its quit notification.</summary>
    public static event Action quitting;

    /// <summary>The host reads this after each frame step and closes when set.</summary>
    public static bool QuitRequested { get; private set; }

    public static void Quit() => QuitRequested = true;

    internal static void RaiseQuitting()
    {
        isQuitting = true;
        quitting?.Invoke();
    }

    internal static void SetFocus(bool focus) => isFocused = focus;

    /// <summary>Back to the defaults (tests and a fresh run).</summary>
    public static void Reset()
    {
        isEditor = false; targetFrameRate = -1; vSyncCount = 1; isFocused = true; isQuitting = false; QuitRequested = false;
        quitting = null;
        platformOverride = null;
        StatusNotice.Reset();
    }
}
