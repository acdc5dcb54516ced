namespace Tavrel.Engine.Desktop;

/// <summary>
/// Where the window was and how big, and whether it was full screen, kept in the data folder between runs.
/// A remembered place is fitted to the monitors there are now, so a window last seen on a monitor that has
/// since gone, or half off the edge, opens where it can be seen.
/// </summary>
[Serializable]
public sealed class WindowPlacement
{
    public const string FileName = "window.json";

    /// <summary>Smallest size a remembered window opens at (a window shrunk to nothing is no use).</summary>
    public const int MinWidth = 270, MinHeight = 480;

    public int x, y, width, height;
    public bool fullscreen;

    /// <summary>A monitor's area in the desktop's pixels.</summary>
    public readonly record struct Area(int X, int Y, int Width, int Height)
    {
        public bool Contains(int px, int py) => px >= X && py >= Y && px < X + Width && py < Y + Height;
    }

    /// <summary>The placement saved in <paramref name="folder"/>, or null when there is none that reads.</summary>
    public static WindowPlacement Load(string folder)
    {
        var path = Path.Combine(folder, FileName);
        // A first run has none: asked first, not thrown for (the first exception thrown costs the window's opening ~5 ms).
        if (!File.Exists(path)) return null;
        try
        {
            var p = JsonUtility.FromJson<WindowPlacement>(File.ReadAllText(path));
            return p != null && p.width > 0 && p.height > 0 ? p : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException)
        {
            return null; // a missing or damaged file only costs the remembered place
        }
    }

    /// <summary>Writes the placement beside the save (whole or not at all); a failure is only logged.</summary>
    public void Save(string folder)
    {
        var path = Path.Combine(folder, FileName);
        var temporary = path + ".tmp";
        try
        {
            File.WriteAllText(temporary, JsonUtility.ToJson(this));
            File.Move(temporary, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The window's place was not remembered ({path}): {IoProblem.Describe(e)}.");
        }
    }

    /// <summary>Share of a monitor's width and height a first window may take: room for a title bar and a task bar.</summary>
    public const float FirstShare = 0.9f;

    /// <summary>
    /// Where a window opens when none is remembered: <paramref name="width"/> × <paramref name="height"/> shrunk at
    /// its own shape to fit in <see cref="FirstShare"/> of the monitor, and centred on it. A 540×960 window on a
    /// 1366×768 laptop would otherwise hang its foot (Undo, Hint, the tutorial's line) off the screen.
    /// </summary>
    public static WindowPlacement FirstOpening(int width, int height, Area on)
    {
        float scale = MathF.Min(1f, MathF.Min(FirstShare * on.Width / width, FirstShare * on.Height / height));
        int w = Math.Clamp((int)MathF.Round(width * scale), Math.Min(MinWidth, on.Width), on.Width);
        int h = Math.Clamp((int)MathF.Round(height * scale), Math.Min(MinHeight, on.Height), on.Height);
        return new WindowPlacement { x = on.X + (on.Width - w) / 2, y = on.Y + (on.Height - h) / 2, width = w, height = h };
    }

    /// <summary>
    /// The placement moved and shrunk as needed to lie wholly on one of <paramref name="monitors"/>: the one
    /// under its middle, else the first. No monitors known: unchanged.
    /// </summary>
    public WindowPlacement FitTo(IReadOnlyList<Area> monitors)
    {
        if (monitors == null || monitors.Count == 0) return this;
        var on = monitors[0];
        foreach (var m in monitors)
            if (m.Contains(x + width / 2, y + height / 2)) { on = m; break; }
        int w = Math.Clamp(width, Math.Min(MinWidth, on.Width), on.Width);
        int h = Math.Clamp(height, Math.Min(MinHeight, on.Height), on.Height);
        return new WindowPlacement
        {
            width = w,
            height = h,
            fullscreen = fullscreen,
            x = Math.Clamp(x, on.X, on.X + on.Width - w),
            y = Math.Clamp(y, on.Y, on.Y + on.Height - h),
        };
    }
}
