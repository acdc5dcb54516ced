using System.Diagnostics;

namespace Tavrel.Brimlet.App.Tests;

/// <summary>Runs the game with a small tmpfs over a folder, in a private mount namespace (unshare).</summary>
public static class Mounts
{
    private static bool? canMake;

    public static bool CanMakePrivate()
    {
        if (canMake.HasValue) return canMake.Value;
        try
        {
            using var p = Process.Start(new ProcessStartInfo("unshare", "-rm sh -c \"mount -t tmpfs none /tmp\"")
            { RedirectStandardError = true, UseShellExecute = false });
            p.WaitForExit();
            canMake = p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception) { canMake = false; }
        return canMake.Value;
    }

    /// <summary>Mounts a tmpfs with <paramref name="options"/> on <paramref name="folder"/>, runs the shell
    /// <paramref name="prepare"/> (folder in $0), then the game.</summary>
    public static RunResult RunOnTmpfs(string folder, string options, string prepare, string[] args)
    {
        var game = GameProcess.StartInfo(args);
        var script = $"mount -t tmpfs -o {options} none \"$0\" || exit 99; {prepare} exec \"$@\"";
        var start = new ProcessStartInfo("unshare") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "-rm", "sh", "-c", script, folder, game.FileName }) start.ArgumentList.Add(a);
        foreach (var a in game.ArgumentList) start.ArgumentList.Add(a);
        using var p = Process.Start(start);
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        p.WaitForExit();
        string[] Split(string t) => t.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        return new RunResult(p.ExitCode, Split(stdout.Result), Split(stderr.Result));
    }
}
