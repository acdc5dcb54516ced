using System.Numerics;
using Tavrel.Brimlet.Economy;
using Tavrel.Brimlet.Events;
using Tavrel.Engine;
using Tavrel.Engine.Tweening;

namespace Tavrel.Brimlet.Collectable;

/// <summary>
/// Anything the player can tap and send to a tray or slot: its type, where it landed, the pose it returns
/// to on undo, and the reward it pays when collected. Movement is left to the concrete collectable.
/// </summary>
public abstract class CollectableBase : Script, ITweenable
{
    /// <summary>Slot index of a collectable that stands in no slot.</summary>
    public const int NO_SLOT = int.MaxValue;

    public CollectableType ID = CollectableType.BLUE;

    [SerializeField] protected CapsuleCollider capsuleCollider;
    [SerializeField] protected GameObject visualObject;
    [SerializeField] private EconomyRewards economyRewardedOnCollection;

    protected bool isCollected;
    protected bool isSlotted;
    protected int slotIndex = NO_SLOT;
    protected bool isProcessed;
    protected bool isProcessing;
    // Sent home by undo or revive and not yet there: a move it was on when it was taken back lands nowhere.
    protected bool isGoingHome;

    private Vector3 defaultPosition;
    private Quaternion defaultRotation;
    private Vector3 initialPosition;
    private Quaternion initialRotation;

    public bool IsCollected => isCollected;
    public bool IsSlotted => isSlotted;
    public int SlotIndex => slotIndex;
    /// <summary>True from acceptance by the collection manager until the move has ended.</summary>
    public bool IsProcessing => isProcessing;
    public bool IsProcessed => isProcessed;
    /// <summary>True from an undo or revive until the collectable stands at its place again.</summary>
    public bool IsGoingHome => isGoingHome;

    /// <summary>What collecting this drink pays into the player's balance.</summary>
    public EconomyRewards EconomyRewardedOnCollection { get => economyRewardedOnCollection; set => economyRewardedOnCollection = value; }

    /// <summary>The visible model (a child of the collectable).</summary>
    public GameObject VisualObject { get => visualObject; set => visualObject = value; }

    public virtual Vector3 DefaultPosition { get => defaultPosition; set => defaultPosition = value; }
    public virtual Quaternion DefaultRotation { get => defaultRotation; set => defaultRotation = value; }
    public virtual Vector3 InitialPosition { get => initialPosition; set => initialPosition = value; }
    public virtual Quaternion InitialRotation { get => initialRotation; set => initialRotation = value; }

    public virtual void ResetObject(bool fromRevive)
    {
        isGoingHome = false;
        isCollected = false;
        isSlotted = false;
        isProcessed = false;
        slotIndex = NO_SLOT;
    }

    public void ResetSlotIndex()
    {
        isSlotted = false;
        slotIndex = NO_SLOT;
    }

    public virtual void Collect()
    {
        if (isCollected) return;
        isCollected = true;
        GameEvents.RaiseCollectableCollected(this);
        var economy = EconomyManager.Instance;
        if (economy != null) economy.DepositEconomy(economyRewardedOnCollection);
    }

    /// <summary>Records the slot; true only when the collectable newly entered a slot or changed slot.</summary>
    public virtual bool Slot(int index)
    {
        if (isSlotted)
        {
            if (slotIndex == NO_SLOT || slotIndex == index) return false;
            slotIndex = index;
            return true;
        }
        slotIndex = index;
        isSlotted = true;
        GameEvents.RaiseCollectableSlotted(this);
        return true;
    }

    public virtual void Undo(Action onComplete)
    {
        isGoingHome = true;
        JumpTweenToPosition(DefaultPosition, DefaultRotation, onComplete, true);
    }

    public virtual void OnProcessingBegin()
    {
        isProcessing = true;
        GameEvents.RaiseCollectableProcessingBegin(this);
    }

    /// <summary>
    /// The turn of a tap whose drink undo took back before its landing counted: every drink hears it as a
    /// landing, and the drink itself stays untaken.
    /// </summary>
    internal virtual void CountTurnTakenBack() => GameEvents.RaiseCollectableProcessed(this);

    /// <summary>Raises the processed event once per placement from the board, however often it is re-routed.</summary>
    public virtual void OnProcessed()
    {
        isProcessing = false;
        if (isProcessed) return;
        isProcessed = true;
        GameEvents.RaiseCollectableProcessed(this);
    }

    public virtual void PlayStopVfx(bool status, List<ParticleEffect> particles)
    {
        VfxUtil.PlayStop(status, particles);
    }

    public virtual void SlideToPosition(Vector3 position, Quaternion rotation, float duration, Action onComplete, Ease easing, float delayBeforeSlide) { }

    public virtual void JumpTweenToPosition(Vector3 position, Quaternion rotation, Action onComplete, bool force) { }

    public virtual void AlertBeforeGameOver(Action onComplete) { }

    /// <summary>Ends a jump still in the air at its target, with its landing; false when none was in the air.</summary>
    public virtual bool LandNow() => false;
}
