namespace Tavrel.Brimlet.Puzzle;

// Gates handing out their drinks, and the revive that gives the row back to the board.
internal static partial class PuzzleRules
{
    // The gate's drink at the outlet: the first of its order not yet handed out, or -1 once it is empty.
    private static int GateActive(PuzzleLayout l, byte[] d, int g) => GateAt(l, d, g, d[l.OffGates + g]);

    private static int GateAt(PuzzleLayout l, byte[] d, int g, int position) =>
        position < l.GateQueues[g].Length ? d[l.GateOrderStart[g] + position] - 1 : -1;

    private static void Dispense(PuzzleLayout l, byte[] d, int g)
    {
        int head = d[l.OffGates + g] + 1;
        d[l.OffGates + g] = (byte)head;
        int next = GateAt(l, d, g, head);
        if (next >= 0)
        {
            d[next] = PuzzleState.OnBoard;
            Reveal(l, d, next);
        }
        int after = GateAt(l, d, g, head + 1);
        if (after >= 0) d[after] = PuzzleState.GateNext;
    }

    /// <summary>
    /// The revive: the row empties from its last slot to its first, each drink back to its place as it was;
    /// a gate's drink goes back to the front of its gate, ahead of the one at the outlet. Fuses start afresh.
    /// With <paramref name="order"/> the drinks it names go first, in that order (the game's row).
    /// </summary>
    public static void Revive(PuzzleLayout l, PuzzleState s, ReadOnlySpan<int> order = default)
    {
        var d = s.Data;
        foreach (int y in order)
            for (int k = 0; y >= 0 && k < l.SlotCount; k++)
                if (d[l.OffRow + k] == y + 1)
                {
                    d[l.OffRow + k] = 0;
                    BackHome(l, d, y);
                }
        for (int k = l.SlotCount - 1; k >= 0; k--)
        {
            int y = d[l.OffRow + k] - 1;
            if (y < 0) continue;
            d[l.OffRow + k] = 0;
            BackHome(l, d, y);
        }
        // The drink that burst gets its whole fuse again; others count on.
        if (s.Loss == PuzzleLoss.Burst && s.BurstDrink >= 0) d[l.OffFlags + s.BurstDrink] &= unchecked((byte)~PuzzleState.Counting);
        s.Outcome = PuzzleOutcome.Playing;
        s.Loss = PuzzleLoss.None;
        s.BurstDrink = -1;
        StartCountdowns(l, s);
    }

    /// <summary>
    /// Undo: the drink goes back to its place out of the row or out of a tray in play, and nothing its tap set
    /// going is taken back (what it revealed stays shown, the turn it counted stays counted). Its fuse starts
    /// afresh. False (nothing changes) when the drink is neither in the row nor in a tray in play. A crate that
    /// left at its last drink's tap is back when <paramref name="crateStays"/>: that drink had not landed.
    /// </summary>
    public static bool Undo(PuzzleLayout l, PuzzleState s, int y, bool crateStays = false)
    {
        var d = s.Data;
        if (s.Outcome != PuzzleOutcome.Playing || y < 0 || y >= l.DrinkCount) return false;
        if (d[y] == PuzzleState.InRow)
        {
            int slot = -1;
            for (int k = 0; k < l.SlotCount; k++) if (d[l.OffRow + k] == y + 1) slot = k;
            if (slot < 0) return false;
            d[l.OffRow + slot] = 0;
        }
        else if (d[y] == PuzzleState.InTray)
        {
            int t = d[l.OffTrayOf + y] - 1;
            if (t < 0 || d[l.OffTrays + t] == 0) return false;
            d[l.OffTrays + t]--;
            d[l.OffTrayOf + y] = 0;
        }
        else return false;
        int c = l.Container[y];
        if (crateStays && c >= 0) d[l.OffContainerFlags + c] &= unchecked((byte)~PuzzleState.CrateGone);
        BackHome(l, d, y);
        d[l.OffFlags + y] &= unchecked((byte)~PuzzleState.Counting);
        StartCountdowns(l, s);
        return true;
    }

    // A drink taken back lands where it stood: its crate counts it as not yet taken, a gate's drink goes back to
    // the front of its gate; a crate that has left the board takes nothing back, and the drink stands alone.
    private static void BackHome(PuzzleLayout l, byte[] d, int y)
    {
        int c = l.Container[y], g = l.Gate[y];
        if (c < 0 || (d[l.OffContainerFlags + c] & PuzzleState.CrateGone) != 0) { d[y] = PuzzleState.OnBoard; return; }
        d[l.OffContainerCount + c]--;
        if (g == PuzzleLayout.NoIndex) { d[y] = PuzzleState.OnBoard; return; }
        BackToGate(l, d, g, y);
    }

    private static void BackToGate(PuzzleLayout l, byte[] d, int g, int y)
    {
        int start = l.GateOrderStart[g], head = d[l.OffGates + g], at = -1;
        for (int k = 0; k < head; k++) if (d[start + k] - 1 == y) at = k;
        if (at < 0) return;
        for (int k = at; k < head - 1; k++) d[start + k] = d[start + k + 1];
        head--;
        d[start + head] = (byte)(y + 1);
        d[l.OffGates + g] = (byte)head;
        // Parked again, hidden; the revived drink comes out at once and the one it displaced waits next.
        for (int k = head; k < l.GateQueues[g].Length; k++)
        {
            int q = d[start + k] - 1;
            d[q] = k == head ? PuzzleState.OnBoard : k == head + 1 ? PuzzleState.GateNext : PuzzleState.Waiting;
            d[l.OffFlags + q] |= PuzzleState.Hidden;
            d[l.OffFlags + q] &= unchecked((byte)~PuzzleState.Counting);
        }
        Reveal(l, d, y);
    }
}
