using System.Runtime.ExceptionServices;
using Trials.Engine.Core;

namespace Trials.Engine.Scheduling;

/// <summary>
/// An ordered list of callbacks. Firing works on a snapshot in subscription order: subscribing,
/// unsubscribing or clearing during a firing affects only later firings. Firing an empty list does nothing.
/// A subscriber that throws does not silence the others: the firing goes on, and the error is logged
/// once per subscriber under the world's error policy (where errors fail, the first one is thrown
/// after the last subscriber has run).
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
        ExceptionDispatchInfo? failure = null;
        foreach (var callback in snapshot)
        {
            try
            {
                callback();
            }
            catch (Exception ex)
            {
                failure ??= SubscriberErrors.Report(callback, ex);
            }
        }
        failure?.Throw();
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
        ExceptionDispatchInfo? failure = null;
        foreach (var callback in snapshot)
        {
            try
            {
                callback(value);
            }
            catch (Exception ex)
            {
                failure ??= SubscriberErrors.Report(callback, ex);
            }
        }
        failure?.Throw();
    }
}

internal static class SubscriberErrors
{
    /// <summary>Logs a failed subscriber once, or hands the error back to be thrown after the firing.</summary>
    public static ExceptionDispatchInfo? Report(Delegate callback, Exception ex)
    {
        if (World.Current is { Options.ThrowOnComponentError: false } world)
        {
            world.ReportSubscriberError(callback, ex);
            return null;
        }
        return ExceptionDispatchInfo.Capture(ex);
    }
}
