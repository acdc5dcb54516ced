using Tavrel.Engine;
using Tavrel.Engine.Desktop;

namespace Tavrel.Brimlet.App;

public static class Program
{
    // Held until the process ends; the operating system lets go of the lock then, however it ends.
    private static DataFolder heldFolder;

    public static int Main(string[] args)
    {
        try { return Run(args); }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // A start-up failure (bad content, no display) ends the run with its message, not a crash dump.
            Console.Error.WriteLine("brimlet: " + e.Message);
            if (Environment.GetEnvironmentVariable("BRIMLET_TRACE") == "1") Console.Error.WriteLine(e);
            return 1;
        }
    }

    private static int Run(string[] args)
    {
        if (!CommandLine.TryParse(args, out var options, out var error))
        {
            Console.Error.WriteLine("brimlet: " + error);
            Console.Error.WriteLine(CommandLine.Usage);
            return CommandLine.UsageExitCode;
        }
        if (options.Help)
        {
            Console.WriteLine(CommandLine.Usage);
            return 0;
        }
        if (options.Verb == "check-png") return CheckPng(options.Arguments[0]);
        if (string.Equals(Environment.GetEnvironmentVariable("BRIMLET_LOG"), "debug", StringComparison.OrdinalIgnoreCase)) options.Verbose = true;
        // A player's console shows what went wrong, not the stand-in SDKs' chatter.
        Log.ConsoleLevel = options.Verbose ? LogLevel.Info : LogLevel.Warning;

        foreach (var (path, what) in new[] { (options.Screenshot, "screenshot"), (options.StateOut, "state snapshot") })
        {
            var problem = path != null ? PathCheck.OutputProblem(path, what) : null;
            if (problem == null) continue;
            Console.Error.WriteLine("brimlet: " + problem);
            return 1;
        }
        // A game's data folder is its own for the whole run; the bot without one plays in a folder of its own.
        if ((options.Verb == "" && !options.ListButtons) || (options.Verb == "bot" && options.DataDir != null))
        {
            heldFolder = DataFolder.TryTake(options.DataDir ?? Application.DefaultDataPath(), out var problem);
            if (heldFolder == null)
            {
                Console.Error.WriteLine("brimlet: " + problem);
                return 1;
            }
        }
        if (options.DataDir != null) Application.SetPersistentDataPath(options.DataDir);
        var boot = GameBoot.Find();
        var dict = options.ToDictionary();

        if (options.Verb is "bot" or "verify-content")
        {
            if (boot == null || !boot.Supports(options.Verb)) return NotAvailable(options.Verb);
            return boot.Run(options.Verb, dict);
        }
        if (options.ListButtons)
        {
            if (boot == null || !boot.Supports("list-buttons")) return NotAvailable("--list-buttons");
            return boot.Run("list-buttons", dict);
        }

        Action build;
        if (options.Verb == "gallery") build = Gallery.Build;
        else
        {
            foreach (var (given, feature) in new[] { (options.Autoplay, "autoplay"), (options.Replay != null, "replay"), (options.StateOut != null, "state-out") })
                if (given && (boot == null || !boot.Supports(feature))) return NotAvailable("--" + feature);
            if (boot != null) build = () => boot.Build(dict);
            else
            {
                Log.Info("The game is not built yet; showing the gallery.");
                build = Gallery.Build;
            }
        }

        var settings = HostSettings.From(options);
        // A player's window keeps its place; a scripted screenshot is taken at the default size, always.
        if (options.Verb == "" && options.Screenshot == null) settings.PlacementFolder = heldFolder?.Path;
        if (options.Headless)
        {
            HeadlessHost.Run(settings, build);
            return 0;
        }
        return new DesktopHost(settings).Run(build);
    }

    private static int NotAvailable(string what)
    {
        Console.Error.WriteLine($"brimlet: {what} is not available yet: the game does not provide it in this build.");
        return CommandLine.UsageExitCode;
    }

    private static int CheckPng(string path)
    {
        var problem = PngCheck.Problem(path);
        if (problem == null) { Console.WriteLine($"{path}: ok"); return 0; }
        Console.Error.WriteLine(problem);
        return 1;
    }
}
