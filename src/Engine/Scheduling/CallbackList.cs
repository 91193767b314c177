namespace Trials.Engine.Scheduling;

/// <summary>
/// An ordered list of callbacks. Firing works on a snapshot in subscription order: subscribing,
/// unsubscribing or clearing during a firing affects only later firings. Firing an empty list does nothing.
/// </summary>
public sealed class CallbackList
{
    private Action[] _items = [];

    public int Count => _items.Length;

    public bool HasSubscribers => _items.Length > 0;

    public void Subscribe(Action callback) => _items = [.. _items, callback];

    public void Unsubscribe(Action callback)
    {
        var i = Array.IndexOf(_items, callback);
        if (i >= 0)
        {
            _items = [.. _items[..i], .. _items[(i + 1)..]];
        }
    }

    public void Clear() => _items = [];

    public void Fire()
    {
        var snapshot = _items;
        foreach (var callback in snapshot)
        {
            callback();
        }
    }
}

/// <summary>A <see cref="CallbackList"/> whose callbacks take one argument.</summary>
public sealed class CallbackList<T>
{
    private Action<T>[] _items = [];

    public int Count => _items.Length;

    public bool HasSubscribers => _items.Length > 0;

    public void Subscribe(Action<T> callback) => _items = [.. _items, callback];

    public void Unsubscribe(Action<T> callback)
    {
        var i = Array.IndexOf(_items, callback);
        if (i >= 0)
        {
            _items = [.. _items[..i], .. _items[(i + 1)..]];
        }
    }

    public void Clear() => _items = [];

    public void Fire(T value)
    {
        var snapshot = _items;
        foreach (var callback in snapshot)
        {
            callback(value);
        }
    }
}
