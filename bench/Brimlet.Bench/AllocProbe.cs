using Tavrel.Engine;
using Tavrel.Engine.Tweening;

namespace Tavrel.Brimlet.Bench;

/// <summary>
/// Where a frame's allocations come from: probes at the very start and end of the every-frame pass split the
/// step into input and first-active, every-frame, and routines with tweens and destroys; each component's
/// every-frame cost is timed by type too. For finding causes, not a figure.
/// </summary>
public static class AllocProbe
{
    internal static long AtFirst, AtLast;

    [ExecutionOrder(-100000)]
    private sealed class First : Script { protected internal override void Update() => AtFirst = GC.GetAllocatedBytesForCurrentThread(); }

    [ExecutionOrder(100000)]
    private sealed class Last : Script { protected internal override void Update() => AtLast = GC.GetAllocatedBytesForCurrentThread(); }

    public static void Run(TextWriter output, int plays)
    {
        var rig = new StageRig(Path.Combine(Path.GetTempPath(), "brimlet-bench-probe"));
        var go = new GameObject("AllocProbe");
        go.AddComponent<First>();
        go.AddComponent<Last>();
        rig.PlayThrough(2);
        using var types = new AllocTypes();
        types.Listening = true;
        long botBytes = 0;
        long input = 0, updates = 0, late = 0; int frames = 0, allocating = 0;
        var seen = new string[16];
        int end = rig.Plays + plays;
        var histogram = new SortedDictionary<long, int>();
        // Steps are capped too, not only counted frames: once the stage stops being set up again (the bot's
        // losses have used up the lives), no frame counts and the loop would never end.
        int steps = 0, maxSteps = 60 * 600 * plays;
        while (rig.Plays <= end && frames < 60 * 600 * plays && steps++ < maxSteps)
        {
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            rig.BeforeStep();
            botBytes += GC.GetAllocatedBytesForCurrentThread() - b0;
            bool counted = rig.InPlay && Tween.ActiveCount > 0;
            StageRig.TakeSaves(seen);
            long before = GC.GetAllocatedBytesForCurrentThread();
            AtFirst = AtLast = before;
            Scene.Step(StageRig.STEP);
            long after = GC.GetAllocatedBytesForCurrentThread();
            bool saved = StageRig.SavesSince(seen) > 0;
            if (!counted || saved) continue;
            frames++;
            input += AtFirst - before; updates += AtLast - AtFirst; late += after - AtLast;
            long total = after - before;
            if (total > 0) { allocating++; histogram[total] = histogram.TryGetValue(total, out var n) ? n + 1 : 1; }
        }
        if (rig.Plays <= end)
            output.WriteLine($"stopped short after {rig.Plays} plays in all (warm-up included), at the cap of {maxSteps} steps; lives {Tavrel.Brimlet.Economy.EconomyManager.Instance.EconomyRewarded.Life}");
        output.WriteLine($"frames={frames} allocating={allocating} input+starts={input} updates={updates} routines+tweens+destroys={late}");
        types.Listening = false;
        output.WriteLine("bot bytes=" + botBytes);
        lock (types.Counts) foreach (var pair in types.Counts) output.WriteLine($"  sampled {pair.Key} x {pair.Value}");
        foreach (var pair in histogram) output.WriteLine($"  {pair.Key} bytes x {pair.Value}");
    }
}
