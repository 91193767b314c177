namespace Trials.Engine.Core;

/// <summary>
/// A builder of fresh object trees. The builder creates objects with <c>new SceneObject</c>, adds
/// components and wires every reference; the tree goes live only when it is instantiated.
/// </summary>
public sealed class Template(string name, Func<SceneObject> build)
{
    public string Name { get; } = name;

    /// <summary>Tag of the root object, readable without building (pools look templates up by tag).</summary>
    public string Tag { get; init; } = SceneObject.Untagged;

    internal SceneObject Build()
    {
        var root = build();
        if (root.IsLive)
        {
            throw new InvalidOperationException($"Template '{Name}' returned an object that is already live.");
        }
        return root;
    }

    public override string ToString() => Name;
}
