namespace Tavrel.Brimlet.Puzzle;

/// <summary>
/// The game's rules between two taps, as the scene plays them out once every jump has landed and every tray has
/// slid: a tapped drink goes to the first tray in play that takes its type, else to the first free slot; its
/// gate hands out the next drink, its partner follows a frame later, its neighbours are revealed, restored and
/// unboxed (one still waiting in a gate only restored and unboxed: the gate shows it in its turn); each first
/// landing is a turn for every drink, parked ones too (blockers struck off, frozen drinks and crates count
/// down); a full composite leaves and the next one slides in and takes what the row holds of its colours; a
/// landing in the row that leaves no slot free loses, and so does an explosive drink not taken within its fuse.
/// </summary>
internal static partial class PuzzleRules
{
    private struct Send
    {
        public int Drink;
        public int Tray; // -1: the row
        public bool First;
    }

    [System.ThreadStatic] private static List<Send> sends;
    [System.ThreadStatic] private static List<int> delayed;

    public static PuzzleState Initial(PuzzleLayout l)
    {
        var s = new PuzzleState(l.StateSize);
        var d = s.Data;
        for (int i = 0; i < l.DrinkCount; i++)
        {
            byte flags = 0;
            if (l.Hidden[i]) flags |= PuzzleState.Hidden;
            if (l.Greyed[i]) flags |= PuzzleState.Greyed;
            if (l.Boxed[i]) flags |= PuzzleState.Boxed;
            if (l.FrozenTurns[i] > 0) flags |= PuzzleState.Frozen;
            if (l.Blockers[i].Length > 0) flags |= PuzzleState.Blocked;
            if (l.Gate[i] != PuzzleLayout.NoIndex)
            {
                // The gate parks its whole queue hidden, brings out the first and keeps the second ready behind it.
                flags |= PuzzleState.Hidden;
                d[i] = l.GatePosition[i] == 0 ? PuzzleState.OnBoard : l.GatePosition[i] == 1 ? PuzzleState.GateNext : PuzzleState.Waiting;
            }
            d[l.OffFlags + i] = flags;
        }
        for (int i = 0; i < l.DrinkCount; i++)
        {
            if (d[i] != PuzzleState.OnBoard) continue;
            if (l.Gate[i] != PuzzleLayout.NoIndex) Reveal(l, d, i);
            // A connected pair is always shown.
            int p = l.Partner[i];
            if (p != PuzzleLayout.NoIndex)
            {
                d[l.OffFlags + i] &= unchecked((byte)~PuzzleState.Hidden);
                // A partner waiting in a gate is hidden again when the gate parks its queue.
                if (l.Gate[p] == PuzzleLayout.NoIndex) d[l.OffFlags + p] &= unchecked((byte)~PuzzleState.Hidden);
            }
        }
        for (int g = 0; g < l.GateCount; g++)
            for (int k = 0; k < l.GateQueues[g].Length; k++) d[l.GateOrderStart[g] + k] = (byte)(l.GateQueues[g][k] + 1);
        for (int i = 0; i < l.BlockerStart.Length; i++)
            for (int k = 0; k < l.Blockers[i].Length; k++) d[l.BlockerStart[i] + k] = 1;
        for (int c = 0; c < l.ContainerCount; c++)
        {
            byte flags = 0;
            if (l.ContainerFrozenTurns[c] > 0) flags |= PuzzleState.CrateFrozen;
            if (l.ContainerBlockers[c].Length > 0) flags |= PuzzleState.CrateBlocked;
            d[l.OffContainerFlags + c] = flags;
            for (int k = 0; k < l.ContainerBlockers[c].Length; k++) d[l.ContainerBlockerStart[c] + k] = 1;
        }
        int active = System.Math.Min(l.StartingTrayCount, l.CompositeCount);
        for (int k = 0; k < active; k++) d[l.OffActive + k] = (byte)(k + 1);
        d[l.OffNextComposite] = (byte)active;
        if (l.CompositeCount == 0) s.Outcome = PuzzleOutcome.Won;
        StartCountdowns(l, s);
        return s;
    }

