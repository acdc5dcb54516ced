using System.Numerics;
using Tavrel.Brimlet.Levels;
using Tavrel.Brimlet.UI;
using Tavrel.Engine;

namespace Tavrel.Brimlet.Tests.UI;

/// <summary>What each window shows and which of its buttons the player may press.</summary>
public class PanelTests : UiScene
{
    [Theory]
    // coins  interactable
    [InlineData(90f, true)]
    [InlineData(89f, false)]
    public void The_revive_coin_button_needs_the_whole_price(float coins, bool canPay)
    {
        WriteSavedPosition(2, 0);
        StartScene(coins: coins);
        PassLoading();
        var panel = Ui.reviveGamePanel;
        Ui.ShowReviveScreen();

        Assert.Equal("90", panel.revivalCoinsCount.text);
        Assert.Equal(canPay, panel.reviveWithCoinsButton.interactable);
        Assert.Same(canPay ? panel.availableButtonSprite : panel.unavailableButtonSprite, panel.reviveWithCoinsButton.targetGraphic.sprite);
        Assert.Same(canPay ? panel.availableCoinSprite : panel.unavailableCoinSprite, panel.coinImage.sprite);
        Assert.True(panel.reviveWithAdsButton.interactable);

        panel.reviveWithCoinsButton.Press();
        Assert.Equal(canPay ? coins - 90 : coins, Economy.EconomyRewarded.Coins);
    }

    [Fact]
    public void Restart_needs_a_life_and_frees_up_when_one_is_bought_over_the_game_over_screen()
    {
        WriteSavedPosition(2, 0);
        StartScene(coins: 100);
        PassLoading();
        Economy.ConsumeLife(5);
        var panel = Ui.gameOverPanel;
        Ui.ShowEndGameScreen();
        Assert.False(panel.restartGameButton.interactable);
        Assert.Same(panel.unavailableButtonSprite, panel.restartGameButton.targetGraphic.sprite);

        Ui.ShowRefillLifeScreen();
        Step(0.6f);
        Ui.refillLivesPanel.buyLifeBtn.Press();
        Assert.Equal(1, Economy.EconomyRewarded.Life);
        Assert.Equal(70f, Economy.EconomyRewarded.Coins);
        Assert.True(panel.restartGameButton.interactable);
        Assert.Same(panel.availableButtonSprite, panel.restartGameButton.targetGraphic.sprite);
    }

    [Fact]
    public void The_lives_window_shows_hearts_gates_the_purchase_and_counts_down()
    {
        WriteSavedPosition(2, 0);
        StartScene(coins: 500);
        PassLoading();
        var panel = Ui.refillLivesPanel;

        Ui.ShowRefillLifeScreen();
        Assert.False(panel.buyLifeBtn.interactable); // full stock: nothing to buy, whatever the coins
        Assert.Equal("30", panel.costToPurchaseLifeText.text);
        Step(Frame);
        Assert.Equal(RefillLivesPanel.FULL_TEXT, panel.timeLeft.text); // no countdown of nothing ("0m 0s")
        Assert.Equal(RefillLivesPanel.FULL_CAPTION, panel.timeLeftCaption.text); // not "Lives refill in FULL"

        Economy.ConsumeLife(2); // all lives come back together at the deadline, half an hour out
        Step(Frame);
        string Hearts() => string.Concat(panel.hearts.Select(h => h.sprite == panel.availableHeartSprite ? "♥" : "·"));
        Assert.Equal("♥♥♥··", Hearts());
        Assert.True(panel.buyLifeBtn.interactable);
        Assert.Equal("30m 0s", panel.timeLeft.text);
        Assert.Equal(RefillLivesPanel.COUNTDOWN_CAPTION, panel.timeLeftCaption.text);

        Clock.Set(Noon.AddSeconds(55));
        Step(Frame);
        Assert.Equal("29m 5s", panel.timeLeft.text);

        panel.buyLifeBtn.Press();
        Assert.Equal("♥♥♥♥·", Hearts());
        Economy.ConsumeCoins(Economy.EconomyRewarded.Coins - 29);
        Assert.False(panel.buyLifeBtn.interactable); // 29 coins cannot pay 30
    }

