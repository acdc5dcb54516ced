using Tavrel.Brimlet.Collectable;
using Tavrel.Engine;

namespace Tavrel.Brimlet.Levels;

/// <summary>The root of a layout: every collectable and container of one stage sits under it.</summary>
public class LevelObject : Script
{
    [SerializeField] internal CollectableBase[] collectables = new CollectableBase[0];
    [SerializeField] internal ItemContainer[] itemContainers = new ItemContainer[0];

    public CollectableBase[] Collectables { get => collectables; set => collectables = value ?? new CollectableBase[0]; }
    public ItemContainer[] ItemContainers { get => itemContainers; set => itemContainers = value ?? new ItemContainer[0]; }
}
