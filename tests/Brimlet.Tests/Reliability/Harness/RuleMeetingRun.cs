using Tavrel.Brimlet.Bot;
using Tavrel.Brimlet.Collectable;
using Tavrel.Brimlet.SceneSetup;
using Tavrel.Engine;

namespace Tavrel.Brimlet.Reliability;

/// <summary>
/// A hurried player on the real game: drinks tapped one at a time, two or three in one frame, one drink with
/// two fingers, both drinks of a pair at once; undo pressed at any moment, drinks in the air included, as a tray
/// takes its last drink, and right after a revive (then the hint); the settings
/// window opened and closed over the board; the hint pressed; HOME pressed mid-play (drinks in the air) and the
/// stage started again; the window resized; focus lost and found again; fingers on the board while the
/// level-complete, revive and game-over windows are up; the revive offer taken with coins, with the video, or
/// declined, the moment it shows or later; keys pressed on any screen; a button or a drink pressed as a tray
/// takes its last drink; a button and a drink in one frame. Gaps between actions run from none (the same
/// frame) to a second.
/// <see cref="RuleChecks"/> and <see cref="HonestChecks"/> run after every frame; a tap on a drink the rules
/// let go of must take it. Screens between stages are passed as a player would (<see cref="ScreenPilot"/>).
/// </summary>
public sealed class RuleMeetingRun
{
    private const float Frame = 1f / 60f;

    private BuiltScene scene;
    private readonly Random random, extra, more;
    private ScreenPilot pilot = new ScreenPilot();
    private readonly List<Item> board = new List<Item>();
    private readonly List<string> log = new List<string>();
    private static readonly (int w, int h)[] Sizes = { (540, 960), (1280, 720), (400, 700), (960, 960), (720, 1280) };

    private HonestChecks honest;
    private RuleChecks checks;
    private Item mustGo;
    private bool settingsOpen, goingHome, focusLost, undoNext, hintNext;
    private int frames, tapsThisFrame, unfocusedFor, completions, failures;
    // Undo pressed at this frame (0: none): a tray took its last drink a moment before. So too another press.
    private int undoAt, pressAt;
    private readonly HashSet<int> fillsSeen = new HashSet<int>();
    private bool relaunch;

    /// <param name="scene">The game, built.</param>
    /// <param name="seed">The player's choices.</param>
    /// <param name="meetingsAdded">
    /// Also the later meetings: a pair under two fingers, undo as a tray fills, the hint after the undo after a
    /// revive. They draw on numbers of their own, so a seed played without them plays as it always did.
    /// </param>
    /// <param name="moreMeetings">
    /// And, on numbers of their own again, the latest: keys, another press as a tray fills, a button and a
    /// drink in one frame.
    /// </param>
    public RuleMeetingRun(BuiltScene scene, int seed, bool meetingsAdded = false, bool moreMeetings = false)
    {
        this.scene = scene;
        random = new Random(seed);
        extra = meetingsAdded ? new Random(seed + 7919) : null;
        more = moreMeetings ? new Random(seed + 104729) : null;
        honest = new HonestChecks(scene);
    }

    /// <summary>
    /// How often each action ran: tap, taps in one frame, one drink twice, undo, settings, revive, decline,
    /// hint, home mid-play, resize, focus lost, fingers on the board under a window, undo right after a revive,
    /// quit mid-stage and start again from the save, both drinks of a pair in one frame, undo as a tray takes its
    /// last drink, the hint after the undo after a revive, a key, another press as a tray fills, a button and a
    /// drink in one frame.
    /// </summary>
    public int[] Kinds { get; } = new int[20];
    /// <summary>What the game claimed of winning and the solver checked.</summary>
    public HonestChecks Honest => honest;
    /// <summary>The screen each action found up, counted.</summary>
    public Dictionary<ScreenPilot.Screen, int> Screens { get; } = new Dictionary<ScreenPilot.Screen, int>();
    public int Completions => completions + checks.Completions;
    public int Failures => failures + checks.Failures;
    /// <summary>The scene in play now: a quit and start again builds a new one.</summary>
    public BuiltScene Current => scene;
    /// <summary>The last actions, one a line.</summary>
    public string Log => string.Join("\n", log.GetRange(Math.Max(0, log.Count - LogLines), Math.Min(LogLines, log.Count)));

