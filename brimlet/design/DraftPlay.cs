namespace Tavrel.Brimlet.Design;

/// <summary>
/// Picks a draft's tray queue by playing its board the way a player would meet it: each new tray takes a colour
/// that can be reached now (the more of it in reach, the likelier), then drinks are taken for it, and where
/// none can be, the drink that frees most of the wanted colour is parked in the row. The queue is a proposal
/// only: the solver decides whether and how well it can be won.
/// </summary>
internal sealed class DraftPlay
{
    private const int Capacity = 3, RowSlots = 5;

    private readonly DraftLevel level;
    private readonly Random random;
    private readonly Dictionary<DraftDrink, State> state = new Dictionary<DraftDrink, State>();
    private readonly Dictionary<DraftDrink, List<DraftDrink>> blockers = new Dictionary<DraftDrink, List<DraftDrink>>();
    private readonly Dictionary<DraftDrink, int> turnsLeft = new Dictionary<DraftDrink, int>();
    private readonly Dictionary<DraftDrink, bool> covered = new Dictionary<DraftDrink, bool>();
    private readonly Dictionary<DraftCrate, List<DraftDrink>> lids = new Dictionary<DraftCrate, List<DraftDrink>>();
    private readonly Dictionary<DraftCrate, int> crateTurnsLeft = new Dictionary<DraftCrate, int>();
    private readonly List<DraftDrink> row = new List<DraftDrink>();
    private string? tray;
    private int inTray;

    private enum State { Waiting, Board, Row, Tray }

    private DraftPlay(DraftLevel level, Random random)
    {
        this.level = level;
        this.random = random;
        foreach (var d in level.AllDrinks())
        {
            state[d] = d.Gate == null || d.QueueIndex == 0 ? State.Board : State.Waiting;
            blockers[d] = new List<DraftDrink>(d.BlockedBy);
            turnsLeft[d] = d.Frozen;
            covered[d] = d.Hidden || d.Greyed;
        }
        foreach (var c in level.Crates)
        {
            lids[c] = new List<DraftDrink>(c.Lid);
            crateTurnsLeft[c] = c.Frozen;
        }
    }

    /// <summary>
    /// Fills <see cref="DraftLevel.Trays"/>; <paramref name="care"/> near 1 follows the colours in reach closely
    /// (an easy queue), near 0 picks more freely (the row has to hold more). Returns the most drinks the row
    /// held at once, or −1 when the play stalled or filled the row.
    /// </summary>
    public static int ChooseTrays(DraftLevel level, Random random, double care)
    {
        level.Trays.Clear();
        return new DraftPlay(level, random).Play(care);
    }

    private int Play(double care)
    {
        var quota = new Dictionary<string, int>();
        foreach (var d in level.AllDrinks()) quota[d.Type] = quota.GetValueOrDefault(d.Type) + 1;
        foreach (var k in new List<string>(quota.Keys)) quota[k] /= Capacity;
        int most = 0;
        while (true)
        {
            if (tray == null || inTray >= Capacity)
            {
                if (Remaining() == 0) return most;
                tray = NextColour(quota, care);
                if (tray == null) return -1;
                quota[tray]--;
                level.Trays.Add(tray);
                inTray = 0;
                for (int i = 0; i < row.Count && inTray < Capacity; i++)
                    if (row[i].Type == tray) { state[row[i]] = State.Tray; row.RemoveAt(i--); inTray++; }
                continue;
            }
            var reach = Reach();
            if (reach.Count == 0) return -1;
            DraftDrink pick;
            var fuse = reach.Find(d => d.Explosive > 0);
            var fits = reach.FindAll(d => d.Type == tray);
            if (fuse != null) pick = fuse;
            else if (fits.Count > 0) pick = fits[random.Next(fits.Count)];
            else
            {
                pick = reach[0];
                int best = int.MinValue;
                foreach (var d in reach)
                {
                    int score = Frees(d) * 10 + random.Next(10);
                    if (score > best) { best = score; pick = d; }
                }
            }
            Take(pick);
            if (row.Count >= RowSlots) return -1;
            most = Math.Max(most, row.Count);
        }
    }

    private string? NextColour(Dictionary<string, int> quota, double care)
    {
        var reach = Reach();
        var weights = new List<(string type, double weight)>();
        double total = 0;
        foreach (var (type, left) in quota)
        {
            if (left <= 0) continue;
            int near = Math.Min(Capacity, row.FindAll(d => d.Type == type).Count + reach.FindAll(d => d.Type == type).Count);
            double w = Math.Pow(1 + near, 1 + 6 * care);
            weights.Add((type, w));
            total += w;
        }
        if (weights.Count == 0) return null;
        double r = random.NextDouble() * total;
        foreach (var (type, w) in weights)
            if ((r -= w) <= 0) return type;
        return weights[^1].type;
    }

    private int Remaining()
    {
        int n = 0;
        foreach (var s in state.Values) if (s != State.Tray) n++;
        return n;
    }

    private List<DraftDrink> Reach()
    {
        var list = new List<DraftDrink>();
        foreach (var (d, s) in state)
            if (s == State.Board && !covered[d] && turnsLeft[d] == 0 && blockers[d].Count == 0
                && lids[d.Crate].Count == 0 && crateTurnsLeft[d.Crate] == 0) list.Add(d);
        // A fixed order keeps a seed's draft the same from run to run.
        list.Sort((a, b) => string.CompareOrdinal(a.Id, b.Id));
        return list;
    }

    /// <summary>How many drinks of the wanted colour taking this one would bring nearer.</summary>
    private int Frees(DraftDrink d)
    {
        int n = 0;
        foreach (var x in d.Neighbours) if (x.Type == tray) n++;
        foreach (var (x, list) in blockers) if (list.Contains(d) && x.Type == tray) n++;
        foreach (var (c, list) in lids) if (list.Contains(d)) n++;
        if (d.Gate != null && d.QueueIndex + 1 < d.Gate.Queue.Count && d.Gate.Queue[d.QueueIndex + 1].Type == tray) n += 2;
        return n;
    }

    private void Take(DraftDrink d)
    {
        var landed = new List<DraftDrink> { d };
        if (d.Partner != null && state[d.Partner] == State.Board) landed.Add(d.Partner);
        foreach (var x in landed)
        {
            foreach (var n in x.Neighbours) covered[n] = false;
            if (x.Gate != null && x.QueueIndex + 1 < x.Gate.Queue.Count) state[x.Gate.Queue[x.QueueIndex + 1]] = State.Board;
            if (x.Type == tray && inTray < Capacity) { state[x] = State.Tray; inTray++; }
            else { state[x] = State.Row; row.Add(x); }
        }
        // Each landing is a turn: blockers are struck off, and what is not blocked thaws a turn.
        foreach (var x in landed)
        {
            foreach (var (y, s) in state)
            {
                if (s != State.Board) continue;
                if (blockers[y].Count > 0) blockers[y].Remove(x);
                else if (turnsLeft[y] > 0) turnsLeft[y]--;
            }
            foreach (var c in level.Crates)
            {
                if (lids[c].Count > 0) lids[c].Remove(x);
                else if (crateTurnsLeft[c] > 0) crateTurnsLeft[c]--;
            }
        }
    }
}
