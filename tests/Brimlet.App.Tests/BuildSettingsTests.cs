/*
 * Has MSBuild evaluate a property of the app project in a child process, and checks that the path
 * does not depend on how the package root is written.
 */
using System.Diagnostics;
using System.Runtime.CompilerServices;

namespace Tavrel.Brimlet.App.Tests;

public sealed class BuildSettingsTests
{
    /// <summary>
    /// The compiler fills in this source file's own path, so the project is found whatever the
    /// working directory is.
    /// </summary>
    private static string AppProject([CallerFilePath] string here = "") =>
        Path.GetFullPath(Path.Combine(Path.GetDirectoryName(here)!, "..", "..", "app", "Brimlet.App.csproj"));

    private static string Evaluate(string property, string packageRoot)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "msbuild", AppProject(), "-getProperty:" + property, "-p:NuGetPackageRoot=" + packageRoot })
            start.ArgumentList.Add(a);
        using var p = Process.Start(start);
        // Output is read to its end before the wait, because a child blocked on a full pipe would
        // never exit.
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        Assert.True(p.ExitCode == 0, output + p.StandardError.ReadToEnd());
        return output.Trim();
    }

    [Fact]
    public void TheCompilerPathIsTheSameWhetherThePackageFolderEndsInASlashOrNot()
    {
        var with = Evaluate("BrimletCrossgen", "/packages/");
        Assert.StartsWith("/packages/microsoft.netcore.app.crossgen2.linux-x64/", with);
        Assert.Equal(with, Evaluate("BrimletCrossgen", "/packages"));
    }
}
