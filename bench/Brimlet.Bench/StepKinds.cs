using Tavrel.Brimlet.Events;
using Tavrel.Brimlet.Input;
using Tavrel.Brimlet.UI;

namespace Tavrel.Brimlet.Bench;

/// <summary>
/// Sorts the frame steps of a run by what the player was doing: a set-up step sets up a stage or opens a
/// window (a hidden window shown); a play step is any other step that began with a stage on the board and the
/// board taking taps; the rest (home screen, a window up, the loading screen) are other steps.
/// Call <see cref="Before"/> just before a step and <see cref="After"/> just after it.
/// </summary>
public sealed class StepKinds
{
    public enum Kind { Play, SetUp, Other }

    private readonly UiWindowBase[] windows;
    private readonly bool[] wasActive;
    private bool stageSetUp, playing;

    public StepKinds()
    {
        var ui = GameManager.Instance.UiHandler;
        windows = new UiWindowBase[]
        {
            ui.loadingPanel, ui.infoPanel, ui.homePanel, ui.metaProgressPanel, ui.metaShowcasePanel, ui.levelUpPanel,
            ui.reviveGamePanel, ui.gameOverPanel, ui.refillLivesPanel, ui.gameUiPanel, ui.settingsWindow, ui.uiParticlePanel,
        };
        wasActive = new bool[windows.Length];
        GameEvents.OnLevelUpdated += (_, _) => stageSetUp = true;
    }

    /// <summary>The window that opened in the last set-up step, or "stage" for a stage set-up.</summary>
    public string Opened { get; private set; } = "";

    public void Before()
    {
        for (int i = 0; i < windows.Length; i++) wasActive[i] = windows[i] != null && windows[i].gameObject.activeSelf;
        stageSetUp = false;
        playing = GameManager.Instance.LevelsHandler.CurrentLevelObject != null && !InputHandler.HaltInput;
    }

    public Kind After()
    {
        Opened = stageSetUp ? "stage" : "";
        for (int i = 0; i < windows.Length; i++)
            if (windows[i] != null && !wasActive[i] && windows[i].gameObject.activeSelf)
                Opened += (Opened.Length > 0 ? "+" : "") + windows[i].GetType().Name;
        if (Opened.Length > 0) return Kind.SetUp;
        return playing ? Kind.Play : Kind.Other;
    }
}
