/*
 * Runs small level texts through three stages in turn: the reader, the record validator and the
 * camera geometry check. Each bad case is the shared good layout with a few texts replaced, so a
 * case holds one fault and must give exactly one message. Check drives the stages and returns the
 * messages; the theories compare them whole or in part. The layout and the geometry check are
 * static and shared by the cases, so a change to a position, an id or the text's spacing can
 * affect many of them.
 */
using Tavrel.Brimlet.Collectable;
using Tavrel.Brimlet.Content;
using Tavrel.Brimlet.SceneSetup;

namespace Tavrel.Brimlet.Tests.Content;

/// <summary>Layouts that read as JSON but cannot be built, seen or finished, each refused with one plain message.</summary>
public class UnplayableLayoutTests
{
    // Two crates, one with a gate, that pass every check: the bad layouts below each change a few of its texts.
    private const string Good = """
    {
      "cameraDistance": "FAR",
      "trays": [["BLUE"], ["RED"]],
      "layout": { "containers": [
        { "id": "front", "position": [0, 0, -0.5], "drinks": [
          { "id": "b1", "type": "BLUE", "place": 0 }, { "id": "r1", "type": "RED", "place": 1 }, { "id": "b2", "type": "BLUE", "place": 2 } ] },
        { "id": "back", "position": [0, 0, 2], "drinks": [ { "id": "r2", "type": "RED", "place": 0 } ],
          "gates": [ { "id": "g", "place": 2, "queue": [ { "id": "q1", "type": "RED" }, { "id": "q2", "type": "BLUE" } ] } ] }
      ] }
    }
    """;

    // The authored scene's framing, measured on the default portrait window.
    private static readonly LayoutGeometryCheck View = new(SceneTuning.Load(ContentValidationTests.RepoContent()), TemplateTuning.Load(ContentValidationTests.RepoContent()));

    /// <summary>
    /// Takes level text to its list of messages; an empty list means that the level passed every
    /// stage. The stages share one error collector, and each later stage depends on what the
    /// earlier ones left in it.
    /// </summary>
    internal static List<string> Check(string json)
    {
        // This name becomes the prefix of each message, which is why the expected texts below
        // start with "levels/test.json: ".
        var errors = new ContentErrors { File = "levels/test.json" };
        var level = LevelFileReader.ReadText(json, errors);
        // With no level to work on, the reader's own messages are the whole result.
        if (level != null)
        {
            // This runs even when the reader has recorded errors but still returned a level, so
            // both sets of messages can end up in the list.
            LevelRecordValidator.Validate(level, errors);
            // The geometry check runs only on a level with no errors so far from the reader or the
            // validator. A size of [100000, 100000] is therefore reported once as out of range,
            // and not a second time as a container that leaves the view.
            if (errors.Count == 0) View.Check(level, errors, LevelRecordValidator.DefaultTrayCapacity);
        }
        return new List<string>(errors.Messages);
    }

    /// <summary>The good layout with each "find => replace" of <paramref name="edits"/> (separated by " ; ") made.</summary>
    private static string Spoil(string edits)
    {
        // The edits apply one after another, each to the result of the one before, so a later find
        // can also match text that an earlier edit put in.
        var json = Good;
        foreach (var edit in edits.Split(" ; "))
        {
            // The two separators, with their spaces, cannot be part of a find or a replacement,
            // because the text is split on them.
            var parts = edit.Split(" => ");
            // Stops when the fixture no longer holds the text to find. Without this the layout
            // would stay unspoilt, and the case would fail later with an empty list and no hint of
            // the cause.
            Assert.True(json.Contains(parts[0]), "the fixture has no " + parts[0]);
            // Replace changes every occurrence, so a find has to be long enough to be unique.
            // "id": "b1" matches only the drink itself and not a "blockedBy" entry that names it.
            json = json.Replace(parts[0], parts[1]);
        }
        return json;
    }

    /// <summary>
    /// The baseline for the other cases: if this layout gave a message of its own, the counts of
    /// one below would mean nothing.
    /// </summary>
    [Fact]
    public void The_good_layout_passes() => Assert.Empty(Check(Good));

