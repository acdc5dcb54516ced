using System.Diagnostics;
using Tavrel.Engine;
using Tavrel.Engine.Tweening;

namespace Tavrel.Brimlet.Bench;

/// <summary>
/// Frame cost and allocations on the heaviest stage in mid-play: only frames in which the stage is on the
/// board and tweens are running count. Allocations leave out the frames that wrote the save file, and the
/// frames in which the collector stopped the thread: a collection retires the thread's allocation buffer, and
/// the unused rest of it (up to a few KB) reads as allocated although no object was made.
/// </summary>
public static class FrameBench
{
    private const int SteadyFrames = 600;

    public static void Run(TextWriter output, bool big = false)
    {
        var data = Path.Combine(Path.GetTempPath(), "brimlet-bench-frame");
        var rig = big ? StageRig.Big(data) : new StageRig(data);
        string suffix = big ? "_big" : "";
        output.WriteLine("stage" + suffix + "=" + rig.Stage.Name.Replace(' ', '_'));
        rig.PlayThrough(2); // warm the code paths and the pools on two full plays

        var times = new double[60 * 600];
        var seen = new string[16];
        int timed = 0, allocFrames = 0, saveFrames = 0, gcFrames = 0, frames = 0;
        long allocated = 0, gcFrameBytes = 0;
        int startPlays = rig.Plays;
        while (frames < times.Length && (allocFrames < SteadyFrames || timed < SteadyFrames))
        {
            rig.BeforeStep();
            bool counted = rig.InPlay && Tween.ActiveCount > 0;
            StageRig.TakeSaves(seen);
            var paused = GC.GetTotalPauseDuration();
            int collections = GC.CollectionCount(0);
            long before = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            Scene.Step(StageRig.STEP);
            long t1 = Stopwatch.GetTimestamp();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            frames++;
            if (!counted) continue;
            times[timed++] = (t1 - t0) * 1000.0 / Stopwatch.Frequency;
            if (StageRig.SavesSince(seen) > 0) { saveFrames++; continue; }
            if (GC.GetTotalPauseDuration() != paused || GC.CollectionCount(0) != collections) { gcFrames++; gcFrameBytes += bytes; continue; }
            if (allocFrames < SteadyFrames) { allocated += bytes; allocFrames++; }
        }
        Array.Sort(times, 0, timed);
        output.WriteLine("frame_plays" + suffix + "=" + (rig.Plays - startPlays) + " frame_samples" + suffix + "=" + timed + " frame_save_frames" + suffix + "=" + saveFrames
            + " frame_gc_frames" + suffix + "=" + gcFrames + " frame_gc_frame_bytes" + suffix + "=" + gcFrameBytes
            + " frame_p90_ms" + suffix + "=" + Fmt(times[Math.Max(0, (int)(timed * 0.9) - 1)]) + " frame_max_ms" + suffix + "=" + Fmt(timed > 0 ? times[timed - 1] : double.NaN));
        output.WriteLine("frame_step_ms" + suffix + "=" + Fmt(timed > 0 ? times[timed / 2] : double.NaN));
        output.WriteLine("alloc_bytes_per_frame" + suffix + "=" + Fmt(allocFrames > 0 ? (double)allocated / allocFrames : double.NaN, "0.#"));
    }

    public static string Fmt(double v, string format = "0.####") => v.ToString(format, System.Globalization.CultureInfo.InvariantCulture);
}
