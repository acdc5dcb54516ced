/*
 * Runs the content checks on the repository's authored folder and on small levels that are broken
 * on purpose. Check reads JSON text and validates the resulting record, with both stages writing
 * to one ContentErrors, and returns the messages. Most level cases are made by replacing text in
 * the one valid level, Good, so its exact spacing and wording matter to the tests. Checks of a
 * whole folder go through ContentValidator.VerifyAll, on the real content or on a temporary
 * folder.
 */
using Tavrel.Brimlet.Content;

namespace Tavrel.Brimlet.Tests.Content;

public class ContentValidationTests
{
    /// <summary>The authored folder of the repository, found from this source file (builds may live elsewhere).</summary>
    internal static string RepoContent([System.Runtime.CompilerServices.CallerFilePath] string here = "")
    {
        // Climbs from this file's folder until one holds Brimlet.slnx, so the depth of the file
        // does not matter. If the drive root is passed without a match, dir is null and the assert
        // fails.
        var dir = new DirectoryInfo(Path.GetDirectoryName(here));
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Brimlet.slnx"))) dir = dir.Parent;
        Assert.NotNull(dir);
        return Path.Combine(dir.FullName, "content");
    }

    [Fact]
    public void AuthoredContentIsClean()
    {
        var messages = ContentValidator.VerifyAll(RepoContent());
        Assert.True(messages.Count == 0, string.Join("\n", messages));
    }

    // A level that passes every check: two BLUE and one RED tray place sets against the matching drinks.
    private const string Good = """
    {
      "trays": [["BLUE"], ["RED"]],
      "layout": { "containers": [ { "id": "c", "size": [3, 2], "drinks": [
        { "id": "b1", "type": "BLUE", "place": 0 }, { "id": "b2", "type": "BLUE", "place": 1 },
        { "id": "b3", "type": "BLUE", "place": 2, "connected": "r1" },
        { "id": "r1", "type": "RED", "place": 3, "connected": "b3" }, { "id": "r2", "type": "RED", "place": 4 },
        { "id": "r3", "type": "RED", "place": 5, "blockedBy": ["b1"], "neighbours": ["r2"] } ] } ] }
    }
    """;

    /// <summary>
    /// The file name is only a label that opens each message; the JSON comes from the argument.
    /// When the reader returns null there is no record to validate, and the reader's own messages
    /// are the whole result.
    /// </summary>
    private static List<string> Check(string json)
    {
        var errors = new ContentErrors { File = "levels/test.json" };
        var level = LevelFileReader.ReadText(json, errors);
        if (level != null) LevelRecordValidator.Validate(level, errors);
        return new List<string>(errors.Messages);
    }

    /// <summary>
    /// The baseline for the edited levels: if Good gave a message of its own, the tests below could
    /// not tell which message their edit had caused.
    /// </summary>
    [Fact]
    public void AGoodLevelHasNoMessages() => Assert.Empty(Check(Good));

    [Fact]
    public void A_drink_in_a_gates_queue_cannot_be_connected()
    {
        // The first replacement takes r1 out of the crate and frees place 3; the second puts a
        // gate on place 3 with r1 in its queue. There are still three RED drinks and the link
        // still runs both ways, so the queue is the only thing wrong and exactly one message is
        // expected.
        var json = Good.Replace("{ \"id\": \"r1\", \"type\": \"RED\", \"place\": 3, \"connected\": \"b3\" },", "")
            .Replace("[\"r2\"] } ]", "[\"r2\"] } ], \"gates\": [ { \"id\": \"g\", \"place\": 3, \"queue\": [ { \"id\": \"r1\", \"type\": \"RED\", \"connected\": \"b3\" } ] } ]");
        var message = Assert.Single(Check(json));
        Assert.StartsWith("levels/test.json: ", message);
        Assert.Contains("\"r1\": field \"connected\": a drink in a gate's queue cannot be connected", message);
    }

