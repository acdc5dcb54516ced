/*
 * Turns a failed stage into one sentence, from either of two sides. NeverTaken needs no search: it
 * grows the set of drinks that could be taken until it stops growing, then BlockingRing or WhyNot
 * words the reason for what is left over. DeadEnd instead describes one state where a search got
 * stuck, with Wanted and Held supplying the details. Both read the state's byte array through the
 * layout's offsets and change nothing in it.
 */
using System.Globalization;

namespace Tavrel.Brimlet.Puzzle;

/// <summary>Why a stage cannot be won, in the words a level designer uses.</summary>
internal static class Explain
{
    /// <summary>
    /// A reason some drink can never leave the board, whatever is tapped, or null. It assumes everything else
    /// goes as well as it could (every frozen thing thaws, the row never fills), so a reason found is certain.
    /// </summary>
    public static string NeverTaken(PuzzleLayout l, PuzzleState s)
    {
        var d = s.Data;
        int n = l.DrinkCount;
        var possible = new bool[n];
        for (int i = 0; i < n; i++) possible[i] = PuzzleState.Taken(d[i]);
        bool changed = true;
        // Entries only go from false to true, so the passes must end. If drink 0 waits for drink 1
        // and drink 1 is free, the first pass adds 1, the second adds 0 and the third changes
        // nothing.
        while (changed)
        {
            changed = false;
            for (int i = 0; i < n; i++)
            {
                if (possible[i]) continue;
                int p = l.Partner[i];
                // A partner that can be taken is enough, whatever still holds this drink itself.
                if (CanBeTapped(l, d, i, possible) || (p != PuzzleLayout.NoIndex && possible[p]))
                {
                    possible[i] = true;
                    changed = true;
                }
            }
        }
        int stuck = -1;
        for (int i = 0; i < n && stuck < 0; i++) if (!possible[i]) stuck = i;
        // Null means only that this test found no reason; the stage may still be unwinnable.
        if (stuck < 0) return null;

        // The ring is tried first because it names the root cause; the first stuck drink may
        // merely be waiting for one in the ring.
        var ring = BlockingRing(l, d, possible);
        if (ring != null) return ring;
        return WhyNot(l, d, stuck, possible) ?? l.Ids[stuck] + " can never be taken";
    }

    /// <summary>
    /// Ignores the frozen flags, as thawing is taken for granted. A larger possible set can only
    /// turn the answer from false to true, so the order in which drinks are visited does not alter
    /// the final set.
    /// </summary>
    private static bool CanBeTapped(PuzzleLayout l, byte[] d, int i, bool[] possible)
    {
        int c = l.Container[i];
        bool crateLocked = c >= 0 && (d[l.OffContainerFlags + c] & PuzzleState.CrateBlocked) != 0;
        bool crateOpens = !crateLocked || AllPossible(d, l.ContainerBlockers[c], l.ContainerBlockerStart[c], possible);
        if (!crateOpens) return false;
        byte f = d[l.OffFlags + i];
        // A lid that opens also frees the drinks standing directly in its crate from their own
        // blockers. In a locked crate that can open, only a gate's drinks still need theirs gone.
        bool ownFree = (f & PuzzleState.Blocked) == 0 || AllPossible(d, l.Blockers[i], l.BlockerStart[i], possible)
            || (crateLocked && l.Gate[i] == PuzzleLayout.NoIndex);
        if (!ownFree) return false;
        bool revealed = (f & PuzzleState.Hidden) == 0 || l.Gate[i] != PuzzleLayout.NoIndex || l.Partner[i] != PuzzleLayout.NoIndex || Released(l, i, possible);
        bool coloured = (f & PuzzleState.Greyed) == 0 || Released(l, i, possible);
        bool open = (f & PuzzleState.Boxed) == 0 || Released(l, i, possible);
        return revealed && coloured && open;
    }

    /// <summary>
    /// A zero byte is a blocker already struck off, so it no longer counts. An empty list gives
    /// true.
    /// </summary>
    private static bool AllPossible(byte[] d, int[] blockers, int start, bool[] possible)
    {
        for (int k = 0; k < blockers.Length; k++)
            if (d[start + k] != 0 && !possible[blockers[k]]) return false;
        return true;
    }

    /// <summary>
    /// The link runs from the taken drink to its neighbour, so this looks for i in the lists of
    /// others, not in its own. Gate drinks have empty lists and release nothing.
    /// </summary>
    private static bool Released(PuzzleLayout l, int i, bool[] possible)
    {
        for (int a = 0; a < l.DrinkCount; a++)
            if (possible[a] && System.Array.IndexOf(l.Neighbours[a], i) >= 0) return true;
        return false;
    }

