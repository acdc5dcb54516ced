using System.Numerics;

namespace Tavrel.Brimlet.Bot;

/// <summary>
/// The quest screen's build button takes a finger that stays down: the player holds it until the screen has
/// spent the caps and offers CONTINUE in its place, and lifts it then or when the screen goes.
/// The finger goes down once the window has slid in, on a part of the button nothing covers, and goes down
/// again if it missed.
/// </summary>
internal sealed class QuestHold
{
    private const int HoldFingerId = 900;
    // Past the windows' slide-in (0.5 s) before the finger goes down.
    private const float SettleTime = 0.8f;
    private const float MissedHold = 0.3f;
    private int holdFinger = -1;
    private float questShown, heldFor;
    private Vector2 holdAt;

    /// <summary>Call once per frame step before the pilot acts; it tells the pilot whether the hold is wanted.</summary>
    public void Update(float dt, ScreenPilot pilot)
    {
        var ui = GameManager.Instance != null ? GameManager.Instance.UiHandler : null;
        bool onQuest = ui != null && ScreenPilot.Visible(ui.metaProgressPanel);
        var hold = onQuest ? ui.metaProgressPanel.questButton : null;
        var at = ButtonFinger.HoldPoint(hold);
        questShown = onQuest ? questShown + dt : 0f;
        // Held until the screen swaps it for CONTINUE, which it does on a held frame once no caps are left.
        bool wantHold = at.HasValue;
        pilot.HoldQuestButton = wantHold;
        if (holdFinger >= 0)
        {
            heldFor += dt;
            // Missed only while the button is still there to hold: the swap for CONTINUE lets go of it too.
            bool missed = at.HasValue && !hold.IsHeld && heldFor > MissedHold;
            if (wantHold && !missed) return;
            Tavrel.Engine.Input.QueueFingerUp(holdFinger, holdAt);
            holdFinger = -1;
            pilot.Note(missed ? "hold missed, again" : "release build button");
            return;
        }
        if (!wantHold || questShown < SettleTime) return;
        holdFinger = HoldFingerId;
        heldFor = 0f;
        holdAt = at.Value;
        Tavrel.Engine.Input.QueueFingerDown(holdFinger, holdAt);
        pilot.Note("hold build button");
    }
}
