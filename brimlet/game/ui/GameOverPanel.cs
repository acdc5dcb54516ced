using Tavrel.Brimlet.Economy;
using Tavrel.Brimlet.Events;
using Tavrel.Brimlet.Levels;
using Tavrel.Engine;

namespace Tavrel.Brimlet.UI;

/// <summary>The game-over screen: try again for a life, when the player has one, or go home.</summary>
public class GameOverPanel : UiWindowBase
{
    public Button restartGameButton;
    public Sprite availableButtonSprite;
    public Sprite unavailableButtonSprite;
    /// <summary>Back to the home screen; bound on the authored window, so the way out is there with no life left too.</summary>
    public Button homeButton;
    /// <summary>Says after which tap the attempt could no longer be won, when that was before its last.</summary>
    public Text lostAfterText;
    private AttemptTracker tracker;

    // Made once: every screen change hides this window, shown or not, and a method group would be a new
    // delegate on each of them.
    private GameEvents.EconomyUpdated economyListener;

    public override void Show()
    {
        var game = GameManager.Instance;
        UiCalls.RequestBanner();
        restartGameButton.onClick.AddListenerOnce(game.UiHandler.OnRestart);
        RefreshRestartButton(EconomyManager.Instance.EconomyRewarded);
        // A life bought in the lives window over this screen, or the refill coming due, must free the button.
        GameEvents.OnEconomyUpdated += economyListener ??= RefreshRestartButton;
        tracker = AttemptTracker.Find();
        ShowLostAfter();
        base.Show();
    }

    public override void Hide()
    {
        restartGameButton.onClick.RemoveAllListeners();
        GameEvents.OnEconomyUpdated -= economyListener ??= RefreshRestartButton;
        base.Hide();
    }

    // The last check may still be out when the screen opens; it fills in when it comes.
    protected override void Update() => ShowLostAfter();

    private void ShowLostAfter()
    {
        if (lostAfterText == null) return;
        string line = tracker != null ? tracker.LostLine : null;
        lostAfterText.gameObject.SetActive(line != null);
        if (line != null) lostAfterText.text = line;
    }

    private void RefreshRestartButton(EconomyRewards economyRewards)
    {
        bool canPay = economyRewards.Life >= GameManager.Instance.LivesRequiredForRestart;
        restartGameButton.interactable = canPay;
        RevivePanel.SetSprite(restartGameButton, canPay ? availableButtonSprite : unavailableButtonSprite);
    }
}
