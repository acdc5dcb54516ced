using System.Collections;
using System.Numerics;
using Tavrel.Brimlet.Events;
using Tavrel.Core;
using Tavrel.Engine;

namespace Tavrel.Brimlet.Collectable;

/// <summary>
/// Decides where a tapped drink goes: the first active tray composite that takes its type, else the first
/// free holding slot. Keeps the undo history, empties the row on revive and gives slotted drinks another
/// chance whenever a tray becomes active.
/// </summary>
public class CollectionManager : Singleton<CollectionManager>
{
    [SerializeField] private List<CollectionTray> activeTrays = new List<CollectionTray>();
    [SerializeField] private Slot[] slots = new Slot[GameConstants.MAX_SLOT_SIZE];
    [SerializeField] private List<Slot> lockedSlots = new List<Slot>();
    [SerializeField] private float gapBetweenSlots = 1f;
    [SerializeField] private Vector3 midPointForSlots = Vector3.Zero;
    [SerializeField] private List<CollectableBase> lastProcessedCollectables = new List<CollectableBase>();

    private readonly List<Item> burstItems = new List<Item>();
    private readonly List<CollectableBase> revivedRow = new List<CollectableBase>(GameConstants.MAX_SLOT_SIZE);
    // Slots whose drink a tray that came in sends for a frame later (see OnTrayAdded), with the send it held.
    private readonly List<(Slot slot, int send)> reroutesDue = new List<(Slot, int)>(GameConstants.MAX_SLOT_SIZE);
    // Drinks sent from the board, in the order they were sent, until their landing has counted.
    private readonly List<Sent> sentInOrder = new List<Sent>(8);
    private readonly HashSet<CollectableBase> landedOutOfTurn = new HashSet<CollectableBase>();
    private bool failurePending;

    private struct Sent
    {
        public CollectableBase Drink;
        // Taken back by undo before its landing counted: only its turn is left to count.
        public bool TakenBack;
    }

    /// <summary>Counts the failures, revives and resets: a step that waits for a place asks whether one came between.</summary>
    internal int Moves { get; private set; }

    /// <summary>Counts the revives and resets only: the attempt a step belongs to has been answered or ended.</summary>
    internal int Restarts { get; private set; }

    /// <summary>True from a failed attempt until revive or level reset; explosive countdowns wait meanwhile.</summary>
    public bool IsFailurePending => failurePending;

    public IReadOnlyList<CollectionTray> ActiveTrays => activeTrays;
    public Slot[] Slots { get => slots; set => slots = value ?? new Slot[0]; }
    public IReadOnlyList<CollectableBase> LastProcessedCollectables => lastProcessedCollectables;
    /// <summary>The drinks the last revive sent home from the row, in the order they went (a gate puts the last in front).</summary>
    internal IReadOnlyList<CollectableBase> RevivedRow => revivedRow;
    public float GapBetweenSlots { get => gapBetweenSlots; set => gapBetweenSlots = value; }
    public Vector3 MidPointForSlots { get => midPointForSlots; set => midPointForSlots = value; }

    private readonly System.Action<CollectableBase> landedInTray, landedInSlot;

    public CollectionManager()
    {
        landedInTray = OnLandedInTray;
        landedInSlot = OnLandedInSlot;
    }

    protected override void Awake() => ResetManager(true, true, true);

    public void ProcessCollectable(CollectableBase collectable)
    {
        // A drink that holds a place already (slot or tray, landed or in the air) is never sent again.
        if (collectable == null || HoldsAPlace(collectable)) return;
        LeaveContainer(collectable);

        CollectionTray tray = null;
        for (int i = 0; i < activeTrays.Count; i++)
        {
            var t = activeTrays[i];
            if (t != null && t.IsTrayAvailable(collectable.ID)) { tray = t; break; }
        }

        if (tray != null)
        {
            NoteSent(collectable);
            collectable.OnProcessingBegin();
            CollectableHooks.MediumHaptic();
            Routines.Start(tray.PutCollectableInTray(collectable, null, landedInTray), tray.gameObject);
            return;
        }

        Slot slot = FirstAvailableSlot();
        if (slot == null) return;

        NoteSent(collectable);
        collectable.OnProcessingBegin();
        CollectableHooks.MediumHaptic();
        slot.PutCollectableInSlot(collectable, null, landedInSlot);
    }

