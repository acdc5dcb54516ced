using Tavrel.Brimlet.Economy;
using Tavrel.Brimlet.Events;
using Tavrel.Engine;

namespace Tavrel.Brimlet.UI;

/// <summary>
/// The level-complete screen: the caption, what the stage paid beside the player's coins and caps (which roll up by
/// it), and the next button.
/// </summary>
public class LevelUpPanel : UiWindowBase
{
    public Text levelCompletedText;
    public Text capsCollectedText;
    public Text coinsCollectedText;
    /// <summary>"+N" of what the stage paid, beside each counter; blank for nothing.</summary>
    public Text coinsEarnedText, capsEarnedText;
    public Button nextLevelButton;
    /// <summary>What the stage paid, flying into the card's counters as they roll.</summary>
    public RewardFlight coinFlight, capFlight;
    public const int MAX_FLYING = 8;
    /// <summary>The win's confetti, layered under the card's text.</summary>
    public UiParticles[] confetti;

    /// <summary>The counters roll from the balance before the win up to the balance with it: what the stage paid.</summary>
    public const float ROLL_DELAY = 0.35f, ROLL_SECONDS = 0.8f;
    private float rollClock = -1f, earnedCoins, earnedCaps, balanceCoins, balanceCaps;
    private long shownCoins = long.MinValue, shownCaps = long.MinValue;

    // Made once: every screen change hides this window, shown or not, and a method group would be a new
    // delegate on each of them.
    private GameEvents.EconomyUpdated economyListener;

    public override void Show()
    {
        var ui = GameManager.Instance.UiHandler;
        UiCalls.RequestBanner();
        nextLevelButton.onClick.AddListenerOnce(ui.OnNextLevelButtonClick);
        var stage = GameManager.Instance.LevelsHandler != null ? GameManager.Instance.LevelsHandler.CurrentLevelData : null;
        earnedCoins = stage != null ? stage.EconomyRewards.Coins : 0f;
        earnedCaps = stage != null ? stage.EconomyRewards.Caps : 0f;
        rollClock = earnedCoins > 0f || earnedCaps > 0f ? 0f : -1f;
        GameEvents.OnEconomyUpdated += economyListener ??= OnEconomyUpdated;
        var balance = EconomyManager.Instance.EconomyRewarded;
        earnedCoins = System.Math.Clamp(earnedCoins, 0f, System.MathF.Max(0f, balance.Coins));
        earnedCaps = System.Math.Clamp(earnedCaps, 0f, System.MathF.Max(0f, balance.Caps));
        OnEconomyUpdated(balance);
        if (coinsEarnedText) coinsEarnedText.text = EarnedText(earnedCoins);
        if (capsEarnedText) capsEarnedText.text = EarnedText(earnedCaps);
        base.Show();
        if (confetti != null) foreach (var c in confetti) if (c) c.Play();
        if (coinFlight) coinFlight.Launch(Flying(earnedCoins));
        if (capFlight) capFlight.Launch(Flying(earnedCaps));
    }

    public override void Hide()
    {
        nextLevelButton.onClick.RemoveAllListeners();
        GameEvents.OnEconomyUpdated -= economyListener ??= OnEconomyUpdated;
        // Pieces still in the air would fall onto the next stage.
        if (confetti != null) foreach (var c in confetti) if (c) c.Stop(clear: true);
        if (coinFlight) coinFlight.Stop();
        if (capFlight) capFlight.Stop();
        base.Hide();
    }

    /// <summary>What the card writes beside a counter for an amount earned.</summary>
    public static string EarnedText(float earned)
    {
        long whole = (long)System.MathF.Floor(earned);
        return whole > 0 ? "+" + UiCalls.Counter(whole) : "";
    }

    // One icon for every two earned, at least one for anything, so a big win reads bigger.
    private static int Flying(float earned) => earned > 0f ? System.Math.Clamp((int)System.MathF.Ceiling(earned / 2f), 1, MAX_FLYING) : 0;

    /// <summary>Shows the player's balance (not the level's reward); a win's reward rolls into it.</summary>
    public void OnEconomyUpdated(EconomyRewards economyRewards)
    {
        balanceCoins = economyRewards.Coins;
        balanceCaps = economyRewards.Caps;
        ShowCounters();
    }

    protected override void Update()
    {
        if (rollClock < 0f) return;
        rollClock += Time.deltaTime;
        if (rollClock >= ROLL_DELAY + ROLL_SECONDS) rollClock = -1f;
        ShowCounters();
    }

    // The text is rebuilt only when a shown whole number changes.
    private void ShowCounters()
    {
        float k = rollClock < 0f ? 1f : System.Math.Clamp((rollClock - ROLL_DELAY) / ROLL_SECONDS, 0f, 1f);
        k = 1f - (1f - k) * (1f - k);
        float coins = balanceCoins - earnedCoins * (1f - k), caps = balanceCaps - earnedCaps * (1f - k);
        long c = (long)System.MathF.Floor(coins), p = (long)System.MathF.Floor(caps);
        if (c != shownCoins) { shownCoins = c; coinsCollectedText.text = UiCalls.Counter(coins); }
        if (p != shownCaps) { shownCaps = p; capsCollectedText.text = UiCalls.Counter(caps); }
    }

    public void UpdateLevelCompleteText(string text) => levelCompletedText.text = text;
}
