using System.Diagnostics.Tracing;

namespace ParkingGame.Bench.Kit;

/// <summary>
/// The runtime's allocation samples (one about every 100 KB a thread allocates) summed by type while
/// <see cref="On"/>: which types a stretch of work makes most of, without a profiler.
/// </summary>
internal sealed class AllocationTypes : EventListener
{
    private readonly Dictionary<string, long> _bytes = new();
    public volatile bool On;

    protected override void OnEventSourceCreated(EventSource source)
    {
        // The runtime's GC keyword, at the level that includes the allocation samples.
        if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (!On || e.EventName == null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.Payload == null || e.PayloadNames == null) return;
        int type = e.PayloadNames.IndexOf("TypeName"), amount = e.PayloadNames.IndexOf("AllocationAmount64");
        if (type < 0 || amount < 0) return;
        string name = e.Payload[type]?.ToString() ?? "?";
        long bytes = Convert.ToInt64(e.Payload[amount], System.Globalization.CultureInfo.InvariantCulture);
        lock (_bytes) _bytes[name] = _bytes.GetValueOrDefault(name) + bytes;
    }

    /// <summary>The <paramref name="count"/> types sampled most, with their bytes.</summary>
    public List<KeyValuePair<string, long>> Top(int count)
    {
        lock (_bytes) return _bytes.OrderByDescending(k => k.Value).Take(count).ToList();
    }
}
