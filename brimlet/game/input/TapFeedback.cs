using System.Numerics;
using Tavrel.Brimlet.Collectable;
using Tavrel.Engine;

namespace Tavrel.Brimlet.Input;

/// <summary>
/// How the board answers a finger at once: a drink that is taken squashes on the finger-down frame, before
/// its jump; one that cannot be taken shakes, buzzes and shows why over it (a lock, the frost's turns, a
/// question mark). One handler for the board, animating the few drinks touched lately; idle, it does nothing.
/// </summary>
public sealed class TapFeedback : Script
{
    public const float SQUASH_SECONDS = 0.1f, SHAKE_SECONDS = 0.32f, WHY_SECONDS = 0.9f;
    public const string LOCKED = "LOCKED", UNKNOWN = "?", BOXED = "BOX";
    private static readonly Vector3 Squash = new Vector3(1.08f, 0.86f, 1.08f);
    private const int MAX = 4;

    public AudioClip refuseSound;
    /// <summary>The why-mark shown over a refused drink.</summary>
    public TextLabel3D why;

    private readonly Transform[] squashed = new Transform[MAX];
    private readonly Vector3[] squashScale = new Vector3[MAX];
    private readonly float[] squashAge = new float[MAX], squashLength = new float[MAX];
    private Transform shaking;
    private Vector3 shakeHome;
    // Where the shake last put its target, and under what: a drink tapped again once free jumps away (and leaves
    // its crate) while it still shakes, and the shake must not pull it back to its old place afterwards.
    private Vector3 shakeWrote;
    private Transform shakeParent;
    private float shakeAge = -1f, whyAge = -1f;

    /// <summary>Text of the why-mark for a drink that refuses a tap, or null when it would be taken.</summary>
    public static string Reason(Item item)
    {
        var c = item.associatedItemContainer;
        if (c != null && c.CheckIfBlocked()) return LOCKED;
        if (c != null && c.CheckIfFrozen()) return Turns(c.FrozenTurnsLeft);
        if (item.CheckIfBlocked()) return LOCKED;
        if (item.CheckIfFrozen()) return Turns(item.FrozenTurnsLeft);
        if (item.GetIsHidden() || item.GetIsGrayed()) return UNKNOWN;
        if (item.GetIsEnclosed()) return BOXED;
        return null;
    }

    // Made once each: the same count the ice shows, whatever number of turns a level gives it.
    private static readonly string[] TurnTexts = new string[100];

    private static string Turns(int left)
    {
        if (left < 0 || left >= TurnTexts.Length) return "ICE " + left;
        return TurnTexts[left] ??= "ICE " + left;
    }

    /// <summary>The drink was taken: it gives under the finger now and springs back before it jumps.</summary>
    public void Accepted(Item item)
    {
        // Over before the jump's own squash begins, which starts from the drink's scale at that moment.
        float length = item != null ? MathF.Min(SQUASH_SECONDS, item.tweenInitialDelay) : 0f;
        if (length <= 0f) return;
        var t = item.transform;
        int slot = 0;
        for (int i = 0; i < MAX; i++)
            if (squashed[i] == null || squashed[i] == t || squashAge[i] < 0f) { slot = i; break; }
        if (squashed[slot] != null && squashed[slot] != t && squashAge[slot] >= 0f) squashed[slot].localScale = squashScale[slot];
        squashed[slot] = t;
        squashScale[slot] = item.defaultScale;
        squashAge[slot] = 0f;
        squashLength[slot] = length;
        t.localScale = item.defaultScale * Squash;
    }

    /// <summary>The drink cannot be taken: it shakes its head, buzzes and shows why.</summary>
    public void Refused(Item item)
    {
        string reason = item != null ? Reason(item) : null;
        // Drinks on their way or already placed are simply not there to tap.
        if (reason == null) return;
        // Shaken in its crate's space: a crate still flying in carries it on.
        Shake(item.transform, reason, DrinkWhyAt);
    }

    /// <summary>A finger on the lid of a crate held back: the crate shakes and shows why, as its drinks would.</summary>
    public void Refused(ItemContainer crate)
    {
        if (crate == null) return;
        string reason = crate.CheckIfBlocked() ? LOCKED : crate.CheckIfFrozen() ? Turns(crate.FrozenTurnsLeft) : null;
        if (reason == null) return;
        // In place of the count on the ice, which says the same, while the mark shows.
        var count = crate.IceCount;
        bool overCount = count != null && count.gameObject.activeInHierarchy;
        Shake(crate.transform, reason, overCount ? count.transform.position - crate.transform.position : CrateWhyAt);
        if (!overCount) return;
        count.gameObject.SetActive(false);
        coveredCount = crate;
    }

    // Over a drink's cap; over a crate's lid.
    private static readonly Vector3 DrinkWhyAt = new Vector3(0f, 2.3f, -0.3f), CrateWhyAt = new Vector3(0f, 3.3f, -0.3f);
    private ItemContainer coveredCount;

    private void UncoverCount()
    {
        if (coveredCount != null) coveredCount.RefreshIceLook();
        coveredCount = null;
    }

    private void Shake(Transform target, string reason, Vector3 whyAt)
    {
        UncoverCount();
        if (shakeAge >= 0f && StillShaken()) shaking.localPosition = shakeHome;
        shaking = target;
        shakeHome = shakeWrote = shaking.localPosition;
        shakeParent = shaking.parent;
        shakeAge = 0f;
        CollectableHooks.PlaySfx(refuseSound);
        if (why != null)
        {
            why.text = reason;
            why.transform.position = shaking.position + whyAt;
            why.gameObject.SetActive(true);
            whyAge = 0f;
        }
    }

    private bool StillShaken() =>
        shaking != null && shaking.parent == shakeParent && Vector3.DistanceSquared(shaking.localPosition, shakeWrote) < 1e-8f;

    protected override void Update()
    {
        float dt = Time.deltaTime;
        for (int i = 0; i < MAX; i++)
        {
            if (squashAge[i] < 0f) continue;
            var t = squashed[i];
            squashAge[i] += dt;
            if (t == null) { squashAge[i] = -1f; continue; }
            float k = squashAge[i] / squashLength[i];
            if (k >= 1f) { t.localScale = squashScale[i]; squashAge[i] = -1f; squashed[i] = null; continue; }
            t.localScale = squashScale[i] * Vector3.Lerp(Squash, Vector3.One, k * (2f - k));
        }
        if (shakeAge >= 0f)
        {
            shakeAge += dt;
            // Moved by anything else meanwhile (a jump, a crate leaving): the shake is over, where it stands.
            if (!StillShaken()) shakeAge = -1f;
            else if (shakeAge >= SHAKE_SECONDS) { shaking.localPosition = shakeHome; shakeAge = -1f; }
            else
            {
                float fade = 1f - shakeAge / SHAKE_SECONDS;
                shaking.localPosition = shakeWrote = shakeHome + new Vector3(0.09f * fade * MathF.Sin(shakeAge * 2f * MathF.PI * 14f), 0f, 0f);
            }
        }
        if (whyAge >= 0f && why != null)
        {
            whyAge += dt;
            float pop = whyAge < 0.12f ? 0.6f + 0.4f * whyAge / 0.12f : 1f;
            why.transform.localScale = new Vector3(pop, pop, pop);
            if (whyAge >= WHY_SECONDS) { why.gameObject.SetActive(false); whyAge = -1f; UncoverCount(); }
        }
    }
}