    /// <summary>
    /// A drink can wait for a blocker, for the lid of its container, for the queue ahead of it at a
    /// gate, or for its connected partner, and a loop may mix these. In the second case b1 is
    /// blocked by r2, r2 stands in "back", and the lid of "back" is blocked by b1, which closes the
    /// loop. Shorter loops have wording of their own: two drinks that block each other, a blocker
    /// inside its own container, and a partner that is also the blocker.
    /// </summary>
    [Theory]
    // edits to the good layout, then the one message they must give (whole, after the file name)
    [InlineData("\"id\": \"b1\" => \"id\": \"b1\", \"blockedBy\": [\"r1\"] ; \"id\": \"r1\" => \"id\": \"r1\", \"blockedBy\": [\"b1\"]",
        "level.layout.containers[0] \"front\".drinks[0] \"b1\": field \"blockedBy\": \"b1\" and \"r1\" block each other (the stage can never be finished)")]
    [InlineData("\"id\": \"back\" => \"id\": \"back\", \"blockedBy\": [\"b1\"] ; \"id\": \"b1\" => \"id\": \"b1\", \"blockedBy\": [\"r2\"]",
        "level.layout.containers[0] \"front\".drinks[0] \"b1\": field \"blockedBy\": is in a loop of drinks that wait for each other: "
        + "\"b1\" waits for \"r2\"; \"r2\" waits for the lid of container \"back\", held by \"b1\" (the stage can never be finished)")]
    [InlineData("\"id\": \"back\" => \"id\": \"back\", \"blockedBy\": [\"r2\"]",
        "level.layout.containers[1] \"back\": field \"blockedBy\": blocker \"r2\" stands in this container, so its lid can never open")]
    [InlineData("\"id\": \"back\" => \"id\": \"back\", \"blockedBy\": [\"q2\"]",
        "level.layout.containers[1] \"back\": field \"blockedBy\": blocker \"q2\" stands in this container, so its lid can never open")]
    [InlineData("\"id\": \"q1\" => \"id\": \"q1\", \"blockedBy\": [\"q2\"]",
        "level.layout.containers[1] \"back\".gates[0] \"g\".queue[0] \"q1\": field \"blockedBy\": is in a loop of drinks that wait for each other: "
        + "\"q1\" waits for \"q2\"; \"q2\" waits for the queue of gate \"g\", held by \"q1\" (the stage can never be finished)")]
    [InlineData("\"id\": \"b2\" => \"id\": \"b2\", \"connected\": \"r2\", \"blockedBy\": [\"r1\"] ; \"id\": \"r2\" => \"id\": \"r2\", \"connected\": \"b2\" ; \"id\": \"r1\" => \"id\": \"r1\", \"blockedBy\": [\"r2\"]",
        "level.layout.containers[0] \"front\".drinks[1] \"r1\": field \"blockedBy\": is in a loop of drinks that wait for each other: "
        + "\"r1\" waits for \"r2\"; \"r2\" waits for its partner \"b2\", held by \"r1\" (the stage can never be finished)")]
    [InlineData("\"id\": \"b2\" => \"id\": \"b2\", \"connected\": \"r2\", \"blockedBy\": [\"r2\"] ; \"id\": \"r2\" => \"id\": \"r2\", \"connected\": \"b2\"",
        "level.layout.containers[0] \"front\".drinks[2] \"b2\": field \"blockedBy\": blocker \"r2\" is its connected partner; they can only leave together")]
    [InlineData("\"id\": \"back\" => \"id\": \"back\", \"blockedBy\": [\"b2\"] ; \"id\": \"r2\" => \"id\": \"r2\", \"connected\": \"b2\" ; \"id\": \"b2\" => \"id\": \"b2\", \"connected\": \"r2\"",
        "level.layout.containers[0] \"front\".drinks[2] \"b2\": field \"connected\": partner \"r2\" waits for this drink (the lid of container \"back\"), yet they can only leave together")]
    public void A_loop_of_blockers_is_refused_with_the_drinks_named(string edits, string expected)
    {
        // A loop has several members, yet it must be reported once, at one of them, and not again
        // for each drink in it.
        var messages = Check(Spoil(edits));
        // On failure this prints all the messages, which a plain count comparison would not show.
        Assert.True(messages.Count == 1, string.Join("\n", messages));
        Assert.Equal("levels/test.json: " + expected, messages[0]);
    }

