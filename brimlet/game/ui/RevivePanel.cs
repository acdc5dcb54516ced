using Tavrel.Brimlet.Economy;
using Tavrel.Brimlet.Levels;
using Tavrel.Core;
using Tavrel.Engine;
using Tavrel.Engine.Sdk;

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
    /// <summary>Why a video gave no revive; empty until one did not.</summary>
    public Text videoNoticeText;
    private AttemptTracker tracker;

    /// <summary>Said when the video was closed before its countdown ran out.</summary>
    public const string VIDEO_CLOSED_EARLY = "Watch the video to its end to revive.";
    /// <summary>Said when no video is loaded to show.</summary>
    public const string VIDEO_NOT_READY = "No video to show just now: try again in a moment.";

    // A video closed early used to drop the player back on the offer as it was, and a press with none
    // loaded did nothing at all: both looked like a button that does not work.
    private bool watchingVideo;
    private Action askForVideo;
    private Action<string, AdInfo> videoClosed;

    public override void Show()
    {
        var game = GameManager.Instance;
        UiCalls.RequestBanner();
        // Two drinks landing together can offer the revive twice; one press must still ask for one video.
        reviveWithCoinsButton.onClick.RemoveAllListeners();
        reviveWithAdsButton.onClick.RemoveAllListeners();
        CacheAnswers(game.UiHandler);
        reviveWithCoinsButton.onClick.AddListenerOnce(reviveWithCoins);
        // Before the answer: once the video shows, it is no longer "ready".
        reviveWithAdsButton.onClick.AddListenerOnce(askForVideo ??= AskForVideo);
        reviveWithAdsButton.onClick.AddListenerOnce(reviveWithAds);
        watchingVideo = false;
        SetVideoNotice("");
        ListenForVideoClosed();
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
        watchingVideo = false;
        base.Hide();
    }

    // Heard once per ad service, not added at every offer and taken off at every hide: the list is copied on
    // each change, and the offer opens in the very frame an attempt is lost. Between offers `watchingVideo`
    // is false and a closed video says nothing.
    private RewardedAdEvents listeningTo;

    private void ListenForVideoClosed()
    {
        var events = Sdks.Ads != null ? Sdks.Ads.Rewarded : null;
        if (ReferenceEquals(events, listeningTo)) return;
        StopListening();
        videoClosed ??= OnVideoClosed;
        if (events != null) events.OnAdHidden.AddListener(videoClosed);
        listeningTo = events;
    }

    private void StopListening()
    {
        if (listeningTo != null) listeningTo.OnAdHidden.RemoveListener(videoClosed);
        listeningTo = null;
    }

    protected override void OnDestroy() => StopListening();

    private void AskForVideo()
    {
        var ads = AdManager.Instance;
        watchingVideo = ads != null && ads.IsRewardedAdReady();
        SetVideoNotice(watchingVideo ? "" : VIDEO_NOT_READY);
    }

    // A rewarded video revives as its countdown runs out, and the revive takes this window away; a video
    // closed while the offer is still up gave no reward.
    private void OnVideoClosed(string adUnitId, AdInfo adInfo)
    {
        if (!watchingVideo) return;
        watchingVideo = false;
        if (gameObject.activeSelf && !IsHiding) SetVideoNotice(VIDEO_CLOSED_EARLY);
    }

    private void SetVideoNotice(string text)
    {
        if (videoNoticeText != null && videoNoticeText.text != text) videoNoticeText.text = text;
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
