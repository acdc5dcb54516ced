using System.Globalization;
using Tavrel.Brimlet.Bot;
using Tavrel.Brimlet.Collectable;
using Tavrel.Brimlet.Content;
using Tavrel.Brimlet.Quest;
using Tavrel.Brimlet.SceneSetup;
using Tavrel.Brimlet.TutorialSystem;
using Tavrel.Engine;

namespace Tavrel.Brimlet;

/// <summary>
/// The game's entry for the executable: builds the scene from the content folder (with autoplay, a scripted
/// session and the end-of-run snapshot when asked), and runs the <c>bot</c>, <c>verify-content</c> and
/// button-listing commands. The executable has already applied the data directory and the content folder.
/// </summary>
public static class Boot
{
    /// <summary>The scene of the last <see cref="Build"/>.</summary>
    public static BuiltScene Scene { get; private set; }

    /// <summary>Builds the scene, taking what <paramref name="preload"/> (started on the options' content folder) read, if given.</summary>
    public static void Build(GameOptions options, ContentPreload preload = null)
    {
        Seed(options);
        var contentDir = options.ContentDir;
        // Read before the scene: the ad and attribution services ask for it on their first frame, too late to refuse.
        preload?.WaitForSettings();
        _ = BuildSettings.Current;
        var scene = SceneBuilder.Build(contentDir, preload);
        Scene = scene;
        if (options.Autoplay) AddDriver<AutoPlayer>(scene, "AutoPlayer");
        if (options.Replay != null)
            AddDriver<ReplayDriver>(scene, "ReplayDriver").Load(ReplayDriver.Parse(options.Replay));
        if (options.StateOut is { } stateOut)
        {
            // The host sends the quit notification when the run ends, window or headless.
            void Write()
            {
                Application.quitting -= Write;
                try { File.WriteAllText(stateOut, StateSnapshot.Write(scene)); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    // Ends the run with this message and exit code 1: the snapshot is what the run was for.
                    throw new IOException("could not write the state snapshot " + Path.GetFullPath(stateOut) + ": " + IoProblem.Describe(e), e);
                }
            }
            Application.quitting += Write;
        }
    }

