using Raylib_cs;
using Tavrel.Engine.Desktop.Rendering;
using RImage = Raylib_cs.Image;

namespace Tavrel.Engine.Desktop;

/// <summary>
/// The game in a window: each frame reads the mouse into fingers, follows the window's size and focus,
/// steps the scene by the frame's time, draws it and honours the frame rate and vertical sync the game asks
/// for. Closing the window (or <see cref="Application.Quit"/>) sends the quit notification first.
/// </summary>
public sealed class DesktopHost
{
    private readonly HostSettings settings;
    private int appliedFrameRate = int.MinValue;
    private int appliedVSync = int.MinValue;

    public DesktopHost(HostSettings settings) => this.settings = settings;

    /// <summary>Frames drawn by the last run.</summary>
    public int FramesDrawn { get; private set; }

    /// <summary>Opens the window, lets <paramref name="build"/> make the scene, runs it; returns an exit code.</summary>
    public int Run(Action build)
    {
        var noDisplay = DisplayCheck.Problem();
        if (noDisplay != null)
        {
            Log.Error(noDisplay);
            return 1;
        }
        // Raylib's own warnings (a missing sound device, window hints) repeat what the game reports in its words.
        Raylib.SetTraceLogLevel(settings.Verbose ? TraceLogLevel.Info : TraceLogLevel.Error);
        var placement = settings.PlacementFolder != null ? WindowPlacement.Load(settings.PlacementFolder) : null;
        int width = placement?.width ?? settings.Width, height = placement?.height ?? settings.Height;
        Screen.SetSize(width, height);
        // The window opens on this thread as soon as it can: the fonts' rasterising is started, and the sound device
        // opened, by the build's thread, ahead of the scene (whose music starts while it is built).
        RaylibAudio audio = null;
        FontSet.Raster fontRaster = null;
        using var rasterStarted = new ManualResetEventSlim();
        // With a start picture the scene's making (its asset kits and tunes render on every core) waits until that
        // picture is on screen: beside it, the window took half as long again to open, and the first frame waited for
        // the whole scene. The picture is made on the build thread while the window opens, and drawn by this thread
        // while the build thread waits, so only one of them touches the scene at a time.
        using var pictureReady = new ManualResetEventSlim();
        using var pictureShown = new ManualResetEventSlim();
        Action takeDownPicture = null;
        var building = SceneBuild.Start(() =>
        {
            try { fontRaster = FontSet.Rasterise(); }
            finally { rasterStarted.Set(); }
            if (settings.StartPicture == null) return;
            try { takeDownPicture = settings.StartPicture(); }
            finally { pictureReady.Set(); }
            pictureShown.Wait();
            takeDownPicture?.Invoke();
        }, () =>
        {
            if (settings.Audio) audio = RaylibAudio.Open(quiet: !settings.Verbose);
            build?.Invoke();
        });

        // No multisampled window: the renderer smooths the world in a target of its own (MultisampleTarget).
        var flags = ConfigFlags.ResizableWindow;
        if (Application.vSyncCount > 0) flags |= ConfigFlags.VSyncHint;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(width, height, settings.Title);
        DisplayCheck.Release();
        if (!Raylib.IsWindowReady())
        {
            pictureShown.Set();
            building.Wait(rethrow: false);
            building.ResumeCollections();
            audio?.Dispose();
            Log.Error("Could not open a window (is a display available? try --headless).");
            return 1;
        }
        // Escape must not close the game behind the player's back; the window's close button does.
        Raylib.SetExitKey(KeyboardKey.Null);
        // Below this the canvas' text shrinks under a quarter of its size and the buttons under a finger's.
        Raylib.SetWindowMinSize(WindowPlacement.MinWidth, WindowPlacement.MinHeight);
        if (placement != null) Restore(placement);
        else if (settings.PlacementFolder != null) OpenFirst(width, height);

        FrameRenderer renderer = null;
        try
        {
            rasterStarted.Wait();
            renderer = new FrameRenderer(fontRaster ?? FontSet.Rasterise());
            Screen.SetSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            bool firstShown = false, firstFrameTaken = false;
            if (settings.StartPicture != null)
            {
                pictureReady.Wait();
                if (takeDownPicture != null)
                {
                    Raylib.BeginDrawing();
                    renderer.Draw();
                    firstFrameTaken = EndFirstFrame();
                    firstShown = true;
                }
            }
            pictureShown.Set();
            var input = new WindowInput();
            input.Open();
            bool focused = Raylib.IsWindowFocused();
            building.Wait(rethrow: true);
            Screen.SetSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            ApplyFrameSettings();

            int frames = 0;
            double seconds = 0;
            bool screenshotTaken = false;
            while (true)
            {
                if (Raylib.WindowShouldClose()) break;
                Screen.SetSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
                bool nowFocused = Raylib.IsWindowFocused();
                if (nowFocused != focused) { focused = nowFocused; Scene.SendApplicationFocus(focused); }
                input.Poll();
                if (input.ToggleFullscreen) Raylib.ToggleBorderlessWindowed();
                NoteWindowed();
                settings.BeforeStep?.Invoke();

                // The first frame's time is whatever start-up took; a normal frame stands in for it.
                float dt = frames == 0 || settings.FixedStep ? 1f / 60f : Raylib.GetFrameTime();
                Scene.Step(dt);
                frames++;
                seconds += Time.unscaledDeltaTime;
                audio?.Update();
                ApplyFrameSettings();

                bool last = settings.Reached(frames, seconds) || Application.QuitRequested;
                Raylib.BeginDrawing();
                renderer.Draw();
                if (last && settings.Screenshot != null) screenshotTaken = Capture(settings.Screenshot);
                var requested = settings.CaptureRequest?.Invoke();
                if (requested != null) Capture(requested);
                if (!firstShown) { firstFrameTaken = EndFirstFrame(); firstShown = true; }
                else Raylib.EndDrawing();
                if (frames == 1) building.ResumeCollections();
                if (last) break;
            }

            if (settings.Screenshot != null && !screenshotTaken)
            {
                Raylib.BeginDrawing();
                renderer.Draw();
                screenshotTaken = Capture(settings.Screenshot);
                Raylib.EndDrawing();
            }
            FramesDrawn = frames;
            Scene.SendApplicationQuit();
            bool missing = (settings.Screenshot != null && !screenshotTaken) || (settings.FirstFrame != null && !firstFrameTaken);
            return missing ? 1 : 0;
        }
        finally
        {
            pictureShown.Set();
            if (settings.PlacementFolder != null) Remembered().Save(settings.PlacementFolder);
            building.Wait(rethrow: false);
            building.ResumeCollections();
            renderer?.Dispose();
            audio?.Dispose();
            Raylib.CloseWindow();
        }
    }