    private static readonly int LogLines = int.TryParse(Environment.GetEnvironmentVariable("BRIMLET_MEET_LINES"), out var n) ? n : 12;

    /// <summary>Runs <paramref name="actions"/> actions; the first broken rule with the last actions that led to it, or null.</summary>
    public string Run(int actions)
    {
        checks = new RuleChecks(scene);
        try
        {
            // Revives with coins are on offer the whole run.
            scene.EconomyManager.DepositEconomy_Coins(1_000_000f);
            for (int i = 0; i < actions; i++)
            {
                string fault;
                try { fault = Act() ?? (relaunch ? Relaunch() : Play(Gap())); }
                catch (Exception e) { fault = "exception: " + e; }
                if (fault != null) return "frame " + frames + ": " + fault + "\nlast actions:\n" + Log;
            }
            return null;
        }
        finally
        {
            checks.Dispose();
            Screen.SetSize(Screen.DefaultWidth, Screen.DefaultHeight);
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
        if (focusLost)
        {
            // Away from the window for a while: nothing is pressed until it has the focus again.
            if (--unfocusedFor > 0) return null;
            focusLost = false;
            Tavrel.Engine.Scene.SendApplicationFocus(true);
            log.Add(frames + ": focus back");
            return null;
        }
        if (more != null && more.Next(40) == 0) return PressKey();
        if (random.Next(60) == 0) return Resize();
        if (random.Next(80) == 0)
        {
            Kinds[10]++;
            focusLost = true;
            unfocusedFor = 1 + random.Next(4);
            Tavrel.Engine.Scene.SendApplicationFocus(false);
            log.Add(frames + ": focus lost");
            return null;
        }
        if (goingHome)
        {
            if (screen == ScreenPilot.Screen.Settings && Press(scene.UiHandler.settingsWindow.homeButton, "home")) { Kinds[8]++; goingHome = false; settingsOpen = false; }
            else if (screen != ScreenPilot.Screen.Settings) goingHome = false;
            return null;
        }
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
            if (random.Next(4) == 0) return FingersUnderWindow();
            if (roll == 0 && Press(panel.reviveWithCoinsButton, "revive with coins")) { Kinds[5]++; undoNext = random.Next(2) == 0; }
            else if (roll == 1 && Press(panel.reviveWithAdsButton, "revive with video")) { Kinds[5]++; undoNext = random.Next(2) == 0; }
            else if (roll == 2 && Press(ChildButton(panel, "CloseButton"), "decline")) Kinds[6]++;
            return null;
        }
        if ((screen == ScreenPilot.Screen.LevelUp || screen == ScreenPilot.Screen.GameOver) && random.Next(3) == 0) return FingersUnderWindow();
        if (screen != ScreenPilot.Screen.Game || !scene.LevelsHandler.IsStageInPlay)
        {
            if (pilot.Act()) { tapsThisFrame++; log.Add(frames + ": " + screen + ": " + pilot.LastPress); }
            return null;
        }
        if (pilot.Act()) { tapsThisFrame++; return null; } // a tutorial picture over the board
        if (undoNext)
        {
            // Pressed as soon as the board takes a finger again.
            if (Press(ui.gameUiPanel.undoButton, "undo after the revive")) { Kinds[12]++; undoNext = false; hintNext = extra != null; }
            else undoNext = random.Next(8) != 0;
            return null;
        }
        if (hintNext)
        {
            hintNext = false;
            if (Press(ui.gameUiPanel.hintButton.button, "hint after the undo")) Kinds[16]++;
            return null;
        }
        if (extra != null && extra.Next(25) == 0) return TapPair();
        if (undoAt > 0 && frames >= undoAt)
        {
            undoAt = 0;
            if (Press(ui.gameUiPanel.undoButton, "undo as a tray fills")) Kinds[15]++;
            return null;
        }
        if (pressAt > 0 && frames >= pressAt)
        {
            pressAt = 0;
            return PressAsATrayFills();
        }
        if (more != null && more.Next(30) == 0) return ButtonAndDrink();
        int r = random.Next(100);
        if (r < 45) { Kinds[0]++; return TapDrinks(1, false); }
        if (r < 60) { Kinds[1]++; return TapDrinks(2 + random.Next(2), false); }
        if (r < 65) { Kinds[2]++; return TapDrinks(2, true); }
        if (r < 82) { Kinds[3]++; Press(ui.gameUiPanel.undoButton, "undo"); return null; }
        if (r < 86 && Press(ui.gameUiPanel.settingsButton, "open settings")) { Kinds[4]++; settingsOpen = true; }
        else if (r >= 86 && r < 92 && Press(ui.gameUiPanel.hintButton.button, "hint")) Kinds[7]++;
        else if (r >= 92 && r < 94 && Press(ui.gameUiPanel.settingsButton, "open settings to go home")) goingHome = true;
        else if (r == 94 && random.Next(3) == 0) relaunch = true;
        return null;
    }

