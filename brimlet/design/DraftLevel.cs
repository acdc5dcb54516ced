/*
 * Holds a board being drafted as linked, mutable objects and writes it out as level text. A drink
 * stands either in its crate's own list or in the queue of one of that crate's gates, and links
 * between drinks stay object references until they are written as ids. DraftPlay reads these
 * objects and fills the tray list; LevelGenerator then sets the name, difficulty and comment and
 * calls ToJson, so ids and trays must be in place by then. The text is read back by
 * LevelFileReader and checked before solving.
 */
using System.Globalization;
using System.Text;

namespace Tavrel.Brimlet.Design;

/// <summary>One drink of a draft: where it stands and what holds it back.</summary>
internal sealed class DraftDrink
{
    public string Id = "";
    public string Type = "";
    /// <summary>
    /// Must be set for gate drinks too, since DraftPlay looks up the crate's lid and frost through
    /// it.
    /// </summary>
    public DraftCrate Crate = null!;
    public int Place = -1;
    /// <summary>The gate it waits in (its place in the queue is <see cref="QueueIndex"/>), or none.</summary>
    public DraftGate? Gate;
    /// <summary>
    /// Has to match the drink's position in the gate's queue: DraftPlay starts index 0 on the board
    /// and releases index + 1 when this drink is taken.
    /// </summary>
    public int QueueIndex;
    public bool Hidden, Greyed, Boxed;
    /// <summary>
    /// Counted down by DraftPlay, one per landed drink, once this drink is on the board with no
    /// blockers left. With one blocker and Frozen 3, the blocker's landing strikes it off and three
    /// more landings thaw it.
    /// </summary>
    public int Frozen;
    public float Explosive;
    public readonly List<DraftDrink> BlockedBy = new List<DraftDrink>();
    public readonly List<DraftDrink> Neighbours = new List<DraftDrink>();
    public DraftDrink? Partner;

    /// <summary>
    /// Neighbours are not tested, nor is the crate's own frost or lid, so a plain drink may still
    /// be out of reach.
    /// </summary>
    public bool Plain => !Hidden && !Greyed && !Boxed && Frozen == 0 && Explosive == 0 && BlockedBy.Count == 0 && Partner == null && Gate == null;
}

internal sealed class DraftGate
{
    public string Id = "";
    public int Place;
    public readonly List<DraftDrink> Queue = new List<DraftDrink>();
}

internal sealed class DraftCrate
{
    public string Id = "";
    public float X, Y, Z, Turn;
    public int Columns, Rows;
    public int Frozen;
    /// <summary>
    /// While any of these has not landed, DraftPlay reaches nothing in the crate and its Frozen
    /// count stands still.
    /// </summary>
    public readonly List<DraftDrink> Lid = new List<DraftDrink>();
    public readonly List<DraftDrink> Drinks = new List<DraftDrink>();
    public readonly List<DraftGate> Gates = new List<DraftGate>();

    /// <summary>
    /// Integer division numbers places row by row: with 4 columns, place 6 is in row 1. Columns
    /// must not be zero.
    /// </summary>
    public int Row(int place) => place / Columns;
    public DraftDrink? At(int place) => Drinks.Find(d => d.Place == place);
}

/// <summary>A level being drafted: crates, drinks and the tray queue, written out in the level file format.</summary>
internal sealed class DraftLevel
{
    public string Name = "";
    public string Comment = "";
    public string Difficulty = "MEDIUM";
    public string Camera = "FAR";
    public int Coins = 20, Caps = 15;
    public readonly List<DraftCrate> Crates = new List<DraftCrate>();
    /// <summary>Tray types in queue order, one tray a composite.</summary>
    public readonly List<string> Trays = new List<string>();

    /// <summary>
    /// Runs lazily over the live lists, so adding or removing drinks during a loop over it throws.
    /// </summary>
    public IEnumerable<DraftDrink> AllDrinks()
    {
        foreach (var c in Crates)
        {
            foreach (var d in c.Drinks) yield return d;
            foreach (var g in c.Gates)
                foreach (var d in g.Queue) yield return d;
        }
    }

