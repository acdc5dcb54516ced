using System.Numerics;
using Tavrel.Brimlet.Collectable;
using Tavrel.Engine;
using Tavrel.Engine.Tweening;

namespace Tavrel.Brimlet.TutorialSystem;

/// <summary>
/// Keeps a pointing hand (a UI element) on its target every frame: a drink of the live layout, found by
/// its layout id, or a UI element such as the quest button. The hand's pivot is its fingertip.
/// </summary>
public class TutorialPointer : Script
{
    /// <summary>Layout id of the drink to point at; empty when the target is a UI element.</summary>
    public string drinkId = "";
    /// <summary>Points at the quest screen's hold button, looked up when pointing begins.</summary>
    public bool pointAtQuestButton;
    public RectTransform uiTarget;
    /// <summary>Canvas units from the target's point to the fingertip.</summary>
    public Vector2 offset;
    /// <summary>Height above the drink's foot, in world units, that the fingertip touches.</summary>
    public float drinkHeight = 0.6f;
    /// <summary>The text under the hand, kept on screen wherever the target is; none for a bare hand.</summary>
    public RectTransform caption;
    /// <summary>Canvas units the caption keeps from the screen's edges.</summary>
    public float captionMargin = 16f;

    private Vector2 captionRest;
    private bool captionRestKnown;

    private RectTransform rect;
    private Item drink;
    private GameManager game;
    private Vector3 restScale;
    private bool restScaleKnown;

    protected override void Awake() => rect = GetComponent<RectTransform>();

    protected override void Update() => Follow();

    /// <summary>Moves the hand onto its target; stays put when the target is not there (yet).</summary>
    public void Follow()
    {
        if (rect == null) rect = GetComponent<RectTransform>();
        if (rect == null) return;
        bool onTarget = TryTargetPoint(out var screen);
        if (onTarget) rect.anchoredPosition = rect.ScreenPointToAnchoredPosition(screen) + offset;
        bool boardCovered = !string.IsNullOrEmpty(drinkId) && (Tavrel.Brimlet.Input.InputHandler.HaltInput
            || !TutorialBoardView.IsOnScreen(Game) || !TutorialBoardView.HasLanded(drink) || TutorialBoardView.HasLeftBoard(drink));
        SetSeen(onTarget && !boardCovered);
        KeepCaptionOnScreen();
    }

    // A hand with nothing to point at would float over whatever screen is up: a drink's hand once the stage
    // has gone home, the quest hand when the hold button is not offered. A drink's hand is also out of place
    // while a window or the loading curtain lies over the board (it would cover the window's buttons), and
    // until its crate has flown in and stands still, and once its drink is taken (it would follow it into the
    // tray, asking for a tap already made). The step keeps running;
    // only the hand is unseen until its target is back.
    private void SetSeen(bool seen)
    {
        if (group == null) group = GetComponent<CanvasGroup>() ?? gameObject.AddComponent<CanvasGroup>();
        group.alpha = seen ? 1f : 0f;
    }

    private CanvasGroup group;

    /// <summary>
    /// Slides the caption along under the hand so it stays inside the canvas: a drink near an edge would
    /// otherwise push half the text off screen.
    /// </summary>
    private void KeepCaptionOnScreen()
    {
        if (caption == null) return;
        if (!captionRestKnown)
        {
            captionRest = caption.anchoredPosition;
            captionRestKnown = true;
        }
        caption.anchoredPosition = captionRest;
        var canvas = caption.canvas;
        if (canvas == null) return;
        var size = canvas.size;
        var box = caption.GetCanvasRect();
        float dx = Push(box.xMin, box.xMax, captionMargin, size.X - captionMargin);
        float dy = Push(box.yMin, box.yMax, captionMargin, size.Y - captionMargin);
        if (dx == 0f && dy == 0f) return;
        // The shift is in canvas units; the caption moves in its parent's, which the hand's pulse scales.
        rect.GetCanvasMapping(out _, out var scale);
        caption.anchoredPosition = captionRest + new Vector2(scale.X != 0f ? dx / scale.X : 0f, scale.Y != 0f ? dy / scale.Y : 0f);
    }

    // How far to move [lo, hi] to lie inside [min, max]; a span wider than the room keeps its low edge in.
    private static float Push(float lo, float hi, float min, float max)
    {
        if (lo < min) return min - lo;
        if (hi > max) return System.MathF.Max(max - hi, min - lo);
        return 0f;
    }

    private bool TryTargetPoint(out Vector2 screen)
    {
        screen = default;
        if (!string.IsNullOrEmpty(drinkId))
        {
            var target = FindDrink();
            var camera = Camera.main;
            if (target == null || camera == null) return false;
            var p = camera.WorldToScreenPoint(target.transform.position + new Vector3(0f, drinkHeight, 0f));
            screen = new Vector2(p.X, p.Y);
            return true;
        }
        if (uiTarget == null && pointAtQuestButton) uiTarget = FindQuestButton();
        if (uiTarget == null || !uiTarget.gameObject.activeInHierarchy) return false;
        screen = uiTarget.GetScreenRect().center;
        return true;
    }

    private Item FindDrink()
    {
        var layout = Game != null && game.LevelsHandler != null ? game.LevelsHandler.CurrentLevelObject : null;
        if (layout == null) return null;
        // The cached drink is kept while it belongs to the live layout; a new stage makes a new one.
        if (drink != null && drink.transform.IsChildOf(layout.transform)) return drink;
        drink = null;
        var all = layout.Collectables;
        for (int i = 0; i < all.Length; i++)
        {
            if (all[i] is Item item && item != null && item.gameObject.name == drinkId)
            {
                drink = item;
                break;
            }
        }
        return drink;
    }

    private RectTransform FindQuestButton()
    {
        if (Game == null) return null;
        var panel = game.UiHandler != null ? game.UiHandler.metaProgressPanel : null;
        if (panel != null && panel.questButton != null) return panel.questButton.GetComponent<RectTransform>();
        var quest = game.QuestHandler;
        return quest != null && quest.metaProgressButton != null ? quest.metaProgressButton.GetComponent<RectTransform>() : null;
    }

    private GameManager Game
    {
        get
        {
            if (game == null) game = FindFirstObjectByType<GameManager>();
            return game;
        }
    }

    // ---- the pulse -------------------------------------------------------------------------------

    /// <summary>
    /// Shows the hand and pulses it down to 0.9 and back to where it began, once a second, without end.
    /// A pulse left running by an earlier step is replaced, so two never fight over the hand's scale.
    /// </summary>
    internal static void BeginPulse(GameObject hand)
    {
        if (hand == null) return;
        var pointer = hand.GetComponent<TutorialPointer>();
        var t = hand.transform;
        if (pointer != null)
        {
            if (!pointer.restScaleKnown)
            {
                pointer.restScale = t.localScale;
                pointer.restScaleKnown = true;
            }
            Tween.Kill(t);
            t.localScale = pointer.restScale;
        }
        hand.SetActive(true);
        if (pointer != null) pointer.Follow();
        t.TweenScale(0.9f, 1f).SetLoops(-1, LoopType.Restart);
    }

    /// <summary>Hides the hand; its pulse keeps running unseen until pointing begins again.</summary>
    internal static void StopPulse(GameObject hand)
    {
        if (hand != null) hand.SetActive(false);
    }
}
