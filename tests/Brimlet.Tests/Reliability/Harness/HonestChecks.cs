using Tavrel.Brimlet.Collectable;
using Tavrel.Brimlet.Levels;
using Tavrel.Brimlet.Puzzle;
using Tavrel.Brimlet.SceneSetup;
using Tavrel.Brimlet.UI;

namespace Tavrel.Brimlet.Reliability;

/// <summary>
/// What the game tells the player about winning, held to the solver after every frame: a drink the hint
/// pulses may be taken, and when the board could still be won its tap keeps it winnable; "No winning move
/// left" only when the solver finds none; an attempt the game ends (the row full) is lost in the model the
/// game follows it by; the game-over line names a tap after which the solver found no win.
/// </summary>
public sealed class HonestChecks
{
    private readonly BuiltScene scene;
    private Item lastPulsed;
    private string lastMessage;
    private bool wasPending, parted, reviveLineChecked;
    private int settledFor;
    private object lastBoard;

    /// <param name="scene">The game, built.</param>
    /// <param name="before">The checks of the game this one replaced (quit and started again): the counts go on.</param>
    public HonestChecks(BuiltScene scene, HonestChecks before = null)
    {
        this.scene = scene;
        if (before != null) (HintDrinks, HintLost, Checked, Parted) = (before.HintDrinks, before.HintLost, before.Checked, before.Parted);
        // What the tracker heard, for the report of a fault.
        Events.GameEvents.OnCollectableTapped += c => Heard("tap " + c.name);
        Events.GameEvents.OnCollectableUndone += c => Heard("undone " + c.name);
        Events.GameEvents.OnAttemptRevived += () => Heard("revived");
        Events.GameEvents.OnTrayAdded += t => Heard("tray in " + t.ID);
    }

    private readonly List<string> heard = new List<string>();

    // BRIMLET_MEET_MODEL=1: each line heard also shows the tracker's model as it stood then.
    private static readonly bool ShowModel = Environment.GetEnvironmentVariable("BRIMLET_MEET_MODEL") != null;

    private void Heard(string what)
    {
        if (ShowModel && Tracker != null && Tracker.Position != null) what += "\n  model " + Tracker.Position.Describe().Replace("\n", "; ");
        heard.Add(Tavrel.Engine.Time.frameCount + ": " + what);
        if (heard.Count > 24) heard.RemoveAt(0);
    }

    private string HeardLines => "\nthe tracker heard:\n" + string.Join("\n", heard);

    /// <summary>Hints answered with a drink, with "no winning move", and checked against the solver.</summary>
    public int HintDrinks { get; private set; }
    public int HintLost { get; private set; }
    public int Checked { get; private set; }
    /// <summary>Attempts the game ended where the model it follows them by played on.</summary>
    public int Parted { get; private set; }

    private AttemptTracker Tracker => scene.AttemptTracker;

    // BRIMLET_MEET_PARTED=1: each parting is written out with what the tracker heard before it.
    private static readonly bool ShowParted = Environment.GetEnvironmentVariable("BRIMLET_MEET_PARTED") != null;

    /// <summary>The first claim the solver does not back, or null.</summary>
    public string Check()
    {
        var board = scene.LevelsHandler.CurrentLevelObject;
        if (!ReferenceEquals(board == null ? null : board, lastBoard)) Heard(board == null ? "board gone" : "new board " + scene.LevelsHandler.StageId);
        lastBoard = board == null ? null : board;
        return CheckHint() ?? CheckEnd() ?? CheckInStep();
    }

    // While the tracker says it follows the game, the drinks it would let go of are the ones the board lets go
    // of, whenever the board has settled (the model knows only settled positions). Fuses run on the clock in the
    // game and by taps in the model, so a board with a fuse burning is left out.
    private string CheckInStep()
    {
        var position = Tracker != null ? Tracker.Position : null;
        var levels = scene.LevelsHandler;
        if (position == null || position.Outcome != PuzzleOutcome.Playing || !levels.IsStageInPlay || scene.CollectionManager.IsFailurePending) { settledFor = 0; return null; }
        if (!Bot.SolverGuide.Settled(levels, scene.CollectionManager)) { settledFor = 0; return null; }
        // Settled for a few frames: a crate's landing or a gate's slide has been laid out.
        if (++settledFor < 4) return null;
        var layout = levels.CurrentLevelObject;
        foreach (var c in layout.Collectables)
        {
            if (c is not Item d || d == null) continue;
            if (d.isExplosive) return null;
        }
        foreach (var c in layout.Collectables)
        {
            if (c is not Item d || d == null || !d.gameObject.activeInHierarchy) continue;
            bool game = d.CheckIfCanBeProcessed();
            bool model = position.CanTap(d.name);
            if (game != model)
            {
                Checked++;
                return "the tracker says it follows the game, but " + d.name + (game ? " is free on the board and not in its model" : " is free in its model and not on the board")
                    + " (in the game: " + GameState(d) + "):\n" + position.Describe() + HeardLines;
            }
        }
        return null;
    }

    // Where the game has the drink: on the board, on its way, in the row, in a tray.
    private static string GameState(Item d)
    {
        var parts = new List<string>();
        if (d.IsProcessing) parts.Add("on its way");
        if (d.IsSlotted) parts.Add("in slot " + d.SlotIndex);
        if (d.IsCollected) parts.Add("in a tray");
        if (d.IsProcessed) parts.Add("counted");
        if (d.IsJumping) parts.Add("in the air");
        if (d.isSelfHidden) parts.Add("hidden");
        if (d.isGrayedOut) parts.Add("greyed");
        if (d.isFrozen) parts.Add("frozen");
        if (d.isBlockedFromTop) parts.Add("blocked");
        if (d.isEnclosedInBox) parts.Add("boxed");
        if (d.isParkedInGate) parts.Add("in its gate");
        if (parts.Count == 0) parts.Add("on the board");
        return string.Join(", ", parts) + " at " + d.transform.position;
    }

