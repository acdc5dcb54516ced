using System.Globalization;
using Tavrel.Brimlet.Events;
using Tavrel.Brimlet.Input;
using Tavrel.Engine;
using Tavrel.Engine.Sdk;

namespace Tavrel.Brimlet.UI;

/// <summary>
/// The screen flow: one operation per screen hides the windows that must go, shows the ones that make the
/// screen and sets or clears the gameplay input halt. Which screen is up is simply the set of active
/// windows. Music and the banner follow from the windows' own Show and Hide, so the last window a screen
/// operation touches decides the track.
/// </summary>
public class UiHandler : Script
{
    public const float LOADING_DURATION = 1f;

    public Text[] currentLevelTexts;
    public LoadingScreenPanel loadingPanel;
    public InfoPanel infoPanel;
    public HomePanel homePanel;
    public QuestProgressionPanel metaProgressPanel;
    public MetaShowcasePanel metaShowcasePanel;
    public LevelUpPanel levelUpPanel;
    public RevivePanel reviveGamePanel;
    public GameOverPanel gameOverPanel;
    public RefillLivesPanel refillLivesPanel;
    public GameUiPanel gameUiPanel;
    public SettingsPanel settingsWindow;
    public UiParticlePanel uiParticlePanel;
    public Button undoButton;
    public Button shuffleButton;
    public Button nextSetButton;
    public AudioClip buttonSound;

    private Action onLoadingDone;

    // ---- start-up and captions ----------------------------------------------------------------

    protected override void Start()
    {
        // The game screen is shown and hidden again in this same frame; its latest Hide decides, so it ends inactive.
        ShowGameUI(null);
        ShowProgressPanel();
        onLoadingDone ??= OnLoadingDone;
        if (loadingPanel) StartCoroutine(loadingPanel.RunProgress(LOADING_DURATION, onLoadingDone));
        else OnLoadingDone();
    }

    private void OnLoadingDone()
    {
        // A save that has never played a stage goes straight into the first one. The home screen is not shown
        // and hidden on the way: that switched the tune and the quest scene back and forth in the first stage's
        // set-up step (1-3 ms of it).
        if (GameManager.Instance.LevelsHandler.CurrentLevel == -1) OnStartGameButtonClick();
        else ShowStartScreen();
    }

    protected override void OnEnable() => GameEvents.OnLevelUpdated += OnLevelUpdated;

    protected override void OnDisable() => GameEvents.OnLevelUpdated -= OnLevelUpdated;

    private void OnLevelUpdated(int currentLevel, int currentSubLevel) => ShowLevelCaption(GameManager.Instance.LevelsHandler.CurrentLevel + 1);

    private void ShowLevelCaption(int levelNumber)
    {
        if (currentLevelTexts == null) return;
        string caption = "LEVEL " + levelNumber.ToString(CultureInfo.InvariantCulture);
        for (int i = 0; i < currentLevelTexts.Length; i++)
            if (currentLevelTexts[i]) currentLevelTexts[i].text = caption;
    }

    // Desktop habit: Escape opens the settings over the home or game screen and closes whatever lies over it.
    protected override void Update()
    {
        if (!Tavrel.Engine.Input.GetKeyDown(KeyCode.Escape)) return;
        if (IsShown(settingsWindow)) HideSettingsPanel();
        else if (IsShown(refillLivesPanel)) HideRefillLifePanel();
        else if (IsShown(homePanel) || IsShown(gameUiPanel)) ShowSettingsPanel();
    }

    // ---- screens ------------------------------------------------------------------------------

    public void ShowGameUI(Action onComplete)
    {
        Hide(settingsWindow); Hide(loadingPanel); Hide(homePanel); HideQuest(metaProgressPanel); HideQuest(metaShowcasePanel);
        Hide(levelUpPanel); Hide(gameOverPanel); Hide(reviveGamePanel); Hide(refillLivesPanel);
        Show(gameUiPanel); Show(infoPanel);
        InputHandler.HaltInput = false;
        // A win's confetti belongs to its card: the next stage starts on a clear board.
        if (uiParticlePanel && uiParticlePanel.confettiParticles) uiParticlePanel.confettiParticles.Stop(clear: true);
    }

