/*
 * Builds small random stages, drops those the level validator rejects, and solves each of the rest
 * twice, with pruning and without. The two verdicts must match, and a winning line from the pruned
 * search is then replayed tap by tap on a clone of the model. One seeded generator feeds both the
 * stage builder and the slot count, so adding, removing or reordering a single draw changes the
 * stages that follow.
 */
using Tavrel.Brimlet.Content;
using Tavrel.Brimlet.Puzzle;

namespace Tavrel.Brimlet.Tests.Puzzle;

/// <summary>
/// The solver's short cuts (one tap per group of interchangeable drinks, taps that cannot be worse taken
/// without trying others) never change a verdict: on many small random stages with every obstacle, the pruned
/// search and the search that tries every tap agree, and every line found wins when played.
/// </summary>
public class PruningTests
{
    private static readonly string[] Colours = { "BLUE", "RED", "GREEN" };

    /// <summary>
    /// Each tray brings exactly as many drinks of its colour as it holds, so the counts match
    /// whatever is rolled: from 4 drinks (two colours, one tray of 2 each) to 18 (three colours,
    /// two trays of 3 each).
    /// </summary>
    private static LevelRecord RandomStage(Random r)
    {
        var level = new LevelRecord { StartingTrayCount = r.Next(3) == 0 ? 2 : 1 };
        var drinks = new List<string>();
        int colours = 2 + r.Next(2);
        for (int c = 0; c < colours; c++)
            for (int k = 0, n = 1 + r.Next(2); k < n; k++)
            {
                int capacity = 2 + r.Next(2);
                level.Trays.Add(new List<TrayRecord> { new TrayRecord { Type = Colours[c], Capacity = capacity } });
                for (int i = 0; i < capacity; i++) drinks.Add(Colours[c]);
            }
        // Sometimes two composites become one of two trays.
        if (level.Trays.Count > 2 && r.Next(3) == 0)
        {
            // Merged before the shuffle, while the trays still stand in colour order: the first is
            // BLUE and the last RED or GREEN, so the pair has two colours. Moving whole trays
            // leaves the totals unchanged.
            level.Trays[0].AddRange(level.Trays[^1]);
            level.Trays.RemoveAt(level.Trays.Count - 1);
        }
        level.Trays.Sort((a, b) => r.Next(3) - 1);
        drinks.Sort((a, b) => r.Next(3) - 1);

        var all = new List<DrinkRecord>();
        var crates = new List<ContainerRecord> { new ContainerRecord { Id = "c0", Columns = 4, Rows = 2 }, new ContainerRecord { Id = "c1", Columns = 4, Rows = 2 } };
        int place = 0;
        for (int i = 0; i < drinks.Count; i++)
        {
            var d = new DrinkRecord { Id = "d" + i, Type = drinks[i] };
            all.Add(d);
            if (i >= drinks.Count - 3 && r.Next(2) == 0)
            {
                // Made only with the first drink that queues, so no gate is left with an empty
                // queue. Place 7 is free for it, since drinks set straight into a crate take
                // places 0 to 6.
                if (crates[1].Gates.Count == 0) crates[1].Gates.Add(new GateRecord { Id = "g", Place = 7 });
                crates[1].Gates[0].Queue.Add(d);
                continue;
            }
            var crate = crates[place < 7 ? 0 : 1];
            d.Place = place % 7;
            place++;
            crate.Drinks.Add(d);
        }
        foreach (var d in all)
        {
            // Rolls 6 to 11 leave the drink plain, as does a needed partner that turns out to be
            // the drink itself. For Hidden and Greyed the link is written on the partner, whose
            // Neighbours names this drink.
            int roll = r.Next(12);
            var other = all[r.Next(all.Count)];
            if (roll == 0 && other != d) { d.Hidden = true; other.Neighbours.Add(d.Id); }
            else if (roll == 1 && other != d) { d.Greyed = true; other.Neighbours.Add(d.Id); }
            else if (roll == 2) d.Frozen = 1 + r.Next(3);
            else if (roll == 3 && other != d) d.BlockedBy.Add(other.Id);
            else if (roll == 4) d.Explosive = 2 + r.Next(8);
            else if (roll == 5 && other != d && d.Connected == null && other.Connected == null && !d.Hidden && !other.Hidden)
            {
                d.Connected = other.Id;
                other.Connected = d.Id;
            }
        }
        if (r.Next(4) == 0) crates[1].BlockedBy.Add(all[r.Next(all.Count)].Id);
        if (r.Next(4) == 0) crates[0].Frozen = 1 + r.Next(3);
        foreach (var c in crates) if (c.Drinks.Count + c.Gates.Count > 0) level.Layout.Containers.Add(c);
        return level;
    }

    [Fact]
    public void Pruned_and_unpruned_searches_agree_on_random_small_stages_and_every_line_wins()
    {
        var random = new Random(7);
        var seen = new Dictionary<Verdict, int> { [Verdict.Winnable] = 0, [Verdict.Unwinnable] = 0, [Verdict.Unproven] = 0 };
        for (int n = 0; n < 1500; n++)
        {
            var stage = RandomStage(random);
            var errors = new ContentErrors();
            LevelRecordValidator.Validate(stage, errors);
            if (errors.Count > 0) continue;
            int slots = 2 + random.Next(2);
            var model = PuzzleModel.FromLevel(stage, slots);
            // The two budgets differ only in Pruning, so a difference in verdict points at the
            // short cuts.
            var pruned = Solver.Solve(model, new SolveBudget { RandomPlays = 0, BestSlack = false });
            var full = Solver.Solve(model, new SolveBudget { RandomPlays = 0, BestSlack = false, Pruning = false });
            Assert.True(pruned.Verdict == full.Verdict, "stage " + n + ": pruned " + pruned.Verdict + " (" + pruned.Reason + "), every tap " + full.Verdict + " (" + full.Reason + ")");
            seen[pruned.Verdict]++;
            if (!pruned.IsWinnable) continue;
            var play = model.Clone();
            foreach (var id in pruned.Line) Assert.True(play.Apply(id), "stage " + n + ": " + id + " cannot be tapped");
            Assert.Equal(PuzzleOutcome.Won, play.Outcome);
        }
        // Both answers are well represented, so the agreement means something.
        Assert.True(seen[Verdict.Winnable] > 150 && seen[Verdict.Unwinnable] > 150, "winnable " + seen[Verdict.Winnable] + ", unwinnable " + seen[Verdict.Unwinnable]);
        // Two Unproven verdicts would agree with each other and pass the comparison in the loop,
        // so none may occur.
        Assert.Equal(0, seen[Verdict.Unproven]);
    }
}
