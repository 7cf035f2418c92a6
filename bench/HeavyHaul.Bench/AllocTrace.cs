/*
 * Listens to the runtime's event source and tallies its allocation ticks by type name while on is
 * set. The benchmark's frame loop sets on and fills byStep itself.
 */
using System.Diagnostics.Tracing;

namespace HeavyHaul.Bench;

/// <summary>Counts the runtime's allocation samples (one about every 100 KB) by type, to find who allocates.</summary>
internal sealed class AllocTrace : EventListener
{
    public readonly Dictionary<string, long> byType = new();
    public readonly Dictionary<string, long> byStep = new();
    public bool on;

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime")
            EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        // The prefix also matches versioned names such as GCAllocationTick_V4; a tick without a
        // type name counts under "?".
        if (!on || e.EventName is null || !e.EventName.StartsWith("GCAllocationTick")) return;
        int i = e.PayloadNames!.IndexOf("TypeName");
        var name = i >= 0 ? e.Payload![i]?.ToString() ?? "?" : "?";
        lock (byType) byType[name] = byType.GetValueOrDefault(name) + 1;
    }
}
