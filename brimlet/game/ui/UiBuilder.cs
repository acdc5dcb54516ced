using System.Numerics;
using Tavrel.Brimlet.Assets;
using Tavrel.Engine;
using static Tavrel.Brimlet.UI.UiKit;

namespace Tavrel.Brimlet.UI;

/// <summary>
/// Authors the whole user interface in code: the canvas, every window with its edge groups, buttons,
/// captions, counters, sprites and sounds, wired into one <see cref="UiHandler"/>. Layout is a portrait
/// phone screen in units of the 1080×1920 reference; edge-anchored pieces stay at their edges on other
/// window shapes.
/// </summary>
public static partial class UiBuilder
{
    private const float TopRow = -100f;
    private const float InfoRow = -228f;

    /// <summary>
    /// Builds the canvas under <paramref name="parent"/> and returns its screen flow. Windows start inactive;
    /// the flow shows the loading screen on its first frame. <paramref name="art"/> defaults to the asset kit.
    /// </summary>
    public static UiHandler Build(Transform parent, UiArt art = null, bool showFps = false)
    {
        art ??= UiArt.FromAssetKit();
        var root = new GameObject("UI");
        root.transform.SetParent(parent, false);
        var canvas = root.AddComponent<Canvas>();
        canvas.sortingOrder = 10;
        var ui = root.AddComponent<UiHandler>();
        ui.buttonSound = art.ButtonSound;
        var c = root.transform;

        ui.gameUiPanel = BuildGameUi(c, art, ui);
        ui.infoPanel = BuildInfo(c, art, ui);
        ui.homePanel = BuildHome(c, art, ui);
        ui.metaProgressPanel = BuildQuestProgression(c, art);
        ui.metaShowcasePanel = BuildShowcase(c, art);
        ui.levelUpPanel = BuildLevelUp(c, art);
        ui.reviveGamePanel = BuildRevive(c, art, ui);
        ui.gameOverPanel = BuildGameOver(c, art, ui);
        ui.refillLivesPanel = BuildLives(c, art, ui);
        ui.settingsWindow = BuildSettings(c, art, ui);
        ui.loadingPanel = BuildLoading(c, art);
        ui.uiParticlePanel = BuildConfetti(c);
        BuildFps(c, showFps);
        return ui;
    }

    // ---- home ---------------------------------------------------------------------------------

    private static HomePanel BuildHome(Transform canvas, UiArt art, UiHandler ui)
    {
        var w = Window<HomePanel>("HomePanel", canvas);
        var t = w.transform;

        w.settingsButton = IconButton("SettingsButton", t, TopLeft, new Vector2(92, TopRow), 112, art.ButtonBlue, art.Gear, White);
        w.livesRewardedText = CounterPill("Lives", t, TopLeft, new Vector2(305, TopRow), 230, art.Pill, art.Heart, out var lives);
        // The lives counter opens the lives window, as players expect from a tap on their hearts.
        var livesButton = lives.gameObject.AddComponent<Button>();
        livesButton.targetGraphic = lives.GetComponent<Image>();
        livesButton.onClick.AddPersistentListener(ui.ShowRefillLifeScreen);
        w.capsRewardedText = CounterPill("Caps", t, TopRight, new Vector2(-430, TopRow), 240, art.Pill, art.Cap, out var caps);
        w.coinsRewardedText = CounterPill("Coins", t, TopRight, new Vector2(-158, TopRow), 270, art.Pill, art.Coin, out var coins);

        var title = TitleLabel("Title", t, Centre, new Vector2(0, 540), new Vector2(980, 240), "Brimlet", 190);
        var tagline = Label("Tagline", t, Centre, new Vector2(0, 400), new Vector2(900, 80), "Pop the caps, fill the trays!", 52, White, outline: true);

        var start = Rect("StartArea", t, Bottom, new Vector2(0, 360), new Vector2(640, 200));
        w.startGameButton = Button("StartButton", start.transform, Centre, Vector2.Zero, new Vector2(640, 200), art.ButtonGreen, null, null, 0, out _);
        w.startHardGameButton = Button("StartHardButton", start.transform, Centre, Vector2.Zero, new Vector2(640, 200), art.ButtonRed, null, null, 0, out _);
        var badge = Rect("HardBadge", w.startHardGameButton.transform, Top, new Vector2(0, 20), new Vector2(330, 70));
        Image(badge, art.Pill, new Color(0.45f, 0.06f, 0.06f, 0.95f), sliced: true);
        Label("HardBadgeText", badge.transform, Centre, Vector2.Zero, new Vector2(300, 60), "HARD LEVEL", 42, White);
        w.startHardGameButton.gameObject.SetActive(false);
        // One caption over both faces: whichever button shows, the level number reads the same.
        w.startBtnText = Label("StartText", start.transform, Centre, new Vector2(0, 8), new Vector2(560, 150), "Level 1", 96, White, outline: true);

        // The collection: a round star button beside the start button, into the showcase of quest objects.
        w.collectionButton = IconButton("CollectionButton", t, BottomLeft, new Vector2(112, 400), 150, art.ButtonBlue, art.Star, White);
        w.collectionButton.onClick.AddPersistentListener(() => ui.ShowMetaShowcaseScreen());
        Label("CollectionText", w.collectionButton.transform, Bottom, new Vector2(0, -34), new Vector2(200, 52), "COLLECTION", 34, White, outline: true);

        w.moveTop = new[] { w.settingsButton.GetComponent<RectTransform>(), lives, caps, coins, title.rectTransform, tagline.rectTransform };
        w.moveLeft = new[] { w.collectionButton.GetComponent<RectTransform>() };
        w.moveBottom = new[] { start };
        return w;
    }