    // A key as a player's fingers find it: the shortcuts press only what a click could, on whatever screen is up.
    private static readonly (Tavrel.Engine.KeyCode key, Tavrel.Engine.KeyModifiers with, string name)[] Keys =
    {
        (Tavrel.Engine.KeyCode.Backspace, Tavrel.Engine.KeyModifiers.None, "Backspace"), (Tavrel.Engine.KeyCode.Z, Tavrel.Engine.KeyModifiers.Control, "Ctrl+Z"),
        (Tavrel.Engine.KeyCode.Return, Tavrel.Engine.KeyModifiers.None, "Enter"), (Tavrel.Engine.KeyCode.Space, Tavrel.Engine.KeyModifiers.None, "Space"),
        (Tavrel.Brimlet.Input.KeyboardShortcuts.HintKey, Tavrel.Engine.KeyModifiers.None, "H"), (Tavrel.Engine.KeyCode.Escape, Tavrel.Engine.KeyModifiers.None, "Esc"),
    };

    private string PressKey()
    {
        var (key, with, name) = Keys[more.Next(Keys.Length)];
        Kinds[17]++;
        Tavrel.Engine.Input.QueueKeyDown(key, with);
        Tavrel.Engine.Input.QueueKeyUp(key);
        tapsThisFrame++;
        log.Add(frames + ": key " + name + " on " + pilot.Current());
        return null;
    }

    // A tray has just taken its last drink: the hint, the settings, the main key or a finger on a drink now,
    // while the drink lands, the lid closes or the tray slides out (the last tray of a stage too).
    private string PressAsATrayFills()
    {
        var panel = scene.UiHandler.gameUiPanel;
        switch (more.Next(4))
        {
            case 0:
                if (Press(panel.hintButton.button, "hint as a tray fills")) Kinds[18]++;
                return null;
            case 1:
                if (Press(panel.settingsButton, "open settings as a tray fills")) { Kinds[18]++; settingsOpen = true; }
                return null;
            case 2:
                Kinds[18]++;
                PressKeyNamed(Tavrel.Engine.KeyCode.Return, "Enter as a tray fills");
                return null;
            default:
                Kinds[18]++;
                return TapDrinks(1, false);
        }
    }

    private void PressKeyNamed(Tavrel.Engine.KeyCode key, string what)
    {
        Tavrel.Engine.Input.QueueKeyDown(key);
        Tavrel.Engine.Input.QueueKeyUp(key);
        tapsThisFrame++;
        log.Add(frames + ": " + what);
    }

    // A button and a finger on a drink in the same frame: undo or the hint with a tap.
    private string ButtonAndDrink()
    {
        var panel = scene.UiHandler.gameUiPanel;
        bool undo = more.Next(2) == 0;
        if (!(undo ? Press(panel.undoButton, "undo with a tap") : Press(panel.hintButton.button, "hint with a tap"))) return null;
        Kinds[19]++;
        BoardReader.OnBoard(scene.LevelsHandler, board);
        if (board.Count == 0) return null;
        var d = board[more.Next(board.Count)];
        var at = checks.MustTake(d) ?? BoardReader.TouchPoint(scene.MainCamera, d);
        if (!at.HasValue) return null;
        tapsThisFrame++;
        Tavrel.Engine.Input.SimulateTap(at.Value);
        log.Add(frames + ": tap " + d.name + " with the " + (undo ? "undo" : "hint"));
        return null;
    }