    // ---- the window's place between runs -------------------------------------------------------

    // The window's place and size when last seen out of full screen: what full screen returns to, and what is
    // remembered while it is on.
    private WindowPlacement windowed;

    private static bool Fullscreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    private static List<WindowPlacement.Area> Monitors()
    {
        var list = new List<WindowPlacement.Area>();
        for (int i = 0, n = Raylib.GetMonitorCount(); i < n; i++)
        {
            var at = Raylib.GetMonitorPosition(i);
            list.Add(new WindowPlacement.Area((int)at.X, (int)at.Y, Raylib.GetMonitorWidth(i), Raylib.GetMonitorHeight(i)));
        }
        return list;
    }

    private void Restore(WindowPlacement remembered)
    {
        var fit = remembered.FitTo(Monitors());
        Raylib.SetWindowSize(fit.width, fit.height);
        Raylib.SetWindowPosition(fit.x, fit.y);
        windowed = fit;
        if (fit.fullscreen && !Fullscreen) Raylib.ToggleBorderlessWindowed();
    }

    // A player's first window (nothing remembered yet) fits the monitor it opens on.
    private void OpenFirst(int width, int height)
    {
        var monitors = Monitors();
        if (monitors.Count == 0) return;
        var first = WindowPlacement.FirstOpening(width, height, monitors[Math.Clamp(Raylib.GetCurrentMonitor(), 0, monitors.Count - 1)]);
        if (first.width != width || first.height != height) Raylib.SetWindowSize(first.width, first.height);
        Raylib.SetWindowPosition(first.x, first.y);
        windowed = first;
    }

    private void NoteWindowed()
    {
        if (Fullscreen || Raylib.IsWindowMinimized()) return;
        var at = Raylib.GetWindowPosition();
        windowed ??= new WindowPlacement();
        windowed.x = (int)at.X; windowed.y = (int)at.Y;
        windowed.width = Raylib.GetScreenWidth(); windowed.height = Raylib.GetScreenHeight();
    }

    private WindowPlacement Remembered()
    {
        var p = windowed ?? new WindowPlacement { width = settings.Width, height = settings.Height };
        return new WindowPlacement { x = p.x, y = p.y, width = p.width, height = p.height, fullscreen = Fullscreen };
    }

    private void ApplyFrameSettings()
    {
        int rate = Application.targetFrameRate;
        if (rate != appliedFrameRate)
        {
            appliedFrameRate = rate;
            Raylib.SetTargetFPS(rate > 0 ? rate : 0);
        }
        int vsync = Application.vSyncCount;
        if (vsync != appliedVSync)
        {
            appliedVSync = vsync;
            if (vsync > 0) Raylib.SetWindowState(ConfigFlags.VSyncHint);
            else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
        }
    }

    /// <summary>
    /// Ends the window's first frame. Asked for it (start-up measurements), the frame is read before the buffers
    /// swap, FILE.shown is made as soon as it is on screen (its time stamp is that moment) and the PNG written after,
    /// so encoding the picture is not counted as showing it. True unless a file asked for could not be written.
    /// </summary>
    private bool EndFirstFrame()
    {
        if (settings.FirstFrame == null) { Raylib.EndDrawing(); return true; }
        var image = ReadFrame();
        Raylib.EndDrawing();
        var full = Path.GetFullPath(settings.FirstFrame);
        try
        {
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            File.WriteAllBytes(full + ".shown", Array.Empty<byte>());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Could not mark the first frame shown in {full}.shown: {IoProblem.Describe(e)}.");
            Raylib.UnloadImage(image);
            return false;
        }
        return Write(image, full);
    }

    /// <summary>Reads the frame drawn so far (before the buffers swap, so it is the frame the player sees next).</summary>
    private static RImage ReadFrame()
    {
        Rlgl.DrawRenderBatchActive();
        return Raylib.LoadImageFromScreen();
    }

    /// <summary>Writes the frame drawn so far as a PNG.</summary>
    private static bool Capture(string path) => Write(ReadFrame(), path);

    // Writes and lets go of a frame read back.
    private static bool Write(RImage image, string path)
    {
        var full = Path.GetFullPath(path);
        try
        {
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            bool ok = Raylib.ExportImage(image, full);
            if (!ok) Log.Error($"Could not write the screenshot {full}.");
            else Log.Info($"Screenshot written: {full} ({image.Width}x{image.Height})");
            return ok;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Could not write the screenshot {full}: {IoProblem.Describe(e)}.");
            return false;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
