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
    private bool hasBurst;

    public float ExplosionElapsed => explosionElapsed;
    public bool HasBurst => hasBurst;
    public bool IsCountingDown => explosionRoutine.IsRunning;

    /// <summary>
    /// Starts the countdown of an explosive drink that may be taken now. It runs until the drink is accepted;
    /// if it ends first, the drink bursts and the attempt fails as when the holding row is full.
    /// </summary>
    public void StartExplosionTimer()
    {
        if (!isExplosive || !CheckIfCanBeProcessed() || explosionRoutine.IsRunning) return;
        if (!gameObject.activeInHierarchy) return;
        hasBurst = false;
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
        ShowCountdown();
        while (explosionElapsed < timeToExplode)
        {
            if (isProcessing || isProcessed)
            {
                if (countdownLabel != null) countdownLabel.gameObject.SetActive(false);
                yield break;
            }
            var manager = CollectionManager.Instance;
            // The clock stops while the revive offer is up.
            if (manager == null || !manager.IsFailurePending) explosionElapsed += Time.deltaTime;
            ShowCountdown();
            yield return null;
        }
        if (isProcessing || isProcessed) yield break;
        Burst();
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