    [Theory]
    // minutes seconds  text
    [InlineData(29, 5, "29m 5s")]
    [InlineData(0, 0, "0m 0s")]
    [InlineData(90, 59, "90m 59s")]
    public void Time_left_reads_whole_minutes_and_the_seconds_part(int minutes, int seconds, string text) =>
        Assert.Equal(text, RefillLivesPanel.FormatTimeLeft(new TimeSpan(0, minutes, seconds) + TimeSpan.FromMilliseconds(700)));

    // Columns: saved position (level index, sub-level), the start caption, and whether the hard button shows it.
    // Catalogue: A, B with sub-level B1, C (hard).
    [Theory]
    [InlineData(0, 0, "Level 2", false)]  // level 1 won
    [InlineData(1, 0, "Level 2", false)]  // B left before its sub-level (abandoned): B1 is next
    [InlineData(1, 1, "Level 3", true)]   // B and B1 won: the hard level C is next
    [InlineData(2, 0, "Level 4", false)]  // the catalogue is done: a random stage under a new number
    public void The_start_button_names_the_level_that_Start_plays(int savedLevel, int savedSub, string caption, bool hard)
    {
        WriteSavedPosition(savedLevel, savedSub);
        StartScene(new[] { Stage("A"), Stage("B", LevelDifficulty.EASY, Stage("B1")), Stage("C", LevelDifficulty.HARD) });
        PassLoading();
        var home = Ui.homePanel;
        Assert.Equal(caption, home.startBtnText.text);
        Assert.Equal(caption.ToUpperInvariant(), Ui.currentLevelTexts[0].text);
        Assert.Equal(hard, home.startHardGameButton.gameObject.activeSelf);

        (hard ? home.startHardGameButton : home.startGameButton).Press();
        Assert.Equal(caption, "Level " + Levels.CurrentLevelCorrected);
    }

    [Theory]
    // next level          index at home   hard button
    [InlineData(LevelDifficulty.HARD, 0, true)]
    [InlineData(LevelDifficulty.HARDER, 0, false)]
    [InlineData(LevelDifficulty.HARDEST, 0, false)]
    [InlineData(LevelDifficulty.HARD, 1, false)] // the catalogue ends: random stages get the normal button
    public void The_home_screen_warns_of_exactly_hard_levels(LevelDifficulty next, int savedLevel, bool hard)
    {
        WriteSavedPosition(savedLevel, 0);
        StartScene(new[] { Stage("A"), Stage("B", next) });
        PassLoading();
        Assert.Equal(hard, Ui.homePanel.startHardGameButton.gameObject.activeSelf);
        Assert.Equal(!hard, Ui.homePanel.startGameButton.gameObject.activeSelf);
    }

    [Theory]
    [InlineData(1500f, "1K")]
    [InlineData(999f, "999")]
    public void Counters_follow_the_balance_while_shown(float coins, string text)
    {
        WriteSavedPosition(2, 0);
        StartScene(coins: 0);
        PassLoading();
        Economy.DepositEconomy_Coins(coins);
        Assert.Equal(text, Ui.homePanel.coinsRewardedText.text);
        Assert.Equal("5", Ui.homePanel.livesRewardedText.text);

        Ui.ShowGameUI(null);
        Step(0.6f);
        Economy.DepositEconomy_Coins(1);   // the hidden home screen no longer listens
        Assert.Equal(text, Ui.homePanel.coinsRewardedText.text);
        Assert.Equal(Utilities(coins + 1), Ui.gameUiPanel.coinsRewardedText.text);
    }

    private static string Utilities(float v) => Tavrel.Core.Utilities.ConvertValueToIntKs(v, 1, 2);

    [Fact]
    public void Sub_level_indicators_light_up_to_the_current_stage_and_pulse_on_a_level_update()
    {
        var level = Stage("A", LevelDifficulty.EASY, Stage("A1"), Stage("A2"));
        StartScene(new[] { level, Stage("B") });
        PassLoading(); // fresh save: the first stage runs
        var panel = Ui.gameUiPanel;
        string Lit() => string.Concat(panel.levelIndicators.Select(i => i.sprite == panel.activeLevelSprite ? "*" : "."));
        Assert.Equal("*..", Lit());

        Levels.SetupNextLevel(false); // sub-level 1
        Assert.Equal("**.", Lit());
        float widest = 0f;
        for (int i = 0; i < 20; i++)
        {
            Step(Frame);
            widest = MathF.Max(widest, panel.levelIndicators[2].transform.localScale.X - 1f);
        }
        Assert.True(widest > 0.05f, "the indicator did not pulse");
        Step(0.2f);
        Assert.Equal(Vector3.One, panel.levelIndicators[2].transform.localScale);

        Levels.SetupNextLevel(false);
        Levels.SetupNextLevel(false); // level B has no sub-levels: one indicator, centred
        Assert.Equal(new[] { true, false, false }, panel.levelIndicators.Select(i => i.gameObject.activeSelf));
        Assert.Equal(0f, panel.levelIndicators[0].rectTransform.anchoredPosition.X);
    }

