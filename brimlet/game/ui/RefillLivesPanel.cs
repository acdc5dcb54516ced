using System.Globalization;
using Tavrel.Brimlet.Economy;
using Tavrel.Brimlet.Events;
using Tavrel.Engine;

namespace Tavrel.Brimlet.UI;

/// <summary>The lives window: hearts, the countdown to the refill and a button to buy one life.</summary>
public class RefillLivesPanel : UiWindowBase
{
    public Image[] hearts;
    public Sprite availableHeartSprite;
    public Sprite unavailableHeartSprite;
    public Text timeLeft;
    /// <summary>The line over <see cref="timeLeft"/>: what the time or the word under it is about.</summary>
    public Text timeLeftCaption;
    public Button buyLifeBtn;
    public Text costToPurchaseLifeText;

    private long shownSeconds = -1;

    // Made once: every screen change hides this window, shown or not, and a method group would be a new
    // delegate on each of them.
    private GameEvents.EconomyUpdated economyListener;

    public override void Show()
    {
        var game = GameManager.Instance;
        UiCalls.RequestBanner();
        buyLifeBtn.onClick.AddListenerOnce(game.OnPurchaseLife);
        GameEvents.OnEconomyUpdated += economyListener ??= OnEconomyUpdated;
        OnEconomyUpdated(EconomyManager.Instance.EconomyRewarded);
        costToPurchaseLifeText.text = UiCalls.Price(game.CoinsRequiredToPurchaseLife);
        base.Show();
    }

    public override void Hide()
    {
        GameEvents.OnEconomyUpdated -= economyListener ??= OnEconomyUpdated;
        buyLifeBtn.onClick.RemoveAllListeners();
        base.Hide();
    }

    public void OnEconomyUpdated(EconomyRewards economyRewards)
    {
        if (hearts != null)
        {
            for (int i = 0; i < hearts.Length; i++)
                if (hearts[i]) hearts[i].sprite = i < economyRewards.Life ? availableHeartSprite : unavailableHeartSprite;
        }
        var economy = EconomyManager.Instance;
        var current = economy.EconomyRewarded;
        buyLifeBtn.interactable = current.Life < economy.MaxLives
            && current.Coins >= GameManager.Instance.CoinsRequiredToPurchaseLife;
    }

    /// <summary>Shown instead of a countdown while every life is there: nothing is being refilled.</summary>
    public const string FULL_TEXT = "FULL";
    /// <summary>The caption over a countdown.</summary>
    public const string COUNTDOWN_CAPTION = "Lives refill in";
    /// <summary>The caption over <see cref="FULL_TEXT"/>: "Lives refill in FULL" would say nothing.</summary>
    public const string FULL_CAPTION = "Your lives are";

    protected override void Update()
    {
        var economy = EconomyManager.Instance;
        bool full = economy.EconomyRewarded.Life >= economy.MaxLives;
        if (timeLeftCaption != null) SetText(timeLeftCaption, full ? FULL_CAPTION : COUNTDOWN_CAPTION);
        if (full)
        {
            SetText(timeLeft, FULL_TEXT);
            shownSeconds = -1;
            return;
        }
        var left = economy.TimeLeftToRefillLife;
        // The text changes once a second; only then is a new one built.
        long wholeSeconds = (long)left.TotalSeconds;
        if (wholeSeconds == shownSeconds && timeLeft.text.Length > 0) return;
        shownSeconds = wholeSeconds;
        timeLeft.text = FormatTimeLeft(left);
    }

    // Every frame while shown: the texts change only when the stock of lives fills or empties.
    private static void SetText(Text label, string text)
    {
        if (label.text != text) label.text = text;
    }

    /// <summary>"{0}m {1}s": whole minutes (hours folded in) and the seconds part.</summary>
    public static string FormatTimeLeft(TimeSpan left) =>
        string.Format(CultureInfo.InvariantCulture, "{0}m {1}s", (long)Math.Floor(left.TotalMinutes), left.Seconds);
}
