using System.Numerics;

namespace Tavrel.Brimlet.Content;

/// <summary>A dispenser standing in a container that hands out its queue one drink at a time at its outlet.</summary>
public sealed class GateRecord
{
    public static readonly Vector3 DefaultOutlet = new Vector3(0f, 0f, -1f);

    /// <summary>Where it was read (entry path in its file), for messages.</summary>
    public string Entry;
    public string Id;
    public int Place = DrinkRecord.NoPlace;
    public Vector3? Offset;
    /// <summary>Where the active drink stands, relative to the gate.</summary>
    public Vector3 Outlet = DefaultOutlet;
    public List<DrinkRecord> Queue = new List<DrinkRecord>();
}
