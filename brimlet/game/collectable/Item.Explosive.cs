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
    /// <summary>The countdown's colour, and its colour over its last <see cref="LAST_SECONDS"/> seconds.</summary>
    public static readonly Color FuseColor = new(1f, 0.62f, 0.16f, 1f), LastSecondsColor = new(1f, 0.2f, 0.14f, 1f);
    public const float LAST_SECONDS = 10f;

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
        explosionRoutine = StartCoroutine(countdown.Restart());
    }

    /// <summary>After a revive the burst drink gets its full time again.</summary>
    public void RestartExplosionTimer()
    {
        explosionRoutine.Stop();
        explosionElapsed = 0f;
        hasBurst = false;
        StartExplosionTimer();
    }

    // One countdown per drink, started again each time the drink comes back to the board: crates land and
    // drinks come back mid-play, and a fresh routine each time would cost those frames an allocation. Only
    // started while the last one is not running, so no scheduler still steps it.
    private readonly Countdown countdown;

    private sealed class Countdown : IEnumerator
    {
        private readonly Item item;
        private bool begun;

        public Countdown(Item item) => this.item = item;

        public IEnumerator Restart()
        {
            begun = false;
            return this;
        }

        public object Current => null;

        public bool MoveNext()
        {
            var it = item;
            if (!begun)
            {
                begun = true;
                if (it.countdownLabel != null) it.countdownLabel.gameObject.SetActive(false);
            }
            if (it.explosionElapsed < it.timeToExplode)
            {
                if (it.isProcessing || it.isProcessed)
                {
                    if (it.countdownLabel != null) it.countdownLabel.gameObject.SetActive(false);
                    return false;
                }
                // Asked every frame rather than told by each release, so no route to the board is missed.
                if (!it.countdownStarted && it.CheckIfCanBeProcessed()) it.countdownStarted = true;
                if (it.countdownStarted)
                {
                    if (!IsClockHeld()) it.explosionElapsed += Time.deltaTime;
                    it.ShowCountdown();
                }
                return true;
            }
            if (!(it.isProcessing || it.isProcessed)) it.Burst();
            return false;
        }

        public void Reset() => throw new System.NotSupportedException();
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
        countdownLabel.color = left > LAST_SECONDS ? FuseColor : LastSecondsColor;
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
