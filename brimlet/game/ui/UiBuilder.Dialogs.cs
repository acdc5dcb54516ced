/*
 * Builds six windows in code: each method creates the panel with Window, hangs its controls under
 * it, stores in the panel's public fields those it must reach later, and returns it. The revive,
 * game over, lives and settings windows lay a shade and put their controls on a card; the two
 * quest screens have neither and place controls straight on the window. Clicks with a fixed
 * meaning are bound here to UiHandler or the panel, while the revive, buy-life and switch buttons
 * are bound by their panels in Show and cleared in Hide. The move arrays name the pieces the
 * window base is given to move.
 */
using System.Numerics;
using Tavrel.Engine;
using static Tavrel.Brimlet.UI.UiKit;

namespace Tavrel.Brimlet.UI;

// The windows that open over a screen: revive, game over, lives, settings, and the two quest screens.
public static partial class UiBuilder
{
    /// <summary>
    /// The click is bound once, at build time. The revive, lives and settings panels never clear
    /// this button's listeners in Hide, so it keeps working over repeated showings.
    /// </summary>
    private static Button CloseButton(Transform card, Action onClick, UiArt art)
    {
        var close = IconButton("CloseButton", card, TopRight, new Vector2(-30, -30), 110, art.ButtonRed, art.Close, White);
        close.onClick.AddPersistentListener(onClick);
        return close;
    }

    /// <summary>
    /// Neither revive button gets a listener here: RevivePanel.Show clears and rebinds both at each
    /// showing, so one added here would not be relied on.
    /// </summary>
    private static RevivePanel BuildRevive(Transform canvas, UiArt art, UiHandler ui)
    {
        var w = Window<RevivePanel>("RevivePanel", canvas);
        var t = w.transform;
        Shade(t);
        // Low on the screen: the full row and the trays stay in view above it, so the player can judge the offer.
        var card = Card("Card", t, new Vector2(0, -430), new Vector2(900, 780), art.Panel);
        var c = card.transform;
        TitleLabel("Title", c, Top, new Vector2(0, -100), new Vector2(800, 150), "OUT OF SPACE!", 96);
        Label("Body", c, Top, new Vector2(0, -225), new Vector2(760, 120), "Revive to send the drinks in the slots back to the board.", 46, Ink);
        // Starts empty because RevivePanel rewrites it every frame while it updates, with the
        // tracker's line or with nothing.
        w.afterReviveText = Label("AfterRevive", c, Top, new Vector2(0, -305), new Vector2(760, 50), "", 36, Ink);
        // Declining the offer ends the attempt.
        CloseButton(c, ui.CloseRevivePanel, art);

        // No caption is passed, since the word, coin and price are laid on the button as separate
        // children. No disabled face is passed either: RevivePanel.Show swaps the sprite itself,
        // from the pair stored below, by whether the coins cover the price.
        w.reviveWithCoinsButton = Button("ReviveWithCoinsButton", c, Centre, new Vector2(0, -50), new Vector2(640, 170), art.ButtonGreen, null, null, 0, out _);
        var coins = w.reviveWithCoinsButton.transform;
        Label("Caption", coins, Centre, new Vector2(-120, 6), new Vector2(320, 120), "REVIVE", 70, White, outline: true);
        w.coinImage = Icon("CoinImage", coins, Centre, new Vector2(110, 6), 100, art.Coin);
        // RevivePanel.Show writes the current price over this text, so changing the number here
        // does not change what a revive costs.
        w.revivalCoinsCount = Label("Price", coins, Centre, new Vector2(225, 6), new Vector2(130, 110), "90", 64, White, TextAnchor.MiddleLeft, outline: true);
        w.availableButtonSprite = art.ButtonGreen;
        w.unavailableButtonSprite = art.ButtonDisabled;
        w.availableCoinSprite = art.Coin;
        w.unavailableCoinSprite = art.CoinGrey;

        w.reviveWithAdsButton = Button("ReviveWithAdsButton", c, Centre, new Vector2(0, -255), new Vector2(640, 170), art.ButtonBlue, null, null, 0, out _);
        var ads = w.reviveWithAdsButton.transform;
        Icon("VideoIcon", ads, Centre, new Vector2(-200, 6), 110, art.Video);
        Label("Caption", ads, Centre, new Vector2(60, 6), new Vector2(400, 120), "FREE REVIVE", 62, White, outline: true);
        // Empty until a press finds no video ready or a video is closed early; Show clears it
        // again.
        w.videoNoticeText = Label("VideoNotice", c, Bottom, new Vector2(0, 30), new Vector2(800, 36), "", 30, UiKit.HardRed);

        // The card alone is enough: the title, labels and buttons are its children and travel with
        // it, while the shade is left out and stays put.
        w.moveTop = new[] { card };
        return w;
    }

