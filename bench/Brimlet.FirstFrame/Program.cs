using Raylib_cs;

namespace Tavrel.Brimlet.FirstFrame;

/// <summary>
/// The least a Raylib program does to show its first frame, as the yardstick for the game's start-up: opens a
/// window of the game's size and flags, draws one frame with a shape and a line of text, and marks and writes it
/// the way the game's --first-frame does (read back before the buffers swap, FILE.shown made once it is on
/// screen, the PNG written after), then closes.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length != 1) { Console.Error.WriteLine("usage: Brimlet.FirstFrame FIRST.png"); return 2; }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(540, 960, "Brimlet first frame");
        if (!Raylib.IsWindowReady()) { Console.Error.WriteLine("no window"); return 1; }
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Color(40, 90, 160, 255));
        Raylib.DrawRectangle(170, 380, 200, 200, new Color(230, 60, 70, 255));
        Raylib.DrawText("LEVEL 1", 200, 300, 40, Color.White);
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        Raylib.EndDrawing();
        var path = Path.GetFullPath(args[0]);
        File.WriteAllBytes(path + ".shown", Array.Empty<byte>());
        bool ok = Raylib.ExportImage(image, path);
        Raylib.UnloadImage(image);
        Raylib.CloseWindow();
        return ok ? 0 : 1;
    }
}
