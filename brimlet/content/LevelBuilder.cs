using System.Numerics;
using Tavrel.Brimlet.Collectable;
using Tavrel.Brimlet.Economy;
using Tavrel.Brimlet.Levels;
using Tavrel.Engine;

namespace Tavrel.Brimlet.Content;

/// <summary>
/// Turns checked level records into <see cref="LevelData"/>: the layout becomes an inactive template tree
/// (copied for every attempt), and each tray becomes the one shared template of its type and capacity, so
/// the pools, which key by template identity, serve every stage that uses it. A layout's tree is made when
/// its stage's <see cref="LevelData.LevelObject"/> is first read.
/// </summary>
public sealed class LevelBuilder
{
    /// <summary>Distance between neighbouring places of a container.</summary>
    public const float DefaultPlacePitch = 1.1f;
    /// <summary>Wood around the places of a crate, along each side in all.</summary>
    public const float CrateMargin = 0.3f;

    private readonly CollectableTemplates templates;
    private readonly Transform templateRoot;
    private readonly float pitch;
    private readonly int defaultTrayCapacity;
    private readonly Dictionary<CollectableType, Item> drinkTemplates = new Dictionary<CollectableType, Item>();
    private readonly Dictionary<(CollectableType, int), CollectionTray> trayTemplates = new Dictionary<(CollectableType, int), CollectionTray>();
    private readonly Dictionary<(int, int), ItemContainer> containerTemplates = new Dictionary<(int, int), ItemContainer>();
    private readonly List<CollectionTray> trayTemplateList = new List<CollectionTray>();
    private MultiItemGate gateTemplate;
    private readonly LayoutGeometryCheck placement;

    public LevelBuilder(CollectableTemplates templates, Transform templateRoot = null,
        float placePitch = DefaultPlacePitch, int defaultTrayCapacity = LevelRecordValidator.DefaultTrayCapacity,
        LayoutGeometryCheck placement = null)
    {
        this.placement = placement;
        this.templates = templates;
        this.templateRoot = templateRoot;
        pitch = placePitch > 0f ? placePitch : DefaultPlacePitch;
        this.defaultTrayCapacity = defaultTrayCapacity > 0 ? defaultTrayCapacity : LevelRecordValidator.DefaultTrayCapacity;
    }

    /// <summary>Every tray template made so far: one pool each.</summary>
    public IReadOnlyList<CollectionTray> TrayTemplates => trayTemplateList;

    /// <summary>Local position of a place in a container of the given grid, centred on the container.</summary>
    public static Vector3 PlacePosition(int place, int columns, int rows, float pitch)
    {
        int column = place % columns;
        int row = place / columns;
        return new Vector3((column - (columns - 1) / 2f) * pitch, 0f, (row - (rows - 1) / 2f) * pitch);
    }

    /// <summary>A catalogue entry with its sub-levels. The record must have passed validation.</summary>
    public LevelData Build(LevelRecord record, string source)
    {
        var level = BuildStage(record, source);
        var subs = new LevelData[record.SubLevels.Count];
        for (int i = 0; i < subs.Length; i++) subs[i] = BuildStage(record.SubLevels[i], source + " " + record.SubLevels[i].Entry);
        level.SubLevels = subs;
        return level;
    }

    private LevelData BuildStage(LevelRecord record, string source)
    {
        LevelRecordValidator.TryParseDifficulty(record.Difficulty, out var difficulty);
        LevelRecordValidator.TryParseDistance(record.CameraDistance, out var distance);
        var data = new LevelData
        {
            Level = record.Name ?? source,
            Source = source,
            LevelDifficultyType = difficulty,
            CameraDistance = distance,
            CameraSize = placement != null ? placement.CameraSize(record) : 0f,
            StartingTrayCount = record.StartingTrayCount,
            EconomyRewards = new EconomyRewards(record.Reward.Coins, record.Reward.Caps, record.Reward.Lives),
        };
        for (int c = 0; c < record.Trays.Count; c++)
        {
            var wrapper = new CollectionTrayListWrapper();
            var composite = record.Trays[c];
            for (int t = 0; t < composite.Count; t++)
            {
                LevelRecordValidator.TryParseType(composite[t].Type, out var type);
                wrapper.NewList.Add(TrayTemplate(type, composite[t].Capacity > 0 ? composite[t].Capacity : defaultTrayCapacity));
            }
            data.CollectionTrays_New.Add(wrapper);
        }
        data.BuildLayoutWhenAsked(new Deferred(this, record.Layout, source));
        return data;
    }

    // A stage's board is made on the main thread when the game first asks for it (ahead of its set-up), from the
    // record the start-up check passed; the trays above are made at once, since their pools are set up with the scene.
    private sealed class Deferred : ILayoutSource
    {
        private readonly LevelBuilder builder;
        private readonly LayoutRecord layout;
        private readonly string source;

        public Deferred(LevelBuilder builder, LayoutRecord layout, string source)
        {
            this.builder = builder;
            this.layout = layout;
            this.source = source;
        }

        public LevelObject Build() => builder.BuildLayout(layout, source);

        public List<(string Container, int Step)> ContainerTutorialSteps()
        {
            var steps = new List<(string, int)>(layout.Containers.Count);
            for (int i = 0; i < layout.Containers.Count; i++) steps.Add((layout.Containers[i].Id, layout.Containers[i].TutorialStep));
            return steps;
        }
    }