    /// <summary>
    /// The outline that is judged includes drinks and gates, so a drink with an offset of 9 puts
    /// its container out of view. With "front" at z 5 the outline reaches 5.7, which is 0.7 behind
    /// its position and past the row's start at 4.95; in the good layout it reaches only 0.2. At
    /// 7.5 the message names the trays instead of the row. The last case removes "cameraDistance"
    /// altogether, and its message still says FAR, so a level without the field is judged at FAR.
    /// </summary>
    [Theory]
    // edits to the good layout, then the start of the one message they must give (after the file name)
    [InlineData("\"position\": [0, 0, -0.5] => \"position\": [20, 0, -0.5]",
        "level.layout.containers[0] \"front\": field \"position\": lies outside the camera's view at cameraDistance FAR (on the 540×960 window it would cover x 1")]
    [InlineData("\"position\": [0, 0, -0.5] => \"position\": [0, 0, -12]", "\"front\": field \"position\": lies outside the camera's view at cameraDistance FAR")]
    [InlineData("\"cameraDistance\": \"FAR\" => \"cameraDistance\": \"NEAR\" ; \"position\": [0, 0, -0.5] => \"position\": [4.2, 0, -0.5]",
        "\"front\": field \"position\": lies outside the camera's view at cameraDistance NEAR")]
    [InlineData("\"type\": \"BLUE\", \"place\": 0 => \"type\": \"BLUE\", \"offset\": [9, 0, 0]", "\"front\": field \"position\": lies outside the camera's view")]
    [InlineData("\"position\": [0, 0, -0.5] => \"position\": [0, 0, 5]",
        "level.layout.containers[0] \"front\": field \"position\": stands under the holding row (its outline on the table, drinks and gates included, reaches 5.7 units back; the row begins at 4.95)")]
    [InlineData("\"position\": [0, 0, -0.5] => \"position\": [0, 0, 7.5]", "\"front\": field \"position\": stands under the trays")]
    [InlineData("\"position\": [0, 0, -0.5] => \"position\": [3.4, 0, -3.8]",
        "level.layout.containers[0] \"front\".drinks[1] \"r1\": stands under the undo button at cameraDistance FAR, where it cannot be tapped")]
    [InlineData("\"position\": [0, 0, -0.5] => \"position\": [0, 0, -5.2]", "\"front\".drinks[0] \"b1\": stands under the ad banner at cameraDistance FAR")]
    [InlineData("\"position\": [0, 0, 2] => \"position\": [0.5, 0, 0]",
        "level.layout.containers[1] \"back\": field \"position\": overlaps container \"front\" on the table")]
    [InlineData("\"position\": [0, 0, 2] => \"position\": [0, 0, 1.7], \"rotation\": [0, 90, 0]", "\"back\": field \"position\": overlaps container \"front\" on the table")]
    [InlineData("\"position\": [0, 0, -0.5] => \"position\": [0, 0, -0.5], \"rotation\": [0, 0, 180]",
        "level.layout.containers[0] \"front\": field \"rotation\": sinks 1.68 units into the table, where its drinks are hidden")]
    [InlineData("\"position\": [0, 0, -0.5] => \"position\": [0, -1.5, -0.5]", "\"front\": field \"position\": sinks 1.5 units into the table")]
    [InlineData("\"cameraDistance\": \"FAR\" => \"startingTrayCount\": 2",
        "level.trays[1]: the composite, 3.2 units wide, runs off the 540×960 window at active place 2 of 2 (cameraDistance FAR)")]
    public void A_board_that_cannot_be_seen_or_touched_is_refused_with_the_container_named(string edits, string expected)
    {
        var messages = Check(Spoil(edits));
        Assert.True(messages.Count == 1, string.Join("\n", messages));
        // The expected text may be a fragment from the middle of the message, so the file name and
        // the start of the path are checked separately.
        Assert.StartsWith("levels/test.json: level", messages[0]);
        Assert.Contains(expected, messages[0]);
    }

    /// <summary>
    /// The passing side of the overlap rule, to keep the check from refusing boards that are merely
    /// tight.
    /// </summary>
    [Fact]
    public void Containers_that_touch_and_a_turned_crate_clear_of_its_neighbour_pass()
    {
        // Both crates stand at z -0.5 with their centres 3.6 apart in x, and edges that meet there
        // do not count as an overlap.
        Assert.Empty(Check(Spoil("\"position\": [0, 0, -0.5] => \"position\": [-1.8, 0, -0.5] ; \"position\": [0, 0, 2] => \"position\": [1.8, 0, -0.5]")));
        // The turned crate has its centre 3 units from "front" (2.5 against -0.5). The same turn
        // at z 1.7 leaves 2.2 units and is refused in the theory above.
        Assert.Empty(Check(Spoil("\"position\": [0, 0, 2] => \"position\": [0, 0, 2.5], \"rotation\": [0, 90, 0]")));
    }

