/*
 * Keeps one object per type; Get and Find both look up through TryGet, and on a miss throw or
 * return null respectively.
 */
namespace Trials.Engine.Core;

/// <summary>Typed registry of the services a game is composed with (platform stand-ins, settings).</summary>
public sealed class Services
{
    private readonly Dictionary<Type, object> _items = [];

    /// <summary>
    /// Keyed by T, not by the object's runtime type; adding under the same T replaces the earlier
    /// service.
    /// </summary>
    public void Add<T>(T service) where T : class => _items[typeof(T)] = service;

    public T Get<T>() where T : class =>
        TryGet<T>(out var s) ? s : throw new InvalidOperationException($"No service {typeof(T).Name} was registered.");

    public bool TryGet<T>(out T service) where T : class
    {
        if (_items.TryGetValue(typeof(T), out var o))
        {
            service = (T)o;
            return true;
        }
        // Null despite the non-nullable type, so callers must check the result first.
        service = null!;
        return false;
    }

    public T? Find<T>() where T : class => TryGet<T>(out var s) ? s : null;
}