    private void OnLandedInTray(CollectableBase collectable) => CountLanding(collectable);

    private void OnLandedInSlot(CollectableBase collectable)
    {
        CountLanding(collectable);
        // Slots count as taken from send time, so this can fire while the last drink is still in the air.
        if (FirstAvailableSlot() == null) Fail();
    }

    // A drink's turn (blockers struck, frozen turns counted, its crate's count) and its place in the undo
    // history follow the order the player tapped, not the order the jumps end: a drink whose tray closed up
    // under it lands at once, ahead of drinks tapped before it that are still in the air. Such a landing
    // waits for theirs.
    private void NoteSent(CollectableBase collectable)
    {
        // Sent again out of the row, or again from a tray that moved: its place in the order stands.
        if (collectable.IsProcessed || SentAt(collectable) >= 0) return;
        sentInOrder.Add(new Sent { Drink = collectable });
    }

    // A drink's place in the send order, or -1 (a turn kept for a drink taken back is not a place).
    private int SentAt(CollectableBase collectable)
    {
        for (int i = 0; i < sentInOrder.Count; i++)
            if (!sentInOrder[i].TakenBack && sentInOrder[i].Drink == collectable) return i;
        return -1;
    }

    private void CountLanding(CollectableBase collectable)
    {
        if (SentAt(collectable) < 0)
        {
            Counted(collectable);
            return;
        }
        landedOutOfTurn.Add(collectable);
        CountLandingsInTurn();
    }

    private void CountLandingsInTurn()
    {
        while (sentInOrder.Count > 0)
        {
            var first = sentInOrder[0].Drink;
            if (sentInOrder[0].TakenBack)
            {
                sentInOrder.RemoveAt(0);
                if (first != null) first.CountTurnTakenBack();
                continue;
            }
            if (first != null && landedOutOfTurn.Remove(first))
            {
                sentInOrder.RemoveAt(0);
                Counted(first);
                continue;
            }
            // Still in the air: the landings behind it wait. Gone home, laid out again or destroyed: it will
            // not land, and holds nobody back.
            if (first != null && first.IsProcessing && !first.IsGoingHome) return;
            sentInOrder.RemoveAt(0);
        }
    }

    private void Counted(CollectableBase collectable)
    {
        // The tray it landed in may have filled and left meanwhile: there is nothing to take back from it.
        if (HoldsAPlace(collectable)) Remember(collectable);
        collectable.OnProcessed();
    }

    // A drink stands in one place, so it is listed once, at its latest landing: an older entry would point
    // where it no longer is, and undo would stall on it.
    private void Remember(CollectableBase collectable)
    {
        lastProcessedCollectables.Remove(collectable);
        lastProcessedCollectables.Add(collectable);
    }

    public IEnumerator ProcessCollectableWithDelay(CollectableBase collectable, float delay) => DelayedCall<CollectionManager, CollectableBase>.For(processNow, this, collectable, delay);

    // Pooled, as partners and re-routes start one per drink.
    private static readonly System.Action<CollectionManager, CollectableBase> processNow = static (m, c) => m.ProcessCollectable(c);

    public void AddToActiveTrays(CollectionTray tray)
    {
        if (tray == null || activeTrays.Contains(tray)) return;
        activeTrays.Add(tray);
        OnTrayAdded(tray);
        GameEvents.RaiseTrayAdded(tray);
    }

