/*
 * Finds by reflection which of Component's virtual callbacks a type overrides, and packs the
 * answer into bit flags. The Component constructor calls For with its runtime type; Compute runs
 * on a cache miss and asks Overrides about each method name.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Trials.Engine.Core;

[Flags]
internal enum Callbacks
{
    None = 0,
    Frame = 1,
    Physics = 2,
    Late = 4,
    Pause = 8,
    Triggers = 16,
    Contacts = 32,
}

/// <summary>Which callbacks a component type overrides, so the loop and the physics call only those.</summary>
internal static class CallbackTable
{
    private static readonly ConcurrentDictionary<Type, Callbacks> Cache = new();

    public static Callbacks For(Type type) => Cache.GetOrAdd(type, Compute);

    private static Callbacks Compute(Type type)
    {
        // The names below are plain strings, so renaming a virtual on Component without changing
        // its string here leaves its flag unset.
        var result = Callbacks.None;
        if (Overrides(type, "OnFrame"))
        {
            result |= Callbacks.Frame;
        }
        if (Overrides(type, "OnPhysicsStep"))
        {
            result |= Callbacks.Physics;
        }
        if (Overrides(type, "OnLateFrame"))
        {
            result |= Callbacks.Late;
        }
        if (Overrides(type, "OnAppPause"))
        {
            result |= Callbacks.Pause;
        }
        // One bit covers all three, so overriding only OnTriggerExit still sets Triggers (16).
        if (Overrides(type, "OnTriggerEnter") || Overrides(type, "OnTriggerStay") || Overrides(type, "OnTriggerExit"))
        {
            result |= Callbacks.Triggers;
        }
        if (Overrides(type, "OnContactEnter") || Overrides(type, "OnContactStay") || Overrides(type, "OnContactExit"))
        {
            result |= Callbacks.Contacts;
        }
        return result;
    }

    private static bool Overrides(Type type, string name)
    {
        // Climbing the bases counts an override inherited from an intermediate class; Component
        // itself is excluded because its own empty virtuals would match.
        for (var t = type; t != null && t != typeof(Component); t = t.BaseType)
        {
            var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly);
            // An override's base definition lies in Component; a method that hides the callback
            // with "new" is its own base definition and doesn't count.
            if (m != null && m.GetBaseDefinition().DeclaringType == typeof(Component))
            {
                return true;
            }
        }
        return false;
    }
}
