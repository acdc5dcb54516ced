using System.Numerics;
using Tavrel.Brimlet.Collectable;
using Tavrel.Brimlet.Levels;
using Tavrel.Engine;

namespace Tavrel.Brimlet.Bot;

/// <summary>
/// Picks the next drink to tap, looking only at what a player sees: the drinks a tap would take now, the
/// trays in play and the queue of trays still to come. Drinks that fit an open tray go first; otherwise the
/// holding row is spent on the colours needed soonest, and its last slot only when nothing else is left.
/// </summary>
public sealed class MovePlanner
{
    /// <summary>A tap the planner chose: the drink and where the finger goes.</summary>
    public readonly struct Move
    {
        public readonly Item Item;
        public readonly Vector2 Screen;
        public Move(Item item, Vector2 screen) { Item = item; Screen = screen; }
    }

    private readonly List<Item> board = new List<Item>();

    /// <summary>
    /// Plays like someone who does not look at the trays: drinks that fit no open tray go first, so the
    /// holding row fills and the attempt fails. Autoplay uses it to walk the revive and game-over screens.
    /// </summary>
    public bool Careless { get; set; }

    /// <summary>When set, the solver's winning line comes first; the planner's own choice only where it steps aside.</summary>
    public SolverGuide Guide { get; set; }

    /// <summary>Null while the board must be left alone (trays sliding, nothing to take).</summary>
    public Move? Choose(LevelsHandler levels, CollectionManager collection, Camera camera)
    {
        if (levels == null || collection == null || camera == null) return null;
        if (Guide != null && !Careless)
        {
            var step = Guide.Choose(levels, collection, camera, out bool wait);
            if (step.HasValue || wait) return step;
        }
        if (TraysMoving(levels, collection)) return null;
        BoardReader.OnBoard(levels, board);

        int freeSlots = 0;
        var slots = collection.Slots;
        for (int i = 0; i < slots.Length; i++)
            if (slots[i] != null && slots[i].IsSlotAvailable()) freeSlots++;

        Move? best = null;
        float bestScore = float.MinValue;
        for (int i = 0; i < board.Count; i++)
        {
            var item = board[i];
            if (!item.CheckIfCanBeProcessed()) continue;
            float score = Careless ? CarelessScore(item, collection) : Score(item, levels, collection, freeSlots);
            if (score <= bestScore) continue;
            var at = BoardReader.TouchPoint(camera, item);
            if (!at.HasValue) continue;
            best = new Move(item, at.Value);
            bestScore = score;
        }
        return best;
    }

    private static float CarelessScore(Item item, CollectionManager collection)
    {
        var active = collection.ActiveTrays;
        for (int i = 0; i < active.Count; i++)
            if (active[i] != null && active[i].IsTrayAvailable(item.ID)) return 0f;
        return 1000f;
    }

    private static float Score(Item item, LevelsHandler levels, CollectionManager collection, int freeSlots)
    {
        // Drinks that open up the board (reveal, restore or unbox neighbours) are worth a little more.
        float bonus = item.adjacentItems.Count * 2f + (item.isExplosive ? 5f : 0f);
        var active = collection.ActiveTrays;
        for (int i = 0; i < active.Count; i++)
            if (active[i] != null && active[i].IsTrayAvailable(item.ID)) return 1000f + bonus;

        int need = QueueDistance(levels, item.ID);
        float score = 500f - 40f * need + bonus;
        // The last free slot fails the attempt the moment a drink lands in it.
        if (freeSlots <= 1) score -= 800f;
        else if (freeSlots == 2 && need > 1) score -= 200f;
        return score;
    }

    // How many composites away the first tray of this type is: 0 for the next one, large when none comes.
    private static int QueueDistance(LevelsHandler levels, CollectableType type)
    {
        var queue = levels.StandbyCollectionTrays;
        for (int i = 0; i < queue.Count; i++)
            if (Takes(queue[i], type)) return i;
        return 10;
    }

    private static bool Takes(CollectionTray primary, CollectableType type)
    {
        if (primary == null) return false;
        if (primary.ID == type) return true;
        var list = primary.SecondaryTrays;
        for (int i = 0; i < list.Count; i++)
            if (list[i] != null && list[i].ID == type) return true;
        return false;
    }

    // A full composite is about to close and leave; the tray behind it is worth the wait.
    private static bool IsFull(CollectionTray primary)
    {
        // Places are taken when a drink is sent, so "no room for its own colour" is full before the last one lands.
        if (primary.IsTrayAvailable(primary.ID)) return false;
        var list = primary.SecondaryTrays;
        for (int i = 0; i < list.Count; i++)
            if (list[i] != null && list[i].IsTrayAvailable(list[i].ID)) return false;
        return true;
    }

    private static bool Contains(IReadOnlyList<CollectionTray> list, CollectionTray tray)
    {
        for (int i = 0; i < list.Count; i++)
            if (list[i] == tray) return true;
        return false;
    }

    /// <summary>True while a composite slides in or out: a tap now would miss the tray that is coming.</summary>
    public static bool TraysMoving(LevelsHandler levels, CollectionManager collection)
    {
        var current = levels.CurrentCollectionTrays;
        for (int i = 0; i < current.Count; i++)
        {
            var composite = current[i];
            if (composite == null) continue;
            // A composite counts from the end of its slide-in, when it registers with the collection manager.
            if (composite.IsSliding || !Contains(collection.ActiveTrays, composite) || IsFull(composite)) return true;
        }
        var active = collection.ActiveTrays;
        for (int i = 0; i < active.Count; i++)
            if (active[i] != null && active[i].IsSliding) return true;
        return false;
    }
}
