using System.Numerics;

namespace Tavrel.Brimlet.Content;

/// <summary>A crate of the layout with its grid of places, its obstacle states and what stands in it.</summary>
public sealed class ContainerRecord
{
    public const int DefaultColumns = 3;
    public const int DefaultRows = 1;
    /// <summary>Columns and rows of a container whose size was given but could not be read (already reported).</summary>
    public const int UnreadSize = 0;

    /// <summary>Where it was read (entry path in its file), for messages.</summary>
    public string Entry;
    public string Id;
    public Vector3 Position;
    /// <summary>Euler angles in degrees.</summary>
    public Vector3 Rotation;
    public int Columns = DefaultColumns;
    public int Rows = DefaultRows;
    /// <summary>Turns until it thaws; 0 = not frozen.</summary>
    public int Frozen;
    public List<string> BlockedBy = new List<string>();
    public int TutorialStep = -1;
    public List<DrinkRecord> Drinks = new List<DrinkRecord>();
    public List<GateRecord> Gates = new List<GateRecord>();
}
