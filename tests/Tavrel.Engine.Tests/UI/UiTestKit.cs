/*
 * Builds the canvases and elements that the UI tests share. Centered goes through Element, so both
 * set up the object, its parent and its rectangle in the same order.
 */
using System.Numerics;

namespace Tavrel.Engine.Tests.UI;

/// <summary>Small builders for canvas fixtures.</summary>
internal static class UiTestKit
{
    public static Canvas MakeCanvas(int sortingOrder = 0, string name = "canvas")
    {
        var c = new GameObject(name).AddComponent<Canvas>();
        c.sortingOrder = sortingOrder;
        return c;
    }

    /// <summary>An element with a rectangle (and an image when asked) under a parent.</summary>
    public static RectTransform Element(Component parent, string name, Vector2 anchorMin, Vector2 anchorMax,
        Vector2 anchoredPosition, Vector2 sizeDelta, bool image = true)
    {
        var go = new GameObject(name);
        // False leaves the local transform as it is instead of adjusting it to keep the world
        // position.
        go.transform.SetParent(parent.transform, false);
        var rt = go.AddComponent<RectTransform>();
        rt.anchorMin = anchorMin; rt.anchorMax = anchorMax;
        // sizeDelta is added to the span between the anchors, so it is the full size only where
        // the anchors meet.
        rt.anchoredPosition = anchoredPosition; rt.sizeDelta = sizeDelta;
        if (image) go.AddComponent<Image>();
        return rt;
    }

    /// <summary>
    /// Both anchors sit at the parent's middle, so position is an offset from there and size is the
    /// real size.
    /// </summary>
    public static RectTransform Centered(Component parent, string name, Vector2 position, Vector2 size, bool image = true)
        => Element(parent, name, new Vector2(0.5f), new Vector2(0.5f), position, size, image);
}
