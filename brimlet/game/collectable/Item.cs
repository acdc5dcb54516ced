using System.Numerics;
using Tavrel.Brimlet.Events;
using Tavrel.Core;
using Tavrel.Engine;
using Tavrel.Engine.Tweening;

namespace Tavrel.Brimlet.Collectable;

/// <summary>
/// A drink on the board: decides whether a tap may take it, plays the opening (cap, fizz, neighbours,
/// partner) when accepted, and squashes and jumps into trays and slots. Obstacle states live in the
/// other half of this class.
/// </summary>
public partial class Item : CollectableBase, IBlockable, IFreezable, IHidable, IEnclosable, IGrayed
{
    public const string ANIM_NAME = "Fizz Animation";

    // Item --- Begins Here
    public Animator animator;

    // Associated Container
    public ItemContainer associatedItemContainer;
    public List<Item> adjacentItems = new List<Item>();

    // Visual Object Related Fields
    public Vector3 angleForStandingBottles = new Vector3(13f, 0f, 0f);
    public Vector3 angleForNormalBottles = Vector3.Zero;

    // Bottle Cap
    public GameObject bottleCap;

    // Tweening Fields
    public float tweenInitialDelay;
    public float tweenCompressFactor;
    public float tweenCompressDuration;
    public float tweenJumpHeight;
    public float tweenRepositionDuration;
    public GameObject baseObject;

    // Audio
    public AudioClip unhideAudioClip;
    public AudioClip openBottleAudioClip;
    public AudioClip sodaFizzAudioClip;
    public AudioClip itemInTrayAudioClip;
    public AudioClip itemInSlotAudioClip;

    // VFX
    public List<ParticleEffect> onUnhideVfx = new List<ParticleEffect>();
    public Vector3 defaultScale = Vector3.One;
    public float defaultPosition_Y = 0.006f;

    /// <summary>Margin that puts the cap's landing point outside the screen.</summary>
    public float offset = 2f;

    private Sequence repositionSequence;
    private Camera mainCamera;
    private Vector3 screenBottomLeft, screenBottomRight, screenTopLeft;
    private Transform bottleCapParent;
    private Vector3 bottleCapLocalPosition, bottleCapLocalScale;
    private Quaternion bottleCapLocalRotation = Quaternion.Identity;
    private bool laidOut;
    // Set when its partner set off while this one was on its way home.
    private bool followOnLanding;
    // Set while it sets off behind its partner.
    private bool following;

    /// <summary>
    /// On its way home (undo) while its partner was tapped: it follows once it has landed, unless the partner
    /// has been taken back by then.
    /// </summary>
    public bool FollowsOnLanding => followOnLanding && isGoingHome;

    private readonly Action undone;
    // Drinks subscribe and unsubscribe whenever a gate parks or slides them out; one delegate serves them all.
    private readonly GameEvents.CollectableProcessed onProcessed;

    public Item()
    {
        undone = OnUndone;
        onProcessed = OnCollectableProcessed;
        countdown = new Countdown(this);
    }

    /// <summary>True while a jump of the item is playing.</summary>
    public bool IsJumping => repositionSequence.IsPlaying();

    protected override void Awake()
    {
        PlayStopVfx(false, onUnhideVfx);
        mainCamera = CollectableHooks.MainCamera();
        if (mainCamera != null)
        {
            float near = mainCamera.nearClipPlane;
            screenBottomLeft = mainCamera.ScreenToWorldPoint(new Vector3(0f, 0f, near));
            screenBottomRight = mainCamera.ScreenToWorldPoint(new Vector3(Screen.width, 0f, near));
            screenTopLeft = mainCamera.ScreenToWorldPoint(new Vector3(0f, Screen.height, near));
        }
        if (bottleCap != null)
        {
            var cap = bottleCap.transform;
            bottleCapParent = cap.parent;
            bottleCapLocalScale = cap.localScale;
            bottleCapLocalPosition = cap.localPosition;
            bottleCapLocalRotation = cap.localRotation;
        }
    }

    protected override void Start()
    {
        // Every drink waits in the hidden pose until its container lays it out; one already laid out
        // (reset in the frame it was created) keeps that layout.
        if (!laidOut) Hide(true);
    }

    protected override void OnEnable() => GameEvents.OnCollectableProcessed += onProcessed;

