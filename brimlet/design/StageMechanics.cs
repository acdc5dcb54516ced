using Tavrel.Brimlet.Content;

namespace Tavrel.Brimlet.Design;

/// <summary>What a stage is made of, in the words of the difficulty table: its drinks and its obstacles.</summary>
public static class StageMechanics
{
    /// <summary>Short names in a fixed order, so two stages with the same obstacles read the same.</summary>
    private static readonly string[] Order =
        { "hidden", "greyed", "boxed", "frozen", "blocked", "connected", "explosive", "frozen-crate", "locked-crate", "gates", "turned", "raised", "pairs", "trays-of-4" };

    public static int Drinks(LevelRecord stage)
    {
        int n = 0;
        foreach (var c in stage.Layout.Containers)
        {
            n += c.Drinks.Count;
            foreach (var g in c.Gates) n += g.Queue.Count;
        }
        return n;
    }

    /// <summary>The obstacles and board features of a stage, comma-separated ("-" for none).</summary>
    public static string Describe(LevelRecord stage)
    {
        var kinds = Obstacles(stage);
        foreach (var c in stage.Layout.Containers)
        {
            if (c.Rotation.Y != 0) kinds.Add("turned");
            if (c.Position.Y > 0) kinds.Add("raised");
        }
        foreach (var composite in stage.Trays)
        {
            if (composite.Count > 1) kinds.Add("pairs");
            foreach (var t in composite) if (t.Capacity == 4) kinds.Add("trays-of-4");
        }
        var list = new List<string>();
        foreach (var k in Order) if (kinds.Contains(k)) list.Add(k);
        return list.Count > 0 ? string.Join(",", list) : "-";
    }

    /// <summary>The kinds of obstacle a stage holds, by the names <c>generate --mechanics</c> takes.</summary>
    public static HashSet<string> Obstacles(LevelRecord stage)
    {
        var kinds = new HashSet<string>();
        foreach (var c in stage.Layout.Containers)
        {
            if (c.Frozen > 0) kinds.Add("frozen-crate");
            if (c.BlockedBy.Count > 0) kinds.Add("locked-crate");
            if (c.Gates.Count > 0) kinds.Add("gates");
            foreach (var d in c.Drinks) Add(kinds, d);
            foreach (var g in c.Gates)
                foreach (var d in g.Queue) Add(kinds, d);
        }
        return kinds;
    }

    private static void Add(HashSet<string> kinds, DrinkRecord d)
    {
        if (d.Hidden) kinds.Add("hidden");
        if (d.Greyed) kinds.Add("greyed");
        if (d.Boxed) kinds.Add("boxed");
        if (d.Frozen > 0) kinds.Add("frozen");
        if (d.BlockedBy.Count > 0) kinds.Add("blocked");
        if (d.Connected != null) kinds.Add("connected");
        if (d.Explosive > 0f) kinds.Add("explosive");
    }
}
