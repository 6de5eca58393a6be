using System.Collections.Concurrent;
using System.Diagnostics.Tracing;
using System.Globalization;

namespace Wildborn.DrawBench;

/// <summary>The runtime's allocation samples (one about every 100 KB allocated), summed by type and by small or large heap.</summary>
/// <remarks>For finding what a long run keeps allocating; the samples are the runtime's own, so nothing else is slowed.</remarks>
internal sealed class AllocationTally : EventListener
{
    private const int AllocationTickEvent = 10;
    private readonly ConcurrentDictionary<(string Type, bool Large), long> _bytes = new();

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime")
            EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (e.EventId != AllocationTickEvent || e.Payload == null || e.PayloadNames == null)
            return;
        int kind = e.PayloadNames.IndexOf("AllocationKind"), type = e.PayloadNames.IndexOf("TypeName"), amount = e.PayloadNames.IndexOf("AllocationAmount64");
        if (kind < 0 || type < 0 || amount < 0)
            return;
        var key = ((string?)e.Payload[type] ?? "?", Convert.ToInt32(e.Payload[kind], CultureInfo.InvariantCulture) == 1);
        _bytes.AddOrUpdate(key, Convert.ToInt64(e.Payload[amount], CultureInfo.InvariantCulture), (_, b) => b + Convert.ToInt64(e.Payload[amount], CultureInfo.InvariantCulture));
    }

    /// <summary>The types that took most since the last call, and clears the tally.</summary>
    public string TakeTop(int count)
    {
        KeyValuePair<(string Type, bool Large), long>[] all = _bytes.ToArray();
        _bytes.Clear();
        return string.Join("; ", all.OrderByDescending(p => p.Value).Take(count)
            .Select(p => string.Create(CultureInfo.InvariantCulture, $"{p.Key.Type}{(p.Key.Large ? " (large)" : "")} {p.Value / 1048576.0:F1} MB")));
    }
}
