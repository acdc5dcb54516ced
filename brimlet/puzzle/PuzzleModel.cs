using System.Globalization;
using System.Text;
using Tavrel.Brimlet.Content;

namespace Tavrel.Brimlet.Puzzle;

/// <summary>
/// A stage's rules without the scene: the layout read from the level record and one position of play. Taps
/// move it on as the game would once everything has landed; <see cref="Clone"/> gives an independent copy
/// (for a solver on a worker thread, or to try a line without playing it).
/// </summary>
public sealed class PuzzleModel
{
    public PuzzleLayout Layout { get; }
    public PuzzleState State { get; private set; }

    public PuzzleModel(PuzzleLayout layout, PuzzleState state = null)
    {
        Layout = layout ?? throw new ArgumentNullException(nameof(layout));
        State = state ?? PuzzleRules.Initial(layout);
        if (State.Data.Length != layout.StateSize) throw new ArgumentException("the state belongs to another layout", nameof(state));
    }

    /// <summary>The stage as laid out at its start. See <see cref="PuzzleLayout.FromLevel"/>.</summary>
    public static PuzzleModel FromLevel(LevelRecord record, int slotCount = GameConstants.MAX_SLOT_SIZE,
        int defaultTrayCapacity = LevelRecordValidator.DefaultTrayCapacity, float secondsPerTap = PlayerPace.SecondsPerTap) =>
        new PuzzleModel(PuzzleLayout.FromLevel(record, slotCount, defaultTrayCapacity, secondsPerTap));

    public PuzzleModel Clone() => new PuzzleModel(Layout, State.Clone());

    public PuzzleOutcome Outcome => State.Outcome;
    public int Taps => State.Taps;
    public int FreeSlots => PuzzleRules.FreeSlots(Layout, State);

    public bool CanTap(int drink) => PuzzleRules.CanTap(Layout, State, drink);

    public bool CanTap(string id) => CanTap(Layout.IndexOf(id));

    /// <summary>The drinks a tap would take now, in layout order.</summary>
    public List<int> LegalTaps(List<int> into = null)
    {
        into ??= new List<int>();
        into.Clear();
        for (int i = 0; i < Layout.DrinkCount; i++) if (PuzzleRules.CanTap(Layout, State, i)) into.Add(i);
        return into;
    }

    /// <summary>True while an explosive drink on the board counts down.</summary>
    public bool FuseBurning
    {
        get
        {
            for (int i = 0; i < Layout.DrinkCount; i++)
                if (State.Data[i] == PuzzleState.OnBoard && (State.Data[Layout.OffFlags + i] & PuzzleState.Counting) != 0) return true;
            return false;
        }
    }

    /// <summary>True when a tray in play would take the drink now (it would not go to the row).</summary>
    public bool TrayTakes(int drink) => PuzzleRules.TrayTakes(Layout, State, drink);

    /// <summary>Taps a drink; false (and nothing changes) when the game would not take it.</summary>
    public bool Apply(int drink)
    {
        if (!CanTap(drink)) return false;
        PuzzleRules.Apply(Layout, State, drink);
        return true;
    }

    public bool Apply(string id) => Apply(Layout.IndexOf(id));

    /// <summary>
    /// Taps a drink as the game played it. Sent to the row (<paramref name="sentToRow"/>) where a tray here would
    /// take it, that tray was still on its way in, and the drink goes to the row as in the game. A composite that
    /// fills leaves, and the next one takes nothing, from the row or from a tap or its partner, until the game's
    /// has slid in (<see cref="TrayArrivedAsPlayed"/>): drinks sent in between go to the row, and may fill it.
    /// </summary>
    public bool Apply(string id, bool sentToRow)
    {
        int drink = Layout.IndexOf(id);
        if (!CanTap(drink)) return false;
        PuzzleRules.Apply(Layout, State, drink, sentToRow && TrayTakes(drink), trayWaits: true);
        return true;
    }

    /// <summary>
    /// The trays on their way in arrive and take from the row what they take, and those that fills leave in
    /// turn, until nothing moves; false when there was nothing to take.
    /// </summary>
    public bool TrayArrived() => PuzzleRules.TrayArrived(Layout, State);

    /// <summary>
    /// The game's tray has slid in and takes from the row what it takes; a composite that fills leaves, and
    /// the next one waits for its own arrival. False when there was nothing to take.
    /// </summary>
    public bool TrayArrivedAsPlayed() => PuzzleRules.TrayArrived(Layout, State, trayWaits: true);

    /// <summary>Whether <see cref="TrayArrived"/> would take anything (asked without changing the model).</summary>
    public bool TrayArrivalTakes() => PuzzleRules.TrayArrivalTakes(Layout, State);

    /// <summary>Composites in play the game is still sliding in (see <see cref="Apply(string, bool)"/>): they take nothing yet.</summary>
    public int TraysArriving => State.Arriving;

    /// <summary>A tray is still on its way in, or one that came in has yet to take from the row: the board is not settled.</summary>
    public bool ArrivalPending => TraysArriving > 0 || TrayArrivalTakes();

