/*
 * Runs the whole UI scene from UiScene and checks which windows are up, whether input is halted,
 * and which music, banner, sounds and vibrations go with each screen. A test usually writes a
 * saved position, builds the scene, steps past loading, then calls a UiHandler operation or
 * presses a button and steps 0.6 seconds so the slides finish. The saved position must be written
 * before StartScene, since start-up reads it to choose between the first level and the home
 * screen. The two theories share Run, which turns an operation's name into the call.
 */
using Tavrel.Brimlet.Events;
using Tavrel.Brimlet.Input;
using Tavrel.Engine;

namespace Tavrel.Brimlet.Tests.UI;

public class ScreenFlowTests : UiScene
{
    /// <summary>
    /// These must match Visible() exactly: window type names joined by commas in the order
    /// Windows() yields them. Settings and refill come after home there, which is why tests can
    /// append them to Home.
    /// </summary>
    private const string GameScreen = "InfoPanel,GameUiPanel";
    private const string Home = "InfoPanel,HomePanel";

    /// <summary>
    /// No position is saved here, and that is what makes start-up go straight into the first level
    /// instead of stopping at home.
    /// </summary>
    [Fact]
    public void Fresh_save_loads_for_a_second_then_starts_the_first_level_with_one_button_sound()
    {
        StartScene();
        Step(Frame);
        // The game screen shown and hidden in the first frame ends hidden: only loading is up.
        Assert.Equal("LoadingScreenPanel", Visible());
        Assert.True(InputHandler.HaltInput);
        // One frame plus 0.6 seconds is still inside the one second of loading, so no level is set
        // up yet and CurrentLevel is still -1. The further 0.5 seconds bring the total to about
        // 1.12.
        Step(0.6f);
        Assert.False(Ui.gameUiPanel.gameObject.activeSelf);
        Assert.Equal(-1, Levels.CurrentLevel);
        Assert.Equal(0, Vibrations());

        Step(0.5f); // past one second of loading
        Assert.Equal(GameScreen, Visible());
        Assert.False(InputHandler.HaltInput);
        Assert.Equal(0, Levels.CurrentLevel);
        Assert.Equal(1, Vibrations());
        // Start-up reaches the game screen without a press, yet it must sound and buzz once, not
        // once per step of the hand-over.
        Assert.Equal(1, SoundsPlaying());
        Assert.Equal("LEVEL 1", Ui.currentLevelTexts[0].text);
        Assert.Same(BoardMusic, Audio.CurrentMusic);
    }

    [Fact]
    public void Existing_save_stays_on_the_home_screen_with_input_halted_and_the_strip_naming_the_level_Start_plays()
    {
        // The saved index counts from zero and names the last level won: 2 is the third level, so
        // Start plays index 3, captioned as level 4.
        WriteSavedPosition(2, 0);
        StartScene();
        PassLoading();

        Assert.Equal(Home, Visible());
        Assert.True(InputHandler.HaltInput);
        Assert.Equal(0, Vibrations());
        Assert.Equal("Level 4", Ui.homePanel.startBtnText.text); // level 3 was the last one won
        Assert.Equal("LEVEL 4", Ui.currentLevelTexts[0].text); // the start button's level, before any stage is set up
        Assert.Same(QuestMusic, Audio.CurrentMusic);
        Assert.Equal(1f, Ui.loadingPanel.progressBar.fillAmount);
    }

