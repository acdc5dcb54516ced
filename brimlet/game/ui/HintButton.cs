using System.Numerics;
using Tavrel.Brimlet.Collectable;
using Tavrel.Brimlet.Levels;
using Tavrel.Core.Analytics;
using Tavrel.Engine;
using Tavrel.Engine.Tweening;

namespace Tavrel.Brimlet.UI;

/// <summary>
/// The game screen's hint: a press pulses a drink whose tap keeps the stage winnable, or says plainly that no
/// winning tap is left. Free, but it cools down for a few seconds after each press (a dark sweep over the
/// face shows how long). The search runs on a worker thread; the answer is shown when it comes in.
/// </summary>
public class HintButton : Script
{
    public const float Cooldown = 4f;
    public const string NoWinningMove = "No winning move left";
    public const string NoHint = "No hint for this board";
    private const float MessageSeconds = 2.5f;
    private const float PulseSeconds = 2.4f;
    // Swells only (no squeeze below its size), two beats a second, so the drink reads as "this one" at any moment.
    private static readonly Vector3 PulsePunch = new(0.35f, 0.35f, 0.35f);

    public Button button;
    /// <summary>Dark sweep over the face while cooling down; its fill is the share of the wait left.</summary>
    public Image cooldownShade;
    public Text message;

    private float coolingFor;
    private float messageFor;
    private AttemptTracker tracker;
    private Item pulsed;
    private Tween pulse;
    private readonly Events.GameEvents.CollectableUndone undone;
    private readonly Events.GameEvents.AttemptRevived revived;

    public HintButton()
    {
        undone = _ => Withdraw();
        revived = Withdraw;
    }

    /// <summary>Seconds until the hint can be pressed again.</summary>
    public float CoolingFor => coolingFor;
    /// <summary>The drink the last answer pulsed (none when it said there was none).</summary>
    public Item Pulsed => pulsed;
    public string Message => message != null && message.gameObject.activeSelf ? message.text : null;

    protected override void OnEnable()
    {
        if (button != null) button.onClick.AddListener(Press);
        Events.GameEvents.OnCollectableUndone += undone;
        Events.GameEvents.OnAttemptRevived += revived;
        coolingFor = 0f;
        ShowCooldown();
        ShowMessage(null);
    }

    protected override void OnDisable()
    {
        if (button != null) button.onClick.RemoveListener(Press);
        Events.GameEvents.OnCollectableUndone -= undone;
        Events.GameEvents.OnAttemptRevived -= revived;
        StopPulse();
    }

    // An answer speaks of the board it was asked about. Undo and the revive give drinks back, and can save a
    // board it called lost or spoil the tap it pointed at: the answer goes (an unanswered one is asked again).
    private void Withdraw()
    {
        StopPulse();
        ShowMessage(null);
    }

    /// <summary>What a click does: asks the tracker, and starts the cooldown.</summary>
    public void Press()
    {
        if (coolingFor > 0f) return;
        coolingFor = Cooldown;
        ShowCooldown();
        AnalyticsCore.DesignEvent(GameConstants.HINT_USED);
        StopPulse();
        ShowMessage(null);
        // Looked up once: a search of the whole scene would cost the press its frame on a big stage.
        if (tracker == null) tracker = AttemptTracker.Find();
        if (tracker == null) ShowMessage(NoHint);
        else tracker.AskHint(OnAnswer);
    }

    private void OnAnswer(HintAnswer answer)
    {
        if (!isActiveAndEnabled) return;
        switch (answer.Kind)
        {
            case HintKind.Drink:
                var item = FindDrink(answer.Drink);
                // The game itself must take it now: a drink the model thinks free but the board holds back is no hint.
                if (item != null && item.CheckIfCanBeProcessed()) Pulse(item);
                else ShowMessage(NoHint);
                break;
            case HintKind.Lost: ShowMessage(NoWinningMove); break;
            default: ShowMessage(NoHint); break;
        }
    }

    protected override void Update()
    {
        float dt = Time.deltaTime;
        if (coolingFor > 0f)
        {
            coolingFor = System.MathF.Max(0f, coolingFor - dt);
            ShowCooldown();
        }
        if (messageFor > 0f && (messageFor -= dt) <= 0f) ShowMessage(null);
        // A pulse ends as soon as its drink is on its way.
        if (pulsed != null && !pulsed.CheckIfCanBeProcessed()) StopPulse();
    }

    private void Pulse(Item item)
    {
        pulsed = item;
        pulse = item.transform.TweenPunchScale(PulsePunch, PulseSeconds, 2, 0f).SetEase(Ease.OutQuad).OnComplete(() => pulsed = null);
    }

    private void StopPulse()
    {
        var tween = pulse;
        pulse = default;
        pulsed = null;
        // Completing a punch puts the drink back at its own scale.
        tween.Complete();
    }

    private void ShowCooldown()
    {
        if (button != null) button.interactable = coolingFor <= 0f;
        if (cooldownShade == null) return;
        cooldownShade.gameObject.SetActive(coolingFor > 0f);
        cooldownShade.fillAmount = coolingFor / Cooldown;
    }

    private void ShowMessage(string text)
    {
        if (message == null) return;
        message.gameObject.SetActive(text != null);
        if (text != null) message.text = text;
        messageFor = text != null ? MessageSeconds : 0f;
    }

    private static Item FindDrink(string id)
    {
        var layout = GameManager.Instance != null ? GameManager.Instance.LevelsHandler.CurrentLevelObject : null;
        if (layout == null) return null;
        var all = layout.Collectables;
        for (int i = 0; i < all.Length; i++)
            if (all[i] is Item item && item != null && item.gameObject.name == id) return item;
        return null;
    }
}