    // ---- in-game controls and information strip -----------------------------------------------

    private static GameUiPanel BuildGameUi(Transform canvas, UiArt art, UiHandler ui)
    {
        var w = Window<GameUiPanel>("GameUiPanel", canvas);
        var t = w.transform;
        w.settingsButton = IconButton("SettingsButton", t, TopLeft, new Vector2(92, TopRow), 112, art.ButtonBlue, art.Gear, White);
        w.coinsRewardedText = CounterPill("Coins", t, TopRight, new Vector2(-158, TopRow), 270, art.Pill, art.Coin, out var coins);

        const int Indicators = 3;
        var dots = Rect("LevelIndicators", t, Top, new Vector2(0, -318), new Vector2(Indicators * 92, 80));
        w.levelIndicators = new Image[Indicators];
        for (int i = 0; i < Indicators; i++)
            w.levelIndicators[i] = Icon("Indicator" + i, dots.transform, Centre, new Vector2((i - (Indicators - 1) / 2f) * 92, 0), 76, i == 0 ? art.DotOn : art.DotOff);
        w.activeLevelSprite = art.DotOn;
        w.inactiveLevelSprite = art.DotOff;

        w.undoButton = IconButton("UndoButton", t, BottomRight, new Vector2(-104, 300), 128, art.ButtonBlue, art.Undo, White);
        Label("UndoText", w.undoButton.transform, Bottom, new Vector2(0, -30), new Vector2(160, 50), "UNDO", 36, White, outline: true);
        ui.undoButton = w.undoButton;
        w.hintButton = BuildHint(t, art);

        w.moveTop = new[] { w.settingsButton.GetComponent<RectTransform>(), coins, dots };
        w.moveRight = new[] { w.undoButton.GetComponent<RectTransform>() };
        w.moveLeft = new[] { w.hintButton.GetComponent<RectTransform>() };
        return w;
    }

    // The undo button's twin at the left edge; its answer shows as a caption over the row.
    private static HintButton BuildHint(Transform t, UiArt art)
    {
        var button = Button("HintButton", t, BottomLeft, new Vector2(104, 300), new Vector2(128, 128), art.ButtonBlue, null, "?", 84, out _);
        Label("HintText", button.transform, Bottom, new Vector2(0, -30), new Vector2(160, 50), "HINT", 36, White, outline: true);
        var hint = button.gameObject.AddComponent<HintButton>();
        hint.button = button;
        var shade = Stretch("HintCooldown", button.transform);
        hint.cooldownShade = Image(shade, art.ButtonBlue, Dim);
        hint.cooldownShade.type = ImageType.Filled;
        hint.cooldownShade.fillMethod = FillMethod.Radial360;
        hint.cooldownShade.gameObject.SetActive(false);
        hint.message = Label("HintMessage", t, Bottom, new Vector2(0, 560), new Vector2(860, 80), "", 50, White, outline: true);
        hint.message.gameObject.SetActive(false);
        return hint;
    }

