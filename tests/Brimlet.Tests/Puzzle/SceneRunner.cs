using System.Text;
using System.Text.Json;
using Tavrel.Brimlet.Bot;
using Tavrel.Brimlet.Collectable;
using Tavrel.Brimlet.Puzzle;
using Tavrel.Brimlet.SceneSetup;

namespace Tavrel.Brimlet.Tests.Puzzle;

/// <summary>
/// The real game, headless on a manual clock, played stage by stage: taps go through the input handler's
/// own call for a drink it hit, and after each tap the scene runs until every drink has landed and every tray
/// has slid, then on to a fixed pace, so its explosive fuses burn as the model counts them.
/// </summary>
internal sealed class SceneRunner
{
    public const float Frame = 1f / 60f;
    public readonly BuiltScene Scene;
    public readonly float Pace;
    private Tavrel.Brimlet.Levels.LevelObject layout;

    public SceneRunner(string contentDir, float pace)
    {
        Pace = pace;
        Scene = SceneBuilder.Build(contentDir);
        StepFor(2.5f); // the loading screen, then the first stage starts by itself on a fresh save
    }

    /// <summary>
    /// The authored folder copied without tutorial steps (their windows would hold the board), with the stages
    /// of <c>Puzzle/Stages</c> added after the catalogue: rules the catalogue does not use yet.
    /// </summary>
    public static string ContentWithoutTutorial(string to, [System.Runtime.CompilerServices.CallerFilePath] string here = "")
    {
        var from = Tests.Content.ContentValidationTests.RepoContent();
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target, true);
        }
        File.WriteAllText(Path.Combine(to, "tutorial.json"), "{ \"steps\": [] }");
        var catalogue = Path.Combine(to, "levels", "catalogue.json");
        var extra = new List<string>();
        foreach (var file in Directory.GetFiles(Path.Combine(Path.GetDirectoryName(here)!, "Stages"), "*.json"))
        {
            File.Copy(file, Path.Combine(to, "levels", Path.GetFileName(file)), true);
            extra.Add("\"" + Path.GetFileName(file) + "\"");
        }
        extra.Sort(StringComparer.Ordinal);
        var text = File.ReadAllText(catalogue);
        int end = text.LastIndexOf(']');
        File.WriteAllText(catalogue, text[..end] + ", " + string.Join(", ", extra) + text[end..]);
        return to;
    }

    /// <summary>
    /// The authored content with a catalogue of <paramref name="stage"/> alone (twice: a win leads on to a
    /// win card, not to the end of the catalogue), started on its first level.
    /// </summary>
    public static SceneRunner OnStage(string dataDir, string stage, float pace = 6f)
    {
        var content = ContentWithoutTutorial(Path.Combine(dataDir, "content"));
        File.WriteAllText(Path.Combine(content, "levels", "only.json"), stage);
        File.WriteAllText(Path.Combine(content, "levels", "catalogue.json"), "{ \"levels\": [\"only.json\", \"only.json\"] }");
        var runner = new SceneRunner(content, pace);
        runner.Start(0, 0);
        return runner;
    }

    /// <summary>Sets up stage (level, sub-level) counted from 0, as the levels handler numbers them, and lets it fly in.</summary>
    public void Start(int level, int subLevel)
    {
        var levels = Scene.LevelsHandler;
        if (subLevel == 0) BotRunner.StandBefore(levels, level);
        else
        {
            levels.currentLevel = level;
            levels.currentSubLevel = subLevel - 1;
        }
        // As the start button does: the game screen first, so no window holds the board (and its fuses) still.
        Scene.UiHandler.ShowGameUI(null);
        Scene.GameManager.StartGame();
        layout = levels.CurrentLevelObject;
        Settle();
    }

    public Item Drink(string id)
    {
        foreach (var c in layout.Collectables)
            if (c is Item item && item != null && item.gameObject.name == id) return item;
        return null;
    }

    /// <summary>A tap on the drink, then the scene runs for one tap's time.</summary>
    public void Tap(string id)
    {
        var item = Drink(id);
        if (item != null) Scene.InputHandler.InteractWithObject(item.gameObject);
        Settle();
    }

    /// <summary>The revive, as the revive window's buttons end it, then the scene runs for one tap's time.</summary>
    public void Revive()
    {
        Scene.GameManager.ReviveGame();
        Settle();
    }

    /// <summary>Runs until everything stands still (at most a tap's time), then to the end of the tap's time.</summary>
    public void Settle()
    {
        float t = 0f;
        while (t < Pace && !Quiet()) { Tavrel.Engine.Scene.Step(Frame); t += Frame; }
        Assert.True(Quiet(), "the scene was still moving " + Pace + " s after a tap");
        StepFor(Pace - t);
    }

    public void StepFor(float seconds)
    {
        while (seconds > 1e-4f)
        {
            float dt = MathF.Min(seconds, 0.25f);
            Tavrel.Engine.Scene.Step(dt);
            seconds -= dt;
        }
    }

    public PuzzleOutcome Outcome
    {
        get
        {
            if (Scene.CollectionManager.IsFailurePending) return PuzzleOutcome.Lost;
            var now = Scene.LevelsHandler.CurrentLevelObject;
            return ReferenceEquals(now, layout) && now != null ? PuzzleOutcome.Playing : PuzzleOutcome.Won;
        }
    }

    /// <summary>What the game's state snapshot shows, in the words of <see cref="PuzzleModel.Describe"/>.</summary>
    public string Describe()
    {
        var outcome = Outcome;
        var sb = new StringBuilder(outcome switch { PuzzleOutcome.Won => "won", PuzzleOutcome.Lost => "lost", _ => "playing" });
        if (outcome == PuzzleOutcome.Won) return sb.ToString();
        using var doc = JsonDocument.Parse(StateSnapshot.Write(Scene));
        var root = doc.RootElement;
        sb.Append("\nslots:");
        foreach (var s in root.GetProperty("slots").EnumerateArray()) sb.Append(' ').Append(s.ValueKind == JsonValueKind.Null ? "-" : s.GetString());
        sb.Append("\ntrays:");
        foreach (var composite in root.GetProperty("trays").EnumerateArray())
        {
            sb.Append(" [");
            bool first = true;
            foreach (var tray in composite.EnumerateArray())
            {
                sb.Append(first ? "" : " ").Append(tray.GetProperty("type").GetString()).Append(' ')
                  .Append(tray.GetProperty("count").GetInt32()).Append('/').Append(tray.GetProperty("capacity").GetInt32());
                first = false;
            }
            sb.Append(']');
        }
        sb.Append("\nqueued: ").Append(root.GetProperty("queued").GetInt32());
        var board = new List<string>();
        foreach (var d in root.GetProperty("board").EnumerateArray())
        {
            var states = new List<string>();
            foreach (var s in d.GetProperty("states").EnumerateArray()) states.Add(s.GetString()!);
            board.Add(PuzzleModel.BoardLine(d.GetProperty("id").GetString()!, d.GetProperty("type").GetString()!, states));
        }
        board.Sort(StringComparer.Ordinal);
        foreach (var line in board) sb.Append('\n').Append(line);
        return sb.ToString();
    }

    private bool Quiet()
    {
        var now = Scene.LevelsHandler.CurrentLevelObject;
        return now == null || !ReferenceEquals(now, layout) || SolverGuide.Settled(Scene.LevelsHandler, Scene.CollectionManager);
    }
}
