using Tavrel.Engine;

namespace Tavrel.Core;

/// <summary>
/// The first component of its type to wake claims <see cref="Instance"/> and survives scene loads; any
/// later one removes its own object as it wakes.
/// </summary>
public abstract class PersistentSceneSingleton<T> : Script where T : Script
{
    public static T Instance { get; private set; }

    static PersistentSceneSingleton() => Singletons.Register(() => Instance = null);

    protected override void Awake()
    {
        if (Instance != null)
        {
            Destroy(gameObject);
            return;
        }
        Instance = this as T;
        DontDestroyOnLoad(gameObject);
    }
}
