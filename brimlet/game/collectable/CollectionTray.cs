using System.Collections;
using System.Numerics;
using Tavrel.Core.ObjectPooling;
using Tavrel.Engine;
using Tavrel.Engine.Tweening;

namespace Tavrel.Brimlet.Collectable;

/// <summary>
/// A pooled tray with a fixed number of places for one drink type. Trays form composites (a primary with
/// secondaries to its right) that fill, close their lids and slide out together.
/// </summary>
public partial class CollectionTray : PoolableObject
{
    private static readonly Vector3 LidResetOffset = new Vector3(0f, 5f, 0f);

    public CollectableType ID = CollectableType.BLUE;
    public Transform[] destinationTransforms = new Transform[0];
    public Vector3 posDeltaForCollectable = new Vector3(0f, 1.5f, 0f);
    public Renderer trayMesh;
    public float width;
    public float trayRepositionDuration = 0.5f;
    public bool isPrimaryTray = true;
    public CollectionTray primaryTray;
    public List<CollectionTray> secondaryTrays = new List<CollectionTray>();
    public GameObject lid;
    public Vector3 localClosePositionForLid;
    public float timeToCloseLid = 0.1f;
    /// <summary>How far over its closed place the lid starts its drop, at most; 0 leaves it where its resets put it.</summary>
    public float lidDropHeight;
    public float trayPunchScaleDuration = 0.15f;
    public List<ParticleEffect> onLidCloseVfx = new List<ParticleEffect>();
    public AudioClip trayCloseSound;
    public AudioClip traySlideSound;

    private Sequence repositionSequence;
    private int slideNumber;
    private readonly List<CollectableBase> collectablesInTray = new List<CollectableBase>();

    // The exit of a composite is kept on its primary: once it has begun nothing else moves the composite,
    // nothing is routed to it and nothing is taken back out of it, and it cannot begin a second time.
    private bool leaving;
    // A composite that fills while it is being moved leaves when that move ends, not from inside it.
    private bool exitPending;
    private int repositionDepth;

    public int MaxTraySize => destinationTransforms?.Length ?? 0;
    public float Width => width;
    public List<CollectionTray> SecondaryTrays => secondaryTrays;
    /// <summary>Drinks sent to this tray (listed from send time), in send order.</summary>
    public IReadOnlyList<CollectableBase> CollectablesInTray => collectablesInTray;
    public int Count => collectablesInTray.Count;
    public bool IsSliding => repositionSequence.IsPlaying();
    /// <summary>True once the composite this tray belongs to has begun its exit (until it is spawned again).</summary>
    public bool IsLeaving => Composite.leaving;

    private CollectionTray Composite
    {
        get
        {
            var tray = this;
            while (!tray.isPrimaryTray && tray.primaryTray != null && tray.primaryTray != tray) tray = tray.primaryTray;
            return tray;
        }
    }

    // A secondary rides on its primary, so it is moving whenever its primary is.
    private bool IsMoving => repositionSequence.IsPlaying() || (!isPrimaryTray && primaryTray != null && primaryTray.IsMoving);

    private readonly Action slidOut, lidDropping, lidClosed, slideStarted, initAsPrimary;

    public CollectionTray()
    {
        slidOut = OnSlidOut;
        lidDropping = OnLidDropping;
        lidClosed = OnLidClosed;
        slideStarted = OnSlideStarted;
        initAsPrimary = InitAsPrimary;
    }

    /// <summary>Makes the tray a primary in play, if it still exists: the completion of its slide into an active place.</summary>
    public Action InitAsPrimaryCallback => initAsPrimary;

    private void InitAsPrimary()
    {
        if (this != null) Init(null);
    }

    protected override void Awake()
    {
        ResetLid();
        PlayStopVfx(false, onLidCloseVfx);
    }

    /// <summary>
    /// A copy handed back by the pool may have served in an earlier composite: it starts empty, stand-alone
    /// and with its lid up, so the levels handler can build a new composite from it.
    /// </summary>
    public override void OnSpawn()
    {
        if (repositionSequence.IsActive()) repositionSequence.Kill();
        repositionSequence = default;
        leaving = false;
        exitPending = false;
        closeUpFrom = int.MaxValue;
        collectablesInTray.Clear();
        secondaryTrays.Clear();
        primaryTray = null;
        isPrimaryTray = true;
        ShowWaiting(true);
        if (lid != null)
        {
            lid.transform.localPosition = localClosePositionForLid + LidResetOffset;
            lid.SetActive(false);
        }
    }

    public override void OnDespawn() { }

