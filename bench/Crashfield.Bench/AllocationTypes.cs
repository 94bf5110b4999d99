/*
 * Creating an instance subscribes it to the runtime's event source; each allocation event then
 * adds one to its type's tally, exposed live through Counts.
 */
using System.Diagnostics.Tracing;

namespace Crashfield.Bench;

/// <summary>Samples what the runtime allocates (one event per ~100 KB) by type name, to find per-frame garbage.</summary>
internal sealed class AllocationTypes : EventListener
{
    private readonly Dictionary<string, int> _counts = new();

    public IReadOnlyDictionary<string, int> Counts => _counts;

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime")
        {
            // Allocation ticks are raised only at Verbose; a lower level would leave the counts
            // empty.
            EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
        }
    }

    protected override void OnEventWritten(EventWrittenEventArgs data)
    {
        // Matched by prefix because the runtime appends a version suffix, as in
        // GCAllocationTick_V4.
        if (data.EventName?.StartsWith("GCAllocationTick", StringComparison.Ordinal) == true && data.Payload is { } payload)
        {
            // A missing name gives -1, so the event is counted under "?".
            int index = data.PayloadNames?.IndexOf("TypeName") ?? -1;
            string type = index >= 0 ? payload[index]?.ToString() ?? "?" : "?";
            // Events can arrive on several allocating threads at once.
            lock (_counts)
            {
                _counts[type] = _counts.GetValueOrDefault(type) + 1;
            }
        }
    }
}
