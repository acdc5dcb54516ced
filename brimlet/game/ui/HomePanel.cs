using System.Globalization;
using Tavrel.Brimlet.Economy;
using Tavrel.Brimlet.Events;
using Tavrel.Brimlet.Levels;
using Tavrel.Engine;

namespace Tavrel.Brimlet.UI;

/// <summary>
/// The home screen: start button (a red one when the next level is hard), settings, the way into the
/// collection of quest objects, and the balance.
/// </summary>
public class HomePanel : UiWindowBase
{
    public Text startBtnText;
    public Button startGameButton;
    public Button startHardGameButton;
    public Button settingsButton;
    public Text coinsRewardedText;
    public Text capsRewardedText;
    public Text livesRewardedText;
    /// <summary>Opens the showcase; bound on the authored screen, so the window adds no handler of its own.</summary>
    public Button collectionButton;

    // Made once: every screen change hides this window, shown or not, and a method group would be a new
    // delegate on each of them.
    private GameEvents.EconomyUpdated economyListener;

    public override void Show()
    {
        var game = GameManager.Instance;
        var ui = game.UiHandler;
        UiCalls.HideBanner();
        startGameButton.onClick.AddListenerOnce(ui.OnStartGameButtonClick);
        startHardGameButton.onClick.AddListenerOnce(ui.OnStartGameButtonClick);
        base.Show();
        settingsButton.onClick.AddListenerOnce(ui.OnPauseButtonClick);
        GameEvents.OnEconomyUpdated += economyListener ??= OnEconomyUpdated;
        OnEconomyUpdated(EconomyManager.Instance.EconomyRewarded);
        game.QuestHandler?.ToggleQuestObjects(true, false, false, null);
        game.PlayQuestBGM();

        bool hard = IsNextLevelHard(game.LevelsHandler);
        startHardGameButton.gameObject.SetActive(hard);
        startGameButton.gameObject.SetActive(!hard);
        // The level Start plays, which is the one after the level last played once that is done.
        startBtnText.text = "Level " + game.LevelsHandler.NextStageLevelNumber.ToString(CultureInfo.InvariantCulture);
    }

    public override void Hide()
    {
        var game = GameManager.Instance;
        startGameButton.onClick.RemoveAllListeners();
        startHardGameButton.onClick.RemoveAllListeners();
        game.QuestHandler?.ToggleQuestObjects(false, false, false, null);
        game.PlayDefaultBGM();
        settingsButton.onClick.RemoveAllListeners();
        GameEvents.OnEconomyUpdated -= economyListener ??= OnEconomyUpdated;
        base.Hide();
    }

    public void OnEconomyUpdated(EconomyRewards economyRewards)
    {
        coinsRewardedText.text = UiCalls.Counter(economyRewards.Coins);
        capsRewardedText.text = UiCalls.Counter(economyRewards.Caps);
        livesRewardedText.text = UiCalls.Counter(economyRewards.Life);
    }

    // Only exactly HARD gets the warning button; the harder grades and the random stages after the catalogue do not.
    private static bool IsNextLevelHard(LevelsHandler levels)
    {
        var catalogue = levels.Levels;
        if (catalogue == null || levels.CurrentLevel + 1 >= catalogue.Length) return false;
        var next = levels.PredictNextLevelData(false);
        return next != null && next.LevelDifficultyType == LevelDifficulty.HARD;
    }
}
