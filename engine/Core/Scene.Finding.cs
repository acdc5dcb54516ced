/*
 * Finds live objects and components by scanning the scene's lists on every call, with no index or
 * cache. The type searches walk all in creation order, while FindByName starts at the active roots
 * and hands the rest of the path to Transform.Find.
 */
namespace Tavrel.Engine;

/// <summary>Looking objects and components up by name and type.</summary>
public static partial class Scene
{
    internal static T FindFirst<T>(bool includeInactive) where T : class
    {
        foreach (var go in all)
        {
            if (go.isDestroyed || (!includeInactive && !go.activeInHierarchy)) continue;
            var c = go.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    internal static T[] FindAll<T>(bool includeInactive) where T : class
    {
        var result = new List<T>();
        foreach (var go in all)
        {
            if (go.isDestroyed || (!includeInactive && !go.activeInHierarchy)) continue;
            foreach (var c in go.components) if (!c.isDestroyed && c is T t) result.Add(t);
        }
        return result.ToArray();
    }

    internal static GameObject FindByName(string path)
    {
        // Split at the first slash only: "A/B/C" gives root "A" and the child path "B/C".
        var parts = path.Split('/', 2);
        foreach (var r in roots)
        {
            if (r.name != parts[0] || !r.activeInHierarchy) continue;
            if (parts.Length == 1) return r;
            var t = r.transform.Find(parts[1]);
            // A miss here moves on to the next root of the same name.
            if (t != null && t.gameObjectInternal.activeInHierarchy) return t.gameObjectInternal;
        }
        return null;
    }
}
