using System.Diagnostics;
using System.Numerics;
using Tavrel.Engine.Tweening;

namespace Tavrel.Engine.Bench;

/// <summary>
/// Steps 1,000 running tweens (moves, scales, rotations, punches, jumps and sequences) for 600 frames and prints
/// the median cost of the tween phase and the bytes it allocated per frame (goal: none).
/// Run with: dotnet run -c Release --project bench/Tavrel.Engine.Bench
/// </summary>
public static class Program
{
    private const int Tweens = 1000;
    private const int Frames = 600;
    private const float Dt = 1f / 60f;

    public static void Main()
    {
        Log.ConsoleEnabled = false;
        Run(120); // warm up the code paths and the pool
        var (median, bytes) = Run(Frames);
        Console.WriteLine($"tween_step_ms={median:0.####}");
        Console.WriteLine($"tween_alloc_bytes_per_frame={bytes:0.##}");
    }

    private static (double medianMs, double bytesPerFrame) Run(int frames)
    {
        Scene.Reset();
        var objects = new Transform[Tweens];
        for (int i = 0; i < Tweens; i++) objects[i] = new GameObject("o" + i).transform;
        for (int i = 0; i < Tweens; i++) MakeTween(objects[i], i);

        Scene.Step(Dt); // first updates: start values read
        var times = new double[frames];
        long allocated = 0;
        for (int f = 0; f < frames; f++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            TweenRunner.Step(Dt, Dt);
            long t1 = Stopwatch.GetTimestamp();
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            times[f] = (t1 - t0) * 1000.0 / Stopwatch.Frequency;
        }
        int alive = Tween.ActiveCount;
        if (alive != Tweens) Console.Error.WriteLine($"warning: {alive} of {Tweens} tweens still running at the end");
        Array.Sort(times);
        return (times[frames / 2], (double)allocated / frames);
    }

    // Every tween loops without end so all 1,000 stay running through the measured frames.
    private static void MakeTween(Transform t, int i)
    {
        switch (i % 6)
        {
            case 0: t.TweenMove(new Vector3(i, 1, 2), 0.7f).SetLoops(-1); break;
            case 1: t.TweenScale(1.5f, 0.4f).SetEase(Ease.OutBounce).SetLoops(-1, LoopType.Yoyo); break;
            case 2: t.TweenRotate(new Vector3(0, 170, 30), 0.9f).SetEase(Ease.InOutSine).SetLoops(-1); break;
            case 3: t.TweenPunchScale(new Vector3(-0.3f), 0.5f, 10, 0).SetLoops(-1); break;
            case 4: t.TweenJump(new Vector3(3, 0, 4), 2f, 2, 0.8f).SetLoops(-1); break;
            default:
                {
                    // the item's move: squash, then jump and turn together, then a callback
                    var s = Tween.Sequence().SetLoops(-1);
                    s.AppendInterval(0.05f);
                    s.Append(t.TweenPunchScale(new Vector3(-0.2f), 0.1f, 10, 0));
                    s.Insert(0.1f, t.TweenJump(new Vector3(1, 0, 1), 1f, 1, 0.4f));
                    s.Join(t.TweenRotate(new Vector3(0, 90, 0), 0.4f));
                    s.AppendCallback(Noop);
                    break;
                }
        }
    }

    private static void Noop() { }
}
