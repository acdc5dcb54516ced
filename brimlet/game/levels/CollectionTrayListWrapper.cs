using Tavrel.Brimlet.Collectable;

namespace Tavrel.Brimlet.Levels;

/// <summary>One tray composite of a stage: element 0 is the primary, the rest attach to its right in order.</summary>
[Serializable]
public class CollectionTrayListWrapper
{
    public List<CollectionTray> NewList = new List<CollectionTray>();
}