    private string CheckHint()
    {
        var hint = scene.UiHandler != null && scene.UiHandler.gameUiPanel != null ? scene.UiHandler.gameUiPanel.hintButton : null;
        if (hint == null) return null;
        var pulsed = hint.Pulsed;
        var message = hint.Message;
        string fault = null;
        if (pulsed != null && !ReferenceEquals(pulsed, lastPulsed))
        {
            HintDrinks++;
            if (!pulsed.CheckIfCanBeProcessed()) fault = "the hint pulses " + pulsed.name + ", which the board does not let go";
            else fault = CheckHintedTap(pulsed.name);
        }
        if (message == HintButton.NoWinningMove && lastMessage != message)
        {
            HintLost++;
            var position = Tracker != null ? Tracker.Position : null;
            if (position != null)
            {
                Checked++;
                var settled = position.Clone();
                if (settled.Outcome == PuzzleOutcome.Playing) settled.TrayArrived();
                var verdict = Solver.CanStillWin(settled);
                if (verdict == Verdict.Winnable) fault = "the hint says \"" + HintButton.NoWinningMove + "\" but the board can still be won:\n" + position.Describe();
            }
        }
        lastPulsed = pulsed;
        lastMessage = message;
        return fault;
    }

    private string CheckHintedTap(string drink)
    {
        var position = Tracker != null ? Tracker.Position : null;
        if (position == null) return null;
        Checked++;
        var now = position.Clone();
        // Asked of the board the player faces once the tray sliding in has taken from the row.
        if (now.Outcome == PuzzleOutcome.Playing) now.TrayArrived();
        if (Solver.CanStillWin(now.Clone()) != Verdict.Winnable) return null;
        if (!now.CanTap(drink)) return "the hint pulses " + drink + ", which the rules do not let go:\n" + position.Describe();
        now.Apply(drink);
        if (Solver.CanStillWin(now) == Verdict.Unwinnable) return "the hint pulses " + drink + ", whose tap loses a board that could be won:\n" + position.Describe();
        return null;
    }

    // The game ends the attempt at the landing that fills the row, even when a tray sliding in would have
    // taken a drink out of it; the model settles every tap, so there the two can part. Where they part the
    // game claims nothing of the revive or of the lost tap; where they agree, the revive line is the solver's.
    private string CheckEnd()
    {
        var manager = scene.CollectionManager;
        bool pending = manager.IsFailurePending;
        bool began = pending && !wasPending;
        wasPending = pending;
        if (began)
        {
            var sb = new System.Text.StringBuilder("row full:");
            foreach (var slot in manager.Slots) sb.Append(' ').Append(slot.SlottedCollectable != null ? slot.SlottedCollectable.name + (slot.SlottedCollectable.IsProcessing ? "(air)" : "") : "-");
            foreach (var t in manager.ActiveTrays) { sb.Append(" | tray " + t.ID + ":"); foreach (var c in t.CollectablesInTray) sb.Append(' ').Append(c.name); }
            Heard(sb + (Tracker != null && Tracker.Position != null ? "\n  model " + Tracker.Position.Describe().Replace("\n", "; ") : ""));
            var position = Tracker != null ? Tracker.Position : null;
            parted = position == null || AnyBurst() || position.Outcome != PuzzleOutcome.Lost;
            if (position != null && !AnyBurst() && position.Outcome != PuzzleOutcome.Lost)
            {
                Parted++;
                if (ShowParted) Console.Error.WriteLine("PARTED " + scene.LevelsHandler.StageId + " frame " + Tavrel.Engine.Time.frameCount + HeardLines + "\n");
            }
            reviveLineChecked = false;
        }
        var ui = scene.UiHandler;
        var revive = ui != null ? ui.reviveGamePanel : null;
        // A window sliding away is an offer withdrawn or answered: it claims nothing more.
        string line = revive != null && revive.gameObject.activeInHierarchy && !revive.IsHiding && revive.afterReviveText != null ? revive.afterReviveText.text : "";
        if (string.IsNullOrEmpty(line)) return null;
        if (parted && Tracker != null && Tracker.Position != null && Tracker.Position.Outcome != PuzzleOutcome.Lost)
            return "the revive window says \"" + line + "\" of an attempt the game ended while its model plays on";
        if (reviveLineChecked || Tracker == null || Tracker.Position == null) return null;
        reviveLineChecked = true;
        Checked++;
        var after = Tracker.Position.Clone();
        // The revive lets the trays on their way in arrive first; they may take the last drinks the stage needs
        // out of the row, and then there is nothing left to win.
        after.TrayArrived();
        bool saysWinnable = line == "After the revive the board can still be won.";
        if (after.Outcome == PuzzleOutcome.Won)
            return saysWinnable ? null : "the revive window says \"" + line + "\" but the trays coming in win the stage";
        if (!after.Revive()) return "the revive window says \"" + line + "\" but the model cannot be revived";
        var verdict = Solver.CanStillWin(after);
        if (verdict != Verdict.Unproven && (verdict == Verdict.Winnable) != saysWinnable)
            return "the revive window says \"" + line + "\" but the solver finds the board after the revive " + verdict + ":\n" + after.Describe();
        return null;
    }

    private bool AnyBurst()
    {
        var layout = scene.LevelsHandler.CurrentLevelObject;
        if (layout == null) return true;
        foreach (var c in layout.Collectables)
            if (c is Item d && d != null && d.HasBurst) return true;
        return false;
    }
}