    // The good level with r1 moved into a crate of its own, held back as the case says.
    [Theory]
    [InlineData("\"frozen\": 3")]
    [InlineData("\"blockedBy\": [\"b1\"]")]
    public void A_drink_in_a_held_back_crate_cannot_be_connected_to_one_outside_it(string heldBack)
    {
        // Moves r1 to the only place of a 1 x 1 crate. The RED count stays at three and the link
        // to b3 stays mutual, so only the hold on the crate can be reported.
        var json = Good.Replace("{ \"id\": \"r1\", \"type\": \"RED\", \"place\": 3, \"connected\": \"b3\" },", "")
            .Replace("[\"r2\"] } ] }", "[\"r2\"] } ] }, { \"id\": \"held\", \"size\": [1, 1], " + heldBack
                + ", \"drinks\": [ { \"id\": \"r1\", \"type\": \"RED\", \"place\": 0, \"connected\": \"b3\" } ] }");
        var message = Assert.Single(Check(json));
        Assert.Contains("\"r1\": field \"connected\": a drink in a frozen or lidded container cannot be connected to one outside it", message);
        // With the hold removed the same link between two crates is accepted, which shows that the
        // hold is refused and not the link across crates.
        Assert.Empty(Check(json.Replace(heldBack + ", ", "")));
    }

    // Columns: what the fixture changes in the good level, then a part of the one message it must give.
    [Theory]
    [InlineData("\"type\": \"BLUE\", \"place\": 0", "\"type\": \"TEAL\", \"place\": 0",
        "levels/test.json: level.layout.containers[0] \"c\".drinks[0] \"b1\": field \"type\": \"TEAL\" is not a drink type")]
    [InlineData("\"blockedBy\": [\"b1\"]", "\"blockedBy\": [\"zz\"]",
        "drinks[5] \"r3\": field \"blockedBy\": blocker \"zz\" is not in the layout")]
    [InlineData("\"blockedBy\": [\"b1\"]", "\"blockedBy\": [\"c\"]",
        "field \"blockedBy\": blocker \"c\" is a container, not a drink")]
    [InlineData("\"neighbours\": [\"r2\"]", "\"neighbours\": [\"nope\"]",
        "drinks[5] \"r3\": field \"neighbours\": \"nope\" is not in the layout")]
    [InlineData("\"connected\": \"b3\"", "\"connected\": \"b2\"",
        "drinks[3] \"r1\": field \"connected\": partner \"b2\" does not point back")]
    [InlineData("\"connected\": \"b3\"", "\"connected\": \"b3\", \"hidden\": true",
        "drinks[3] \"r1\": field \"hidden\": a connected drink cannot be hidden")]
    [InlineData("\"connected\": \"r1\"", "\"connected\": \"gone\"",
        "drinks[2] \"b3\": field \"connected\": partner \"gone\" is not in the layout")]
    [InlineData("[[\"BLUE\"], [\"RED\"]]", "[]", "levels/test.json: level: field \"trays\": holds no tray composites")]
    [InlineData("[[\"BLUE\"], [\"RED\"]]", "[[\"BLUE\"], [], [\"RED\"]]", "level.trays[1]: is an empty composite")]
    [InlineData("[[\"BLUE\"], [\"RED\"]]", "[[\"BLUE\"]]", "field \"layout\": 3 RED drinks but no tray takes RED")]
    [InlineData("[[\"BLUE\"], [\"RED\"]]", "[[\"BLUE\"], [{\"type\": \"RED\", \"capacity\": 2}]]", "field \"layout\": 3 RED drinks but the trays take only 2")]
    [InlineData("[[\"BLUE\"], [\"RED\"]]", "[[\"BLUE\"], [\"RED\", \"BLUE\"]]", "field \"trays\": the trays have 6 places for BLUE but the layout holds only 3")]
    [InlineData("\"id\": \"b2\"", "\"id\": \"b1\"", "drinks[1] \"b1\": field \"id\": \"b1\" is used twice in the layout")]
    [InlineData("\"place\": 4 }", "\"place\": 6 }", "field \"place\": 6 is outside container \"c\" (3 x 2 places: 0 to 5)")]
    [InlineData("\"place\": 4 }", "\"place\": 3 }", "drinks[4] \"r2\": field \"place\": 3 is already taken by")]
    [InlineData("\"place\": 4 }", "\"offset\": [1, 0, 0], \"place\": 4 }", "field \"offset\": give a place or an offset, not both")]
    [InlineData("\"trays\"", "\"difficulty\": \"EXTREME\", \"trays\"", "level: field \"difficulty\": \"EXTREME\" is not one of")]
    [InlineData("\"trays\"", "\"cameraDistance\": \"CLOSE\", \"trays\"", "level: field \"cameraDistance\": \"CLOSE\" is not one of NEAR, MIDDLE, FAR")]
    [InlineData("\"trays\"", "\"startingTrays\": 2, \"trays\"", "level: field \"startingTrays\": is not a known field")]
    [InlineData("\"trays\"", "\"startingTrayCount\": 0, \"trays\"", "field \"startingTrayCount\": is out of range: must be from 1 to 5, found 0")]
    [InlineData("\"place\": 0 },", "\"place\": \"first\" },", "drinks[0] \"b1\": field \"place\": must be a whole number, found \"first\"")]
    public void ABadLevelIsRejectedWithItsMessage(string find, string replace, string expected)
    {
        // Replace returns the text unchanged when it finds nothing, so a row that no longer
        // matches Good fails here with a clear cause.
        Assert.Contains(find, Good);
        var messages = Check(Good.Replace(find, replace));
        // One edit may break a second rule too: with r1 pointed at b2, b3's link to r1 is no
        // longer returned either. Several messages are therefore accepted if one holds the
        // expected part, and the full list is printed on failure.
        Assert.True(messages.Count == 1 || messages.Exists(m => m.Contains(expected)), string.Join("\n", messages));
        Assert.Contains(messages, m => m.Contains(expected));
    }

