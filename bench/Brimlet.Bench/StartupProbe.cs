/*
 * Splits the game's start-up into timed phases: window, renderer, scene build, first step and two
 * draws. Run executes them in order on one stopwatch, and the local Mark prints the time since the
 * previous mark, so a step added between two marks is charged to the later one.
 */
using System.Diagnostics;
using Raylib_cs;
using Tavrel.Engine;
using Tavrel.Engine.Desktop.Rendering;

namespace Tavrel.Brimlet.Bench;

/// <summary>Wall time of each start-up phase in a fresh process, window mode: for finding causes, not a figure.</summary>
public static class StartupProbe
{
    public static int Run(TextWriter output)
    {
        // Time from process start to this point, which the stopwatch started below cannot see.
        var since = DateTime.Now - Process.GetCurrentProcess().StartTime;
        var watch = Stopwatch.StartNew();
        double last = 0;
        void Mark(string what) { double now = watch.Elapsed.TotalSeconds; output.WriteLine($"startup_{what}_s={FrameBench.Fmt(now - last, "0.000")}"); last = now; }
        output.WriteLine("startup_runtime_s=" + FrameBench.Fmt(since.TotalSeconds, "0.000"));
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(540, 960, "Brimlet start-up probe");
        // Set before BuildScene, which picks its own size only when none is set.
        Screen.SetSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        Mark("window");
        var renderer = new FrameRenderer();
        Mark("renderer");
        StageRig.BuildScene(Path.Combine(Path.GetTempPath(), "brimlet-bench-startup"));
        Mark("build");
        Scene.Step(1f / 60f);
        Mark("step");
        Raylib.BeginDrawing();
        renderer.Draw();
        Raylib.EndDrawing();
        Mark("draw");
        // Drawing the unchanged scene again shows how much of the first draw was one-time cost.
        Raylib.BeginDrawing();
        renderer.Draw();
        Raylib.EndDrawing();
        Mark("second_draw");
        renderer.Dispose();
        Raylib.CloseWindow();
        return 0;
    }
}
