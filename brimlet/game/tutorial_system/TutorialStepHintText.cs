using Tavrel.Brimlet.Collectable;
using Tavrel.Brimlet.Events;
using Tavrel.Engine;

namespace Tavrel.Brimlet.TutorialSystem;

/// <summary>Shows hint labels until a full tray has been carried away.</summary>
public class TutorialStepHintText : TutorialStep
{
    public GameObject[] textHints = new GameObject[0];

    private GameEvents.TrayRemoved onTrayRemoved;

    public TutorialStepHintText() => registerOnStart = true;

    public override void StartStep()
    {
        if (!BeginRun()) return;
        ShowHints();
        onTrayRemoved ??= OnTrayRemoved;
        GameEvents.OnTrayRemoved += onTrayRemoved;
    }

    /// <summary>Whichever tray leaves, the first removal after the start ends the step.</summary>
    public void OnTrayRemoved(CollectionTray collectionTray)
    {
        GameEvents.OnTrayRemoved -= onTrayRemoved;
        EndStep();
    }

    public override void EndStep()
    {
        if (!FinishRun()) return;
        if (onTrayRemoved != null) GameEvents.OnTrayRemoved -= onTrayRemoved;
        HideHints();
        base.EndStep();
    }

    // A hint about the board means nothing over the home screen once its stage has been left, nor over the
    // loading curtain before it: it waits there unseen and shows again when a stage is in play and in view.
    protected override void Update()
    {
        if (!IsRunning || textHints == null) return;
        var game = GameManager.Instance;
        var levels = game != null ? game.LevelsHandler : null;
        float alpha = levels == null || TutorialBoardView.IsOnScreen(game) ? 1f : 0f;
        for (int i = 0; i < textHints.Length; i++)
        {
            var hint = textHints[i];
            if (hint == null) continue;
            var group = hint.GetComponent<CanvasGroup>() ?? hint.AddComponent<CanvasGroup>();
            group.alpha = alpha;
        }
    }

    public void ShowHints() => SetHints(true);

    public void HideHints() => SetHints(false);

    private void SetHints(bool active)
    {
        if (textHints == null) return;
        for (int i = 0; i < textHints.Length; i++)
            if (textHints[i] != null) textHints[i].SetActive(active);
    }
}
