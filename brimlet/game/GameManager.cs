using Tavrel.Brimlet.CameraSystem;
using Tavrel.Brimlet.Collectable;
using Tavrel.Brimlet.Economy;
using Tavrel.Brimlet.Input;
using Tavrel.Brimlet.Levels;
using Tavrel.Brimlet.Quest;
using Tavrel.Brimlet.TutorialSystem;
using Tavrel.Brimlet.UI;
using Tavrel.Core;
using Tavrel.Core.Analytics;
using Tavrel.Core.ObjectPooling;
using Tavrel.Core.SaveSystem;
using Tavrel.Engine;
using Tavrel.Engine.Sdk;

namespace Tavrel.Brimlet;

/// <summary>
/// The game's entry point and flow controller. Its creation runs before every other component's: it
/// finds the scene's handlers, reads the save file (so every record owner loads from it), switches
/// haptics and music on and sets the frame rate. The screens start, restart, revive and end attempts
/// through it, and every component reaches the scene's handlers through its public references.
/// </summary>
[ExecutionOrder(-100)]
public class GameManager : Singleton<GameManager>
{
    public const float HAPTICS_DEFAULT_INTENSITY = 0.185f;
    public const int TARGET_FRAME_RATE = 240;

    public InputHandler InputHandler;
    public LevelsHandler LevelsHandler;
    public ObjectPoolHandler ObjectPoolHandler;
    public AudioManager AudioManager;
    public UiHandler UiHandler;
    public TutorialHandler TutorialHandler;
    public CameraHandler CameraHandler;
    public QuestHandler QuestHandler;

    [SerializeField] internal bool useSavedData = true;
    [SerializeField] internal AudioClip backgroundMusic;
    [SerializeField] internal AudioClip questMusic;
    [SerializeField] internal float coinsRequiredForRevival = 90;
    [SerializeField] internal float coinsRequiredToPurchaseLife = 30;
    [SerializeField] internal int livesRequiredForRestart = 1;
    private bool gameHapticsOn = true;

    public float CoinsRequiredForRevival => coinsRequiredForRevival;
    public float CoinsRequiredToPurchaseLife => coinsRequiredToPurchaseLife;
    public int LivesRequiredForRestart => livesRequiredForRestart;
    public int MinLevelToShowMetaProgress => QuestHandler.MinLevelToShowMetaProgress;

    /// <summary>The settings toggle. On restores the default intensity, off silences every later buzz.</summary>
    public bool GameHapticsOn
    {
        get => gameHapticsOn;
        set
        {
            SetHapticsIntensity(value ? HAPTICS_DEFAULT_INTENSITY : 0f);
            gameHapticsOn = value;
        }
    }

    protected override void Awake()
    {
        if (!InputHandler) InputHandler = FindFirstObjectByType<InputHandler>();
        if (!LevelsHandler) LevelsHandler = FindFirstObjectByType<LevelsHandler>();
        if (!ObjectPoolHandler) ObjectPoolHandler = FindFirstObjectByType<ObjectPoolHandler>();
        if (!UiHandler) UiHandler = FindFirstObjectByType<UiHandler>();
        if (!AudioManager) AudioManager = FindFirstObjectByType<AudioManager>();
        if (!TutorialHandler) TutorialHandler = FindFirstObjectByType<TutorialHandler>();
        if (!CameraHandler) CameraHandler = FindFirstObjectByType<CameraHandler>();
        if (!QuestHandler) QuestHandler = FindFirstObjectByType<QuestHandler>();

        // Only the editor may play from defaults; a build always plays the player's own progress.
        if (!Application.isEditor) useSavedData = true;

        InitHaptics();
        if (useSavedData) SaveAndLoadModule.LoadAllData();
        GameHapticsOn = true;
        AudioManager.GameMusicOn = true;
        Application.targetFrameRate = TARGET_FRAME_RATE;
        Application.vSyncCount = 0;
        PlayDefaultBGM();
        Log.Info("GameManager: started (frame rate " + TARGET_FRAME_RATE + ", saved data " + (useSavedData ? "on" : "off") + ")");
    }

    // ---- the flow ---------------------------------------------------------------------------

    public void StartGame()
    {
        LevelsHandler.SetupNextLevel(false);
        TutorialHandler.Init(false);
        AnalyticsCore.DesignEvent(GameConstants.GAME_START);
    }

    public void RestartGame()
    {
        LevelsHandler.SetupNextLevel(true);
        EconomyManager.Instance.ConsumeLife(livesRequiredForRestart);
        AnalyticsCore.DesignEvent(GameConstants.GAME_RESTART);
    }

    public void NextLevel() => LevelsHandler.SetupNextLevel(false);

    public void PreEndGame()
    {
        LevelsHandler.PreEndGame();
        AnalyticsCore.DesignEvent(GameConstants.PRE_GAME_OVER);
    }

    public void EndGame()
    {
        LevelsHandler.EndGame();
        AnalyticsCore.DesignEvent(GameConstants.GAME_OVER);
    }

    public void ReviveGame()
    {
        UiHandler.ShowGameUI(null);
        CollectionManager.Instance.ReviveGame();
        AnalyticsCore.DesignEvent(GameConstants.REVIVE_GAME);
    }

    public void ReviveGameWithCoins()
    {
        ReviveGame();
        EconomyManager.Instance.ConsumeCoins(coinsRequiredForRevival);
    }

    /// <summary>Asks for a rewarded video; the revive happens only if the SDK grants the reward.</summary>
    public void ReviveGameWithAds() => AdManager.Instance.ShowRewardedAd(OnRewardedVideoWatched);

    private void OnRewardedVideoWatched(string adUnitId, AdReward reward, AdInfo adInfo)
    {
        // The offer may have been declined while the video played: then there is nothing left to revive.
        if (UiHandler == null || UiHandler.AnswerReviveOffer()) ReviveGame();
    }

    public void OnPurchaseLife()
    {
        EconomyManager.Instance.ConsumeCoins(coinsRequiredToPurchaseLife);
        EconomyManager.Instance.DepositEconomy_Life(1);
    }

    // ---- music ------------------------------------------------------------------------------

    public void PlayDefaultBGM() => AudioManager.PlayMusic(backgroundMusic, true);

    public void PlayQuestBGM() => AudioManager.PlayMusic(questMusic, true);

    // ---- haptics ----------------------------------------------------------------------------

    /// <summary>A short buzz (a tray's lid closing); nothing while the player has haptics off.</summary>
    public void PlayHaptics(HapticPreset presetType, float intensity)
    {
        if (!gameHapticsOn) return;
        Sdks.Haptics.SetGlobalIntensity(intensity);
        Sdks.Haptics.PlayPreset(presetType);
    }

    private static void InitHaptics() => Sdks.Haptics.Initialize();

    private static void SetHapticsIntensity(float intensity) => Sdks.Haptics.SetGlobalIntensity(intensity);

    // ---- application ------------------------------------------------------------------------

    protected override void OnApplicationQuit()
    {
        Sdks.Haptics.Shutdown();
        base.OnApplicationQuit();
        AnalyticsCore.DesignEvent(GameConstants.APPLICATION_QUIT);
    }

    protected override void OnApplicationFocus(bool hasFocus) =>
        AnalyticsCore.DesignEvent(GameConstants.APPLICATION_CHANGED_FOCUS, hasFocus ? 1f : 0f);
}
