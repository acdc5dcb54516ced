/*
 * Runs the level generator on the repository's content and holds its proposals to the same reader,
 * validator and solver that other levels can go through. The tests also show that a seed fixes the
 * result and that the target moves the measured grade.
 */
using Tavrel.Brimlet.Content;
using Tavrel.Brimlet.Design;
using Tavrel.Brimlet.Puzzle;
using Tavrel.Brimlet.Tests.Content;

namespace Tavrel.Brimlet.Tests.Design;

public class GeneratorTests
{
    /// <summary>
    /// Fills in a request from a comma-separated list; colours and attempts are fixed so that cases
    /// differ only in the arguments.
    /// </summary>
    private static GenerateRequest Ask(string mechanics, string target, int seed, int drinks = 18) => new GenerateRequest
    {
        Mechanics = new HashSet<string>(mechanics.Split(',', StringSplitOptions.RemoveEmptyEntries)),
        Colours = 4,
        Drinks = drinks,
        Target = target,
        Seed = seed,
        Attempts = 30,
    };

    [Theory]
    [InlineData("hidden,gates")]
    [InlineData("frozen,connected,locked-crate")]
    [InlineData("greyed,blocked,explosive")]
    public void A_proposal_is_a_level_file_the_checks_accept_the_solver_wins_and_the_obstacles_asked_for(string mechanics)
    {
        var proposal = LevelGenerator.Propose(Ask(mechanics, "MEDIUM", 5), ContentValidationTests.RepoContent());

        Assert.NotNull(proposal);
        var errors = new ContentErrors();
        var record = LevelFileReader.ReadText(proposal.Text, errors);
        LevelRecordValidator.Validate(record, errors);
        Assert.True(errors.Count == 0, string.Join("\n", errors.Messages));
        Assert.Equal(18, StageMechanics.Drinks(record));
        // The board is modelled with the request's seed, 5.
        var result = Solver.Solve(PuzzleModel.FromLevel(record, 5));
        Assert.True(result.IsWinnable, result.Reason);
        // Compares whole names after splitting, and allows further mechanics beyond those asked
        // for.
        foreach (var m in mechanics.Split(','))
            Assert.Contains(m, StageMechanics.Describe(record).Split(','));
    }

    [Fact]
    public void The_same_request_gives_the_same_file_and_a_harder_target_a_harder_measure()
    {
        string content = ContentValidationTests.RepoContent();
        var easy = LevelGenerator.Propose(Ask("hidden", "EASY", 2, 15), content);
        var again = LevelGenerator.Propose(Ask("hidden", "EASY", 2, 15), content);
        // Seed and drink count match the easy request, so only the target can explain a higher
        // grade.
        var hard = LevelGenerator.Propose(Ask("hidden", "HARD", 2, 15), content);

        Assert.Equal(easy!.Text, again!.Text);
        Assert.True(hard!.Grade > easy.Grade, "hard " + hard.Grade + " against easy " + easy.Grade);
    }
}
