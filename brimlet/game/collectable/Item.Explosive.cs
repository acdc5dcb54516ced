using System.Collections;
using Tavrel.Engine;

namespace Tavrel.Brimlet.Collectable;

// The explosive countdown and the looks of the frozen and blocked states.
public partial class Item
{
    // Explosive
    public bool isExplosive;
    public float timeToExplode;
    /// <summary>Shows the seconds left before an explosive drink bursts.</summary>
    public TextLabel3D countdownLabel;

    // State looks: frost over a frozen drink, a lid over a blocked one.
    public GameObject frozenLook;
    public GameObject blockedLook;

    private RoutineHandle explosionRoutine;
    private float explosionElapsed;
    private bool countdownStarted;
    private bool hasBurst;

    public float ExplosionElapsed => explosionElapsed;
    public bool HasBurst => hasBurst;
    /// <summary>True once the drink could be taken and its clock is running (until it is accepted or bursts).</summary>
    public bool IsCountingDown => explosionRoutine.IsRunning && countdownStarted;

    /// <summary>
    /// Arms the countdown of an explosive drink. The clock starts the moment the drink may be taken, by
    /// whatever route it gets there (revealed, restored, unboxed, unblocked, thawed, its crate opened or
    /// thawed, handed out by a gate), and runs until the drink is accepted; if it ends first, the drink
    /// bursts and the attempt fails as when the holding row is full.
    /// </summary>
    public void StartExplosionTimer()
    {
        if (!isExplosive || explosionRoutine.IsRunning) return;
        if (!gameObject.activeInHierarchy) return;
        hasBurst = false;
        countdownStarted = false;
        explosionRoutine = StartCoroutine(ExplosionCountdown());
    }

    /// <summary>After a revive the burst drink gets its full time again.</summary>
    public void RestartExplosionTimer()
    {
        explosionRoutine.Stop();
        explosionElapsed = 0f;
        hasBurst = false;
        StartExplosionTimer();
    }

    private IEnumerator ExplosionCountdown()
    {
        if (countdownLabel != null) countdownLabel.gameObject.SetActive(false);
        while (explosionElapsed < timeToExplode)
        {
            if (isProcessing || isProcessed)
            {
                if (countdownLabel != null) countdownLabel.gameObject.SetActive(false);
                yield break;
            }
            // Asked every frame rather than told by each release, so no route to the board is missed.
            if (!countdownStarted && CheckIfCanBeProcessed()) countdownStarted = true;
            if (countdownStarted)
            {
                if (!IsClockHeld()) explosionElapsed += Time.deltaTime;
                ShowCountdown();
            }
            yield return null;
        }
        if (isProcessing || isProcessed) yield break;
        Burst();
    }

    // The clock stops while the player cannot tap the board: under the revive offer, the settings window,
    // a tutorial picture, any screen over the game.
    private static bool IsClockHeld()
    {
        if (CollectableHooks.BoardInputHalted()) return true;
        var manager = CollectionManager.Instance;
        return manager != null && manager.IsFailurePending;
    }

    private void ShowCountdown()
    {
        if (countdownLabel == null) return;
        countdownLabel.gameObject.SetActive(true);
        float left = timeToExplode - explosionElapsed;
        countdownLabel.text = NumberText.Of((int)System.MathF.Ceiling(left < 0f ? 0f : left));
    }

    private void Burst()
    {
        hasBurst = true;
        if (countdownLabel != null) countdownLabel.text = "!";
        if (visualObject != null)
            Tavrel.Engine.Tweening.TweenExtensions.TweenPunchScale(visualObject.transform, defaultScale * 0.6f, 0.4f, 10, 0.5f)
                .SetId(gameObject).Play();
        var manager = CollectionManager.Instance;
        if (manager != null) manager.OnExplosiveBurst(this);
    }

    private void RefreshStateLook()
    {
        if (frozenLook != null) frozenLook.SetActive(isFrozen);
        if (blockedLook != null) blockedLook.SetActive(isBlockedFromTop);
    }
}
