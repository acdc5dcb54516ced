/*
 * Tallies the runtime's GCAllocationTick events by type name; the runtime source is enabled when
 * it appears, but events only count while Listening is true.
 */
using System.Diagnostics.Tracing;

namespace Tavrel.Brimlet.Bench;

/// <summary>Counts the runtime's sampled allocation events (one per ~100 KB) by type name while it listens.</summary>
internal sealed class AllocTypes : EventListener
{
    public readonly Dictionary<string, int> Counts = new();
    public volatile bool Listening;

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime")
            EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1); // GC keyword
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (!Listening || e.EventName == null || !e.EventName.StartsWith("GCAllocationTick")) return;
        // The payload is found by field name; a missing or non-string value is counted under "?".
        int i = e.PayloadNames.IndexOf("TypeName");
        var name = i >= 0 ? e.Payload[i] as string ?? "?" : "?";
        // Events can arrive on several threads, so updates lock Counts.
        lock (Counts) Counts[name] = Counts.TryGetValue(name, out var n) ? n + 1 : 1;
    }
}
