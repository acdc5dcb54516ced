using Tavrel.Brimlet.Collectable;
using Tavrel.Brimlet.Levels;
using Tavrel.Brimlet.Puzzle;
using Tavrel.Engine;

namespace Tavrel.Brimlet.Bot;

/// <summary>
/// The bot's knowledge of a stage: when a stage starts it asks the solver for a winning line from the level
/// record the stage was built from, and then names the line's drinks one by one, each once the board has
/// settled (the line was found for a player who lets every drink land). The finger still goes to the drink's
/// screen point through the real input. When the game and the line part ways (a tap that was not taken, a
/// failed attempt and its revive) the guide steps aside for the planner's own choice.
/// </summary>
public sealed class SolverGuide
{
    private const float GiveUpAfter = 20f;

    private readonly StageRecords records;
    // As much as verify-content spends on a stage: a stage it passes, the bot plays by a line.
    private readonly SolveBudget budget = new SolveBudget { RandomPlays = 0 };
    private LevelObject layout;
    private PuzzleModel model;
    private IReadOnlyList<string> line;
    private int next;
    private Item sent;
    private float waited;

    public SolverGuide(StageRecords records) => this.records = records;

    /// <summary>True while the stage in play is being played by the solver's line.</summary>
    public bool Following => line != null;

    /// <summary>
    /// The next drink of the line, or null: with <paramref name="wait"/> set the finger should rest (the board is
    /// still moving); without, the guide has nothing to say and the planner chooses.
    /// </summary>
    public MovePlanner.Move? Choose(LevelsHandler levels, CollectionManager collection, Camera camera, out bool wait)
    {
        wait = false;
        var now = levels.CurrentLevelObject;
        if (now == null) now = null; // a destroyed layout reads as none
        if (!ReferenceEquals(now, layout)) Begin(levels, collection, now);
        if (line == null) return null;
        if (collection.IsFailurePending) return Stop();

        if (sent != null)
        {
            if (!sent.IsProcessing && !sent.IsProcessed && !sent.IsSlotted && !sent.IsCollected) return Stop();
            model.Apply(line[next]);
            next++;
            sent = null;
        }
        if (next >= line.Count) return Stop();

        if (!Settled(levels, collection))
        {
            waited += Time.deltaTime;
            wait = waited < GiveUpAfter;
            return wait ? null : Stop();
        }
        waited = 0f;
        var item = Find(now, line[next]);
        if (item == null || !item.CheckIfCanBeProcessed() || !model.CanTap(line[next])) return Stop();
        var at = BoardReader.TouchPoint(camera, item);
        if (!at.HasValue) return Stop();
        sent = item;
        return new MovePlanner.Move(item, at.Value);
    }

    private void Begin(LevelsHandler levels, CollectionManager collection, LevelObject now)
    {
        layout = now;
        line = null;
        sent = null;
        next = 0;
        waited = 0f;
        if (now == null || (model = records?.ModelOf(levels.CurrentLevelData, collection.Slots.Length)) == null) return;
        var result = Solver.Solve(model, budget);
        if (result.IsWinnable) line = result.Line;
    }

    private MovePlanner.Move? Stop()
    {
        line = null;
        sent = null;
        return null;
    }

    private static Item Find(LevelObject layout, string id)
    {
        var all = layout.Collectables;
        for (int i = 0; i < all.Length; i++)
            if (all[i] is Item item && item != null && item.gameObject.name == id) return item;
        return null;
    }

    /// <summary>
    /// Nothing on the board is still on its way: the layout has flown in, every drink sent has landed (and one
    /// taken back from the row has found its new place), every composite stands in its place registered, and
    /// every gate's drink has reached its outlet.
    /// </summary>
    public static bool Settled(LevelsHandler levels, CollectionManager manager)
    {
        var now = levels.CurrentLevelObject;
        if (now == null) return true;
        if (levels.itemSequence.IsPlaying()) return false;
        var current = levels.CurrentCollectionTrays;
        for (int i = 0; i < current.Count; i++)
        {
            var composite = current[i];
            if (composite == null) continue;
            if (composite.IsSliding || composite.IsLeaving || !Listed(manager.ActiveTrays, composite)) return false;
        }
        if (levels.StandbyCollectionTrays.Count > 0 && current.Count == 0) return false;
        var all = now.Collectables;
        for (int i = 0; i < all.Length; i++)
        {
            if (all[i] is not Item item || item == null) continue;
            if (item.IsProcessing || item.IsJumping) return false;
            if (item.IsProcessed && !Placed(manager, item)) return false;
        }
        var containers = now.ItemContainers;
        for (int c = 0; c < containers.Length; c++)
        {
            if (containers[c] == null) continue;
            var gates = containers[c].ContainedMultiItemGates;
            for (int g = 0; g < gates.Count; g++)
            {
                var active = gates[g] != null ? gates[g].CurrentActiveItem : null;
                if (active != null && active.isSelfHidden && !active.IsProcessed) return false;
            }
        }
        return true;
    }

    private static bool Placed(CollectionManager manager, Item item)
    {
        var slots = manager.Slots;
        for (int i = 0; i < slots.Length; i++) if (slots[i] != null && slots[i].SlottedCollectable == item) return true;
        var trays = manager.ActiveTrays;
        for (int i = 0; i < trays.Count; i++) if (trays[i] != null && trays[i].DoesTrayContainCollectable(item)) return true;
        return false;
    }

    private static bool Listed(IReadOnlyList<CollectionTray> list, CollectionTray tray)
    {
        for (int i = 0; i < list.Count; i++) if (list[i] == tray) return true;
        return false;
    }
}
