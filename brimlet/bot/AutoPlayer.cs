using Tavrel.Brimlet.Quest;
using Tavrel.Brimlet.UI;
using Tavrel.Engine;

namespace Tavrel.Brimlet.Bot;

/// <summary>
/// Plays the game at a human pace in a window or headless, so one run walks every screen: it taps drinks,
/// starts, moves on, revives or restarts, and on the quest screen holds the build button until the caps are
/// spent before it resumes.
/// </summary>
public sealed class AutoPlayer : Script
{
    public float tapPause = 0.45f;
    public float pressPause = 1.2f;
    private BotPlayer player;
    private int holdFinger = -1;

    public BotPlayer Player => player;

    protected override void Awake() => player = new BotPlayer(tapPause, pressPause);

    protected override void Update()
    {
        UpdateQuestHold();
        player.Tick(Time.deltaTime);
    }

    // The hold button takes a finger that stays down; it is lifted when the caps run out or the screen goes.
    private void UpdateQuestHold()
    {
        var ui = GameManager.Instance != null ? GameManager.Instance.UiHandler : null;
        bool onQuest = ui != null && ScreenPilot.Visible(ui.metaProgressPanel);
        var hold = onQuest ? HoldButton(ui.metaProgressPanel) : null;
        bool wantHold = hold != null && ScreenPilot.Caps() >= 1f;
        player.Pilot.HoldQuestButton = wantHold;
        if (wantHold && holdFinger < 0)
        {
            holdFinger = 900;
            Tavrel.Engine.Input.QueueFingerDown(holdFinger, ScreenPilot.CentreOf(hold));
        }
        else if (!wantHold && holdFinger >= 0)
        {
            Tavrel.Engine.Input.QueueFingerUp(holdFinger, ScreenPilot.CentreOf(hold));
            holdFinger = -1;
        }
    }

    // The quest screen's hold-to-build control: the element there that reacts to a finger going down and is
    // not the resume button.
    private static Component HoldButton(QuestProgressionPanel panel)
    {
        var handlers = panel.GetComponentsInChildren<IPointerDownHandler>();
        for (int i = 0; i < handlers.Length; i++)
        {
            if (handlers[i] is not Component c || !c.gameObject.activeInHierarchy) continue;
            if (panel.resumeGameButton != null && c.gameObject == panel.resumeGameButton.gameObject) continue;
            return c;
        }
        return null;
    }
}
