namespace Tavrel.Brimlet.Puzzle;

// The depth-first search itself: one per question, on its own buffers.
public static partial class Solver
{
    private sealed class Search
    {
        private readonly PuzzleLayout l;
        private readonly SolveBudget budget;
        private readonly ComputeClock clock;
        private readonly HashSet<UInt128> lost = new HashSet<UInt128>();
        private readonly List<PuzzleState> stack = new List<PuzzleState>();
        private readonly List<int[]> moves = new List<int[]>();
        private readonly List<int> path = new List<int>();
        private readonly int[] classOf, blockerOwner;
        private readonly int[] queueDistance;
        private int keepFree;
        private int bestProgress = -1;

        public long Nodes;
        public bool OutOfBudget;
        /// <summary>The lost or stuck position that got furthest (most drinks in trays), and the one before it.</summary>
        public PuzzleState BestDeadEnd, BestDeadEndBefore;

        public Search(PuzzleLayout layout, SolveBudget budget, ComputeClock clock)
        {
            l = layout;
            this.budget = budget;
            this.clock = clock;
            classOf = budget.Pruning ? Interchangeable(layout) : Unpruned(layout.DrinkCount);
            blockerOwner = new int[layout.OffContainerFlags - layout.OffBlockers];
            for (int i = 0; i < layout.DrinkCount; i++)
                for (int k = 0; k < layout.Blockers[i].Length; k++) blockerOwner[layout.BlockerStart[i] - layout.OffBlockers + k] = i;
            queueDistance = new int[layout.DrinkCount];
        }

        public bool Run(PuzzleState start, int keep, out List<int> line)
        {
            keepFree = keep;
            lost.Clear();
            path.Clear();
            line = null;
            if (OutOfBudget) return false;
            if (!Visit(start, 0, null)) return false;
            line = new List<int>(path);
            line.Reverse();
            return true;
        }

        private bool Visit(PuzzleState s, int depth, PuzzleState parent)
        {
            if (s.Outcome == PuzzleOutcome.Won) return true;
            if (s.Outcome == PuzzleOutcome.Lost) { DeadEnd(s, parent); return false; }
            if (PuzzleRules.FreeSlots(l, s) < keepFree) return false;
            if (++Nodes > budget.MaxNodes || ((Nodes & 1023) == 0 && (clock.Elapsed > budget.MaxTime || budget.Cancel.IsCancellationRequested)))
                OutOfBudget = true;
            if (OutOfBudget) return false;
            var key = Key(s);
            if (lost.Contains(key)) return false;

            while (moves.Count <= depth) moves.Add(new int[l.DrinkCount]);
            while (stack.Count <= depth) stack.Add(new PuzzleState(l.StateSize));
            var buffer = moves[depth];
            int n = Order(s, buffer);
            if (n == 0) DeadEnd(s, parent);
            for (int k = 0; k < n; k++)
            {
                var child = stack[depth];
                child.CopyFrom(s);
                PuzzleRules.Apply(l, child, buffer[k]);
                if (Visit(child, depth + 1, s))
                {
                    path.Add(buffer[k]);
                    return true;
                }
                if (OutOfBudget) return false;
                // The child buffer is reused below this depth: restore nothing, it is copied afresh each time.
            }
            lost.Add(key);
            return false;
        }

        private void DeadEnd(PuzzleState s, PuzzleState parent)
        {
            if (keepFree != 1) return;
            int progress = 0;
            for (int i = 0; i < l.DrinkCount; i++) if (PuzzleState.InATray(s.Data[i])) progress++;
            if (progress <= bestProgress) return;
            bestProgress = progress;
            BestDeadEnd = s.Clone();
            BestDeadEndBefore = parent?.Clone();
        }

        // Taps worth trying, best first: one per group of interchangeable drinks; those a tray takes now, then
        // those that open the board up, then the row for the colours needed soonest.
        private int Order(PuzzleState s, int[] into)
        {
            int n = 0;
            var d = s.Data;
            if (budget.Pruning)
            {
                int forced = Forced(s);
                if (forced >= 0) { into[0] = forced; return 1; }
            }
            Span<bool> seen = l.DrinkCount <= 256 ? stackalloc bool[l.DrinkCount] : new bool[l.DrinkCount];
            for (int i = 0; i < l.DrinkCount; i++)
            {
                if (!PuzzleRules.CanTap(l, s, i)) continue;
                int c = classOf[i];
                if (c >= 0)
                {
                    if (seen[c]) continue;
                    seen[c] = true;
                }
                queueDistance[i] = Score(s, i);
                into[n++] = i;
            }
            // Insertion sort: few moves, and it keeps layout order among equals.
            for (int a = 1; a < n; a++)
            {
                int m = into[a], score = queueDistance[m], b = a - 1;
                while (b >= 0 && queueDistance[into[b]] < score) { into[b + 1] = into[b]; b--; }
                into[b + 1] = m;
            }
            return n;
        }

