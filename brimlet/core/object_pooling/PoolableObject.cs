using Tavrel.Engine;

namespace Tavrel.Core.ObjectPooling;

/// <summary>Base of every pooled object. Copies are handed out and taken back by <see cref="ObjectPoolHandler"/>.</summary>
public abstract class PoolableObject : Script
{
    /// <summary>Key of the pool this copy belongs to: the identity of the template it was made from.</summary>
    public int TemplateID { get; set; }

    /// <summary>True while the copy waits in its pool's queue; guards against handing one copy out twice.</summary>
    internal bool isQueued;

    /// <summary>Called after the copy has been taken from its pool and activated.</summary>
    public abstract void OnSpawn();

    /// <summary>Called first when the copy is given back.</summary>
    public abstract void OnDespawn();
}
