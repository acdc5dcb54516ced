using System.Collections;
using System.Numerics;
using Tavrel.Engine;
using Tavrel.Engine.Tweening;

namespace Tavrel.Brimlet.Collectable;

// The obstacle states of a drink: hidden, greyed, boxed, frozen, blocked, connected, and the neighbour rule
// that releases the first three.
public partial class Item
{
    private const float LookTweenDuration = 0.1f;

    // IBlockable
    public bool isBlockedFromTop;
    public List<CollectableBase> blockingCollectables = new List<CollectableBase>();

    // IHidable - Hidden
    public bool isSelfHidden;
    public float hiddenLocalPosition_Y;
    public Vector3 hiddenItemLocalScale = new Vector3(2f, 1f, 2f);

    // IEnclosable - Enclosed In A Box
    public bool isEnclosedInBox;
    public GameObject enclosingBox;
    public SkinnedMeshRenderer boxSkin;
    public Vector3 enclosedItemLocalScale = new Vector3(0.5f, 0.25f, 0.5f);

    // IGrayed - Grayed Out Bottle
    public bool isGrayedOut;
    public GameObject grayItem;
    public Vector3 scaleUpToReveal = new Vector3(1.6f, 1.6f, 1.6f);

    // IFreezable - Breakable box
    public bool isFrozen;
    public int turnsRequiredToUnfreeze;

    // Connected Item
    public Item connectedItem;
    public bool showConnectingObject;
    public GameObject connectingObject;

    /// <summary>
    /// Set while the drink waits inside a gate (queued, or next behind the outlet): the gate decides when it is
    /// shown and tapped, though its boxes and grey still open for neighbours and it counts turns all the while.
    /// </summary>
    public bool isParkedInGate;

    [SerializeField] private int turnsUsed;
    private float timePassed;

    public int TurnsUsed => turnsUsed;

    /// <summary>Turns still to be counted before the drink thaws (it thaws on the last of them); 0 when not frozen.</summary>
    public int FrozenTurnsLeft => isFrozen ? System.Math.Max(1, turnsRequiredToUnfreeze - turnsUsed) : 0;

    // ---- neighbours -------------------------------------------------------------------------

    public void UnhideAdjacentItems()
    {
        for (int i = 0; i < adjacentItems.Count; i++)
            if (adjacentItems[i] != null) adjacentItems[i].SetIsHidden(false);
    }

    // A drink parked in a gate has its box and grey taken off for good, out of sight: it shows the change when
    // the gate brings it out and lays it out.
    public void DiscloseAdjacentItems()
    {
        for (int i = 0; i < adjacentItems.Count; i++)
        {
            var n = adjacentItems[i];
            if (n == null || !n.isEnclosedInBox) continue;
            n.isEnclosedInBox = false;
            if (!n.isParkedInGate) n.SetupEnclosedItems(false);
            else if (n.enclosingBox != null) n.enclosingBox.SetActive(false);
        }
    }

    public void UnGrayAdjacentItems()
    {
        for (int i = 0; i < adjacentItems.Count; i++)
        {
            var n = adjacentItems[i];
            if (n == null || !n.isGrayedOut) continue;
            n.isGrayedOut = false;
            n.SetupGrayItems(n.isParkedInGate);
        }
    }

    public void RemoveAdjacentItems_Forced() => adjacentItems.Clear();

    // ---- hidden -----------------------------------------------------------------------------

    public void SetupHiddenItem(bool fromReset)
    {
        if (isSelfHidden) Hide(fromReset); else Unhide(fromReset);
    }

    public void Hide(bool fromReset)
    {
        if (visualObject == null) return;
        // Only a drink hidden by the layout is a mystery; the pose every drink waits in before its crate lands is not.
        if (isSelfHidden) GetComponent<DrinkLook>()?.ShowHidden(true);
        var model = visualObject.transform;
        if (fromReset)
        {
            Tween.Kill(gameObject);
            Tween.Kill(model);
            var p = model.localPosition;
            model.localPosition = new Vector3(p.X, hiddenLocalPosition_Y, p.Z);
            model.localScale = hiddenItemLocalScale;
            model.eulerAngles = angleForNormalBottles;
        }
        else
        {
            model.TweenLocalMoveY(hiddenLocalPosition_Y, LookTweenDuration).SetId(gameObject).Play();
            model.TweenScale(hiddenItemLocalScale, LookTweenDuration).SetId(gameObject).Play();
            model.TweenRotate(angleForNormalBottles, LookTweenDuration).SetId(gameObject).Play();
        }
        SetGrayAngle(angleForNormalBottles);
    }

