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

    // The window explains the board in front of the player. A stage can still be won under it (a tray that
    // slides in takes the drinks of the holding row), and the window would then lie over the win card, its
    // Got it first in line for Enter: it waits unseen while another screen is up and shows again over the next
    // board, where it halts the taps again (the screen that put the board back released them).
    protected override void Update()
    {
        if (!IsRunning || screenShotWindow == null) return;
        var game = GameManager.Instance;
        bool inView = game == null || game.LevelsHandler == null || TutorialBoardView.IsOnScreen(game);
        if (screenShotWindow.activeSelf != inView) screenShotWindow.SetActive(inView);
        if (inView) InputHandler.HaltInput = true;
    }
}
