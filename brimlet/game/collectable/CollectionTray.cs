using System;
using System.Collections;
using System.Collections.Generic;
using System.Numerics;
using Tavrel.Core.ObjectPooling;
using Tavrel.Engine;
using Tavrel.Engine.Tweening;

namespace Tavrel.Brimlet.Collectable;

/// <summary>
/// A pooled tray with a fixed number of places for one drink type. Trays form composites (a primary with
/// secondaries to its right) that fill, close their lids and slide out together.
/// </summary>
public class CollectionTray : PoolableObject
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
    public float trayPunchScaleDuration = 0.15f;
    public List<ParticleEffect> onLidCloseVfx = new List<ParticleEffect>();
    public AudioClip trayCloseSound;
    public AudioClip traySlideSound;

    private Sequence repositionSequence;
    private int slideNumber;
    private readonly List<CollectableBase> collectablesInTray = new List<CollectableBase>();

    public int MaxTraySize => destinationTransforms?.Length ?? 0;
    public float Width => width;
    public List<CollectionTray> SecondaryTrays => secondaryTrays;
    /// <summary>Drinks sent to this tray (listed from send time), in send order.</summary>
    public IReadOnlyList<CollectableBase> CollectablesInTray => collectablesInTray;
    public int Count => collectablesInTray.Count;
    public bool IsSliding => repositionSequence.IsPlaying();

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
        collectablesInTray.Clear();
        secondaryTrays.Clear();
        primaryTray = null;
        isPrimaryTray = true;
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
        CollectionManager.Instance.AddToActiveTrays(this);
        for (int i = 0; i < secondaryTrays.Count; i++)
            if (secondaryTrays[i] != null) secondaryTrays[i].Init(this);
    }

    public void UnInit()
    {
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
        if (ID == collectableType && collectablesInTray.Count < MaxTraySize && !repositionSequence.IsPlaying()) return true;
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
    public IEnumerator PutCollectableInTray(CollectableBase collectable, Action onComplete = null)
    {
        if (collectable.ID != ID || collectablesInTray.Count >= MaxTraySize)
        {
            var secondary = GetRelevantSecondaryTray(collectable.ID);
            if (secondary == null && collectable.ID == ID)
            {
                // Every place is reserved already: let the manager pick another tray or a slot.
                CollectionManager.Instance.ProcessCollectable(collectable);
                yield break;
            }
            if (secondary != null) Routines.Start(secondary.PutCollectableInTray(collectable, onComplete), secondary.gameObject);
            yield return null;
            yield break;
        }
        if (collectablesInTray.Contains(collectable))
        {
            yield return null;
            yield break;
        }
        while (repositionSequence.IsPlaying()) yield return null;

        int i = collectablesInTray.Count;
        var place = destinationTransforms[i];
        collectable.JumpTweenToPosition(place.position + posDeltaForCollectable, place.rotation, () =>
        {
            collectable.Collect();
            if (i >= MaxTraySize - 1) CheckIfTrayIsFull();
            onComplete?.Invoke();
        }, false);
        collectablesInTray.Add(collectable);
        yield return null;
    }

    private bool IsCompositeFull()
    {
        if (collectablesInTray.Count != MaxTraySize) return false;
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

    public void OnTrayFull()
    {
        if (!isPrimaryTray) return;
        var target = transform.position + new Vector3(3f * width, 0f, 0f);
        Reposition(target, transform.rotation, () =>
        {
            for (int i = collectablesInTray.Count - 1; i >= 0; i--)
            {
                var c = collectablesInTray[i];
                collectablesInTray.RemoveAt(i);
                if (c != null) Destroy(c.gameObject);
            }
            CollectableHooks.OnTrayFull(this);
        }, true);
    }

    public void Reposition(Vector3 newPosition, Quaternion newRotation, Action onComplete = null, bool playSlideSound = false)
    {
        transform.rotation = newRotation;
        bool fullWithLid = collectablesInTray.Count == MaxTraySize && lid != null;
        float slideDelay = fullWithLid ? timeToCloseLid + trayPunchScaleDuration : 0f;
        var shift = newPosition - transform.position;
        for (int i = 0; i < collectablesInTray.Count; i++)
        {
            var c = collectablesInTray[i];
            if (c == null || i >= destinationTransforms.Length) continue;
            var place = destinationTransforms[i];
            c.SlideToPosition(shift + place.position + posDeltaForCollectable, place.rotation, trayRepositionDuration, null, Ease.InCubic, slideDelay);
        }

        if (repositionSequence.IsActive()) repositionSequence.Kill(true);

        var seq = Tween.Sequence().SetLink(gameObject);
        repositionSequence = seq;
        int slide = ++slideNumber;
        // A sequence still reads as playing while its completion runs, and that completion is where a tray
        // becomes active and re-routes the slotted drinks: the slide is over before anyone asks.
        seq.OnComplete(() =>
        {
            if (slide == slideNumber) repositionSequence = default;
            onComplete?.Invoke();
        });

        if (fullWithLid)
        {
            lid.SetActive(true);
            StartCoroutine(DestroyItemsAfterDelay(timeToCloseLid * 0.66f));
            seq.Append(lid.transform.TweenLocalMove(localClosePositionForLid, timeToCloseLid).OnComplete(() =>
            {
                PlayStopVfx(true, onLidCloseVfx);
                CollectableHooks.PlayHapticsMedium(0.5f);
                CollectableHooks.PlaySfx(trayCloseSound);
            }));
            seq.Append(transform.TweenPunchScale(-0.5f * transform.localScale, trayPunchScaleDuration, 10, 0f));
        }

        if (isPrimaryTray)
        {
            var move = transform.TweenMove(newPosition, trayRepositionDuration).SetEase(Ease.InCubic);
            if (playSlideSound) move.OnPlay(() => CollectableHooks.PlaySfx(traySlideSound));
            seq.Append(move);
            for (int i = 0; i < secondaryTrays.Count; i++)
                if (secondaryTrays[i] != null)
                    secondaryTrays[i].Reposition(secondaryTrays[i].PlaceFor(newPosition, this), newRotation, null, false);
        }
        seq.Play();
    }

    // A secondary rides on its primary; its drinks are carried to where the secondary will stand.
    private Vector3 PlaceFor(Vector3 primaryTarget, CollectionTray primary) =>
        primaryTarget + (transform.position - primary.transform.position);

    public IEnumerator DestroyItemsAfterDelay(float delay)
    {
        yield return new WaitForSeconds(delay);
        for (int i = collectablesInTray.Count - 1; i >= 0; i--)
        {
            var c = collectablesInTray[i];
            collectablesInTray.RemoveAt(i);
            if (c != null) Destroy(c.gameObject);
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
        if (collectablesInTray.Remove(collectableBase)) return true;
        for (int i = 0; i < secondaryTrays.Count; i++)
            if (secondaryTrays[i] != null && secondaryTrays[i].collectablesInTray.Remove(collectableBase)) return true;
        return false;
    }
}