    private static GameOverPanel BuildGameOver(Transform canvas, UiArt art, UiHandler ui)
    {
        var w = Window<GameOverPanel>("GameOverPanel", canvas);
        var t = w.transform;
        Shade(t);
        var card = Card("Card", t, new Vector2(0, 60), new Vector2(900, 690), art.Panel);
        var c = card.transform;
        TitleLabel("Title", c, Top, new Vector2(0, -115), new Vector2(800, 150), "LEVEL FAILED", 100);
        w.lostAfterText = Label("LostAfter", c, Centre, new Vector2(0, 100), new Vector2(800, 60), "", 38, Ink);
        // Hidden as well as empty, so code that fills in the text must also activate the object.
        w.lostAfterText.gameObject.SetActive(false);

        // The life is the price of trying again, so it stands on that button: going home costs none, and a card
        // that said "-1" over both would tell a player who leaves that a life went with the loss.
        w.restartGameButton = Button("RestartGameButton", c, Centre, new Vector2(0, -35), new Vector2(640, 180), art.ButtonGreen, null, null, 0, out _);
        var restart = w.restartGameButton.transform;
        Label("Caption", restart, Centre, new Vector2(-95, 6), new Vector2(400, 130), "TRY AGAIN", 72, White, outline: true);
        Icon("LifeIcon", restart, Centre, new Vector2(165, 6), 96, art.Heart);
        // The panel is given no reference to this label, so the "-1" is fixed text: if the price
        // of a retry changes, change it here too.
        Label("LifeCost", restart, Centre, new Vector2(265, 6), new Vector2(110, 110), "-1", 64, White, TextAnchor.MiddleLeft, outline: true);
        w.availableButtonSprite = art.ButtonGreen;
        w.unavailableButtonSprite = art.ButtonDisabled;
        // Out of lives: the lives window opens over this one to wait for the refill or buy one.
        var more = Button("GetLivesButton", c, Centre, new Vector2(-190, -225), new Vector2(360, 130), art.ButtonBlue, null, "GET LIVES", 54, out _);
        more.onClick.AddPersistentListener(ui.ShowRefillLifeScreen);
        // The stage has already gone with the loss, so this only leaves; it costs no life.
        w.homeButton = Button("HomeButton", c, Centre, new Vector2(190, -225), new Vector2(360, 130), art.ButtonBlue, null, "HOME", 54, out _);
        w.homeButton.onClick.AddPersistentListener(ui.UndoLevelAndShowStart);

        w.moveTop = new[] { card };
        return w;
    }

