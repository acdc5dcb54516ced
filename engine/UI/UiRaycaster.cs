using System.Numerics;

namespace Tavrel.Engine;

/// <summary>
/// Finds the UI element under a screen point: the topmost enabled raycast-target graphic. Canvases are taken
/// by sort order (higher on top), then hierarchy order inside each (later siblings and children on top).
/// Inactive objects, disabled graphics, and subtrees under a canvas group that does not block raycasts or
/// is fully transparent are skipped.
/// </summary>
public static class UiRaycaster
{
    private static readonly List<Canvas> order = new(8);

    /// <summary>The topmost raycast target under the point, or none.</summary>
    public static Graphic RaycastTopmost(Vector2 screen)
    {
        order.Clear();
        var list = Canvas.Enabled;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.IsDestroyed || !c.isActiveAndEnabled || c.isNested) continue;
            // Stable insertion by sort order (equal orders keep enabling order); canvases are few.
            int at = order.Count;
            while (at > 0 && order[at - 1].sortingOrder > c.sortingOrder) at--;
            order.Insert(at, c);
        }
        for (int i = order.Count - 1; i >= 0; i--)
        {
            var hit = TopmostIn(order[i].transform, screen);
            if (hit != null) return hit;
        }
        return null;
    }

    /// <summary>
    /// True when a tap at the middle of <paramref name="element"/> would reach it: it is shown and no other
    /// element (a window on top, a covering panel) takes the tap first.
    /// </summary>
    public static bool Reaches(Component element)
    {
        var rect = element != null ? element.GetComponent<RectTransform>() : null;
        if (rect == null || !element.gameObject.activeInHierarchy) return false;
        var hit = RaycastTopmost(rect.GetScreenRect().center);
        for (var t = hit != null ? hit.transform : null; t != null; t = t.parent)
            if (t == element.transform) return true;
        return false;
    }

    /// <summary>The topmost hit inside one subtree: the last in depth-first order wins.</summary>
    private static Graphic TopmostIn(Transform t, Vector2 screen)
    {
        var go = t.gameObject;
        if (go == null || !go.activeSelf) return null;
        var group = go.GetComponent<CanvasGroup>();
        if (group != null && (!group.blocksRaycasts || group.alpha <= 0f)) return null;
        for (int i = t.childCount - 1; i >= 0; i--)
        {
            var h = TopmostIn(t.GetChild(i), screen);
            if (h != null) return h;
        }
        var g = go.GetComponent<Graphic>();
        if (g != null && g.raycastTarget && g.enabled && g.rectTransform.ContainsScreenPoint(screen)) return g;
        return null;
    }

    /// <summary>The first component of type T on the object or its parents (active ones), or none.</summary>
    public static T FindHandler<T>(GameObject from) where T : class
    {
        for (var t = from?.transform; t != null; t = t.parent)
        {
            var go = t.gameObject;
            if (!go.activeInHierarchy) continue;
            var comps = go.Components;
            for (int i = 0; i < comps.Count; i++)
            {
                var c = comps[i];
                if (c.IsDestroyed || c is not T h) continue;
                if (c is Script s && !s.enabled) continue;
                return h;
            }
        }
        return null;
    }
}
