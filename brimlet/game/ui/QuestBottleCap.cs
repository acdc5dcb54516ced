using Tavrel.Core.ObjectPooling;

namespace Tavrel.Brimlet.UI;

/// <summary>A flying cap visual of the quest screen; the quest handler moves the pooled copies.</summary>
public class QuestBottleCap : PoolableObject
{
    public override void OnSpawn() { }

    public override void OnDespawn() { }
}
