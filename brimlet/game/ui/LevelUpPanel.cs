using Tavrel.Brimlet.Economy;
using Tavrel.Brimlet.Events;
using Tavrel.Engine;

namespace Tavrel.Brimlet.UI
{
    /// <summary>The level-complete screen: the caption, the player's caps and coins, and the next button.</summary>
    public class LevelUpPanel : UiWindowBase
    {
        public Text levelCompletedText;
        public Text capsCollectedText;
        public Text coinsCollectedText;
        public Button nextLevelButton;

        public override void Show()
        {
            var ui = GameManager.Instance.UiHandler;
            UiCalls.RequestBanner();
            nextLevelButton.onClick.AddListener(ui.OnNextLevelButtonClick);
            GameEvents.OnEconomyUpdated += OnEconomyUpdated;
            OnEconomyUpdated(EconomyManager.Instance.EconomyRewarded);
            ui.ShowConfetti_UI();
            base.Show();
        }

        public override void Hide()
        {
            nextLevelButton.onClick.RemoveAllListeners();
            GameEvents.OnEconomyUpdated -= OnEconomyUpdated;
            base.Hide();
        }

        /// <summary>Shows the player's balance (not the level's reward).</summary>
        public void OnEconomyUpdated(EconomyRewards economyRewards)
        {
            capsCollectedText.text = UiCalls.Counter(economyRewards.Caps);
            coinsCollectedText.text = UiCalls.Counter(economyRewards.Coins);
        }

        public void UpdateLevelCompleteText(string text) => levelCompletedText.text = text;
    }
}