    private static InfoPanel BuildInfo(Transform canvas, UiArt art, UiHandler ui)
    {
        var w = Window<InfoPanel>("InfoPanel", canvas);
        var strip = Rect("LevelStrip", w.transform, Top, new Vector2(0, InfoRow), new Vector2(380, 92));
        Image(strip, art.Pill, PillFill, sliced: true);
        // The game's name stands in only while loading; the screen flow writes the level once the save is read.
        var caption = Label("LevelText", strip.transform, Centre, new Vector2(0, 2), new Vector2(340, 76), "BRIMLET", 58, White, outline: true);
        ui.currentLevelTexts = new[] { caption };
        w.moveTop = new[] { strip };
        return w;
    }

    // ---- level complete ---------------------------------------------------------------------------

    private static LevelUpPanel BuildLevelUp(Transform canvas, UiArt art)
    {
        var w = Window<LevelUpPanel>("LevelUpPanel", canvas);
        var t = w.transform;
        Shade(t);
        // Drawn after the shade and before everything else on the card, so confetti passes behind the
        // caption, the balance and the button and never hides what the player has to read.
        w.confetti = new[]
        {
            ConfettiCannon("ConfettiLeft", t, BottomLeft, new Vector2(60, 160), 68f),
            ConfettiCannon("ConfettiRight", t, BottomRight, new Vector2(-60, 160), 112f),
        };
        w.levelCompletedText = TitleLabel("LevelCompletedText", t, Centre, new Vector2(0, 560), new Vector2(1000, 320), "LEVEL 1 \nCOMPLETED!", 120);
        var stars = Rect("Stars", t, Centre, new Vector2(0, 300), new Vector2(480, 160));
        Icon("Star0", stars.transform, Centre, new Vector2(-150, -10), 130, art.Star);
        Icon("Star1", stars.transform, Centre, new Vector2(0, 20), 170, art.Star);
        Icon("Star2", stars.transform, Centre, new Vector2(150, -10), 130, art.Star);

        // Each row reads left to right as what the stage paid, going into the balance: "+20 (coin) 250". The
        // earned amounts fly from their own number into the icon beside it, the coins arching over their row
        // and the caps under theirs, so nothing in the air crosses the caption or a counter.
        var card = Card("BalanceCard", t, new Vector2(0, -30), new Vector2(760, 440), art.Panel);
        Label("BalanceTitle", card.transform, Top, new Vector2(0, -60), new Vector2(600, 60), "YOUR BALANCE", 50, Ink);
        w.coinsEarnedText = Label("CoinsEarnedText", card.transform, Centre, new Vector2(-215, 10), new Vector2(170, 90), "", 64, Earned, TextAnchor.MiddleRight);
        var coinIcon = Icon("CoinIcon", card.transform, Centre, new Vector2(-60, 10), 110, art.Coin);
        w.coinsCollectedText = Label("CoinsText", card.transform, Centre, new Vector2(195, 10), new Vector2(340, 100), "0", 80, Ink, TextAnchor.MiddleLeft);
        w.capsEarnedText = Label("CapsEarnedText", card.transform, Centre, new Vector2(-215, -130), new Vector2(170, 90), "", 64, Earned, TextAnchor.MiddleRight);
        var capIcon = Icon("CapIcon", card.transform, Centre, new Vector2(-60, -130), 100, art.Cap);
        w.capsCollectedText = Label("CapsText", card.transform, Centre, new Vector2(195, -130), new Vector2(340, 100), "0", 80, Ink, TextAnchor.MiddleLeft);

        // Over the card, so what the stage paid lands on its counter.
        w.coinFlight = Flight("CoinFlight", t, art.Coin, 96, w.coinsEarnedText.rectTransform, coinIcon.rectTransform, 0.25f);
        w.capFlight = Flight("CapFlight", t, art.Cap, 88, w.capsEarnedText.rectTransform, capIcon.rectTransform, -0.25f);

        w.nextLevelButton = Button("NextLevelButton", t, Bottom, new Vector2(0, 380), new Vector2(600, 190), art.ButtonGreen, null, "NEXT", 96, out _);
        w.moveTop = new[] { w.levelCompletedText.rectTransform, stars };
        w.moveLeft = new[] { card };
        w.moveBottom = new[] { w.nextLevelButton.GetComponent<RectTransform>() };
        return w;
    }

