/*
 * Builds the content folder that the tour's sessions play from: a recursive copy of the shipped
 * one, six small stages added from the JSON constants below, and a catalogue that lists only the
 * tour's stages. Write must copy first, because the copy creates the levels folder and brings in
 * the shipped catalogue that the last write replaces. Tour depends on this data in two ways: it
 * waits for stages by their position in Levels, and it taps drinks by the ids in the JSON.
 */
namespace Tavrel.Brimlet.App;

/// <summary>
/// The tour's own content: the shipped folder with a catalogue of its own, so each obstacle has a small
/// stage that shows it. The first stage is the shipped first level, as a new player meets it.
/// </summary>
internal static class TourContent
{
    /// <summary>
    /// Position is the stage number Tour waits for, counted from 0: Stage(t, 4) means
    /// tour_boxed.json. Inserting or moving an entry shifts those numbers. The first name must
    /// exist in the shipped levels folder; Write supplies the others.
    /// </summary>
    public static readonly string[] Levels = { "level_01.json", "tour_row.json", "tour_hidden.json", "tour_chained.json", "tour_boxed.json", "tour_frozen.json", "tour_gate.json" };

    /// <summary>Copies <paramref name="shipped"/> to <paramref name="into"/> and writes the tour's levels and catalogue there.</summary>
    public static void Write(string shipped, string into)
    {
        Copy(shipped, into);
        var levels = Path.Combine(into, "levels");
        // Three drinks for each of four trays fill the 4 by 3 crate. Tour taps the green, blue and
        // red ones by id, so those ids must stay.
        File.WriteAllText(Path.Combine(levels, "tour_row.json"), Row);
        File.WriteAllText(Path.Combine(levels, "tour_hidden.json"), Hidden);
        File.WriteAllText(Path.Combine(levels, "tour_chained.json"), Chained);
        File.WriteAllText(Path.Combine(levels, "tour_boxed.json"), Boxed);
        File.WriteAllText(Path.Combine(levels, "tour_frozen.json"), Frozen);
        File.WriteAllText(Path.Combine(levels, "tour_gate.json"), Gate);
        // Joins the names without escaping, so they must be plain file names: two of them give
        // "level_01.json", "tour_row.json". Other shipped levels stay in the folder but are not
        // listed.
        File.WriteAllText(Path.Combine(levels, "catalogue.json"), "{ \"levels\": [\"" + string.Join("\", \"", Levels) + "\"] }");
    }

    private static void Copy(string from, string to)
    {
        // Does nothing when the folder exists. The target must lie outside the source, or the
        // recursion would walk into its own output.
        Directory.CreateDirectory(to);
        // Overwrites files of the same name; others already in the target are left alone.
        foreach (var file in Directory.GetFiles(from)) File.Copy(file, Path.Combine(to, Path.GetFileName(file)), true);
        foreach (var dir in Directory.GetDirectories(from)) Copy(dir, Path.Combine(to, Path.GetFileName(dir)));
    }

    // Green, then pink are wanted, so blue and red fill the row.
    private const string Row = """
{
  "name": "Tour: the holding row", "difficulty": "EASY", "cameraDistance": "NEAR",
  "reward": { "coins": 10, "caps": 10 },
  "trays": [["GREEN"], ["PINK"], ["BLUE"], ["RED"]],
  "layout": { "containers": [ { "id": "crate", "position": [0, 0, 2.6], "size": [4, 3], "drinks": [
    { "id": "b1", "type": "BLUE", "place": 0 }, { "id": "r1", "type": "RED", "place": 1 }, { "id": "b2", "type": "BLUE", "place": 2 }, { "id": "g1", "type": "GREEN", "place": 3 },
    { "id": "r2", "type": "RED", "place": 4 }, { "id": "g2", "type": "GREEN", "place": 5 }, { "id": "b3", "type": "BLUE", "place": 6 }, { "id": "k1", "type": "PINK", "place": 7 },
    { "id": "g3", "type": "GREEN", "place": 8 }, { "id": "r3", "type": "RED", "place": 9 }, { "id": "k2", "type": "PINK", "place": 10 }, { "id": "k3", "type": "PINK", "place": 11 } ] } ] }
}
""";

    /// <summary>
    /// Each closed drink at place n + 3 is named as neighbour by the open one at place n: p1 at 0
    /// names o2 at 3. Tour taps o2 to show a refusal, so it must still be hidden when the stage
    /// opens.
    /// </summary>
    private const string Hidden = """
{
  "name": "Tour: hidden and greyed", "difficulty": "EASY", "cameraDistance": "NEAR",
  "reward": { "coins": 10, "caps": 10 },
  "trays": [["PURPLE"], ["ORANGE"]],
  "layout": { "containers": [ { "id": "crate", "position": [0, 0, 3.05], "size": [3, 2], "drinks": [
    { "id": "p1", "type": "PURPLE", "place": 0, "neighbours": ["o2"] }, { "id": "o1", "type": "ORANGE", "place": 1, "neighbours": ["p3"] },
    { "id": "p2", "type": "PURPLE", "place": 2, "neighbours": ["o3"] },
    { "id": "o2", "type": "ORANGE", "place": 3, "hidden": true }, { "id": "p3", "type": "PURPLE", "place": 4, "greyed": true },
    { "id": "o3", "type": "ORANGE", "place": 5, "hidden": true } ] } ] }
}
""";