    private void ShowProgressPanel()
    {
        Hide(settingsWindow); Hide(infoPanel); Hide(homePanel); HideQuest(metaProgressPanel); HideQuest(metaShowcasePanel);
        Hide(levelUpPanel); Hide(gameOverPanel); Hide(reviveGamePanel); Hide(gameUiPanel); Hide(refillLivesPanel);
        Show(loadingPanel);
        InputHandler.HaltInput = true;
    }

    public void ShowStartScreen() => ShowHomePanel();

    private void ShowHomePanel()
    {
        Hide(settingsWindow); Hide(loadingPanel); HideQuest(metaProgressPanel); HideQuest(metaShowcasePanel);
        Hide(levelUpPanel); Hide(gameOverPanel); Hide(reviveGamePanel); Hide(gameUiPanel); Hide(refillLivesPanel);
        Show(homePanel); Show(infoPanel);
        // The saved position is known from the first screen on, so the strip names the level the start button does.
        ShowLevelCaption(GameManager.Instance.LevelsHandler.NextStageLevelNumber);
        InputHandler.HaltInput = true;
    }

    public void ShowNextLevelScreen()
    {
        ShowLevelUpPanel();
        if (levelUpPanel) levelUpPanel.UpdateLevelCompleteText("LEVEL " + string.Format(CultureInfo.InvariantCulture, "{0}", GameManager.Instance.LevelsHandler.CurrentLevel + 1) + " \nCOMPLETED!");
    }

    private void ShowLevelUpPanel()
    {
        Hide(settingsWindow); Hide(infoPanel); Hide(loadingPanel); Hide(homePanel); HideQuest(metaProgressPanel); HideQuest(metaShowcasePanel);
        Hide(gameOverPanel); Hide(reviveGamePanel); Hide(gameUiPanel); Hide(refillLivesPanel);
        Show(levelUpPanel);
        InputHandler.HaltInput = true;
    }

    public void ShowMetaProgressScreen(Action onComplete) => ShowMetaProgressionPanel(onComplete);

    private void ShowMetaProgressionPanel(Action onComplete)
    {
        HideQuest(metaShowcasePanel); Hide(settingsWindow); Hide(loadingPanel); Hide(homePanel);
        Hide(levelUpPanel); Hide(gameOverPanel); Hide(reviveGamePanel); Hide(gameUiPanel); Hide(refillLivesPanel);
        if (metaProgressPanel) metaProgressPanel.ShowWithCallback(onComplete);
        Show(infoPanel);
        InputHandler.HaltInput = true;
    }

    public void ShowMetaShowcaseScreen() => ShowMetaShowcasePanel(null);

    public void ShowMetaShowcaseScreen(Action onComplete) => ShowMetaShowcasePanel(onComplete);

    private void ShowMetaShowcasePanel(Action onComplete)
    {
        HideQuest(metaProgressPanel); Hide(infoPanel); Hide(settingsWindow); Hide(loadingPanel); Hide(homePanel);
        Hide(levelUpPanel); Hide(gameOverPanel); Hide(reviveGamePanel); Hide(gameUiPanel); Hide(refillLivesPanel);
        if (metaShowcasePanel) metaShowcasePanel.ShowWithCallback(onComplete);
        InputHandler.HaltInput = true;
    }

    public void ShowEndGameScreen() => ShowGameOverPanel();

    private void ShowGameOverPanel()
    {
        Hide(settingsWindow); Hide(infoPanel); Hide(loadingPanel); Hide(homePanel); HideQuest(metaProgressPanel); HideQuest(metaShowcasePanel);
        Hide(levelUpPanel); Hide(reviveGamePanel); Hide(gameUiPanel); Hide(refillLivesPanel);
        Show(gameOverPanel);
        InputHandler.HaltInput = true;
    }

    public void ShowReviveScreen()
    {
        reviveAnswered = false;
        ShowReviveGamePanel();
    }

    // A revive offer takes one answer: two fingers on its buttons in one frame, or a video whose reward comes
    // after the offer was declined, must not both revive the attempt and end it (nor charge for a revive of
    // a stage already given up).
    private bool reviveAnswered;

    /// <summary>True for the first answer to the revive offer on view (revive or decline), false for any later one.</summary>
    public bool AnswerReviveOffer()
    {
        if (reviveAnswered) return false;
        reviveAnswered = true;
        return true;
    }

