namespace Tavrel.Engine;

/// <summary>Base of drawn UI elements: a colour and whether it catches taps.</summary>
public abstract class Graphic : Script
{
    public Color color = Color.white;
    /// <summary>Catches taps (and keeps them from the world) when true.</summary>
    public bool raycastTarget = true;

    private RectTransform rectCache;

    /// <summary>The element's rectangle; added on first use if the object has none.</summary>
    public RectTransform rectTransform
    {
        get
        {
            if (rectCache != null && !rectCache.IsDestroyed) return rectCache;
            rectCache = GetComponent<RectTransform>() ?? gameObject?.AddComponent<RectTransform>();
            return rectCache;
        }
    }

    public Canvas canvas => gameObject?.GetComponentInParent<Canvas>(true);

    /// <summary>Colour with the alpha of every canvas group above multiplied in (what is drawn).</summary>
    public Color GetDrawColor()
    {
        float a = 1f;
        for (var t = transform; t != null; t = t.parent)
        {
            var g = t.gameObject.GetComponent<CanvasGroup>();
            if (g != null) a *= g.alpha;
        }
        var c = color;
        c.a *= a;
        return c;
    }
}
