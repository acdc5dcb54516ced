using System.Collections;
using System.Numerics;
using Tavrel.Engine;
using Tavrel.Engine.Tweening;

namespace Tavrel.Brimlet.Collectable;

/// <summary>The tray's slides: into its places in the queue, and out once its composite is full.</summary>
public partial class CollectionTray
{
    public void OnTrayFull()
    {
        if (!isPrimaryTray || leaving) return;
        if (repositionDepth > 0 || repositionSequence.IsPlaying())
        {
            // Filled while being moved (a move lands drinks still in the air): leave once the move is over.
            exitPending = true;
            return;
        }
        exitPending = false;
        leaving = true;
        Move(ExitTarget(), transform.rotation, slidOut, true);
    }

    // Out to the left: the queue waits on the right, so the way out crosses no other tray. At least three
    // widths, and on a wide view far enough that the whole composite has left the screen before it goes.
    private Vector3 ExitTarget()
    {
        var p = transform.position;
        float x = p.X - 3f * width;
        var camera = CollectableHooks.MainCamera();
        if (camera != null && camera.orthographic)
        {
            float viewLeft = camera.transform.position.X - camera.orthographicSize * camera.aspect;
            x = MathF.Min(x, viewLeft - width - 0.5f);
        }
        return new Vector3(x, p.Y, p.Z);
    }

    private void OnSlidOut()
    {
        DestroyListedItems();
        for (int i = 0; i < secondaryTrays.Count; i++)
            if (secondaryTrays[i] != null) secondaryTrays[i].DestroyListedItems();
        CollectableHooks.OnTrayFull(this);
    }

    // Drinks of a tray without a lid ride out with it; none of them stays behind once the composite is gone.
    private void DestroyListedItems()
    {
        for (int i = collectablesInTray.Count - 1; i >= 0; i--)
        {
            var c = collectablesInTray[i];
            collectablesInTray.RemoveAt(i);
            if (c != null) Destroy(c.gameObject);
        }
    }

    /// <summary>
    /// Ends the slide in progress at its place, with its completion; false when none is playing. A composite's
    /// other trays ride with it and stand first, so that the composite comes into play whole.
    /// </summary>
    public bool FinishSlide()
    {
        bool finished = false;
        if (isPrimaryTray)
            for (int i = 0; i < secondaryTrays.Count; i++)
                if (secondaryTrays[i] != null && secondaryTrays[i].FinishSlide()) finished = true;
        if (!repositionSequence.IsPlaying()) return finished;
        repositionSequence.Complete();
        return true;
    }

    /// <summary>Slides the tray (and, for a primary, its composite) to a place. A leaving composite ignores it.</summary>
    public void Reposition(Vector3 newPosition, Quaternion newRotation, Action onComplete = null, bool playSlideSound = false)
    {
        if (IsLeaving) return;
        Move(newPosition, newRotation, onComplete, playSlideSound);
    }

    private void Move(Vector3 newPosition, Quaternion newRotation, Action onComplete, bool playSlideSound)
    {
        repositionDepth++;
        try
        {
            Slide(newPosition, newRotation, onComplete, playSlideSound);
        }
        finally
        {
            repositionDepth--;
        }
    }

