/*
 * Counts the runtime's allocation ticks by type name between Start and Stop, for Print to list the
 * twelve most frequent. Events can arrive on another thread and before Start, so one lock guards
 * both the flag and the counts.
 */
using System.Diagnostics.Tracing;

namespace ShortOrder.Bench;

/// <summary>The runtime's allocation samples (one per ~100 KB allocated) by type, to find what a steady frame allocates.</summary>
internal sealed class AllocationSampler : EventListener
{
    private readonly Dictionary<string, int> byType = new();
    private bool on;

    /// <summary>
    /// Earlier counts stay, so a second Start adds to them.
    /// </summary>
    public void Start() { lock (byType) on = true; }
    public void Stop() { lock (byType) on = false; }

    protected override void OnEventSourceCreated(EventSource source)
    {
        // The GC keyword at verbose level carries GCAllocationTick.
        if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        // The runtime may append a version to the name, as in GCAllocationTick_V4, so only its
        // beginning is compared.
        if (e.EventName == null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.Payload == null) return;
        // Without a TypeName field the index is -1 and the sample counts under "?".
        int i = e.PayloadNames?.IndexOf("TypeName") ?? -1;
        string type = i >= 0 ? e.Payload[i]?.ToString() ?? "?" : "?";
        lock (byType) { if (on) byType[type] = byType.GetValueOrDefault(type) + 1; }
    }

    public void Print()
    {
        Console.WriteLine("  allocation samples by type (one per ~100 KB):");
        lock (byType) foreach (var (t, n) in byType.OrderByDescending(p => p.Value).Take(12)) Console.WriteLine($"    {n,5} {t}");
    }
}
