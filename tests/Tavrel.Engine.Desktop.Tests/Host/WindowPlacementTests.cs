using Area = Tavrel.Engine.Desktop.WindowPlacement.Area;

namespace Tavrel.Engine.Desktop.Tests.Host;

public sealed class WindowPlacementTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "brimlet-window-" + Guid.NewGuid().ToString("N"));

    public WindowPlacementTests() => Directory.CreateDirectory(folder);

    public void Dispose() => Directory.Delete(folder, true);

    private static WindowPlacement At(int x, int y, int w, int h) => new() { x = x, y = y, width = w, height = h };

    [Fact]
    public void ARememberedWindowOpensWhollyOnAMonitor()
    {
        // Two monitors side by side: 1920×1080 at the origin, 1280×1024 to its right.
        var monitors = new[] { new Area(0, 0, 1920, 1080), new Area(1920, 0, 1280, 1024) };
        // (remembered x, y, width, height) → (x, y, width, height) it opens at
        var cases = new (WindowPlacement was, (int, int, int, int) opens)[]
        {
            (At(100, 50, 540, 960), (100, 50, 540, 960)),      // fits: unchanged
            (At(2000, 20, 540, 960), (2000, 20, 540, 960)),    // on the second monitor
            (At(1500, 500, 540, 960), (1380, 120, 540, 960)),  // hanging off the first one's corner
            (At(1800, 500, 540, 960), (1920, 64, 540, 960)),   // mostly on the second: moved onto it
            (At(-3000, -200, 540, 960), (0, 0, 540, 960)),     // on a monitor that is gone
            (At(2000, -500, 1100, 2000), (2000, 0, 1100, 1024)),  // larger than the monitor it is on
            (At(10, 10, 20, 20), (10, 10, 270, 480)),          // shrunk to nothing
        };
        foreach (var (was, opens) in cases)
        {
            var fit = was.FitTo(monitors);
            Assert.Equal(opens, (fit.x, fit.y, fit.width, fit.height));
        }
    }

    [Fact]
    public void AFirstWindowOpensCentredAndShrinksAtItsShapeToFitASmallMonitor()
    {
        // monitor (x, y, width, height) → where a first 540×960 window opens (x, y, width, height)
        var cases = new (Area monitor, (int, int, int, int) opens)[]
        {
            (new Area(0, 0, 1920, 1200), (690, 120, 540, 960)),    // fits: only centred
            (new Area(0, 0, 1366, 768), (488, 38, 389, 691)),      // a laptop: 960 would hang 192 px off the bottom
            (new Area(1920, 0, 1280, 720), (2378, 36, 364, 648)),  // a second monitor, to the right
            (new Area(0, 0, 600, 400), (165, 0, 270, 400)),        // tiny: the smallest window, held on the monitor
        };
        foreach (var (monitor, opens) in cases)
        {
            var first = WindowPlacement.FirstOpening(540, 960, monitor);
            Assert.Equal(opens, (first.x, first.y, first.width, first.height));
            Assert.False(first.fullscreen);
        }
    }

    [Fact]
    public void ThePlacementReadsBackAndADamagedFileIsNone()
    {
        var p = At(30, 40, 600, 900);
        p.fullscreen = true;
        p.Save(folder);
        var back = WindowPlacement.Load(folder);
        Assert.Equal((30, 40, 600, 900, true), (back.x, back.y, back.width, back.height, back.fullscreen));

        foreach (var text in new[] { "{\"x\": 3, \"wid", "", "{\"width\": 0, \"height\": 0}" })
        {
            File.WriteAllText(Path.Combine(folder, WindowPlacement.FileName), text);
            Assert.Null(WindowPlacement.Load(folder));
        }
        Directory.Delete(folder, true);
        Assert.Null(WindowPlacement.Load(folder));
        Directory.CreateDirectory(folder);
    }
}
