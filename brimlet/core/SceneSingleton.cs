using Tavrel.Engine;

namespace Tavrel.Core;

/// <summary>
/// A component found in (or, failing that, silently added to) the current scene on first use. Not kept
/// across scene loads.
/// </summary>
public abstract class SceneSingleton<T> : Script where T : Script
{
    private static T _instance;

    static SceneSingleton() => Singletons.Register(() => _instance = null);

    public static T Instance
    {
        get
        {
            if (_instance == null)
            {
                var found = FindObjectsByType<T>();
                if (found.Length > 0) _instance = found[0];
                if (found.Length > 1) Log.Error("There is more than one " + typeof(T).Name + " in the scene.");
            }
            if (_instance == null)
            {
                var holder = new GameObject();
                holder.hideFlags = HideFlags.HideAndDontSave;
                _instance = holder.AddComponent(typeof(T)) as T;
            }
            return _instance;
        }
    }
}
