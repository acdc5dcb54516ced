using System.Globalization;
using System.Numerics;
using System.Text;
using Tavrel.Brimlet.Bot;
using Tavrel.Brimlet.Collectable;
using Tavrel.Brimlet.SceneSetup;
using Tavrel.Engine;

namespace Tavrel.Brimlet.Reliability;

/// <summary>
/// A careless player on the real scene: fingers anywhere on the window, on drinks, on whatever button is up
/// (start, revive, undo, settings, toggles, lives), the quest button held and released, pauses, and the wall
/// clock moving on. The rules of <see cref="PlayInvariants"/> are checked after every frame. Everything comes
/// from one seed, so a failure is replayed by running the same seed again; the taps are also kept as a
/// replay script (game seconds and screen points) for the game's own <c>--replay</c>.
/// </summary>
public sealed class MonkeyRun
{
    private const float Step = 1f / 60f;
    private const int HoldFinger = 7;

    private readonly BuiltScene scene;
    private readonly Random random;
    private readonly List<Item> board = new List<Item>();
    private readonly StringBuilder replay = new StringBuilder("[");
    private PlayInvariants checks;
    private float gameTime;
    private bool holding;
    private Vector2 holdAt;

    public MonkeyRun(BuiltScene scene, int seed)
    {
        this.scene = scene;
        Seed = seed;
        random = new Random(seed);
    }

    public int Seed { get; }
    public int Events { get; private set; }
    public int FrameCount { get; private set; }
    /// <summary>How often each kind of event ran: tap anywhere, drink, button, quest hold, pause, clock.</summary>
    public int[] Kinds { get; } = new int[6];

    /// <summary>The taps so far as a replay script.</summary>
    public string Replay => replay.ToString() + "]";

    /// <summary>Runs <paramref name="events"/> events; the first broken rule (with the seed to replay it), or null.</summary>
    public string Run(int events)
    {
        checks = new PlayInvariants(scene);
        try
        {
            for (Events = 0; Events < events; Events++)
            {
                string fault;
                try { fault = OneEvent(); }
                catch (Exception e) { fault = "exception: " + e; }
                if (fault != null)
                    return "monkey seed " + Seed + " failed at event " + Events + " (frame " + FrameCount + ", " + gameTime.ToString("0.00", CultureInfo.InvariantCulture) + " s): " + fault;
            }
            if (holding) Tavrel.Engine.Input.QueueFingerUp(HoldFinger, holdAt);
            return Play(2);
        }
        finally
        {
            checks.Dispose();
        }
    }

    private string OneEvent()
    {
        int roll = random.Next(100);
        if (roll < 22) { Kinds[0]++; return Tap(new Vector2(random.Next(Screen.width), random.Next(Screen.height))); }
        if (roll < 55) { Kinds[1]++; return TapDrink(); }
        if (roll < 85) { Kinds[2]++; return PressButton(); }
        if (roll < 91) { Kinds[3]++; return ToggleQuestHold(); }
        if (roll < 97) { Kinds[4]++; return Play(1 + random.Next(90)); }
        Kinds[5]++;
        // Time passes outside the game too: the refill deadline comes nearer.
        Clock.Advance(TimeSpan.FromMinutes(random.Next(1, 40)));
        return Play(1);
    }

    private string Tap(Vector2 at)
    {
        replay.Append(replay.Length > 1 ? "," : "").Append("{\"at\":").Append(gameTime.ToString("0.000", CultureInfo.InvariantCulture))
            .Append(",\"x\":").Append(at.X.ToString("0", CultureInfo.InvariantCulture)).Append(",\"y\":").Append(at.Y.ToString("0", CultureInfo.InvariantCulture)).Append('}');
        int finger = 1 + random.Next(3);
        Tavrel.Engine.Input.QueueFingerDown(finger, at);
        var fault = Play(1 + random.Next(3));
        if (fault != null) return fault;
        Tavrel.Engine.Input.QueueFingerUp(finger, at);
        return Play(1 + random.Next(4));
    }

    private string TapDrink()
    {
        BoardReader.OnBoard(scene.LevelsHandler, board);
        var camera = scene.MainCamera;
        for (int tries = 0; tries < 4 && board.Count > 0; tries++)
        {
            var point = BoardReader.TouchPoint(camera, board[random.Next(board.Count)]);
            if (point.HasValue) return Tap(point.Value);
        }
        return Play(1);
    }

    private string PressButton()
    {
        var buttons = scene.UiHandler != null ? scene.UiHandler.GetComponentsInChildren<Button>() : Array.Empty<Button>();
        var live = new List<Button>();
        for (int i = 0; i < buttons.Length; i++)
            if (buttons[i] != null && buttons[i].gameObject.activeInHierarchy) live.Add(buttons[i]);
        if (live.Count == 0) return Play(1);
        var button = live[random.Next(live.Count)];
        return Tap(ScreenPilot.CentreOf(button));
    }

    private string ToggleQuestHold()
    {
        if (holding)
        {
            holding = false;
            Tavrel.Engine.Input.QueueFingerUp(HoldFinger, holdAt);
            return Play(1 + random.Next(3));
        }
        var ui = scene.UiHandler;
        var panel = ui != null ? ui.metaProgressPanel : null;
        var button = panel != null ? panel.questButton : null;
        if (button == null || !button.gameObject.activeInHierarchy) return Play(1);
        holding = true;
        holdAt = ScreenPilot.CentreOf(button);
        Tavrel.Engine.Input.QueueFingerDown(HoldFinger, holdAt);
        return Play(1 + random.Next(120));
    }

    private string Play(int n)
    {
        for (int i = 0; i < n; i++)
        {
            Scene.Step(Step);
            FrameCount++;
            gameTime += Step;
            var fault = checks.Check();
            if (fault != null) return fault;
        }
        return null;
    }
}
