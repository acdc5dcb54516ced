using System.Numerics;
using Tavrel.Brimlet.Events;
using Tavrel.Engine;
using Tavrel.Engine.Tweening;

namespace Tavrel.Brimlet.Collectable;

/// <summary>
/// A group of drinks (and gates) that flies in as one, can be frozen or blocked under a lid as a whole, and
/// leaves the board once every one of its drinks has been processed.
/// </summary>
public class ItemContainer : Script, IBlockable, IFreezable, ITweenable
{
    [SerializeField] private List<Item> containedItems = new List<Item>();
    [SerializeField] private List<MultiItemGate> containedMultiItemGates = new List<MultiItemGate>();
    [SerializeField] protected bool isBlockedFromTop;
    [SerializeField] protected List<CollectableBase> blockingCollectables = new List<CollectableBase>();
    [SerializeField] protected bool isFrozen;
    [SerializeField] protected int turnsRequiredToUnfreeze = 4;
    [SerializeField] private GameObject blockerLid;
    [SerializeField] private int tutorialStepIndex = -1;
    /// <summary>Frost shown over the container while it is frozen.</summary>
    [SerializeField] private GameObject frostLook;
    /// <summary>The turns the container stays frozen, shown over it while the ice alone holds it back.</summary>
    [SerializeField] private TextLabel3D iceCount;
    [SerializeField] private int processedItemCount;
    [SerializeField] private int turnsUsed;

    private Vector3 defaultPosition;
    private Quaternion defaultRotation;
    private Vector3 initialPosition;
    private Quaternion initialRotation;
    private bool leaving;

    public List<CollectableBase> BlockingCollectables => blockingCollectables;
    public List<Item> ContainedItems => containedItems;
    public List<MultiItemGate> ContainedMultiItemGates => containedMultiItemGates;
    public int ProcessedItemCount => processedItemCount;
    public int TurnsUsed => turnsUsed;
    public bool IsLeaving => leaving;

    /// <summary>Authoring access for the layout builder.</summary>
    public GameObject BlockerLid { get => blockerLid; set => blockerLid = value; }
    public GameObject FrostLook { get => frostLook; set => frostLook = value; }
    public TextLabel3D IceCount { get => iceCount; set => iceCount = value; }

    /// <summary>Turns still to be counted before the container thaws (it thaws on the last of them); 0 when not frozen.</summary>
    public int FrozenTurnsLeft => isFrozen ? System.Math.Max(1, turnsRequiredToUnfreeze - turnsUsed) : 0;
    public int TutorialStepIndex { get => tutorialStepIndex; set => tutorialStepIndex = value < -1 ? -1 : value; }
    public bool IsBlockedFromTop { get => isBlockedFromTop; set => isBlockedFromTop = value; }
    public bool IsFrozen { get => isFrozen; set => isFrozen = value; }
    public int TurnsRequiredToUnfreeze { get => turnsRequiredToUnfreeze; set => turnsRequiredToUnfreeze = value; }

    public virtual Vector3 DefaultPosition { get => defaultPosition; set => defaultPosition = value; }
    public virtual Quaternion DefaultRotation { get => defaultRotation; set => defaultRotation = value; }
    public virtual Vector3 InitialPosition { get => initialPosition; set => initialPosition = value; }
    public virtual Quaternion InitialRotation { get => initialRotation; set => initialRotation = value; }

    private readonly System.Action goneOffBoard, resetCallback;
    private readonly GameEvents.CollectableProcessed onProcessed;

    public ItemContainer()
    {
        onProcessed = OnCollectableProcessed;
        goneOffBoard = OnGoneOffBoard;
        resetCallback = ResetIfPresent;
    }

    /// <summary>Resets the container, if it still exists: the completion of its fly-in.</summary>
    public System.Action ResetContainerCallback => resetCallback;

    private void ResetIfPresent()
    {
        if (this != null) ResetContainer();
    }

    protected override void OnEnable() => GameEvents.OnCollectableProcessed += onProcessed;

    protected override void OnDisable() => GameEvents.OnCollectableProcessed -= onProcessed;

    public void ResetContainer()
    {
        for (int i = 0; i < containedItems.Count; i++)
        {
            var item = containedItems[i];
            if (item == null) continue;
            // A drink tapped while its crate was still flying in is on its way or taken: laying it out again
            // would put a drink that a tray holds back on the board.
            if (item.IsProcessing || item.IsProcessed || item.IsCollected || item.IsSlotted) continue;
            item.DefaultPosition = item.transform.position;
            item.DefaultRotation = item.transform.rotation;
            item.ResetObject(false);
        }
        for (int i = 0; i < containedMultiItemGates.Count; i++)
            if (containedMultiItemGates[i] != null) containedMultiItemGates[i].ResetObject(false);
        ToggleBlockerLid(isFrozen || isBlockedFromTop);
        RefreshFrost();
        if (tutorialStepIndex > 0) CollectableHooks.RegisterTutorialStep(tutorialStepIndex);
    }