    [Fact]
    public void Settings_switches_start_on_and_move_their_knobs_and_grey_their_tracks_as_they_toggle()
    {
        WriteSavedPosition(2, 0);
        StartScene();
        PassLoading();
        var panel = Ui.settingsWindow;
        var soundTrack = panel.toggleGameSounds.GetComponent<Image>();
        var hapticTrack = panel.toggleGameHaptics.GetComponent<Image>();
        Ui.homePanel.settingsButton.Press();
        Step(0.6f);
        Assert.Equal(panel.xPosOn, panel.soundSwitch.rectTransform.anchoredPosition.X);
        Assert.NotNull(panel.switchOffSprite);
        Assert.NotEqual(panel.switchOnSprite, panel.switchOffSprite);
        Assert.Equal((panel.switchOnSprite, panel.switchOnSprite), (soundTrack.sprite, hapticTrack.sprite));

        panel.toggleGameSounds.Press();
        Step(0.2f);
        Assert.False(Audio.GameSoundsOn);
        Assert.True(Audio.audioMixer.GetFloat(AudioManager.SFX_VOLUME, out var db) && db == -80f);
        Assert.Equal(panel.xPosOff, panel.soundSwitch.rectTransform.anchoredPosition.X, 3);
        Assert.Same(QuestMusic, Audio.musicSource.clip); // the tune plays on until the next screen change

        panel.toggleGameHaptics.Press();
        Step(0.2f);
        Assert.False(Game.GameHapticsOn);
        Assert.Equal(0f, Haptics.GlobalIntensity);
        Assert.Equal(panel.xPosOff, panel.hapticSwitch.rectTransform.anchoredPosition.X, 3);
        // Both switches read "off" the same way: the grey face, whatever the button did meanwhile.
        Assert.Equal((panel.switchOffSprite, panel.switchOffSprite), (soundTrack.sprite, hapticTrack.sprite));
        Assert.Equal((panel.soundOffIcon, panel.hapticOffIcon), (panel.soundIcon.sprite, panel.hapticIcon.sprite));
        Assert.NotSame(panel.soundOnIcon, panel.soundOffIcon);
        panel.toggleGameHaptics.interactable = false;
        panel.toggleGameHaptics.interactable = true;
        Assert.Same(panel.switchOffSprite, hapticTrack.sprite);
        panel.toggleGameHaptics.Press();
        Assert.Equal((panel.switchOffSprite, panel.switchOnSprite), (soundTrack.sprite, hapticTrack.sprite));
        Assert.Equal((panel.soundOffIcon, panel.hapticOnIcon), (panel.soundIcon.sprite, panel.hapticIcon.sprite));
        Assert.True(Game.GameHapticsOn);

        Ui.HideSettingsPanel();
        Ui.ShowGameUI(null); // the next screen change starts a track, which the sound switch refuses
        Assert.Null(Audio.musicSource.clip);
        Assert.False(Audio.musicSource.isPlaying);
    }

