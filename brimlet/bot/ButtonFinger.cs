using System.Numerics;
using Tavrel.Engine;

namespace Tavrel.Brimlet.Bot;

/// <summary>
/// Where a player's finger can press a button, if anywhere: the button must be up, drawn, interactable, on
/// the screen, and the topmost thing under the finger there, so that the tap reaches it through the same
/// pointer path as a click. A button covered in the middle is pressed on a part left free.
/// </summary>
public static class ButtonFinger
{
    // The centre first, then points across the button, as a finger aims at whatever part is free.
    private static readonly Vector2[] Aims =
    {
        new(0.5f, 0.5f), new(0.25f, 0.5f), new(0.75f, 0.5f), new(0.5f, 0.25f), new(0.5f, 0.75f),
        new(0.2f, 0.2f), new(0.8f, 0.2f), new(0.2f, 0.8f), new(0.8f, 0.8f),
    };

    /// <summary>A screen point that presses <paramref name="button"/> when tapped; none when no finger can.</summary>
    public static Vector2? PressPoint(Button button)
    {
        if (button == null || !button.isActiveAndEnabled || !button.IsInteractable()) return null;
        var graphic = button.targetGraphic != null ? button.targetGraphic : button.GetComponent<Image>();
        if (graphic != null && (!graphic.isActiveAndEnabled || graphic.GetDrawColor().a <= 0.01f)) return null;
        return FreePoint<IPointerClickHandler>(button);
    }

    /// <summary>A screen point where a finger that goes down holds <paramref name="target"/>; none when it cannot.</summary>
    public static Vector2? HoldPoint(Script target) =>
        target != null && target.isActiveAndEnabled ? FreePoint<IPointerDownHandler>(target) : null;

    // The first aimed point on screen where the topmost element under the finger hands the event to the target.
    private static Vector2? FreePoint<T>(Component target) where T : class
    {
        var rect = target.GetComponent<RectTransform>();
        if (rect == null) return null;
        var r = rect.GetScreenRect();
        for (int i = 0; i < Aims.Length; i++)
        {
            var p = new Vector2(r.x + r.width * Aims[i].X, r.y + r.height * Aims[i].Y);
            if (p.X < 0f || p.Y < 0f || p.X >= Screen.width || p.Y >= Screen.height) continue;
            var hit = UiRaycaster.RaycastTopmost(p);
            if (hit != null && ReferenceEquals(UiRaycaster.FindHandler<T>(hit.gameObject), target)) return p;
        }
        return null;
    }

    /// <summary>Taps the button as a finger would (the tap lands on the next frame step); false when it cannot be pressed.</summary>
    public static bool Tap(Button button)
    {
        var at = PressPoint(button);
        if (!at.HasValue) return false;
        Tavrel.Engine.Input.SimulateTap(at.Value);
        return true;
    }
}