    public void ResetContainer(List<Item> _containedItems)
    {
        containedItems = new List<Item>(_containedItems);
        for (int i = 0; i < containedItems.Count; i++)
            if (containedItems[i] != null) containedItems[i].ResetObject(false);
    }

    public void ToggleBlockerLid(bool status)
    {
        if (blockerLid == null) return;
        blockerLid.SetActive(status);
        // Held back by ice alone, the lid is ice too: a wooden lid with its lock would say "locked" instead.
        if (status && lidRenderer != null && lidWood != null && lidIce != null)
            lidRenderer.sharedMaterial = isFrozen && !isBlockedFromTop ? lidIce : lidWood;
    }

    /// <summary>The lid's looks: wood while the container is blocked, ice while only frozen.</summary>
    public void SetLidLooks(MeshRenderer renderer, Material wood, Material ice)
    {
        lidRenderer = renderer;
        lidWood = wood;
        lidIce = ice;
    }

    [SerializeField] private MeshRenderer lidRenderer;
    [SerializeField] private Material lidWood, lidIce;

    public void OnCollectableProcessed(CollectableBase cBase)
    {
        if (isBlockedFromTop)
        {
            if (blockingCollectables.Remove(cBase) && blockingCollectables.Count == 0) Unblock();
            return;
        }
        if (isFrozen)
        {
            if (turnsUsed + 1 < turnsRequiredToUnfreeze) turnsUsed++;
            else
            {
                isFrozen = false;
                // The lid stood for "held back"; a thawed container is free, so it goes.
                ToggleBlockerLid(false);
            }
            RefreshFrost();
            return;
        }
        if (cBase is Item item && IsItemContained(item))
        {
            processedItemCount++;
            if (processedItemCount == TotalItemsInTheContainer()) AllContainedItemsProcessed();
        }
    }

    public bool IsItemContained(Item item)
    {
        if (item == null) return false;
        if (containedItems.Contains(item)) return true;
        for (int i = 0; i < containedMultiItemGates.Count; i++)
        {
            var gate = containedMultiItemGates[i];
            if (gate != null && gate.CachedDispensableItems.Contains(item)) return true;
        }
        return false;
    }

    public int TotalItemsInTheContainer()
    {
        int total = containedItems.Count;
        for (int i = 0; i < containedMultiItemGates.Count; i++)
            if (containedMultiItemGates[i] != null) total += containedMultiItemGates[i].CachedDispensableItems.Count;
        return total;
    }

    public void AllContainedItemsProcessed()
    {
        leaving = true;
        leavingObject = gameObject;
        transform.TweenMove(transform.position + new Vector3(-20f, 0f, 0f), 0.5f).OnComplete(goneOffBoard).Play();
    }

    private GameObject leavingObject;

    private void OnGoneOffBoard()
    {
        var go = leavingObject;
        if (go != null) Destroy(go);
    }

    /// <summary>One of its drinks was taken back (undo, revive): it counts as not yet processed from now on.</summary>
    public void TakeBack(Item item)
    {
        if (IsItemContained(item)) processedItemCount--;
    }

    /// <summary>A drink taken back has landed home: it is laid out again (by its gate, for a queued one).</summary>
    public void ReviveCollectable(CollectableBase collectable)
    {
        if (collectable is not Item item) return;
        if (containedItems.Contains(item))
        {
            item.ResetObject(true);
            return;
        }
        for (int i = 0; i < containedMultiItemGates.Count; i++)
        {
            var gate = containedMultiItemGates[i];
            if (gate == null || !gate.CachedDispensableItems.Contains(item)) continue;
            gate.ReviveCollectable(item);
        }
    }

    public bool CheckIfBlocked() => isBlockedFromTop;

    public void Unblock()
    {
        if (!isBlockedFromTop) return;
        isBlockedFromTop = false;
        for (int i = 0; i < containedItems.Count; i++)
        {
            var item = containedItems[i];
            // Through the drink's own unblock, so its lid look goes too and its countdown starts.
            if (item != null) item.Unblock();
        }
        ToggleBlockerLid(false);
        RefreshFrost();
    }

    public bool CheckIfFrozen() => isFrozen;

    public void Unfreeze()
    {
        isFrozen = false;
        RefreshFrost();
    }

    /// <summary>Shows the frost and the count of turns as the container's state has them now.</summary>
    public void RefreshIceLook() => RefreshFrost();

    private void RefreshFrost()
    {
        if (frostLook != null) frostLook.SetActive(isFrozen);
        if (iceCount == null) return;
        // While locked as well the turns do not count yet, and a number on the lock would read as the lock's.
        bool counting = isFrozen && !isBlockedFromTop;
        iceCount.gameObject.SetActive(counting);
        if (counting) iceCount.text = NumberText.Of(FrozenTurnsLeft);
    }

    public bool CheckIfCanBeProcessed() => !isFrozen && !isBlockedFromTop;
}
