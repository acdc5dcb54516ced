/*
 * Runs two long checks on the built game scene, a soak over many stages and a monkey that fires
 * seeded events, and turns each result into 0 for passed or 1 for failed. Both start with Build,
 * which sets process-wide state such as the data path, random seed and clock, so each run needs
 * its own process. SoakRun and MonkeyRun do the driving and return a fault text or null. This
 * class times them, prints the figures and gives the verdict.
 */
using System.Globalization;
using Tavrel.Brimlet.SceneSetup;
using Tavrel.Engine;

namespace Tavrel.Brimlet.Reliability;

/// <summary>The soak and the monkey, each in a fresh process on a fresh save.</summary>
internal static class LongRuns
{
    /// <summary>
    /// The order matters: the data path must be set before the save is loaded, and the seed and
    /// clock before the scene is built, so that equal seeds start from equal states.
    /// </summary>
    private static BuiltScene Build(int seed, string name)
    {
        Log.ConsoleLevel = LogLevel.Warning;
        // The process id keeps runs side by side apart. A folder left under a reused id is
        // deleted, or its old save would be loaded.
        var dir = Path.Combine(Path.GetTempPath(), "brimlet-long-" + name + "-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        if (Directory.Exists(dir)) Directory.Delete(dir, true);
        Application.SetPersistentDataPath(dir);
        Rand.InitState(seed);
        Clock.Set(new DateTime(2026, 3, 14, 9, 0, 0));
        Tavrel.Core.SaveSystem.SaveAndLoadModule.LoadAllData();
        return SceneBuilder.Build(Boot.FindContentDir());
    }

    public static int Soak(int stages, int seed)
    {
        var scene = Build(seed, "soak");
        var soak = new SoakRun(scene, line => { });
        // Real time, not the game clock, which Build has set to a fixed moment.
        var started = DateTime.UtcNow;
        var fault = soak.Run(stages, measureMemory: true);
        Console.WriteLine("soak: " + soak.Stages + " stages, " + soak.Frames + " frames in "
            + (DateTime.UtcNow - started).TotalSeconds.ToString("0", CultureInfo.InvariantCulture) + " s");
        if (soak.Baselines.Count > 0)
            Console.WriteLine("soak: objects outside the layout: first " + soak.Baselines[0] + ", last " + soak.Baselines[^1] + ", most " + Max(soak.Baselines));
        // Worked out and printed before the fault is looked at, so a failed run still shows its
        // memory figures.
        string memory = MemoryVerdict(soak.Resident);
        if (memory != null) Console.WriteLine("soak: " + memory);
        if (fault != null)
        {
            Console.WriteLine("soak FAILED: " + fault);
            return 1;
        }
        // The verdict's first word doubles as the failure flag, so it must match the prefix
        // MemoryVerdict writes. A run too short to judge gives null and does not fail.
        if (memory != null && memory.StartsWith("GROWING", StringComparison.Ordinal)) return 1;
        Console.WriteLine("soak passed");
        return 0;
    }

    /// <summary>Resident memory of the second tenth of the run against the last tenth; null when too short.</summary>
    private static string MemoryVerdict(List<long> resident)
    {
        // With 200 samples a tenth is 20: early is samples 20 to 39, late is 180 to 199, and the
        // first 20 are left out. An early median of 300 MB fails only above 392 MB. Fewer than 50
        // samples give no verdict.
        int tenth = resident.Count / 10;
        if (tenth < 5) return null;
        double early = Median(resident.GetRange(tenth, tenth)) / 1048576.0;
        double late = Median(resident.GetRange(resident.Count - tenth, tenth)) / 1048576.0;
        // Flat means no steady climb: allow the runtime's own slack, not a growth per stage.
        bool growing = late > early * 1.2 + 32;
        return (growing ? "GROWING " : "") + "resident memory " + early.ToString("0", CultureInfo.InvariantCulture) + " MB early, "
            + late.ToString("0", CultureInfo.InvariantCulture) + " MB late";
    }

    /// <summary>
    /// Sorts a copy, since the order of the samples matters to the caller. The list must not be
    /// empty, and an even count gives the upper of the two middle values.
    /// </summary>
    private static double Median(List<long> values)
    {
        var sorted = new List<long>(values);
        sorted.Sort();
        return sorted[sorted.Count / 2];
    }

    /// <summary>
    /// An empty list would give int.MinValue, so the caller checks the count first.
    /// </summary>
    private static int Max(List<int> values)
    {
        int m = int.MinValue;
        foreach (var v in values) m = Math.Max(m, v);
        return m;
    }

    public static int Monkey(int events, int seed)
    {
        var scene = Build(seed, "monkey");
        // Pressing "watch an ad" before one has loaded logs an error line by design; the checks read the log
        // themselves, so the console stays quiet.
        Log.ConsoleEnabled = false;
        // The same seed drives the game's random numbers, through Build, and the monkey's events,
        // so repeating a run needs only the seed and the event count.
        var monkey = new MonkeyRun(scene, seed);
        var started = DateTime.UtcNow;
        var fault = monkey.Run(events);
        Console.WriteLine("monkey seed " + seed + ": " + monkey.Events + " events, " + monkey.FrameCount + " frames in "
            + (DateTime.UtcNow - started).TotalSeconds.ToString("0", CultureInfo.InvariantCulture) + " s; reached level "
            + scene.LevelsHandler.CurrentLevelCorrected + "; kinds " + string.Join("/", monkey.Kinds));
        if (fault == null)
        {
            Console.WriteLine("monkey passed");
            return 0;
        }
        // Named by seed alone, so a later failure with the same seed overwrites the file.
        var replay = Path.Combine(Path.GetTempPath(), "brimlet-monkey-" + seed + ".json");
        File.WriteAllText(replay, monkey.Replay);
        Console.WriteLine("monkey FAILED: " + fault);
        Console.WriteLine("replay: Brimlet.Long monkey " + events + " --seed " + seed + "   (taps so far: " + replay + ")");
        return 1;
    }
}
