namespace Tavrel.Engine.Sdk;

/// <summary>
/// A callback list an SDK raises on the main thread. Unlike a C# event, a caller may clear it
/// (<see cref="RemoveAllListeners"/>), as the ad flow does before each show. A raise calls the listeners as they
/// were when it began; one listener's exception is logged and the others still run.
/// </summary>
public class SdkEventBase<TDelegate> where TDelegate : Delegate
{
    private TDelegate[] listeners = Array.Empty<TDelegate>();

    public int ListenerCount => listeners.Length;

    public void AddListener(TDelegate listener)
    {
        if (listener == null) return;
        var next = new TDelegate[listeners.Length + 1];
        listeners.CopyTo(next, 0);
        next[^1] = listener;
        listeners = next;
    }

    /// <summary>Removes the last subscription of that listener.</summary>
    public void RemoveListener(TDelegate listener)
    {
        int i = Array.LastIndexOf(listeners, listener);
        if (i < 0) return;
        var next = new TDelegate[listeners.Length - 1];
        Array.Copy(listeners, 0, next, 0, i);
        Array.Copy(listeners, i + 1, next, i, listeners.Length - i - 1);
        listeners = next;
    }

    public void RemoveAllListeners() => listeners = Array.Empty<TDelegate>();

    protected TDelegate[] Snapshot => listeners; // arrays are replaced, never changed, so this is stable
}

public sealed class SdkEvent : SdkEventBase<Action>
{
    public void Invoke()
    {
        foreach (var l in Snapshot) { try { l(); } catch (Exception e) { Log.Exception(e); } }
    }
}

public sealed class SdkEvent<T> : SdkEventBase<Action<T>>
{
    public void Invoke(T a)
    {
        foreach (var l in Snapshot) { try { l(a); } catch (Exception e) { Log.Exception(e); } }
    }
}

public sealed class SdkEvent<T1, T2> : SdkEventBase<Action<T1, T2>>
{
    public void Invoke(T1 a, T2 b)
    {
        foreach (var l in Snapshot) { try { l(a, b); } catch (Exception e) { Log.Exception(e); } }
    }
}

public sealed class SdkEvent<T1, T2, T3> : SdkEventBase<Action<T1, T2, T3>>
{
    public void Invoke(T1 a, T2 b, T3 c)
    {
        foreach (var l in Snapshot) { try { l(a, b, c); } catch (Exception e) { Log.Exception(e); } }
    }
}