    public void RemoveFromActiveTrays(CollectionTray tray)
    {
        if (!activeTrays.Remove(tray)) return;
        GameEvents.RaiseTrayRemoved(tray);
        // Undo never reaches past a tray that has left.
        lastProcessedCollectables.Clear();
    }

    /// <summary>Re-routes every slotted drink: into a tray that takes it, else back into the row.</summary>
    public void OnTrayAdded(CollectionTray collectionTray)
    {
        for (int i = 0; i < slots.Length; i++)
        {
            var slot = slots[i];
            if (slot == null || slot.SlottedCollectable == null) continue;
            var collectable = slot.SlottedCollectable;
            if (collectable.ID == collectionTray.ID)
            {
                slot.RemoveCollectableFromSlot();
                ProcessCollectable(collectable);
            }
            else
            {
                // The others go a frame later and keep their slots until then: a tap in between must not take
                // the place a drink will need, and a revive or undo in between finds it where it stands.
                reroutesDue.Add((slot, slot.Sends));
                Routines.Start(DelayedCall<CollectionManager, (Slot, int)>.For(rerouteNow, this, (slot, slot.Sends), Time.deltaTime), collectable.gameObject);
            }
        }
    }

    // Only if the slot still holds the drink of that send: undo, revive or another new tray may have moved it.
    private static readonly System.Action<CollectionManager, (Slot slot, int send)> rerouteNow = static (m, held) =>
    {
        m.reroutesDue.Remove(held);
        var slot = held.slot;
        if (slot == null || slot.Sends != held.send || slot.SlottedCollectable == null) return;
        m.ProcessCollectable(slot.RemoveCollectableFromSlot());
    };

    /// <summary>An explosive drink ran out of time before it was taken: the attempt fails as with a full row.</summary>
    public void OnExplosiveBurst(Item item)
    {
        if (item != null && !burstItems.Contains(item)) burstItems.Add(item);
        Fail();
    }

    /// <summary>How many times this attempt asked the game to end (diagnostics and tests): at most once.</summary>
    internal int PreEndRequests { get; private set; }

    // The attempt ends at its first failure; every later landing in the full row (or burst) belongs to the
    // same failure and is not reported again. A revive or a new stage starts the next attempt.
    private void Fail()
    {
        if (failurePending) return;
        failurePending = true;
        Moves++;
        PreEndRequests++;
        CollectableHooks.PreEndGame();
    }

    public void ReviveGame()
    {
        SettleBeforeRevive();
        CountLandingsInTurn();
        failurePending = false;
        Moves++;
        Restarts++;
        for (int i = 0; i < burstItems.Count; i++)
            if (burstItems[i] != null) burstItems[i].RestartExplosionTimer();
        burstItems.Clear();
        revivedRow.Clear();
        for (int i = slots.Length - 1; i >= 0; i--)
        {
            var slot = slots[i];
            if (slot == null || slot.SlottedCollectable == null) continue;
            revivedRow.Add(slot.SlottedCollectable);
            slot.RemoveCollectableFromSlot().Undo(null);
        }
        GameEvents.RaiseAttemptRevived();
    }

    // The revive answers the attempt as it ended: drinks still in the air land (each landing is a turn), and
    // trays on the move arrive and take what the row holds of their colours, as they do while the offer is up.
    // A revive taken the moment the offer shows then gives back the row a revive taken a second later does.
    // (Landings now belong to the failure being answered, so they report nothing more.)
    private void SettleBeforeRevive()
    {
        for (int round = 0; round < 64; round++)
        {
            bool moved = false;
            for (int i = 0; i < slots.Length; i++)
            {
                var c = slots[i] != null ? slots[i].SlottedCollectable : null;
                if (c != null && c.IsProcessing && !c.IsGoingHome) moved |= c.LandNow();
            }
            for (int t = 0; t < activeTrays.Count && !moved; t++)
                moved = LandInTray(activeTrays[t]);
            if (!moved) moved = SendRowToStandingTrays();
            if (!moved) moved = CollectableHooks.FinishTraySlide();
            if (!moved) return;
        }
    }