    /// <summary>
    /// Several numbers are too big for the type that would hold them: 1e39 for a float, 4000000000
    /// for a 32-bit integer, 1e400 for a double. They must still be called out of range, like 1e30
    /// or 7, and not fail as unreadable. The message quotes the number as the file spells it, so
    /// 1e9 stays 1e9. A fraction such as 2.5 in "frozen" gets a different message, because it lies
    /// inside the range but is not whole.
    /// </summary>
    [Theory]
    // a field as written in the good layout, the same field out of range, the message after the entry
    [InlineData("\"position\": [0, 0, -0.5]", "\"position\": [0, 0, -0.5], \"size\": [100000, 100000]",
        "\"front\": field \"size\": is out of range: both numbers must be from 1 to 12, found [100000, 100000]")]
    [InlineData("\"position\": [0, 0, -0.5]", "\"position\": [0, 0, -0.5], \"size\": [0, 2]", "field \"size\": is out of range: both numbers must be from 1 to 12, found [0, 2]")]
    [InlineData("\"position\": [0, 0, -0.5]", "\"position\": [1e30, 0, -0.5]", "\"front\": field \"position\": is out of range: each number must be from -50 to 50, found [1e30, 0, -0.5]")]
    [InlineData("\"position\": [0, 0, -0.5]", "\"position\": [1e39, 0, -0.5]", "field \"position\": is out of range: each number must be from -50 to 50")]
    [InlineData("\"position\": [0, 0, -0.5]", "\"position\": [0, 0, -0.5], \"rotation\": [0, 720, 0]", "field \"rotation\": is out of range: each number must be from -360 to 360")]
    [InlineData("\"position\": [0, 0, -0.5]", "\"position\": [0, 0, -0.5], \"frozen\": -1", "\"front\": field \"frozen\": is out of range: must be from 0 to 99, found -1")]
    [InlineData("\"position\": [0, 0, -0.5]", "\"position\": [0, 0, -0.5], \"frozen\": 100000000000", "field \"frozen\": is out of range: must be from 0 to 99, found 100000000000")]
    [InlineData("\"position\": [0, 0, -0.5]", "\"position\": [0, 0, -0.5], \"frozen\": 1e400", "field \"frozen\": is out of range: must be from 0 to 99, found 1e400")]
    [InlineData("\"position\": [0, 0, -0.5]", "\"position\": [0, 0, -0.5], \"frozen\": 2.5", "field \"frozen\": must be a whole number, found 2.5")]
    [InlineData("\"type\": \"BLUE\", \"place\": 0", "\"type\": \"BLUE\", \"place\": 0, \"explosive\": 1e400", "\"b1\": field \"explosive\": is out of range: must be from 0 to 600, found 1e400")]
    [InlineData("\"type\": \"BLUE\", \"place\": 0", "\"type\": \"BLUE\", \"place\": 0, \"explosive\": -3", "field \"explosive\": is out of range: must be from 0 to 600, found -3")]
    [InlineData("\"type\": \"BLUE\", \"place\": 0", "\"type\": \"BLUE\", \"place\": 1e9", "\"b1\": field \"place\": is out of range: must be from 0 to 143, found 1e9")]
    [InlineData("\"type\": \"BLUE\", \"place\": 0", "\"type\": \"BLUE\", \"place\": 0, \"frozen\": 1000", "field \"frozen\": is out of range: must be from 0 to 99, found 1000")]
    [InlineData("\"type\": \"BLUE\", \"place\": 0", "\"type\": \"BLUE\", \"place\": 0, \"offset\": [0, 0, 99]", "field \"offset\": is out of range: each number must be from -20 to 20")]
    [InlineData("\"place\": 2, \"queue\"", "\"place\": 2, \"outlet\": [0, 0, -1e6], \"queue\"", "\"g\": field \"outlet\": is out of range: each number must be from -5 to 5")]
    [InlineData("[[\"BLUE\"], [\"RED\"]]", "[[{ \"type\": \"BLUE\", \"capacity\": 7 }], [\"RED\"]]", "level.trays[0][0]: field \"capacity\": is out of range: must be from 1 to 6, found 7")]
    [InlineData("\"cameraDistance\": \"FAR\"", "\"startingTrayCount\": 0", "level: field \"startingTrayCount\": is out of range: must be from 1 to 5, found 0")]
    [InlineData("\"cameraDistance\": \"FAR\"", "\"startingTrayCount\": 4000000000", "level: field \"startingTrayCount\": is out of range: must be from 1 to 5, found 4000000000")]
    [InlineData("\"cameraDistance\": \"FAR\"", "\"reward\": { \"coins\": 1e20, \"lives\": 1 }", "level.reward: field \"coins\": is out of range: must be from 0 to 100000, found 1e20")]
    [InlineData("\"cameraDistance\": \"FAR\"", "\"reward\": { \"lives\": -2 }", "level.reward: field \"lives\": is out of range: must be from 0 to 5, found -2")]
    public void A_number_out_of_its_range_is_named_as_out_of_range(string find, string replace, string expected)
    {
        // The same guard as in Spoil: a find that is missing from the layout would leave it
        // unspoilt and hide the real cause of the failure.
        Assert.Contains(find, Good);
        // The finds are long enough to hit one place. "place": 2 alone would match both the drink
        // b2 and the gate, so the outlet case includes "queue" in its find.
        var messages = Check(Good.Replace(find, replace));
        Assert.True(messages.Count == 1, string.Join("\n", messages));
        Assert.StartsWith("levels/test.json: level", messages[0]);
        Assert.Contains(expected, messages[0]);
    }
}