    public void Unhide(bool fromReset)
    {
        GetComponent<DrinkLook>()?.ShowHidden(false);
        if (visualObject != null)
        {
            var model = visualObject.transform;
            model.TweenLocalMoveY(defaultPosition_Y, LookTweenDuration).SetId(gameObject).Play();
            model.TweenScale(defaultScale, LookTweenDuration).SetId(gameObject).Play();
            model.TweenRotate(angleForStandingBottles, LookTweenDuration).SetId(gameObject).Play();
        }
        SetGrayAngle(angleForStandingBottles);
        CollectableHooks.PlaySfx(unhideAudioClip);
        PlayStopVfx(true, onUnhideVfx);
    }

    public bool GetIsHidden() => isSelfHidden;

    /// <summary>
    /// Runs along the chain of connected drinks until one already has the value. A drink parked in a gate is not
    /// shown by it: the gate shows it when its turn comes.
    /// </summary>
    public void SetIsHidden(bool value)
    {
        var current = this;
        int guard = 0;
        while (current != null && current.isSelfHidden != value && !(current.isParkedInGate && !value) && guard++ < 64)
        {
            current.isSelfHidden = value;
            current.SetupHiddenItem(false);
            current = current.connectedItem;
        }
    }

    public void SetIsHidden_ForcedInstant(bool value)
    {
        isSelfHidden = value;
        SetupHiddenItem(true);
    }

    // ---- greyed -----------------------------------------------------------------------------

    public void SetupGrayItems(bool fromReset)
    {
        if (isGrayedOut) GrayOut(fromReset); else UnGrayOut(fromReset);
    }

    public void GrayOut(bool fromReset)
    {
        if (grayItem == null) return;
        if (visualObject != null) visualObject.SetActive(false);
        grayItem.SetActive(true);
    }

    public void UnGrayOut(bool fromReset)
    {
        if (grayItem == null) return;
        if (fromReset)
        {
            grayItem.SetActive(false);
            if (visualObject != null) visualObject.SetActive(true);
            return;
        }
        grayItem.transform.TweenScale(scaleUpToReveal, 0.1f).SetEase(Ease.InOutBounce).SetId(gameObject).OnComplete(GrayRevealed.For(this, grayItem)).Play();
    }

    // Pooled: a tap that takes a drink ungreys its neighbours, and a closure each would cost the tap its frame.
    private sealed class GrayRevealed : OneShot<GrayRevealed>
    {
        private Item item;
        private GameObject gray;

        public static Action For(Item item, GameObject gray)
        {
            var shot = Take();
            shot.item = item;
            shot.gray = gray;
            return shot.Run;
        }

        protected override void Fire()
        {
            var it = item;
            var g = gray;
            item = null;
            gray = null;
            Release();
            if (g != null) g.SetActive(false);
            if (it.visualObject == null) return;
            it.visualObject.SetActive(true);
            it.visualObject.transform.TweenScale(it.defaultScale, 0.15f).SetEase(Ease.InOutBounce).SetId(it.gameObject).Play();
        }
    }

    public bool GetIsGrayed() => isGrayedOut;

    public void SetIsGrayed(bool status)
    {
        if (status == isGrayedOut) return;
        isGrayedOut = status;
        SetupGrayItems(false);
    }

    // ---- boxed ------------------------------------------------------------------------------

    public void SetupEnclosedItems(bool fromReset)
    {
        if (isEnclosedInBox) Enclose(false); else BreakEnclosure(fromReset);
    }

    public void Enclose(bool fromReset)
    {
        if (enclosingBox == null) return;
        enclosingBox.SetActive(true);
        if (visualObject != null)
        {
            var model = visualObject.transform;
            var p = model.localPosition;
            model.localPosition = new Vector3(p.X, defaultPosition_Y, p.Z);
            model.localScale = enclosedItemLocalScale;
            model.eulerAngles = angleForNormalBottles;
        }
        SetGrayAngle(angleForNormalBottles);
    }

    public void BreakEnclosure(bool fromReset)
    {
        if (fromReset)
        {
            if (enclosingBox != null) enclosingBox.SetActive(false);
            if (visualObject != null)
            {
                visualObject.transform.localScale = defaultScale;
                visualObject.transform.eulerAngles = angleForNormalBottles;
            }
            SetGrayAngle(angleForNormalBottles);
            return;
        }
        if (enclosingBox != null)
        {
            var box = enclosingBox;
            box.transform.SetParent(transform.parent, true);
            StartCoroutine(OpenBox(0.5f, Deactivate.For(box)));
        }
        if (visualObject != null)
        {
            visualObject.transform.TweenScale(defaultScale, 0.3f).SetEase(Ease.OutBounce).SetId(gameObject).Play();
            visualObject.transform.TweenRotate(angleForStandingBottles, LookTweenDuration).SetId(gameObject).Play();
        }
        SetGrayAngle(angleForStandingBottles);
    }

