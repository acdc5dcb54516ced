using System.Numerics;

namespace Tavrel.Brimlet.Collectable;

/// <summary>Something with a home pose (returned to on undo) and a starting pose (fly-in).</summary>
public interface ITweenable
{
    Vector3 DefaultPosition { get; set; }
    Quaternion DefaultRotation { get; set; }
    Vector3 InitialPosition { get; set; }
    Quaternion InitialRotation { get; set; }
}
