using Tavrel.Brimlet.Bot;
using Tavrel.Brimlet.Collectable;
using Tavrel.Brimlet.SceneSetup;
using Tavrel.Engine;

namespace Tavrel.Brimlet.Reliability;

/// <summary>
/// A hurried player on the real game: drinks tapped one at a time, two or three in one frame, one drink with
/// two fingers; undo pressed at any moment, drinks in the air included; the settings window opened and closed
/// over the board; the revive offer taken with coins, with the video, or declined. Gaps between actions run
/// from none (the same frame) to a second. <see cref="RuleChecks"/> runs after every frame; a tap on a drink
/// the rules let go of must take it. Screens between stages are passed as a player would (<see cref="ScreenPilot"/>).
/// </summary>
public sealed class RuleMeetingRun
{
    private const float Frame = 1f / 60f;

    private readonly BuiltScene scene;
    private readonly Random random;
    private readonly ScreenPilot pilot = new ScreenPilot();
    private readonly List<Item> board = new List<Item>();
    private readonly List<string> log = new List<string>();
    private RuleChecks checks;
    private Item mustGo;
    private bool settingsOpen;
    private int frames, tapsThisFrame;

    public RuleMeetingRun(BuiltScene scene, int seed)
    {
        this.scene = scene;
        random = new Random(seed);
    }

    /// <summary>How often each action ran: tap, taps in one frame, one drink twice, undo, settings, revive, decline.</summary>
    public int[] Kinds { get; } = new int[7];
    /// <summary>The screen each action found up, counted.</summary>
    public Dictionary<ScreenPilot.Screen, int> Screens { get; } = new Dictionary<ScreenPilot.Screen, int>();
    public int Completions => checks.Completions;
    public int Failures => checks.Failures;
    /// <summary>The last actions, one a line.</summary>
    public string Log => string.Join("\n", log.GetRange(Math.Max(0, log.Count - 12), Math.Min(12, log.Count)));

    /// <summary>Runs <paramref name="actions"/> actions; the first broken rule with the last actions that led to it, or null.</summary>
    public string Run(int actions)
    {
        using (checks = new RuleChecks(scene))
        {
            // Revives with coins are on offer the whole run.
            scene.EconomyManager.DepositEconomy_Coins(1_000_000f);
            for (int i = 0; i < actions; i++)
            {
                string fault;
                try { fault = Act() ?? Play(Gap()); }
                catch (Exception e) { fault = "exception: " + e; }
                if (fault != null) return "frame " + frames + ": " + fault + "\nlast actions:\n" + Log;
            }
            return null;
        }
    }

    private int Gap()
    {
        int roll = random.Next(100);
        if (roll < 25) return 0;
        if (roll < 60) return 1 + random.Next(3);
        if (roll < 85) return 4 + random.Next(17);
        return 20 + random.Next(41);
    }

    private string Act()
    {
        var ui = scene.UiHandler;
        var screen = pilot.Current();
        Screens[screen] = Screens.TryGetValue(screen, out var seen) ? seen + 1 : 1;
        // A full-window video: nothing beneath it can be touched until it is watched and closed.
        if (pilot.Blocking) { pilot.Act(); return null; }
        if (settingsOpen)
        {
            if (screen == ScreenPilot.Screen.Settings && random.Next(3) == 0 && Press(ChildButton(ui.settingsWindow, "CloseButton"), "close settings"))
                settingsOpen = false;
            else if (screen != ScreenPilot.Screen.Settings && random.Next(20) == 0) settingsOpen = false;
            return null;
        }
        if (screen == ScreenPilot.Screen.Revive)
        {
            var panel = ui.reviveGamePanel;
            int roll = random.Next(3);
            if (roll == 0 && Press(panel.reviveWithCoinsButton, "revive with coins")) Kinds[5]++;
            else if (roll == 1 && Press(panel.reviveWithAdsButton, "revive with video")) Kinds[5]++;
            else if (roll == 2 && Press(ChildButton(panel, "CloseButton"), "decline")) Kinds[6]++;
            return null;
        }
        if (screen != ScreenPilot.Screen.Game || !scene.LevelsHandler.IsStageInPlay)
        {
            if (pilot.Act()) { tapsThisFrame++; log.Add(frames + ": " + screen + ": " + pilot.LastPress); }
            return null;
        }
        if (pilot.Act()) { tapsThisFrame++; return null; } // a tutorial picture over the board
        int r = random.Next(100);
        if (r < 45) { Kinds[0]++; return TapDrinks(1, false); }
        if (r < 60) { Kinds[1]++; return TapDrinks(2 + random.Next(2), false); }
        if (r < 65) { Kinds[2]++; return TapDrinks(2, true); }
        if (r < 82) { Kinds[3]++; Press(ui.gameUiPanel.undoButton, "undo"); return null; }
        if (r < 86 && Press(ui.gameUiPanel.settingsButton, "open settings")) { Kinds[4]++; settingsOpen = true; }
        return null;
    }

    // Fingers on drinks, all in the next frame. Mostly drinks the rules let go of; now and then any drink.
    private string TapDrinks(int fingers, bool sameDrink)
    {
        BoardReader.OnBoard(scene.LevelsHandler, board);
        if (board.Count == 0) return null;
        mustGo = null;
        Item first = null;
        for (int f = 0; f < fingers; f++)
        {
            var d = sameDrink && first != null ? first : board[random.Next(board.Count)];
            for (int tries = 0; tries < 4 && checks.MustTake(d) == null && random.Next(4) != 0; tries++) d = board[random.Next(board.Count)];
            var must = checks.MustTake(d);
            var at = must ?? BoardReader.TouchPoint(scene.MainCamera, d);
            if (!at.HasValue) continue;
            // Only a lone finger in its frame is sure to get its drink: another may take the last place first.
            if (fingers == 1 && tapsThisFrame == 0 && must.HasValue) mustGo = d;
            tapsThisFrame++;
            first ??= d;
            Tavrel.Engine.Input.SimulateTap(at.Value);
            log.Add(frames + ": tap " + d.name + (must.HasValue ? " (free)" : ""));
        }
        if (mustGo == null) return null;
        var tapped = mustGo;
        mustGo = null;
        var fault = Play(1);
        if (fault != null) return fault;
        if (tapped != null && !tapped.IsProcessing && !tapped.IsProcessed && !tapped.IsSlotted && !tapped.IsCollected)
            return tapped.name + " was free, touchable and had a place to go, yet a tap did not take it";
        return null;
    }

    private bool Press(Button button, string what)
    {
        if (!ButtonFinger.Tap(button)) return false;
        tapsThisFrame++;
        log.Add(frames + ": " + what);
        return true;
    }

    private static Button ChildButton(Component window, string name)
    {
        if (window == null) return null;
        var buttons = window.GetComponentsInChildren<Button>(true);
        for (int i = 0; i < buttons.Length; i++)
            if (buttons[i] != null && buttons[i].gameObject.name == name) return buttons[i];
        return null;
    }

    private string Play(int n)
    {
        for (int i = 0; i < n; i++)
        {
            Scene.Step(Frame);
            frames++;
            tapsThisFrame = 0;
            pilot.Observe(Frame);
            var fault = checks.Check();
            if (fault != null) return fault;
        }
        return null;
    }
}
