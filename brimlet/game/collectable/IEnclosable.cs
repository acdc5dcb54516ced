namespace Tavrel.Brimlet.Collectable;

/// <summary>Shrunk inside a box until a neighbour opens it.</summary>
public interface IEnclosable
{
    bool GetIsEnclosed();
    void SetIsEnclosed(bool status);
}
