/*
 * Subscribes to the runtime's own event source and adds up the bytes each allocation tick reports,
 * keyed by type name. Ticks count only while Sampling is true, so a caller can leave warm-up out.
 * One lock guards the table, because events may arrive on a different thread from the one that
 * reads Top and Total.
 */
using System.Diagnostics.Tracing;

namespace Kestrano.Bench.Allocs;

/// <summary>
/// Listens to the runtime's allocation ticks (one event about every 100 KB allocated, naming the type of the
/// object that crossed the mark), which over enough play tells which types the garbage is made of.
/// </summary>
public sealed class AllocationSampler : EventListener
{
    private const int GcKeyword = 0x1;
    private const int AllocationTickEvent = 10;
    private readonly Dictionary<string, long> _bytesByType = new();
    private readonly object _gate = new();
    private bool _enabled;

    public bool Sampling { get; set; }

    /// <summary>
    /// The base constructor can call this before a constructor body here would run, so the state it
    /// needs must come from field initializers.
    /// </summary>
    protected override void OnEventSourceCreated(EventSource eventSource)
    {
        if (eventSource.Name == "Microsoft-Windows-DotNETRuntime")
        {
            EnableEvents(eventSource, EventLevel.Verbose, (EventKeywords)GcKeyword);
            _enabled = true;
        }
    }

    protected override void OnEventWritten(EventWrittenEventArgs eventData)
    {
        if (!Sampling || eventData.EventId != AllocationTickEvent || eventData.Payload == null) return;
        string type = "?";
        long amount = 0;
        // Names and values are parallel lists; matching by name avoids relying on field positions.
        for (int i = 0; i < eventData.PayloadNames!.Count; i++)
        {
            switch (eventData.PayloadNames[i])
            {
                case "TypeName": type = eventData.Payload[i] as string ?? "?"; break;
                case "AllocationAmount64": amount = Convert.ToInt64(eventData.Payload[i], System.Globalization.CultureInfo.InvariantCulture); break;
            }
        }
        // The whole amount goes to the one type named, so ticks of 100,000 and 104,000 bytes for a
        // type give it 204,000.
        lock (_gate) _bytesByType[type] = _bytesByType.GetValueOrDefault(type) + amount;
    }

    public bool Listening => _enabled;

    public IReadOnlyList<(string Type, long Bytes)> Top(int count)
    {
        // ToList runs the query inside the lock, so the caller gets a snapshot that later ticks
        // cannot change.
        lock (_gate)
            return _bytesByType.OrderByDescending(p => p.Value).Take(count).Select(p => (p.Key, p.Value)).ToList();
    }

    public long Total
    {
        get { lock (_gate) return _bytesByType.Values.Sum(); }
    }
}
