namespace Tavrel.Brimlet.Collectable;

/// <summary>Shown lying down and unrecognisable until a neighbour reveals it.</summary>
public interface IHidable
{
    bool GetIsHidden();
    void SetIsHidden(bool value);
}
