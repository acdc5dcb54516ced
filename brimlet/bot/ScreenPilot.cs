using System.Numerics;
using Tavrel.Brimlet.Economy;
using Tavrel.Brimlet.UI;
using Tavrel.Engine;
using Tavrel.Engine.Sdk;

namespace Tavrel.Brimlet.Bot;

/// <summary>
/// Presses, on whatever screen is up, what a player who wants to keep playing would press: start, next,
/// revive with coins when the balance pays for it (else decline, then restart), buy a life when out of them,
/// resume after the quest screen. With <see cref="Journey"/> set it also goes the long way round, as a curious
/// player does: it visits the settings and flips a switch, browses the collection, revives with the rewarded
/// video every other time (or whenever the coins do not reach), and now and then plays an attempt carelessly
/// so the revive and game-over screens come up. Buttons are pressed only as a player presses them: a tap on a
/// free part of a button that is up, drawn and interactable, through the pointer path (<see cref="ButtonFinger"/>).
/// A screen whose button no finger can reach is left as it is, as it would be for a player.
/// </summary>
public sealed class ScreenPilot
{
    public enum Screen { None, Loading, Home, Game, LevelUp, Revive, GameOver, Lives, Settings, Quest, Showcase }

    /// <summary>Revives allowed in one attempt on a journey; the next offer is declined.</summary>
    public const int JOURNEY_REVIVES_PER_ATTEMPT = 2;
    /// <summary>On a journey, carelessness starts at attempts 1, 1 + this, 1 + twice this, ... (counted from 0).</summary>
    public const int CARELESS_EVERY = 3;

    private static UiHandler Ui
    {
        get
        {
            var game = GameManager.Instance;
            return game != null ? game.UiHandler : null;
        }
    }

    /// <summary>Takes the long way through every screen (autoplay); off for the bot, which only plays stages.</summary>
    public bool Journey { get; set; }

    /// <summary>True when a quest screen's hold button is being held to spend the caps (CONTINUE waits till then).</summary>
    public bool HoldQuestButton { get; set; }

    /// <summary>Leaves the game-over screen alone: the bot moves on to its next stage rather than retrying.</summary>
    public bool LeaveGameOver { get; set; }

    /// <summary>The last press, for the bot's log and tests.</summary>
    public string LastPress { get; private set; }

    /// <summary>Raised with the name of every press (the same text as <see cref="LastPress"/>).</summary>
    public event Action<string> Pressed;

    /// <summary>Revives so far, with coins and with the video.</summary>
    public int Revives => CoinRevives + VideoRevives;
    public int CoinRevives { get; private set; }
    public int VideoRevives { get; private set; }
    public int Declines { get; private set; }
    public int Restarts { get; private set; }
    public int LivesBought { get; private set; }

    /// <summary>Attempts seen so far (a stage set up, or set up again on a restart), counted from 0.</summary>
    public int Attempt { get; private set; } = -1;

    /// <summary>
    /// The current attempt is played carelessly (journey only): from every third attempt on until an attempt
    /// is given up, since a careless player still wins a stage whose trays take every drink on the board.
    /// </summary>
    public bool Careless => Journey && careless;

    /// <summary>A full-screen ad is up: nothing beneath it may be touched.</summary>
    public bool Blocking
    {
        get
        {
            var overlay = AdOverlay();
            return overlay != null && overlay.Visible;
        }
    }

    private object layout;
    private int revivesThisAttempt;
    private bool videoTried, preferVideo;
    private bool settingsDone, showcaseDone;
    private int knobPresses;
    private bool careless;

    /// <summary>Seconds a screen (or a tutorial picture over it) is looked at before anything on it is pressed.</summary>
    public float Settle { get; set; }

    /// <summary>Seconds the current screen has been up.</summary>
    public float ScreenAge { get; private set; }

    private Screen lastScreen;
    private bool lastPicture;

    /// <summary>
    /// Call once per frame step: ages the screen on view, and notices a new attempt when the board's layout changes.
    /// </summary>
    public void Observe(float dt)
    {
        var screen = Current();
        bool picture = PictureUp();
        if (screen != lastScreen || picture != lastPicture) ScreenAge = 0f;
        else ScreenAge += dt;
        lastScreen = screen;
        lastPicture = picture;

        var game = GameManager.Instance;
        var now = game != null && game.LevelsHandler != null ? game.LevelsHandler.CurrentLevelObject : null;
        // A destroyed layout reads as none; compare references so the frame it goes counts as a change.
        object current = now == null ? null : now;
        if (ReferenceEquals(current, layout)) return;
        layout = current;
        if (current == null) return;
        Attempt++;
        revivesThisAttempt = 0;
        if (Attempt % CARELESS_EVERY == 1 && Journey && !careless)
        {
            careless = true;
            Note("play carelessly");
        }
    }