    /// <summary>Opens the box's lid flaps (blend shape 0 to 0) and shrinks it away.</summary>
    public IEnumerator OpenBox(float duration, Action onComplete)
    {
        var box = enclosingBox != null ? enclosingBox.transform : null;
        if (box != null) box.TweenScale(0f, duration).Play();
        return BoxOpening.For(this, box, duration, onComplete);
    }

    // Pooled, as a tap opens the boxes of its neighbours; back in the pool once it has run to the end (one
    // stopped on the way is left to the collector).
    private sealed class BoxOpening : IEnumerator
    {
        private static readonly Stack<BoxOpening> pool = new Stack<BoxOpening>();

        private Item item;
        private Transform box;
        private float duration;
        private Action onComplete;

        public static BoxOpening For(Item item, Transform box, float duration, Action onComplete)
        {
            var r = pool.Count > 0 ? pool.Pop() : new BoxOpening();
            r.item = item;
            r.box = box;
            r.duration = duration;
            r.onComplete = onComplete;
            return r;
        }

        public object Current => null;

        public bool MoveNext()
        {
            var it = item;
            if (it.timePassed <= duration)
            {
                it.timePassed += Time.deltaTime;
                float p = Math.Clamp(it.timePassed / duration, 0f, 1f);
                if (it.boxSkin != null)
                {
                    float w = it.boxSkin.GetBlendShapeWeight(0);
                    it.boxSkin.SetBlendShapeWeight(0, w + (0f - w) * p);
                }
                if (box != null) box.localScale = box.localScale + (Vector3.Zero - box.localScale) * p;
                return true;
            }
            it.timePassed = 0f;
            var then = onComplete;
            item = null;
            box = null;
            onComplete = null;
            pool.Push(this);
            then?.Invoke();
            return false;
        }

        public void Reset() => throw new NotSupportedException();
    }

    public bool GetIsEnclosed() => isEnclosedInBox;

    public void SetIsEnclosed(bool status)
    {
        if (status == isEnclosedInBox) return;
        isEnclosedInBox = status;
        SetupEnclosedItems(false);
    }

    // ---- frozen and blocked -----------------------------------------------------------------

    public bool CheckIfFrozen() => isFrozen;

    public void Unfreeze()
    {
        isFrozen = false;
        RefreshStateLook();
        StartExplosionTimer();
    }

    public bool CheckIfBlocked() => isBlockedFromTop;

    public void Unblock()
    {
        isBlockedFromTop = false;
        RefreshStateLook();
        StartExplosionTimer();
    }

    /// <summary>A turn: a blocker gone, or one step towards thawing.</summary>
    public void OnCollectableProcessed(CollectableBase cBase)
    {
        if (isBlockedFromTop)
        {
            if (blockingCollectables.Remove(cBase) && blockingCollectables.Count == 0)
            {
                isBlockedFromTop = false;
                RefreshStateLook();
                StartExplosionTimer();
            }
            return;
        }
        if (isFrozen)
        {
            if (turnsUsed + 1 < turnsRequiredToUnfreeze)
            {
                turnsUsed++;
            }
            else
            {
                isFrozen = false;
                StartExplosionTimer();
            }
            RefreshStateLook();
        }
    }

    // ---- connected --------------------------------------------------------------------------

    public void SetupConnectedItems(bool fromReset)
    {
        if (connectedItem == null)
        {
            if (connectingObject != null) connectingObject.SetActive(false);
            return;
        }
        if (!showConnectingObject && !connectedItem.showConnectingObject) showConnectingObject = true;
        isSelfHidden = false;
        SetupHiddenItem(fromReset);
        connectedItem.AddToConnectedItem(this);
        connectedItem.isSelfHidden = false;
        connectedItem.SetupHiddenItem(fromReset);

        if (connectingObject == null) return;
        if (showConnectingObject)
        {
            connectingObject.SetActive(true);
            var link = connectingObject.transform;
            var from = transform.position;
            var to = connectedItem.transform.position;
            var dir = to - from;
            if (dir.LengthSquared() > 1e-8f) link.rotation = Quat.LookRotation(Vector3.Normalize(dir));
            var e = link.eulerAngles;
            link.eulerAngles = new Vector3(e.X, e.Y + 90f, e.Z);
        }
        else
        {
            connectingObject.SetActive(false);
        }
    }

    public void AddToConnectedItem(Item item)
    {
        if (connectedItem != item) connectedItem = item;
    }

    private void SetGrayAngle(Vector3 euler)
    {
        if (grayItem != null) grayItem.transform.eulerAngles = euler;
    }
}
