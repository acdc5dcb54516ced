using System.Numerics;
using Raylib_cs;
using Tavrel.Engine.Desktop.Rendering;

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
        // The device goes first: the scene starts its music while it is built.
        var audio = settings.Audio ? RaylibAudio.Open(quiet: !settings.Verbose) : null;
        Screen.SetSize(settings.Width, settings.Height);
        var building = SceneBuild.Start(build);
        var fontRaster = FontSet.Rasterise();

        var flags = ConfigFlags.Msaa4xHint | ConfigFlags.ResizableWindow;
        if (Application.vSyncCount > 0) flags |= ConfigFlags.VSyncHint;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(settings.Width, settings.Height, settings.Title);
        if (!Raylib.IsWindowReady())
        {
            building.Wait(rethrow: false);
            audio?.Dispose();
            Log.Error("Could not open a window (is a display available? try --headless).");
            return 1;
        }
        // Escape must not close the game behind the player's back; the window's close button does.
        Raylib.SetExitKey(KeyboardKey.Null);

        FrameRenderer renderer = null;
        try
        {
            renderer = new FrameRenderer(fontRaster);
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

                // The first frame's time is whatever start-up took; a normal frame stands in for it.
                float dt = frames == 0 ? 1f / 60f : Raylib.GetFrameTime();
                Scene.Step(dt);
                frames++;
                seconds += Time.unscaledDeltaTime;
                audio?.Update();
                ApplyFrameSettings();

                bool last = settings.Reached(frames, seconds) || Application.QuitRequested;
                Raylib.BeginDrawing();
                renderer.Draw();
                if (last && settings.Screenshot != null) screenshotTaken = Capture(settings.Screenshot);
                Raylib.EndDrawing();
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
            return settings.Screenshot != null && !screenshotTaken ? 1 : 0;
        }
        finally
        {
            building.Wait(rethrow: false);
            renderer?.Dispose();
            audio?.Dispose();
            Raylib.CloseWindow();
        }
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

    /// <summary>Reads the frame drawn so far (before the buffers swap, so it is the frame the player sees next).</summary>
    private static bool Capture(string path)
    {
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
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
