namespace Tavrel.Brimlet.Puzzle;

/// <summary>How an attempt stands.</summary>
public enum PuzzleOutcome { Playing, Won, Lost }

/// <summary>What ended a lost attempt.</summary>
public enum PuzzleLoss { None, RowFull, Burst }

/// <summary>
/// One position of a stage between taps, every drink, crate, gate, tray and slot in one byte array (offsets in
/// <see cref="PuzzleLayout"/>), so that a copy is one array copy and the solver can hash it. Plain data: copy it
/// to hand it to another thread.
/// </summary>
public sealed class PuzzleState
{
    // Where a drink is.
    // A drink is taken from the board for good (for this attempt) once it is in the row or beyond; one in a
    // tray that has left is gone from the scene.
    internal const byte OnBoard = 0, Waiting = 1, GateNext = 2, InRow = 3, InTray = 4, Gone = 5;

    internal static bool Taken(byte where) => where >= InRow;

    internal static bool InATray(byte where) => where >= InTray;
    // A drink's states (flags byte).
    internal const byte Hidden = 1, Greyed = 2, Boxed = 4, Frozen = 8, Blocked = 16, Counting = 32;
    // A crate's states.
    internal const byte CrateFrozen = 1, CrateBlocked = 2, CrateGone = 4;

    internal readonly byte[] Data;

    public int Taps { get; internal set; }
    public PuzzleOutcome Outcome { get; internal set; }
    public PuzzleLoss Loss { get; internal set; }
    /// <summary>The drink that burst, when <see cref="Loss"/> is <see cref="PuzzleLoss.Burst"/>; else -1.</summary>
    public int BurstDrink { get; internal set; } = -1;

    /// <summary>
    /// Composites in play that the game is still sliding in (the newest of the queue), which take nothing yet;
    /// only a model that follows the game as played has any. Not part of <see cref="Data"/>: the solver settles
    /// them first.
    /// </summary>
    internal int Arriving;

    internal PuzzleState(int size) => Data = new byte[size];

    private PuzzleState(PuzzleState other)
    {
        Data = (byte[])other.Data.Clone();
        Taps = other.Taps;
        Outcome = other.Outcome;
        Loss = other.Loss;
        BurstDrink = other.BurstDrink;
        Arriving = other.Arriving;
    }

    public PuzzleState Clone() => new PuzzleState(this);

    internal void CopyFrom(PuzzleState other)
    {
        Buffer.BlockCopy(other.Data, 0, Data, 0, Data.Length);
        Taps = other.Taps;
        Outcome = other.Outcome;
        Loss = other.Loss;
        BurstDrink = other.BurstDrink;
        Arriving = other.Arriving;
    }
}
