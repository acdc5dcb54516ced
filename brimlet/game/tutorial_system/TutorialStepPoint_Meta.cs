/*
 * Shows the hand and listens for the quest button's held event, whose first firing after a start
 * hides the hand and advances the tutorial.
 */
using Tavrel.Brimlet.Events;
using Tavrel.Engine;

namespace Tavrel.Brimlet.TutorialSystem;

/// <summary>A pulsing hand on the quest screen until holding the quest button first spends caps.</summary>
public class TutorialStepPoint_Meta : TutorialStep
{
    public GameObject pointerHand;

    private GameEvents.MetaProgressButtonHeld onMetaProgressButtonHeld;

    public TutorialStepPoint_Meta() => registerOnStart = true;

    public override void StartStep()
    {
        if (!BeginRun()) return;
        BeginPointing();
        onMetaProgressButtonHeld ??= OnMetaProgressButtonHeld;
        GameEvents.OnMetaProgressButtonHeld += onMetaProgressButtonHeld;
    }

    public void OnMetaProgressButtonHeld()
    {
        GameEvents.OnMetaProgressButtonHeld -= onMetaProgressButtonHeld;
        EndStep();
    }

    public override void EndStep()
    {
        if (!FinishRun()) return;
        // Needed when the step is ended directly; after the event handler has already
        // unsubscribed, this removal does nothing.
        if (onMetaProgressButtonHeld != null) GameEvents.OnMetaProgressButtonHeld -= onMetaProgressButtonHeld;
        StopPointing();
        // Comes last because the handler may start the next step within this call, and hiding
        // afterwards could hide a hand they share.
        base.EndStep();
    }

    public void BeginPointing() => TutorialPointer.BeginPulse(pointerHand);

    public void StopPointing() => TutorialPointer.StopPulse(pointerHand);
}