    protected override void OnDisable() => GameEvents.OnCollectableProcessed -= onProcessed;

    protected override void OnDestroy()
    {
        Tween.Kill(gameObject);
        base.OnDestroy();
    }

    public bool CheckIfCanBeProcessed()
    {
        // Not before its container has landed and laid it out: that reset would forget a trip already begun.
        if (!laidOut) return false;
        var container = associatedItemContainer;
        if (container != null && (container.CheckIfFrozen() || container.CheckIfBlocked())) return false;
        if (isGrayedOut || isSelfHidden || isProcessing || isProcessed) return false;
        // A closed box takes the finger, not the drink inside; its partner still pulls it out (without asking).
        if (isEnclosedInBox) return false;
        // Waiting inside a gate, even once a neighbour has shown it: it comes out in its turn.
        if (isParkedInGate) return false;
        if (isSlotted || isCollected) return false;
        if (isFrozen || isBlockedFromTop) return false;
        return true;
    }

    public override void ResetObject(bool fromRevive)
    {
        laidOut = true;
        isGoingHome = false;
        // Home from an undo or a revive, the drink is on its way nowhere, even if the undo cut its trip short.
        // (A crate that lands after one of its drinks was already tapped must not forget that trip.)
        if (fromRevive) isProcessing = false;
        isCollected = false;
        isSlotted = false;
        isProcessed = false;
        slotIndex = NO_SLOT;

        // A drink back on the board gets its full countdown again.
        if (fromRevive) { explosionRoutine.Stop(); explosionElapsed = 0f; }
        RefreshStateLook();
        StartExplosionTimer();

        if (isEnclosedInBox) SetupEnclosedItems(true);
        else SetupHiddenItem(true);
        if (isGrayedOut) SetupGrayItems(true);
        SetupConnectedItems(true);

        if (fromRevive)
        {
            if (bottleCap != null)
            {
                var cap = bottleCap.transform;
                cap.SetParent(bottleCapParent, false);
                cap.localPosition = bottleCapLocalPosition;
                cap.localRotation = bottleCapLocalRotation;
                cap.localScale = bottleCapLocalScale;
                bottleCap.SetActive(true);
            }
        }
        else if (baseObject != null)
        {
            baseObject.transform.SetParent(transform.parent, true);
        }
    }

    public override void OnProcessingBegin()
    {
        // Called out of the row again (a tray that takes it came in): it opened when it left the board, and its
        // partner, neighbours and cap had their turn then. A partner taken back by undo stays where it is.
        bool reRouted = isProcessing || isSlotted || isProcessed;
        base.OnProcessingBegin();
        if (reRouted) return;

        if (connectedItem != null && connectedItem.IsOnBoard)
        {
            var manager = CollectionManager.Instance;
            if (manager != null) Routines.Start(DelayedCall<CollectionManager, (Item, int, int)>.For(followPartner, manager, (connectedItem, 0, manager.Restarts), Time.deltaTime));
        }
        // A partner still in the air home (undo) follows once it has landed: the pair leaves together. Not when
        // this one is only following it: then it was the partner's own trip that undo took back.
        else if (connectedItem != null && connectedItem.isGoingHome && !following) connectedItem.followOnLanding = true;

        if (connectingObject != null && connectingObject.activeInHierarchy)
        {
            var link = connectingObject;
            link.transform.SetParent(transform.parent, true);
            var d = Rand.insideUnitSphere;
            d = d.Length() <= 0.00001f ? Vector3.Zero : Vector3.Normalize(d);
            link.transform.TweenMove(new Vector3(50f * d.X, 50f, 50f * d.Z), 0.6f).SetEase(Ease.InOutSine)
                .OnComplete(Deactivate.For(link)).Play();
        }

        if (adjacentItems.Count > 0)
        {
            UnhideAdjacentItems();
            DiscloseAdjacentItems();
            UnGrayAdjacentItems();
        }

        // Pulled out by its partner, it leaves its box behind and takes its colour: else a revive would bring it
        // back closed, with the neighbour that could have opened it long gone.
        SetIsEnclosed(false);
        SetIsGrayed(false);

        if (bottleCap != null && bottleCap.activeInHierarchy)
        {
            var cap = bottleCap;
            cap.transform.SetParent(transform.parent, true);
            cap.transform.TweenJump(GetPointOutsideScreen(), 5f, 1, 0.5f)
                .OnComplete(Deactivate.For(cap)).Play();
            // It shrinks away on the way, so it never lies on the table wherever the edge of the view is.
            cap.transform.TweenScale(Vector3.Zero, 0.5f).SetEase(Ease.InCubic).Play();
            CollectableHooks.PlaySfx(openBottleAudioClip);
            float openLength = openBottleAudioClip != null ? openBottleAudioClip.length : 0f;
            CollectableHooks.PlaySfx(sodaFizzAudioClip, 0.75f * openLength);
        }

        if (animator != null) animator.Play(ANIM_NAME);
    }