    /// <summary>
    /// The attempt on offer was won after all (the last tray came in under the offer and took the row): the
    /// offer takes no answer any more, and its window gives way to the game screen for what follows the win.
    /// </summary>
    public void WithdrawReviveOffer()
    {
        if (reviveAnswered || !IsShown(reviveGamePanel)) return;
        reviveAnswered = true;
        ShowGameUI(null);
    }

    public void ShowReviveGamePanel()
    {
        Hide(settingsWindow); Hide(infoPanel); Hide(loadingPanel); Hide(homePanel); HideQuest(metaProgressPanel); HideQuest(metaShowcasePanel);
        Hide(levelUpPanel); Hide(gameOverPanel); Hide(gameUiPanel); Hide(refillLivesPanel);
        Show(reviveGamePanel);
        InputHandler.HaltInput = true;
    }

    public void ShowRefillLifeScreen() => ShowRefillLifePanel();

    private void ShowRefillLifePanel()
    {
        Show(refillLivesPanel);
        InputHandler.HaltInput = true;
    }

    public void HideRefillLifePanel()
    {
        Hide(refillLivesPanel);
        InputHandler.HaltInput = false;
    }

    private void ShowSettingsPanel()
    {
        Show(settingsWindow);
        InputHandler.HaltInput = true;
    }

    public void HideSettingsPanel()
    {
        Hide(settingsWindow);
        InputHandler.HaltInput = false;
    }

    // ---- buttons ------------------------------------------------------------------------------

    public void OnStartGameButtonClick()
    {
        ShowGameUI(null);
        GameManager.Instance.StartGame();
        ButtonFeedback();
    }

    public void OnNextLevelButtonClick()
    {
        ShowGameUI(null);
        GameManager.Instance.NextLevel();
        ButtonFeedback();
    }

    public void OnRestart()
    {
        ShowGameUI(null);
        GameManager.Instance.RestartGame();
        ButtonFeedback();
    }

    public void OnReviveWithCoinsButtonClicked()
    {
        if (!AnswerReviveOffer()) return;
        GameManager.Instance.ReviveGameWithCoins();
        ButtonFeedback();
    }

    public void OnReviveWithAdsButtonClicked()
    {
        // The video is no answer yet (it may not be ready): its reward is.
        if (reviveAnswered) return;
        GameManager.Instance.ReviveGameWithAds();
        ButtonFeedback();
    }

    public void OnPauseButtonClick()
    {
        ShowSettingsPanel();
        ButtonFeedback();
    }

    // The haptics switch of the settings does not gate this tap; it is the platform's own short buzz.
    private void ButtonFeedback()
    {
        var audio = GameManager.Instance.AudioManager;
        if (audio) audio.PlaySFXOneShot(buttonSound);
        Sdks.Vibration.Vibrate();
    }

    // ---- other operations ---------------------------------------------------------------------

    public void UndoLevelAndShowStart()
    {
        GameManager.Instance.LevelsHandler.UndoLevel();
        ShowStartScreen();
    }

    public void CloseRevivePanel()
    {
        if (AnswerReviveOffer()) GameManager.Instance.EndGame();
    }

    public void ShowConfetti_UI()
    {
        if (uiParticlePanel && uiParticlePanel.confettiParticles) uiParticlePanel.confettiParticles.Play();
    }

    public void ToggleResumeButtonMetaScreen(bool status)
    {
        if (metaProgressPanel) metaProgressPanel.ToggleResumeButtonMetaScreen(status);
    }

    // ---- helpers ------------------------------------------------------------------------------

    // A scene without some window (a test fixture, a trimmed build) still flows through the rest.
    private static void Show(UiWindowBase window)
    {
        if (window) window.Show();
    }

    private static void Hide(UiWindowBase window)
    {
        if (window) window.Hide();
    }

    private static void HideQuest(QuestProgressionPanel window)
    {
        if (window) window.HideWithCallback(null);
    }

    private static void HideQuest(MetaShowcasePanel window)
    {
        if (window) window.HideWithCallback(null);
    }

    /// <summary>Active, and not on its way out.</summary>
    private static bool IsShown(UiWindowBase window) => window && window.gameObject.activeSelf && !window.IsHiding;
}