    // Drinks (and crates) that can never be taken because each waits for the next: "b1 and r1 block each other".
    private static string BlockingRing(PuzzleLayout l, byte[] d, bool[] possible)
    {
        int n = l.DrinkCount;
        // Edge a -> b: a waits for b (its own blockers, or those of its crate).
        List<int> Waits(int a)
        {
            var list = new List<int>();
            // Only blockers that can never be taken become edges; the others would come off in
            // time and cannot be part of a deadlock.
            if ((d[l.OffFlags + a] & PuzzleState.Blocked) != 0)
                for (int k = 0; k < l.Blockers[a].Length; k++)
                    if (d[l.BlockerStart[a] + k] != 0 && !possible[l.Blockers[a][k]]) list.Add(l.Blockers[a][k]);
            int c = l.Container[a];
            if (c >= 0 && (d[l.OffContainerFlags + c] & PuzzleState.CrateBlocked) != 0)
                for (int k = 0; k < l.ContainerBlockers[c].Length; k++)
                    if (d[l.ContainerBlockerStart[c] + k] != 0 && !possible[l.ContainerBlockers[c][k]]) list.Add(l.ContainerBlockers[c][k]);
            return list;
        }
        var state = new int[n]; // 0 new, 1 on the path, 2 done
        var path = new List<int>();
        List<int> found = null;
        // Depth-first walk. Each drink is entered once, so the recursion is at most DrinkCount
        // deep.
        void Walk(int a)
        {
            state[a] = 1;
            path.Add(a);
            foreach (int b in Waits(a))
            {
                if (found != null) break;
                // Meeting a drink that is still on the path closes a ring, which runs from that
                // drink to the path's end. With path 4, 7, 2 and 2 waiting for 7, the ring is 7,
                // 2; drink 4 only leads to it. GetRange copies, so the removals below leave the
                // ring intact.
                if (state[b] == 1) found = path.GetRange(path.IndexOf(b), path.Count - path.IndexOf(b));
                else if (state[b] == 0) Walk(b);
            }
            path.RemoveAt(path.Count - 1);
            state[a] = 2;
        }
        for (int a = 0; a < n && found == null; a++) if (!possible[a] && state[a] == 0) Walk(a);
        if (found == null) return null;

        // The layout drops a drink from its own blocker list but not from its crate's, so a ring
        // of one always comes from a crate and Container is a valid index here.
        if (found.Count == 1)
        {
            int a = found[0];
            return "crate " + l.ContainerIds[l.Container[a]] + " is locked by " + l.Ids[a] + ", which stands in it";
        }
        // A lock through a crate reads better naming the crate.
        var names = found.Select(i => l.Ids[i]).ToList();
        string who = names.Count == 2 ? names[0] + " and " + names[1] : string.Join(", ", names.Take(names.Count - 1)) + " and " + names[^1];
        return who + " block each other" + (names.Count > 2 ? " in a ring" : "")
            + (found.Any(i => WaitsThroughCrate(l, d, i, found)) ? " (through their crates' lids)" : "");
    }

    private static bool WaitsThroughCrate(PuzzleLayout l, byte[] d, int a, List<int> ring)
    {
        int c = l.Container[a];
        if (c < 0 || (d[l.OffContainerFlags + c] & PuzzleState.CrateBlocked) == 0) return false;
        return l.ContainerBlockers[c].Any(ring.Contains);
    }

    /// <summary>
    /// Expects a drink that NeverTaken left over: the last three cases go by the flag alone and do
    /// not look at neighbours again. The first match wins, from the crate inwards to the drink.
    /// </summary>
    private static string WhyNot(PuzzleLayout l, byte[] d, int i, bool[] possible)
    {
        byte f = d[l.OffFlags + i];
        int c = l.Container[i];
        if (c >= 0 && (d[l.OffContainerFlags + c] & PuzzleState.CrateBlocked) != 0 && !AllPossible(d, l.ContainerBlockers[c], l.ContainerBlockerStart[c], possible))
            return "crate " + l.ContainerIds[c] + " stays locked: " + Blockers(l, d, l.ContainerBlockers[c], l.ContainerBlockerStart[c], possible) + " can never be taken";
        if ((f & PuzzleState.Blocked) != 0 && !AllPossible(d, l.Blockers[i], l.BlockerStart[i], possible))
            return l.Ids[i] + " waits for " + Blockers(l, d, l.Blockers[i], l.BlockerStart[i], possible) + ", which can never be taken";
        if ((f & PuzzleState.Hidden) != 0) return l.Ids[i] + " is hidden and nothing that can be taken reveals it";
        if ((f & PuzzleState.Greyed) != 0) return l.Ids[i] + " is greyed and nothing that can be taken restores it";
        if ((f & PuzzleState.Boxed) != 0) return l.Ids[i] + " is boxed and nothing that can be taken opens its box";
        return null;
    }

    /// <summary>
    /// Both callers ask only after AllPossible has said no, so at least one name is found.
    /// </summary>
    private static string Blockers(PuzzleLayout l, byte[] d, int[] blockers, int start, bool[] possible)
    {
        var names = new List<string>();
        for (int k = 0; k < blockers.Length; k++)
            if (d[start + k] != 0 && !possible[blockers[k]]) names.Add(l.Ids[blockers[k]]);
        return string.Join(" and ", names);
    }

