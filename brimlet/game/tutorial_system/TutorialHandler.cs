using Tavrel.Core.Analytics;
using Tavrel.Core.SaveSystem;
using Tavrel.Engine;

namespace Tavrel.Brimlet.TutorialSystem;

/// <summary>
/// Keeps the tutorial steps that have announced themselves, starts the one at the saved position and
/// advances as steps end, saving the position at every start and change so a restart resumes there.
/// </summary>
/// <remarks>
/// The saved position indexes the registered steps sorted by id, so step ids must be positions
/// (0, 1, 2, … in playing order). Steps that join late (a level's container, the quest screen) make a
/// finished tutorial unfinished again and, when they ask for it, restart it at once.
/// </remarks>
public class TutorialHandler : Script
{
    [SerializeField] internal TutorialData tutorialData;
    [SerializeField] internal bool initialized;
    [SerializeField] internal List<TutorialStep> tutorialStepsData = new List<TutorialStep>();
    [SerializeField] internal List<TutorialStep> cachedTutorialSteps = new List<TutorialStep>();

    private static readonly Comparison<TutorialStep> ById = CompareIds;

    public TutorialData TutorialData => tutorialData;
    public bool Initialized => initialized;
    public IReadOnlyList<TutorialStep> TutorialStepsData => tutorialStepsData;
    public IReadOnlyList<TutorialStep> CachedTutorialSteps => cachedTutorialSteps;

    /// <summary>The registered step at the saved position while it runs, else none (the bot and screenshots read it).</summary>
    public TutorialStep RunningStep
    {
        get
        {
            int i = tutorialData.CurrentStep;
            if (i < 0 || i >= tutorialStepsData.Count) return null;
            var step = tutorialStepsData[i];
            return step != null && step.IsRunning ? step : null;
        }
    }

    protected override void Awake() => LoadTutorialData();

    public void Init(bool forced)
    {
        if (!forced && initialized) return;
        initialized = true;
        LoadTutorialData();
        if (IsTutorialComplete()) return;
        AnalyticsCore.DesignEvent(GameConstants.PROGRESSION_STATE_TUTORIAL_START);
        SaveLocalData();
        tutorialStepsData.Sort(ById);
        StartAt(tutorialData.CurrentStep);
    }

    public void RegisterStep(TutorialStep step, bool reInitTutorial)
    {
        if (step == null || tutorialStepsData.Contains(step)) return;
        tutorialStepsData.Add(step);
        if (reInitTutorial) Init(true);
    }

    /// <summary>Registers the step with that id that has already become active; nothing when there is none.</summary>
    public void RegisterStep(int tutorialStepIndex)
    {
        for (int i = 0; i < cachedTutorialSteps.Count; i++)
        {
            var step = cachedTutorialSteps[i];
            if (step != null && step.StepId == tutorialStepIndex)
            {
                step.RegisterStep();
                return;
            }
        }
    }

    public void CacheTutorialStep(TutorialStep step)
    {
        if (step == null || cachedTutorialSteps.Contains(step)) return;
        cachedTutorialSteps.Add(step);
        // A step the player has already passed takes its place at once, so the saved position keeps
        // pointing at the same step when later ones join.
        if (!step.RegisterOnStart && step.StepId < tutorialData.CurrentStep) RegisterStep(step, false);
    }

    public void NextStep()
    {
        tutorialData.CurrentStep++;
        SaveLocalData();
        if (IsTutorialComplete())
        {
            AnalyticsCore.DesignEvent(GameConstants.PROGRESSION_STATE_TUTORIAL_END);
            tutorialData.IsTutorialCompleted = true;
            SaveLocalData();
            return;
        }
        AnalyticsCore.DesignEvent(GameConstants.TUTORIAL_STATE_CHANGED, tutorialData.CurrentStep);
        StartAt(tutorialData.CurrentStep);
    }

    /// <summary>Reads the saved record (it replaces the one in memory) and compares it with the registered steps.</summary>
    public bool IsTutorialComplete()
    {
        LoadTutorialData();
        return tutorialData.CurrentStep >= tutorialStepsData.Count;
    }

    public int GetCurrentStepIndex() => tutorialData.CurrentStep;

    public void StartTutorialStepByID(int stepId)
    {
        for (int i = 0; i < tutorialStepsData.Count; i++)
        {
            var step = tutorialStepsData[i];
            if (step == null || step.StepId != stepId) continue;
            tutorialData.CurrentStep = i;
            SaveLocalData();
            step.StartStep();
            return;
        }
    }

    public void LoadTutorialData()
    {
        var data = new TutorialData(false, 0);
        tutorialData = (TutorialData)SaveAndLoadModule.LoadSingle(GameConstants.TUTORIAL_SAVE_DATA_KEY, data);
    }

    public void SaveLocalData() => SaveAndLoadModule.SaveSingle(GameConstants.TUTORIAL_SAVE_DATA_KEY, tutorialData);

    private void StartAt(int position)
    {
        if (position < 0 || position >= tutorialStepsData.Count) return;
        // A step whose level has been cleared away still holds its place but has nothing left to show.
        var step = tutorialStepsData[position];
        if (step != null) step.StartStep();
    }

    private static int CompareIds(TutorialStep a, TutorialStep b)
    {
        int x = a is null ? int.MaxValue : a.StepId;
        int y = b is null ? int.MaxValue : b.StepId;
        return x.CompareTo(y);
    }
}
