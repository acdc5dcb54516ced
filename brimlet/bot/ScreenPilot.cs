using System.Collections.Generic;
using System.Numerics;
using Tavrel.Brimlet.Economy;
using Tavrel.Brimlet.UI;
using Tavrel.Core;
using Tavrel.Engine;

namespace Tavrel.Brimlet.Bot;

/// <summary>
/// Presses, on whatever screen is up, what a player who wants to keep playing would press: start, next,
/// revive with coins when the balance pays for it (else decline, then restart), resume after the quest screen.
/// Buttons are pressed as the player presses them; a screen without its button (a trimmed scene) goes through
/// the screen flow's own handler instead.
/// </summary>
public sealed class ScreenPilot
{
    public enum Screen { None, Loading, Home, Game, LevelUp, Revive, GameOver, Lives, Settings, Quest, Showcase }

    private static UiHandler Ui
    {
        get
        {
            var game = GameManager.Instance;
            return game != null ? game.UiHandler : null;
        }
    }

    /// <summary>True when a quest screen's hold button should be held (autoplay spends the caps there).</summary>
    public bool HoldQuestButton { get; set; }

    /// <summary>The last press, for the bot's log and tests.</summary>
    public string LastPress { get; private set; }

    /// <summary>Revives bought with coins so far.</summary>
    public int Revives { get; private set; }

    /// <summary>The screen a player sees now: the first visible window in the order a screen is judged by.</summary>
    public Screen Current()
    {
        var ui = Ui;
        if (ui == null) return Screen.None;
        if (Visible(ui.loadingPanel)) return Screen.Loading;
        if (Visible(ui.settingsWindow)) return Screen.Settings;
        if (Visible(ui.reviveGamePanel)) return Screen.Revive;
        if (Visible(ui.gameOverPanel)) return Screen.GameOver;
        if (Visible(ui.refillLivesPanel)) return Screen.Lives;
        if (Visible(ui.levelUpPanel)) return Screen.LevelUp;
        if (Visible(ui.metaProgressPanel)) return Screen.Quest;
        if (Visible(ui.metaShowcasePanel)) return Screen.Showcase;
        if (Visible(ui.homePanel)) return Screen.Home;
        if (Visible(ui.gameUiPanel)) return Screen.Game;
        return Screen.None;
    }

    /// <summary>Up and staying: a window playing its way out no longer asks for a press.</summary>
    public static bool Visible(UiWindowBase window) => window != null && window.gameObject.activeInHierarchy && !window.IsHiding;

    /// <summary>Every visible window's name, in the screen flow's order of fields.</summary>
    public static void VisibleWindows(UiHandler ui, List<string> names)
    {
        names.Clear();
        if (ui == null) return;
        UiWindowBase[] windows =
        {
            ui.loadingPanel, ui.infoPanel, ui.homePanel, ui.metaProgressPanel, ui.metaShowcasePanel, ui.levelUpPanel,
            ui.reviveGamePanel, ui.gameOverPanel, ui.refillLivesPanel, ui.gameUiPanel, ui.settingsWindow, ui.uiParticlePanel,
        };
        for (int i = 0; i < windows.Length; i++)
            if (Visible(windows[i])) names.Add(windows[i].GetType().Name);
    }

    /// <summary>Presses what the screen asks for; false when there is nothing to press (playing, loading, waiting).</summary>
    public bool Act()
    {
        var ui = Ui;
        var game = GameManager.Instance;
        if (ui == null || game == null) return false;
        if (PressTutorialPicture(game)) return true;
        switch (Current())
        {
            case Screen.Home:
                return Press(ui.homePanel.startGameButton, "start", ui.OnStartGameButtonClick);
            case Screen.LevelUp:
                return Press(ui.levelUpPanel.nextLevelButton, "next", ui.OnNextLevelButtonClick);
            case Screen.Revive:
                if (Coins() >= game.CoinsRequiredForRevival)
                    return ++Revives > 0 && Press(ui.reviveGamePanel.reviveWithCoinsButton, "revive with coins", ui.OnReviveWithCoinsButtonClicked);
                LastPress = "decline revive";
                ui.CloseRevivePanel();
                return true;
            case Screen.GameOver:
                return Press(ui.gameOverPanel.restartGameButton, "restart", ui.OnRestart);
            case Screen.Lives:
                if (Coins() >= game.CoinsRequiredToPurchaseLife && ui.refillLivesPanel.buyLifeBtn != null)
                    return Press(ui.refillLivesPanel.buyLifeBtn, "buy life", null);
                return false;
            case Screen.Settings:
                LastPress = "close settings";
                ui.HideSettingsPanel();
                return true;
            case Screen.Quest:
                if (HoldQuestButton) return false;
                return Press(ui.metaProgressPanel.resumeGameButton, "resume", ui.OnStartGameButtonClick);
            case Screen.Showcase:
                LastPress = "home";
                ui.metaShowcasePanel.ReturnToHomeScreen();
                return true;
            default:
                return false;
        }
    }

    // A tutorial picture window halts the board until its button is pressed, whichever screen it sits on.
    private bool PressTutorialPicture(GameManager game)
    {
        var handler = game.TutorialHandler;
        if (handler == null || handler.RunningStep is not Tavrel.Brimlet.TutorialSystem.TutorialStep_ScreenShot_Generic picture) return false;
        if (picture.screenShotWindow == null || !picture.screenShotWindow.activeInHierarchy) return false;
        var buttons = picture.endTutorialButtons;
        for (int i = 0; buttons != null && i < buttons.Length; i++)
        {
            var button = buttons[i];
            if (button == null || !button.gameObject.activeInHierarchy || !button.IsInteractable()) continue;
            LastPress = "tutorial " + picture.StepId;
            button.Press();
            return true;
        }
        return false;
    }

    public static float Coins() => EconomyManager.Instance != null ? EconomyManager.Instance.EconomyRewarded.Coins : 0f;

    public static float Caps() => EconomyManager.Instance != null ? EconomyManager.Instance.EconomyRewarded.Caps : 0f;

    private bool Press(Button button, string what, System.Action handler)
    {
        LastPress = what;
        if (button != null && button.gameObject.activeInHierarchy && button.IsInteractable())
        {
            button.Press();
            return true;
        }
        if (handler == null) return false;
        handler();
        return true;
    }

    /// <summary>The screen centre of a UI element, where a finger presses it.</summary>
    public static Vector2 CentreOf(Component element)
    {
        var rect = element != null ? element.GetComponent<RectTransform>() : null;
        return rect != null ? rect.GetScreenRect().center : Vector2.Zero;
    }
}
