using System.Numerics;

namespace Tavrel.Engine;

/// <summary>What a UI element learns about a finger pressing or releasing on it.</summary>
public sealed class PointerEventData
{
    /// <summary>The finger's id as the host reported it.</summary>
    public int pointerId;
    /// <summary>Screen pixel of the finger now.</summary>
    public Vector2 position;
    /// <summary>Screen pixel where the finger went down.</summary>
    public Vector2 pressPosition;
    /// <summary>The object that received the pointer-down (or click handler), none if nothing took it.</summary>
    public GameObject pointerPress;
    /// <summary>The topmost raycast target under the finger when it went down.</summary>
    public GameObject pointerCurrentRaycast;
    /// <summary>Seconds the finger has been down.</summary>
    public float pressDuration;
}

public interface IPointerDownHandler { void OnPointerDown(PointerEventData eventData); }

public interface IPointerUpHandler { void OnPointerUp(PointerEventData eventData); }

/// <summary>A press and release over the same element.</summary>
public interface IPointerClickHandler { void OnPointerClick(PointerEventData eventData); }