    /// <summary>True when a tap on the drink would be taken: on the board and held back by nothing.</summary>
    public static bool CanTap(PuzzleLayout l, PuzzleState s, int i) => s.Outcome == PuzzleOutcome.Playing && Takeable(l, s, i);

    /// <summary>The drink's own answer to a tap, whatever the attempt's outcome (what the game's snapshot shows).</summary>
    public static bool Takeable(PuzzleLayout l, PuzzleState s, int i)
    {
        var d = s.Data;
        if (i < 0 || i >= l.DrinkCount || d[i] != PuzzleState.OnBoard) return false;
        // A closed box takes the finger; only a partner pulls a boxed drink out.
        if ((d[l.OffFlags + i] & (PuzzleState.Hidden | PuzzleState.Greyed | PuzzleState.Boxed | PuzzleState.Frozen | PuzzleState.Blocked)) != 0) return false;
        int c = l.Container[i];
        return c < 0 || (d[l.OffContainerFlags + c] & (PuzzleState.CrateFrozen | PuzzleState.CrateBlocked)) == 0;
    }

    public static bool TrayTakes(PuzzleLayout l, PuzzleState s, int i) => i >= 0 && i < l.DrinkCount && ChooseTray(l, s.Data, l.Types[i]) >= 0;

    public static int FreeSlots(PuzzleLayout l, PuzzleState s)
    {
        int free = 0;
        for (int k = 0; k < l.SlotCount; k++) if (s.Data[l.OffRow + k] == 0) free++;
        return free;
    }

    /// <summary>
    /// Plays one tap and everything it sets going. The drink must pass <see cref="CanTap"/>. With
    /// <paramref name="toRow"/> the drink goes to the row whatever tray would take it: the game sent it there
    /// because that tray was still on its way in (see <see cref="TrayArrived"/>). With
    /// <paramref name="trayWaits"/> a composite that fills leaves and the next one comes into play, but it takes
    /// from the row only at <see cref="TrayArrived"/>, when the game's has slid in.
    /// </summary>
    public static void Apply(PuzzleLayout l, PuzzleState s, int tap, bool toRow = false, bool trayWaits = false)
    {
        var d = s.Data;
        var list = sends ??= new List<Send>();
        list.Clear();
        s.Taps++;
        int arriving = ArrivingFrom(l, s);
        if (!Route(l, d, tap, first: true, list, toRow, arriving)) return;
        // The partner is routed a frame later, without being asked, so it goes along even when held back.
        int p = l.Partner[tap];
        if (p != PuzzleLayout.NoIndex && !PuzzleState.Taken(d[p])) Route(l, d, p, first: true, list, arrivingFrom: arriving);
        Land(l, s, list);
        LeaveAndArrive(l, s, list, takeFromRow: !trayWaits);
        // Fuses stand still while the revive is offered.
        if (s.Outcome != PuzzleOutcome.Playing) return;

        foreach (int i in l.Explosives)
        {
            if ((d[l.OffFlags + i] & PuzzleState.Counting) == 0 || d[i] != PuzzleState.OnBoard) continue;
            if (--d[l.OffFuse + i] == 0)
            {
                Lose(s, PuzzleLoss.Burst, i);
                return;
            }
        }
        StartCountdowns(l, s);
    }

    // Under the revive offer the board goes on: full trays leave and the next ones take from the row (or, as the
    // game plays it, once they have slid in).
    private static void LeaveAndArrive(PuzzleLayout l, PuzzleState s, List<Send> list, bool takeFromRow = true)
    {
        while (s.Outcome != PuzzleOutcome.Won)
        {
            int full = FullComposite(l, s.Data);
            if (full < 0) break;
            int arriving = Leave(l, s, full);
            if (arriving < 0) break;
            if (takeFromRow) ReRoute(l, s, arriving, list);
            else s.Arriving++;
        }
    }

    // The first composite of the queue still sliding in: those from it on take nothing yet.
    private static int ArrivingFrom(PuzzleLayout l, PuzzleState s) => s.Arriving > 0 ? s.Data[l.OffNextComposite] - s.Arriving : int.MaxValue;