    /// <summary>The screen a player sees now: the first visible window in the order a screen is judged by.</summary>
    public Screen Current()
    {
        var ui = Ui;
        if (ui == null) return Screen.None;
        if (Visible(ui.loadingPanel)) return Screen.Loading;
        if (Visible(ui.settingsWindow)) return Screen.Settings;
        // The lives window opens over another screen, so it is judged before the screens it covers.
        if (Visible(ui.refillLivesPanel)) return Screen.Lives;
        if (Visible(ui.reviveGamePanel)) return Screen.Revive;
        if (Visible(ui.gameOverPanel)) return Screen.GameOver;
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
        if (WatchVideo()) return true;
        if (Blocking || ScreenAge < Settle) return false;
        if (PressTutorialPicture(game)) return true;
        var screen = Current();
        if (screen != Screen.Revive) videoTried = false;
        switch (screen)
        {
            case Screen.Home:
                return OnHome(ui.homePanel, ui);
            case Screen.Game:
                // A journey looks at the settings once, over the board, when the tutorial has let go of it.
                if (!Journey || settingsDone || game.TutorialHandler == null || game.TutorialHandler.RunningStep != null) return false;
                return Press(ui.gameUiPanel.settingsButton, "settings");
            case Screen.LevelUp:
                return Press(ui.levelUpPanel.nextLevelButton, "next");
            case Screen.Revive:
                return OnRevive(ui, game);
            case Screen.GameOver:
                return !LeaveGameOver && OnGameOver(ui);
            case Screen.Lives:
                return OnLives(ui, game);
            case Screen.Settings:
                return OnSettings(ui);
            case Screen.Quest:
                if (HoldQuestButton) return false;
                return Press(ui.metaProgressPanel.resumeGameButton, "resume");
            case Screen.Showcase:
                return OnShowcase(ui.metaShowcasePanel);
            default:
                return false;
        }
    }

    private bool OnHome(HomePanel home, UiHandler ui)
    {
        if (Journey && !settingsDone) return Press(home.settingsButton, "settings");
        if (Journey && !showcaseDone && home.collectionButton != null) return Press(home.collectionButton, "collection");
        var start = home.startHardGameButton != null && home.startHardGameButton.gameObject.activeInHierarchy ? home.startHardGameButton : home.startGameButton;
        return Press(start, "start");
    }

    private bool OnRevive(UiHandler ui, GameManager game)
    {
        var panel = ui.reviveGamePanel;
        bool canPay = Coins() >= game.CoinsRequiredForRevival && (panel.reviveWithCoinsButton == null || panel.reviveWithCoinsButton.IsInteractable());
        if (Journey)
        {
            if (revivesThisAttempt >= JOURNEY_REVIVES_PER_ATTEMPT) return Decline(ui);
            bool video = !videoTried && (preferVideo || !canPay) && panel.reviveWithAdsButton != null;
            if (video)
            {
                // The video may not be ready: the screen then stays, and the next look pays or declines.
                videoTried = true;
                return Press(panel.reviveWithAdsButton, "revive with video");
            }
        }
        if (canPay && Press(panel.reviveWithCoinsButton, "revive with coins"))
        {
            CoinRevives++;
            revivesThisAttempt++;
            preferVideo = true;
            return true;
        }
        return Decline(ui);
    }

    private bool Decline(UiHandler ui)
    {
        if (!Press(ChildButton(ui.reviveGamePanel, "CloseButton"), "decline revive")) return false;
        Declines++;
        careless = false;
        return true;
    }

    private bool OnGameOver(UiHandler ui)
    {
        var restart = ui.gameOverPanel.restartGameButton;
        if (restart != null && restart.IsInteractable())
        {
            if (!Press(restart, "restart")) return false;
            Restarts++;
            return true;
        }
        // Out of lives: the lives window, to buy one or wait for the refill.
        return Press(ChildButton(ui.gameOverPanel, "GetLivesButton"), "get lives");
    }

