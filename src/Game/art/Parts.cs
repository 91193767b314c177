using System.Numerics;
using Trials.Engine.Core;
using Trials.Engine.Physics;
using Trials.Engine.Rendering;

namespace Trials.Game.Art;

/// <summary>The three shapes a challenge's scene is built from: a drawn part, a solid box and an invisible trigger.</summary>
public static class Parts
{
    /// <summary>A drawn child with no collider.</summary>
    public static SceneObject Part(SceneObject parent, string name, Mesh mesh, Material material, Vector3 at = default)
    {
        var o = parent.AddChild(name, at);
        o.AddMesh(mesh, material);
        return o;
    }

    /// <summary>A drawn box that things stand on and bump into.</summary>
    public static SceneObject Solid(SceneObject parent, string name, Vector3 size, Material material, Vector3 at = default)
    {
        var o = Part(parent, name, Primitives.Box(size), material, at);
        o.AddComponent<BoxCollider>().Size = size;
        return o;
    }

    /// <summary>An invisible box trigger, tagged so the runners that cross it know what it is.</summary>
    public static SceneObject Trigger(SceneObject parent, string name, Vector3 size, Vector3 at = default, string tag = SceneObject.Untagged)
    {
        var o = parent.AddChild(name, at);
        o.Tag = tag;
        var c = o.AddComponent<BoxCollider>();
        c.Size = size;
        c.IsTrigger = true;
        return o;
    }
}
