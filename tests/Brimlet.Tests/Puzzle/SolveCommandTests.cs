using Tavrel.Brimlet.Puzzle;
using Tavrel.Brimlet.Tests.Spine;

namespace Tavrel.Brimlet.Tests.Puzzle;

/// <summary>The <c>solve</c> command on the authored catalogue and on a folder with a stage that cannot be won.</summary>
public class SolveCommandTests : SpineTestBase
{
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
        var (code, lines, errors) = Solve(new GameOptions { ContentDir = Tests.Content.ContentValidationTests.RepoContent(), LevelsFrom = 1, LevelsTo = 2 });
        Assert.Equal("", errors);
        Assert.Equal(0, code);
        Assert.Equal(4, lines.Length);
        Assert.StartsWith("level 1.0 winnable in ", lines[0]);
        Assert.StartsWith("level 2.0 winnable in ", lines[1]);
        Assert.StartsWith("level 2.1 winnable in ", lines[2]);
        Assert.Equal("3 proven, 0 unwinnable, 0 unproven", lines[3]);
    }

    [Fact]
    public void A_stage_that_cannot_be_won_is_named_with_its_reason_and_the_command_exits_1()
    {
        var content = SceneRunner.ContentWithoutTutorial(Path.Combine(DataDir, "content"));
        File.WriteAllText(Path.Combine(content, "levels", "locked.json"), """
        { "trays": [["BLUE"], ["RED"]], "layout": { "containers": [ { "id": "crate", "position": [0, 0, 3], "size": [3, 2], "drinks": [
          { "id": "b1", "type": "BLUE", "place": 0, "blockedBy": ["r1"] }, { "id": "b2", "type": "BLUE", "place": 1 }, { "id": "b3", "type": "BLUE", "place": 2 },
          { "id": "r1", "type": "RED", "place": 3, "blockedBy": ["b1"] }, { "id": "r2", "type": "RED", "place": 4 }, { "id": "r3", "type": "RED", "place": 5 } ] } ] } }
        """);
        File.WriteAllText(Path.Combine(content, "levels", "catalogue.json"), "{ \"levels\": [\"level_01.json\", \"locked.json\"] }");

        var (code, lines, errors) = Solve(new GameOptions { ContentDir = content, Table = true });
        Assert.Equal(1, code);
        Assert.Equal("", errors);
        Assert.Equal(4, lines.Length);
        Assert.StartsWith("stage ", lines[0]);
        Assert.Matches(@"^1\.0 +winnable +6 +5 +100\.0% ", lines[1]);
        Assert.Matches(@"^2\.0 +unwinnable .* b1 and r1 block each other$", lines[2]);
        Assert.Equal("1 proven, 1 unwinnable, 0 unproven", lines[3]);
    }

    [Fact]
    public void Verify_content_rejects_a_stage_that_cannot_be_won_naming_file_entry_and_reason()
    {
        var content = SceneRunner.ContentWithoutTutorial(Path.Combine(DataDir, "content"));
        var path = Path.Combine(content, "levels", "level_02.json");
        var text = File.ReadAllText(path);
        // The sub-level's first crate is locked by one of its own drinks.
        int sub = text.IndexOf("\"subLevels\"", StringComparison.Ordinal);
        int crate = text.IndexOf("\"size\"", sub, StringComparison.Ordinal);
        int drink = text.IndexOf("\"id\": \"", text.IndexOf("\"drinks\"", crate, StringComparison.Ordinal), StringComparison.Ordinal) + 7;
        string id = text[drink..text.IndexOf('"', drink)];
        File.WriteAllText(path, text[..crate] + "\"blockedBy\": [\"" + id + "\"], " + text[crate..]);

        var output = new StringWriter();
        var errors = new StringWriter();
        Assert.Equal(1, Boot.VerifyContent(content, output, errors));
        Assert.Equal("", output.ToString());
        Assert.Contains("levels/level_02.json: subLevels[0]: cannot be won: crate ", errors.ToString());
        Assert.Contains("is locked by " + id + ", which stands in it", errors.ToString());
        Assert.DoesNotContain("Exception", errors.ToString());
    }
}
