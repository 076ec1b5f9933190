using System.Collections.Concurrent;
using System.Diagnostics.Tracing;

namespace Nightward.Bench;

/// <summary>
/// The runtime's allocation samples (one about every 100 KB allocated) counted by the type allocated: over enough
/// frames, which types a steady frame's few bytes are made of.
/// </summary>
internal sealed class AllocationTypes : EventListener
{
    private const EventKeywords GcKeyword = (EventKeywords)0x1;
    private readonly ConcurrentDictionary<string, int> samples = new();

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime")
            EnableEvents(source, EventLevel.Verbose, GcKeyword);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (e.EventName == null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.PayloadNames == null)
            return;
        int at = e.PayloadNames.IndexOf("TypeName");
        if (at >= 0 && e.Payload?[at] is string type)
            samples.AddOrUpdate(type, 1, (_, n) => n + 1);
    }

    public void Print()
    {
        Console.WriteLine("allocation samples by type (about one per 100 KB):");
        foreach (var (type, n) in samples.OrderByDescending(kv => kv.Value).Take(15))
            Console.WriteLine($"  {n,5}  {type}");
    }
}