    public string ToJson()
    {
        var s = new StringBuilder();
        // Comment is written unescaped after the slashes, so it must be a single line.
        s.Append("{\n  // ").Append(Comment).Append('\n');
        s.Append("  \"name\": ").Append(Quote(Name)).Append(",\n");
        s.Append("  \"difficulty\": ").Append(Quote(Difficulty)).Append(",\n");
        s.Append("  \"cameraDistance\": ").Append(Quote(Camera)).Append(",\n");
        s.Append("  \"reward\": { \"coins\": ").Append(Coins).Append(", \"caps\": ").Append(Caps).Append(" },\n");
        s.Append("  \"trays\": [");
        for (int i = 0; i < Trays.Count; i++) s.Append(i > 0 ? ", " : "").Append('[').Append(Quote(Trays[i])).Append(']');
        s.Append("],\n  \"layout\": {\n    \"containers\": [\n");
        for (int i = 0; i < Crates.Count; i++)
        {
            var c = Crates[i];
            s.Append("      {\n        \"id\": ").Append(Quote(c.Id)).Append(", \"position\": [").Append(N(c.X)).Append(", ").Append(N(c.Y)).Append(", ").Append(N(c.Z)).Append(']');
            if (c.Turn != 0) s.Append(", \"rotation\": [0, ").Append(N(c.Turn)).Append(", 0]");
            s.Append(", \"size\": [").Append(c.Columns).Append(", ").Append(c.Rows).Append(']');
            if (c.Frozen > 0) s.Append(", \"frozen\": ").Append(c.Frozen);
            if (c.Lid.Count > 0) s.Append(", \"blockedBy\": ").Append(Ids(c.Lid));
            s.Append(",\n        \"drinks\": [\n");
            for (int k = 0; k < c.Drinks.Count; k++)
                s.Append("          ").Append(Drink(c.Drinks[k], true)).Append(k + 1 < c.Drinks.Count ? ",\n" : "\n");
            s.Append("        ]");
            if (c.Gates.Count > 0)
            {
                s.Append(",\n        \"gates\": [\n");
                for (int k = 0; k < c.Gates.Count; k++)
                {
                    var g = c.Gates[k];
                    s.Append("          { \"id\": ").Append(Quote(g.Id)).Append(", \"place\": ").Append(g.Place).Append(", \"outlet\": [0, 0, -1.1], \"queue\": [");
                    for (int q = 0; q < g.Queue.Count; q++) s.Append(q > 0 ? ", " : "").Append(Drink(g.Queue[q], false));
                    s.Append("] }").Append(k + 1 < c.Gates.Count ? ",\n" : "\n");
                }
                s.Append("        ]");
            }
            s.Append("\n      }").Append(i + 1 < Crates.Count ? ",\n" : "\n");
        }
        s.Append("    ]\n  }\n}\n");
        return s.ToString();
    }

    /// <summary>
    /// Queued drinks pass false for placed, because their order in the array already gives their
    /// position.
    /// </summary>
    private static string Drink(DraftDrink d, bool placed)
    {
        var s = new StringBuilder("{ \"id\": ").Append(Quote(d.Id)).Append(", \"type\": ").Append(Quote(d.Type));
        if (placed) s.Append(", \"place\": ").Append(d.Place);
        if (d.Hidden) s.Append(", \"hidden\": true");
        if (d.Greyed) s.Append(", \"greyed\": true");
        if (d.Boxed) s.Append(", \"boxed\": true");
        if (d.Frozen > 0) s.Append(", \"frozen\": ").Append(d.Frozen);
        if (d.BlockedBy.Count > 0) s.Append(", \"blockedBy\": ").Append(Ids(d.BlockedBy));
        if (d.Partner != null) s.Append(", \"connected\": ").Append(Quote(d.Partner.Id));
        if (d.Explosive > 0) s.Append(", \"explosive\": ").Append(N(d.Explosive));
        if (d.Neighbours.Count > 0) s.Append(", \"neighbours\": ").Append(Ids(d.Neighbours));
        return s.Append(" }").ToString();
    }

    private static string Ids(List<DraftDrink> drinks)
    {
        var s = new StringBuilder("[");
        for (int i = 0; i < drinks.Count; i++) s.Append(i > 0 ? ", " : "").Append(Quote(drinks[i].Id));
        return s.Append(']').ToString();
    }

    /// <summary>
    /// Backslashes are doubled first; the other way round, the backslash added before a quote would
    /// itself be doubled and the string would end early.
    /// </summary>
    private static string Quote(string text) => "\"" + text.Replace("\\", "\\\\").Replace("\"", "\\\"") + "\"";

    /// <summary>
    /// Invariant culture keeps the decimal point, as a comma would split the number in an array. At
    /// most two decimals remain: 1.304 becomes 1.3.
    /// </summary>
    private static string N(float v) => v.ToString("0.##", CultureInfo.InvariantCulture);
}
