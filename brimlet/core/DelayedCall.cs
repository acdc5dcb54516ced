using System.Collections;
using Tavrel.Engine;

namespace Tavrel.Core;

/// <summary>
/// A pooled routine that waits the given seconds, then calls <c>call(target, arg)</c> once. Requests that come
/// one per tap or per drink cost nothing once the pool is warm; hand it a cached, non-capturing delegate.
/// </summary>
internal sealed class DelayedCall<TTarget, TArg> : IEnumerator where TTarget : class
{
    private static readonly Stack<DelayedCall<TTarget, TArg>> pool = new Stack<DelayedCall<TTarget, TArg>>();
    // The scheduler reads the seconds when the routine yields the wait, so one wait can serve every routine.
    private static WaitForSeconds lastWait;

    private Action<TTarget, TArg> call;
    private TTarget target;
    private TArg arg;
    private WaitForSeconds wait;
    private int step;

    public static DelayedCall<TTarget, TArg> For(Action<TTarget, TArg> call, TTarget target, TArg arg, float delay)
    {
        var routine = pool.Count > 0 ? pool.Pop() : new DelayedCall<TTarget, TArg>();
        if (routine.wait == null || routine.wait.seconds != delay)
        {
            if (lastWait == null || lastWait.seconds != delay) lastWait = new WaitForSeconds(delay);
            routine.wait = lastWait;
        }
        routine.call = call;
        routine.target = target;
        routine.arg = arg;
        routine.step = 0;
        return routine;
    }

    public object Current => step == 1 ? wait : null;

    public bool MoveNext()
    {
        if (step == 0) { step = 1; return true; }
        if (step != 1) return false;
        step = 2;
        var c = call;
        var t = target;
        var a = arg;
        call = null;
        target = null;
        arg = default;
        c(t, a);
        pool.Push(this);
        return false;
    }

    public void Reset() => throw new NotSupportedException();
}
