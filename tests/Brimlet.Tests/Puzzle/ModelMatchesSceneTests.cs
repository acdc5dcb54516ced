using Tavrel.Brimlet.Content;
using Tavrel.Brimlet.Puzzle;
using Tavrel.Brimlet.Tests.Spine;

namespace Tavrel.Brimlet.Tests.Puzzle;

/// <summary>
/// The model and the real scene play the same random legal taps on every stage of the catalogue (and on a few
/// stages of rules it does not use yet) and must show the same row, trays, board and outcome after every tap;
/// an attempt lost to a full row is revived in both and played on. A difference is a fault in one of them.
/// </summary>
public class ModelMatchesSceneTests : SpineTestBase
{
    // Long enough for the longest chain a tap sets going (a tray fills, the next slides in and takes the row).
    private const float Pace = 6f;

    [Fact]
    public void Random_legal_taps_on_every_catalogue_stage_show_the_same_in_the_model_and_the_scene()
    {
        var content = SceneRunner.ContentWithoutTutorial(Path.Combine(DataDir, "content"));
        var runner = new SceneRunner(content, Pace);
        var errors = new ContentErrors();
        var levels = CatalogueReader.Read(content, errors);
        int slots = SolveCommand.SlotCount(content);
        // BRIMLET_MODEL_PLAYS=N plays N per stage (a longer hunt; the seed is BRIMLET_MODEL_SEED).
        int plays = int.TryParse(Environment.GetEnvironmentVariable("BRIMLET_MODEL_PLAYS"), out var p) && p > 0 ? p : 2;
        var random = new Random(int.TryParse(Environment.GetEnvironmentVariable("BRIMLET_MODEL_SEED"), out var seed) ? seed : 19);
        var legal = new List<int>();
        int taps = 0, wins = 0;

        var stages = SolveCommand.Stages(levels);
        var fits = new List<int>();
        // Plays alternate: any legal tap, and one that mostly feeds the trays, which gets further into a stage.
        for (int play = 0; play < plays * stages.Count; play++)
        {
            var stage = stages[play / plays];
            bool feed = play % 2 == 1;
            var parts = stage.Name.Split('.');
            runner.Start(int.Parse(parts[0]) - 1, int.Parse(parts[1]));
            var model = PuzzleModel.FromLevel(stage.Record, slots, LevelRecordValidator.DefaultTrayCapacity, Pace);
            var line = new List<string>();
            Same(model, runner, stage.Name, line);
            int revives = 0;
            // After a full row the revive is taken, unless a fuse burns: the model spends no tap on the revive,
            // the scene the moments its drinks fly home, and a burst may fall either side of them.
            while (model.LegalTaps(legal).Count > 0 || (model.State.Loss == PuzzleLoss.RowFull && !model.FuseBurning && revives < 2))
            {
                if (model.Outcome == PuzzleOutcome.Lost)
                {
                    // The revive window's offer taken: the row goes back to the board.
                    revives++;
                    line.Add("(revive)");
                    model.Revive();
                    runner.Revive();
                    Same(model, runner, stage.Name, line);
                    continue;
                }
                fits.Clear();
                foreach (int i in legal) if (model.TrayTakes(i)) fits.Add(i);
                var pick = feed && fits.Count > 0 && random.Next(4) > 0 ? fits : legal;
                string id = model.Layout.Ids[pick[random.Next(pick.Count)]];
                line.Add(id);
                model.Apply(id);
                runner.Tap(id);
                taps++;
                Same(model, runner, stage.Name, line);
            }
            if (model.Outcome == PuzzleOutcome.Won) wins++;
        }
        Assert.True(taps > 300 && wins > 5, taps + " taps were compared and " + wins + " plays won");
    }

    [Theory]
    // stage (level.sub-level): the catalogue's hardest searches, and a stage of two composites at once with a gate
    [InlineData("18.0")]
    [InlineData("20.0")]
    [InlineData("21.0")]
    public void The_solvers_line_played_in_the_real_game_wins_the_stage(string name)
    {
        var content = SceneRunner.ContentWithoutTutorial(Path.Combine(DataDir, "content"));
        var levels = CatalogueReader.Read(content, new ContentErrors());
        var stage = SolveCommand.Stages(levels).Find(s => s.Name == name);
        var model = PuzzleModel.FromLevel(stage.Record, SolveCommand.SlotCount(content), LevelRecordValidator.DefaultTrayCapacity, Pace);
        var result = Solver.Solve(model);
        Assert.Equal(Verdict.Winnable, result.Verdict);

        var runner = new SceneRunner(content, Pace);
        var parts = name.Split('.');
        runner.Start(int.Parse(parts[0]) - 1, int.Parse(parts[1]));
        foreach (var id in result.Line)
        {
            Assert.Equal(PuzzleOutcome.Playing, runner.Outcome);
            runner.Tap(id);
        }
        Assert.Equal(PuzzleOutcome.Won, runner.Outcome);
        // The game's own record of the stage: its completion event.
        Assert.Contains(AnalyticsLines(), line => line.Contains("Complete") && line.Contains("\"level_" + name + "\""));
    }

    private static void Same(PuzzleModel model, SceneRunner runner, string stage, List<string> line)
    {
        string expected = model.Describe(), actual = runner.Describe();
        // A fuse that runs out between two taps: the scene's countdown began during the tap that freed the
        // drink, so it may burst up to one tap's time after the model's count.
        if (model.Outcome == PuzzleOutcome.Lost && model.State.Loss == PuzzleLoss.Burst && runner.Outcome == PuzzleOutcome.Playing)
        {
            runner.StepFor(runner.Pace);
            actual = runner.Describe();
        }
        if (model.Outcome == PuzzleOutcome.Lost && model.State.Loss == PuzzleLoss.Burst)
        {
            expected = "lost";
            actual = actual.Split('\n')[0];
        }
        Assert.True(expected == actual, "level " + stage + " after " + (line.Count == 0 ? "set-up" : string.Join(" ", line))
            + "\nmodel:\n" + expected + "\nscene:\n" + actual);
    }
}
