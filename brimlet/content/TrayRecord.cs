namespace Tavrel.Brimlet.Content;

/// <summary>One tray of a composite: the drink type it takes and its number of places (0 = the template's).</summary>
public sealed class TrayRecord
{
    /// <summary>Where it was read (entry path in its file), for messages.</summary>
    public string Entry;
    public string Type;
    public int Capacity;
}
