using Tavrel.Brimlet.Collectable;
using Tavrel.Brimlet.Content;

namespace Tavrel.Brimlet.Puzzle;

/// <summary>
/// The fixed part of a stage as the rules see it, read from the same level record the game builds its scene
/// from: the drinks with their authored states, the crates and gates they stand in, the tray queue and the
/// holding row. Immutable, plain data: many solver threads may share one.
/// </summary>
public sealed class PuzzleLayout
{
    /// <summary>More drinks than this and the compact state (one byte a drink) cannot hold the stage.</summary>
    public const int MaxDrinks = 250;

    public const int NoIndex = -1;

    // Drinks, in the order the level builder makes them: crate by crate, its drinks, then its gates' queues.
    public readonly string[] Ids;
    public readonly CollectableType[] Types;
    public readonly int[] Container;
    /// <summary>The gate a drink waits in, or <see cref="NoIndex"/>; with <see cref="GatePosition"/> its place in the queue.</summary>
    public readonly int[] Gate;
    public readonly int[] GatePosition;
    public readonly int[] Partner;
    public readonly int[][] Neighbours;
    /// <summary>Drinks that must be taken before this one (its own list; its crate's list is the crate's).</summary>
    public readonly int[][] Blockers;
    public readonly bool[] Hidden, Greyed, Boxed;
    /// <summary>Turns until it thaws; 0 = not frozen.</summary>
    public readonly int[] FrozenTurns;
    /// <summary>Taps its fuse lasts once it can be taken; <see cref="NoIndex"/> for a drink that is not explosive.</summary>
    public readonly int[] Fuse;
    public readonly float[] FuseSeconds;
    /// <summary>The drinks a turn can change (blocked or frozen ones) and the explosive ones, for the rules' loops.</summary>
    internal readonly int[] Listeners, Explosives;

    // Crates.
    public readonly string[] ContainerIds;
    public readonly int[] ContainerFrozenTurns;
    public readonly int[][] ContainerBlockers;
    /// <summary>Drinks standing directly in the crate (not in its gates): the ones its lid lets go of.</summary>
    public readonly int[][] ContainerDrinks;
    /// <summary>All of a crate's drinks, its gates' included: it leaves the board once it has counted them all.</summary>
    public readonly int[] ContainerTotal;

    // Gates.
    public readonly string[] GateIds;
    public readonly int[][] GateQueues;

    // Trays: composites in queue order, each a run of trays (primary first) in the flat tray arrays.
    public readonly int[] CompositeFirstTray;
    public readonly int[] CompositeTrayCount;
    public readonly CollectableType[] TrayTypes;
    public readonly int[] TrayCapacity;
    public readonly int StartingTrayCount;
    public readonly int SlotCount;
    public readonly float SecondsPerTap;

    public int DrinkCount => Ids.Length;
    public int ContainerCount => ContainerIds.Length;
    public int GateCount => GateIds.Length;
    public int CompositeCount => CompositeFirstTray.Length;
    public int TrayCount => TrayTypes.Length;

    private readonly Dictionary<string, int> index;

    // Where each part of a state lives in its byte array (see PuzzleState).
    internal readonly int OffTrayOf, OffFlags, OffTurns, OffFuse, OffBlockers, OffContainerFlags, OffContainerTurns, OffContainerCount,
        OffContainerBlockers, OffGates, OffNextComposite, OffActive, OffTrays, OffRow, StateSize;
    internal readonly int[] BlockerStart, ContainerBlockerStart, GateOrderStart;

