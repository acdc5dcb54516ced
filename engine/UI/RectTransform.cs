using System.Numerics;

namespace Tavrel.Engine;

/// <summary>
/// The rectangle of a UI element, placed relative to its parent's rectangle (or the canvas): the anchors mark
/// a region of the parent (0..1 each way), <see cref="sizeDelta"/> is the size beyond that region,
/// <see cref="anchoredPosition"/> moves the pivot from the anchor point. The object's local scale scales the
/// element about its pivot. Canvas units have their origin at the canvas' bottom-left, y up.
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 anchorMin = new(0.5f, 0.5f);
    public Vector2 anchorMax = new(0.5f, 0.5f);
    public Vector2 pivot = new(0.5f, 0.5f);
    public Vector2 anchoredPosition;
    public Vector2 sizeDelta = new(100, 100);

    /// <summary>The rectangle in the element's own units, relative to its pivot.</summary>
    public Rect rect
    {
        get
        {
            var canvasHere = gameObject.GetComponent<Canvas>();
            var s = canvasHere != null ? canvasHere.size : LayoutSize(ParentLayoutSize());
            return new Rect(-pivot * s, s);
        }
    }


    /// <summary>The canvas this element belongs to (nearest up the parents), or none.</summary>
    public Canvas canvas => gameObject?.GetComponentInParent<Canvas>(true);

    public void SetAnchors(Vector2 min, Vector2 max) { anchorMin = min; anchorMax = max; }

    public void SetSizeWithCurrentAnchors(int axis, float size)
    {
        var parent = ParentLayoutSize();
        if (axis == 0) sizeDelta.X = size - parent.X * (anchorMax.X - anchorMin.X);
        else sizeDelta.Y = size - parent.Y * (anchorMax.Y - anchorMin.Y);
    }

    // ---- layout ---------------------------------------------------------------------------------

    private Vector2 LayoutSize(Vector2 parentSize) => parentSize * (anchorMax - anchorMin) + sizeDelta;

    private RectTransform ParentRect()
    {
        for (var t = transform.parent; t != null; t = t.parent)
        {
            var rt = t.gameObject.GetComponent<RectTransform>();
            if (rt != null) return rt;
            if (t.gameObject.GetComponent<Canvas>() != null) return null;
        }
        return null;
    }

    private Canvas OwnCanvasOrAbove()
    {
        for (var t = transform; t != null; t = t.parent)
        {
            var c = t.gameObject.GetComponent<Canvas>();
            if (c != null) return c;
        }
        return null;
    }

    private bool IsCanvasRoot => gameObject.GetComponent<Canvas>() != null;

    private Vector2 ParentLayoutSize()
    {
        var p = ParentRect();
        if (p != null) return p.rect.size;
        var c = OwnCanvasOrAbove();
        return c != null ? c.size : new Vector2(Screen.width, Screen.height);
    }

    /// <summary>
    /// The mapping from this element's pivot-relative units to canvas units: canvas = origin + scale * local.
    /// </summary>
    public void GetCanvasMapping(out Vector2 origin, out Vector2 scale)
    {
        var ls = transform.localScale;
        var own = new Vector2(ls.X, ls.Y);
        if (IsCanvasRoot)
        {
            // The canvas itself covers the whole canvas area, pivot at its own pivot.
            var cs = gameObject.GetComponent<Canvas>().size;
            origin = cs * pivot;
            scale = Vector2.One;
            return;
        }
        var p = ParentRect();
        Vector2 parentOrigin, parentScale, parentMin, parentSize;
        if (p != null)
        {
            p.GetCanvasMapping(out parentOrigin, out parentScale);
            var pr = p.rect;
            parentMin = pr.min; parentSize = pr.size;
        }
        else
        {
            var c = OwnCanvasOrAbove();
            parentOrigin = Vector2.Zero; parentScale = Vector2.One;
            parentMin = Vector2.Zero; parentSize = c != null ? c.size : new Vector2(Screen.width, Screen.height);
        }
        var anchorLo = parentMin + parentSize * anchorMin;
        var anchorHi = parentMin + parentSize * anchorMax;
        var pivotInParent = anchorLo + (anchorHi - anchorLo) * pivot + anchoredPosition;
        origin = parentOrigin + parentScale * pivotInParent;
        scale = parentScale * own;
    }

    /// <summary>The element's rectangle in canvas units (scale included).</summary>
    public Rect GetCanvasRect()
    {
        GetCanvasMapping(out var o, out var s);
        var r = rect;
        var a = o + s * r.min; var b = o + s * r.max;
        return Rect.MinMaxRect(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y));
    }

    /// <summary>The element's rectangle in screen pixels (bottom-left origin).</summary>
    public Rect GetScreenRect()
    {
        var r = GetCanvasRect();
        float k = CanvasScale();
        return new Rect(r.x * k, r.y * k, r.width * k, r.height * k);
    }

    private float CanvasScale() => OwnCanvasOrAbove()?.scaleFactor ?? 1f;

    /// <summary>Screen pixel of a point given in this element's pivot-relative units.</summary>
    public Vector2 LocalToScreenPoint(Vector2 local)
    {
        GetCanvasMapping(out var o, out var s);
        return (o + s * local) * CanvasScale();
    }

    /// <summary>The point in this element's pivot-relative units under a screen pixel.</summary>
    public Vector2 ScreenToLocalPoint(Vector2 screen)
    {
        GetCanvasMapping(out var o, out var s);
        var c = screen / CanvasScale();
        return new Vector2(s.X != 0 ? (c.X - o.X) / s.X : 0, s.Y != 0 ? (c.Y - o.Y) / s.Y : 0);
    }

    /// <summary>Screen pixel of the element's pivot.</summary>
    public Vector2 screenPosition => LocalToScreenPoint(Vector2.Zero);

    /// <summary>The anchored position that would put this element's pivot on the given screen pixel.</summary>
    public Vector2 ScreenPointToAnchoredPosition(Vector2 screen)
    {
        var current = screenPosition;
        var p = ParentRect();
        Vector2 parentScale = Vector2.One;
        if (p != null) p.GetCanvasMapping(out _, out parentScale);
        var deltaCanvas = (screen - current) / CanvasScale();
        return anchoredPosition + new Vector2(parentScale.X != 0 ? deltaCanvas.X / parentScale.X : 0, parentScale.Y != 0 ? deltaCanvas.Y / parentScale.Y : 0);
    }

    public bool ContainsScreenPoint(Vector2 screen) => GetScreenRect().Contains(screen);
}