    // ---- loading, confetti, frame rate ------------------------------------------------------------

    private static LoadingScreenPanel BuildLoading(Transform canvas, UiArt art)
    {
        var w = Window<LoadingScreenPanel>("LoadingScreenPanel", canvas);
        var t = w.transform;
        // Wider than any window, but exactly one screen tall, so it lifts off completely like a curtain.
        var backdrop = Stretch("Backdrop", t);
        backdrop.sizeDelta = new Vector2(4000, 0);
        Image(backdrop, null, new Color(0.13f, 0.3f, 0.44f), catchesTaps: true);
        TitleLabel("Title", backdrop.transform, Centre, new Vector2(0, 260), new Vector2(980, 260), "Brimlet", 200);
        Icon("Cap", backdrop.transform, Centre, new Vector2(0, 520), 200, art.Cap);

        var bar = Rect("ProgressBar", t, Bottom, new Vector2(0, 420), new Vector2(720, 80));
        Image(bar, art.Pill, new Color(0.05f, 0.1f, 0.18f, 0.9f), sliced: true);
        var fillRect = Stretch("Fill", bar.transform);
        fillRect.sizeDelta = new Vector2(-24, -24);
        w.progressBar = Image(fillRect, null, Palette.ButtonGreen);
        w.progressBar.type = ImageType.Filled;
        w.progressBar.fillMethod = FillMethod.Horizontal;
        w.progressBar.fillOrigin = FillOrigin.Left;
        w.progressBar.preserveAspect = false;
        w.progressBar.fillAmount = 0f;
        Label("LoadingText", bar.transform, Top, new Vector2(0, 60), new Vector2(600, 70), "Loading…", 50, White, outline: true);

        w.moveTop = new[] { backdrop };
        w.moveBottom = new[] { bar };
        return w;
    }

    private static UiParticlePanel BuildConfetti(Transform canvas)
    {
        var rect = Stretch("UiParticlePanel", canvas);
        var w = rect.gameObject.AddComponent<UiParticlePanel>();
        var emitter = Rect("Confetti", rect.transform, Centre, new Vector2(0, -260), new Vector2(10, 10));
        var confetti = emitter.gameObject.AddComponent<UiParticles>();
        confetti.burstCount = 180;
        confetti.spreadAngle = 38f;
        confetti.startSpeed = 2300f;
        confetti.spawnExtents = new Vector2(160, 10);
        w.confettiParticles = confetti;
        return w;
    }

    private static RewardFlight Flight(string name, Transform parent, Sprite sprite, float size, RectTransform from, RectTransform to, float lift)
    {
        var root = Rect(name, parent, Centre, Vector2.Zero, Vector2.Zero);
        var flight = root.gameObject.AddComponent<RewardFlight>();
        flight.pieces = new RectTransform[LevelUpPanel.MAX_FLYING];
        for (int i = 0; i < flight.pieces.Length; i++)
        {
            flight.pieces[i] = Icon(name + i, parent, Centre, Vector2.Zero, size, sprite).rectTransform;
            flight.pieces[i].gameObject.SetActive(false);
        }
        flight.from = from;
        flight.to = to;
        flight.arcLift = lift;
        return flight;
    }

    // A cannon in a bottom corner firing up and inwards: the pieces rise along the sides and rain round the card.
    private static UiParticles ConfettiCannon(string name, Transform parent, Vector2 corner, Vector2 position, float direction)
    {
        var emitter = Rect(name, parent, corner, position, new Vector2(10, 10));
        var confetti = emitter.gameObject.AddComponent<UiParticles>();
        confetti.burstCount = 100;
        confetti.maxParticles = 200;
        confetti.direction = direction;
        confetti.spreadAngle = 26f;
        confetti.startSpeed = 2700f;
        confetti.speedVariation = 0.35f;
        confetti.spawnExtents = new Vector2(30, 30);
        return confetti;
    }

    private static void BuildFps(Transform canvas, bool show)
    {
        var label = Label("FPS", canvas, BottomLeft, new Vector2(110, 36), new Vector2(200, 50), "", 32, new Color(1, 1, 1, 0.7f), TextAnchor.MiddleLeft);
        label.gameObject.AddComponent<FPSCounter>().fpsText = label;
        label.gameObject.SetActive(show);
    }
}