    /// <summary>
    /// A connection is written on both drinks, g1 naming g2 and g2 naming g1, so change the two
    /// together. One drink of each kind, g3 and p1, stays unconnected and completes its three.
    /// </summary>
    private const string Chained = """
{
  "name": "Tour: chained", "difficulty": "EASY", "cameraDistance": "NEAR",
  "reward": { "coins": 10, "caps": 10 },
  "trays": [["GREEN_CAN"], ["PURPLE_CAN"]],
  "layout": { "containers": [ { "id": "crate", "position": [0, 0, 3.05], "size": [3, 2], "drinks": [
    { "id": "g1", "type": "GREEN_CAN", "place": 0, "connected": "g2" }, { "id": "g2", "type": "GREEN_CAN", "place": 1, "connected": "g1" },
    { "id": "p1", "type": "PURPLE_CAN", "place": 2 },
    { "id": "p2", "type": "PURPLE_CAN", "place": 3, "connected": "p3" }, { "id": "p3", "type": "PURPLE_CAN", "place": 4, "connected": "p2" },
    { "id": "g3", "type": "GREEN_CAN", "place": 5 } ] } ] }
}
""";

    /// <summary>
    /// Red is wanted first, but r3 is boxed and its open neighbour is y1, a yellow one. So y1 has
    /// to go to the holding row before the red tray can fill.
    /// </summary>
    private const string Boxed = """
{
  "name": "Tour: boxed", "difficulty": "EASY", "cameraDistance": "NEAR",
  "reward": { "coins": 10, "caps": 10 },
  "trays": [["RED"], ["YELLOW"]],
  "layout": { "containers": [ { "id": "crate", "position": [0, 0, 3.05], "size": [3, 2], "drinks": [
    { "id": "r1", "type": "RED", "place": 0, "neighbours": ["y2"] }, { "id": "y1", "type": "YELLOW", "place": 1, "neighbours": ["r3"] },
    { "id": "r2", "type": "RED", "place": 2, "neighbours": ["y3"] },
    { "id": "y2", "type": "YELLOW", "place": 3, "boxed": true }, { "id": "r3", "type": "RED", "place": 4, "boxed": true },
    { "id": "y3", "type": "YELLOW", "place": 5, "boxed": true } ] } ] }
}
""";

    /// <summary>
    /// The blue tray needs b3 from the container blocked by b1, so b1 itself carries no obstacle.
    /// Ice is shown twice, on the single drink b2 and on a whole container, whose green drinks are
    /// wanted last.
    /// </summary>
    private const string Frozen = """
{
  "name": "Tour: frozen and locked", "difficulty": "EASY", "cameraDistance": "MIDDLE",
  "reward": { "coins": 10, "caps": 10 },
  "trays": [["BLUE"], ["PINK"], ["GREEN"]],
  "layout": { "containers": [
    { "id": "front", "position": [-1.85, 0, 1.5], "size": [3, 1], "drinks": [
      { "id": "b1", "type": "BLUE", "place": 0 }, { "id": "b2", "type": "BLUE", "place": 1, "frozen": 2 }, { "id": "k1", "type": "PINK", "place": 2 } ] },
    { "id": "locked", "position": [1.85, 0, 1.5], "size": [3, 1], "blockedBy": ["b1"], "drinks": [
      { "id": "k2", "type": "PINK", "place": 0 }, { "id": "b3", "type": "BLUE", "place": 1 }, { "id": "k3", "type": "PINK", "place": 2 } ] },
    { "id": "iced", "position": [0, 0, 3.2], "size": [3, 1], "frozen": 3, "drinks": [
      { "id": "g1", "type": "GREEN", "place": 0 }, { "id": "g2", "type": "GREEN", "place": 1 }, { "id": "g3", "type": "GREEN", "place": 2 } ] } ] }
}
""";

    /// <summary>
    /// Only r1 of the three reds starts on the board; q1 and q2 come from the gate's queue, and
    /// without them the red tray could not fill. Place 1 is left empty. Tour taps r1 by id.
    /// </summary>
    private const string Gate = """
{
  "name": "Tour: gate and explosive", "difficulty": "EASY", "cameraDistance": "NEAR",
  "reward": { "coins": 10, "caps": 10 },
  "trays": [["RED"], ["YELLOW"]],
  "layout": { "containers": [ { "id": "crate", "position": [0, 0, 2.1], "size": [3, 2], "drinks": [
    { "id": "r1", "type": "RED", "place": 0 }, { "id": "y1", "type": "YELLOW", "place": 2, "explosive": 40 },
    { "id": "y2", "type": "YELLOW", "place": 3 }, { "id": "y3", "type": "YELLOW", "place": 5 } ],
    "gates": [ { "id": "gate", "place": 4, "outlet": [0, 0, -1.0], "queue": [ { "id": "q1", "type": "RED" }, { "id": "q2", "type": "RED" } ] } ] } ] }
}
""";
}
