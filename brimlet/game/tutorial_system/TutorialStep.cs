using Tavrel.Engine;

namespace Tavrel.Brimlet.TutorialSystem;

/// <summary>
/// One step of the tutorial. When it first becomes active it announces itself to the handler (registering
/// at once, or only caching itself until a container or screen registers it by its <see cref="StepId"/>).
/// The handler starts it; it ends itself through <see cref="EndStep"/> once the player has done what it asks.
/// </summary>
/// <remarks>
/// A step runs at most once at a time: the handler may start the current step again while it runs (a late
/// step restarting the tutorial), and a second start must not subscribe or add listeners twice. A step that
/// is not running does not end, so one trigger can never advance the tutorial twice.
/// </remarks>
public abstract class TutorialStep : Script
{
    /// <summary>Order of the step in the tutorial; steps are numbered 0, 1, 2, … in playing order.</summary>
    public int StepId;
    [SerializeField] internal bool reInitTutorial;
    [SerializeField] internal bool registerOnStart = true;
    [SerializeField] internal TutorialHandler tutorialHandler;

    private bool running;

    public bool RegisterOnStart => registerOnStart;
    public bool ReInitTutorial => reInitTutorial;

    /// <summary>True from a start until the step ends.</summary>
    public bool IsRunning => running;

    /// <summary>The handler this step reports to; looked up once, never created.</summary>
    protected TutorialHandler Handler
    {
        get
        {
            if (tutorialHandler == null)
            {
                var game = FindFirstObjectByType<GameManager>();
                tutorialHandler = game != null && game.TutorialHandler != null ? game.TutorialHandler : FindFirstObjectByType<TutorialHandler>();
            }
            return tutorialHandler;
        }
    }

    protected override void Start() => OnFirstActive();

    /// <summary>Registering first, then caching: a step that registers itself is already listed when cached.</summary>
    protected virtual void OnFirstActive()
    {
        if (registerOnStart) RegisterStep();
        CacheStep();
    }

    public virtual void CacheStep()
    {
        var handler = Handler;
        if (handler != null) handler.CacheTutorialStep(this);
    }

    public virtual void RegisterStep()
    {
        var handler = Handler;
        if (handler != null) handler.RegisterStep(this, reInitTutorial);
    }

    /// <summary>Shows what the step shows and begins waiting for its goal.</summary>
    public abstract void StartStep();

    /// <summary>Lets the handler advance.</summary>
    public virtual void EndStep()
    {
        var handler = Handler;
        if (handler != null) handler.NextStep();
    }

    /// <summary>Marks the step running; false when it already runs (the caller then does nothing).</summary>
    protected bool BeginRun()
    {
        if (running) return false;
        running = true;
        return true;
    }

    /// <summary>Marks the step ended; false when it was not running (the caller then does nothing).</summary>
    protected bool FinishRun()
    {
        if (!running) return false;
        running = false;
        return true;
    }
}
