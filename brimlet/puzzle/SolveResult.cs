namespace Tavrel.Brimlet.Puzzle;

/// <summary>What the solver can say of a position.</summary>
public enum Verdict { Winnable, Unwinnable, Unproven }

/// <summary>How much the solver may spend on one question.</summary>
public sealed class SolveBudget
{
    public long MaxNodes = 4_000_000;
    public TimeSpan MaxTime = TimeSpan.FromSeconds(10);
    /// <summary>Random plays for the win share; 0 leaves it out.</summary>
    public int RandomPlays = 400;
    public int Seed = 1;
    /// <summary>Look for the line that keeps the most slots free (more searches); off, the first line found.</summary>
    public bool BestSlack = true;
    /// <summary>What that further search may spend once the verdict is in.</summary>
    public long SlackNodes = 300_000;
    public TimeSpan SlackTime = TimeSpan.FromSeconds(1);
    /// <summary>
    /// Play a tap that cannot be worse than any other without trying the others, and one of a group of
    /// interchangeable drinks only. Off, the search tries every legal tap (a reference to check them by).
    /// </summary>
    public bool Pruning = true;
    public System.Threading.CancellationToken Cancel;

    public static SolveBudget Quick(long nodes = 200_000) => new SolveBudget
    {
        MaxNodes = nodes,
        MaxTime = TimeSpan.FromSeconds(2),
        RandomPlays = 0,
        BestSlack = false,
    };
}

/// <summary>The solver's answer with the figures a designer reads difficulty from.</summary>
public sealed class SolveResult
{
    public Verdict Verdict { get; internal set; }
    /// <summary>A winning line from the position, as layout ids in tap order (empty unless winnable).</summary>
    public IReadOnlyList<string> Line { get; internal set; } = Array.Empty<string>();
    /// <summary>The same line as drink indices of the layout.</summary>
    public IReadOnlyList<int> LineDrinks { get; internal set; } = Array.Empty<int>();
    /// <summary>The fewest free slots after any tap of <see cref="Line"/> (the line keeps as many free as any).</summary>
    public int Slack { get; internal set; } = -1;
    /// <summary>False when no line keeping more slots free was ruled out within the budget (the slack is then a floor).</summary>
    public bool SlackProven { get; internal set; } = true;
    /// <summary>Why it cannot be won, or why the answer is not known, in a designer's words; null when winnable.</summary>
    public string Reason { get; internal set; }
    public long Nodes { get; internal set; }
    public TimeSpan Elapsed { get; internal set; }
    /// <summary>Share of uniformly random legal plays that win (NaN when not measured).</summary>
    public double RandomWinShare { get; internal set; } = double.NaN;

    public bool IsWinnable => Verdict == Verdict.Winnable;
}
