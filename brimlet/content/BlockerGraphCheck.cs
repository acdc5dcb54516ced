using System.Text;

namespace Tavrel.Brimlet.Content;

/// <summary>
/// Finds drinks that wait for each other for good. A drink waits for its blockers, for the blockers of its
/// crate's lid, and, in a gate's queue, for the drink before it; a connected pair leaves together, so it
/// waits for whatever either partner waits for. A loop of such waits can never open: the stage hangs.
/// Ids that do not resolve are left to <see cref="LevelRecordValidator"/>, which reports them.
/// </summary>
internal static class BlockerGraphCheck
{
    private readonly struct Wait
    {
        public readonly int To;
        /// <summary>How the wait comes about, for the message (empty: a blockedBy of the drink itself).</summary>
        public readonly string Why;

        public Wait(int to, string why)
        {
            To = to;
            Why = why;
        }
    }

    public static void Check(LevelRecord stage, ContentErrors errors)
    {
        var drinks = new List<DrinkRecord>();
        var crateOf = new List<ContainerRecord>();
        var gateOf = new List<GateRecord>();
        var index = new Dictionary<string, int>(System.StringComparer.Ordinal);
        foreach (var c in stage.Layout.Containers)
        {
            foreach (var d in c.Drinks) Add(d, c, null, drinks, crateOf, gateOf, index);
            foreach (var g in c.Gates)
                foreach (var d in g.Queue) Add(d, c, g, drinks, crateOf, gateOf, index);
        }

        // A lid its own drink holds shut is plain on its own; the loop search would only repeat it.
        var selfLocked = new HashSet<ContainerRecord>();
        foreach (var c in stage.Layout.Containers)
            foreach (var b in c.BlockedBy)
                if (index.TryGetValue(b, out int k) && crateOf[k] == c && selfLocked.Add(c))
                    errors.Add(c.Entry, "blockedBy", "blocker \"" + b + "\" stands in this container, so its lid can never open");

        var own = new List<Wait>[drinks.Count];
        for (int i = 0; i < drinks.Count; i++)
        {
            var d = drinks[i];
            own[i] = new List<Wait>();
            foreach (var b in d.BlockedBy)
                if (index.TryGetValue(b, out int k) && k != i) own[i].Add(new Wait(k, ""));
            if (!selfLocked.Contains(crateOf[i]))
                foreach (var b in crateOf[i].BlockedBy)
                    if (index.TryGetValue(b, out int k)) own[i].Add(new Wait(k, "the lid of container \"" + crateOf[i].Id + "\""));
            var gate = gateOf[i];
            int at = gate != null ? gate.Queue.IndexOf(d) : -1;
            if (at > 0 && index.TryGetValue(gate.Queue[at - 1].Id ?? "", out int before))
                own[i].Add(new Wait(before, "the queue of gate \"" + gate.Id + "\""));
        }

        // A connected pair leaves as one: each waits for what the other waits for too.
        var waits = new List<Wait>[drinks.Count];
        for (int i = 0; i < drinks.Count; i++)
        {
            waits[i] = new List<Wait>(own[i]);
            var d = drinks[i];
            if (d.Connected == null || !index.TryGetValue(d.Connected, out int p) || p == i || drinks[p].Connected != d.Id) continue;
            foreach (var w in own[p])
            {
                if (w.To == i)
                {
                    if (w.Why == "") continue; // reported at the partner, whose blockedBy names this drink
                    errors.Add(d.Entry, "connected", "partner \"" + d.Connected + "\" waits for this drink (" + w.Why + "), yet they can only leave together");
                    continue;
                }
                waits[i].Add(new Wait(w.To, "its partner \"" + d.Connected + "\"" + (w.Why == "" ? "" : " (" + w.Why + ")")));
            }
            foreach (var b in d.BlockedBy)
                if (b == d.Connected) errors.Add(d.Entry, "blockedBy", "blocker \"" + b + "\" is its connected partner; they can only leave together");
        }

        var reported = new HashSet<int>();
        var state = new byte[drinks.Count];
        var path = new List<int>();
        var via = new List<string>();
        for (int i = 0; i < drinks.Count; i++)
            if (state[i] == 0) Search(i, drinks, waits, state, path, via, reported, errors);
    }

    private static void Add(DrinkRecord d, ContainerRecord c, GateRecord g, List<DrinkRecord> drinks, List<ContainerRecord> crateOf,
        List<GateRecord> gateOf, Dictionary<string, int> index)
    {
        if (string.IsNullOrEmpty(d.Id) || index.ContainsKey(d.Id)) return; // reported by the id checks
        index.Add(d.Id, drinks.Count);
        drinks.Add(d);
        crateOf.Add(c);
        gateOf.Add(g);
    }

    // Depth-first: 0 unseen, 1 on the path, 2 done. A wait back onto the path closes a loop.
    private static void Search(int i, List<DrinkRecord> drinks, List<Wait>[] waits, byte[] state, List<int> path, List<string> via,
        HashSet<int> reported, ContentErrors errors)
    {
        state[i] = 1;
        path.Add(i);
        foreach (var w in waits[i])
        {
            via.Add(w.Why);
            if (state[w.To] == 1) Report(path.IndexOf(w.To), path, via, drinks, reported, errors);
            else if (state[w.To] == 0) Search(w.To, drinks, waits, state, path, via, reported, errors);
            via.RemoveAt(via.Count - 1);
        }
        path.RemoveAt(path.Count - 1);
        state[i] = 2;
    }

    private static void Report(int from, List<int> path, List<string> via, List<DrinkRecord> drinks, HashSet<int> reported, ContentErrors errors)
    {
        int length = path.Count - from;
        for (int k = from; k < path.Count; k++)
            if (reported.Contains(path[k])) return; // one message a loop, even when it is found from several drinks
        for (int k = from; k < path.Count; k++) reported.Add(path[k]);

        var first = drinks[path[from]];
        var text = new StringBuilder();
        if (length == 2 && via[from] == "" && via[from + 1] == "")
            text.Append("\"").Append(first.Id).Append("\" and \"").Append(drinks[path[from + 1]].Id).Append("\" block each other");
        else
        {
            text.Append("is in a loop of drinks that wait for each other: ");
            for (int k = from; k < path.Count; k++)
            {
                text.Append('"').Append(drinks[path[k]].Id).Append("\" waits for ");
                if (via[k] != "") text.Append(via[k]).Append(", held by ");
                text.Append('"').Append(drinks[k + 1 < path.Count ? path[k + 1] : path[from]].Id).Append('"');
                text.Append(k + 1 < path.Count ? "; " : "");
            }
        }
        errors.Add(first.Entry, "blockedBy", text.Append(" (the stage can never be finished)").ToString());
    }
}