    /// <summary>Whether a tray in play, the arrived ones only with <paramref name="arrivedOnly"/>, takes anything the row holds (it changes nothing).</summary>
    public static bool TrayArrivalTakes(PuzzleLayout l, PuzzleState s, bool arrivedOnly = false)
    {
        var d = s.Data;
        bool any = false;
        int arriving = arrivedOnly ? ArrivingFrom(l, s) : int.MaxValue;
        for (int k = 0; k < l.SlotCount && !any; k++)
        {
            int y = d[l.OffRow + k] - 1;
            any = y >= 0 && ChooseTray(l, d, l.Types[y], arriving) >= 0;
        }
        return any && d[l.OffNextComposite] - 1 >= 0;
    }

    /// <summary>
    /// Trays on their way in arrive and take from the row what is waiting for them: every one of them (the
    /// board a player who waits faces), or with <paramref name="trayWaits"/> the first, as the game's has slid
    /// in (a composite this fills leaves, and the next one waits for its own arrival). False when the row held
    /// nothing a tray in play takes.
    /// </summary>
    public static bool TrayArrived(PuzzleLayout l, PuzzleState s, bool trayWaits = false)
    {
        if (trayWaits && s.Arriving > 0) s.Arriving--;
        else if (!trayWaits) s.Arriving = 0;
        if (!TrayArrivalTakes(l, s)) return false;
        int arrived = s.Data[l.OffNextComposite] - 1 - s.Arriving;
        var list = sends ??= new List<Send>();
        list.Clear();
        ReRoute(l, s, arrived, list);
        LeaveAndArrive(l, s, list, takeFromRow: !trayWaits);
        return true;
    }

    // The tray choice of the collection manager, then the opening of the drink. False when it has nowhere to go.
    private static bool Route(PuzzleLayout l, byte[] d, int y, bool first, List<Send> list, bool toRow = false, int arrivingFrom = int.MaxValue)
    {
        int tray = toRow ? -1 : ChooseTray(l, d, l.Types[y], arrivingFrom);
        if (tray >= 0)
        {
            d[l.OffTrays + tray]++;
            d[y] = PuzzleState.InTray;
            d[l.OffTrayOf + y] = (byte)(tray + 1);
        }
        else
        {
            int slot = -1;
            for (int k = 0; k < l.SlotCount; k++) if (d[l.OffRow + k] == 0) { slot = k; break; }
            if (slot < 0) return false;
            d[l.OffRow + slot] = (byte)(y + 1);
            d[y] = PuzzleState.InRow;
        }
        list.Add(new Send { Drink = y, Tray = tray, First = first });
        if (!first) return true;

        // Its countdown stops and it leaves its box and grey behind (a partner pulls it out of them); its other
        // states stay with it (a revive brings it back frozen or blocked as it was).
        d[l.OffFlags + y] &= unchecked((byte)~(PuzzleState.Counting | PuzzleState.Boxed | PuzzleState.Greyed));
        int g = l.Gate[y];
        if (g != PuzzleLayout.NoIndex && GateActive(l, d, g) == y) Dispense(l, d, g);
        var neighbours = l.Neighbours[y];
        for (int k = 0; k < neighbours.Length; k++) Unhide(l, d, neighbours[k]);
        for (int k = 0; k < neighbours.Length; k++) d[l.OffFlags + neighbours[k]] &= unchecked((byte)~PuzzleState.Boxed);
        for (int k = 0; k < neighbours.Length; k++) d[l.OffFlags + neighbours[k]] &= unchecked((byte)~PuzzleState.Greyed);
        return true;
    }

    // First composite in activation order with room for the type: its primary if it is of the type, else its
    // first secondary of the type that has room. Composites from `arrivingFrom` on are still sliding in.
    private static int ChooseTray(PuzzleLayout l, byte[] d, Collectable.CollectableType type, int arrivingFrom = int.MaxValue)
    {
        for (int k = 0; k < l.StartingTrayCount; k++)
        {
            int c = d[l.OffActive + k] - 1;
            if (c < 0 || c >= arrivingFrom) continue;
            int first = l.CompositeFirstTray[c], n = l.CompositeTrayCount[c];
            for (int t = first; t < first + n; t++)
                if (l.TrayTypes[t] == type && d[l.OffTrays + t] < l.TrayCapacity[t]) return t;
        }
        return -1;
    }

