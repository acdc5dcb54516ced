using Tavrel.Brimlet.Collectable;
using Tavrel.Brimlet.Events;
using Tavrel.Engine;

namespace Tavrel.Brimlet.TutorialSystem;

/// <summary>A pulsing hand on the board until any drink is collected into a tray.</summary>
public class TutorialStepPoint : TutorialStep
{
    public GameObject pointerHand;

    private GameEvents.CollectableCollected onCollectableCollected;

    public TutorialStepPoint() => registerOnStart = true;

    public override void StartStep()
    {
        if (!BeginRun()) return;
        BeginPointing();
        onCollectableCollected ??= OnCollectableCollected;
        GameEvents.OnCollectableCollected += onCollectableCollected;
    }

    /// <summary>Any drink's first collection ends the step, not only the one the hand points at.</summary>
    public void OnCollectableCollected(CollectableBase collectableBase)
    {
        GameEvents.OnCollectableCollected -= onCollectableCollected;
        EndStep();
    }

    public override void EndStep()
    {
        if (!FinishRun()) return;
        if (onCollectableCollected != null) GameEvents.OnCollectableCollected -= onCollectableCollected;
        StopPointing();
        base.EndStep();
    }

    public void BeginPointing() => TutorialPointer.BeginPulse(pointerHand);

    public void StopPointing() => TutorialPointer.StopPulse(pointerHand);
}