    private PuzzleLayout(Builder b, int slotCount, int startingTrayCount, float secondsPerTap)
    {
        Ids = b.Ids.ToArray();
        Types = b.Types.ToArray();
        Container = b.Container.ToArray();
        Gate = b.Gate.ToArray();
        GatePosition = b.GatePosition.ToArray();
        Partner = b.Partner.ToArray();
        Neighbours = b.Neighbours.ToArray();
        Blockers = b.Blockers.ToArray();
        Hidden = b.Hidden.ToArray();
        Greyed = b.Greyed.ToArray();
        Boxed = b.Boxed.ToArray();
        FrozenTurns = b.FrozenTurns.ToArray();
        FuseSeconds = b.FuseSeconds.ToArray();
        Fuse = new int[Ids.Length];
        for (int i = 0; i < Fuse.Length; i++) Fuse[i] = FuseSeconds[i] > 0f ? PlayerPace.FuseTaps(FuseSeconds[i], secondsPerTap) : NoIndex;
        var listeners = new List<int>();
        var explosives = new List<int>();
        for (int i = 0; i < Ids.Length; i++)
        {
            if (Blockers[i].Length > 0 || FrozenTurns[i] > 0) listeners.Add(i);
            if (Fuse[i] != NoIndex) explosives.Add(i);
        }
        Listeners = listeners.ToArray();
        Explosives = explosives.ToArray();
        ContainerIds = b.ContainerIds.ToArray();
        ContainerFrozenTurns = b.ContainerFrozenTurns.ToArray();
        ContainerBlockers = b.ContainerBlockers.ToArray();
        ContainerDrinks = b.ContainerDrinks.ToArray();
        ContainerTotal = new int[ContainerIds.Length];
        for (int i = 0; i < Container.Length; i++) if (Container[i] >= 0) ContainerTotal[Container[i]]++;
        GateIds = b.GateIds.ToArray();
        GateQueues = b.GateQueues.ToArray();
        CompositeFirstTray = b.CompositeFirstTray.ToArray();
        CompositeTrayCount = b.CompositeTrayCount.ToArray();
        TrayTypes = b.TrayTypes.ToArray();
        TrayCapacity = b.TrayCapacity.ToArray();
        // More active places than composites changes nothing: every composite is in play at once.
        StartingTrayCount = Math.Clamp(startingTrayCount, 1, Math.Max(1, CompositeFirstTray.Length));
        SlotCount = slotCount;
        SecondsPerTap = secondsPerTap;
        index = b.Index;

        int n = Ids.Length, at = n;
        OffFlags = at; at += n;
        OffTurns = at; at += n;
        OffFuse = at; at += n;
        OffBlockers = at;
        BlockerStart = new int[n];
        for (int i = 0; i < n; i++) { BlockerStart[i] = at; at += Blockers[i].Length; }
        OffContainerFlags = at; at += ContainerIds.Length;
        OffContainerTurns = at; at += ContainerIds.Length;
        // Drinks a crate has counted as taken; it leaves the board when that reaches all of them.
        OffContainerCount = at; at += ContainerIds.Length;
        OffContainerBlockers = at;
        ContainerBlockerStart = new int[ContainerIds.Length];
        for (int c = 0; c < ContainerIds.Length; c++) { ContainerBlockerStart[c] = at; at += ContainerBlockers[c].Length; }
        OffGates = at; at += GateIds.Length;
        // Each gate's drinks in the order it hands them out; a revive puts a drink back in front.
        GateOrderStart = new int[GateIds.Length];
        for (int g = 0; g < GateIds.Length; g++) { GateOrderStart[g] = at; at += GateQueues[g].Length; }
        OffNextComposite = at; at += 1;
        OffActive = at; at += StartingTrayCount;
        OffTrays = at; at += TrayTypes.Length;
        OffRow = at; at += SlotCount;
        // Which tray each drink went to (+1), kept past the hash: it follows from the rest.
        OffTrayOf = at; at += n;
        StateSize = at;
    }

    /// <summary>The index of the drink with this layout id, or <see cref="NoIndex"/>.</summary>
    public int IndexOf(string id) => id != null && index.TryGetValue(id, out int i) && i < Ids.Length ? i : NoIndex;

