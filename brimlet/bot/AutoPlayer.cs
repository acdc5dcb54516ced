using Tavrel.Brimlet.Quest;
using Tavrel.Brimlet.UI;
using Tavrel.Engine;

namespace Tavrel.Brimlet.Bot;

/// <summary>
/// Plays the game at a human pace in a window or headless, so one run walks every screen: it taps drinks,
/// starts, moves on, looks at the settings and the collection, revives with coins or the video or gives up and
/// restarts, buys a life when out of them, and on the quest screen holds the build button until the caps are
/// spent before it resumes.
/// </summary>
public sealed class AutoPlayer : Script
{
    public float tapPause = 0.45f;
    public float pressPause = 1.2f;
    private BotPlayer player;
    private const int HoldFingerId = 900;
    // Past the windows' slide-in (0.5 s) before the finger goes down.
    private const float SettleTime = 0.8f;
    private const float MissedHold = 0.3f;
    private int holdFinger = -1;
    private float questShown, heldFor;
    private System.Numerics.Vector2 holdAt;

    public BotPlayer Player => player;

    protected override void Awake()
    {
        player = new BotPlayer(tapPause, pressPause) { Pilot = { Journey = true } };
        player.Pilot.Pressed += LogPress;
    }

    // One line per press, so a run's log reads as the path it took through the screens.
    private void LogPress(string what) =>
        Log.Info("autoplay: " + what + " (t " + Time.time.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture) + " s)");

    protected override void Update()
    {
        UpdateQuestHold();
        player.Tick(Time.deltaTime);
    }

    // The hold button takes a finger that stays down; it is lifted when the caps run out or the screen goes.
    // The finger goes down only once the window has slid in, and goes again if it missed the button.
    private void UpdateQuestHold()
    {
        var ui = GameManager.Instance != null ? GameManager.Instance.UiHandler : null;
        bool onQuest = ui != null && ScreenPilot.Visible(ui.metaProgressPanel);
        var hold = onQuest ? ui.metaProgressPanel.questButton : null;
        bool usable = hold != null && hold.gameObject.activeInHierarchy;
        questShown = onQuest ? questShown + Time.deltaTime : 0f;
        bool wantHold = usable && ScreenPilot.Caps() >= 1f;
        player.Pilot.HoldQuestButton = wantHold;
        if (holdFinger >= 0)
        {
            heldFor += Time.deltaTime;
            bool missed = usable && !hold.IsHeld && heldFor > MissedHold;
            if (wantHold && !missed) return;
            Tavrel.Engine.Input.QueueFingerUp(holdFinger, holdAt);
            holdFinger = -1;
            LogPress(missed ? "hold missed, again" : "release build button");
            return;
        }
        if (!wantHold || questShown < SettleTime) return;
        holdFinger = HoldFingerId;
        heldFor = 0f;
        holdAt = ScreenPilot.CentreOf(hold);
        Tavrel.Engine.Input.QueueFingerDown(holdFinger, holdAt);
        LogPress("hold build button");
    }
}
