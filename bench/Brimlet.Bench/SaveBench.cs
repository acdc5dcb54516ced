using System.Diagnostics;
using Tavrel.Brimlet.Economy;
using Tavrel.Brimlet.Levels;
using Tavrel.Brimlet.Quest;
using Tavrel.Brimlet.TutorialSystem;
using Tavrel.Core.SaveSystem;
using Tavrel.Engine;

namespace Tavrel.Brimlet.Bench;

/// <summary>
/// One economy save as the game makes it (all four records in the file, the economy one changed each time)
/// through the atomic write. Beside it, for the flush question: the same bytes written and renamed the same
/// way with and without the flush to disk.
/// </summary>
public static class SaveBench
{
    private const int Saves = 2000;

    public static void Run(TextWriter output)
    {
        var dir = Path.Combine(Path.GetTempPath(), "brimlet-bench-save");
        if (Directory.Exists(dir)) Directory.Delete(dir, true);
        Directory.CreateDirectory(dir);
        Application.SetPersistentDataPath(dir);
        Log.ConsoleEnabled = false;
        SaveAndLoadModule.LoadAllData();
        SaveAndLoadModule.LoadSingle(GameConstants.GAME_LEVEL_SAVE_DATA, new GameLevelSaveData(3, 1));
        SaveAndLoadModule.LoadSingle(GameConstants.TUTORIAL_SAVE_DATA_KEY, new TutorialData(true, 7));
        SaveAndLoadModule.LoadSingle(GameConstants.QUEST_SAVE_DATA_KEY, new QuestData());
        var economy = new EconomyRewards(250, 40, 5);
        economy.TimeToRefillLife = Clock.Now;

        var times = new double[Saves];
        long allocated = 0;
        for (int i = -200; i < Saves; i++)
        {
            economy.Coins += 1f; // a real change: identical bytes are not written again
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            SaveAndLoadModule.SaveSingle(GameConstants.ECONOMY_SAVE_DATA_KEY, economy);
            long t1 = Stopwatch.GetTimestamp();
            if (i >= 0) { times[i] = Ms(t0, t1); allocated += GC.GetAllocatedBytesForCurrentThread() - a0; }
        }
        output.WriteLine("save_write_flush_ms=" + FrameBench.Fmt(WriteMedian(dir, true, true)) + " save_write_noflush_ms=" + FrameBench.Fmt(WriteMedian(dir, false, true))
            + " save_write_noflush_nobackup_ms=" + FrameBench.Fmt(WriteMedian(dir, false, false)));
        output.WriteLine("save_alloc_bytes=" + FrameBench.Fmt(allocated / (double)Saves, "0"));
        output.WriteLine("save_ms=" + FrameBench.Fmt(Median(times)));
    }

    // The writer's steps by hand: temporary file, optional flush, old file to the backup, rename.
    private static double WriteMedian(string dir, bool flush, bool backup)
    {
        var path = Path.Combine(dir, "probe.json");
        var bytes = System.Text.Encoding.UTF8.GetBytes(File.ReadAllText(GameConstants.SavePath));
        var times = new double[500];
        for (int i = -50; i < times.Length; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            using (var handle = File.OpenHandle(path + ".tmp", FileMode.Create, FileAccess.Write, FileShare.None))
            {
                RandomAccess.Write(handle, bytes, 0);
                if (flush) RandomAccess.FlushToDisk(handle);
            }
            if (backup && File.Exists(path)) File.Move(path, path + ".bak", overwrite: true);
            File.Move(path + ".tmp", path, overwrite: true);
            long t1 = Stopwatch.GetTimestamp();
            if (i >= 0) times[i] = Ms(t0, t1);
        }
        return Median(times);
    }

    internal static double Ms(long t0, long t1) => (t1 - t0) * 1000.0 / Stopwatch.Frequency;

    internal static double Median(double[] values)
    {
        Array.Sort(values);
        return values[values.Length / 2];
    }
}
