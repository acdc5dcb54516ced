/*
 * Runs an autoplay scene for a given number of game minutes and reports memory and step times.
 * Each step is timed and sorted by StepKinds, and those over the frame budget go to Hitches with a
 * label. Status reads sizes from Linux's /proc, once per game minute for the list, at the
 * two-minute mark and at the end; growth compares the last two. The figures are printed only after
 * the loop.
 */
using Tavrel.Engine;

namespace Tavrel.Brimlet.Bench;

/// <summary>
/// Ten minutes of game time of the built-in player, headless at full speed: peak resident memory, and how
/// much the resident set grew between minute 2 and minute 10.
/// </summary>
public static class RssBench
{
    /// <summary>
    /// Static, so text from one Run would carry over into a second Run in the same process.
    /// </summary>
    private static readonly System.Text.StringBuilder Minutes = new();
    /// <summary>
    /// About 4.17 ms, the length of one frame at 240 per second, though each step advances the game
    /// by 1/60 s.
    /// </summary>
    private const double FrameBudgetMs = 1000.0 / 240;

    public static void Run(TextWriter output, float minutes)
    {
        StageRig.BuildScene(Path.Combine(Path.GetTempPath(), "brimlet-bench-rss"), autoplay: true);
        // Sixty steps make a game second, so 10 minutes are 36,000 steps and the two-minute mark
        // is step 7,200. A shorter run takes its baseline at its last step, so growth then says
        // little.
        int total = (int)(minutes * 60 * 60), atTwo = Math.Min(total, 2 * 60 * 60);
        long rssTwo = 0, managedTwo = 0, committedTwo = 0;
        double maxStep = 0; int overBudget = 0;
        // Needs the scene built above: the constructor takes its windows from
        // GameManager.Instance.
        var kinds = new StepKinds();
        var hitches = new Hitches();
        double firstStep = 0, setUpMax = 0, playMax = 0, otherMax = 0;
        int playSteps = 0, playOver = 0, setUps = 0;
        for (int f = 1; f <= total; f++)
        {
            kinds.Before();
            // The running total of collector pauses before the step; subtracting it from the total
            // afterwards leaves this step's share.
            var paused = GC.GetTotalPauseDuration();
            long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
            Scene.Step(StageRig.STEP);
            double ms = (System.Diagnostics.Stopwatch.GetTimestamp() - t0) * 1000.0 / System.Diagnostics.Stopwatch.Frequency;
            var kind = kinds.After();
            // maxStep and overBudget skip the first 60 steps, while the per-kind figures and the
            // hitches leave out only step 1.
            if (f > 60)
            {
                if (ms > maxStep) maxStep = ms;
                if (ms > FrameBudgetMs) overBudget++;
            }
            // The first step starts every script of the scene before anything is drawn: start-up, not play.
            if (f == 1) firstStep = ms;
            else if (kind == StepKinds.Kind.SetUp) { setUps++; setUpMax = Math.Max(setUpMax, ms); }
            else if (kind == StepKinds.Kind.Play) { playSteps++; playMax = Math.Max(playMax, ms); if (ms > FrameBudgetMs) playOver++; }
            else otherMax = Math.Max(otherMax, ms);
            if (f > 1 && ms > FrameBudgetMs)
            {
                // The collector's pauses inside the step are named: they come from the runtime, not from game code.
                double gcMs = (GC.GetTotalPauseDuration() - paused).TotalMilliseconds;
                // A stage set-up with a 1.2 ms pause is labelled "stage+gc1.2"; pauses of 0.05 ms
                // or less are not named.
                hitches.Add(ms, f, (kind == StepKinds.Kind.SetUp ? kinds.Opened : kind.ToString().ToLowerInvariant()) + (gcMs > 0.05 ? "+gc" + FrameBench.Fmt(gcMs, "0.0") : ""));
            }
            // One entry per 3,600 steps: minute, anonymous MB, file-backed MB and level, such as "
            // 3:120+45@L17". The kB sizes are divided as integers, so fractions of a MB are
            // dropped.
            if (f % 3600 == 0) Minutes.Append(" ").Append(f / 3600).Append(":").Append(Status("RssAnon:") / 1024).Append("+").Append(Status("RssFile:") / 1024)
                .Append("@L").Append(Boot.Scene.LevelsHandler.CurrentLevelCorrected);
            // The resident size is read before GetTotalMemory(true) forces a collection, and the
            // end readings keep the same order so the two compare. This runs after the step was
            // timed, so the forced pause is in no step's figure, though it does count in the run's
            // collection totals.
            if (f == atTwo) { rssTwo = Status("VmRSS:"); managedTwo = GC.GetTotalMemory(true); committedTwo = GC.GetGCMemoryInfo().TotalCommittedBytes; }
        }
        long rssEnd = Status("VmRSS:");
        long managedEnd = GC.GetTotalMemory(true);
        long committedEnd = GC.GetGCMemoryInfo().TotalCommittedBytes;
        // Status gives 0 for a missing field, so without VmHWM the peak falls back to the resident
        // size at the end.
        long peak = Math.Max(Status("VmHWM:"), rssEnd);
        var levels = Boot.Scene.LevelsHandler;
        output.WriteLine("rss_level_reached=" + levels.CurrentLevelCorrected + " rss_mb_at_2=" + FrameBench.Fmt(rssTwo / 1024.0, "0.#")
            + " rss_mb_at_end=" + FrameBench.Fmt(rssEnd / 1024.0, "0.#") + " managed_mb_at_2=" + FrameBench.Fmt(managedTwo / 1048576.0, "0.##") + " managed_mb_at_end=" + FrameBench.Fmt(managedEnd / 1048576.0, "0.##")
            + " gc_committed_mb_at_2=" + FrameBench.Fmt(committedTwo / 1048576.0, "0.#") + " gc_committed_mb_at_end=" + FrameBench.Fmt(committedEnd / 1048576.0, "0.#")
            + " rss_screen_at_end=" + new Tavrel.Brimlet.Bot.ScreenPilot().Current());
        var gc = GC.GetConfigurationVariables();
        output.WriteLine("rss_gc_gen0_max_budget=" + (gc.TryGetValue("GCGen0MaxBudget", out var budget) ? budget : "?")
            + " rss_gc_conserve=" + (gc.TryGetValue("GCConserveMem", out var conserve) ? conserve : "?") + " rss_gc_count=" + GC.CollectionCount(0) + "/" + GC.CollectionCount(1) + "/" + GC.CollectionCount(2)
            + " rss_gc_pause_ms_total=" + FrameBench.Fmt(GC.GetTotalPauseDuration().TotalMilliseconds, "0")
            + " rss_last_full_gc_pause_ms=" + FrameBench.Fmt(LastFullPause(), "0.00"));
        // Steps longer than a frame at 240 per second: the moments a player could see a frame dropped (stage set-ups).
        output.WriteLine("rss_max_step_ms=" + FrameBench.Fmt(maxStep, "0.0") + " rss_steps_over_" + FrameBench.Fmt(FrameBudgetMs, "0.0") + "ms=" + overBudget + " rss_steps=" + total);
        output.WriteLine("rss_first_step_ms=" + FrameBench.Fmt(firstStep, "0.0") + " play_steps=" + playSteps + " play_max_step_ms=" + FrameBench.Fmt(playMax, "0.00")
            + " stage_setup_steps=" + setUps + " other_max_step_ms=" + FrameBench.Fmt(otherMax, "0.00"));
        output.WriteLine("rss_hitches=" + hitches);
        output.WriteLine("play_steps_over_budget=" + playOver + " stage_setup_max_ms=" + FrameBench.Fmt(setUpMax, "0.00"));
        // Spaces become commas so the list stays a single value on its name=value line.
        output.WriteLine("rss_mb_by_minute=" + Minutes.ToString().Trim().Replace(' ', ','));
        // From 200,000 kB to 210,000 kB prints 5.0; a zero baseline prints 0 instead of dividing
        // by it.
        output.WriteLine("rss_mb=" + FrameBench.Fmt(peak / 1024.0, "0") + " rss_growth_pct=" + FrameBench.Fmt(rssTwo > 0 ? (rssEnd - rssTwo) * 100.0 / rssTwo : 0, "0.0"));
    }

    private static double LastFullPause()
    {
        // Describes the latest blocking full collection, which can be one that Run itself forced
        // for its memory readings.
        var info = GC.GetGCMemoryInfo(GCKind.FullBlocking);
        double ms = 0;
        foreach (var pause in info.PauseDurations) ms += pause.TotalMilliseconds;
        return ms;
    }

    /// <summary>A size line of /proc/self/status in kB.</summary>
    private static long Status(string field)
    {
        // The field must include its colon: "VmRSS:" on a line "VmRSS: 123456 kB" leaves "123456
        // kB", and trimming the unit gives 123456.
        foreach (var line in File.ReadLines("/proc/self/status"))
            if (line.StartsWith(field, StringComparison.Ordinal))
                return long.Parse(line.AsSpan(field.Length).Trim().TrimEnd("kB").Trim(), System.Globalization.CultureInfo.InvariantCulture);
        return 0;
    }
}
