using Tavrel.Brimlet.Events;
using Tavrel.Brimlet.Input;
using Tavrel.Brimlet.Tests.Spine;
using Tavrel.Brimlet.TutorialSystem;
using Tavrel.Core.SaveSystem;
using Tavrel.Engine;

namespace Tavrel.Brimlet.Tests.Tutorial;

/// <summary>A handler with hand-made steps on a clean world; "restart" rebuilds it on the same save file.</summary>
public abstract class TutorialTestBase : SpineTestBase
{
    protected TutorialHandler Handler = null!;

    protected TutorialTestBase()
    {
        InputHandler.HaltInput = false;
        NewHandler();
    }

    protected void NewHandler()
    {
        Handler = new GameObject("TutorialHandler").AddComponent<TutorialHandler>();
    }

    /// <summary>Quits and launches again: a new world that reads the same save file.</summary>
    protected void Restart()
    {
        Scene.Reset();
        GameEvents.ClearAll();
        SaveAndLoadModule.LoadAllData();
        NewHandler();
    }

    /// <summary>A hint step with one label; it becomes active (and announces itself) on the next frame step.</summary>
    protected TutorialStepHintText Hint(int id, bool registerOnStart = true, bool reInit = false)
    {
        var label = new GameObject("Hint label " + id);
        label.SetActive(false);
        var step = new GameObject("Step " + id).AddComponent<TutorialStepHintText>();
        step.StepId = id;
        step.registerOnStart = registerOnStart;
        step.reInitTutorial = reInit;
        step.tutorialHandler = Handler;
        step.textHints = new[] { label };
        return step;
    }

    protected static bool Showing(TutorialStepHintText step) => step.textHints[0].activeSelf;

    protected TutorialData Stored()
    {
        var data = new TutorialData();
        data.Load(SaveAndLoadModule.allData[GameConstants.TUTORIAL_SAVE_DATA_KEY]);
        return data;
    }

    /// <summary>The tutorial's own design events, in order.</summary>
    protected string[] TutorialEvents()
    {
        Step(2);
        return Array.FindAll(DesignEvents(), e => e.StartsWith("tutorial_", StringComparison.Ordinal));
    }

    protected static void TrayLeaves() => GameEvents.RaiseTrayRemoved(null!);
}
