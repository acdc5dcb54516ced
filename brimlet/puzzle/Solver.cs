namespace Tavrel.Brimlet.Puzzle;

/// <summary>
/// Exact search over the model: depth first, with a table of positions already shown to be lost, one tap
/// tried per group of interchangeable drinks, and taps that fill a tray tried first. It answers winnable
/// (with a line), unwinnable (with a reason) or unproven when the budget runs out. Pure computation on its own
/// copies of the position: safe to run on a worker thread.
/// </summary>
public static partial class Solver
{
    /// <summary>Solves from the model's current position (the model itself is not changed).</summary>
    public static SolveResult Solve(PuzzleModel model, SolveBudget budget = null)
    {
        budget ??= new SolveBudget();
        var clock = ComputeClock.StartNew();
        var result = new SolveResult();
        var layout = model.Layout;
        var start = model.State.Clone();

        string impossible = start.Outcome == PuzzleOutcome.Playing ? Explain.NeverTaken(layout, start) : null;
        var search = new Search(layout, budget, clock);
        bool won = false;
        List<int> line = null;
        if (impossible == null)
        {
            won = search.Run(start, 1, out line);
            if (won && budget.BestSlack)
            {
                int slack = MinFree(layout, start, line);
                // Stricter rows, most free slots first: the first that can still be won is the best line. The
                // verdict is in already, so this gets a budget of its own and may stop with the line it has.
                var refine = new Search(layout, new SolveBudget { MaxNodes = budget.SlackNodes, MaxTime = budget.SlackTime, Cancel = budget.Cancel, Pruning = budget.Pruning }, ComputeClock.StartNew());
                for (int keep = layout.SlotCount; keep > slack && !refine.OutOfBudget; keep--)
                {
                    if (FreeAfter(layout, start) < keep) continue;
                    if (refine.Run(start, keep, out var better)) { line = better; break; }
                }
                result.SlackProven = !refine.OutOfBudget;
                search.Nodes += refine.Nodes;
            }
        }

        result.Nodes = search.Nodes;
        if (won)
        {
            result.Verdict = Verdict.Winnable;
            result.LineDrinks = line;
            var ids = new string[line.Count];
            for (int i = 0; i < ids.Length; i++) ids[i] = layout.Ids[line[i]];
            result.Line = ids;
            result.Slack = MinFree(layout, start, line);
        }
        else if (impossible != null)
        {
            result.Verdict = Verdict.Unwinnable;
            result.Reason = impossible;
        }
        else if (search.OutOfBudget)
        {
            result.Verdict = Verdict.Unproven;
            result.Reason = "no answer within " + search.Nodes + " positions (" + clock.Elapsed.TotalSeconds.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture) + " s)";
            // What the furthest attempt ran into is a designer's best lead even without a proof.
            if (search.BestDeadEnd != null) result.Reason += "; the furthest attempt: " + Explain.DeadEnd(layout, start, search.BestDeadEnd, search.BestDeadEndBefore);
        }
        else
        {
            result.Verdict = Verdict.Unwinnable;
            result.Reason = Explain.DeadEnd(layout, start, search.BestDeadEnd, search.BestDeadEndBefore);
        }
        if (budget.RandomPlays > 0) result.RandomWinShare = RandomWinShare(model, budget.RandomPlays, budget.Seed);
        result.Elapsed = clock.Elapsed;
        return result;
    }

    /// <summary>
    /// Whether the attempt can still be won from the model's position: a quick search, without figures. Meant
    /// to be asked after every tap; on a worker thread, pass a <see cref="PuzzleModel.Clone"/>.
    /// </summary>
    public static Verdict CanStillWin(PuzzleModel model, SolveBudget budget = null)
    {
        var state = model.State;
        if (state.Outcome == PuzzleOutcome.Won) return Verdict.Winnable;
        if (state.Outcome == PuzzleOutcome.Lost) return Verdict.Unwinnable;
        if (Explain.NeverTaken(model.Layout, state) != null) return Verdict.Unwinnable;
        var search = new Search(model.Layout, budget ?? SolveBudget.Quick(), ComputeClock.StartNew());
        if (search.Run(state.Clone(), 1, out _)) return Verdict.Winnable;
        return search.OutOfBudget ? Verdict.Unproven : Verdict.Unwinnable;
    }

    /// <summary>Share of plays, each tap chosen uniformly among the legal ones, that end won.</summary>
    public static double RandomWinShare(PuzzleModel model, int plays, int seed = 1)
    {
        if (plays <= 0) return double.NaN;
        var random = new Random(seed);
        var legal = new List<int>();
        int wins = 0;
        for (int p = 0; p < plays; p++)
        {
            var m = model.Clone();
            while (m.Outcome == PuzzleOutcome.Playing)
            {
                m.LegalTaps(legal);
                if (legal.Count == 0) break;
                m.Apply(legal[random.Next(legal.Count)]);
            }
            if (m.Outcome == PuzzleOutcome.Won) wins++;
        }
        return wins / (double)plays;
    }

    private static int FreeAfter(PuzzleLayout l, PuzzleState s) => PuzzleRules.FreeSlots(l, s);

    private static int MinFree(PuzzleLayout l, PuzzleState start, List<int> line)
    {
        var s = start.Clone();
        int min = PuzzleRules.FreeSlots(l, s);
        foreach (int tap in line)
        {
            PuzzleRules.Apply(l, s, tap);
            if (s.Outcome == PuzzleOutcome.Won) break;
            min = Math.Min(min, PuzzleRules.FreeSlots(l, s));
        }
        return min;
    }
}