    private static RefillLivesPanel BuildLives(Transform canvas, UiArt art, UiHandler ui)
    {
        var w = Window<RefillLivesPanel>("RefillLivesPanel", canvas);
        var t = w.transform;
        Shade(t);
        var card = Card("Card", t, new Vector2(0, 60), new Vector2(900, 900), art.Panel);
        var c = card.transform;
        TitleLabel("Title", c, Top, new Vector2(0, -110), new Vector2(700, 140), "LIVES", 104);
        CloseButton(c, ui.HideRefillLifePanel, art);

        // RefillLivesPanel lights heart i while i is below the life count, so 3 lives light hearts
        // 0 to 2. Keep this in step with the economy's MaxLives: lives beyond the fifth would have
        // no heart to show them.
        const int Hearts = 5;
        w.hearts = new Image[Hearts];
        // Centres run -280, -140, 0, 140, 280, leaving 10 between icons 130 wide. The 2 is the
        // middle index of five, so another count needs another offset to stay centred.
        for (int i = 0; i < Hearts; i++)
            w.hearts[i] = Icon("Heart" + i, c, Centre, new Vector2((i - 2) * 140, 200), 130, art.Heart);
        w.availableHeartSprite = art.Heart;
        w.unavailableHeartSprite = art.HeartEmpty;

        // Uses the panel's own constant because Update compares the label with it and swaps in
        // FULL_CAPTION when no life is missing.
        w.timeLeftCaption = Label("NextLifeLabel", c, Centre, new Vector2(0, 70), new Vector2(700, 70), RefillLivesPanel.COUNTDOWN_CAPTION, 48, Ink);
        w.timeLeft = Label("TimeLeft", c, Centre, new Vector2(0, -10), new Vector2(700, 100), "0m 0s", 84, Ink);

        // Unlike the revive button, this one is given its disabled face at once: RefillLivesPanel
        // only flips interactable, when lives are full or coins too few, and never sets a sprite.
        w.buyLifeBtn = Button("BuyLifeButton", c, Centre, new Vector2(0, -240), new Vector2(640, 180), art.ButtonGreen, art.ButtonDisabled, null, 0, out _);
        var b = w.buyLifeBtn.transform;
        Label("Plus", b, Centre, new Vector2(-230, 6), new Vector2(110, 110), "+1", 68, White, outline: true);
        Icon("HeartIcon", b, Centre, new Vector2(-130, 6), 96, art.Heart);
        Icon("CoinIcon", b, Centre, new Vector2(60, 6), 96, art.Coin);
        // RefillLivesPanel.Show replaces this with the price from GameManager.
        w.costToPurchaseLifeText = Label("Cost", b, Centre, new Vector2(190, 6), new Vector2(160, 110), "30", 68, White, TextAnchor.MiddleLeft, outline: true);

        w.moveTop = new[] { card };
        return w;
    }

    private static SettingsPanel BuildSettings(Transform canvas, UiArt art, UiHandler ui)
    {
        var w = Window<SettingsPanel>("SettingsPanel", canvas);
        var t = w.transform;
        Shade(t);
        var card = Card("Card", t, new Vector2(0, 60), new Vector2(860, 720), art.Panel);
        var c = card.transform;
        TitleLabel("Title", c, Top, new Vector2(0, -110), new Vector2(700, 140), "SETTINGS", 100);
        CloseButton(c, ui.HideSettingsPanel, art);
        // The desktop's keys, in small print along the card's foot.
        Label("Keys", c, Bottom, new Vector2(0, 70), new Vector2(780, 100), Tavrel.Brimlet.Input.KeyboardShortcuts.Summary, 30, Ink);

        // The knob starts at the panel's own xPosOn, the same x MoveKnob slides it back to, so a
        // first switch off and on returns it exactly to where it was built. The click handlers are
        // added in SettingsPanel.Show.
        w.toggleGameSounds = Switch("Sound", c, new Vector2(0, 40), art.SoundOn, art, w.xPosOn, out w.soundSwitch, out w.soundIcon);
        w.toggleGameHaptics = Switch("Vibration", c, new Vector2(0, -150), art.VibrationOn, art, w.xPosOn, out w.hapticSwitch, out w.hapticIcon);
        w.soundOnIcon = art.SoundOn;
        w.soundOffIcon = art.SoundOff;
        w.hapticOnIcon = art.VibrationOn;
        w.hapticOffIcon = art.VibrationOff;
        // The "on" face must match the one Switch gives its track, or the track would look
        // different after being turned off and on again.
        w.switchOnSprite = art.ButtonGreen;
        w.switchOffSprite = art.ButtonDisabled;
        // Below the card, apart from the switches: leaving the stage is not a setting to flip by mistake.
        w.homeButton = Button("HomeButton", c, Bottom, new Vector2(0, -130), new Vector2(520, 160), art.ButtonBlue, null, "HOME", 76, out _);
        // A child of the card although it hangs below its edge, so it moves with the card.
        // SettingsPanel.Show hides it unless a stage is in play.
        w.homeButton.onClick.AddPersistentListener(ui.UndoLevelAndShowStart);

        w.moveTop = new[] { card };
        return w;
    }