    private LevelObject BuildLayout(LayoutRecord layout, string source)
    {
        var root = new GameObject("Level " + source);
        root.SetActive(false);
        if (templateRoot != null) root.transform.SetParent(templateRoot, false);
        var levelObject = root.AddComponent<LevelObject>();

        var items = new Dictionary<string, Item>();
        var collectables = new List<CollectableBase>();
        var containers = new ItemContainer[layout.Containers.Count];
        // Where the game shows the board may differ from the file: set forward, clear of the holding row.
        var offset = placement != null ? placement.BoardOffset(layout) : Vector3.Zero;
        for (int i = 0; i < containers.Length; i++)
        {
            var rec = layout.Containers[i];
            var container = Copy(ContainerTemplate(rec.Columns, rec.Rows), root.transform, rec.Id);
            container.transform.localPosition = rec.Position + offset;
            container.transform.localEulerAngles = rec.Rotation;
            container.IsFrozen = rec.Frozen > 0;
            if (rec.Frozen > 0) container.TurnsRequiredToUnfreeze = rec.Frozen;
            container.IsBlockedFromTop = rec.BlockedBy.Count > 0;
            container.TutorialStepIndex = rec.TutorialStep;
            containers[i] = container;

            for (int k = 0; k < rec.Drinks.Count; k++)
            {
                var d = rec.Drinks[k];
                var item = BuildDrink(d, container, container.transform, items, collectables);
                item.transform.localPosition = d.Offset ?? PlacePosition(d.Place, rec.Columns, rec.Rows, pitch);
                container.ContainedItems.Add(item);
            }
            for (int g = 0; g < rec.Gates.Count; g++)
            {
                var gr = rec.Gates[g];
                var gate = Copy(GateTemplate(), container.transform, gr.Id);
                gate.transform.localPosition = gr.Offset ?? PlacePosition(gr.Place, rec.Columns, rec.Rows, pitch);
                if (gate.activeItemDestinationTransform != null) gate.activeItemDestinationTransform.localPosition = gr.Outlet;
                for (int q = 0; q < gr.Queue.Count; q++)
                    gate.dispensableItems.Add(BuildDrink(gr.Queue[q], container, gate.transform, items, collectables));
                container.ContainedMultiItemGates.Add(gate);
            }
        }

        // References need every drink built first: blockers and neighbours may come later in the file.
        for (int i = 0; i < containers.Length; i++)
        {
            var rec = layout.Containers[i];
            for (int b = 0; b < rec.BlockedBy.Count; b++) containers[i].BlockingCollectables.Add(items[rec.BlockedBy[b]]);
            Link(rec.Drinks, items);
            for (int g = 0; g < rec.Gates.Count; g++) Link(rec.Gates[g].Queue, items);
        }
        levelObject.Collectables = collectables.ToArray();
        levelObject.ItemContainers = containers;
        return levelObject;
    }

    private Item BuildDrink(DrinkRecord d, ItemContainer container, Transform parent, Dictionary<string, Item> items, List<CollectableBase> collectables)
    {
        LevelRecordValidator.TryParseType(d.Type, out var type);
        var item = Copy(DrinkTemplate(type), parent, d.Id);
        item.associatedItemContainer = container;
        item.isSelfHidden = d.Hidden;
        item.isGrayedOut = d.Greyed;
        item.isEnclosedInBox = d.Boxed;
        item.isFrozen = d.Frozen > 0;
        item.turnsRequiredToUnfreeze = d.Frozen;
        item.isExplosive = d.Explosive > 0f;
        item.timeToExplode = d.Explosive;
        items[d.Id] = item;
        collectables.Add(item);
        return item;
    }

    private static void Link(List<DrinkRecord> drinks, Dictionary<string, Item> items)
    {
        for (int k = 0; k < drinks.Count; k++)
        {
            var d = drinks[k];
            var item = items[d.Id];
            for (int b = 0; b < d.BlockedBy.Count; b++) item.blockingCollectables.Add(items[d.BlockedBy[b]]);
            item.isBlockedFromTop = d.BlockedBy.Count > 0;
            for (int n = 0; n < d.Neighbours.Count; n++) item.adjacentItems.Add(items[d.Neighbours[n]]);
            if (d.Connected != null)
            {
                item.connectedItem = items[d.Connected];
                // One connector between a pair: the drink listed first draws it.
                item.showConnectingObject = !item.connectedItem.showConnectingObject;
            }
        }
    }

    // Pieces are copies of shared templates; parented under the inactive layout they stay asleep until a
    // stage copies the layout and activates it.
    private static T Copy<T>(T template, Transform parent, string name) where T : Component
    {
        var copy = EngineObject.Instantiate(template);
        copy.gameObject.name = name;
        copy.transform.SetParent(parent, false);
        copy.gameObject.SetActive(true);
        return copy;
    }

    private Item DrinkTemplate(CollectableType type)
    {
        if (!drinkTemplates.TryGetValue(type, out var t)) drinkTemplates[type] = t = Park(templates.BuildDrink(type));
        return t;
    }

    private CollectionTray TrayTemplate(CollectableType type, int capacity)
    {
        if (!trayTemplates.TryGetValue((type, capacity), out var t))
        {
            trayTemplates[(type, capacity)] = t = Park(templates.BuildTray(type, capacity));
            trayTemplateList.Add(t);
        }
        return t;
    }

    private ItemContainer ContainerTemplate(int columns, int rows)
    {
        if (!containerTemplates.TryGetValue((columns, rows), out var t))
            containerTemplates[(columns, rows)] = t = Park(templates.BuildContainer(columns * pitch + CrateMargin, rows * pitch + CrateMargin));
        return t;
    }

    private MultiItemGate GateTemplate() => gateTemplate ??= Park(templates.BuildGate());

    private T Park<T>(T template) where T : Component
    {
        if (templateRoot != null && template.transform.parent == null) template.transform.SetParent(templateRoot, false);
        return template;
    }
}
