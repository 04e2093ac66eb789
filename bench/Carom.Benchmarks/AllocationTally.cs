using System;
using System.Collections.Generic;
using System.Diagnostics.Tracing;
using System.Linq;
using System.IO;
using System.Threading;

namespace Carom.Benchmarks;

/// <summary>
/// Counts the runtime's allocation samples (one about every 100 KB allocated) by the type that
/// was being allocated, and the stacks of exceptions thrown, for finding what a loop allocates.
/// </summary>
internal sealed class AllocationTally : EventListener
{
    private readonly Dictionary<string, long> bytesByType = [];
    private readonly Lock gate = new();

    public void Print(TextWriter output)
    {
        lock (gate)
        {
            foreach ((string type, long bytes) in bytesByType.OrderByDescending(p => p.Value).Take(30))
            {
                output.WriteLine($"  {bytes,12:N0} B  {type}");
            }
        }
    }

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime")
        {
            // Keyword 0x1: GC (with the allocation tick at verbose level); 0x8000: exceptions.
            EnableEvents(source, EventLevel.Verbose, (EventKeywords)(0x1 | 0x8000));
        }
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (e.EventName is "GCAllocationTick_V4" or "GCAllocationTick_V3" && e.Payload is { } payload)
        {
            int nameAt = e.PayloadNames!.IndexOf("TypeName");
            int amountAt = e.PayloadNames!.IndexOf("AllocationAmount64");
            string type = nameAt >= 0 ? payload[nameAt]?.ToString() ?? "?" : "?";
            long amount = amountAt >= 0 ? Convert.ToInt64(payload[amountAt], System.Globalization.CultureInfo.InvariantCulture) : 0;
            lock (gate)
            {
                bytesByType[type] = bytesByType.GetValueOrDefault(type) + amount;
            }
        }
        else if (e.EventName is "ExceptionThrown_V1" && e.Payload is { } thrown)
        {
            Console.WriteLine("exception: " + string.Join(" | ", thrown.Take(2)));
        }
    }
}
