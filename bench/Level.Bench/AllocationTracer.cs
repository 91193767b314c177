using System.Collections.Concurrent;
using System.Diagnostics.Tracing;

namespace Trials.Level.Bench;

/// <summary>
/// Names the types behind allocation through the runtime's own sampling event, which fires about
/// every 100 KB allocated with the type that crossed the mark: enough frames name every steady
/// source. The event carries no stack, so the counts point at a type to look for.
/// </summary>
internal sealed class AllocationTracer : EventListener
{
    private const EventKeywords GcKeyword = (EventKeywords)0x1;
    private readonly ConcurrentDictionary<string, int> _types = new();
    private volatile bool _listening;

    public void Start() => _listening = true;

    private readonly List<(int Frame, long Bytes)> _frames = [];

    public void Frame(int frame, long bytes) => _frames.Add((frame, bytes));

    public void Report()
    {
        _listening = false;
        Console.WriteLine("allocating frames: " + string.Join(", ", _frames.Take(40).Select(f => $"{f.Frame}:{f.Bytes}")));
        Console.WriteLine(_types.IsEmpty ? "no allocation samples" : "allocation samples by type:");
        foreach (var (type, count) in _types.OrderByDescending(p => p.Value))
        {
            Console.WriteLine($"  {count,5}  {type}");
        }
    }

    protected override void OnEventSourceCreated(EventSource eventSource)
    {
        if (eventSource.Name == "Microsoft-Windows-DotNETRuntime")
        {
            EnableEvents(eventSource, EventLevel.Verbose, GcKeyword);
        }
    }

    protected override void OnEventWritten(EventWrittenEventArgs eventData)
    {
        if (!_listening || eventData.EventName is not { } name || !name.StartsWith("GCAllocationTick", StringComparison.Ordinal))
        {
            return;
        }
        var index = eventData.PayloadNames?.IndexOf("TypeName") ?? -1;
        if (index >= 0 && eventData.Payload?[index] is string type)
        {
            _types.AddOrUpdate(type, 1, (_, n) => n + 1);
        }
    }
}
