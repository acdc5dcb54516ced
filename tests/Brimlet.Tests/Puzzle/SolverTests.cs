using Tavrel.Brimlet.Content;
using Tavrel.Brimlet.Puzzle;

namespace Tavrel.Brimlet.Tests.Puzzle;

/// <summary>The solver's verdicts, lines and reasons on small stages made to show one thing each.</summary>
public class SolverTests
{
    /// <summary>
    /// A one-crate stage: trays as JSON, drinks as JSON records. Only read, not checked: some of these the
    /// content checks refuse on their own, and the solver must still say why they cannot be won.
    /// </summary>
    internal static LevelRecord Stage(string trays, string drinks, string crate = "")
    {
        var json = "{ \"trays\": " + trays + ", \"layout\": { \"containers\": [ { \"id\": \"crate\", \"position\": [0, 0, 3], \"size\": [3, 2]"
            + crate + ", \"drinks\": [" + drinks + "] } ] } }";
        var errors = new ContentErrors();
        var record = LevelFileReader.ReadText(json, errors);
        Assert.True(errors.Count == 0, string.Join("\n", errors.Messages));
        return record;
    }

    // b1 must wait in the row so that r1 opens; with two slots, taking b2 first leaves no room for it.
    private static readonly LevelRecord Parked = Stage(
        "[[{ \"type\": \"RED\", \"capacity\": 1 }], [{ \"type\": \"BLUE\", \"capacity\": 2 }]]",
        "{ \"id\": \"r1\", \"type\": \"RED\", \"place\": 0, \"blockedBy\": [\"b1\"] }, { \"id\": \"b1\", \"type\": \"BLUE\", \"place\": 1 }, { \"id\": \"b2\", \"type\": \"BLUE\", \"place\": 2 }");

    [Fact]
    public void A_stage_that_needs_a_drink_parked_first_is_winnable_with_that_line_and_a_blunder_is_seen_at_once()
    {
        var model = PuzzleModel.FromLevel(Parked, slotCount: 2);
        var result = Solver.Solve(model);
        Assert.Equal(Verdict.Winnable, result.Verdict);
        Assert.Equal(new[] { "b1", "r1", "b2" }, result.Line);
        Assert.Equal(1, result.Slack);
        Assert.InRange(result.RandomWinShare, 0.15, 0.35); // b1 of two first, then r1 of two: one play in four

        Assert.Equal(Verdict.Winnable, Solver.CanStillWin(model));
        var blunder = model.Clone();
        Assert.True(blunder.Apply("b2"));
        Assert.Equal(Verdict.Unwinnable, Solver.CanStillWin(blunder));
        Assert.Equal(PuzzleOutcome.Playing, blunder.Outcome); // not lost yet: lost for good
        Assert.Equal(0, model.Taps); // the model asked is left as it was
    }

