using Tavrel.Brimlet.Economy;
using Tavrel.Brimlet.Levels;
using Tavrel.Engine;

namespace Tavrel.Brimlet.UI;

/// <summary>The revive offer: pay coins (only when the player has them) or watch a video.</summary>
public class RevivePanel : UiWindowBase
{
    public Button reviveWithCoinsButton;
    public Button reviveWithAdsButton;
    public Image coinImage;
    public Sprite availableButtonSprite;
    public Sprite unavailableButtonSprite;
    public Sprite availableCoinSprite;
    public Sprite unavailableCoinSprite;
    public Text revivalCoinsCount;
    /// <summary>Whether the board can still be won once revived; empty until the check is in.</summary>
    public Text afterReviveText;
    private AttemptTracker tracker;

    public override void Show()
    {
        var game = GameManager.Instance;
        UiCalls.RequestBanner();
        // Two drinks landing together can offer the revive twice; one press must still ask for one video.
        reviveWithCoinsButton.onClick.RemoveAllListeners();
        reviveWithAdsButton.onClick.RemoveAllListeners();
        CacheAnswers(game.UiHandler);
        reviveWithCoinsButton.onClick.AddListener(reviveWithCoins);
        reviveWithAdsButton.onClick.AddListener(reviveWithAds);
        float price = game.CoinsRequiredForRevival;
        revivalCoinsCount.text = PriceText(price);
        // Tested once per showing: the balance cannot change while the offer is up.
        bool canPay = EconomyManager.Instance.EconomyRewarded.Coins >= price;
        reviveWithCoinsButton.interactable = canPay;
        SetSprite(reviveWithCoinsButton, canPay ? availableButtonSprite : unavailableButtonSprite);
        if (coinImage) coinImage.sprite = canPay ? availableCoinSprite : unavailableCoinSprite;
        tracker = AttemptTracker.Find();
        ShowAfterRevive();
        base.Show();
    }

    // The offer opens in the very frame an attempt is lost, once per loss: its answers and price text are made
    // once, not on every showing.
    private UiHandler answersOf;
    private Action reviveWithCoins, reviveWithAds;
    private float shownPrice;
    private string shownPriceText;

    private void CacheAnswers(UiHandler ui)
    {
        if (reviveWithCoins != null && ReferenceEquals(answersOf, ui)) return;
        answersOf = ui;
        reviveWithCoins = ui.OnReviveWithCoinsButtonClicked;
        reviveWithAds = ui.OnReviveWithAdsButtonClicked;
    }

    private string PriceText(float price)
    {
        if (shownPriceText == null || !price.Equals(shownPrice))
        {
            shownPriceText = UiCalls.Price(price);
            shownPrice = price;
        }
        return shownPriceText;
    }

    public override void Hide()
    {
        reviveWithCoinsButton.onClick.RemoveAllListeners();
        reviveWithAdsButton.onClick.RemoveAllListeners();
        base.Hide();
    }

    protected override void Update() => ShowAfterRevive();

    private void ShowAfterRevive()
    {
        if (afterReviveText == null) return;
        string line = tracker != null ? tracker.ReviveLine : null;
        afterReviveText.text = line ?? "";
    }

    internal static void SetSprite(Button button, Sprite sprite)
    {
        var image = button.targetGraphic ? button.targetGraphic : button.GetComponent<Image>();
        if (image) image.sprite = sprite;
    }
}
