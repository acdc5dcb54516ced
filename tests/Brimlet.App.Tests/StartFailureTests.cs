/*
 * Feeds the game one bad path or file at a time through its command line and checks the single
 * line it prints. The bad inputs are built first in a private temp folder, then each case runs as
 * its own process through GameProcess, and the one data folder is shared by all of them.
 */
namespace Tavrel.Brimlet.App.Tests;

/// <summary>A run that cannot start names the file at fault in one line of its own words, and exits 1.</summary>
public sealed class StartFailureTests : IDisposable
{
    private readonly string root = GameProcess.TempFolder("start");

    public StartFailureTests() => Directory.CreateDirectory(root);

    public void Dispose() { try { Directory.Delete(root, true); } catch (IOException) { } }

    /// <summary>
    /// Copies the content folder beside the tests into root and then overwrites one file, so that
    /// file is the only difference from the content copied. File.Copy does not overwrite, so each
    /// name can be used once per test.
    /// </summary>
    private string ContentCopy(string name, string file, string text)
    {
        var copy = Path.Combine(root, name);
        foreach (var f in Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "content"), "*", SearchOption.AllDirectories))
        {
            var to = Path.Combine(copy, Path.GetRelativePath(Path.Combine(AppContext.BaseDirectory, "content"), f));
            Directory.CreateDirectory(Path.GetDirectoryName(to));
            File.Copy(f, to);
        }
        File.WriteAllText(Path.Combine(copy, file), text);
        return copy;
    }

    [Fact]
    public void EachBadFileIsNamedInOneLine()
    {
        // A plain file used below as if it were a folder, which makes any output path beneath it
        // impossible to create.
        var aFile = Path.Combine(root, "a-file");
        File.WriteAllText(aFile, "x");
        var cut = Path.Combine(root, "cut.json");
        File.WriteAllText(cut, "[{\"at\": 1, \"tap\": \"d3\"},\n {\"at\": 2, \"x\"");
        var broken = ContentCopy("broken", "templates.json", "{\n  \"drink\": {\n    \"jumpPower\": \n  }\n}");
        var data = Path.Combine(root, "data");

        // (arguments after the data folder, what the line must hold)
        var cases = new (string[] args, string[] says)[]
        {
            (new[] { "--content", Path.Combine(root, "none") }, new[] { "content folder " + Path.Combine(root, "none"), "does not exist" }),
            (new[] { "--replay", cut }, new[] { cut, "line 2, column ", "ends in the middle" }),
            (new[] { "--replay", Path.Combine(root, "absent.json") }, new[] { Path.Combine(root, "absent.json"), "does not exist" }),
            (new[] { "--state-out", Path.Combine(aFile, "s.json") }, new[] { "state snapshot " + Path.Combine(aFile, "s.json"), aFile + " on its path is a file" }),
            (new[] { "--screenshot", Path.Combine(aFile, "s.png") }, new[] { "screenshot " + Path.Combine(aFile, "s.png"), "is a file" }),
            (new[] { "--first-frame", Path.Combine(aFile, "f.png") }, new[] { "first frame " + Path.Combine(aFile, "f.png"), "is a file" }),
            (new[] { "--content", broken }, new[] { Path.Combine(broken, "templates.json"), "line 4, column 3" }),
        };
        foreach (var (args, says) in cases)
        {
            // The two picture options run without --headless; the other cases run with it. Two
            // frames keep a run short if it does start by mistake.
            var headless = args[0] is "--screenshot" or "--first-frame" ? new[] { "--frames", "2" } : new[] { "--headless", "--frames", "2" };
            var run = GameProcess.Run(headless.Concat(new[] { "--data-dir", data }).Concat(args));
            Assert.True(run.Code == 1, string.Join(' ', args) + "\n" + run);
            var line = Assert.Single(run.Lines);
            foreach (var s in says) Assert.Contains(s, line);
            // Guards against a raw exception name or stack trace reaching the player.
            Assert.DoesNotContain("Exception", line);
        }
    }
}
