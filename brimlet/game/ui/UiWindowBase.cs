using System.Numerics;
using Tavrel.Engine;
using Tavrel.Engine.Tweening;

namespace Tavrel.Brimlet.UI;

/// <summary>
/// Base of every screen window. Showing activates the window and slides its edge groups from beyond the
/// screen into their authored places; hiding slides them back out through their own edge and deactivates
/// the window when the slide completes.
/// </summary>
/// <remarks>
/// A window keeps one completion action, read when any of its slides completes, so the latest
/// <see cref="Show"/> or <see cref="Hide"/> decides the outcome even while an older slide is still running
/// (the screen flow shows and hides the game screen in one frame at start-up and relies on this).
/// </remarks>
public abstract class UiWindowBase : Script
{
    public float objectsTweenDuration = 0.5f;
    public RectTransform[] moveTop;
    public RectTransform[] moveBottom;
    public RectTransform[] moveRight;
    public RectTransform[] moveLeft;

    private bool dataCached;
    private Vector3[] originalPositionsTop;
    private Vector3[] originalPositionsBottom;
    private Vector3[] originalPositionsRight;
    private Vector3[] originalPositionsLeft;
    private Action onCompleteAction;

    // Made once per window instead of per Hide, so hiding allocates no new callback.
    private Action deactivateSelf;
    private Action runCompleteAction;

    /// <summary>True between a Hide and the end of its slide (the window is still active but leaving).</summary>
    internal bool IsHiding => onCompleteAction != null && onCompleteAction == deactivateSelf;

    /// <summary>True once the authored positions have been captured.</summary>
    internal bool IsDataCached => dataCached;

    /// <summary>The captured anchored position of an element of a group (tests and layout checks).</summary>
    internal Vector3 CapturedPosition(RectTransform[] group, int index)
    {
        var positions = ReferenceEquals(group, moveTop) ? originalPositionsTop
            : ReferenceEquals(group, moveBottom) ? originalPositionsBottom
            : ReferenceEquals(group, moveRight) ? originalPositionsRight
            : originalPositionsLeft;
        return positions[index];
    }

    protected override void Awake() => CacheData();

    public virtual void Show()
    {
        gameObject.SetActive(true);
        onCompleteAction = null;
        MoveObjects(true);
    }

    public virtual void Hide()
    {
        deactivateSelf ??= DeactivateSelf;
        onCompleteAction = deactivateSelf;
        MoveObjects(false);
    }

    private void DeactivateSelf()
    {
        if (this) gameObject.SetActive(false);
    }

    /// <summary>Captures the authored positions, once, whichever comes first: creation, first Show or Hide.</summary>
    protected void CacheData()
    {
        if (dataCached) return;
        originalPositionsTop = CachePositions(moveTop);
        originalPositionsBottom = CachePositions(moveBottom);
        originalPositionsRight = CachePositions(moveRight);
        originalPositionsLeft = CachePositions(moveLeft);
        dataCached = true;
    }

    private static Vector3[] CachePositions(RectTransform[] objects)
    {
        if (objects == null) return null;
        var result = new Vector3[objects.Length];
        for (int i = 0; i < objects.Length; i++)
        {
            var o = objects[i];
            if (o) result[i] = new Vector3(o.anchoredPosition, 0f);
        }
        return result;
    }

    private void MoveObjects(bool moveIn)
    {
        CacheData();
        if (IsEmpty(moveTop) && IsEmpty(moveBottom) && IsEmpty(moveRight) && IsEmpty(moveLeft))
        {
            onCompleteAction?.Invoke();
            return;
        }

        AddGroup(moveTop, originalPositionsTop, moveIn, ref slidesTop);
        AddGroup(moveBottom, originalPositionsBottom, moveIn, ref slidesBottom);
        AddGroup(moveRight, originalPositionsRight, moveIn, ref slidesRight);
        AddGroup(moveLeft, originalPositionsLeft, moveIn, ref slidesLeft);
        // The slides all start together and last as long, so an empty timeline of that length, made after
        // them and so stepped after them, ends with the last of them. The slides are not its children: a
        // pooled timeline would have to grow its list of children for a window of many elements.
        runCompleteAction ??= RunCompleteAction;
        Tween.Sequence().AppendInterval(objectsTweenDuration).OnComplete(runCompleteAction);
    }

    // Read when the sequence completes, not when it was made: the latest Show or Hide decides.
    private void RunCompleteAction() => onCompleteAction?.Invoke();

    // Each element's latest slide. A new slide stops the element's earlier one (the window's completion
    // timeline runs on untouched): two slides of one element would both step it, and a Hide and Show in one
    // frame (the loading screen at start-up) would let the slide out take a first step, over the long first
    // frame nearly the whole way, before the slide back started from there: the screen split open and closed.
    private Tween[] slidesTop, slidesBottom, slidesRight, slidesLeft;

    private void AddGroup(RectTransform[] group, Vector3[] captured, bool moveIn, ref Tween[] slides)
    {
        if (group == null) return;
        var targets = moveIn ? captured : OffsetPositions(group, captured, GetOffset(group));
        if (slides == null || slides.Length != group.Length) slides = new Tween[group.Length];
        for (int i = 0; i < group.Length; i++)
        {
            var element = group[i];
            if (!element) continue;
            var target = targets[i];
            slides[i].Kill();
            slides[i] = element.TweenAnchorPos(new Vector2(target.X, target.Y), objectsTweenDuration).SetEase(Ease.OutCubic);
        }
    }

    /// <summary>
    /// How far a group travels to leave through its edge. The screen's pixel size is what a phone at
    /// or above the canvas's reference size needs; a smaller window (540×960 on a desktop) has more
    /// canvas units than pixels, so the canvas size is used there, or the elements would stop halfway.
    /// </summary>
    private Vector3 GetOffset(RectTransform[] group)
    {
        float width = Screen.width, height = Screen.height;
        var canvas = GetComponentInParent<Canvas>(true);
        if (canvas)
        {
            var size = canvas.size;
            width = MathF.Max(width, size.X);
            height = MathF.Max(height, size.Y);
        }
        if (ReferenceEquals(group, moveTop)) return new Vector3(0f, height, 0f);
        if (ReferenceEquals(group, moveBottom)) return new Vector3(0f, -height, 0f);
        if (ReferenceEquals(group, moveRight)) return new Vector3(width, 0f, 0f);
        return new Vector3(-width, 0f, 0f);
    }

    /// <summary>
    /// The group's places beyond its edge, written into one array per group that every Hide reuses: a
    /// lost attempt hides every window in the frame the revive offer opens. The tweens copy their targets,
    /// so rewriting the array on the next Hide moves nothing already under way.
    /// </summary>
    private Vector3[] OffsetPositions(RectTransform[] group, Vector3[] originalPositions, Vector3 offset)
    {
        if (originalPositions == null) return null;
        ref var result = ref ReferenceEquals(group, moveTop) ? ref offsetTop
            : ref ReferenceEquals(group, moveBottom) ? ref offsetBottom
            : ref ReferenceEquals(group, moveRight) ? ref offsetRight
            : ref offsetLeft;
        if (result == null || result.Length != originalPositions.Length) result = new Vector3[originalPositions.Length];
        for (int i = 0; i < originalPositions.Length; i++) result[i] = originalPositions[i] + offset;
        return result;
    }

    private Vector3[] offsetTop, offsetBottom, offsetRight, offsetLeft;

    private static bool IsEmpty(RectTransform[] group)
    {
        if (group == null) return true;
        for (int i = 0; i < group.Length; i++) if (group[i]) return false;
        return true;
    }
}
