using System.Numerics;
using Tavrel.Brimlet.Collectable;
using Tavrel.Brimlet.Input;
using Tavrel.Brimlet.Levels;
using Tavrel.Engine;

namespace Tavrel.Brimlet.Bot;

/// <summary>
/// What a player sees of the board: the drinks still on it, which of them a tap would take, and the screen
/// point a finger must touch to hit each one through the main camera.
/// </summary>
public static class BoardReader
{
    // Heights up the drink as drawn on screen (fractions from its foot to its cap) tried in turn: the middle first,
    // then higher, where a drink in a back row shows over the one in front of it.
    private static readonly float[] Heights = { 0.5f, 0.75f, 0.9f, 0.3f };
    // Sideways from its middle (fractions of its half width on screen), tried at each height after the middle itself.
    private static readonly float[] Sides = { 0f, -0.5f, 0.5f };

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
        var target = item.GetComponent<Collider>();
        var drawn = target != null ? target.bounds : new Bounds(item.transform.position + new Vector3(0f, 0.75f, 0f), new Vector3(0.8f, 1.5f, 0.8f));
        // The drink's box as seen: a drink leans towards or away from the viewer, never sideways, so its axis
        // stands upright on screen through the middle of this rectangle.
        float xMin = float.PositiveInfinity, xMax = float.NegativeInfinity, yMin = float.PositiveInfinity, yMax = float.NegativeInfinity;
        for (int corner = 0; corner < 8; corner++)
        {
            var w = new Vector3((corner & 1) == 0 ? drawn.min.X : drawn.max.X, (corner & 2) == 0 ? drawn.min.Y : drawn.max.Y, (corner & 4) == 0 ? drawn.min.Z : drawn.max.Z);
            var s = camera.WorldToScreenPoint(w);
            xMin = MathF.Min(xMin, s.X); xMax = MathF.Max(xMax, s.X);
            yMin = MathF.Min(yMin, s.Y); yMax = MathF.Max(yMax, s.Y);
        }
        float midX = (xMin + xMax) / 2f, halfWidth = (xMax - xMin) / 2f;
        for (int s = 0; s < Sides.Length; s++)
            for (int h = 0; h < Heights.Length; h++)
            {
                var p = new Vector2(midX + halfWidth * Sides[s], yMin + (yMax - yMin) * Heights[h]);
                if (p.X < 0 || p.Y < 0 || p.X >= Screen.width || p.Y >= Screen.height) continue;
                if (UiRaycaster.RaycastTopmost(p) != null) continue;
                if (HitsItem(camera, p) == item) return p;
            }
        return null;
    }

    /// <summary>The drink the input handler would find under a screen point (the hit object or its parent).</summary>
    public static Item HitsItem(Camera camera, Vector2 screen) => InputHandler.ItemOn(InputHandler.HitObject(camera, screen));
}
