using Tavrel.Brimlet.Economy;
using Tavrel.Brimlet.Events;
using Tavrel.Brimlet.Quest;
using Tavrel.Engine;

namespace Tavrel.Brimlet.UI;

/// <summary>
/// The quest screen after a won level: the quest objects zoom in, holding the quest button spends caps on
/// the current part, the button face empties as the caps run down, and the resume button leads on once
/// they are spent.
/// </summary>
public class QuestProgressionPanel : UiWindowBase
{
    public Button resumeGameButton;
    public QuestButton questButton;
    public GameObject capScorePanel;
    public Text capsRewardedText;
    public UiParticles particles;
    public Image buttonImage;
    public Image capImage;
    public Sprite colorBtn, greyBtn;
    public Sprite colorCap, greyCap;
    public float capsAtStart;

    private Action onQuestBtnPressed, onQuestBtnReleased;
    private GameEvents.EconomyUpdated onEconomyUpdated;

    private static QuestHandler QuestHandler => GameManager.Instance.QuestHandler;

    public void ShowWithCallback(Action onComplete = null)
    {
        Show();
        QuestHandler.ToggleQuestObjects(true, false, true, () =>
        {
            onComplete?.Invoke();
            QuestHandler.EnableQuestTutorial();
        });
    }

    public void HideWithCallback(Action onComplete = null)
    {
        QuestHandler.ToggleQuestObjects(false, false, true, onComplete);
        Hide();
    }

    public override void Show()
    {
        var game = GameManager.Instance;
        capsAtStart = EconomyManager.Instance.EconomyRewarded.Caps;
        UiCalls.HideBanner();
        game.PlayQuestBGM();
        onQuestBtnPressed ??= OnQuestBtnPressed;
        onQuestBtnReleased ??= OnQuestBtnReleased;
        onEconomyUpdated ??= OnEconomyUpdated;
        if (questButton)
        {
            questButton.OnPressed.AddListener(onQuestBtnPressed);
            questButton.OnReleased.AddListener(onQuestBtnReleased);
        }
        GameEvents.OnEconomyUpdated += onEconomyUpdated;
        OnEconomyUpdated(EconomyManager.Instance.EconomyRewarded);
        if (resumeGameButton) resumeGameButton.onClick.AddListenerOnce(game.UiHandler.OnStartGameButtonClick);
        // With no caps there is nothing to hold for: the way on is offered at once. The two buttons share
        // one place, so leaving both up (as the first showing would) hides the resume button under the other.
        if (capsAtStart <= 0f) ToggleResumeButtonMetaScreen(true);
        base.Show();
    }

    public override void Hide()
    {
        GameManager.Instance.PlayDefaultBGM();
        if (resumeGameButton) resumeGameButton.onClick.RemoveAllListeners();
        if (onEconomyUpdated != null) GameEvents.OnEconomyUpdated -= onEconomyUpdated;
        if (questButton && onQuestBtnPressed != null)
        {
            questButton.OnPressed.RemoveListener(onQuestBtnPressed);
            questButton.OnReleased.RemoveListener(onQuestBtnReleased);
        }
        base.Hide();
    }

    public void OnEconomyUpdated(EconomyRewards economyRewards)
    {
        float caps = economyRewards.Caps;
        if (caps > 0f)
        {
            if (buttonImage)
            {
                buttonImage.sprite = colorBtn;
                buttonImage.fillAmount = capsAtStart > 0f ? caps / capsAtStart : 1f;
            }
            if (capImage) capImage.sprite = colorCap;
        }
        else
        {
            if (buttonImage) buttonImage.sprite = greyBtn;
            if (capImage) capImage.sprite = greyCap;
        }
        if (capsRewardedText) capsRewardedText.text = UiCalls.Counter(caps);
    }

    public void OnQuestBtnPressed()
    {
        if (!particles) return;
        particles.gameObject.SetActive(true);
        particles.Play();
    }

    public void OnQuestBtnReleased() => StopParticles();

    public void ToggleResumeButtonMetaScreen(bool status)
    {
        if (resumeGameButton) resumeGameButton.gameObject.SetActive(status);
        if (questButton) questButton.gameObject.SetActive(!status);
        if (capScorePanel) capScorePanel.SetActive(!status);
        if (status) StopParticles();
    }

    private void StopParticles()
    {
        if (!particles) return;
        particles.Stop();
        particles.gameObject.SetActive(false);
    }
}
