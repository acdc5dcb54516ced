using System.Numerics;

namespace Tavrel.Engine;

/// <summary>Ray casts against the enabled colliders of active objects.</summary>
public static class Physics
{
    public const int IgnoreRaycastLayer = 2;
    public const int AllLayers = -1;
    /// <summary>Every layer but "Ignore Raycast".</summary>
    public const int DefaultRaycastLayers = ~(1 << IgnoreRaycastLayer);

    /// <summary>Whether casts hit trigger colliders (they do by default, as mainstream engines do).</summary>
    public static bool queriesHitTriggers = true;

    /// <summary>The nearest hit along the ray within maxDistance, among colliders on layers in layerMask.</summary>
    public static bool Raycast(Ray ray, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
    {
        hitInfo = default;
        bool found = false;
        float best = maxDistance;
        var list = Collider.Enabled;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.IsDestroyed || !c.isActiveAndEnabled) continue;
            if ((layerMask & (1 << c.gameObject.layer)) == 0) continue;
            if (c.isTrigger && !queriesHitTriggers) continue;
            if (c.Raycast(ray, out var h, best) && (!found || h.distance < best))
            {
                hitInfo = h; best = h.distance; found = true;
            }
        }
        return found;
    }

    public static bool Raycast(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
        => Raycast(ray, out _, maxDistance, layerMask);

    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
        => Raycast(new Ray(origin, direction), out hitInfo, maxDistance, layerMask);

    /// <summary>Every hit along the ray, nearest first (a new array; not for per-frame use).</summary>
    public static RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
    {
        var hits = new List<RaycastHit>();
        var list = Collider.Enabled;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.IsDestroyed || !c.isActiveAndEnabled) continue;
            if ((layerMask & (1 << c.gameObject.layer)) == 0) continue;
            if (c.isTrigger && !queriesHitTriggers) continue;
            if (c.Raycast(ray, out var h, maxDistance)) hits.Add(h);
        }
        hits.Sort(static (a, b) => a.distance.CompareTo(b.distance));
        return hits.ToArray();
    }
}

/// <summary>Layer names and masks. Layers 0..31; the built-in names match mainstream engines.</summary>
public static class LayerMask
{
    private static readonly string[] names = { "Default", "TransparentFX", "Ignore Raycast", "", "Water", "UI" };
    private static readonly Dictionary<string, int> custom = new();

    public static void SetLayerName(int layer, string name) { lock (custom) custom[name] = layer; }

    /// <summary>The layer's index, or -1 when no layer has that name.</summary>
    public static int NameToLayer(string name)
    {
        for (int i = 0; i < names.Length; i++) if (names[i].Length > 0 && names[i] == name) return i;
        lock (custom) return custom.TryGetValue(name, out int l) ? l : -1;
    }

    public static int GetMask(params string[] layerNames)
    {
        int mask = 0;
        foreach (var n in layerNames) { int l = NameToLayer(n); if (l >= 0) mask |= 1 << l; }
        return mask;
    }
}
