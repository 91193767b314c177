namespace Trials.Engine.Core;

/// <summary>A loaded scene: a name and the root objects it owns.</summary>
public sealed class Scene
{
    private readonly World _world;

    internal Scene(World world, string name)
    {
        _world = world;
        Name = name;
    }

    public string Name { get; }

    /// <summary>
    /// The root objects of the scene that still exist, in creation order: a snapshot taken when read,
    /// so game code may create or destroy objects while looping over it.
    /// </summary>
    public IReadOnlyList<SceneObject> RootObjects => _world.RootsOf(this);

    public override string ToString() => Name;
}

/// <summary>Handed to a scene builder: add the scene's root objects here.</summary>
public sealed class SceneBuilder
{
    internal SceneBuilder(World world)
    {
        World = world;
    }

    public World World { get; }

    internal readonly List<SceneObject> Roots = [];

    /// <summary>Adds a root object; it goes live with the rest of the scene.</summary>
    public SceneObject Add(SceneObject root)
    {
        if (root.Parent != null)
        {
            throw new ArgumentException("Only root objects can be added to a scene.", nameof(root));
        }
        Roots.Add(root);
        return root;
    }

    public SceneObject Add(string name) => Add(new SceneObject(name));
}

/// <summary>Scenes by name; each is a builder that makes a fresh scene every load.</summary>
public sealed class SceneRegistry
{
    private readonly Dictionary<string, Action<SceneBuilder>> _builders = new(StringComparer.Ordinal);

    public void Register(string name, Action<SceneBuilder> build) => _builders[name] = build;

    public bool Contains(string name) => _builders.ContainsKey(name);

    public IEnumerable<string> Names => _builders.Keys;

    internal Action<SceneBuilder> Get(string name) =>
        _builders.TryGetValue(name, out var b) ? b : throw new ArgumentException($"No scene named \"{name}\" is registered.", nameof(name));
}