    [Theory]
    // trays, drinks, the crate's own fields, the reason given
    [InlineData("[[\"BLUE\"], [\"RED\"]]",
        "{ \"id\": \"b1\", \"type\": \"BLUE\", \"place\": 0, \"blockedBy\": [\"r1\"] }, { \"id\": \"b2\", \"type\": \"BLUE\", \"place\": 1 }, { \"id\": \"b3\", \"type\": \"BLUE\", \"place\": 2 },"
        + "{ \"id\": \"r1\", \"type\": \"RED\", \"place\": 3, \"blockedBy\": [\"b1\"] }, { \"id\": \"r2\", \"type\": \"RED\", \"place\": 4 }, { \"id\": \"r3\", \"type\": \"RED\", \"place\": 5 }",
        "", "b1 and r1 block each other")]
    [InlineData("[[{ \"type\": \"BLUE\", \"capacity\": 2 }]]",
        "{ \"id\": \"b1\", \"type\": \"BLUE\", \"place\": 0 }, { \"id\": \"b2\", \"type\": \"BLUE\", \"place\": 1 }",
        ", \"blockedBy\": [\"b2\"]", "crate crate is locked by b2, which stands in it")]
    [InlineData("[[{ \"type\": \"BLUE\", \"capacity\": 2 }]]",
        "{ \"id\": \"b1\", \"type\": \"BLUE\", \"place\": 0, \"hidden\": true }, { \"id\": \"b2\", \"type\": \"BLUE\", \"place\": 1 }",
        "", "b1 is hidden and nothing that can be taken reveals it")]
    // Five blues must go to the row before the red they lock can reach its tray, and the row holds five.
    [InlineData("[[{ \"type\": \"RED\", \"capacity\": 1 }], [{ \"type\": \"BLUE\", \"capacity\": 5 }]]",
        "{ \"id\": \"r1\", \"type\": \"RED\", \"place\": 0, \"blockedBy\": [\"b1\", \"b2\", \"b3\", \"b4\", \"b5\"] }, { \"id\": \"b1\", \"type\": \"BLUE\", \"place\": 1 },"
        + "{ \"id\": \"b2\", \"type\": \"BLUE\", \"place\": 2 }, { \"id\": \"b3\", \"type\": \"BLUE\", \"place\": 3 }, { \"id\": \"b4\", \"type\": \"BLUE\", \"place\": 4 }, { \"id\": \"b5\", \"type\": \"BLUE\", \"place\": 5 }",
        "", "the row fills before any RED can be reached")]
    // Three fuses of two taps burn together: the third burst before a finger reaches it.
    [InlineData("[[\"RED\"]]",
        "{ \"id\": \"e1\", \"type\": \"RED\", \"place\": 0, \"explosive\": 4 }, { \"id\": \"e2\", \"type\": \"RED\", \"place\": 1, \"explosive\": 4 }, { \"id\": \"e3\", \"type\": \"RED\", \"place\": 2, \"explosive\": 5 }",
        "", " bursts before it can be taken: its ")]
    public void An_unwinnable_stage_is_proven_so_with_a_reason_a_designer_reads(string trays, string drinks, string crate, string reason)
    {
        var result = Solver.Solve(PuzzleModel.FromLevel(Stage(trays, drinks, crate)));
        Assert.Equal(Verdict.Unwinnable, result.Verdict);
        Assert.Contains(reason, result.Reason);
        Assert.Empty(result.Line);
    }

    [Fact]
    public void An_explosive_out_of_reach_is_not_winnable_but_the_same_stage_at_a_quicker_pace_is()
    {
        // e1 is freed by the third tap and its fuse lasts one tap at two seconds a tap: the red tray comes last.
        var stage = Stage("[[{ \"type\": \"BLUE\", \"capacity\": 3 }], [{ \"type\": \"RED\", \"capacity\": 1 }]]",
            "{ \"id\": \"e1\", \"type\": \"RED\", \"place\": 0, \"explosive\": 3, \"blockedBy\": [\"b1\", \"b2\"] }, { \"id\": \"e2\", \"type\": \"BLUE\", \"place\": 1, \"explosive\": 3, \"blockedBy\": [\"b1\", \"b2\"] },"
            + "{ \"id\": \"b1\", \"type\": \"BLUE\", \"place\": 2 }, { \"id\": \"b2\", \"type\": \"BLUE\", \"place\": 3 }");
        var slow = Solver.Solve(PuzzleModel.FromLevel(stage));
        Assert.Equal(Verdict.Unwinnable, slow.Verdict);
        Assert.Contains("bursts before it can be taken: its 3 s fuse lasts 1 tap at 2 s a tap", slow.Reason);

        var quick = Solver.Solve(PuzzleModel.FromLevel(stage, secondsPerTap: 1f));
        Assert.Equal(Verdict.Winnable, quick.Verdict);
    }

    [Fact]
    public void A_budget_too_small_for_the_answer_says_unproven_and_why()
    {
        var result = Solver.Solve(PuzzleModel.FromLevel(Parked, slotCount: 2), new SolveBudget { MaxNodes = 1, RandomPlays = 0 });
        Assert.Equal(Verdict.Unproven, result.Verdict);
        Assert.StartsWith("no answer within ", result.Reason);
    }

    [Fact]
    public void Solvers_on_worker_threads_share_a_stage_and_answer_as_one_alone()
    {
        var content = Tests.Content.ContentValidationTests.RepoContent();
        var stage = SolveCommand.Stages(CatalogueReader.Read(content, new ContentErrors())).Find(s => s.Name == "20.0");
        var model = PuzzleModel.FromLevel(stage.Record);
        var alone = Solver.Solve(model, new SolveBudget { RandomPlays = 50 });
        var answers = new SolveResult[4];
        System.Threading.Tasks.Parallel.For(0, answers.Length, i => answers[i] = Solver.Solve(model.Clone(), new SolveBudget { RandomPlays = 50 }));
        foreach (var answer in answers)
        {
            Assert.Equal(alone.Line, answer.Line);
            Assert.Equal(alone.Nodes, answer.Nodes);
            Assert.Equal(alone.RandomWinShare, answer.RandomWinShare);
        }
    }
}