    // Neither sent nor placed: a drink still standing where the layout put it.
    private bool IsOnBoard => !isProcessing && !isProcessed && !isSlotted && !isCollected;

    // The partner follows a frame later, unless it left on its own in between (both tapped in one frame), even
    // when a landing in that frame filled the row: the pair was tapped before the attempt failed. With no place
    // for it yet it tries again each frame while trays are on the move (the tray coming in takes drinks out of
    // the row), so the pair leaves together; not once the attempt has failed or been revived since.
    private const int PartnerRetries = 180;

    // `since` counts revives and resets for the first try, failures too for the later ones.
    private static readonly Action<CollectionManager, (Item partner, int tries, int since)> followPartner = static (manager, held) =>
    {
        var partner = held.partner;
        if (partner == null || !partner.IsOnBoard || held.since != (held.tries == 0 ? manager.Restarts : manager.Moves)) return;
        partner.following = true;
        manager.ProcessCollectable(partner);
        partner.following = false;
        if (partner.IsOnBoard && held.tries < PartnerRetries && !manager.IsFailurePending && manager.PlaceMayComeFree())
            Routines.Start(DelayedCall<CollectionManager, (Item, int, int)>.For(followPartner, manager, (partner, held.tries + 1, manager.Moves), Time.deltaTime));
    };

    public Vector3 GetPointOutsideScreen()
    {
        float r = Rand.value;
        float left = screenBottomLeft.X - offset;
        float right = screenBottomRight.X + offset;
        return new Vector3(left + r * (right - left), 0f, screenTopLeft.Z + 4f * offset);
    }

    /// <summary>
    /// Squashes and jumps to a pose. The completion runs exactly once: on arrival, at once when already
    /// there (unless forced), or when a later move interrupts this one.
    /// </summary>
    public override void JumpTweenToPosition(Vector3 position, Quaternion rotation, Action onComplete, bool force)
    {
        if (!force && Near(transform.position, position))
        {
            onComplete?.Invoke();
            return;
        }

        bool delayed = true;
        if (repositionSequence.IsPlaying())
        {
            // Kill first, then report the earlier arrival: the earlier caller's bookkeeping may start new
            // moves of this item, which must not find the old jump still playing.
            var earlier = repositionSequence.GetOnComplete();
            repositionSequence.Kill();
            repositionSequence = default;
            transform.localScale = defaultScale;
            delayed = false;
            earlier?.Invoke();
        }

        var seq = Tween.Sequence().SetId(gameObject).SetLink(gameObject);
        seq.OnComplete(JumpDone.For(this, onComplete));
        repositionSequence = seq;

        float t0 = 0f;
        if (delayed && tweenInitialDelay > 0f)
        {
            seq.AppendInterval(tweenInitialDelay);
            t0 = tweenInitialDelay;
        }
        seq.Insert(t0, transform.TweenPunchScale(-tweenCompressFactor * defaultScale, tweenCompressDuration, 10, 0f));
        float tJump = t0 + tweenCompressDuration / 2f;
        seq.Insert(tJump, transform.TweenJump(position, tweenJumpHeight, 1, tweenRepositionDuration));
        seq.Insert(tJump, transform.TweenRotate(Wrap(Quat.ToEuler(rotation)), tweenRepositionDuration));
        if (visualObject != null)
            seq.Insert(tJump, visualObject.transform.TweenRotate(angleForNormalBottles, tweenRepositionDuration));
        seq.Play();
    }

    // The jump counts as over before its caller hears of it, so moves started from the callback
    // (a tray that fills and slides away) do not take it for a jump still in the air. An alert hop
    // stands the bottle back up after its caller has heard.
    private sealed class JumpDone : OneShot<JumpDone>
    {
        private Item item;
        private Action onComplete;
        private bool alert;

