using System.Collections.Concurrent;
using Trials.Engine.Core;

namespace Trials.Platform;

/// <summary>
/// Delivers the stand-ins' callbacks on the main thread, from the frame loop, never inside the call
/// that caused them: an item posted during frame N runs in frame N + 1 at the earliest (after the
/// routines, before the late-frame callbacks), or on the first frame at or after its delay in real
/// seconds. Any thread may post; items run in due order, then posting order.
/// </summary>
public sealed class MainThreadQueue : IFrameSystem
{
    private readonly World _world;
    private readonly ConcurrentQueue<Item> _incoming = new();
    private readonly List<Item> _waiting = [];
    private readonly List<Item> _due = [];
    private long _sequence;

    private MainThreadQueue(World world)
    {
        _world = world;
    }

    /// <summary>The queue of a world, created and registered as a frame system on first use.</summary>
    public static MainThreadQueue For(World world)
    {
        if (world.Services.TryGet<MainThreadQueue>(out var queue))
        {
            return queue;
        }
        queue = new MainThreadQueue(world);
        world.Services.Add(queue);
        world.AddSystem(queue);
        return queue;
    }

    /// <summary>Items waiting for their frame.</summary>
    public int Pending => _incoming.Count + _waiting.Count;

    public void Post(Action action) => PostAfter(0, action);

    public void PostAfter(double seconds, Action action)
    {
        // Frame and time are read racily from a worker thread; a worker's item then only runs a frame later.
        var frame = _world.Clock.FrameCount;
        var due = _world.Clock.RealTimeAsDouble + Math.Max(0, seconds);
        _incoming.Enqueue(new Item(frame, due, Interlocked.Increment(ref _sequence), action));
    }

    void IFrameSystem.Advance(float dt)
    {
        while (_incoming.TryDequeue(out var item))
        {
            _waiting.Add(item);
        }
        if (_waiting.Count == 0)
        {
            return;
        }
        var now = _world.Clock.RealTimeAsDouble + 1e-9;
        var frame = _world.Clock.FrameCount;
        // One list kept for the due items: a delayed retry waits many frames, and a new list on each would be garbage.
        _due.Clear();
        for (var i = _waiting.Count - 1; i >= 0; i--)
        {
            var item = _waiting[i];
            if (item.Frame < frame && item.Due <= now)
            {
                _due.Add(item);
                _waiting.RemoveAt(i);
            }
        }
        _due.Sort(static (a, b) => a.Due != b.Due ? a.Due.CompareTo(b.Due) : a.Sequence.CompareTo(b.Sequence));
        foreach (var item in _due)
        {
            _world.InvokeGuarded(null, "platform callback", item.Action);
        }
        _due.Clear();
    }

    private readonly record struct Item(long Frame, double Due, long Sequence, Action Action);
}
