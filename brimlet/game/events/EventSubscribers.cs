namespace Tavrel.Brimlet.Events;

/// <summary>
/// The handlers of one game event, kept the way a multicast delegate keeps them (in subscription order,
/// the same handler may appear twice, removal takes the most recent equal one) but without building a new
/// delegate array on every subscribe and unsubscribe: drinks switch their subscriptions on and off all
/// through a stage. A raise works on a copy of the list taken as it begins (one reused buffer per nesting
/// depth), so handlers that subscribe or unsubscribe while it runs only change later raises.
/// Single-threaded, like the scene.
/// </summary>
internal sealed class EventSubscribers<T> where T : Delegate
{
    private T[] items = Array.Empty<T>();
    private int count;
    private T[][] snapshots = Array.Empty<T[]>();
    private int depth;

    public int Count => count;

    public void Add(T handler)
    {
        if (handler is null) return;
        if (handler.HasSingleTarget) { Append(handler); return; }
        foreach (var single in Delegate.EnumerateInvocationList(handler)) Append(single);
    }

    /// <summary>Removes the most recent occurrence of <paramref name="handler"/> (of its whole list, for a combined delegate).</summary>
    public void Remove(T handler)
    {
        if (handler is null) return;
        if (handler.HasSingleTarget)
        {
            for (int i = count - 1; i >= 0; i--)
                if (handler.Equals(items[i])) { RemoveRange(i, 1); return; }
            return;
        }
        // Combined delegates are never unsubscribed on a frame path; this mirrors Delegate.Remove.
        var list = handler.GetInvocationList();
        for (int start = count - list.Length; start >= 0; start--)
        {
            int k = 0;
            while (k < list.Length && list[k].Equals(items[start + k])) k++;
            if (k == list.Length) { RemoveRange(start, list.Length); return; }
        }
    }

    public void Clear()
    {
        Array.Clear(items, 0, count);
        count = 0;
    }

    /// <summary>The handlers as they stand now, for one raise: <c>foreach (var h in list.Raise()) h(args);</c></summary>
    public Raising Raise()
    {
        if (count == 0) return default;
        if (depth == snapshots.Length) Array.Resize(ref snapshots, Math.Max(4, depth * 2));
        ref var buffer = ref snapshots[depth];
        if (buffer is null || buffer.Length < count) buffer = new T[items.Length];
        Array.Copy(items, buffer, count);
        depth++;
        return new Raising(this, buffer, count);
    }

    private void Append(T handler)
    {
        if (count == items.Length) Array.Resize(ref items, Math.Max(4, count * 2));
        items[count++] = handler;
    }

    private void RemoveRange(int index, int length)
    {
        Array.Copy(items, index + length, items, index, count - index - length);
        count -= length;
        Array.Clear(items, count, length);
    }

    private void EndRaise(T[] buffer, int length)
    {
        Array.Clear(buffer, 0, length); // the buffer must not keep destroyed handlers' targets alive
        depth--;
    }

    /// <summary>One raise's view of the handlers; ends the raise when the <c>foreach</c> leaves, thrown or not.</summary>
    public ref struct Raising
    {
        private readonly EventSubscribers<T> owner;
        private readonly T[] buffer;
        private readonly int length;
        private int index;

        internal Raising(EventSubscribers<T> owner, T[] buffer, int length)
        {
            this.owner = owner;
            this.buffer = buffer;
            this.length = length;
            index = -1;
        }

        public Raising GetEnumerator() => this;

        public bool MoveNext() => ++index < length;

        public T Current => buffer[index];

        public void Dispose()
        {
            if (owner != null) owner.EndRaise(buffer, length);
        }
    }
}