    private void Slide(Vector3 newPosition, Quaternion newRotation, Action onComplete, bool playSlideSound)
    {
        int slide = ++slideNumber;
        // The earlier slide ends first, with its completion (the tray that slid into place becomes active and
        // takes slotted drinks): those drinks are listed before ours move, and find the tray standing still.
        var earlier = repositionSequence;
        repositionSequence = default;
        if (earlier.IsActive()) earlier.Kill(true);
        transform.rotation = newRotation;
        // Lids close on the way out only: a full composite moved into a new place keeps its drinks.
        bool fullWithLid = IsLeaving && collectablesInTray.Count == MaxTraySize && lid != null;
        float slideDelay = fullWithLid ? timeToCloseLid + trayPunchScaleDuration : 0f;
        var shift = newPosition - transform.position;
        // This move carries every drink to its place in the present order: nothing is left to move up.
        closeUpFrom = int.MaxValue;
        for (int i = 0; i < collectablesInTray.Count; i++)
        {
            var c = collectablesInTray[i];
            if (c == null || i >= destinationTransforms.Length) continue;
            var place = destinationTransforms[i];
            c.SlideToPosition(shift + place.position + posDeltaForCollectable, place.rotation, trayRepositionDuration, null, Ease.InCubic, slideDelay);
        }

        var seq = Tween.Sequence().SetLink(gameObject);
        repositionSequence = seq;
        seq.OnComplete(SlideDone.For(this, slide, onComplete));

        if (fullWithLid)
        {
            // The drinks stay seated under the closing lid and ride out with the tray; they go when it has left.
            // The lid shows from the drop's first step: shown now, it would be drawn one frame where it waits, high
            // above the tray, before the move starts on the next frame.
            seq.Append(lid.transform.TweenLocalMove(localClosePositionForLid, timeToCloseLid).OnPlay(lidDropping).OnComplete(lidClosed));
            seq.Append(transform.TweenPunchScale(-0.5f * transform.localScale, trayPunchScaleDuration, 10, 0f));
        }

        if (isPrimaryTray)
        {
            var move = transform.TweenMove(newPosition, trayRepositionDuration).SetEase(Ease.InCubic);
            if (playSlideSound) move.OnPlay(slideStarted);
            seq.Append(move);
            for (int i = 0; i < secondaryTrays.Count; i++)
                if (secondaryTrays[i] != null)
                    secondaryTrays[i].Move(secondaryTrays[i].PlaceFor(newPosition, this), newRotation, null, false);
        }
        seq.Play();
    }

    // A secondary rides on its primary; its drinks are carried to where the secondary will stand.
    private Vector3 PlaceFor(Vector3 primaryTarget, CollectionTray primary) =>
        primaryTarget + (transform.position - primary.transform.position);

    // The drop's first step, before it reads where it starts from: brought down to a drop the player sees land.
    private void OnLidDropping()
    {
        var t = lid.transform;
        var p = t.localPosition;
        float highest = localClosePositionForLid.Y + lidDropHeight;
        if (lidDropHeight > 0f && p.Y > highest) t.localPosition = new Vector3(p.X, highest, p.Z);
        lid.SetActive(true);
    }

    private void OnLidClosed()
    {
        // Shut in now: the squash that follows would let them show through a shrinking hood.
        for (int i = 0; i < collectablesInTray.Count; i++)
            if (collectablesInTray[i] != null) collectablesInTray[i].gameObject.SetActive(false);
        PlayStopVfx(true, onLidCloseVfx);
        CollectableHooks.PlayHapticsMedium(0.5f);
        CollectableHooks.PlaySfx(trayCloseSound);
    }

    private void OnSlideStarted() => CollectableHooks.PlaySfx(traySlideSound);

    // A sequence still reads as playing while its completion runs, and that completion is where a tray
    // becomes active and re-routes the slotted drinks: the slide is over before anyone asks.
    private sealed class SlideDone : OneShot<SlideDone>
    {
        private CollectionTray tray;
        private int slide;
        private Action onComplete;

        public static Action For(CollectionTray tray, int slide, Action onComplete)
        {
            var shot = Take();
            shot.tray = tray;
            shot.slide = slide;
            shot.onComplete = onComplete;
            return shot.Run;
        }

        protected override void Fire()
        {
            var t = tray;
            int s = slide;
            var then = onComplete;
            tray = null;
            onComplete = null;
            Release();
            bool current = s == t.slideNumber;
            if (current) t.repositionSequence = default;
            if (current && !t.IsMoving) t.CloseUpAfterMove();
            then?.Invoke();
            if (!current || !t.exitPending) return;
            t.exitPending = false;
            // Undo may have taken a drink back during the move; then the next landing that fills it sends it off.
            if (t.IsCompositeFull()) t.OnTrayFull();
        }
    }

    public IEnumerator DestroyItemsAfterDelay(float delay) => new DelayedDestroy(this, delay);

    private sealed class DelayedDestroy : IEnumerator
    {
        private readonly CollectionTray tray;
        private readonly WaitForSeconds wait;
        private int step;

        public DelayedDestroy(CollectionTray tray, float delay)
        {
            this.tray = tray;
            wait = new WaitForSeconds(delay);
        }

        public object Current => step == 1 ? wait : null;

        public bool MoveNext()
        {
            if (step == 0)
            {
                step = 1;
                return true;
            }
            if (step != 1) return false;
            step = 2;
            tray.DestroyListedItems();
            return false;
        }

        public void Reset() => throw new NotSupportedException();
    }
}
