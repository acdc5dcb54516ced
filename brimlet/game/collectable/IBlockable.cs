namespace Tavrel.Brimlet.Collectable;

/// <summary>Held back until its blockers have been processed.</summary>
public interface IBlockable
{
    bool CheckIfBlocked();
    void Unblock();
}