    [Fact]
    public void Level_complete_shows_the_balance_and_throws_confetti_behind_the_card_text()
    {
        StartScene(coins: 250);
        PassLoading();
        Ui.ShowNextLevelScreen();
        Assert.Equal("250", Ui.levelUpPanel.coinsCollectedText.text);
        Assert.Equal("0", Ui.levelUpPanel.capsCollectedText.text);
        var panel = Ui.levelUpPanel;
        Assert.NotEmpty(panel.confetti);
        Assert.All(panel.confetti, c => Assert.True(c.isPlaying));

        // The canvas draws depth first: confetti drawn before the card's text passes behind it.
        var order = new List<Transform>();
        void Walk(Transform t) { order.Add(t); for (int i = 0; i < t.childCount; i++) Walk(t.GetChild(i)); }
        Walk(panel.transform);
        int shade = order.FindIndex(t => t.name == "Shade");
        int firstText = new[] { panel.levelCompletedText.transform, panel.coinsCollectedText.transform, panel.nextLevelButton.transform }
            .Min(t => order.IndexOf(t));
        Assert.All(panel.confetti, c => Assert.InRange(order.IndexOf(c.transform), shade + 1, firstText - 1));

        Step(0.3f);
        Assert.All(panel.confetti, c => Assert.True(c.particleCount > 0));
        panel.nextLevelButton.Press();
        Step(0.6f);
        Assert.Equal("InfoPanel,GameUiPanel", Visible());
        Assert.Equal(1, Levels.CurrentLevel);
        Assert.All(panel.confetti, c => Assert.Equal(0, c.particleCount));
    }

    [Fact]
    public void The_win_card_shows_what_the_stage_paid_and_rolls_the_balance_up_by_it()
    {
        StartScene(coins: 250);
        PassLoading();
        var stage = Stage("won");
        stage.EconomyRewards = new Tavrel.Brimlet.Economy.EconomyRewards(20, 10, 0);
        Levels.currentLevelData = stage;
        Ui.ShowNextLevelScreen();
        // The balance already holds the reward; the card starts from before it.
        Assert.Equal("230", Ui.levelUpPanel.coinsCollectedText.text);
        // What was earned stands beside its counter; the caps the record claims never reached the balance.
        Assert.Equal("+20", Ui.levelUpPanel.coinsEarnedText.text);
        Assert.Equal("", Ui.levelUpPanel.capsEarnedText.text);
        var flight = Ui.levelUpPanel.coinFlight;
        Assert.Same(Ui.levelUpPanel.coinsEarnedText.rectTransform, flight.from);
        // Nothing in the air passes over the caption or a counter's number.
        var texts = new[] { Ui.levelUpPanel.transform.Find("BalanceCard/BalanceTitle").GetComponent<RectTransform>(),
            Ui.levelUpPanel.coinsCollectedText.rectTransform, Ui.levelUpPanel.capsCollectedText.rectTransform };
        // Where each coin was last seen, and how far from the counter's icon (the card slides in meanwhile).
        var last = new float?[flight.pieces.Length];
        static bool Overlap(Rect a, Rect b) => a.xMin < b.xMax && b.xMin < a.xMax && a.yMin < b.yMax && b.yMin < a.yMax;
        float t = 0f;
        void Watch(float seconds)
        {
            for (float end = t + seconds; t < end; t += 1f / 60f)
            {
                Step(1f / 60f);
                for (int i = 0; i < flight.pieces.Length; i++)
                    if (flight.pieces[i].gameObject.activeInHierarchy)
                    {
                        var coin = flight.pieces[i].GetScreenRect();
                        last[i] = Vector2.Distance(coin.center, flight.to.GetScreenRect().center);
                        foreach (var text in texts)
                            Assert.False(Overlap(coin, text.GetScreenRect()), "a coin at " + coin + " passes over " + text.name + " at " + text.GetScreenRect());
                    }
            }
        }
        Watch(LevelUpPanel.ROLL_DELAY + LevelUpPanel.ROLL_SECONDS / 2f);
        Assert.InRange(int.Parse(Ui.levelUpPanel.coinsCollectedText.text), 231, 249);
        Watch(LevelUpPanel.ROLL_SECONDS);
        Assert.Equal("250", Ui.levelUpPanel.coinsCollectedText.text);
        Assert.Equal("0", Ui.levelUpPanel.capsCollectedText.text); // never below nothing, whatever the record says

        // Coins flew into the coin counter and are gone once it has rolled; nothing earned, nothing flies.
        float radius = flight.to.GetScreenRect().width / 2f;
        Assert.True(last.Count(d => d.HasValue) >= 2);
        Assert.All(last.Where(d => d.HasValue), d => Assert.True(d < radius, "last seen " + d + " px from the counter"));
        Assert.All(flight.pieces, p => Assert.False(p.gameObject.activeInHierarchy));
        Assert.All(Ui.levelUpPanel.capFlight.pieces, p => Assert.False(p.gameObject.activeSelf));
    }
}
