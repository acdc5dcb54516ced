namespace Tavrel.Brimlet.Collectable;

/// <summary>Held back until enough turns have passed.</summary>
public interface IFreezable
{
    bool CheckIfFrozen();
    void Unfreeze();
}
