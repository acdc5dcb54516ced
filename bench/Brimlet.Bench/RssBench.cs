using Tavrel.Engine;

namespace Tavrel.Brimlet.Bench;

/// <summary>
/// Ten minutes of game time of the built-in player, headless at full speed: peak resident memory, and how
/// much the resident set grew between minute 2 and minute 10.
/// </summary>
public static class RssBench
{
    public static void Run(TextWriter output, float minutes)
    {
        StageRig.BuildScene(Path.Combine(Path.GetTempPath(), "brimlet-bench-rss"), autoplay: true);
        int total = (int)(minutes * 60 * 60), atTwo = Math.Min(total, 2 * 60 * 60);
        long rssTwo = 0;
        for (int f = 1; f <= total; f++)
        {
            Scene.Step(StageRig.STEP);
            if (f == atTwo) rssTwo = Status("VmRSS:");
        }
        long rssEnd = Status("VmRSS:");
        long peak = Status("VmHWM:");
        var levels = Boot.Scene.LevelsHandler;
        output.WriteLine("rss_level_reached=" + levels.CurrentLevelCorrected + " rss_mb_at_2=" + FrameBench.Fmt(rssTwo / 1024.0, "0.#")
            + " rss_mb_at_end=" + FrameBench.Fmt(rssEnd / 1024.0, "0.#") + " managed_mb=" + FrameBench.Fmt(GC.GetTotalMemory(false) / 1048576.0, "0.#"));
        output.WriteLine("rss_mb=" + FrameBench.Fmt(peak / 1024.0, "0") + " rss_growth_pct=" + FrameBench.Fmt(rssTwo > 0 ? (rssEnd - rssTwo) * 100.0 / rssTwo : 0, "0.0"));
    }

    /// <summary>A size line of /proc/self/status in kB.</summary>
    private static long Status(string field)
    {
        foreach (var line in File.ReadLines("/proc/self/status"))
            if (line.StartsWith(field, StringComparison.Ordinal))
                return long.Parse(line.AsSpan(field.Length).Trim().TrimEnd("kB").Trim(), System.Globalization.CultureInfo.InvariantCulture);
        return 0;
    }
}
