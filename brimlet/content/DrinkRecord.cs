using System.Numerics;

namespace Tavrel.Brimlet.Content;

/// <summary>One drink of a layout: where it stands in its container and its obstacle states.</summary>
public sealed class DrinkRecord
{
    /// <summary>Place index of a drink that stands at an offset instead (or in a gate's queue).</summary>
    public const int NoPlace = -1;
    /// <summary>Place index of a drink whose place was given but could not be read (already reported).</summary>
    public const int UnreadPlace = -2;

    /// <summary>Where it was read (entry path in its file), for messages.</summary>
    public string Entry;
    public string Id;
    public string Type;
    public int Place = NoPlace;
    /// <summary>Local position in the container; used when <see cref="Place"/> is <see cref="NoPlace"/>.</summary>
    public Vector3? Offset;
    public bool Hidden;
    public bool Greyed;
    public bool Boxed;
    /// <summary>Turns until it thaws; 0 = not frozen.</summary>
    public int Frozen;
    public List<string> BlockedBy = new List<string>();
    public string Connected;
    /// <summary>Seconds of its countdown; 0 = not explosive.</summary>
    public float Explosive;
    public List<string> Neighbours = new List<string>();
}
