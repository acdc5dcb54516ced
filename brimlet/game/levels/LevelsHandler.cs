using Tavrel.Core.SaveSystem;
using Tavrel.Engine;

namespace Tavrel.Brimlet.Levels;

/// <summary>
/// Where the player is in the catalogue and what comes next: each level is played as its own stage, then
/// through its sub-levels; after the catalogue, random stages keep the game going. The position is saved
/// when a stage is completed and stepped back (and saved) when an attempt is lost or abandoned — never when
/// a stage starts, so quitting mid-stage offers the same stage again. The stage-running half (layout, tray
/// queue, completion) is in LevelsHandler.Setup.cs.
/// <para>The scene builder assigns <see cref="Levels"/> before the handler's object is activated.</para>
/// </summary>
public partial class LevelsHandler : Script
{
    [SerializeField] internal LevelData[] levels = new LevelData[0];

    internal int currentLevel = -1;
    internal int currentSubLevel;
    internal GameLevelSaveData gameLevelSaveData = new GameLevelSaveData(-1, 0);
    internal List<LevelData> levelsToRandomFrom = new List<LevelData>();
    internal LevelData currentLevelData;
    internal bool stageInPlay;
    internal bool playingRandomStage;
    internal LevelData abandonedRandomStage;

    /// <summary>The catalogue in play order. Setting it rebuilds the random pool.</summary>
    public LevelData[] Levels
    {
        get => levels;
        set
        {
            levels = value ?? new LevelData[0];
            BuildRandomPool();
        }
    }

    /// <summary>The level number players see.</summary>
    public int CurrentLevelCorrected => currentLevel + 1;
    public int CurrentLevel => currentLevel;
    public int CurrentSubLevel => currentSubLevel;
    public LevelData CurrentLevelData => currentLevelData;
    /// <summary>A stage is set up and has not yet been completed, lost or abandoned.</summary>
    public bool IsStageInPlay => stageInPlay;
    public IReadOnlyList<LevelData> LevelsToRandomFrom => levelsToRandomFrom;

    protected override void Awake()
    {
        gameLevelSaveData = new GameLevelSaveData(-1, 0);
        gameLevelSaveData = (GameLevelSaveData)SaveAndLoadModule.LoadSingle(GameConstants.GAME_LEVEL_SAVE_DATA, gameLevelSaveData);
        currentLevel = gameLevelSaveData.LastLoadedLevel;
        currentSubLevel = gameLevelSaveData.LastLoadedSubLevel;
        BuildRandomPool();
    }

    // Every level but the first, each followed by its sub-levels. A catalogue of one level has nothing else
    // to offer, so that level repeats rather than the game running out of stages.
    private void BuildRandomPool()
    {
        levelsToRandomFrom = new List<LevelData>();
        if (levels == null) return;
        int first = levels.Length >= 2 ? 1 : 0;
        for (int i = first; i < levels.Length; i++)
        {
            var level = levels[i];
            if (level == null) continue;
            levelsToRandomFrom.Add(level);
            if (level.SubLevels == null) continue;
            for (int s = 0; s < level.SubLevels.Length; s++)
                if (level.SubLevels[s] != null) levelsToRandomFrom.Add(level.SubLevels[s]);
        }
    }

    private int LevelCount => levels?.Length ?? 0;

    private int SubLevelCount(int levelIndex) =>
        levelIndex >= 0 && levelIndex < LevelCount && levels[levelIndex]?.SubLevels != null ? levels[levelIndex].SubLevels.Length : 0;

    public bool AreMoreLevelsAvailable()
    {
        if (currentLevel + 1 < LevelCount) return true;
        return currentLevel < LevelCount && currentSubLevel < SubLevelCount(currentLevel);
    }

    public LevelData GetNextLevel(bool forceNonSubLevel)
    {
        if (LevelCount == 0) return null;
        if (currentLevel == -1)
        {
            currentLevel = 0;
            currentSubLevel = 0;
            return levels[0];
        }
        if (!forceNonSubLevel && currentSubLevel >= 0 && currentSubLevel < SubLevelCount(currentLevel))
        {
            int s = currentSubLevel;
            currentSubLevel = s + 1;
            return levels[currentLevel].SubLevels[s];
        }
        if (currentLevel + 1 >= LevelCount) return null;
        currentLevel++;
        currentSubLevel = 0;
        return levels[currentLevel];
    }

