using Trials.Engine.Core;

namespace Trials.Game.Shell;

/// <summary>
/// One registered instance per world: the first created wins and a later copy removes its whole
/// scene object. The instance lives in the world's own state, so worlds side by side never share it.
/// </summary>
public abstract class Singleton<T> : Component where T : Singleton<T>
{
    /// <summary>The live instance; one destroyed but not yet removed at the end of the frame no longer counts.</summary>
    public static T? Instance
    {
        get => World.Current?.Global<Slot>().Value is { Exists: true } live ? live : null;
        internal set => UtilGame.World.Global<Slot>().Value = value;
    }

    /// <summary>Runs once, when this component registers as the instance.</summary>
    protected virtual void Init()
    {
    }

    protected override void OnCreate() => Register();

    /// <summary>The registration on creation; a class with its own rules replaces it.</summary>
    protected virtual void Register()
    {
        var slot = World.Global<Slot>();
        // A destroyed instance still waiting for the end of the frame gives way, so removing one
        // challenge and spawning the next in one step keeps the new one.
        if (slot.Value is not { Exists: true })
        {
            slot.Value = (T)this;
            Init();
        }
        else if (!ReferenceEquals(slot.Value, this))
        {
            World.Destroy(Object);
        }
    }

    protected override void OnDestroy()
    {
        var slot = World.Global<Slot>();
        if (ReferenceEquals(slot.Value, this))
        {
            slot.Value = null;
        }
    }

    internal sealed class Slot
    {
        public T? Value;
    }
}

/// <summary>Found in the scene, or created on its own object, on first use.</summary>
public abstract class ComponentSingleton<T> : Component where T : ComponentSingleton<T>, new()
{
    public static T Instance
    {
        get
        {
            var world = UtilGame.World;
            var slot = world.Global<Slot>();
            if (slot.instance is { Exists: true })
            {
                return slot.instance;
            }
            slot.instance = world.FindObjectOfType<T>() ?? world.CreateObject(typeof(T).Name).AddComponent<T>();
            return slot.instance;
        }
    }

    /// <summary>The stored instance without a search; null when there is none.</summary>
    internal static T? Current => World.Current?.Global<Slot>().instance is { Exists: true } t ? t : null;

    protected override void OnDestroy()
    {
        var slot = World.Global<Slot>();
        if (ReferenceEquals(slot.instance, this))
        {
            slot.instance = null;
        }
    }

    internal sealed class Slot
    {
        public T? instance;
    }
}
