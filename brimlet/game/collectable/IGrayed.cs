namespace Tavrel.Brimlet.Collectable;

/// <summary>Shown as a colourless model until a neighbour brings its colour back.</summary>
public interface IGrayed
{
    bool GetIsGrayed();
    void SetIsGrayed(bool status);
}
