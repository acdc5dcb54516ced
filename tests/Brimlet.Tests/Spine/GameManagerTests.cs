/*
 * Runs the GameManager in a small scene with its real handlers and checks start-up, haptics,
 * prices, the order of analytics events and the rewarded revive. StartScene builds the scene and
 * wakes it in one go, so an earlier save file, or the editor flag, has to be in place before it is
 * called. Tests then call the manager directly and read the outcome from the EconomyManager, the
 * audio manager, the local SDK objects and the analytics lines. Steps of 1/60 second move the
 * loading screen and the ads along.
 */
using Tavrel.Brimlet.CameraSystem;
using Tavrel.Brimlet.Economy;
using Tavrel.Brimlet.Input;
using Tavrel.Brimlet.Levels;
using Tavrel.Brimlet.Quest;
using Tavrel.Brimlet.TutorialSystem;
using Tavrel.Brimlet.UI;
using Tavrel.Core.ObjectPooling;
using Tavrel.Core.SaveSystem;
using Tavrel.Engine;
using Tavrel.Engine.Sdk;

namespace Tavrel.Brimlet.Tests.Spine;

public class GameManagerTests : SpineTestBase
{
    /// <summary>
    /// Two separate clips, so that Assert.Same can tell which one is current; their content plays
    /// no part.
    /// </summary>
    private readonly AudioClip music = new AudioClip("bgm", new float[8], 1, 8000);
    private readonly AudioClip questTune = new AudioClip("quest", new float[8], 1, 8000);

    /// <summary>
    /// The cast reaches the local implementation, which records its calls for the tests to compare.
    /// </summary>
    private LocalHaptics Haptics => (LocalHaptics)Sdks.Haptics;

    /// <summary>
    /// The game's scene in miniature: every handler on one root, the economy added before the game manager,
    /// all woken by one activation, as the scene loads.
    /// </summary>
    private GameManager StartScene(bool useSavedData = true, float startingCoins = 500)
    {
        var root = new GameObject("Scene");
        // Keeps the components asleep while they are added. On an active root each would wake as
        // it was added, before its fields were set and before the later handlers existed.
        root.SetActive(false);
        var economy = root.AddComponent<EconomyManager>();
        // Starts with no caps and no lives, so the life counts in the tests come from the game's
        // own actions or from the save.
        economy.startingEconomy = new EconomyRewards(startingCoins, 0, 0);
        root.AddComponent<InputHandler>();
        root.AddComponent<LevelsHandler>();
        root.AddComponent<ObjectPoolHandler>();
        root.AddComponent<AudioManager>();
        root.AddComponent<UiHandler>();
        root.AddComponent<TutorialHandler>();
        root.AddComponent<CameraHandler>();
        root.AddComponent<QuestHandler>();
        var game = root.AddComponent<GameManager>();
        game.useSavedData = useSavedData;
        game.backgroundMusic = music;
        game.questMusic = questTune;
        root.SetActive(true);
        return game;
    }

    /// <summary>A save file from an earlier session holding 77 coins, as the disk has it before launch.</summary>
    private static void WriteEarlierSave()
    {
        // 77 coins differ from the default 500 of StartScene, so the coin count after start-up
        // tells which source was used.
        var earlier = new EconomyRewards(77, 3, 2);
        earlier.TimeToRefillLife = Noon.AddMinutes(20);
        SaveAndLoadModule.SaveSingle(GameConstants.ECONOMY_SAVE_DATA_KEY, earlier);
        SaveAndLoadModule.allData = new Dictionary<string, string>(); // a new process knows nothing yet
    }

    [Fact]
    public void Creation_runs_first_finds_the_handlers_reads_the_save_and_sets_haptics_music_and_frame_rate()
    {
        WriteEarlierSave();
        using var log = Log.Capture();
        var game = StartScene();

        Assert.Equal(77f, EconomyManager.Instance.EconomyRewarded.Coins); // the save was read before the economy loaded
        Assert.NotNull(game.InputHandler);
        Assert.NotNull(game.LevelsHandler);
        Assert.NotNull(game.ObjectPoolHandler);
        Assert.NotNull(game.AudioManager);
        Assert.NotNull(game.UiHandler);
        Assert.NotNull(game.TutorialHandler);
        Assert.NotNull(game.CameraHandler);
        Assert.NotNull(game.QuestHandler);
        Assert.Same(game, GameManager.Instance);
        // The whole list is compared, so an additional haptic call during start-up would also fail
        // here.
        Assert.Equal(new[] { new HapticCall("Initialize"), new HapticCall("SetGlobalIntensity", 0.185f) }, Haptics.Calls);
        Assert.True(game.GameHapticsOn);
        Assert.True(game.AudioManager.GameMusicOn);
        Assert.Same(music, game.AudioManager.CurrentMusic);
        Assert.Equal((240, 0), (Application.targetFrameRate, Application.vSyncCount));
        Assert.Contains(log.Entries, e => e.Message.StartsWith("GameManager: started"));
        Assert.Equal(4, game.MinLevelToShowMetaProgress);
    }

    [Theory]
    // running in the editor, useSavedData as authored, coins after start-up
    [InlineData(false, false, 77f)]  // a build always plays the saved progress
    [InlineData(true, false, 500f)]  // the editor may start from defaults
    [InlineData(true, true, 77f)]
    public void Only_the_editor_may_skip_the_save_file(bool editor, bool useSavedData, float coins)
    {
        WriteEarlierSave();
        // Has to be set before StartScene, because the choice between save and defaults is made
        // while the scene wakes.
        Application.isEditor = editor;
        StartScene(useSavedData);
        Assert.Equal(coins, EconomyManager.Instance.EconomyRewarded.Coins);
    }

