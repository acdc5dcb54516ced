using System.Numerics;
using Tavrel.Engine;

namespace Tavrel.Brimlet.Collectable;

/// <summary>One place of the holding row.</summary>
public class Slot : Script
{
    public bool isLocked;
    public Vector3 posDeltaForCollectable = new Vector3(0f, 1.5f, 0f);
    public CollectableBase slottedCollectable;
    public Transform targetDestination;
    public List<ParticleEffect> onSlotVfx = new List<ParticleEffect>();
    [SerializeField] private int index;
    // Counts the drinks sent here: a landing counts only for the latest send, so a drink taken out in the
    // air (undo, a new tray) and possibly sent here again is not counted twice.
    private int sends;

    public int Index => index;
    /// <summary>How many drinks have been sent here: names the latest send.</summary>
    internal int Sends => sends;
    public CollectableBase SlottedCollectable => slottedCollectable;

    protected override void Awake() => PlayStopVfx(false, onSlotVfx);

    public void Init(int _index) => index = _index;

    /// <summary>The stage has gone: a landing or a second send still on its way for this slot counts for nothing.</summary>
    public void ForgetSends() => sends++;

    public void ToggleLockedStatus(bool status) => isLocked = status;

    public bool IsSlotLocked() => isLocked;

    /// <summary>A slot that held a drink of a cleared level counts as free again.</summary>
    public bool IsSlotAvailable() => !isLocked && slottedCollectable == null;

    /// <summary>
    /// Takes the slot at send time, so a second drink tapped while the first is in the air cannot pick it.
    /// </summary>
    public void PutCollectableInSlot(CollectableBase collectable, Action onComplete = null) => PutCollectableInSlot(collectable, onComplete, null);

    /// <summary>As above; <paramref name="onPlaced"/> hears which drink landed, after <paramref name="onComplete"/>.</summary>
    internal void PutCollectableInSlot(CollectableBase collectable, Action onComplete, Action<CollectableBase> onPlaced)
    {
        if (!IsSlotAvailable() || IsSlottedElsewhere(collectable)) return;
        slottedCollectable = collectable;
        int send = ++sends;
        Transform target = targetDestination != null ? targetDestination : transform;
        collectable.JumpTweenToPosition(target.position + posDeltaForCollectable, target.rotation, Landing.For(this, collectable, send, onComplete, onPlaced), false);
    }

    // One drink, one place in the row.
    private static bool IsSlottedElsewhere(CollectableBase collectable)
    {
        var manager = CollectionManager.Instance;
        return manager != null && manager.SlotHolding(collectable) != null;
    }

    private void OnLanded(CollectableBase collectable, int send, Action onComplete, Action<CollectableBase> onPlaced)
    {
        if (this == null || send != sends || slottedCollectable != collectable || collectable.IsGoingHome) return;
        bool entered = collectable.Slot(index);
        onComplete?.Invoke();
        onPlaced?.Invoke(collectable);
        if (entered) PlayStopVfx(true, onSlotVfx);
    }

    private sealed class Landing : OneShot<Landing>
    {
        private Slot slot;
        private CollectableBase collectable;
        private int send;
        private Action onComplete;
        private Action<CollectableBase> onPlaced;

        public static Action For(Slot slot, CollectableBase collectable, int send, Action onComplete, Action<CollectableBase> onPlaced)
        {
            var shot = Take();
            shot.slot = slot;
            shot.collectable = collectable;
            shot.send = send;
            shot.onComplete = onComplete;
            shot.onPlaced = onPlaced;
            return shot.Run;
        }

        protected override void Fire()
        {
            var s = slot;
            var c = collectable;
            int n = send;
            var then = onComplete;
            var placed = onPlaced;
            slot = null;
            collectable = null;
            onComplete = null;
            onPlaced = null;
            Release();
            s.OnLanded(c, n, then, placed);
        }
    }

    public CollectableBase RemoveCollectableFromSlot()
    {
        var held = slottedCollectable;
        slottedCollectable = null;
        return held;
    }

    public virtual void PlayStopVfx(bool status, List<ParticleEffect> particles) => VfxUtil.PlayStop(status, particles);
}
