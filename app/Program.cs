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

        if (options.Verb == "tour") return Tour.Run(options);
        foreach (var (path, what) in new[] { (options.Screenshot, "screenshot"), (options.FirstFrame, "first frame"), (options.StateOut, "state snapshot"), (options.Plot, "plot"), (options.Out, "level file") })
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

        if (options.Verb == "gallery") return Host(options, Gallery.Build);
        // One content folder for the whole run, chosen here: the game's scene, its settings file and the
        // commands all read the same one.
        var contentDir = Boot.ResolveContentDir(options.ContentDir);
        BuildSettings.ContentDirectory = contentDir;
        var game = options.ToGameOptions(contentDir);
        switch (options.Verb)
        {
            case "bot": return Boot.RunBot(game, Console.Out);
            case "verify-content": return Boot.VerifyContent(contentDir, Console.Out, Console.Error);
            case "solve": return Puzzle.SolveCommand.Run(game, Console.Out, Console.Error);
            case "generate": return Design.GenerateCommand.Run(game.Generate, game.ContentDir, game.Out, Console.Out, Console.Error);
        }
        if (options.ListButtons) return Boot.ListButtons(game, Console.Out);
        // The files the scene is made from are read and checked beside the scene's making. In a window that starts
        // once the start picture is on screen: read beside the window's opening, they slowed it and its first frame.
        var preload = options.Headless ? SceneSetup.ContentPreload.Start(contentDir) : null;
        Action StartPicture()
        {
            var takeDown = UI.UiBuilder.BuildStartPicture();
            return () =>
            {
                takeDown();
                preload = SceneSetup.ContentPreload.Start(contentDir);
            };
        }
        return Host(options, () => Boot.Build(game, preload ?? SceneSetup.ContentPreload.Start(contentDir)), StartPicture);
    }

    private static int Host(LaunchOptions options, Action build, Func<Action> startPicture = null)
    {
        var settings = options.ToHostSettings();
        settings.StartPicture = startPicture;
        // A player's window keeps its place; a scripted screenshot or first frame is taken at the default size, always
        // (the first frame's moment is measured against a bare window of that size).
        if (options.Verb == "" && options.Screenshot == null && options.FirstFrame == null) settings.PlacementFolder = heldFolder?.Path;
        if (options.Headless)
        {
            HeadlessHost.Run(settings, build);
            return 0;
        }
        return new DesktopHost(settings).Run(build);
    }

    private static int CheckPng(string path)
    {
        var problem = PngCheck.Problem(path);
        if (problem == null) { Console.WriteLine($"{path}: ok"); return 0; }
        Console.Error.WriteLine(problem);
        return 1;
    }
}