    // Each screen operation, started with every window up, leaves exactly its screen, and sets or clears the halt.
    public static TheoryData<string, string, bool> Screens => new()
    {
        // operation            visible afterwards                  halt
        { "ShowGameUI",          GameScreen,                         false },
        { "ShowStartScreen",     Home,                               true },
        { "ShowNextLevelScreen", "LevelUpPanel",                     true },
        { "ShowMetaProgress",    "InfoPanel,QuestProgressionPanel",  true },
        { "ShowMetaShowcase",    "MetaShowcasePanel",                true },
        { "ShowEndGameScreen",   "GameOverPanel",                    true },
        { "ShowReviveScreen",    "RevivePanel",                      true },
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void A_screen_hides_every_other_window(string operation, string visible, bool halt)
    {
        WriteSavedPosition(2, 0);
        StartScene();
        PassLoading();
        // With all windows up, one that the operation forgets to hide shows up in the compared
        // string.
        foreach (var w in Windows()) w.Show();
        // The halt starts at the opposite of the expected value, so the check passes only if the
        // operation sets it.
        InputHandler.HaltInput = !halt;

        Run(operation);
        Step(0.6f);

        Assert.Equal(visible, Visible());
        Assert.Equal(halt, InputHandler.HaltInput);
    }

    /// <summary>
    /// Maps a theory row's name to its call. An unknown name throws, so a mistyped row fails
    /// instead of passing without having done anything.
    /// </summary>
    private void Run(string operation)
    {
        switch (operation)
        {
            case "ShowGameUI": Ui.ShowGameUI(null); break;
            case "ShowStartScreen": Ui.ShowStartScreen(); break;
            case "ShowNextLevelScreen": Ui.ShowNextLevelScreen(); break;
            case "ShowMetaProgress": Ui.ShowMetaProgressScreen(null); break;
            case "ShowMetaShowcase": Ui.ShowMetaShowcaseScreen(); break;
            case "ShowEndGameScreen": Ui.ShowEndGameScreen(); break;
            case "ShowReviveScreen": Ui.ShowReviveScreen(); break;
            default: throw new ArgumentException(operation);
        }
    }

    [Fact]
    public void Lives_and_settings_open_over_the_current_screen_and_closing_them_clears_the_halt()
    {
        WriteSavedPosition(2, 0);
        StartScene();
        PassLoading();

        Ui.ShowRefillLifeScreen();
        Step(0.6f);
        Assert.Equal(Home + ",RefillLivesPanel", Visible());
        Assert.True(InputHandler.HaltInput);
        Ui.HideRefillLifePanel();
        Step(0.6f);
        Assert.Equal(Home, Visible());
        Assert.False(InputHandler.HaltInput);

        // The settings button of the home screen opens the settings; closing them releases input even here.
        InputHandler.HaltInput = true;
        Ui.homePanel.settingsButton.Press();
        Step(0.6f);
        Assert.Equal(Home + ",SettingsPanel", Visible());
        Assert.True(InputHandler.HaltInput);
        Ui.HideSettingsPanel();
        Step(0.6f);
        Assert.Equal(Home, Visible());
        Assert.False(InputHandler.HaltInput);
    }

    [Fact]
    public void Escape_opens_and_closes_the_settings_over_home_and_game_but_not_over_a_dialog()
    {
        WriteSavedPosition(2, 0);
        StartScene();
        PassLoading();

        PressEscape();
        Assert.Equal(Home + ",SettingsPanel", Visible());
        PressEscape();
        Assert.Equal(Home, Visible());

        // The revive screen stands for a dialog here: Escape must neither open the settings over
        // it nor release the input.
        Ui.ShowReviveScreen();
        Step(0.6f);
        PressEscape();
        Assert.Equal("RevivePanel", Visible());
        Assert.True(InputHandler.HaltInput);
    }

    /// <summary>
    /// Key down and key up are queued together, then 0.6 seconds are stepped so the settings' slide
    /// is over before the next press or check.
    /// </summary>
    private static void PressEscape()
    {
        Tavrel.Engine.Input.QueueKeyDown(KeyCode.Escape);
        Tavrel.Engine.Input.QueueKeyUp(KeyCode.Escape);
        Step(0.6f);
    }

    [Fact]
    public void Level_captions_and_the_level_complete_caption_read_the_levels_handler()
    {
        WriteSavedPosition(2, 0);
        StartScene();
        PassLoading();
        // The handler's index is set to 4 while the event carries 99. A caption of "LEVEL 5" (4 +
        // 1) therefore proves where the number comes from.
        Levels.currentLevel = 4;

        GameEvents.RaiseLevelUpdated(99, 0); // the arguments are not what the captions read
        Assert.Equal("LEVEL 5", Ui.currentLevelTexts[0].text);
        Ui.ShowNextLevelScreen();
        Assert.Equal("LEVEL 5 \nCOMPLETED!", Ui.levelUpPanel.levelCompletedText.text);
    }

    [Fact]
    public void Home_plays_the_quest_music_and_the_game_screen_the_default_music()
    {
        WriteSavedPosition(2, 0);
        StartScene();
        PassLoading();
        Assert.Same(QuestMusic, Audio.CurrentMusic);
        Assert.True(Audio.musicSource.isPlaying);

        Ui.homePanel.startGameButton.Press();
        // No step comes between the press and this check: the music must change within the press
        // itself.
        Assert.Same(BoardMusic, Audio.CurrentMusic);
        Assert.Equal(3, Levels.CurrentLevel);

        Ui.ShowMetaProgressScreen(null);
        Assert.Same(QuestMusic, Audio.CurrentMusic);
        Ui.ShowStartScreen(); // the quest window hides (default music), then home shows (quest music)
        Assert.Same(QuestMusic, Audio.CurrentMusic);
    }

    // Which screens ask for the banner (from the second level on) and which put it away.
    public static TheoryData<string, bool> Banner => new()
    {
        { "ShowGameUI", true }, { "ShowStartScreen", false }, { "ShowNextLevelScreen", true },
        { "ShowMetaProgress", false }, { "ShowMetaShowcase", true }, { "ShowEndGameScreen", true }, { "ShowReviveScreen", true },
    };

    [Theory]
    [MemberData(nameof(Banner))]
    public void Windows_show_or_hide_the_banner(string operation, bool shown)
    {
        // Index 2 puts play past the first level, which the banner needs before it can be shown at
        // all.
        WriteSavedPosition(2, 0);
        StartScene();
        PassLoading();
        // Puts the banner in the opposite state first, so that the operation has to change it. The
        // assert below confirms this starting point.
        if (shown) Ui.ShowStartScreen(); else Ui.ShowGameUI(null);
        Assert.Equal(!shown, Ads.BannerStrip.Shown);

        Run(operation);
        Assert.Equal(shown, Ads.BannerStrip.Shown);
    }

    [Fact]
    public void Button_handlers_forward_play_the_button_sound_and_buzz()
    {
        WriteSavedPosition(2, 0);
        StartScene(coins: 500);
        PassLoading();
        Ui.homePanel.startGameButton.Press();
        Step(0.6f);
        Assert.Equal(GameScreen, Visible());
        Assert.Equal(1, Vibrations());

        Ui.ShowReviveScreen();
        Step(0.6f);
        Ui.reviveGamePanel.reviveWithCoinsButton.Press();
        Step(0.6f);
        Assert.Equal(GameScreen, Visible());
        // Reviving with coins costs 90 here: 500 - 90 = 410.
        Assert.Equal(410f, Economy.EconomyRewarded.Coins);
        Assert.Equal(2, Vibrations());

        // Switching sounds off silences the button sound but not the buzz.
        Audio.GameSoundsOn = false;
        // A second passes so that sounds already playing can end and return to the pool before the
        // count is taken as the baseline.
        Step(1f);
        int before = SoundsPlaying();
        Ui.ShowEndGameScreen();
        Step(0.6f);
        Ui.gameOverPanel.restartGameButton.Press();
        Assert.Equal(before, SoundsPlaying());
        Assert.Equal(3, Vibrations());
        // The player began with five lives, and one is gone once the lost stage is restarted.
        Assert.Equal(4, Economy.EconomyRewarded.Life);
    }
}
