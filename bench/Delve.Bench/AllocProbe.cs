/*
 * Counts the runtime's allocation tick events by the type name each one carries, while On is set.
 * A count is a number of ticks, not of objects or bytes.
 */
using System.Diagnostics.Tracing;

namespace Delve.Bench;

internal sealed class AllocProbe : EventListener
{
    public readonly Dictionary<string, long> ByType = [];
    public bool On;

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime")
        {
            EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
        }
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (!On || e.EventName != "GCAllocationTick_V4" || e.Payload is null)
        {
            return;
        }

        var name = e.Payload[e.PayloadNames!.IndexOf("TypeName")]?.ToString() ?? "?";
        // The count is read and written back under one lock, since events can arrive on several
        // threads.
        lock (ByType)
        {
            ByType[name] = ByType.GetValueOrDefault(name) + 1;
        }
    }
}
