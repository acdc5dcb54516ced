using Tavrel.Brimlet.Content;
using Tavrel.Brimlet.Puzzle;
using Tavrel.Brimlet.Tests.Spine;

namespace Tavrel.Brimlet.Tests.Puzzle;

/// <summary>
/// Boxes and gates on the stage <c>Stages/queue.json</c>, played through the real input and in the model at
/// once: after each tap both must show the same, and the board must show what the rules promise the player.
/// </summary>
public class GateAndBoxRulesTests : SpineTestBase
{
    private const float Pace = 6f;

    [Theory]
    // taps (a refused tap is played in the scene only), a line the board must show, or "-id" for a drink gone
    // A tap on a box is refused; the neighbour breaks it, and then it is taken.
    [InlineData("bx", "bx BLUE boxed")]
    [InlineData("a1", "bx BLUE tappable")]
    [InlineData("a1 bx", "-bx")]
    // The partner pulls its boxed drink out with it.
    [InlineData("c2", "-c1")]
    // q2 waits in the gate, blocked by b2, while b2 is taken: it comes out free.
    [InlineData("b2 q0 q1", "q2 BLUE tappable")]
    // A neighbour list naming the gate's next drink does not show it there, nor let it be tapped before its turn.
    [InlineData("a1", "q1 RED hidden")]
    [InlineData("a1 q1", "q1 RED hidden")]
    // ... but it opens the box of one still queued, which comes out open.
    [InlineData("a1 b2 q0 q1 q2", "q3 GREEN tappable")]
    public void The_board_shows_what_the_rules_promise(string taps, string expected)
    {
        var content = SceneRunner.ContentWithoutTutorial(Path.Combine(DataDir, "content"));
        var levels = CatalogueReader.Read(content, new ContentErrors());
        var stage = SolveCommand.Stages(levels).Find(s => s.Record.Name == "Queue");
        var model = PuzzleModel.FromLevel(stage.Record, SolveCommand.SlotCount(content), LevelRecordValidator.DefaultTrayCapacity, Pace);
        var runner = new SceneRunner(content, Pace);
        var parts = stage.Name.Split('.');
        runner.Start(int.Parse(parts[0]) - 1, int.Parse(parts[1]));

        foreach (var id in taps.Split(' '))
        {
            if (model.CanTap(id)) model.Apply(id);
            runner.Tap(id);
            Assert.Equal(model.Describe(), runner.Describe());
        }
        var board = runner.Describe().Split('\n');
        if (expected.StartsWith('-')) Assert.DoesNotContain(board, line => line.StartsWith(expected[1..] + " "));
        else Assert.Contains(expected, board);
        Assert.Equal(Verdict.Winnable, Solver.CanStillWin(model));
    }
}