    private void ResetLid()
    {
        if (lid == null) return;
        lid.transform.localPosition += LidResetOffset;
        lid.SetActive(false);
    }

    public void PlayStopVfx(bool status, List<ParticleEffect> particles) => VfxUtil.PlayStop(status, particles);

    public void SetAsSecondaryTray(CollectionTray collectionTray, bool makeChild)
    {
        if (primaryTray == collectionTray && !isPrimaryTray) return;
        isPrimaryTray = false;
        primaryTray = collectionTray;
        if (waitingLabel != null) waitingLabel.SetActive(false);
        if (!collectionTray.secondaryTrays.Contains(this)) collectionTray.secondaryTrays.Add(this);
        collectionTray.isPrimaryTray = true;
        if (makeChild)
        {
            transform.SetParent(collectionTray.transform, true);
            AlignChildToRight();
        }
        collectionTray.CalculateWidth();
    }

    public void AlignChildToRight()
    {
        if (trayMesh == null || primaryTray == null || primaryTray.trayMesh == null)
        {
            Log.Warning("Renderer or child mesh transform is not assigned.");
            return;
        }
        Bounds primaryBounds = primaryTray.trayMesh.bounds;
        Bounds ownBounds = trayMesh.bounds;
        var primaryPos = primaryTray.transform.position;
        float x = primaryBounds.center.X + primaryBounds.extents.X + ownBounds.size.X / 2f;
        // Our mesh may sit off our pivot; shift the pivot so the mesh edge meets the primary's.
        float meshOffset = ownBounds.center.X - transform.position.X;
        transform.position = new Vector3(x - meshOffset, primaryPos.Y, primaryPos.Z);
    }

    public void CalculateWidth()
    {
        // Grown from the first mesh, not from the origin: a composite built away from it would count the gap.
        var box = default(Bounds);
        bool any = false;
        if (trayMesh != null) { box = trayMesh.bounds; any = true; }
        for (int i = 0; i < secondaryTrays.Count; i++)
        {
            var mesh = secondaryTrays[i] != null ? secondaryTrays[i].trayMesh : null;
            if (mesh == null) continue;
            if (any) box.Encapsulate(mesh.bounds); else { box = mesh.bounds; any = true; }
        }
        width = any ? box.size.X : 0f;
    }

    public void Init(CollectionTray _primaryTray)
    {
        ResetLid();
        if (_primaryTray != null && !isPrimaryTray)
        {
            SetAsSecondaryTray(_primaryTray, false);
            return;
        }
        ShowWaiting(false);
        CollectionManager.Instance.AddToActiveTrays(this);
        for (int i = 0; i < secondaryTrays.Count; i++)
            if (secondaryTrays[i] != null) { secondaryTrays[i].Init(this); secondaryTrays[i].ShowWaiting(false); }
    }

    public void UnInit()
    {
        // Out of play: a slide still running must not finish later on a tray that waits in the pool.
        if (repositionSequence.IsActive()) repositionSequence.Kill();
        repositionSequence = default;
        exitPending = false;
        ResetLid();
        for (int i = secondaryTrays.Count - 1; i >= 0; i--)
        {
            var secondary = secondaryTrays[i];
            if (secondary == null) { secondaryTrays.RemoveAt(i); continue; }
            if (secondary.transform.parent != transform) continue;
            secondary.transform.SetParent(null, true);
            secondary.Remove();
            secondaryTrays.RemoveAt(i);
        }
        if (isPrimaryTray && primaryTray == null && CollectionManager.Instance != null)
            CollectionManager.Instance.RemoveFromActiveTrays(this);
    }

    public void Remove()
    {
        UnInit();
        CollectableHooks.ReturnToPool(this);
    }

    public bool IsTrayAvailable(CollectableType collectableType)
    {
        if (IsLeaving) return false;
        if (ID == collectableType && collectablesInTray.Count < MaxTraySize && !IsMoving) return true;
        for (int i = 0; i < secondaryTrays.Count; i++)
            if (secondaryTrays[i] != null && secondaryTrays[i].IsTrayAvailable(collectableType)) return true;
        return false;
    }

    /// <summary>
    /// The first secondary of the type; when two trays of a composite share a type, the first of them with
    /// room, so the capacity of each tray holds.
    /// </summary>
    public CollectionTray GetRelevantSecondaryTray(CollectableType collectableType)
    {
        CollectionTray first = null;
        for (int i = 0; i < secondaryTrays.Count; i++)
        {
            var t = secondaryTrays[i];
            if (t == null || t.ID != collectableType) continue;
            if (t.collectablesInTray.Count < t.MaxTraySize) return t;
            first ??= t;
        }
        return first;
    }