    // A drink the gate has brought out is laid out and shown, and so is its partner.
    private static void Reveal(PuzzleLayout l, byte[] d, int i)
    {
        d[l.OffFlags + i] &= unchecked((byte)~PuzzleState.Hidden);
        int p = l.Partner[i];
        if (p != PuzzleLayout.NoIndex) d[l.OffFlags + p] &= unchecked((byte)~PuzzleState.Hidden);
    }

    // Runs along a chain of connected drinks until it meets one already shown, or one the gate still holds (the
    // gate shows it in its turn).
    private static void Unhide(PuzzleLayout l, byte[] d, int i)
    {
        for (int guard = 0; i != PuzzleLayout.NoIndex && (d[l.OffFlags + i] & PuzzleState.Hidden) != 0 && !Parked(d[i]) && guard < 64; guard++)
        {
            d[l.OffFlags + i] &= unchecked((byte)~PuzzleState.Hidden);
            i = l.Partner[i];
        }
    }

    private static bool Parked(byte where) => where == PuzzleState.Waiting || where == PuzzleState.GateNext;

    // Every drink sent lands, in the order sent: first landings are turns; a landing in the row with no slot
    // left free loses (places are taken from the moment a drink is sent).
    private static void Land(PuzzleLayout l, PuzzleState s, List<Send> list)
    {
        var d = s.Data;
        bool rowFull = FreeSlots(l, s) == 0;
        for (int k = 0; k < list.Count; k++)
        {
            var send = list[k];
            if (send.First) Turn(l, d, send.Drink);
            if (send.Tray < 0 && rowFull && s.Outcome == PuzzleOutcome.Playing) Lose(s, PuzzleLoss.RowFull, -1);
        }
        list.Clear();
    }

    private static void Turn(PuzzleLayout l, byte[] d, int taken)
    {
        // Only a drink that is blocked or frozen has anything to count; the others hear it and do nothing.
        foreach (int a in l.Listeners)
        {
            // Drinks waiting inside a gate hear it too (the gate tells them), so they come out as the board's history left them.
            if (d[a] == PuzzleState.Gone) continue;
            int f = l.OffFlags + a;
            if ((d[f] & PuzzleState.Blocked) != 0)
            {
                if (StrikeOff(d, l.Blockers[a], l.BlockerStart[a], taken)) d[f] &= unchecked((byte)~PuzzleState.Blocked);
                continue;
            }
            if ((d[f] & PuzzleState.Frozen) != 0)
            {
                if (d[l.OffTurns + a] + 1 < l.FrozenTurns[a]) d[l.OffTurns + a]++;
                else { d[f] &= unchecked((byte)~PuzzleState.Frozen); d[l.OffTurns + a] = 0; }
            }
        }
        for (int c = 0; c < l.ContainerCount; c++)
        {
            int f = l.OffContainerFlags + c;
            if ((d[f] & PuzzleState.CrateGone) != 0) continue;
            if ((d[f] & PuzzleState.CrateBlocked) != 0)
            {
                if (StrikeOff(d, l.ContainerBlockers[c], l.ContainerBlockerStart[c], taken))
                {
                    d[f] &= unchecked((byte)~PuzzleState.CrateBlocked);
                    // The lid lets go of the crate's own drinks, whatever blockers of their own they had left.
                    var own = l.ContainerDrinks[c];
                    for (int k = 0; k < own.Length; k++) d[l.OffFlags + own[k]] &= unchecked((byte)~PuzzleState.Blocked);
                }
                continue;
            }
            if ((d[f] & PuzzleState.CrateFrozen) != 0)
            {
                if (d[l.OffContainerTurns + c] + 1 < l.ContainerFrozenTurns[c]) d[l.OffContainerTurns + c]++;
                else { d[f] &= unchecked((byte)~PuzzleState.CrateFrozen); d[l.OffContainerTurns + c] = 0; }
                continue;
            }
            // Only drinks taken while it is neither locked nor frozen count towards its leaving.
            if (l.Container[taken] == c && ++d[l.OffContainerCount + c] == l.ContainerTotal[c]) d[f] |= PuzzleState.CrateGone;
        }
    }

