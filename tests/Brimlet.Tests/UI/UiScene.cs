using Tavrel.Brimlet.CameraSystem;
using Tavrel.Brimlet.Economy;
using Tavrel.Brimlet.Input;
using Tavrel.Brimlet.Levels;
using Tavrel.Brimlet.Quest;
using Tavrel.Brimlet.SceneSetup;
using Tavrel.Brimlet.TutorialSystem;
using Tavrel.Brimlet.UI;
using Tavrel.Core.ObjectPooling;
using Tavrel.Core.SaveSystem;
using Tavrel.Engine;
using Tavrel.Engine.Sdk;

namespace Tavrel.Brimlet.Tests.UI;

/// <summary>
/// The game's scene with the real canvas from the UI builder, a catalogue of empty stages (no board, no
/// trays) and a manual clock. Windows are reported by name; a window counts as visible when it is active
/// and not on its way out.
/// </summary>
public abstract class UiScene : IDisposable
{
    protected const float Frame = 1f / 60f;
    protected static readonly DateTime Noon = new(2024, 5, 1, 12, 0, 0);
    protected readonly AudioClip BoardMusic = new("board", new float[8000], 1, 8000);
    protected readonly AudioClip QuestMusic = new("quest", new float[8000], 1, 8000);
    protected readonly string DataDir;

    protected GameManager Game;
    protected UiHandler Ui;
    protected LevelsHandler Levels;
    protected EconomyManager Economy;
    protected AudioManager Audio;
    protected ObjectPoolHandler Pools;

    protected UiScene()
    {
        DataDir = Path.Combine(Path.GetTempPath(), "brimlet-ui-" + Guid.NewGuid().ToString("N"));
        WorldReset.ForTest(DataDir, Noon);
        SaveAndLoadModule.LoadAllData();
    }

    protected LocalHaptics Haptics => (LocalHaptics)Sdks.Haptics;
    protected LocalAdMediation Ads => (LocalAdMediation)Sdks.Ads;

    protected static LevelData Stage(string name, LevelDifficulty difficulty = LevelDifficulty.EASY, params LevelData[] subLevels) =>
        new() { Level = name, LevelDifficultyType = difficulty, SubLevels = subLevels };

    /// <summary>Stores the position an earlier session left (level index, sub-level).</summary>
    protected static void WriteSavedPosition(int level, int subLevel) =>
        SaveAndLoadModule.SaveSingle(GameConstants.GAME_LEVEL_SAVE_DATA, new GameLevelSaveData(level, subLevel));

    /// <summary>Builds and wakes the scene; the player starts with <paramref name="coins"/> and full lives.</summary>
    protected void StartScene(LevelData[] catalogue = null, float coins = 500)
    {
        var root = new GameObject("Scene");
        root.SetActive(false);
        Economy = root.AddComponent<EconomyManager>();
        Economy.startingEconomy = new EconomyRewards(coins, 0, 0);
        root.AddComponent<InputHandler>();
        Levels = root.AddComponent<LevelsHandler>();
        Levels.Levels = catalogue ?? new[] { Stage("A"), Stage("B"), Stage("C") };
        Pools = root.AddComponent<ObjectPoolHandler>();
        Audio = AudioSetup.Build(root.transform, Pools, 4);
        root.AddComponent<TutorialHandler>();
        root.AddComponent<CameraHandler>();
        root.AddComponent<QuestHandler>();
        Ui = UiBuilder.Build(root.transform);
        Game = root.AddComponent<GameManager>();
        Game.backgroundMusic = BoardMusic;
        Game.questMusic = QuestMusic;
        root.SetActive(true);
    }

    protected static void Step(float seconds)
    {
        int n = (int)MathF.Ceiling(seconds / Frame - 1e-3f);
        for (int i = 0; i < n; i++) Scene.Step(Frame);
    }

    /// <summary>Runs the start-up: one second of loading, then the home screen and its slides settled.</summary>
    protected void PassLoading() => Step(2f);

    protected IEnumerable<UiWindowBase> Windows()
    {
        yield return Ui.loadingPanel; yield return Ui.infoPanel; yield return Ui.homePanel;
        yield return Ui.metaProgressPanel; yield return Ui.metaShowcasePanel; yield return Ui.levelUpPanel;
        yield return Ui.reviveGamePanel; yield return Ui.gameOverPanel; yield return Ui.refillLivesPanel;
        yield return Ui.gameUiPanel; yield return Ui.settingsWindow;
    }

    /// <summary>Names of the windows a player sees, in a fixed order.</summary>
    protected string Visible()
    {
        var names = new List<string>();
        foreach (var w in Windows())
            if (w.gameObject.activeSelf && !w.IsHiding) names.Add(w.GetType().Name);
        return string.Join(",", names);
    }

    /// <summary>Number of effect sources out of the pool (sounds playing).</summary>
    protected int SoundsPlaying() => 4 - Pools.CountAvailable(Audio.sfxSourceTemplate.GetInstanceID());

    protected int Vibrations() => Haptics.Calls.Count(c => c.Name == "Vibrate");

    public void Dispose()
    {
        WorldReset.ForTest(null, null);
        try { Directory.Delete(DataDir, recursive: true); } catch (IOException) { }
    }
}
