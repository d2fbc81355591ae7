/*
 * Adds up the sampled allocation amounts per type name while switched on, and hands back the
 * twelve largest sums when stopped. Samples that arrive outside Start and Stop are dropped.
 */
using System.Diagnostics.Tracing;

namespace Bumpfall.Bench;

/// <summary>Counts the runtime's allocation samples (one per ~100 KB allocated) by type name, for finding per-frame garbage.</summary>
sealed class AllocationTypes : EventListener
{
    /// <summary>
    /// Guarded by a lock on itself, because events can arrive on another thread than the one that
    /// calls Stop.
    /// </summary>
    readonly Dictionary<string, long> bytes = new();
    bool listening;

    public void Start() => listening = true;

    public IEnumerable<KeyValuePair<string, long>> Stop()
    {
        listening = false;
        lock (bytes) return bytes.OrderByDescending(kv => kv.Value).Take(12).ToList();
    }

    protected override void OnEventSourceCreated(EventSource source)
    {
        // GC keyword 0x1, verbose level for AllocationTick.
        if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (!listening || e.EventName == null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.Payload == null) return;
        int i = e.PayloadNames!.IndexOf("TypeName");
        int a = e.PayloadNames.IndexOf("AllocationAmount64");
        if (i < 0) return;
        string type = e.Payload[i] as string ?? "?";
        // A sample without the amount field counts as 100,000 bytes, so two of them for one type
        // add 200,000.
        long amount = a >= 0 ? Convert.ToInt64(e.Payload[a]) : 100_000;
        lock (bytes) bytes[type] = bytes.GetValueOrDefault(type) + amount;
    }
}