    // The window closed mid-stage and the game opened again on the same data folder: it comes back with the
    // balance and the stage it had, and the stage starts afresh (nothing of the board it left is kept).
    private string Relaunch()
    {
        relaunch = false;
        Kinds[13]++;
        string stage = scene.LevelsHandler.StageId;
        var before = scene.EconomyManager.EconomyRewarded;
        log.Add(frames + ": quit in " + stage + " and start again");
        Tavrel.Engine.Scene.SendApplicationQuit();
        completions += checks.Completions;
        failures += checks.Failures;
        checks.Dispose();
        var content = scene.ContentDir;
        var data = Application.persistentDataPath;
        var now = Clock.Now;
        WorldReset.ForTest(data, now);
        Tavrel.Core.SaveSystem.SaveAndLoadModule.LoadAllData();
        scene = SceneBuilder.Build(content);
        checks = new RuleChecks(scene);
        honest = new HonestChecks(scene, honest);
        pilot = new ScreenPilot();
        settingsOpen = goingHome = focusLost = undoNext = hintNext = false;
        undoAt = pressAt = 0;
        // Up to the board again, through the screens a player passes.
        for (int i = 0; i < 1200 && !(pilot.Current() == ScreenPilot.Screen.Game && scene.LevelsHandler.IsStageInPlay); i++)
        {
            if (pilot.Blocking || pilot.Current() != ScreenPilot.Screen.Game) pilot.Act();
            var fault = Play(1);
            if (fault != null) return fault;
        }
        if (!scene.LevelsHandler.IsStageInPlay) return "after quitting in " + stage + " the game did not come back to a stage";
        if (scene.LevelsHandler.StageId != stage) return "quit in " + stage + ", the game came back to " + scene.LevelsHandler.StageId;
        var after = scene.EconomyManager.EconomyRewarded;
        if (after.Coins != before.Coins || after.Caps != before.Caps || after.Life != before.Life)
            return "quit in " + stage + " with " + before.Coins + " coins, " + before.Caps + " caps, " + before.Life + " lives; came back with "
                + after.Coins + ", " + after.Caps + ", " + after.Life;
        if (scene.CollectionManager.LastProcessedCollectables.Count > 0) return "the stage " + stage + " came back with drinks already taken";
        return null;
    }

    private string Resize()
    {
        var (w, h) = Sizes[random.Next(Sizes.Length)];
        Kinds[9]++;
        Screen.SetSize(w, h);
        log.Add(frames + ": window " + w + "x" + h);
        return null;
    }

