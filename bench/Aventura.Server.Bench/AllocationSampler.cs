/*
 * Sums sampled allocation sizes per type from the .NET runtime's garbage collector events.
 * Creating the listener subscribes to them, Start and Stop open and close the gate on counting,
 * and Print reads the totals, so it belongs after Stop.
 */
using System.Collections.Concurrent;
using System.Diagnostics.Tracing;

namespace Aventura.Server.Bench;

/// <summary>
/// The runtime's allocation samples (one about every 100 KB allocated) by type, while a run lasts: which types
/// the clients and the server in this process allocate most.
/// </summary>
sealed class AllocationSampler : EventListener
{
    const string Runtime = "Microsoft-Windows-DotNETRuntime";
    const EventKeywords Collector = (EventKeywords)0x1;

    readonly ConcurrentDictionary<string, long> bytes = new();
    volatile bool on;

    public void Start() => on = true;

    public void Stop() => on = false;

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == Runtime)
            EnableEvents(source, EventLevel.Verbose, Collector);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        // Other events of the collector pass through here too; just this one carries a sample.
        if (!on || e.EventName != "GCAllocationTick_V4" || e.Payload is null || e.PayloadNames is null)
            return;
        // IndexOf gives -1 for an absent field: the type then becomes ? and the amount below
        // 100,000 bytes.
        var type = e.PayloadNames.IndexOf("TypeName") is var t and >= 0 ? e.Payload[t] as string ?? "?" : "?";
        var amount = e.PayloadNames.IndexOf("AllocationAmount64") is var a and >= 0 ? Convert.ToInt64(e.Payload[a]) : 100_000;
        // Events may arrive on several threads at once, so the sum is updated atomically.
        bytes.AddOrUpdate(type, amount, (_, sum) => sum + amount);
    }

    public void Print(string indent, long requests)
    {
        Console.WriteLine($"{indent}allocated most (clients and server, sampled):");
        foreach (var (type, sum) in bytes.OrderByDescending(p => p.Value).Take(25))
            Console.WriteLine($"{indent}  {sum / (double)requests,6:F0} B a request  {type}");
    }
}
