using Tavrel.Brimlet.Input;
using Tavrel.Engine;

namespace Tavrel.Brimlet.TutorialSystem;

/// <summary>
/// A full-screen picture window that explains something; board taps are halted until one of its buttons
/// is clicked.
/// </summary>
public class TutorialStep_ScreenShot_Generic : TutorialStep
{
    public GameObject screenShotWindow;
    public Button[] endTutorialButtons = new Button[0];

    private Action endStep;

    public TutorialStep_ScreenShot_Generic() => registerOnStart = true;

    public override void StartStep()
    {
        if (!BeginRun()) return;
        ToggleWindow(true);
        endStep ??= EndStep;
        if (endTutorialButtons != null)
            for (int i = 0; i < endTutorialButtons.Length; i++)
                if (endTutorialButtons[i] != null) endTutorialButtons[i].onClick.AddListener(endStep);
        InputHandler.HaltInput = true;
    }

    public override void EndStep()
    {
        if (!FinishRun()) return;
        if (endTutorialButtons != null)
            for (int i = 0; i < endTutorialButtons.Length; i++)
                if (endTutorialButtons[i] != null) endTutorialButtons[i].onClick.RemoveAllListeners();
        ToggleWindow(false);
        // Released before advancing: a next step that shows a window of its own halts input again, and
        // must not find it released behind its back.
        InputHandler.HaltInput = false;
        base.EndStep();
    }

    public void ToggleWindow(bool status)
    {
        if (screenShotWindow != null) screenShotWindow.SetActive(status);
    }
}