    [Fact]
    public void ADrinkListedInTwoContainersNamesBoth()
    {
        // Drink x stands in both crates. The message is placed at the second crate, where the
        // repeat is met, and names the first, so an author can find both.
        const string json = """
        { "trays": [["BLUE"]], "layout": { "containers": [
          { "id": "a", "drinks": [ { "id": "x", "type": "BLUE", "place": 0 }, { "id": "y", "type": "BLUE", "place": 1 } ] },
          { "id": "b", "drinks": [ { "id": "x", "type": "BLUE", "place": 0 }, { "id": "z", "type": "BLUE", "place": 1 } ] } ] } }
        """;
        var messages = Check(json);
        Assert.Contains(messages, m => m.Contains("containers[1] \"b\".drinks[0] \"x\": field \"id\": drink \"x\" is already in container \"a\""));
    }

    [Fact]
    public void SubLevelsAreCheckedUnderTheirOwnEntry()
    {
        // TrimEnd removes a whole run of closing braces. It takes just the outermost one here
        // because that brace stands on its own line in Good; joined to the line above, the
        // layout's brace would go as well and the JSON would break.
        var json = Good.TrimEnd().TrimEnd('}') + ", \"subLevels\": [ { \"trays\": [[\"GREEN\"]], \"layout\": { \"containers\": [] } } ] }";
        var messages = Check(json);
        // A tray given only by its type counts as 3 places, so one GREEN tray against an empty
        // layout gives 3 and 0. The message starts at subLevels[0], and the outer level, still
        // valid, adds none.
        Assert.Equal(new[] { "levels/test.json: subLevels[0]: field \"trays\": the trays have 3 places for GREEN but the layout holds only 0 (the stage could never end)" }, messages);
    }

    [Fact]
    public void AFolderWithBadFilesReportsEachFile()
    {
        // The random part of the name keeps runs at the same time out of each other's folder.
        var dir = Path.Combine(Path.GetTempPath(), "brimlet-content-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(dir, "levels"));
        try
        {
            File.WriteAllText(Path.Combine(dir, "levels", "catalogue.json"), "{ \"levels\": [\"good.json\", \"missing.json\", \"broken.json\"] }");
            File.WriteAllText(Path.Combine(dir, "levels", "good.json"), Good);
            // The text stops after a comma, so it fails as JSON before any level rule can apply.
            File.WriteAllText(Path.Combine(dir, "levels", "broken.json"), "{ \"trays\": [[\"BLUE\"]], ");
            var messages = ContentValidator.VerifyAll(dir);
            // The good level adds nothing, and the other two messages come in the catalogue's
            // order: the missing file at index 1, then the broken one.
            Assert.Equal(2, messages.Count);
            Assert.StartsWith("levels/missing.json: is listed in catalogue.json (levels[1]) but does not exist", messages[0]);
            Assert.StartsWith("levels/broken.json: is not valid JSON", messages[1]);

            // The level files are still in the folder, yet the empty list is the only thing
            // reported: files that the catalogue does not name give no message.
            File.WriteAllText(Path.Combine(dir, "levels", "catalogue.json"), "{ \"levels\": [] }");
            Assert.Equal(new[] { "levels/catalogue.json: field \"levels\": lists no levels (the game needs at least one)" }, ContentValidator.VerifyAll(dir));
        }
        finally { Directory.Delete(dir, true); }
    }
}
