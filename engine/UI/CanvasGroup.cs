namespace Tavrel.Engine;

/// <summary>
/// Settings for a whole UI subtree: alpha multiplies every element below; when not interactable its buttons
/// do not respond; when it does not block raycasts (or is fully transparent) taps pass through it.
/// </summary>
public sealed class CanvasGroup : Component
{
    public float alpha = 1f;
    public bool interactable = true;
    public bool blocksRaycasts = true;
}
