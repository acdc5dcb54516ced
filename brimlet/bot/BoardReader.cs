using System.Numerics;
using Tavrel.Brimlet.Collectable;
using Tavrel.Brimlet.Levels;
using Tavrel.Engine;

namespace Tavrel.Brimlet.Bot;

/// <summary>
/// What a player sees of the board: the drinks still on it, which of them a tap would take, and the screen
/// point a finger must touch to hit each one through the main camera.
/// </summary>
public static class BoardReader
{
    // Heights up the drink (fractions of its collider) tried in turn: the middle first, then higher, where a
    // drink in a back row shows over the one in front of it.
    private static readonly float[] Heights = { 0.5f, 0.75f, 0.9f, 0.3f };
    // Sideways from the axis (fractions of the collider's radius), tried at each height after the axis itself.
    private static readonly float[] Sides = { 0f, -0.6f, 0.6f };

    /// <summary>Drinks of the live layout that are neither in a tray, in a slot, nor on their way there.</summary>
    public static void OnBoard(LevelsHandler levels, List<Item> result)
    {
        result.Clear();
        var layout = levels != null ? levels.CurrentLevelObject : null;
        if (layout == null) return;
        var all = layout.Collectables;
        for (int i = 0; i < all.Length; i++)
        {
            if (all[i] is not Item item || item == null) continue;
            if (item.IsCollected || item.IsSlotted || item.IsProcessing || item.IsProcessed) continue;
            if (!item.gameObject.activeInHierarchy) continue;
            result.Add(item);
        }
    }

    /// <summary>
    /// The screen point where a finger touches this drink and nothing in front of it, or null when no part of
    /// it can be touched (covered by another drink or by a button or panel, off screen). The UI takes a finger
    /// before the board does, so a point under any raycast target would press that element instead.
    /// </summary>
    public static Vector2? TouchPoint(Camera camera, Item item)
    {
        if (camera == null || item == null) return null;
        var collider = item.GetComponent<CapsuleCollider>();
        float height = collider != null ? collider.height : 1.5f;
        float radius = collider != null ? collider.radius : 0.4f;
        Vector3 bottom = collider != null ? collider.center - new Vector3(0f, height / 2f, 0f) : Vector3.Zero;
        for (int s = 0; s < Sides.Length; s++)
            for (int h = 0; h < Heights.Length; h++)
            {
                var local = bottom + new Vector3(radius * Sides[s], height * Heights[h], 0f);
                var screen = camera.WorldToScreenPoint(item.transform.TransformPoint(local));
                var p = new Vector2(screen.X, screen.Y);
                if (p.X < 0 || p.Y < 0 || p.X >= Screen.width || p.Y >= Screen.height) continue;
                if (UiRaycaster.RaycastTopmost(p) != null) continue;
                if (HitsItem(camera, p) == item) return p;
            }
        return null;
    }

    /// <summary>The drink the input handler would find under a screen point (the hit object or its parent).</summary>
    public static Item HitsItem(Camera camera, Vector2 screen)
    {
        var ray = camera.ScreenPointToRay(new Vector3(screen, 0f));
        if (!Physics.Raycast(ray, out var hit)) return null;
        var go = hit.collider.gameObject;
        var item = go.GetComponent<Item>();
        if (item == null && go.transform.parent != null) item = go.transform.parent.GetComponent<Item>();
        return item;
    }
}