    /// <summary>A settings row: icon, caption and a switch whose knob starts at the "on" place (both settings start on).</summary>
    private static Button Switch(string name, Transform card, Vector2 position, Sprite icon, UiArt art, float knobOnX, out Image knob, out Image iconImage)
    {
        // The name serves twice: it prefixes the object names, as in "SoundRow", and is the
        // caption the player reads, so renaming one changes both.
        var row = Rect(name + "Row", card, Centre, position, new Vector2(720, 150));
        iconImage = Icon(name + "Icon", row.transform, new Vector2(0f, 0.5f), new Vector2(70, 0), 110, icon, Ink);
        Label(name + "Label", row.transform, Centre, new Vector2(-60, 0), new Vector2(300, 100), name, 60, Ink, TextAnchor.MiddleLeft);
        var toggle = Button(name + "Switch", row.transform, new Vector2(1f, 0.5f), new Vector2(-120, 0), new Vector2(210, 110), art.ButtonGreen, null, null, 0, out _);
        // Keeps the track at full size under a press; the knob is its child and would be scaled
        // along with it.
        toggle.pressScale = 1f;
        // The knob must stay a direct child of the toggle: MoveKnob finds the track's image and
        // button through the knob's parent. At x 47.1 its right edge is at 95.1, inside the
        // track's half width of 105.
        knob = Image(Rect("Knob", toggle.transform, Centre, new Vector2(knobOnX, 4), new Vector2(96, 96)), art.Knob, White, sliced: true);
        return toggle;
    }

    // ---- quest screens (their quest content comes with the quest objects) -----------------------

    private static QuestProgressionPanel BuildQuestProgression(Transform canvas, UiArt art)
    {
        var w = Window<QuestProgressionPanel>("QuestProgressionPanel", canvas);
        var t = w.transform;
        // Title and progress bar keep close to the top: the quest object stands in the room below them.
        var title = TitleLabel("Title", t, Top, new Vector2(0, -330), new Vector2(980, 150), "GREAT JOB!", 120);
        w.resumeGameButton = Button("ResumeGameButton", t, Bottom, new Vector2(0, 380), new Vector2(600, 190), art.ButtonGreen, null, "CONTINUE", 84, out _);
        w.moveTop = new[] { title.rectTransform };
        // Title and button go into separate arrays, as there is no card to carry them together.
        w.moveBottom = new[] { w.resumeGameButton.GetComponent<RectTransform>() };
        return w;
    }

    private static MetaShowcasePanel BuildShowcase(Transform canvas, UiArt art)
    {
        var w = Window<MetaShowcasePanel>("MetaShowcasePanel", canvas);
        var t = w.transform;
        w.previous = IconButton("PreviousButton", t, new Vector2(0f, 0.5f), new Vector2(110, 0), 140, art.ButtonBlue, art.ArrowLeft, White);
        w.next = IconButton("NextButton", t, new Vector2(1f, 0.5f), new Vector2(-110, 0), 140, art.ButtonBlue, art.ArrowRight, White);
        var home = Button("HomeButton", t, Bottom, new Vector2(0, 360), new Vector2(520, 170), art.ButtonGreen, null, "HOME", 80, out _);
        // Bound to the panel's own method, so this builder needs no UiHandler. The arrows get no
        // listener here, only their places in the panel's fields.
        home.onClick.AddPersistentListener(w.ReturnToHomeScreen);
        // Each arrow is listed for the side it is anchored to, so the array and the anchor should
        // be changed together.
        w.moveLeft = new[] { w.previous.GetComponent<RectTransform>() };
        w.moveRight = new[] { w.next.GetComponent<RectTransform>() };
        w.moveBottom = new[] { home.GetComponent<RectTransform>() };
        return w;
    }
}
