/*
 * Takes the replay example out of the README, plays it through the game without a window, and
 * compares the state snapshot written at the end with the expected outcome. A change to the README
 * example or to the rules it exercises therefore shows up here.
 */
using System.Runtime.CompilerServices;
using System.Text.Json;

namespace Tavrel.Brimlet.App.Tests;

public sealed class ReadmeReplayTests : IDisposable
{
    private readonly string root = GameProcess.TempFolder("readme");

    public ReadmeReplayTests() => Directory.CreateDirectory(root);

    public void Dispose() { try { Directory.Delete(root, true); } catch (IOException) { } }

    /// <summary>
    /// The compiler fills in this source file's path, so the README is found two folders up in the
    /// source tree, not beside the built tests.
    /// </summary>
    private static string Readme([CallerFilePath] string here = "") =>
        Path.GetFullPath(Path.Combine(Path.GetDirectoryName(here)!, "..", "..", "README.md"));

    [Fact]
    public void TheReadmesReplayExamplePlaysAsItSays()
    {
        // Single throws unless exactly one line starts this way, so the example must stay on one
        // line with its four-space indent.
        var example = File.ReadAllLines(Readme()).Single(l => l.StartsWith("    [{\"at\"")).Trim();
        var replay = Path.Combine(root, "replay.json");
        File.WriteAllText(replay, example);
        var state = Path.Combine(root, "state.json");

        var run = GameProcess.Run(new[] { "--headless", "--seconds", "6", "--data-dir", Path.Combine(root, "data"), "--replay", replay, "--state-out", state });
        Assert.True(run.Code == 0, run.ToString());
        Assert.Empty(run.Lines); // no press or tap went astray

        using var doc = JsonDocument.Parse(File.ReadAllText(state));
        var board = doc.RootElement.GetProperty("board").EnumerateArray().Select(d => d.GetProperty("id").GetString()).ToList();
        // Compares the order of the ids as well as the ids themselves.
        Assert.Equal(new[] { "b2", "r2", "b3", "r3" }, board);
        Assert.Equal("GameUiPanel", doc.RootElement.GetProperty("top").GetString());
    }
}
