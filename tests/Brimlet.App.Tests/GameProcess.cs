/*
 * Launches the game as a child process through the dotnet host and collects what it printed.
 * StartInfo builds the command line and environment, Run starts it, waits with a time limit and
 * packs the result into a RunResult. Mounts also calls StartInfo and reuses its file name and
 * arguments under another command.
 */
using System.Diagnostics;

namespace Tavrel.Brimlet.App.Tests;

/// <summary>What one run of the executable left: its exit code and its console lines.</summary>
public sealed record RunResult(int Code, string[] Out, string[] Err)
{
    /// <summary>
    /// All of stdout comes before all of stderr, so this is not the order in which the lines were
    /// printed.
    /// </summary>
    public string[] Lines => Out.Concat(Err).ToArray();
    public override string ToString() => $"exit {Code}\nstdout:\n{string.Join('\n', Out)}\nstderr:\n{string.Join('\n', Err)}";
}

/// <summary>Starts the built game (beside the tests) as a separate process.</summary>
public static class GameProcess
{
    public static ProcessStartInfo StartInfo(IEnumerable<string> args, IDictionary<string, string> env = null)
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "Brimlet.App.dll");
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (string.IsNullOrEmpty(host) || !File.Exists(host)) host = "dotnet";
        var start = new ProcessStartInfo(host)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        start.ArgumentList.Add(dll);
        foreach (var a in args) start.ArgumentList.Add(a);
        // Dropped before env is applied, so values from the developer's shell do not reach the
        // game but a test can still set them.
        start.Environment.Remove("BRIMLET_LOG");
        start.Environment.Remove("BRIMLET_TRACE");
        // A null value removes an inherited variable; other values add or replace one.
        if (env != null)
            foreach (var (k, v) in env)
                if (v == null) start.Environment.Remove(k); else start.Environment[k] = v;
        return start;
    }

    public static RunResult Run(IEnumerable<string> args, IDictionary<string, string> env = null, int timeoutMs = 60_000)
    {
        using var p = Process.Start(StartInfo(args, env));
        // Both reads start before the wait, because a child that fills an unread pipe would block
        // and never exit.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeoutMs))
        {
            // Kills the child's own children as well; Assert.Fail then throws, so a timeout
            // returns no result.
            p.Kill(true);
            Assert.Fail("the game did not end within " + timeoutMs + " ms");
        }
        p.WaitForExit();
        return new RunResult(p.ExitCode, Split(stdout.Result), Split(stderr.Result));
    }

    /// <summary>
    /// Empty entries are dropped, so "a\n" gives one line and no output gives an empty array.
    /// </summary>
    private static string[] Split(string text) =>
        text.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.TrimEnd('\r')).ToArray();

    /// <summary>A fresh folder under the temp directory, removed by the caller.</summary>
    public static string TempFolder(string name) =>
        Path.Combine(Path.GetTempPath(), "brimlet-app-" + name + "-" + Guid.NewGuid().ToString("N"));
}
