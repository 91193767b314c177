using System.Diagnostics.CodeAnalysis;
using System.Numerics;

namespace Trials.Engine.Core;

/// <summary>
/// A node of the scene: a name, a tag, a layer, a transform, components and a shown flag of its own.
/// Created with <c>new</c> it is not live; it goes live when a template is instantiated, a scene is
/// built, or <see cref="World.CreateObject"/> makes it.
/// </summary>
public sealed class SceneObject
{
    public const string Untagged = "Untagged";

    private readonly List<Component> _components = [];
    private bool _activeSelf = true;
    private int _layer;

    public SceneObject(string name = "Object")
    {
        Name = name;
        Transform = new Transform(this);
    }

    public string Name { get; set; }

    public string Tag { get; set; } = Untagged;

    /// <summary>Layer index 0 to 31, used by query masks.</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            if (_layer != value)
            {
                _layer = value;
                if (World != null)
                {
                    World.LayerChanges++;
                }
            }
        }
    }

    public Transform Transform { get; }

    /// <summary>The world this object lives in, or null before it goes live.</summary>
    public World? World { get; internal set; }

    internal Scene? OwnScene;

    /// <summary>The scene that owns the object's tree; persistent trees belong to the world's persistent scene.</summary>
    public Scene? Scene => Transform.Root.Object.OwnScene;

    /// <summary>Its own shown flag.</summary>
    public bool ActiveSelf => _activeSelf;

    /// <summary>Shown itself and every ancestor shown, and not destroyed.</summary>
    public bool ActiveInScene { get; private set; } = true;

    /// <summary>False once the object has been destroyed (at once, before its removal at the end of the frame).</summary>
    public bool Exists { get; private set; } = true;

    internal bool IsLive => World != null;

    internal bool ActivationDone;

    internal int Index = -1;

    /// <summary>Changes whenever a component joins or leaves, so what the set takes is worked out only then.</summary>
    internal int ComponentsVersion;

    public ComponentList Components => new(_components);

    public bool CompareTag(string tag) => Tag == tag;

    public SceneObject? Parent => Transform.Parent?.Object;

    /// <summary>A new child at the parent's origin, or at <paramref name="localPosition"/>; the usual first step of a builder.</summary>
    public SceneObject AddChild(string name, Vector3 localPosition = default)
    {
        var child = new SceneObject(name);
        child.Transform.SetParent(Transform, keepWorldPose: false);
        child.Transform.LocalPosition = localPosition;
        return child;
    }

    public void Show() => SetShown(true);

    public void Hide() => SetShown(false);

    /// <summary>Shows or hides the object; hiding also stops its children.</summary>
    public void SetShown(bool shown)
    {
        if (_activeSelf == shown)
        {
            return;
        }
        _activeSelf = shown;
        UpdateActivation();
    }

    internal void OnParentChanged() => UpdateActivation();

    internal void UpdateActivation()
    {
        var parentActive = Transform.Parent?.Object.ActiveInScene ?? true;
        var now = _activeSelf && parentActive && Exists;
        if (now == ActiveInScene)
        {
            return;
        }
        ActiveInScene = now;
        var world = World;
        world?.EnterWalk();
        try
        {
            if (world != null && ActivationDone)
            {
                world.OnObjectActivationChanged(this, now);
            }
            // Callbacks above may reparent children, so walk a copy.
            Transform.VisitChildrenAsTheyAre(0, static (_, child) => child.UpdateActivation());
        }
        finally
        {
            // The routines stopped by hiding clean up once the whole tree has changed.
            world?.ExitWalk();
        }
    }

    internal void MarkDestroyed()
    {
        Exists = false;
        ActiveInScene = false;
    }

    public T AddComponent<T>() where T : Component, new() => (T)Attach(new T());

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type))
        {
            throw new ArgumentException($"{type.Name} is not a component.", nameof(type));
        }
        return Attach((Component)Activator.CreateInstance(type)!);
    }

    private Component Attach(Component c)
    {
        if (!Exists)
        {
            throw new InvalidOperationException($"Cannot add {c.GetType().Name} to destroyed object '{Name}'.");
        }
        c.Object = this;
        _components.Add(c);
        ComponentsChanged();
        World?.OnComponentAdded(c);
        return c;
    }

    /// <summary>Removes a component at the end of the frame; it stops receiving callbacks at once.</summary>
    public void RemoveComponent(Component c)
    {
        if (c.Object != this || c.IsDestroyed)
        {
            return;
        }
        if (World == null)
        {
            _components.Remove(c);
            ComponentsChanged();
            c.State |= ComponentState.Destroyed;
            return;
        }
        World.DestroyComponent(c);
    }

    internal void DropComponent(Component c)
    {
        _components.Remove(c);
        ComponentsChanged();
    }

    private void ComponentsChanged()
    {
        ComponentsVersion++;
        if (World != null)
        {
            World.ComponentChanges++;
        }
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
        {
            if (c is T t && !c.IsDestroyed)
            {
                return t;
            }
        }
        return null;
    }

    public bool TryGetComponent<T>([NotNullWhen(true)] out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in _components)
        {
            if (c is T t && !c.IsDestroyed)
            {
                results.Add(t);
            }
        }
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list;
    }

    /// <summary>The first T on this object or below it, depth first; hidden objects only when asked.</summary>
    public T? GetComponentInChildren<T>(bool includeHidden = false) where T : class
    {
        if (!includeHidden && !ActiveInScene && IsLive)
        {
            return null;
        }
        var own = GetComponent<T>();
        if (own != null)
        {
            return own;
        }
        foreach (var child in Transform.ChildList)
        {
            if (!child.Object.Exists)
            {
                continue;
            }
            var found = child.Object.GetComponentInChildren<T>(includeHidden);
            if (found != null)
            {
                return found;
            }
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeHidden = false) where T : class
    {
        if (!Exists || (!includeHidden && !ActiveInScene && IsLive))
        {
            return;
        }
        GetComponents(results);
        foreach (var child in Transform.ChildList)
        {
            child.Object.GetComponentsInChildren(results, includeHidden);
        }
    }

    public List<T> GetComponentsInChildren<T>(bool includeHidden = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeHidden);
        return list;
    }

    /// <summary>The first T on this object or the nearest ancestor that has one.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var found = t.Object.GetComponent<T>();
            if (found != null)
            {
                return found;
            }
        }
        return null;
    }

    /// <summary>Keeps this object's whole tree alive across scene loads.</summary>
    public void MarkPersistent()
    {
        if (World == null)
        {
            throw new InvalidOperationException($"'{Name}' must be live before it can be made persistent.");
        }
        World.MarkPersistent(this);
    }

    public override string ToString() => Name;
}

public static class SceneObjectExtensions
{
    /// <summary>True for a reference that is set and whose object has not been destroyed.</summary>
    public static bool IsAlive([NotNullWhen(true)] this SceneObject? obj) => obj is { Exists: true };

    /// <summary>True for a reference that is set and whose component and object have not been destroyed.</summary>
    public static bool IsAlive([NotNullWhen(true)] this Component? c) => c is { Exists: true };
}