    /// <summary>Sends one drink to its place. The place is reserved at once, before the jump lands.</summary>
    public IEnumerator PutCollectableInTray(CollectableBase collectable, Action onComplete = null) => Placement.For(this, collectable, onComplete, null);

    /// <summary>As above; <paramref name="onPlaced"/> hears which drink landed, after <paramref name="onComplete"/>.</summary>
    internal IEnumerator PutCollectableInTray(CollectableBase collectable, Action onComplete, Action<CollectableBase> onPlaced) =>
        Placement.For(this, collectable, onComplete, onPlaced);

    private void OnLanded(CollectableBase collectable, Action onComplete, Action<CollectableBase> onPlaced)
    {
        // Taken back by undo, or the tray went back to the pool and was handed out afresh: not ours to count.
        if (this == null || collectable == null || collectable.IsGoingHome || !collectablesInTray.Contains(collectable)) return;
        collectable.Collect();
        // Drinks land in any order (a move can cut a jump short), so every landing in a tray whose places are
        // all taken asks whether the composite is done.
        if (collectablesInTray.Count >= MaxTraySize) CheckIfTrayIsFull();
        onComplete?.Invoke();
        onPlaced?.Invoke(collectable);
    }

    /// <summary>Every place taken and every drink landed: a drink still in the air would be left behind.</summary>
    private bool IsCompositeFull()
    {
        if (collectablesInTray.Count != MaxTraySize) return false;
        for (int i = 0; i < collectablesInTray.Count; i++)
        {
            var c = collectablesInTray[i];
            if (c != null && !c.IsCollected) return false;
        }
        for (int i = 0; i < secondaryTrays.Count; i++)
            if (secondaryTrays[i] != null && !secondaryTrays[i].IsCompositeFull()) return false;
        return true;
    }

    public void CheckIfTrayIsFull()
    {
        var tray = this;
        while (tray != null && tray.IsCompositeFull())
        {
            if (tray.isPrimaryTray || tray.primaryTray == null)
            {
                tray.OnTrayFull();
                return;
            }
            tray = tray.primaryTray;
        }
    }

    public bool DoesTrayContainCollectable(CollectableBase collectableBase)
    {
        if (collectablesInTray.Contains(collectableBase)) return true;
        for (int i = 0; i < secondaryTrays.Count; i++)
            if (secondaryTrays[i] != null && secondaryTrays[i].DoesTrayContainCollectable(collectableBase)) return true;
        return false;
    }

    public bool RemoveCollectableFromTray(CollectableBase collectableBase)
    {
        if (TakeOut(collectableBase)) return true;
        for (int i = 0; i < secondaryTrays.Count; i++)
            if (secondaryTrays[i] != null && secondaryTrays[i].TakeOut(collectableBase)) return true;
        return false;
    }

    private const float CloseUpDuration = 0.2f;

    // The first place whose drink must move up once the tray stands; none while nothing waits.
    private int closeUpFrom = int.MaxValue;

    // The next drink sent takes the place numbered by the count, so the drinks behind the one taken out move
    // up a place each; else two would stand on one place and one place would stay empty. A tray on the move
    // carries its drinks to the places they had when it set off, so they move up when it stands.
    private bool TakeOut(CollectableBase collectable)
    {
        int index = collectablesInTray.IndexOf(collectable);
        if (index < 0) return false;
        collectablesInTray.RemoveAt(index);
        if (IsMoving) closeUpFrom = Math.Min(closeUpFrom, index);
        else CloseUp(index);
        return true;
    }

    private void CloseUp(int from)
    {
        for (int i = from; i < collectablesInTray.Count && i < destinationTransforms.Length; i++)
        {
            var behind = collectablesInTray[i];
            if (behind == null) continue;
            var place = destinationTransforms[i];
            behind.SlideToPosition(place.position + posDeltaForCollectable, place.rotation, CloseUpDuration, null, Ease.OutCubic, 0f);
        }
    }

    // The composite stands again: the places emptied on the way are filled up.
    private void CloseUpAfterMove()
    {
        for (int k = -1; k < secondaryTrays.Count; k++)
        {
            var tray = k < 0 ? this : secondaryTrays[k];
            if (tray == null || tray.closeUpFrom == int.MaxValue) continue;
            int from = tray.closeUpFrom;
            tray.closeUpFrom = int.MaxValue;
            tray.CloseUp(from);
        }
    }
}
