using System.Numerics;
using Tavrel.Brimlet.Collectable;
using Tavrel.Brimlet.Economy;
using Tavrel.Brimlet.Events;
using Tavrel.Engine;
using Tavrel.Engine.Tweening;

namespace Tavrel.Brimlet.UI;

/// <summary>The in-game controls: sub-level progress, coins, settings, undo and the hint.</summary>
public class GameUiPanel : UiWindowBase
{
    public Image[] levelIndicators;
    public Sprite activeLevelSprite;
    public Sprite inactiveLevelSprite;
    public Button settingsButton;
    public Button undoButton;
    public HintButton hintButton;
    public Text coinsRewardedText;
    /// <summary>Distance between the centres of neighbouring indicators; the shown ones are centred as a row.</summary>
    public float indicatorSpacing = 92f;

    private static readonly Vector3 IndicatorPunch = new(0.5f, 0.5f, 0.5f);

    // Made once: every screen change hides this window, shown or not, and a method group would be a new
    // delegate on each of them.
    private GameEvents.EconomyUpdated economyListener;
    private GameEvents.LevelUpdated levelListener;

    public override void Show()
    {
        // Shown again while up (a stage started from the game screen), it must not hook in twice: one press
        // of undo would take back two drinks.
        Unhook();
        UiCalls.RequestBanner();
        GameEvents.OnLevelUpdated += levelListener ??= OnLevelUpdated;
        int subLevel = GameManager.Instance.LevelsHandler.CurrentSubLevel;
        if (levelIndicators != null)
        {
            for (int i = 0; i < levelIndicators.Length; i++)
            {
                var indicator = levelIndicators[i];
                if (!indicator) continue;
                indicator.sprite = i <= subLevel ? activeLevelSprite : inactiveLevelSprite;
                indicator.transform.localScale = Vector3.One;
            }
            ShowStageCount();
        }
        settingsButton.onClick.AddListenerOnce(GameManager.Instance.UiHandler.OnPauseButtonClick);
        undoButton.onClick.AddListenerOnce(UndoLastMove);
        GameEvents.OnEconomyUpdated += economyListener ??= OnEconomyUpdated;
        OnEconomyUpdated(EconomyManager.Instance.EconomyRewarded);
        base.Show();
    }

    public override void Hide()
    {
        Unhook();
        base.Hide();
    }

    private void Unhook()
    {
        GameEvents.OnLevelUpdated -= levelListener ??= OnLevelUpdated;
        settingsButton.onClick.RemoveAllListeners();
        undoButton.onClick.RemoveAllListeners();
        GameEvents.OnEconomyUpdated -= economyListener ??= OnEconomyUpdated;
    }

    public void OnEconomyUpdated(EconomyRewards economyRewards) =>
        coinsRewardedText.text = UiCalls.Counter(economyRewards.Coins);

    /// <summary>Refreshes the indicators from the levels handler (not the arguments) and pulses each once.</summary>
    public void OnLevelUpdated(int currentLevel, int currentSubLevel)
    {
        if (levelIndicators == null) return;
        int subLevel = GameManager.Instance.LevelsHandler.CurrentSubLevel;
        for (int i = 0; i < levelIndicators.Length; i++)
        {
            var indicator = levelIndicators[i];
            if (!indicator) continue;
            indicator.sprite = i <= subLevel ? activeLevelSprite : inactiveLevelSprite;
            indicator.transform.TweenPunchScale(IndicatorPunch, 0.3f, 10, 0f).SetEase(Ease.InOutBounce);
        }
        ShowStageCount();
    }

    /// <summary>
    /// Only as many indicators as the level has stages (itself and its sub-levels) are shown, so a level
    /// without sub-levels does not promise stages that never come; random stages after the catalogue show one.
    /// </summary>
    private void ShowStageCount()
    {
        var levels = GameManager.Instance.LevelsHandler;
        var catalogue = levels.Levels;
        int level = levels.CurrentLevel;
        int stages = catalogue != null && level >= 0 && level < catalogue.Length && catalogue[level] != null
            ? 1 + (catalogue[level].SubLevels?.Length ?? 0)
            : 1;
        stages = Math.Min(stages, levelIndicators.Length);
        for (int i = 0; i < levelIndicators.Length; i++)
        {
            var indicator = levelIndicators[i];
            if (!indicator) continue;
            indicator.gameObject.SetActive(i < stages);
            var rect = indicator.rectTransform;
            rect.anchoredPosition = new Vector2((i - (stages - 1) * 0.5f) * indicatorSpacing, rect.anchoredPosition.Y);
        }
    }

    private static void UndoLastMove() => CollectionManager.Instance?.UndoLastMove();
}