        public static Action For(Item item, Action onComplete) => Arm(item, onComplete, false);

        public static Action ForAlert(Item item, Action onComplete) => Arm(item, onComplete, true);

        private static Action Arm(Item item, Action onComplete, bool alert)
        {
            var shot = Take();
            shot.item = item;
            shot.onComplete = onComplete;
            shot.alert = alert;
            return shot.Run;
        }

        protected override void Fire()
        {
            var jumped = item;
            var then = onComplete;
            bool wasAlert = alert;
            item = null;
            onComplete = null;
            Release();
            if (wasAlert)
            {
                then?.Invoke();
                if (jumped.visualObject != null) jumped.visualObject.transform.eulerAngles = jumped.angleForStandingBottles;
                return;
            }
            jumped.repositionSequence = default;
            then?.Invoke();
        }
    }

    public override void SlideToPosition(Vector3 position, Quaternion rotation, float duration, Action onComplete, Ease easing, float delayBeforeSlide)
    {
        if (repositionSequence.IsPlaying())
        {
            JumpTweenToPosition(position, rotation, null, false);
            return;
        }
        var seq = Tween.Sequence().SetId(gameObject).SetLink(gameObject).SetEase(easing);
        if (onComplete != null) seq.OnComplete(onComplete);
        seq.AppendInterval(delayBeforeSlide);
        seq.Insert(delayBeforeSlide, transform.TweenMove(position, duration));
        seq.Insert(delayBeforeSlide, transform.TweenRotate(Wrap(Quat.ToEuler(rotation)), duration));
        seq.Play();
    }

    public override bool LandNow()
    {
        if (!repositionSequence.IsPlaying()) return false;
        repositionSequence.Complete();
        return true;
    }

    public override void AlertBeforeGameOver(Action onComplete)
    {
        JumpTweenToPosition(transform.position, transform.rotation, JumpDone.ForAlert(this, onComplete), true);
    }

    public override bool Slot(int index)
    {
        bool entered = base.Slot(index);
        if (entered) CollectableHooks.PlaySfx(itemInSlotAudioClip);
        return entered;
    }

    public override void Collect()
    {
        if (!isCollected) CollectableHooks.PlaySfx(itemInTrayAudioClip);
        base.Collect();
    }

    public override void OnProcessed() => base.OnProcessed();

    // Its crate hears the turn as one of its drinks landing: taken back first, the count comes out as it was,
    // and the crate never sets off without this drink, which is home.
    internal override void CountTurnTakenBack()
    {
        if (associatedItemContainer != null) associatedItemContainer.TakeBack(this);
        base.CountTurnTakenBack();
    }

    public override void Undo(Action onComplete)
    {
        // Its crate stops counting it the moment it is taken back, not when it lands home: the crate's last
        // drink landing meanwhile must not send the crate off the board without this one. (A drink sent home
        // from the air before it ever landed was never counted.)
        if (isProcessed && associatedItemContainer != null) associatedItemContainer.TakeBack(this);
        base.Undo(undone);
    }

    private void OnUndone()
    {
        var container = associatedItemContainer;
        if (container != null && !container.IsLeaving) container.ReviveCollectable(this);
        // The container is leaving or has left the board: the drink stands alone at its place.
        else ResetObject(true);
        if (!followOnLanding) return;
        followOnLanding = false;
        // Its partner was tapped while it flew home, and has not come back since.
        var partner = connectedItem;
        var manager = CollectionManager.Instance;
        if (partner != null && manager != null && !partner.IsOnBoard && !partner.isGoingHome && IsOnBoard && !isParkedInGate)
            manager.ProcessCollectable(this);
    }

    public void DestroyBase()
    {
        if (baseObject != null) Destroy(baseObject);
    }

    private static bool Near(Vector3 a, Vector3 b) =>
        MathF.Abs(a.X - b.X) <= 0.001f && MathF.Abs(a.Y - b.Y) <= 0.001f && MathF.Abs(a.Z - b.Z) <= 0.001f;

    private static Vector3 Wrap(Vector3 e) => new Vector3(Quat.Wrap360(e.X), Quat.Wrap360(e.Y), Quat.Wrap360(e.Z));
}