    private bool OnLives(UiHandler ui, GameManager game)
    {
        var balance = EconomyManager.Instance != null ? EconomyManager.Instance.EconomyRewarded : default;
        if (balance.Life >= game.LivesRequiredForRestart)
            return Press(ChildButton(ui.refillLivesPanel, "CloseButton"), "close lives");
        var buy = ui.refillLivesPanel.buyLifeBtn;
        if (!Press(buy, "buy life")) return false;
        LivesBought++;
        return true;
    }

    private bool OnSettings(UiHandler ui)
    {
        var settings = ui.settingsWindow;
        // Flip the vibration switch off and back on: the knob travels both ways and the setting ends as it was.
        if (Journey && !settingsDone && knobPresses < 2 && settings.toggleGameHaptics != null)
        {
            knobPresses++;
            return Press(settings.toggleGameHaptics, knobPresses == 1 ? "vibration off" : "vibration on");
        }
        settingsDone = true;
        return Press(ChildButton(settings, "CloseButton"), "close settings");
    }

    private bool OnShowcase(MetaShowcasePanel showcase)
    {
        if (showcase.next != null && showcase.next.gameObject.activeInHierarchy)
            return Press(showcase.next, "next object");
        showcaseDone = true;
        return Press(ChildButton(showcase, "HomeButton"), "home");
    }

    // The stand-in ad shows a countdown; a player waits it out, then closes the ad.
    private bool WatchVideo()
    {
        var overlay = AdOverlay();
        if (overlay == null || !overlay.Visible || !overlay.Finished) return false;
        bool rewarded = overlay.Kind == AdOverlayKind.Rewarded;
        if (!overlay.PressClose()) return false;
        // Counted only when the reward really put the board back (the revive offer has gone).
        if (rewarded && !Visible(Ui != null ? Ui.reviveGamePanel : null))
        {
            VideoRevives++;
            revivesThisAttempt++;
            preferVideo = false;
        }
        Note("close video");
        return true;
    }

    private static AdOverlay AdOverlay() => Sdks.Ads is LocalAdMediation local ? local.Overlay : null;

    private static Tavrel.Brimlet.TutorialSystem.TutorialStep_ScreenShot_Generic Picture()
    {
        var game = GameManager.Instance;
        var handler = game != null ? game.TutorialHandler : null;
        if (handler == null || handler.RunningStep is not Tavrel.Brimlet.TutorialSystem.TutorialStep_ScreenShot_Generic picture) return null;
        return picture.screenShotWindow != null && picture.screenShotWindow.activeInHierarchy ? picture : null;
    }

    private static bool PictureUp() => Picture() != null;

    // A tutorial picture window halts the board until its button is pressed, whichever screen it sits on.
    private bool PressTutorialPicture(GameManager game)
    {
        var picture = Picture();
        if (picture == null) return false;
        var buttons = picture.endTutorialButtons;
        for (int i = 0; buttons != null && i < buttons.Length; i++)
        {
            if (!ButtonFinger.Tap(buttons[i])) continue;
            Note("tutorial " + picture.StepId);
            return true;
        }
        return false;
    }

    public static float Coins() => EconomyManager.Instance != null ? EconomyManager.Instance.EconomyRewarded.Coins : 0f;

    public static float Caps() => EconomyManager.Instance != null ? EconomyManager.Instance.EconomyRewarded.Caps : 0f;

    // A hidden, covered or disabled button is not pressed: a player's finger cannot reach it or does nothing there.
    private bool Press(Button button, string what)
    {
        if (!ButtonFinger.Tap(button)) return false;
        Note(what);
        return true;
    }

    internal void Note(string what)
    {
        LastPress = what;
        Pressed?.Invoke(what);
    }

    private static Button ChildButton(Component root, string name)
    {
        if (root == null) return null;
        var buttons = root.GetComponentsInChildren<Button>();
        for (int i = 0; i < buttons.Length; i++)
            if (buttons[i] != null && buttons[i].gameObject.name == name) return buttons[i];
        return null;
    }

    /// <summary>The screen centre of a UI element, where a finger presses it.</summary>
    public static Vector2 CentreOf(Component element)
    {
        var rect = element != null ? element.GetComponent<RectTransform>() : null;
        return rect != null ? rect.GetScreenRect().center : Vector2.Zero;
    }
}
