using Tavrel.Brimlet.Events;
using Tavrel.Engine;
using Tavrel.Engine.Tweening;

namespace Tavrel.Brimlet.Collectable;

/// <summary>
/// A dispenser that shows one drink of its queue at a time at its outlet; the moment that drink is accepted
/// the next one slides out. Its counter shows how many still wait behind the active one.
/// </summary>
public class MultiItemGate : Script
{
    private const float SlideOutDuration = 0.2f;

    public List<Item> dispensableItems = new List<Item>();
    public Transform activeItemDestinationTransform;
    public TextLabel3D countText;
    [SerializeField] private Item currentActiveItem;
    [SerializeField] private Item nextItem;
    [SerializeField] private List<Item> cachedDispensableItems = new List<Item>();

    public List<Item> CachedDispensableItems => cachedDispensableItems;
    public List<Item> DispensableItems => dispensableItems;
    public Item CurrentActiveItem => currentActiveItem;
    public Item NextItem => nextItem;

    private readonly GameEvents.CollectableProcessingBegin onProcessingBegin;
    private readonly GameEvents.CollectableProcessed onProcessed;

    public MultiItemGate()
    {
        onProcessingBegin = OnCollectableProcessingBegin;
        onProcessed = OnCollectableProcessed;
    }

    // The queue is copied when the gate's crate lands, in the middle of play: room for it while the stage is built.
    protected override void Awake()
    {
        if (!ReferenceEquals(cachedDispensableItems, dispensableItems) && cachedDispensableItems.Capacity < dispensableItems.Count)
            cachedDispensableItems.Capacity = dispensableItems.Count;
    }

    protected override void OnEnable()
    {
        GameEvents.OnCollectableProcessingBegin += onProcessingBegin;
        GameEvents.OnCollectableProcessed += onProcessed;
    }

    protected override void OnDisable()
    {
        GameEvents.OnCollectableProcessingBegin -= onProcessingBegin;
        GameEvents.OnCollectableProcessed -= onProcessed;
    }

    // The queue sleeps (switched off, it hears nothing itself), but the board goes on while it waits: each
    // queued drink is told of every landing, so it comes out with its blockers struck and its turns counted.
    private void OnCollectableProcessed(CollectableBase landed)
    {
        for (int i = 0; i < dispensableItems.Count; i++)
        {
            var item = dispensableItems[i];
            if (item != null && !item.gameObject.activeSelf) item.OnCollectableProcessed(landed);
        }
    }

    public void ResetObject(bool fromRevive)
    {
        if (!fromRevive)
        {
            for (int i = 0; i < dispensableItems.Count; i++)
            {
                var item = dispensableItems[i];
                if (item == null) continue;
                item.DefaultPosition = item.transform.position;
                item.DefaultRotation = item.transform.rotation;
            }
            if (ReferenceEquals(cachedDispensableItems, dispensableItems)) cachedDispensableItems = new List<Item>(dispensableItems);
            else
            {
                cachedDispensableItems.Clear();
                cachedDispensableItems.AddRange(dispensableItems);
            }
        }
        nextItem = null;
        currentActiveItem = null;
        SetupDispensableItems();
    }

    public void SetupDispensableItems()
    {
        ParkQueue();
        SetupNextItem(true);
    }

    // Waiting drinks stand inside the gate, hidden and asleep; a gate's drink never releases others.
    private void ParkQueue()
    {
        for (int i = 0; i < dispensableItems.Count; i++)
        {
            var item = dispensableItems[i];
            if (item == null) continue;
            item.gameObject.SetActive(true);
            item.isParkedInGate = true;
            item.isSelfHidden = true;
            item.SetupHiddenItem(true);
            item.RemoveAdjacentItems_Forced();
            item.transform.position = transform.position;
            item.gameObject.SetActive(false);
        }
    }

    public void SetupNextItem(bool slide)
    {
        Item active = null;
        if (nextItem != null) active = nextItem;
        else if (dispensableItems.Count > 0) active = TakeFront();

        if (active != null)
        {
            active.isParkedInGate = false;
            active.gameObject.SetActive(true);
            var outlet = activeItemDestinationTransform != null ? activeItemDestinationTransform : transform;
            if (slide)
            {
                active.SlideToPosition(outlet.position, outlet.rotation, SlideOutDuration, Arrival.For(active), Ease.Linear, 0f);
            }
            else
            {
                active.transform.SetPositionAndRotation(outlet.position, outlet.rotation);
                active.ResetObject(true);
                active.SetIsHidden(false);
            }
        }

        if (dispensableItems.Count > 0)
        {
            nextItem = TakeFront();
            if (nextItem != null) nextItem.gameObject.SetActive(true);
        }
        else nextItem = null;

        if (countText != null) countText.text = NumberText.Of(dispensableItems.Count + (nextItem != null ? 1 : 0));
        currentActiveItem = active;
    }

    // The drink that slid out to the outlet becomes takeable once it is there.
    private sealed class Arrival : OneShot<Arrival>
    {
        private Item arriving;

        public static System.Action For(Item item)
        {
            var shot = Take();
            shot.arriving = item;
            return shot.Run;
        }

        protected override void Fire()
        {
            var item = arriving;
            arriving = null;
            Release();
            if (item == null) return;
            item.ResetObject(false);
            item.SetIsHidden(false);
        }
    }

    private Item TakeFront()
    {
        var front = dispensableItems[0];
        dispensableItems.RemoveAt(0);
        return front;
    }

    public void OnCollectableProcessingBegin(CollectableBase collectableBase)
    {
        if (currentActiveItem != null && collectableBase == currentActiveItem) SetupNextItem(true);
    }

    public void ReviveCollectable(CollectableBase collectable)
    {
        if (nextItem != null) dispensableItems.Insert(0, nextItem);
        if (currentActiveItem != null) dispensableItems.Insert(0, currentActiveItem);
        if (collectable is Item revived) dispensableItems.Insert(0, revived);
        nextItem = null;
        currentActiveItem = null;
        ParkQueue();
        SetupNextItem(false);
    }
}