    /// <summary>What the search's furthest dead end says about the stage.</summary>
    public static string DeadEnd(PuzzleLayout l, PuzzleState start, PuzzleState dead, PuzzleState before)
    {
        // With no dead end given, the start itself is described.
        if (dead == null) dead = start;
        int placed = 0, total = l.DrinkCount;
        for (int i = 0; i < total; i++) if (PuzzleState.InATray(dead.Data[i])) placed++;
        string tail = placed == 0 ? "" : " (at best " + Count(placed) + " of " + Count(total) + " drinks reach the trays)";
        if (dead.Outcome == PuzzleOutcome.Lost && dead.Loss == PuzzleLoss.Burst)
        {
            int e = dead.BurstDrink;
            // A 5 s fuse at 2 s a tap reads "its 5 s fuse lasts 2 taps at 2 s a tap", as the
            // layout rounds 2.5 down.
            return e < 0 ? "an explosive drink bursts" : l.Ids[e] + " bursts before it can be taken: its " + Seconds(l.FuseSeconds[e]) + " fuse lasts "
                + Count(l.Fuse[e]) + " tap" + (l.Fuse[e] == 1 ? "" : "s") + " at " + Seconds(l.SecondsPerTap) + " a tap" + tail;
        }
        if (dead.Outcome == PuzzleOutcome.Lost)
        {
            var wanted = Wanted(l, before ?? dead);
            // One tappable drink of a wanted type in the earlier state is enough to drop the claim
            // that none could be reached.
            bool reachable = false;
            if (before != null)
                for (int i = 0; i < total; i++)
                    if (PuzzleRules.CanTap(l, before, i) && wanted.Contains(l.Types[i].ToString())) reachable = true;
            if (wanted.Count > 0 && !reachable) return "the row fills before any " + string.Join(" or ", wanted) + " can be reached" + tail;
            return "the row fills up" + tail;
        }
        var why = new List<string>();
        // Three examples at most, in layout order, keep the sentence readable.
        for (int i = 0; i < total && why.Count < 3; i++)
        {
            if (dead.Data[i] != PuzzleState.OnBoard) continue;
            why.Add(Held(l, dead.Data, i));
        }
        // The difference leaves out taps the start state already had.
        return "nothing can be tapped after " + Count(dead.Taps - start.Taps) + " taps: " + string.Join("; ", why) + tail;
    }

    private static List<string> Wanted(PuzzleLayout l, PuzzleState s)
    {
        var d = s.Data;
        var wanted = new List<string>();
        for (int k = 0; k < l.StartingTrayCount; k++)
        {
            // An active place stores the composite's index plus one, so 3 means composite 2 and 0
            // means an empty place.
            int c = d[l.OffActive + k] - 1;
            if (c < 0) continue;
            // A composite's trays are a run in the flat arrays, and each one with room counts, not
            // just the primary.
            for (int t = l.CompositeFirstTray[c]; t < l.CompositeFirstTray[c] + l.CompositeTrayCount[c]; t++)
                if (d[l.OffTrays + t] < l.TrayCapacity[t] && !wanted.Contains(l.TrayTypes[t].ToString())) wanted.Add(l.TrayTypes[t].ToString());
        }
        return wanted;
    }

    /// <summary>
    /// Tells what holds the drink in this state, not whether it could ever come free. The crate's
    /// flags go first, so a blocked drink under a locked lid is reported by its lid.
    /// </summary>
    private static string Held(PuzzleLayout l, byte[] d, int i)
    {
        int c = l.Container[i];
        byte f = d[l.OffFlags + i];
        if (c >= 0 && (d[l.OffContainerFlags + c] & PuzzleState.CrateBlocked) != 0) return l.Ids[i] + " is under the lid of crate " + l.ContainerIds[c];
        // The state counts turns upwards: 5 frozen turns with 2 counted leaves "3 more turns".
        if (c >= 0 && (d[l.OffContainerFlags + c] & PuzzleState.CrateFrozen) != 0)
            return l.Ids[i] + " is in frozen crate " + l.ContainerIds[c] + " (" + Count(l.ContainerFrozenTurns[c] - d[l.OffContainerTurns + c]) + " more turns)";
        if ((f & PuzzleState.Blocked) != 0) return l.Ids[i] + " is blocked";
        if ((f & PuzzleState.Frozen) != 0) return l.Ids[i] + " is frozen (" + Count(l.FrozenTurns[i] - d[l.OffTurns + i]) + " more turns)";
        if ((f & PuzzleState.Hidden) != 0) return l.Ids[i] + " is hidden";
        if ((f & PuzzleState.Greyed) != 0) return l.Ids[i] + " is greyed";
        if ((f & PuzzleState.Boxed) != 0) return l.Ids[i] + " is boxed";
        return l.Ids[i] + " is held back";
    }

    private static string Count(int n) => n.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// At most two decimals and always a point, whatever the machine's culture: 2 gives "2 s", 2.5
    /// gives "2.5 s".
    /// </summary>
    private static string Seconds(float s) => s.ToString("0.##", CultureInfo.InvariantCulture) + " s";
}
