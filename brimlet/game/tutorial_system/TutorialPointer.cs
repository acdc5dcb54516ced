using System.Numerics;
using Tavrel.Brimlet.Collectable;
using Tavrel.Engine;
using Tavrel.Engine.Tweening;

namespace Tavrel.Brimlet.TutorialSystem
{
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
            if (TryTargetPoint(out var screen)) rect.anchoredPosition = rect.ScreenPointToAnchoredPosition(screen) + offset;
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
}
