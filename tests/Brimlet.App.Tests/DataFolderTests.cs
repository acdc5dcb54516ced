using System.Diagnostics;

namespace Tavrel.Brimlet.App.Tests;

public sealed class DataFolderTests : IDisposable
{
    private readonly string root = GameProcess.TempFolder("data");

    public DataFolderTests() => Directory.CreateDirectory(root);

    public void Dispose() { try { Directory.Delete(root, true); } catch (IOException) { } }

    // Each file's time and size, and what it holds where it can be read (the held lock file cannot).
    private static Dictionary<string, string> Snapshot(string folder) =>
        Directory.GetFiles(folder).ToDictionary(f => f, f => File.GetLastWriteTimeUtc(f).Ticks + ":" + new FileInfo(f).Length
            + (f.EndsWith("brimlet.lock") ? "" : ":" + File.ReadAllText(f)));

    [Fact]
    public void ASecondGameOnTheSameFolderLeavesItAlone_AndAKilledGameDoesNotBlockTheNext()
    {
        var folder = Path.Combine(root, "shared");
        using var first = Process.Start(GameProcess.StartInfo(new[] { "--headless", "--seconds", "100000", "--data-dir", folder }));
        try
        {
            var lockFile = Path.Combine(folder, "brimlet.lock");
            var until = DateTime.UtcNow.AddSeconds(20);
            while (!(File.Exists(lockFile) && File.Exists(Path.Combine(folder, "saveData.json"))) && DateTime.UtcNow < until) Thread.Sleep(50);
            Assert.True(File.Exists(Path.Combine(folder, "saveData.json")), "the first game started");
            // The first game keeps writing; stop it from moving while the second one tries.
            Process.Start("kill", "-STOP " + first.Id).WaitForExit();
            var before = Snapshot(folder);

            var second = GameProcess.Run(new[] { "--headless", "--frames", "5", "--data-dir", folder });
            Assert.True(second.Code == 1, second.ToString());
            var line = Assert.Single(second.Lines);
            Assert.Contains(folder, line);
            Assert.Contains("already running", line);
            Assert.Equal(before, Snapshot(folder));
        }
        finally
        {
            first.Kill(true);
            first.WaitForExit();
        }

        var third = GameProcess.Run(new[] { "--headless", "--frames", "5", "--data-dir", folder });
        Assert.True(third.Code == 0, third.ToString());
    }

    [Fact]
    public void APathThatCannotBeADataFolderIsRefusedAtStartByName()
    {
        var file = Path.Combine(root, "a-file");
        File.WriteAllText(file, "not a folder");
        foreach (var (path, why) in new[] { (file, "is a file"), (Path.Combine(file, "below"), "is a file") })
        {
            var run = GameProcess.Run(new[] { "--headless", "--frames", "5", "--data-dir", path });
            Assert.True(run.Code == 1, run.ToString());
            var line = Assert.Single(run.Lines);
            Assert.Contains($"cannot use {path} as the data folder", line);
            Assert.Contains(why, line);
            Assert.Equal("not a folder", File.ReadAllText(file));
        }
    }

    // Root writes through read-only permissions, so a read-only or full disk is made for real: a small tmpfs
    // in a mount namespace of the game's own (nothing outside it sees the mount).
    [Theory]
    [InlineData("ro,size=64k", "", "disk is read-only")]
    [InlineData("size=64k", "dd if=/dev/zero of=\"$0/fill\" bs=4k 2>/dev/null;", "disk is full")]
    public void AReadOnlyOrFullDiskIsRefusedAtStartByName(string mountOptions, string fill, string why)
    {
        if (!Mounts.CanMakePrivate()) return; // no mount namespaces here: the file cases above still run
        var folder = Path.Combine(root, "disk");
        Directory.CreateDirectory(folder);
        var run = Mounts.RunOnTmpfs(folder, mountOptions, fill, new[] { "--headless", "--frames", "5", "--data-dir", folder });
        Assert.True(run.Code == 1, run.ToString());
        var line = Assert.Single(run.Lines);
        Assert.Contains($"cannot use {folder} as the data folder", line);
        Assert.Contains(why, line);
    }
}
