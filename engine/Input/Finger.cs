using System.Numerics;

namespace Tavrel.Engine;

/// <summary>
/// One finger on the screen, from down to up. The same object is reused for the finger's whole touch
/// (and for later touches with the same id), so hold on to its values, not to it.
/// </summary>
public sealed class Finger
{
    /// <summary>The id the host reported (the mouse is finger 0).</summary>
    public int index { get; internal set; }
    /// <summary>Screen pixel now (bottom-left origin).</summary>
    public Vector2 screenPosition { get; internal set; }
    /// <summary>Screen pixel where the finger went down.</summary>
    public Vector2 startScreenPosition { get; internal set; }
    /// <summary>Seconds since the finger went down (unscaled).</summary>
    public float age { get; internal set; }
    public bool isActive { get; internal set; }
    /// <summary>True when the finger went down on a UI element (the world never sees it).</summary>
    public bool isOverUi { get; internal set; }

    internal PointerEventData pointer;
    internal GameObject pressTarget;
    internal GameObject clickTarget;

    internal Finger(int id) { index = id; }

    public override string ToString() => $"Finger {index} at {screenPosition}";
}
