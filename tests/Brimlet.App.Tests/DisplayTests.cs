/*
 * Starts the game windowed with DISPLAY missing or unusable, and checks that it exits with 1 after
 * one line naming the problem and two ways round it.
 */
namespace Tavrel.Brimlet.App.Tests;

public sealed class DisplayTests : IDisposable
{
    private readonly string data = GameProcess.TempFolder("display");

    /// <summary>
    /// A folder the game did not get as far as creating raises DirectoryNotFoundException, which is
    /// an IOException and is ignored.
    /// </summary>
    public void Dispose() { try { Directory.Delete(data, true); } catch (IOException) { } }

    // (DISPLAY the game sees, words the one line must hold)
    [Theory]
    [InlineData(null, "DISPLAY is not set")]
    [InlineData(":4711", "':4711'")]
    public void AWindowRunWithoutAUsableDisplaySaysSoInOneLineAndExitsOne(string display, string names)
    {
        // Null removes a variable, so the first case has no DISPLAY and neither case inherits
        // WAYLAND_DISPLAY.
        var run = GameProcess.Run(new[] { "--seconds", "1", "--data-dir", data },
            new Dictionary<string, string> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = null });
        Assert.True(run.Code == 1, run.ToString());
        var line = Assert.Single(run.Lines);
        Assert.Contains(names, line);
        Assert.Contains("--headless", line);
        Assert.Contains("xvfb-run", line);
    }
}
