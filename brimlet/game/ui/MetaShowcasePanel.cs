using Tavrel.Brimlet.Quest;
using Tavrel.Engine;

namespace Tavrel.Brimlet.UI;

/// <summary>
/// The showcase: the quest objects zoom in and sway, two arrows browse the whole row (teasers included),
/// and returning slides back to the object being built and opens the home screen.
/// </summary>
public class MetaShowcasePanel : UiWindowBase
{
    public Button next;
    public Button previous;
    /// <summary>The name of the object in the centre ("COMING SOON" on a teaser); may be absent.</summary>
    public Text objectName;
    /// <summary>How far the object in the centre is built ("42% BUILT", "BUILT", "LOCKED"); may be absent.</summary>
    public Text objectStatus;

    private Action showNext, showPrevious;
    private int shownNameIndex = -1;

    public QuestHandler questHandler => GameManager.Instance.QuestHandler;

    public void ShowWithCallback(Action onComplete = null)
    {
        Show();
        questHandler.ToggleQuestObjects(true, true, true, onComplete);
    }

    public void HideWithCallback(Action onComplete = null)
    {
        questHandler.ToggleQuestObjects(false, false, true, onComplete);
        Hide();
    }

    public override void Show()
    {
        UiCalls.RequestBanner();
        GameManager.Instance.PlayQuestBGM();
        var handler = questHandler;
        showNext ??= handler.ShowNext;
        showPrevious ??= handler.ShowPrevious;
        if (next) next.onClick.AddListenerOnce(showNext);
        if (previous) previous.onClick.AddListenerOnce(showPrevious);
        base.Show();
        UpdateArrows();
    }

    public override void Hide()
    {
        GameManager.Instance.PlayDefaultBGM();
        if (next) next.onClick.RemoveAllListeners();
        if (previous) previous.onClick.RemoveAllListeners();
        base.Hide();
    }

    protected override void Update() => UpdateArrows();

    private void UpdateArrows()
    {
        var handler = questHandler;
        if (!handler) return;
        int index = handler.CurrentIndex;
        SetActive(previous, index > 0);
        SetActive(next, index < handler.NumberOfObjects - 1);
        if (objectName && index != shownNameIndex && index >= 0 && index < handler.NumberOfObjects)
        {
            shownNameIndex = index;
            var shown = handler.GetQuestObject(index);
            objectName.text = shown.IsForcedFake ? "COMING SOON" : shown.DisplayName;
            if (objectStatus) objectStatus.text = Status(shown, index, handler.QuestData.CurrentQuestObjectIndex);
        }
    }

    /// <summary>The line under the name: an object still ahead in the row is locked, the one being built shows its share.</summary>
    public static string Status(Quest.QuestObject shown, int index, int current)
    {
        if (shown.IsForcedFake || index > current) return "LOCKED";
        float need = shown.TotalCoinsRequired;
        if (index < current || (need > 0f && shown.TotalCoinsConsumed >= need)) return "BUILT";
        int percent = need > 0f ? (int)System.MathF.Floor(100f * shown.TotalCoinsConsumed / need) : 0;
        return percent.ToString(System.Globalization.CultureInfo.InvariantCulture) + "% BUILT";
    }

    private static void SetActive(Button button, bool active)
    {
        if (button && button.gameObject.activeSelf != active) button.gameObject.SetActive(active);
    }

    /// <summary>Slides back to the object being built and opens the home screen without waiting for the slide.</summary>
    public void ReturnToHomeScreen()
    {
        questHandler.ReturnToDefaultQuest(null);
        GameManager.Instance.UiHandler.ShowStartScreen();
    }
}
