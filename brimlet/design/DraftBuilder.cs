namespace Tavrel.Brimlet.Design;

/// <summary>
/// Fills a board shape with a draft: drinks on its places (and in gates), the asked obstacles laid on them in
/// the ways the catalogue teaches them (a back row hidden behind the front one, a drink waiting on the one in
/// front of it, a back crate locked by two drinks in front), colours shuffled over the drinks.
/// </summary>
internal static class DraftBuilder
{
    public static readonly string[] Mechanics =
        { "hidden", "greyed", "boxed", "frozen", "blocked", "connected", "explosive", "frozen-crate", "locked-crate", "gates" };

    private static readonly string[] Types =
    {
        "BLUE", "RED", "GREEN", "PURPLE", "YELLOW", "ORANGE", "PINK", "VIOLET", "LIGHT_GREEN",
        "BLUE_CAN", "RED_CAN", "GREEN_CAN", "PURPLE_CAN", "YELLOW_CAN",
    };

    /// <summary>A draft of exactly <paramref name="drinks"/> drinks, or none when the shape cannot hold them.</summary>
    public static DraftLevel? Build(string shape, ISet<string> mechanics, int colours, int drinks, Random r)
    {
        var level = new DraftLevel();
        level.Crates.AddRange(DraftShapes.Make(shape, r));
        int places = 0;
        foreach (var c in level.Crates) places += c.Columns * c.Rows;

        // Gates stand on a back place with the place in front left free for the drink they hand out.
        var gateQueues = new List<DraftGate>();
        if (mechanics.Contains("gates"))
        {
            var deep = level.Crates.FindAll(c => c.Rows >= 2);
            int count = Math.Min(deep.Count, drinks > places ? 2 : 1 + r.Next(2));
            for (int i = 0; i < count; i++)
            {
                var c = deep[r.Next(deep.Count)];
                deep.Remove(c);
                var g = new DraftGate { Id = c.Id + "g", Place = c.Columns + r.Next(c.Columns) };
                c.Gates.Add(g);
                gateQueues.Add(g);
                places -= 2;
            }
        }
        int queued = 0;
        if (gateQueues.Count > 0)
            queued = Math.Max(3 * gateQueues.Count, Math.Min(8 * gateQueues.Count, drinks - places));
        int onPlaces = drinks - queued;
        if (onPlaces > places || onPlaces < 3) return null;

        // Drinks fill the places front row first, so the back is what is left empty.
        var free = new List<(DraftCrate crate, int place)>();
        foreach (var c in level.Crates)
            for (int p = 0; p < c.Columns * c.Rows; p++)
                if (!c.Gates.Exists(g => g.Place == p || g.Place - c.Columns == p)) free.Add((c, p));
        free.Sort((a, b) => a.crate.Row(a.place).CompareTo(b.crate.Row(b.place)) != 0
            ? a.crate.Row(a.place).CompareTo(b.crate.Row(b.place)) : r.Next(3) - 1);
        for (int i = 0; i < onPlaces; i++)
        {
            var (c, p) = free[i];
            c.Drinks.Add(new DraftDrink { Id = c.Id + "d" + p, Crate = c, Place = p });
        }
        foreach (var c in level.Crates) c.Drinks.Sort((a, b) => a.Place.CompareTo(b.Place));
        for (int i = 0; i < queued; i++)
        {
            var g = gateQueues[i % gateQueues.Count];
            var crate = level.Crates.Find(c => c.Gates.Contains(g))!;
            g.Queue.Add(new DraftDrink { Id = g.Id + g.Queue.Count, Crate = crate, Gate = g, QueueIndex = g.Queue.Count });
        }
        level.Crates.RemoveAll(c => c.Drinks.Count == 0 && c.Gates.Count == 0);

        foreach (var m in mechanics)
            if (m != "gates" && !Apply(level, m, r)) return null;
        Colour(level, colours, r);
        return level;
    }

