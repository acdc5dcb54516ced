namespace Tavrel.Brimlet.Bench;

/// <summary>
/// Processor time this process's threads have used, from /proc: the main thread apart from Mesa's software
/// rasteriser threads (named llvmpipe-N). The draw benchmark's frame rates follow whichever side is short of
/// processors on a busy machine; the time each side spends on a frame says which side a change made cheaper.
/// </summary>
public static class ThreadCpu
{
    // Linux reports thread times in clock ticks of 1/100 s.
    private const double MsPerTick = 10.0;

    /// <summary>Milliseconds used so far by the main thread and by the rasteriser threads together.</summary>
    public static (double main, double raster) Now()
    {
        double main = 0, raster = 0;
        string self = Environment.ProcessId.ToString();
        string[] tasks;
        try { tasks = Directory.GetDirectories("/proc/self/task"); }
        catch (IOException) { return (0, 0); }
        catch (UnauthorizedAccessException) { return (0, 0); }
        foreach (var task in tasks)
        {
            try
            {
                string stat = File.ReadAllText(Path.Combine(task, "stat"));
                // Fields after the parenthesised name: state is the first, utime and stime the 12th and 13th.
                var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
                double ms = (long.Parse(fields[11]) + long.Parse(fields[12])) * MsPerTick;
                if (Path.GetFileName(task) == self) main += ms;
                else if (File.ReadAllText(Path.Combine(task, "comm")).StartsWith("llvmpipe", StringComparison.Ordinal)) raster += ms;
            }
            catch (IOException) { } // the thread ended meanwhile
        }
        return (main, raster);
    }
}
