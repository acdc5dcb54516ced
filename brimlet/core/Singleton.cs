using Tavrel.Engine;

namespace Tavrel.Core;

/// <summary>
/// One lazily resolved component per concrete type, reached through <see cref="Instance"/>. Once the
/// application quits or any component of the type is destroyed, the type is shut down for good: the
/// instance reads as none, so late callers during tear-down do not resurrect a manager.
/// </summary>
public abstract class Singleton<T> : Script where T : Script
{
    private static bool m_ShuttingDown;
    private static readonly object m_Lock = new object();
    private static T m_Instance;

    static Singleton() => Singletons.Register(ResetStatics);

    public static T Instance
    {
        get
        {
            if (m_ShuttingDown)
            {
                Log.Warning("[Singleton] Instance '" + typeof(T).FullName + "' already destroyed. Returning null.");
                return null;
            }

            lock (m_Lock)
            {
                if (m_Instance == null)
                {
                    m_Instance = FindFirstObjectByType<T>();
                    if (m_Instance == null)
                    {
                        var singletonObject = new GameObject();
                        m_Instance = singletonObject.AddComponent(typeof(T)) as T;
                        singletonObject.name = typeof(T).FullName + " (Singleton)";
                    }
                    DontDestroyOnLoad(m_Instance.gameObject);
                }
                return m_Instance;
            }
        }
    }

    protected override void OnApplicationQuit() => m_ShuttingDown = true;

    protected override void OnDestroy() => m_ShuttingDown = true;

    private static void ResetStatics()
    {
        lock (m_Lock)
        {
            m_ShuttingDown = false;
            m_Instance = null;
        }
    }
}

/// <summary>
/// Test support: the shut-down flag of a singleton type is meant to last the process, but a test
/// process runs many scenes one after another.
/// </summary>
internal static class Singletons
{
    private static readonly List<Action> resets = new List<Action>();

    internal static void Register(Action reset)
    {
        lock (resets) resets.Add(reset);
    }

    /// <summary>Forgets every resolved instance and clears every shut-down flag.</summary>
    internal static void ResetAll()
    {
        Action[] copy;
        lock (resets) copy = resets.ToArray();
        foreach (var reset in copy) reset();
    }
}