    /// <summary>Every button a replay's "press" can name, with the window it is on; nothing is saved.</summary>
    public static int ListButtons(GameOptions options, TextWriter output)
    {
        // The scene reads and writes a save as it starts: a scratch folder keeps the player's untouched.
        var scratch = Path.Combine(Path.GetTempPath(), "brimlet-buttons-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        Application.SetPersistentDataPath(scratch);
        try
        {
            Scene = SceneBuilder.Build(options.ContentDir);
            var rows = new SortedDictionary<string, SortedSet<string>>(StringComparer.Ordinal);
            foreach (var b in Tavrel.Engine.EngineObject.FindObjectsByType<Button>(includeInactive: true))
            {
                if (b == null) continue;
                if (!rows.TryGetValue(b.gameObject.name, out var windows)) rows[b.gameObject.name] = windows = new SortedSet<string>(StringComparer.Ordinal);
                windows.Add(ReplayDriver.WindowOf(b));
            }
            output.WriteLine("Buttons a replay can press (\"press\": name), with the windows they are on:");
            foreach (var (name, windows) in rows) output.WriteLine("  " + name.PadRight(24) + string.Join(", ", windows));
            return 0;
        }
        finally
        {
            Tavrel.Engine.Scene.SendApplicationQuit();
            RemoveScratch(scratch);
        }
    }

    public static int VerifyContent(string contentDir, TextWriter output, TextWriter errors)
    {
        var problems = ContentValidator.VerifyAll(contentDir);
        try
        {
            TemplateTuning.Load(contentDir);
            SceneTuning.Load(contentDir);
            var settings = Path.Combine(contentDir, BuildSettings.FILE_NAME);
            if (File.Exists(settings)) BuildSettings.Load(settings);
        }
        catch (Exception e) when (e is InvalidDataException or FileNotFoundException or JsonFormatException)
        {
            problems.Add(e.Message);
        }
        if (Directory.Exists(contentDir))
        {
            VerifyQuests(contentDir, problems);
            VerifyTutorial(contentDir, problems);
            Puzzle.SolvabilityCheck.Check(contentDir, problems);
        }
        if (problems.Count == 0)
        {
            output.WriteLine(contentDir + ": content is valid");
            return 0;
        }
        for (int i = 0; i < problems.Count; i++) errors.WriteLine(problems[i]);
        return 1;
    }

    // The game will not start without its quest row, so a missing file is a problem here too.
    private static void VerifyQuests(string contentDir, List<string> problems)
    {
        var errors = new ContentErrors { File = QuestContent.FileName };
        var path = Path.Combine(contentDir, QuestContent.FileName);
        if (!File.Exists(path)) errors.AddFile("is missing");
        else QuestContent.ReadText(File.ReadAllText(path), errors);
        for (int i = 0; i < errors.Messages.Count; i++) problems.Add(errors.Messages[i]);
    }

    // The tutorial is optional; a file that is there must be playable.
    private static void VerifyTutorial(string contentDir, List<string> problems)
    {
        try
        {
            problems.AddRange(TutorialOrderCheck.Verify(contentDir, TutorialContent.Load(contentDir)));
        }
        catch (ContentException e)
        {
            for (int i = 0; i < e.Problems.Count; i++) problems.Add(e.Problems[i]);
        }
    }

    public static int RunBot(GameOptions options, TextWriter output)
    {
        int from = options.LevelsFrom ?? 1, to = options.LevelsTo ?? 0, loops = options.Loops ?? 0;
        // Without a data directory the bot plays from a fresh save of its own, never the player's, and takes
        // it away again at the end.
        string scratch = null;
        if (!options.HasDataDir)
        {
            scratch = Path.Combine(Path.GetTempPath(), "brimlet-bot-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
            Application.SetPersistentDataPath(scratch);
        }
        try
        {
            Seed(options);
            var contentDir = options.ContentDir;
            // Read before the scene: the ad and attribution services ask for it on their first frame, too late to refuse.
            _ = BuildSettings.Current;
            var scene = SceneBuilder.Build(contentDir);
            Scene = scene;
            int code = new BotRunner(output).Run(scene, from, to, loops);
            Tavrel.Engine.Scene.SendApplicationQuit();
            return code;
        }
        finally
        {
            if (scratch != null) RemoveScratch(scratch);
        }
    }

    private static void RemoveScratch(string folder)
    {
        // The analytics log is held open between events; it lets go so the folder can go.
        (Tavrel.Engine.Sdk.Sdks.Analytics as IDisposable)?.Dispose();
        try { Directory.Delete(folder, recursive: true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("Could not remove the bot's scratch folder " + folder + ": " + e.Message);
        }
    }

    private static void Seed(GameOptions options)
    {
        if (options.Seed is { } seed) Rand.InitState(seed);
    }

    /// <summary>
    /// The content folder a run plays: the one given (<c>--content</c>), else the one beside the program. A
    /// folder that is not there stops the run with a message that names it.
    /// </summary>
    public static string ResolveContentDir(string given)
    {
        if (given != null)
        {
            if (!Directory.Exists(given)) throw new InvalidDataException("the content folder " + Path.GetFullPath(given) + " does not exist (--content names the folder that holds levels/ and templates.json).");
            return given;
        }
        var found = FindContentDir();
        if (!Directory.Exists(found)) throw new InvalidDataException("no content folder beside the program (" + found + "); give one with --content DIR.");
        return found;
    }

    /// <summary>The content folder beside the program or, in a source tree, the nearest one above it.</summary>
    public static string FindContentDir()
    {
        foreach (var start in new[] { AppContext.BaseDirectory, Directory.GetCurrentDirectory() })
            for (var d = new DirectoryInfo(start); d != null; d = d.Parent)
            {
                var candidate = Path.Combine(d.FullName, "content");
                if (File.Exists(Path.Combine(candidate, CatalogueReader.LevelsFolder, "catalogue.json"))) return candidate;
            }
        return Path.Combine(AppContext.BaseDirectory, "content");
    }

    private static T AddDriver<T>(BuiltScene scene, string name) where T : Component, new()
    {
        var go = new GameObject(name);
        go.transform.SetParent(scene.Root.transform, false);
        return go.AddComponent<T>();
    }
}
