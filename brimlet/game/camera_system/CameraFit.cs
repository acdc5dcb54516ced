using System.Numerics;
using Tavrel.Brimlet.Collectable;
using Tavrel.Brimlet.Levels;
using Tavrel.Engine;

namespace Tavrel.Brimlet.CameraSystem;

/// <summary>
/// How far the gameplay camera must zoom out so a stage's pieces all show in the window: the authored size
/// frames a portrait phone; a narrower window needs more width, a very wide one keeps the authored height.
/// </summary>
public static class CameraFit
{
    /// <summary>Part of the window's width kept clear at each side.</summary>
    public const float SIDE_MARGIN = 0.03f;
    /// <summary>Height above the table of a standing drink with its cap.</summary>
    private const float DRINK_TOP = 2f;

    /// <summary>
    /// The smallest size at or above <paramref name="authored"/> that shows every point across the window. The
    /// authored size already frames the stage from top to bottom with room for the counters and buttons.
    /// </summary>
    public static float Size(Camera camera, float authored, List<Vector3> points)
    {
        float size = authored;
        if (camera == null || !camera.orthographic || points.Count == 0) return size;
        var t = camera.transform;
        var eye = t.position;
        var right = t.right;
        float aspect = camera.aspect;
        for (int i = 0; i < points.Count; i++)
        {
            var d = points[i] - eye;
            float x = MathF.Abs(Vector3.Dot(d, right));
            size = MathF.Max(size, x / (aspect * (1f - 2f * SIDE_MARGIN)));
        }
        return size;
    }

    /// <summary>The points of a stage that must show: its drinks, the tray places with a tray in them, the holding row.</summary>
    public static void StagePoints(LevelsHandler levels, CollectionManager collection, List<Vector3> into)
    {
        into.Clear();
        var layout = levels != null ? levels.CurrentLevelObject : null;
        if (layout != null)
        {
            var containers = layout.ItemContainers;
            for (int i = 0; i < containers.Length; i++)
            {
                var container = containers[i];
                if (container == null) continue;
                // Framed where the crate comes to rest: at set-up it is still far off to fly in.
                var shift = container.DefaultPosition - container.transform.position;
                var items = container.ContainedItems;
                for (int k = 0; k < items.Count; k++)
                {
                    if (items[k] == null) continue;
                    AddStanding(into, items[k].transform.position + shift, 0.5f);
                }
            }
        }
        if (levels != null)
        {
            float half = TrayHalfWidth(levels);
            if (levels.ActiveTrayDestinationTransform != null) AddStanding(into, levels.ActiveTrayDestinationTransform.position, half);
            if (levels.NextTrayDestinationTransform != null) AddStanding(into, levels.NextTrayDestinationTransform.position, half);
        }
        if (collection != null && collection.Slots != null)
            for (int i = 0; i < collection.Slots.Length; i++)
                if (collection.Slots[i] != null) AddStanding(into, collection.Slots[i].transform.position, 0.6f);
    }

    private static float TrayHalfWidth(LevelsHandler levels)
    {
        float w = 0f;
        var lists = new[] { levels.CurrentCollectionTrays, levels.StandbyCollectionTrays };
        foreach (var list in lists)
            for (int i = 0; i < list.Count; i++)
                if (list[i] != null) w = MathF.Max(w, list[i].Width);
        return w > 0f ? w / 2f + 0.1f : 1.7f;
    }

    // A piece standing at p, this wide either side: its foot at both sides and its top.
    private static void AddStanding(List<Vector3> into, Vector3 p, float half)
    {
        into.Add(p + new Vector3(-half, 0f, -0.5f));
        into.Add(p + new Vector3(half, 0f, -0.5f));
        into.Add(p + new Vector3(-half, DRINK_TOP, 0.5f));
        into.Add(p + new Vector3(half, DRINK_TOP, 0.5f));
    }
}