    // A finger comes down on the board while a window covers it: the window takes it, the board must not.
    private string FingersUnderWindow()
    {
        BoardReader.OnBoard(scene.LevelsHandler, board);
        if (board.Count == 0) return null;
        var d = board[random.Next(board.Count)];
        // Where the drink is drawn, whatever lies over it.
        var p = scene.MainCamera.WorldToScreenPoint(d.transform.TransformPoint(new System.Numerics.Vector3(0f, 0.6f, 0f)));
        var at = new System.Numerics.Vector2(p.X, p.Y);
        if (at.X < 0 || at.Y < 0 || at.X >= Screen.width || at.Y >= Screen.height) return null;
        Kinds[11]++;
        bool wasOnBoard = !d.IsProcessing && !d.IsProcessed && !d.IsSlotted && !d.IsCollected;
        Tavrel.Engine.Input.SimulateTap(at);
        tapsThisFrame++;
        log.Add(frames + ": tap " + d.name + " under " + pilot.Current());
        var fault = Play(1);
        if (fault != null) return fault;
        if (wasOnBoard && d != null && (d.IsProcessing || d.IsSlotted || d.IsCollected)) return d.name + " was taken by a tap on the board under the " + pilot.Current() + " window";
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

    // Both drinks of a pair under two fingers in one frame (a pair on the board, else one drink as usual).
    private string TapPair()
    {
        BoardReader.OnBoard(scene.LevelsHandler, board);
        var pairs = new List<Item>();
        foreach (var d in board) if (d.connectedItem != null && board.Contains(d.connectedItem)) pairs.Add(d);
        if (pairs.Count == 0) { Kinds[0]++; return TapDrinks(1, false); }
        var first = pairs[random.Next(pairs.Count)];
        foreach (var d in new[] { first, first.connectedItem })
        {
            var at = checks.MustTake(d) ?? BoardReader.TouchPoint(scene.MainCamera, d);
            if (!at.HasValue) continue;
            tapsThisFrame++;
            Tavrel.Engine.Input.SimulateTap(at.Value);
            log.Add(frames + ": tap " + d.name + " of a pair");
        }
        Kinds[14]++;
        return null;
    }

    // A tray in play has all its places taken, the last drink still in the air: now and then undo is pressed
    // within the next half second, so that some presses meet the landing, the lid or the slide out.
    private void WatchTrayFills()
    {
        var trays = scene.CollectionManager.ActiveTrays;
        for (int t = 0; t < trays.Count; t++)
        {
            var tray = trays[t];
            if (tray == null) continue;
            for (int k = -1; k < tray.SecondaryTrays.Count; k++)
            {
                var part = k < 0 ? tray : tray.SecondaryTrays[k];
                if (part == null || part.MaxTraySize == 0 || part.CollectablesInTray.Count < part.MaxTraySize) continue;
                var last = part.CollectablesInTray[part.CollectablesInTray.Count - 1];
                if (last == null || !last.IsProcessing || !fillsSeen.Add(last.GetInstanceID())) continue;
                if (undoAt == 0 && extra.Next(3) == 0) undoAt = frames + extra.Next(40);
                if (more != null && pressAt == 0 && more.Next(3) == 0) pressAt = frames + more.Next(40);
            }
        }
        if (fillsSeen.Count > 256) fillsSeen.Clear();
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

    // BRIMLET_MEET_TRACE=FRAME prints the row and the trays every frame from that frame on (changes only
    // matter: pipe through uniq); BRIMLET_MEET_WATCH=ID adds that drink's state.
    private static readonly int TraceFrom = int.TryParse(Environment.GetEnvironmentVariable("BRIMLET_MEET_TRACE"), out var t) ? t : 0;

    private string TraceState()
    {
        var sb = new System.Text.StringBuilder("row:");
        foreach (var s in scene.CollectionManager.Slots) sb.Append(' ').Append(s.SlottedCollectable == null ? "-" : s.SlottedCollectable.name + (s.SlottedCollectable.IsProcessing ? "*" : ""));
        sb.Append(" | trays:");
        foreach (var t in scene.CollectionManager.ActiveTrays)
        {
            sb.Append(" [").Append(t.ID).Append(' ').Append(t.CollectablesInTray.Count).Append('/').Append(t.MaxTraySize).Append(t.IsSliding ? " sliding" : "").Append(t.IsLeaving ? " leaving" : "");
            foreach (var sec in t.SecondaryTrays) sb.Append(" + ").Append(sec.ID).Append(' ').Append(sec.CollectablesInTray.Count).Append('/').Append(sec.MaxTraySize).Append(sec.IsSliding ? " sliding" : "").Append(sec.IsLeaving ? " leaving" : "");
            sb.Append(']');
        }
        var watch = Environment.GetEnvironmentVariable("BRIMLET_MEET_WATCH");
        if (watch != null)
            foreach (var c in scene.LevelsHandler.CurrentLevelObject != null ? scene.LevelsHandler.CurrentLevelObject.Collectables : Array.Empty<CollectableBase>())
                if (c is Item d && d != null && d.name == watch)
                    sb.Append(" | " + d.name + (d.IsProcessing ? " processing" : "") + (d.IsJumping ? " jumping" : "") + (d.IsCollected ? " collected" : "") + (d.IsSlotted ? " slotted" : "")
                        + (d.IsProcessed ? " processed" : "") + (d.IsGoingHome ? " home" : "") + " at " + d.transform.position);
        return sb.ToString();
    }

    private string Play(int n)
    {
        for (int i = 0; i < n; i++)
        {
            Tavrel.Engine.Scene.Step(Frame);
            frames++;
            tapsThisFrame = 0;
            pilot.Observe(Frame);
            if (TraceFrom > 0 && frames >= TraceFrom) Console.WriteLine("TRACE " + frames + " " + pilot.Current() + " pending " + scene.CollectionManager.IsFailurePending + " | " + TraceState());
            var fault = checks.Check() ?? honest.Check();
            if (fault != null) return fault;
            if (extra != null) WatchTrayFills();
            // The press is due: the gap ends here.
            if ((undoAt > 0 && frames >= undoAt) || (pressAt > 0 && frames >= pressAt)) return null;
        }
        return null;
    }
}
