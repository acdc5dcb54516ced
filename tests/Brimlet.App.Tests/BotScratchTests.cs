/*
 * Runs a one-level bot game as a separate process, with TMPDIR pointing at a folder of the test's
 * own, and checks that the folder is still empty after the run has passed.
 */
namespace Tavrel.Brimlet.App.Tests;

public sealed class BotScratchTests : IDisposable
{
    private readonly string temp = GameProcess.TempFolder("tmp");

    public BotScratchTests() => Directory.CreateDirectory(temp);

    public void Dispose() { try { Directory.Delete(temp, true); } catch (IOException) { } }

    [Fact]
    public void TheBotWithoutADataFolderLeavesNothingInTheTempDirectory()
    {
        var run = GameProcess.Run(new[] { "bot", "--levels", "1..1" }, new Dictionary<string, string> { ["TMPDIR"] = temp });
        Assert.True(run.Code == 0, run.ToString());
        Assert.Contains(run.Out, l => l.Contains("1 passed"));
        Assert.Empty(Directory.GetFileSystemEntries(temp));
    }
}
