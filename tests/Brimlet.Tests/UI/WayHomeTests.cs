/*
 * Covers both ways from a stage back to the home screen and what they leave in the save. Each test
 * saves index 0, so Start plays B at index 1, then leaves B through a HomeButton and presses Start
 * again. B must come up again both times, with the save still at index 0. The helpers find the
 * button and judge whether a player could press it.
 */
using Tavrel.Brimlet.Input;
using Tavrel.Brimlet.Levels;
using Tavrel.Brimlet.UI;
using Tavrel.Core.SaveSystem;
using Tavrel.Engine;

namespace Tavrel.Brimlet.Tests.UI;

/// <summary>Leaving a stage for the home screen: from the settings over the board, and from the game-over screen.</summary>
public class WayHomeTests : UiScene
{
    private const string Home = "InfoPanel,HomePanel";

    // Level A is done; B is the stage Start plays.
    private static LevelData[] Catalogue() => new[] { Stage("A"), Stage("B"), Stage("C") };

    /// <summary>
    /// Reads the level entry as stored text, so the tests compare exact JSON and notice a change in
    /// any field.
    /// </summary>
    private static string Saved() => SaveAndLoadModule.allData[GameConstants.GAME_LEVEL_SAVE_DATA];

    /// <summary>
    /// Searches inactive children too, so a hidden button is still found and Shown decides whether
    /// it counts. Returns null when the window has no button of that name.
    /// </summary>
    private static Button HomeButton(UiWindowBase window)
    {
        foreach (var b in window.GetComponentsInChildren<Button>(true))
            if (b.gameObject.name == "HomeButton") return b;
        return null;
    }

    /// <summary>
    /// A missing button counts as not shown, as does one that is inactive, under an inactive parent
    /// or not interactable.
    /// </summary>
    private static bool Shown(Button b) => b != null && b.gameObject.activeInHierarchy && b.IsInteractable();

    [Fact]
    public void Home_in_the_settings_abandons_the_stage_in_play_and_Start_offers_the_same_stage_at_no_cost()
    {
        WriteSavedPosition(0, 0);
        StartScene(Catalogue(), coins: 500);
        PassLoading();

        // Over the home screen there is no stage to leave.
        Ui.homePanel.settingsButton.Press();
        Step(0.6f);
        Assert.False(Shown(HomeButton(Ui.settingsWindow)));
        Ui.HideSettingsPanel();
        Step(0.6f);

        Ui.homePanel.startGameButton.Press();
        Step(0.6f);
        Assert.Equal("B", Levels.CurrentLevelData.Level);
        Ui.gameUiPanel.settingsButton.Press();
        Step(0.6f);
        var home = HomeButton(Ui.settingsWindow);
        Assert.True(Shown(home));

        home.Press();
        Step(0.6f);
        Assert.Equal(Home, Visible());
        Assert.True(InputHandler.HaltInput);
        Assert.False(Levels.IsStageInPlay);
        Assert.Null(Levels.CurrentLevelObject);
        // B was started but not won, so the save stays at 0 and the next Start again gives 0 + 1 =
        // 1.
        Assert.Equal("{\"LastLoadedLevel\":0,\"LastLoadedSubLevel\":0}", Saved());
        Assert.Equal((500f, 5), (Economy.EconomyRewarded.Coins, Economy.EconomyRewarded.Life));

        Ui.homePanel.startGameButton.Press();
        Assert.Equal("B", Levels.CurrentLevelData.Level);
        Assert.Equal(1, Levels.CurrentLevel);
    }

    [Fact]
    public void Game_over_goes_home_without_a_second_step_back_even_with_no_life_left()
    {
        WriteSavedPosition(0, 0);
        StartScene(Catalogue(), coins: 0);
        PassLoading();
        // Uses up all five lives. Restart is then not interactable, which leaves HOME as the way
        // out of the game-over screen.
        Economy.ConsumeLife(5);
        Ui.homePanel.startGameButton.Press();
        Step(0.6f);

        // The row fills and the player declines the revive: B is lost.
        Game.PreEndGame();
        Step(0.6f);
        Ui.CloseRevivePanel();
        Step(0.6f);
        Assert.Equal("GameOverPanel", Visible());
        Assert.False(Ui.gameOverPanel.restartGameButton.IsInteractable());
        var home = HomeButton(Ui.gameOverPanel);
        Assert.True(Shown(home));
        // Taken after the loss but before HOME, so a second step back made by the press would show
        // as a difference.
        string afterLoss = Saved();

        home.Press();
        Step(0.6f);
        Assert.Equal(Home, Visible());
        Assert.Equal(afterLoss, Saved());
        Assert.Equal("{\"LastLoadedLevel\":0,\"LastLoadedSubLevel\":0}", Saved());
        Assert.Equal(0, Economy.EconomyRewarded.Life);

        Ui.homePanel.startGameButton.Press();
        Assert.Equal("B", Levels.CurrentLevelData.Level);
    }
}