    [Fact]
    public void Haptics_switch_silences_and_restores_and_a_buzz_sets_its_own_intensity()
    {
        var game = StartScene();
        // Drops the two start-up calls so that the list below covers only the switch and the buzz.
        Haptics.ClearCalls();

        game.GameHapticsOn = false;
        // Leaves no trace while haptics are off: the expected list goes straight from intensity 0
        // to 0.185.
        game.PlayHaptics(HapticPreset.Medium, 0.5f);
        Assert.Equal(0f, Haptics.GlobalIntensity);
        game.GameHapticsOn = true;
        Assert.Equal(0.185f, Haptics.GlobalIntensity);
        // A buzz writes its strength to the global intensity before it plays, so the level stays
        // at 0.5 afterwards instead of returning to 0.185.
        game.PlayHaptics(HapticPreset.Medium, 0.5f);

        Assert.Equal(new[]
        {
            new HapticCall("SetGlobalIntensity", 0f), new HapticCall("SetGlobalIntensity", 0.185f),
            new HapticCall("SetGlobalIntensity", 0.5f), new HapticCall("PlayPreset", 0.5f, HapticPreset.Medium),
        }, Haptics.Calls);
    }

    [Fact]
    public void Recovery_actions_take_exactly_their_prices()
    {
        var game = StartScene(startingCoins: 500);
        // A local function rather than a variable, so each check reads the manager's current
        // record.
        EconomyRewards Balance() => EconomyManager.Instance.EconomyRewarded;

        // Reviving costs 90 coins and brings lives from 0 to 5. Buying a life then costs 30 coins,
        // 410 to 380, and restarting costs one life and no coins.
        game.ReviveGameWithCoins();
        Assert.Equal((410f, 5), (Balance().Coins, Balance().Life));
        game.OnPurchaseLife();
        Assert.Equal((380f, 6), (Balance().Coins, Balance().Life));
        game.RestartGame();
        Assert.Equal((380f, 5), (Balance().Coins, Balance().Life));
        Assert.Equal((90f, 30f, 1), (game.CoinsRequiredForRevival, game.CoinsRequiredToPurchaseLife, game.LivesRequiredForRestart));
    }

    [Fact]
    public void A_scripted_session_lists_its_design_events_in_the_order_they_were_raised()
    {
        // 200 coins cover one revival and one life: 200 - 90 = 110, then 110 - 30 = 80, the two
        // totals in the expected events.
        var game = StartScene(startingCoins: 200);
        Step(180); // past the loading screen (a fresh save may start its first stage by itself)
        // Counts the events already written, so the slice below starts at the scripted session.
        int startUp = DesignEvents().Length;
        game.StartGame();
        game.PreEndGame();
        game.ReviveGameWithCoins();
        game.PreEndGame();
        game.EndGame();
        Step();
        game.RestartGame();
        game.OnPurchaseLife();
        Scene.SendApplicationFocus(false);
        Scene.SendApplicationFocus(true);
        game.PlayQuestBGM();
        // Comes last because it shuts haptics down, which is checked as the final haptic call.
        Scene.SendApplicationQuit();

        // The level and tutorial set-ups report their own events; this session is about the flow and the economy.
        var session = new List<string>();
        foreach (var e in DesignEvents()[startUp..])
            if (!e.StartsWith(GameConstants.GAME_LEVEL_UP) && !e.StartsWith("tutorial_")) session.Add(e);
        Assert.Equal(new[]
        {
            "start_game", "pre_game_over", "revive_game", "player_consume_coins=110", "pre_game_over", "game_over",
            "player_consume_life=4", "restart_game", "player_consume_coins=80", "player_gain_life=5",
            "application_focus_change=0", "application_focus_change=1", "application_quit",
        }, session);
        Assert.Same(questTune, game.AudioManager.CurrentMusic);
        Assert.Equal(new HapticCall("Shutdown"), Haptics.Calls[^1]);
    }

    [Fact]
    public void Rewarded_revive_happens_only_when_the_video_grants_its_reward()
    {
        var game = StartScene();
        var ads = (LocalAdMediation)Sdks.Ads;
        using var log = Log.Capture();

        // Without a loaded ad the request only logs an error; the later check for a missing
        // revive_game covers this attempt too.
        game.ReviveGameWithAds(); // nothing loaded yet
        Assert.True(log.Contains(LogLevel.Error, "Rewarded Ad not loaded"));

        ads.InitializeSdk();
        // The order matters: the SDK is initialised and given 60 frames, one second, before a load
        // is requested, and the load gets two seconds before the ad is shown.
        Step(60);
        ads.LoadRewardedAd(GameConstants.RewardedAdUnitId);
        Step(120);
        game.ReviveGameWithAds();
        Step(2);
        Assert.True(ads.Overlay.Visible);
        // Showing the video is not enough; the revival has to wait for the reward.
        Assert.DoesNotContain("revive_game", DesignEvents());

        // Turns the ad's length into frames at 60 per second. The cast drops any fraction, and the
        // ten additional frames make sure the full time has passed before closing.
        Step((int)(ads.RewardedSeconds * 60) + 10);
        ads.Overlay.PressClose();
        Step(2);
        Assert.Contains("revive_game", DesignEvents());
    }
}
