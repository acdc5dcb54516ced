/*
 * Runs several workers in parallel, each with its own folder, that repeatedly start a child
 * process, wait for its ready line, kill it and copy the folder. The copies are checked afterwards
 * one at a time, because the save module keeps its path and its records in static state. A copy
 * passes when each key holds a text the child wrote, no damaged file was set aside and no error
 * was logged.
 */
using System.Diagnostics;
using Tavrel.Core.SaveSystem;
using Tavrel.Engine;

namespace Tavrel.Brimlet.Tests.Core;

/// <summary>
/// Kills a process while it rewrites the save file in a loop, at random moments, and checks that whatever
/// it leaves behind loads with every key and without falling back to a damaged-file recovery.
/// </summary>
public class SaveKillTests : CoreTestBase
{
    private static readonly string[] Keys = { "EconomyData", "GameLevelSaveData", "TutorialSaveData", "QuestSaveData" };

    private sealed class AnyRecord : ISavable
    {
        public string Text;
        public string Save() => Text ?? "{}";
        public void Load(string json) => Text = json;
    }

    private static ProcessStartInfo ChildStart(string folder)
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "Brimlet.SaveStress.dll");
        Assert.True(File.Exists(dll), "the stress child is built next to the tests: " + dll);
        // The variable may name the dotnet executable in use; without a usable path the plain
        // command name is started instead.
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (string.IsNullOrEmpty(host) || !File.Exists(host)) host = "dotnet";
        var start = new ProcessStartInfo(host) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(dll);
        start.ArgumentList.Add(folder);
        return start;
    }

    /// <summary>Starts, waits until the file holds every key, lets it write for a random while, kills it.</summary>
    private static void KillOnce(string folder, Random random)
    {
        using var child = Process.Start(ChildStart(folder));
        var ready = child.StandardOutput.ReadLineAsync();
        // Wait comes first, as Result would block with no limit if the child stayed silent.
        if (!ready.Wait(TimeSpan.FromSeconds(20)) || ready.Result != "ready")
        {
            // Killed before its error text is read, since ReadToEnd returns only once the stream
            // closes.
            if (!child.HasExited) child.Kill(true);
            Assert.Fail("the stress child did not start writing: " + child.StandardError.ReadToEnd());
        }
        // Sleeps 0 to 11 ms, then spins briefly, so kills also differ by less than a millisecond.
        Thread.Sleep(random.Next(0, 12));
        Thread.SpinWait(random.Next(0, 200_000));
        child.Kill(entireProcessTree: true);
        // Kill only requests the end; the folder must not be copied until the process is gone.
        child.WaitForExit();
    }

    private static void CopyFolder(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from)) File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
    }

    [Fact]
    public void EveryFileLeftByAKilledWriter_LoadsWithAllKeys()
    {
        const int workers = 4, killsEach = 13;
        var snapshots = new List<string>[workers];
        Parallel.For(0, workers, new ParallelOptions { MaxDegreeOfParallelism = workers }, w =>
        {
            var random = new Random(1000 + w);
            var folder = Path.Combine(DataDir, "worker" + w);
            Directory.CreateDirectory(folder);
            // Each worker fills only its own slot, so the array needs no lock.
            snapshots[w] = new List<string>();
            for (int k = 0; k < killsEach; k++)
            {
                // Each run starts on what the previous kill left, so recovery is exercised too.
                KillOnce(folder, random);
                var snapshot = Path.Combine(DataDir, "snap-" + w + "-" + k);
                CopyFolder(folder, snapshot);
                snapshots[w].Add(snapshot);
            }
        });

        int checkedFiles = 0;
        foreach (var snapshot in snapshots.SelectMany(s => s))
        {
            Application.SetPersistentDataPath(snapshot);
            using var log = Log.Capture();
            SaveAndLoadModule.LoadAllData();

            foreach (var key in Keys)
            {
                Assert.True(SaveAndLoadModule.allData.ContainsKey(key), snapshot + " lost " + key);
                var record = (AnyRecord)SaveAndLoadModule.LoadSingle(key, new AnyRecord());
                // A record left at its default has no such text, so this shows that the child's
                // text was loaded.
                Assert.StartsWith("{\"Round\":", record.Text);
            }
            Assert.Empty(Directory.GetFiles(snapshot, "*.corrupt-*"));
            Assert.Empty(log.Messages(LogLevel.Error));
            checkedFiles++;
        }
        Assert.Equal(workers * killsEach, checkedFiles);
    }
}
