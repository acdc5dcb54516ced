namespace Tavrel.Brimlet.Bench;

/// <summary>
/// The game's benchmarks, one per argument: frame (frame cost and allocations on the heaviest stage),
/// save, hold (the quest button held), draw (needs a display), rss (ten minutes of autoplay).
/// Each prints name=value lines. bench/run runs them all.
/// </summary>
public static class Program
{
    /// <summary>The content folder the game ships with (copied next to the game's assemblies).</summary>
    public static string GameContentDir() => Boot.FindContentDir();

    private static bool Has(string[] args, string word) => Array.IndexOf(args, word, 1) >= 0;

    public static int Main(string[] args)
    {
        string what = args.Length > 0 ? args[0] : "frame";
        var output = Console.Out;
        switch (what)
        {
            case "frame": FrameBench.Run(output, Has(args, "big")); return 0;
            case "save": SaveBench.Run(output); return 0;
            case "hold": HoldBench.Run(output); return 0;
            case "rss": RssBench.Run(output, args.Length > 1 ? float.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 10f); return 0;
            case "draw": return DrawBench.Run(output, args.Length > 1 && args[1] != "big" ? float.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 5f, Has(args, "big"));
            case "catalogue": return CatalogueProbe.Run(output);
            case "startup": return StartupProbe.Run(output);
            case "big-content": output.WriteLine(BigStage.Write(args.Length > 2 ? args[2] : GameContentDir(), args[1])); return 0;
            case "probe": AllocProbe.Run(output, args.Length > 1 ? int.Parse(args[1]) : 5); return 0;
            default:
                Console.Error.WriteLine("usage: Brimlet.Bench frame [big]|save|hold|draw [seconds] [big]|rss [minutes]|first-frame FILE|big-content DIR");
                return 2;
        }
    }
}