    private static bool Apply(DraftLevel level, string mechanic, Random r)
    {
        var drinks = new List<DraftDrink>();
        foreach (var c in level.Crates) drinks.AddRange(c.Drinks);
        int uses = 0, want = 2 + r.Next(3);
        switch (mechanic)
        {
            case "hidden":
            case "greyed":
            case "boxed":
            case "blocked":
                foreach (var d in Shuffled(drinks, r))
                {
                    if (uses >= want + 1) break;
                    // A drink behind a covered one would wait for good; a blocker stands in front, never beside, so two never wait for each other.
                    var front = mechanic == "blocked" ? (d.Crate.Row(d.Place) > 0 ? d.Crate.At(d.Place - d.Crate.Columns) : null) : Front(d);
                    if (front == null || front.Hidden || front.Greyed || front.Boxed || !d.Plain) continue;
                    if (mechanic == "blocked") d.BlockedBy.Add(front);
                    else
                    {
                        if (mechanic == "hidden") d.Hidden = true; else if (mechanic == "greyed") d.Greyed = true; else d.Boxed = true;
                        front.Neighbours.Add(d);
                    }
                    uses++;
                }
                break;
            case "frozen":
                foreach (var d in Shuffled(drinks, r))
                    if (uses < want && d.Plain) { d.Frozen = 2 + r.Next(5); uses++; }
                break;
            case "explosive":
                foreach (var d in Shuffled(drinks, r))
                    if (uses < 1 && d.Plain && d.Crate.Row(d.Place) == 0 && d.Crate.Lid.Count == 0 && d.Crate.Frozen == 0) { d.Explosive = 40 + 10 * r.Next(4); uses++; }
                break;
            case "connected":
                foreach (var d in Shuffled(drinks, r))
                {
                    if (uses >= 2) break;
                    var side = d.Crate.At(d.Place + 1);
                    if (d.Place % d.Crate.Columns == d.Crate.Columns - 1 || side == null || !d.Plain || !side.Plain || d.Neighbours.Count > 0 || side.Neighbours.Count > 0) continue;
                    d.Partner = side;
                    side.Partner = d;
                    uses++;
                }
                break;
            case "frozen-crate":
            case "locked-crate":
                var back = level.Crates.FindAll(c => c.Z > level.Crates[0].Z + 0.5f && c.Lid.Count == 0 && c.Frozen == 0);
                if (back.Count == 0) return false;
                var crate = back[r.Next(back.Count)];
                if (mechanic == "frozen-crate") crate.Frozen = 2 + r.Next(4);
                else
                {
                    var keys = Shuffled(drinks.FindAll(d => d.Crate.Z < crate.Z - 0.5f && d.Crate.Lid.Count == 0 && d.Plain), r);
                    if (keys.Count < 2) return false;
                    crate.Lid.Add(keys[0]);
                    crate.Lid.Add(keys[1]);
                }
                uses = 1;
                break;
            default:
                throw new ArgumentException("no obstacle named '" + mechanic + "'");
        }
        return uses > 0;
    }

    /// <summary>The drink in front of this one in its crate, else its neighbour on the left or right.</summary>
    private static DraftDrink? Front(DraftDrink d)
    {
        var c = d.Crate;
        if (c.Row(d.Place) > 0) return c.At(d.Place - c.Columns);
        if (d.Place % c.Columns > 0 && c.At(d.Place - 1) is { } left) return left;
        return d.Place % c.Columns < c.Columns - 1 ? c.At(d.Place + 1) : null;
    }

    private static void Colour(DraftLevel level, int colours, Random r)
    {
        var all = new List<DraftDrink>(level.AllDrinks());
        int trays = all.Count / 3;
        colours = Math.Clamp(colours, 1, Math.Min(trays, Types.Length));
        var types = Shuffled(new List<string>(Types), r).GetRange(0, colours);
        var bag = new List<string>();
        for (int t = 0; t < trays; t++) for (int k = 0; k < 3; k++) bag.Add(types[t % colours]);
        bag = Shuffled(bag, r);
        for (int i = 0; i < all.Count; i++) all[i].Type = bag[i];
    }

    private static List<T> Shuffled<T>(List<T> list, Random r)
    {
        var copy = new List<T>(list);
        for (int i = copy.Count - 1; i > 0; i--)
        {
            int j = r.Next(i + 1);
            (copy[i], copy[j]) = (copy[j], copy[i]);
        }
        return copy;
    }
}