    // Strikes the first live entry naming the drink; true when that empties the list.
    private static bool StrikeOff(byte[] d, int[] blockers, int start, int taken)
    {
        bool struck = false, left = false;
        for (int k = 0; k < blockers.Length; k++)
        {
            if (d[start + k] == 0) continue;
            if (!struck && blockers[k] == taken) { d[start + k] = 0; struck = true; }
            else left = true;
        }
        if (struck && !left) return true;
        return false;
    }

    private static int FullComposite(PuzzleLayout l, byte[] d)
    {
        for (int k = 0; k < l.StartingTrayCount; k++)
        {
            int c = d[l.OffActive + k] - 1;
            if (c < 0) continue;
            bool full = true;
            for (int t = l.CompositeFirstTray[c]; t < l.CompositeFirstTray[c] + l.CompositeTrayCount[c] && full; t++)
                full = d[l.OffTrays + t] >= l.TrayCapacity[t];
            if (full) return k;
        }
        return -1;
    }

    // The full composite slides out, the others close up, and the next of the queue comes in (its index), or -1.
    private static int Leave(PuzzleLayout l, PuzzleState s, int place)
    {
        var d = s.Data;
        int n = l.StartingTrayCount;
        int leaving = d[l.OffActive + place] - 1, first = l.CompositeFirstTray[leaving], last = first + l.CompositeTrayCount[leaving];
        // Its drinks go with it, out of the scene.
        for (int i = 0; i < l.DrinkCount; i++)
        {
            int t = d[l.OffTrayOf + i] - 1;
            if (d[i] == PuzzleState.InTray && t >= first && t < last) d[i] = PuzzleState.Gone;
        }
        for (int k = place; k < n - 1; k++) d[l.OffActive + k] = d[l.OffActive + k + 1];
        d[l.OffActive + n - 1] = 0;
        int next = d[l.OffNextComposite];
        if (next < l.CompositeCount)
        {
            d[l.OffNextComposite] = (byte)(next + 1);
            for (int k = 0; k < n; k++)
                if (d[l.OffActive + k] == 0) { d[l.OffActive + k] = (byte)(next + 1); break; }
            return next;
        }
        bool any = false;
        for (int k = 0; k < n; k++) any |= d[l.OffActive + k] != 0;
        if (!any) s.Outcome = PuzzleOutcome.Won;
        return -1;
    }

    // A composite that slides into play takes the row's drinks again, slot by slot: those of its primary's type
    // at once, the others a frame later; each goes to a tray that takes it, else back to the first free slot.
    private static void ReRoute(PuzzleLayout l, PuzzleState s, int composite, List<Send> list)
    {
        var d = s.Data;
        var later = delayed ??= new List<int>();
        later.Clear();
        var primaryType = l.TrayTypes[l.CompositeFirstTray[composite]];
        int arriving = ArrivingFrom(l, s);
        for (int k = 0; k < l.SlotCount; k++)
        {
            int y = d[l.OffRow + k] - 1;
            if (y < 0) continue;
            d[l.OffRow + k] = 0;
            if (l.Types[y] == primaryType) Route(l, d, y, first: false, list, arrivingFrom: arriving);
            else later.Add(y);
        }
        for (int k = 0; k < later.Count; k++) Route(l, d, later[k], first: false, list, arrivingFrom: arriving);
        Land(l, s, list);
    }

    // An explosive drink starts its countdown once it can be taken, by whatever released it.
    private static void StartCountdowns(PuzzleLayout l, PuzzleState s)
    {
        var d = s.Data;
        foreach (int i in l.Explosives)
        {
            if ((d[l.OffFlags + i] & PuzzleState.Counting) != 0 || !CanTap(l, s, i)) continue;
            if (l.Fuse[i] == 0)
            {
                Lose(s, PuzzleLoss.Burst, i);
                return;
            }
            d[l.OffFlags + i] |= PuzzleState.Counting;
            d[l.OffFuse + i] = (byte)l.Fuse[i];
        }
    }

    private static void Lose(PuzzleState s, PuzzleLoss loss, int drink)
    {
        s.Outcome = PuzzleOutcome.Lost;
        s.Loss = loss;
        s.BurstDrink = drink;
    }
}
