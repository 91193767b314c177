using Trials.Engine.Core;

namespace Trials.Engine.Tests.Robustness;

/// <summary>
/// A frame system that runs posted items on the next frame under the error policy, the way the
/// platform stand-ins deliver their callbacks.
/// </summary>
internal sealed class ItemQueue : IFrameSystem
{
    private readonly World _world;
    private readonly List<(long Frame, Action Item)> _items = [];

    private ItemQueue(World world)
    {
        _world = world;
    }

    public static ItemQueue For(World world)
    {
        if (!world.Services.TryGet<ItemQueue>(out var queue))
        {
            queue = new ItemQueue(world);
            world.Services.Add(queue);
            world.AddSystem(queue);
        }
        return queue;
    }

    public void Post(Action item) => _items.Add((_world.Clock.FrameCount, item));

    void IFrameSystem.Advance(float dt)
    {
        var frame = _world.Clock.FrameCount;
        for (var i = 0; i < _items.Count; i++)
        {
            if (_items[i].Frame < frame)
            {
                var item = _items[i].Item;
                _items.RemoveAt(i--);
                _world.InvokeGuarded(null, "queued item", item);
            }
        }
    }
}