        // A drink that nothing tells apart from the others of its colour, going into the only tray of its colour
        // with room, where every drink of that colour still to come fits too: taking it now loses nothing. No drink
        // of the colour has to wait anywhere on its account, and the turn it spends only thaws things sooner (so
        // not while an explosive is left, whose fuse counts taps).
        private int Forced(PuzzleState s)
        {
            var d = s.Data;
            for (int i = 0; i < l.DrinkCount; i++)
                if (l.Fuse[i] >= 0 && !PuzzleState.Taken(d[i])) return -1;
            for (int i = 0; i < l.DrinkCount; i++)
            {
                if (classOf[i] < 0 || !PuzzleRules.CanTap(l, s, i)) continue;
                var type = l.Types[i];
                int room = 0, trays = 0;
                for (int k = 0; k < l.StartingTrayCount; k++)
                {
                    int c = d[l.OffActive + k] - 1;
                    if (c < 0) continue;
                    for (int t = l.CompositeFirstTray[c]; t < l.CompositeFirstTray[c] + l.CompositeTrayCount[c]; t++)
                        if (l.TrayTypes[t] == type && d[l.OffTrays + t] < l.TrayCapacity[t]) { trays++; room += l.TrayCapacity[t] - d[l.OffTrays + t]; }
                }
                if (trays != 1) continue;
                int waiting = 0;
                for (int j = 0; j < l.DrinkCount; j++) if (l.Types[j] == type && !PuzzleState.InATray(d[j])) waiting++;
                if (waiting == room) return i;
            }
            return -1;
        }

        private int Score(PuzzleState s, int i)
        {
            var d = s.Data;
            var type = l.Types[i];
            int bonus = 0;
            foreach (int n in l.Neighbours[i])
                if ((d[l.OffFlags + n] & (PuzzleState.Hidden | PuzzleState.Greyed)) != 0) bonus += 30;
            if (l.Gate[i] != PuzzleLayout.NoIndex) bonus += 20;
            if (l.Fuse[i] >= 0) bonus += 60;
            for (int k = 0; k < l.StartingTrayCount; k++)
            {
                int c = d[l.OffActive + k] - 1;
                if (c < 0) continue;
                for (int t = l.CompositeFirstTray[c]; t < l.CompositeFirstTray[c] + l.CompositeTrayCount[c]; t++)
                    if (l.TrayTypes[t] == type && d[l.OffTrays + t] < l.TrayCapacity[t]) return 1000 + bonus;
            }
            int distance = 20;
            for (int c = d[l.OffNextComposite]; c < l.CompositeCount; c++)
            {
                bool takes = false;
                for (int t = l.CompositeFirstTray[c]; t < l.CompositeFirstTray[c] + l.CompositeTrayCount[c]; t++) takes |= l.TrayTypes[t] == type;
                if (takes) { distance = c - d[l.OffNextComposite]; break; }
            }
            return 500 - 20 * distance + bonus;
        }

        // The position with the things that cannot change what follows left out: the states of drinks already off the board and the crates' counts (only a revive would read them), and
        // which of two drinks of one colour without a partner stands in a slot.
        private UInt128 Key(PuzzleState s)
        {
            var d = s.Data;
            ulong h1 = 1469598103934665603UL, h2 = 0x9E3779B97F4A7C15UL;
            int n = l.DrinkCount;
            for (int i = 0; i < l.OffRow; i++)
            {
                byte b = d[i];
                if (i >= n && i < l.OffBlockers)
                {
                    int drink = (i - n) % n;
                    if (PuzzleState.Taken(d[drink])) b = 0;
                }
                else if (i >= l.OffBlockers && i < l.OffContainerFlags && OffBoard(d, i)) b = 0;
                // Whether a crate has left matters only to a revive.
                else if (i >= l.OffContainerFlags && i < l.OffContainerTurns) b &= unchecked((byte)~PuzzleState.CrateGone);
                else if (i >= l.OffContainerCount && i < l.OffContainerCount + l.ContainerCount) b = 0;
                h1 = (h1 ^ b) * 1099511628211UL;
                h2 = (h2 + b + 1) * 0xBF58476D1CE4E5B9UL;
                h2 ^= h2 >> 29;
            }
            for (int k = 0; k < l.SlotCount; k++)
            {
                int y = d[l.OffRow + k] - 1;
                uint v = y < 0 ? 0u : l.Partner[y] != PuzzleLayout.NoIndex ? 1000u + (uint)y : (uint)l.Types[y];
                h1 = (h1 ^ v) * 1099511628211UL;
                h2 = (h2 + v + 1) * 0xBF58476D1CE4E5B9UL;
                h2 ^= h2 >> 29;
            }
            return new UInt128(h1, h2);
        }

        private static int[] Unpruned(int n)
        {
            var none = new int[n];
            Array.Fill(none, -1);
            return none;
        }

        private bool OffBoard(byte[] d, int blockerEntry)
        {
            int owner = blockerOwner[blockerEntry - l.OffBlockers];
            return PuzzleState.Taken(d[owner]);
        }

        // Drinks that nothing tells apart but their id: same colour, same crate, no partner, neighbours, fuse or
        // gate, and no drink or crate waiting for them. Tapping one or another leads to the same game.
        private static int[] Interchangeable(PuzzleLayout l)
        {
            var named = new bool[l.DrinkCount];
            for (int i = 0; i < l.DrinkCount; i++) foreach (int b in l.Blockers[i]) named[b] = true;
            for (int c = 0; c < l.ContainerCount; c++) foreach (int b in l.ContainerBlockers[c]) named[b] = true;
            var classOf = new int[l.DrinkCount];
            for (int i = 0; i < l.DrinkCount; i++)
            {
                classOf[i] = -1;
                bool plain = !named[i] && l.Partner[i] == PuzzleLayout.NoIndex && l.Neighbours[i].Length == 0
                    && l.Fuse[i] == PuzzleLayout.NoIndex && l.Gate[i] == PuzzleLayout.NoIndex;
                if (!plain) continue;
                classOf[i] = i;
                for (int j = 0; j < i; j++)
                    if (classOf[j] == j && l.Types[j] == l.Types[i] && l.Container[j] == l.Container[i]) { classOf[i] = j; break; }
            }
            return classOf;
        }
    }
}
