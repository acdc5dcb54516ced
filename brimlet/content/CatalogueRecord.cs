namespace Tavrel.Brimlet.Content;

/// <summary>The play order: level file names relative to the levels folder.</summary>
public sealed class CatalogueRecord
{
    public const string FileName = "catalogue.json";

    public List<string> Levels = new List<string>();
}
