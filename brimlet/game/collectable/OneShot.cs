namespace Tavrel.Brimlet.Collectable;

/// <summary>
/// A pooled callback that carries its own arguments: <see cref="Run"/> is a delegate made once per instance, so
/// handing one to a tween or a move costs nothing in play. It goes back to the pool as it runs, before it acts,
/// so what it calls may take it again. Meant for callbacks that run at most once; one that never runs (its
/// tween was killed) is simply left to the collector.
/// </summary>
internal abstract class OneShot<T> where T : OneShot<T>, new()
{
    private static readonly Stack<T> pool = new Stack<T>();

    private bool taken;

    /// <summary>The callback to hand out; runs <see cref="Fire"/> once.</summary>
    public readonly Action Run;

    protected OneShot() => Run = Invoke;

    protected static T Take()
    {
        var shot = pool.Count > 0 ? pool.Pop() : new T();
        shot.taken = true;
        return shot;
    }

    private void Invoke()
    {
        if (!taken) return;
        taken = false;
        Fire();
    }

    /// <summary>Copies the arguments out, calls <see cref="Release"/>, then acts on the copies.</summary>
    protected abstract void Fire();

    protected void Release() => pool.Push((T)this);
}

/// <summary>Switches an object off when it runs (if the object still exists): a cap or link that has flown away.</summary>
internal sealed class Deactivate : OneShot<Deactivate>
{
    private Tavrel.Engine.GameObject target;

    public static Action For(Tavrel.Engine.GameObject target)
    {
        var shot = Take();
        shot.target = target;
        return shot.Run;
    }

    protected override void Fire()
    {
        var go = target;
        target = null;
        Release();
        if (go != null) go.SetActive(false);
    }
}
