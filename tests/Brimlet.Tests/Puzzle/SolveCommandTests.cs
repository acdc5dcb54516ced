/*
 * Runs the solve command and the content check in process, with string writers in place of the
 * console, and checks exit codes, printed lines and error text. Tests that need a bad stage copy
 * the authored content into the test's data folder and replace the catalogue with two entries,
 * level_01.json and then the bad stage, which is therefore reported as level 2.0. Much of the
 * expected text is matched word for word, so rewording a message in the command or the validator
 * means changing it here too.
 */
using Tavrel.Brimlet.Content;
using Tavrel.Brimlet.Puzzle;
using Tavrel.Brimlet.Tests.Spine;

namespace Tavrel.Brimlet.Tests.Puzzle;

/// <summary>The <c>solve</c> command on the authored catalogue and on a folder with a stage that cannot be won.</summary>
public class SolveCommandTests : SpineTestBase
{
    /// <summary>
    /// Blank lines are dropped and each line is trimmed, so line counts and patterns ignore spacing
    /// at the edges and a silent run gives an empty array. The error text is returned untouched: an
    /// empty string there means nothing at all was written.
    /// </summary>
    private static (int code, string[] lines, string errors) Solve(GameOptions options)
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        int code = SolveCommand.Run(options, output, errors);
        return (code, output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries), errors.ToString());
    }

    [Fact]
    public void The_catalogue_is_proven_stage_by_stage_sub_levels_included()
    {
        // The range counts levels from 1 and includes both ends, while sub-levels count from 0:
        // levels 1 and 2 give the stages 1.0, 2.0 and 2.1, and the totals make the fourth line.
        // This reads the authored folder itself, so giving either level another sub-level changes
        // the counts.
        var (code, lines, errors) = Solve(new GameOptions { ContentDir = Tests.Content.ContentValidationTests.RepoContent(), LevelsFrom = 1, LevelsTo = 2 });
        Assert.Equal("", errors);
        Assert.Equal(0, code);
        Assert.Equal(4, lines.Length);
        Assert.StartsWith("level 1.0 winnable in ", lines[0]);
        Assert.StartsWith("level 2.0 winnable in ", lines[1]);
        Assert.StartsWith("level 2.1 winnable in ", lines[2]);
        Assert.Equal("3 proven, 0 unwinnable, 0 unproven", lines[3]);

        // A range past the catalogue proves nothing, so it is not reported as all proven.
        int count = CatalogueReader.Read(Tests.Content.ContentValidationTests.RepoContent(), new ContentErrors()).Count;
        // Starts one past the last level, so the range stays outside the catalogue however many
        // levels are added. Exit code 2 keeps this case apart from 1, which a stage that cannot be
        // won gives.
        var (past, none, why) = Solve(new GameOptions { ContentDir = Tests.Content.ContentValidationTests.RepoContent(), LevelsFrom = count + 1, LevelsTo = count + 10 });
        Assert.Equal(2, past);
        Assert.Empty(none);
        Assert.Contains("none of them is in " + (count + 1) + ".." + (count + 10), why);
    }

    // Five blues must wait in the row before the red they hold back can reach its tray: the row fills first.
    // Every content check of form passes; only playing it through shows it cannot be won.
    private const string RowFills = """
    { "trays": [[{ "type": "RED", "capacity": 1 }], [{ "type": "BLUE", "capacity": 3 }], [{ "type": "BLUE", "capacity": 2 }]], "cameraDistance": "NEAR",
      "layout": { "containers": [ { "id": "crate", "position": [0, 0, 3.05], "size": [3, 2], "drinks": [
      { "id": "r1", "type": "RED", "place": 0, "blockedBy": ["b1", "b2", "b3", "b4", "b5"] }, { "id": "b1", "type": "BLUE", "place": 1 },
      { "id": "b2", "type": "BLUE", "place": 2 }, { "id": "b3", "type": "BLUE", "place": 3 }, { "id": "b4", "type": "BLUE", "place": 4 },
      { "id": "b5", "type": "BLUE", "place": 5 } ] } ] } }
    """;

    /// <summary>
    /// Returns a content folder with one stage that can be won and one that cannot. The copy has to
    /// come first: it writes the authored catalogue and adds the extra stages to it, and would
    /// overwrite a short catalogue written earlier.
    /// </summary>
    private string ContentWithRowFills()
    {
        var content = SceneRunner.ContentWithoutTutorial(Path.Combine(DataDir, "content"));
        File.WriteAllText(Path.Combine(content, "levels", "rowfills.json"), RowFills);
        File.WriteAllText(Path.Combine(content, "levels", "catalogue.json"), "{ \"levels\": [\"level_01.json\", \"rowfills.json\"] }");
        return content;
    }

    [Fact]
    public void A_stage_that_cannot_be_won_is_named_with_its_reason_and_the_command_exits_1()
    {
        // Table puts a heading line first, so the stages are at 1 and 2 and the totals at 3.
        var (code, lines, errors) = Solve(new GameOptions { ContentDir = ContentWithRowFills(), Table = true });
        Assert.Equal("", errors);
        Assert.Equal(1, code);
        Assert.Equal(4, lines.Length);
        Assert.StartsWith("stage ", lines[0]);
        // Pins the solver's figures for level_01.json, so an edit to that authored stage can fail
        // this test. Column widths are left open, except for the two spaces before the closing
        // dash.
        Assert.Matches(@"^1\.0 +EASY +6 +winnable +6 +5 +100\.0% +0\.00 +6  -$", lines[1]);
        // The figures between the verdict and the word before the reason are not pinned; the
        // reason must end the line.
        Assert.Matches(@"^2\.0 +EASY +6 +unwinnable .* blocked +the row fills before any RED can be reached$", lines[2]);
        Assert.Equal("1 proven, 1 unwinnable, 0 unproven", lines[3]);
    }

    /// <summary>
    /// The content check speaks only of problems: level_01.json can be won and gets no line, and
    /// standard output stays empty. Comparing the whole error text also shows that nothing else in
    /// the copied folder is reported.
    /// </summary>
    [Fact]
    public void Verify_content_rejects_a_stage_that_cannot_be_won_naming_file_entry_and_reason()
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        Assert.Equal(1, Boot.VerifyContent(ContentWithRowFills(), output, errors));
        Assert.Equal("", output.ToString());
        Assert.Equal("levels/rowfills.json: level: cannot be won: the row fills before any RED can be reached", errors.ToString().Trim());
    }

    // Stages that can never be won, each for its own reason: a colour short of its trays and two drinks that block
    // each other (problems of form: solve goes no further), a pair whose partner takes the row's last place while
    // four blues wait there for the red they hold back (apart, the stage is won), and a fuse that burns out before
    // its tray comes.
    [Theory]
    [InlineData("short", """
        { "trays": [[{ "type": "BLUE", "capacity": 3 }]], "cameraDistance": "NEAR", "layout": { "containers": [ { "id": "crate", "position": [0, 0, 3.05], "size": [3, 1], "drinks": [
          { "id": "b1", "type": "BLUE", "place": 0 }, { "id": "b2", "type": "BLUE", "place": 1 } ] } ] } }
        """, "the trays have 3 places for BLUE but the layout holds only 2", true)]
    [InlineData("pair", """
        { "trays": [[{ "type": "RED", "capacity": 1 }], [{ "type": "BLUE", "capacity": 4 }], [{ "type": "GREEN", "capacity": 1 }]], "cameraDistance": "NEAR",
          "layout": { "containers": [ { "id": "crate", "position": [0, 0, 3.05], "size": [3, 2], "drinks": [
          { "id": "r1", "type": "RED", "place": 0, "blockedBy": ["b1", "b2", "b3", "b4"] }, { "id": "b1", "type": "BLUE", "place": 1 },
          { "id": "b2", "type": "BLUE", "place": 2 }, { "id": "b3", "type": "BLUE", "place": 3 }, { "id": "b4", "type": "BLUE", "place": 4, "connected": "g1" },
          { "id": "g1", "type": "GREEN", "place": 5, "connected": "b4" } ] } ] } }
        """, "the row fills before any RED can be reached", false)]
    [InlineData("ring", """
        { "trays": [["BLUE"], ["RED"]], "cameraDistance": "NEAR", "layout": { "containers": [ { "id": "crate", "position": [0, 0, 3.05], "size": [3, 2], "drinks": [
          { "id": "b1", "type": "BLUE", "place": 0, "blockedBy": ["r1"] }, { "id": "b2", "type": "BLUE", "place": 1 }, { "id": "b3", "type": "BLUE", "place": 2 },
          { "id": "r1", "type": "RED", "place": 3, "blockedBy": ["b1"] }, { "id": "r2", "type": "RED", "place": 4 }, { "id": "r3", "type": "RED", "place": 5 } ] } ] } }
        """, "\"b1\" and \"r1\" block each other", true)]
    [InlineData("fuse", """
        { "trays": [[{ "type": "BLUE", "capacity": 3 }], [{ "type": "RED", "capacity": 1 }]], "cameraDistance": "NEAR", "layout": { "containers": [ { "id": "crate", "position": [0, 0, 3.05], "size": [2, 2], "drinks": [
          { "id": "e1", "type": "RED", "place": 0, "explosive": 3, "blockedBy": ["b1", "b2"] }, { "id": "e2", "type": "BLUE", "place": 1, "explosive": 3, "blockedBy": ["b1", "b2"] },
          { "id": "b1", "type": "BLUE", "place": 2 }, { "id": "b2", "type": "BLUE", "place": 3 } ] } ] } }
        """, "e1 bursts before it can be taken", false)]
    public void Verify_content_and_solve_reject_a_stage_that_can_never_be_won_whatever_the_reason(string name, string stage, string reason, bool ofForm)
    {
        var content = SceneRunner.ContentWithoutTutorial(Path.Combine(DataDir, "content"));
        File.WriteAllText(Path.Combine(content, "levels", name + ".json"), stage);
        File.WriteAllText(Path.Combine(content, "levels", "catalogue.json"), "{ \"levels\": [\"level_01.json\", \"" + name + ".json\"] }");

        var output = new StringWriter();
        var errors = new StringWriter();
        Assert.Equal(1, Boot.VerifyContent(content, output, errors));
        Assert.Equal("", output.ToString());
        var problem = errors.ToString().Trim();
        // Only the start of the text and the reason are fixed, because the entry named after the
        // file can differ from case to case. The reason is looked for anywhere in the text, so
        // further problems reported with it do no harm.
        Assert.StartsWith("levels/" + name + ".json: level", problem);
        Assert.True(problem.Contains(reason, StringComparison.Ordinal), problem);

        // Without Table there is no heading line: level 1.0 is at 0, level 2.0 at 1 and the totals
        // at 2.
        var (code, lines, solveErrors) = Solve(new GameOptions { ContentDir = content });
        Assert.Equal(1, code);
        // "short" and "ring" are refused for their form, so the reason arrives as error text and
        // no stage line is checked. "pair" and "fuse" pass that check and are searched, so the
        // error text is empty and the reason stands in the stage's own line. The exit code is 1
        // either way and cannot tell the two apart.
        if (ofForm) Assert.Contains(reason, solveErrors);
        else
        {
            Assert.Equal("", solveErrors);
            Assert.StartsWith("level 2.0 unwinnable: ", lines[1]);
            Assert.Contains(reason, lines[1]);
            Assert.Equal("1 proven, 1 unwinnable, 0 unproven", lines[2]);
        }
    }
}