    /// <summary>
    /// The stage of a level record that passed the content checks. Names that do not resolve are left out
    /// rather than thrown on, so a record with problems still gives a layout (its checks report them).
    /// </summary>
    /// <exception cref="ArgumentException">The stage is larger than the model holds (see <see cref="MaxDrinks"/>).</exception>
    public static PuzzleLayout FromLevel(LevelRecord record, int slotCount = GameConstants.MAX_SLOT_SIZE,
        int defaultTrayCapacity = LevelRecordValidator.DefaultTrayCapacity, float secondsPerTap = PlayerPace.SecondsPerTap)
    {
        if (record == null) throw new ArgumentNullException(nameof(record));
        if (slotCount < 1 || slotCount > 32) throw new ArgumentException("the holding row must have 1 to 32 slots", nameof(slotCount));
        var b = new Builder();
        var containers = record.Layout?.Containers ?? new List<ContainerRecord>();
        var drinks = new List<DrinkRecord>();
        for (int c = 0; c < containers.Count; c++)
        {
            var cr = containers[c];
            b.ContainerIds.Add(cr.Id ?? "crate" + c);
            b.ContainerFrozenTurns.Add(Math.Clamp(cr.Frozen, 0, 255));
            var direct = new List<int>();
            foreach (var d in cr.Drinks) direct.Add(b.AddDrink(d, c, NoIndex, 0, drinks));
            b.ContainerDrinks.Add(direct.ToArray());
            foreach (var g in cr.Gates)
            {
                int gate = b.GateIds.Count;
                b.GateIds.Add(g.Id ?? "gate" + gate);
                var queue = new List<int>();
                for (int q = 0; q < g.Queue.Count; q++) queue.Add(b.AddDrink(g.Queue[q], c, gate, q, drinks));
                b.GateQueues.Add(queue.ToArray());
            }
        }
        if (b.Ids.Count > MaxDrinks)
            throw new ArgumentException("the stage holds " + b.Ids.Count + " drinks; the solver takes at most " + MaxDrinks);

        for (int i = 0; i < drinks.Count; i++)
        {
            var d = drinks[i];
            // A gate's drinks reveal nothing: the gate empties their neighbour lists when it parks them.
            b.Neighbours.Add(b.Gate[i] != NoIndex ? Array.Empty<int>() : b.Resolve(d.Neighbours, i));
            b.Blockers.Add(b.Resolve(d.BlockedBy, i, keepRepeats: true));
            b.Partner.Add(d.Connected != null && b.Index.TryGetValue(d.Connected, out int p) && p != i ? p : NoIndex);
        }
        for (int c = 0; c < containers.Count; c++) b.ContainerBlockers.Add(b.Resolve(containers[c].BlockedBy, NoIndex, keepRepeats: true));

        foreach (var composite in record.Trays)
        {
            if (composite == null || composite.Count == 0) continue;
            b.CompositeFirstTray.Add(b.TrayTypes.Count);
            int n = 0;
            foreach (var tray in composite)
            {
                LevelRecordValidator.TryParseType(tray.Type, out var type);
                b.TrayTypes.Add(type);
                b.TrayCapacity.Add(Math.Clamp(tray.Capacity > 0 ? tray.Capacity : defaultTrayCapacity, 1, 255));
                n++;
            }
            b.CompositeTrayCount.Add(n);
        }
        return new PuzzleLayout(b, slotCount, record.StartingTrayCount, secondsPerTap);
    }

    private sealed class Builder
    {
        public readonly Dictionary<string, int> Index = new Dictionary<string, int>(StringComparer.Ordinal);
        public readonly List<string> Ids = new List<string>();
        public readonly List<CollectableType> Types = new List<CollectableType>();
        public readonly List<int> Container = new List<int>(), Gate = new List<int>(), GatePosition = new List<int>(), Partner = new List<int>();
        public readonly List<int[]> Neighbours = new List<int[]>(), Blockers = new List<int[]>();
        public readonly List<bool> Hidden = new List<bool>(), Greyed = new List<bool>(), Boxed = new List<bool>();
        public readonly List<int> FrozenTurns = new List<int>();
        public readonly List<float> FuseSeconds = new List<float>();
        public readonly List<string> ContainerIds = new List<string>();
        public readonly List<int> ContainerFrozenTurns = new List<int>();
        public readonly List<int[]> ContainerBlockers = new List<int[]>(), ContainerDrinks = new List<int[]>();
        public readonly List<string> GateIds = new List<string>();
        public readonly List<int[]> GateQueues = new List<int[]>();
        public readonly List<int> CompositeFirstTray = new List<int>(), CompositeTrayCount = new List<int>();
        public readonly List<CollectableType> TrayTypes = new List<CollectableType>();
        public readonly List<int> TrayCapacity = new List<int>();

        public int AddDrink(DrinkRecord d, int container, int gate, int position, List<DrinkRecord> records)
        {
            int i = Ids.Count;
            string id = d.Id ?? "drink" + i;
            Ids.Add(id);
            Index.TryAdd(id, i);
            LevelRecordValidator.TryParseType(d.Type, out var type);
            Types.Add(type);
            Container.Add(container);
            Gate.Add(gate);
            GatePosition.Add(position);
            Hidden.Add(d.Hidden);
            Greyed.Add(d.Greyed);
            Boxed.Add(d.Boxed);
            FrozenTurns.Add(Math.Clamp(d.Frozen, 0, 255));
            FuseSeconds.Add(d.Explosive > 0f ? d.Explosive : 0f);
            records.Add(d);
            return i;
        }

        // A blocker named twice is struck off once per taking, as the game does: it then holds for good.
        public int[] Resolve(List<string> ids, int self, bool keepRepeats = false)
        {
            if (ids == null || ids.Count == 0) return Array.Empty<int>();
            var list = new List<int>(ids.Count);
            foreach (var id in ids)
                if (id != null && Index.TryGetValue(id, out int i) && i != self && (keepRepeats || !list.Contains(i))) list.Add(i);
            return list.ToArray();
        }
    }
}