    // A tray that came in sends for the row's drinks of its other trays a frame later; the revive does not wait
    // for those a tray in play takes (the rest stay where they are, to go home with the row).
    private bool SendRowToStandingTrays()
    {
        for (int i = reroutesDue.Count - 1; i >= 0; i--)
        {
            var (slot, send) = reroutesDue[i];
            var c = slot != null && slot.Sends == send ? slot.SlottedCollectable : null;
            if (c == null) { reroutesDue.RemoveAt(i); continue; }
            if (c.IsProcessing) continue;
            for (int t = 0; t < activeTrays.Count; t++)
            {
                if (activeTrays[t] == null || !activeTrays[t].IsTrayAvailable(c.ID)) continue;
                reroutesDue.RemoveAt(i);
                ProcessCollectable(slot.RemoveCollectableFromSlot());
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// True while a tray is on the move or a drink is still in the air to one: a composite that fills leaves,
    /// and the next one takes drinks out of the row.
    /// </summary>
    internal bool PlaceMayComeFree()
    {
        for (int t = 0; t < activeTrays.Count; t++)
        {
            var tray = activeTrays[t];
            if (tray == null) continue;
            if (tray.IsSliding || tray.IsLeaving) return true;
            for (int k = -1; k < tray.SecondaryTrays.Count; k++)
            {
                var part = k < 0 ? tray : tray.SecondaryTrays[k];
                if (part == null) continue;
                var list = part.CollectablesInTray;
                for (int i = 0; i < list.Count; i++) if (list[i] != null && list[i].IsProcessing) return true;
            }
        }
        return CollectableHooks.TraysOnTheMove();
    }

    // One landing at a time: a landing that fills the composite sends it off, and changes the lists.
    private static bool LandInTray(CollectionTray tray)
    {
        if (tray == null) return false;
        for (int k = -1; k < tray.SecondaryTrays.Count; k++)
        {
            var part = k < 0 ? tray : tray.SecondaryTrays[k];
            if (part == null) continue;
            var list = part.CollectablesInTray;
            for (int i = 0; i < list.Count; i++)
                if (list[i] != null && list[i].IsProcessing && !list[i].IsGoingHome && list[i].LandNow()) return true;
        }
        return false;
    }

    public void UndoLastMove()
    {
        CountLandingsInTurn();
        DropEntriesBackOnBoard();
        if (lastProcessedCollectables.Count == 0) return;
        int lastIndex = lastProcessedCollectables.Count - 1;
        var last = lastProcessedCollectables[lastIndex];
        // Its entry outlived a revive and it was tapped again: taken back before its landing counted (in the
        // air, or landed and waiting for a drink sent before it), it still has its turn, as every tap taken
        // back by undo keeps the turn it counted. First in the order, the turn counts now; behind others, in
        // its place, and its crate does not count it as taken then: it is home by that time.
        int at = last != null && last.IsProcessing && !last.IsProcessed && !last.IsGoingHome ? SentAt(last) : -1;
        if (at >= 0) landedOutOfTurn.Remove(last);
        if (at == 0)
        {
            sentInOrder.RemoveAt(0);
            Counted(last);
        }
        else if (at > 0) sentInOrder[at] = new Sent { Drink = last, TakenBack = true };

        TakeBack(last, lastIndex);
        // The drink taken back may have been the one the landings behind it waited for: they count now, not at
        // whatever lands next (maybe nothing, and a drink would stand in its tray never counted).
        CountLandingsInTurn();
    }

    private void TakeBack(CollectableBase last, int lastIndex)
    {
        for (int i = 0; i < slots.Length; i++)
        {
            var slot = slots[i];
            if (slot == null || last == null || slot.SlottedCollectable != last) continue;
            slot.RemoveCollectableFromSlot();
            last.Undo(null);
            lastProcessedCollectables.RemoveAt(lastIndex);
            GameEvents.RaiseCollectableUndone(last);
            return;
        }

        for (int i = 0; i < activeTrays.Count; i++)
        {
            var tray = activeTrays[i];
            // A composite on its way out keeps its drinks: they are already under its lids.
            if (tray == null || last == null || tray.IsLeaving || !tray.DoesTrayContainCollectable(last)) continue;
            // Taken back before the drinks behind it move up: one still in the air lands at once, and its crate
            // must not count the drink going home as still taken.
            last.Undo(null);
            tray.RemoveCollectableFromTray(last);
            lastProcessedCollectables.RemoveAt(lastIndex);
            GameEvents.RaiseCollectableUndone(last);
            return;
        }
    }

    // A revive sends the row home and leaves the history as it was; the drinks it laid out again have
    // nothing left to take back, and undo would stall on them, so it passes over them.
    private void DropEntriesBackOnBoard()
    {
        for (int i = lastProcessedCollectables.Count - 1; i >= 0; i--)
        {
            var c = lastProcessedCollectables[i];
            if (c == null || c.IsProcessing || c.IsProcessed || HoldsAPlace(c)) return;
            lastProcessedCollectables.RemoveAt(i);
        }
    }

    public void ResetManager(bool resetActiveTrays, bool resetLastProcessedCollectables, bool resetSlots)
    {
        if (resetActiveTrays) activeTrays = new List<CollectionTray>(4); // sized: the first tray of a stage arrives mid-play
        if (resetLastProcessedCollectables) lastProcessedCollectables.Clear();
        failurePending = false;
        Moves++;
        Restarts++;
        PreEndRequests = 0;
        burstItems.Clear();
        sentInOrder.Clear();
        landedOutOfTurn.Clear();
        // A drink waiting a frame to be sent again from the row (a tray came in) belongs to the attempt that
        // just ended: declined in that frame, it would land in the full row and end the next one.
        for (int i = 0; i < slots.Length; i++) if (slots[i] != null) slots[i].ForgetSends();
        reroutesDue.Clear();
        if (resetSlots)
        {
            for (int i = 0; i < slots.Length; i++)
            {
                if (slots[i] == null) continue;
                slots[i].Init(i);
                slots[i].ToggleLockedStatus(false);
            }
        }
    }

    public void ArrangeSlots()
    {
        int n = slots.Length;
        float g = gapBetweenSlots;
        for (int i = 0; i < n; i++)
        {
            if (slots[i] == null) continue;
            var p = slots[i].transform.position;
            p.X = midPointForSlots.X - g * (n - 1) / 2f + g * i;
            slots[i].transform.position = p;
        }
    }

    // Drinks stay children of the layout, out of their container, so a container that leaves the board
    // does not carry away drinks that sit in trays or slots.
    private static void LeaveContainer(CollectableBase collectable)
    {
        var levelObject = CollectableHooks.CurrentLevelObject();
        if (levelObject != null)
        {
            collectable.transform.SetParent(levelObject.transform, true);
            return;
        }
        var container = collectable.GetComponentInParent<ItemContainer>(true);
        if (container != null) collectable.transform.SetParent(container.transform.parent, true);
    }

    private bool HoldsAPlace(CollectableBase collectable)
    {
        if (SlotHolding(collectable) != null) return true;
        for (int i = 0; i < activeTrays.Count; i++)
            if (activeTrays[i] != null && activeTrays[i].DoesTrayContainCollectable(collectable)) return true;
        return false;
    }

    internal Slot SlotHolding(CollectableBase collectable)
    {
        for (int i = 0; i < slots.Length; i++)
            if (slots[i] != null && slots[i].SlottedCollectable == collectable) return slots[i];
        return null;
    }

    private Slot FirstAvailableSlot()
    {
        for (int i = 0; i < slots.Length; i++)
            if (slots[i] != null && slots[i].IsSlotAvailable()) return slots[i];
        return null;
    }
}