    /// <summary>
    /// Takes a drink back with undo; false (and nothing changes) when the game could not. With
    /// <paramref name="crateStays"/> its crate is still on the board in the game (the crate's last drink was
    /// tapped but had not landed), so it takes the drink back even where the model had it gone at that tap.
    /// </summary>
    public bool Undo(string id, bool crateStays = false) => PuzzleRules.Undo(Layout, State, Layout.IndexOf(id), crateStays);

    /// <summary>
    /// Takes the revive a lost attempt is offered: the row's drinks go back to their places and play goes on.
    /// False (nothing changes) unless the attempt is lost. <paramref name="home"/>, when known, is the order the
    /// game sent the row home in (drink ids); the rest go from the last slot to the first.
    /// </summary>
    public bool Revive(ReadOnlySpan<string> home = default)
    {
        if (Outcome != PuzzleOutcome.Lost) return false;
        // Kept between revives: a revive is a frame of play, which allocates nothing.
        if (reviveOrder.Length < home.Length) reviveOrder = new int[Math.Max(home.Length, 8)];
        for (int i = 0; i < home.Length; i++) reviveOrder[i] = home[i] == null ? PuzzleLayout.NoIndex : Layout.IndexOf(home[i]);
        PuzzleRules.Revive(Layout, State, reviveOrder.AsSpan(0, home.Length));
        return true;
    }

    private int[] reviveOrder = new int[8];

    /// <summary>Where the drink is: "board", "gate" (waiting inside its gate), "row" or "tray".</summary>
    public string WhereIs(int drink) => State.Data[drink] switch
    {
        PuzzleState.OnBoard => "board",
        PuzzleState.InRow => "row",
        PuzzleState.InTray or PuzzleState.Gone => "tray",
        _ => "gate",
    };

    /// <summary>
    /// What a player sees, in the words of the game's state snapshot: the row, the composites in play with
    /// their counts, how many wait, the drinks on the board (sorted by id) with their states, and the outcome
    /// (only the outcome once won: the stage is gone).
    /// </summary>
    public string Describe()
    {
        var l = Layout;
        var d = State.Data;
        var sb = new StringBuilder();
        sb.Append(Outcome switch { PuzzleOutcome.Won => "won", PuzzleOutcome.Lost => "lost", _ => "playing" });
        if (Outcome == PuzzleOutcome.Won) return sb.ToString();
        sb.Append("\nslots:");
        for (int k = 0; k < l.SlotCount; k++)
        {
            int y = d[l.OffRow + k] - 1;
            sb.Append(' ').Append(y < 0 ? "-" : l.Types[y].ToString());
        }
        sb.Append("\ntrays:");
        for (int k = 0; k < l.StartingTrayCount; k++)
        {
            int c = d[l.OffActive + k] - 1;
            if (c < 0) continue;
            sb.Append(" [");
            for (int t = l.CompositeFirstTray[c]; t < l.CompositeFirstTray[c] + l.CompositeTrayCount[c]; t++)
                sb.Append(t > l.CompositeFirstTray[c] ? " " : "").Append(l.TrayTypes[t]).Append(' ')
                  .Append(d[l.OffTrays + t].ToString(CultureInfo.InvariantCulture)).Append('/').Append(l.TrayCapacity[t].ToString(CultureInfo.InvariantCulture));
            sb.Append(']');
        }
        sb.Append("\nqueued: ").Append((l.CompositeCount - d[l.OffNextComposite]).ToString(CultureInfo.InvariantCulture));
        var board = new List<string>();
        for (int i = 0; i < l.DrinkCount; i++)
        {
            if (d[i] != PuzzleState.OnBoard && d[i] != PuzzleState.GateNext) continue;
            board.Add(BoardLine(l.Ids[i], l.Types[i].ToString(), States(i)));
        }
        board.Sort(StringComparer.Ordinal);
        foreach (var line in board) sb.Append('\n').Append(line);
        return sb.ToString();
    }

    /// <summary>One drink as <see cref="Describe"/> lists it; the snapshot's names of states, in its order.</summary>
    public static string BoardLine(string id, string type, IEnumerable<string> states) => id + " " + type + " " + string.Join(",", states);

    private List<string> States(int i)
    {
        var l = Layout;
        byte f = State.Data[l.OffFlags + i];
        var states = new List<string>();
        if ((f & PuzzleState.Hidden) != 0) states.Add("hidden");
        if ((f & PuzzleState.Greyed) != 0) states.Add("greyed");
        if ((f & PuzzleState.Boxed) != 0) states.Add("boxed");
        if ((f & PuzzleState.Frozen) != 0) states.Add("frozen");
        if ((f & PuzzleState.Blocked) != 0) states.Add("blocked");
        if (l.Fuse[i] != PuzzleLayout.NoIndex) states.Add("explosive");
        // The link shows while the partner is still in the scene (a tray that left took it away).
        if (l.Partner[i] != PuzzleLayout.NoIndex && State.Data[l.Partner[i]] != PuzzleState.Gone) states.Add("connected");
        if (PuzzleRules.Takeable(Layout, State, i)) states.Add("tappable");
        return states;
    }
}
