using Tavrel.Brimlet.Bot;
using Tavrel.Brimlet.Levels;
using Tavrel.Brimlet.SceneSetup;
using Tavrel.Core.SaveSystem;
using Tavrel.Engine;

namespace Tavrel.Brimlet.Bench;

/// <summary>
/// The real scene, built headless from the content folder, with the bot's hands playing the heaviest stage
/// over and over: when the stage ends it is set up again through the game's own next-level call, so a
/// measurement can gather as many in-play frames as it needs.
/// </summary>
public sealed class StageRig
{
    public const float STEP = 1f / 60f;

    public readonly BuiltScene Scene;
    public readonly HeaviestStage Stage;
    private readonly LevelsHandler levels;
    private readonly LevelData target;
    private readonly BotPlayer player = new BotPlayer(2 * STEP, 2 * STEP);
    private bool wasInPlay;

    /// <summary>How many times the stage has been set up so far.</summary>
    public int Plays { get; private set; }

    public StageRig(string dataDir, string contentDir = null)
    {
        Scene = BuildScene(dataDir, content: contentDir);
        Stage = HeaviestStage.Pick(Scene.ContentDir);
        levels = Scene.LevelsHandler;
        target = Stage.Data(levels);
    }

    /// <summary>The rig on the generated stage six times the authored size (<see cref="BigStage"/>).</summary>
    public static StageRig Big(string dataDir)
    {
        var content = BigStage.Write(Boot.FindContentDir(), Path.Combine(Path.GetTempPath(), "brimlet-bench-big-content-" + Environment.ProcessId));
        AppDomain.CurrentDomain.ProcessExit += (_, _) => { try { Directory.Delete(content, true); } catch (IOException) { } };
        return new StageRig(dataDir, content);
    }

    /// <summary>A fresh data directory, the window size of a phone held upright, and the game's scene.</summary>
    public static BuiltScene BuildScene(string dataDir, bool autoplay = false, string content = null)
    {
        Log.ConsoleEnabled = false;
        // One folder per process, so two benchmarks running at once do not share (or delete) each other's saves.
        dataDir += "-" + Environment.ProcessId;
        if (Directory.Exists(dataDir)) Directory.Delete(dataDir, true);
        Directory.CreateDirectory(dataDir);
        AppDomain.CurrentDomain.ProcessExit += (_, _) => { try { Directory.Delete(dataDir, true); } catch (IOException) { } };
        Application.SetPersistentDataPath(dataDir);
        if (Screen.width <= 0 || Screen.height <= 0) Screen.SetSize(540, 960);
        Boot.Build(new GameOptions { ContentDir = Boot.ResolveContentDir(content), Seed = 7, Autoplay = autoplay });
        return Boot.Scene;
    }

    public bool InPlay => levels.CurrentLevelObject != null && levels.CurrentLevelData == target;

    /// <summary>Keeps the stage in play and lets the bot act; call before each frame step.</summary>
    public void BeforeStep()
    {
        bool inPlay = InPlay;
        if (inPlay && !wasInPlay) Plays++;
        wasInPlay = inPlay;
        if (!inPlay)
        {
            Stage.StandBefore(levels);
            // Another stage went straight on (a sub-level): replace it the way the game moves on.
            if (levels.CurrentLevelObject != null) GameManager.Instance.NextLevel();
        }
        player.Tick(STEP);
    }

    /// <summary>Steps until the stage has been played <paramref name="plays"/> times through (or a cap is hit).</summary>
    public void PlayThrough(int plays, int maxFrames = 60 * 600)
    {
        for (int f = 0; f < maxFrames && Plays <= plays; f++)
        {
            BeforeStep();
            Tavrel.Engine.Scene.Step(STEP);
        }
    }

    /// <summary>True when some record's text was replaced since <paramref name="seen"/> was taken (a save ran).</summary>
    public static int SavesSince(string[] seen)
    {
        int changed = 0, i = 0;
        foreach (var pair in SaveAndLoadModule.allData)
        {
            if (i >= seen.Length || !ReferenceEquals(seen[i], pair.Value)) changed++;
            i++;
        }
        return changed;
    }

    public static void TakeSaves(string[] seen)
    {
        int i = 0;
        Array.Clear(seen);
        foreach (var pair in SaveAndLoadModule.allData)
            if (i < seen.Length) seen[i++] = pair.Value;
    }
}