    /// <summary>A new level number with a stage drawn from the pool; none when the pool is empty (no catalogue).</summary>
    public LevelData SetupRandomLevel()
    {
        if (levelsToRandomFrom.Count == 0) return null;
        currentLevel++;
        return levelsToRandomFrom[Rand.Range(0, levelsToRandomFrom.Count)];
    }

    /// <summary>
    /// The stage the next set-up plays: an abandoned random stage again, else the catalogue's next stage,
    /// else a random one. Advances the counters as the chosen rule does.
    /// </summary>
    internal LevelData ChooseNextStage(bool forceNonSubLevel)
    {
        if (abandonedRandomStage != null)
        {
            var again = abandonedRandomStage;
            abandonedRandomStage = null;
            currentLevel++;
            playingRandomStage = true;
            return again;
        }
        var stage = AreMoreLevelsAvailable() ? GetNextLevel(forceNonSubLevel) : null;
        playingRandomStage = stage == null;
        // A forced restart on the last level of the catalogue has no next level of its own: keep playing
        // with a random stage rather than leaving the player on an empty board.
        return stage ?? SetupRandomLevel();
    }

    /// <summary>
    /// The level number players will see on the stage the next unforced set-up plays: the home screen's
    /// start button names it before the counters move.
    /// </summary>
    public int NextStageLevelNumber
    {
        get
        {
            int next = abandonedRandomStage != null ? -1 : PredictNextLevel(false);
            // Past the catalogue every stage is dealt under a new number.
            return next >= 0 ? next + 1 : currentLevel + 2;
        }
    }

    public int PredictNextLevel(bool forceNonSubLevel)
    {
        if (currentLevel == -1) return 0;
        if (IsNextASubLevel(forceNonSubLevel)) return currentLevel;
        return currentLevel + 1 < LevelCount ? currentLevel + 1 : -1;
    }

    public LevelData PredictNextLevelData(bool forceNonSubLevel)
    {
        if (currentLevel == -1) return LevelCount > 0 ? levels[0] : null;
        if (IsNextASubLevel(forceNonSubLevel)) return levels[currentLevel].SubLevels[currentSubLevel];
        return currentLevel + 1 < LevelCount ? levels[currentLevel + 1] : null;
    }

    private bool IsNextASubLevel(bool forceNonSubLevel) =>
        !forceNonSubLevel && currentSubLevel >= 0 && currentLevel < LevelCount && currentSubLevel < SubLevelCount(currentLevel);

    public void SaveToLocalData() => SaveAndLoadModule.SaveSingle(GameConstants.GAME_LEVEL_SAVE_DATA, gameLevelSaveData);

    private void SaveCurrentPosition()
    {
        gameLevelSaveData = new GameLevelSaveData(currentLevel, currentSubLevel);
        SaveToLocalData();
    }

    /// <summary>After a lost attempt: back one level, so the lost level is replayed from its own stage.</summary>
    internal void StepBackAfterLoss()
    {
        currentLevel--;
        StepIntoPreviousLevel();
        SaveCurrentPosition();
    }

    /// <summary>After an abandoned stage: back one stage, so the same stage is offered again.</summary>
    internal void StepBackAfterAbandon()
    {
        if (playingRandomStage)
        {
            // A random stage has no place in the catalogue to step back to: lowering the sub-level counter
            // would deal a new stage under a new level number each time. Back one level number instead,
            // keep the stage and deal it again.
            abandonedRandomStage = currentLevelData;
            currentLevel--;
            SaveCurrentPosition();
            return;
        }
        currentSubLevel--;
        if (currentSubLevel < 0)
        {
            currentLevel--;
            StepIntoPreviousLevel();
        }
        SaveCurrentPosition();
    }

    // Stand on the last stage of the level now in currentLevel, so the next stage is the level after it.
    private void StepIntoPreviousLevel()
    {
        if (currentLevel < 0)
        {
            currentLevel = -1;
            currentSubLevel = 0;
            return;
        }
        currentSubLevel = SubLevelCount(currentLevel);
    }
}
