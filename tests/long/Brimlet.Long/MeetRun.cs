using System.Globalization;
using System.Text.Json;
using Tavrel.Brimlet.SceneSetup;
using Tavrel.Engine;

namespace Tavrel.Brimlet.Reliability;

/// <summary>
/// The rule-meeting player on every catalogue level and every tour stage, one level (with its sub-levels) at a
/// time on a fresh world, for several seeds each: the long run for finding faults; the quick suite keeps the
/// seeds that found them.
/// </summary>
internal static class MeetRun
{
    public static int Run(int actions, int seeds, int firstSeed, string only)
    {
        Log.ConsoleLevel = LogLevel.Warning;
        // The stand-in ad logs an error when a video is asked for before one has loaded; BRIMLET_MEET_LOG shows the log.
        Log.ConsoleEnabled = Environment.GetEnvironmentVariable("BRIMLET_MEET_LOG") != null;
        var shipped = Boot.FindContentDir();
        var tour = Path.Combine(Path.GetTempPath(), "brimlet-meet-tour-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        Tavrel.Brimlet.App.TourContent.Write(shipped, tour);
        var levels = new List<(string from, string level)>();
        foreach (var level in Catalogue(shipped)) levels.Add((shipped, level));
        foreach (var level in Tavrel.Brimlet.App.TourContent.Levels)
            if (level.StartsWith("tour_", StringComparison.Ordinal)) levels.Add((tour, level));
        int faults = 0, runs = 0;
        var started = DateTime.UtcNow;
        foreach (var (from, level) in levels)
        {
            if (only != null && !level.Contains(only, StringComparison.Ordinal)) continue;
            for (int seed = firstSeed; seed < firstSeed + seeds; seed++)
            {
                var dir = Path.Combine(Path.GetTempPath(), "brimlet-meet-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
                if (Directory.Exists(dir)) Directory.Delete(dir, true);
                var content = OneLevel(from, level, Path.Combine(dir, "content"));
                WorldReset.ForTest(Path.Combine(dir, "data"), new DateTime(2026, 3, 14, 9, 0, 0));
                Rand.InitState(seed);
                var scene = SceneBuilder.Build(content);
                var run = new RuleMeetingRun(scene, seed, meetingsAdded: true, moreMeetings: true);
                string fault;
                try { fault = run.Run(actions); }
                catch (Exception e) { fault = "exception: " + e; }
                runs++;
                if (fault != null)
                {
                    faults++;
                    Console.WriteLine("meet " + level + " seed " + seed + " FAILED: " + fault);
                }
                else Console.WriteLine("meet " + level + " seed " + seed + ": won " + run.Completions + ", lost " + run.Failures + ", hints " + run.Honest.HintDrinks + "/" + run.Honest.HintLost
                    + ", checked " + run.Honest.Checked + ", parted " + run.Honest.Parted + "; kinds " + string.Join("/", run.Kinds));
            }
        }
        Directory.Delete(tour, true);
        Console.WriteLine("meet: " + runs + " runs, " + faults + " faults in " + (DateTime.UtcNow - started).TotalSeconds.ToString("0", CultureInfo.InvariantCulture) + " s");
        return faults == 0 ? 0 : 1;
    }

    private static List<string> Catalogue(string shipped)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(shipped, "levels", "catalogue.json")), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        var list = new List<string>();
        foreach (var e in doc.RootElement.GetProperty("levels").EnumerateArray()) list.Add(e.GetString());
        return list;
    }

    // The shipped content with a catalogue of one level and no tutorial, so the run starts on that level.
    private static string OneLevel(string shipped, string level, string to)
    {
        foreach (var file in Directory.GetFiles(shipped, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(shipped, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        File.WriteAllText(Path.Combine(to, "levels", "catalogue.json"), "{ \"levels\": [\"" + level + "\"] }");
        File.WriteAllText(Path.Combine(to, "tutorial.json"), "{ \"steps\": [] }");
        return to;
    }
}
