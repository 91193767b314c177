using System.Numerics;
using Trials.Engine.Core;
using Trials.Engine.Mathematics;
using Trials.Engine.Rendering;
using Color = Trials.Engine.Rendering.Color;

namespace Trials.Game.Art;

/// <summary>Where a figure's joints sit: the right side is given, the left mirrors it.</summary>
internal sealed record BodyPlan(
    float HipHeight,
    Vector3 Spine,
    Vector3 Neck,
    Vector3 Shoulder,
    float UpperArm,
    Vector3 Hip,
    float UpperLeg);

/// <summary>Small building blocks shared by every figure: joints, parts, cached meshes and common materials.</summary>
internal static class FigureKit
{
    /// <summary>Outfit textures are atlases: the shirt in the top half, the trousers in the bottom half.</summary>
    public const float ShirtV0 = 0.52f;
    public const float ShirtV1 = 0.98f;
    public const float PantsV0 = 0.02f;
    public const float PantsV1 = 0.48f;

    public static readonly Material FaceInk = new(Color.Hex("#2B2233"), "Face Ink");
    public static readonly Material EyeShine = new(Color.White, "Eye Shine") { Unlit = true };
    public static readonly Material Mouth = new(Color.Hex("#8E3B46"), "Mouth");
    public static readonly Material Blush = new(Color.Hex("#FF9E9E"), "Blush");
    public static readonly Material BibBack = new(Color.White, "Bib");

    private static readonly Dictionary<(string, float, float, float, float), Mesh> Meshes = [];
    private static readonly Lock MeshLock = new();

    /// <summary>The joints of a plan under <paramref name="root"/>, in <see cref="HumanRig"/> order.</summary>
    public static Transform[] Joints(SceneObject root, BodyPlan plan)
    {
        var j = new Transform[HumanRig.JointCount];
        j[HumanRig.Hips] = Joint(root.Transform, HumanRig.Hips, new Vector3(0f, plan.HipHeight, 0f));
        j[HumanRig.Spine] = Joint(j[HumanRig.Hips], HumanRig.Spine, plan.Spine);
        j[HumanRig.Head] = Joint(j[HumanRig.Spine], HumanRig.Head, plan.Neck);
        j[HumanRig.UpperArmL] = Joint(j[HumanRig.Spine], HumanRig.UpperArmL, Mirror(plan.Shoulder));
        j[HumanRig.LowerArmL] = Joint(j[HumanRig.UpperArmL], HumanRig.LowerArmL, new Vector3(0f, -plan.UpperArm, 0f));
        j[HumanRig.UpperArmR] = Joint(j[HumanRig.Spine], HumanRig.UpperArmR, plan.Shoulder);
        j[HumanRig.LowerArmR] = Joint(j[HumanRig.UpperArmR], HumanRig.LowerArmR, new Vector3(0f, -plan.UpperArm, 0f));
        j[HumanRig.UpperLegL] = Joint(j[HumanRig.Hips], HumanRig.UpperLegL, Mirror(plan.Hip));
        j[HumanRig.LowerLegL] = Joint(j[HumanRig.UpperLegL], HumanRig.LowerLegL, new Vector3(0f, -plan.UpperLeg, 0f));
        j[HumanRig.UpperLegR] = Joint(j[HumanRig.Hips], HumanRig.UpperLegR, plan.Hip);
        j[HumanRig.LowerLegR] = Joint(j[HumanRig.UpperLegR], HumanRig.LowerLegR, new Vector3(0f, -plan.UpperLeg, 0f));
        return j;
    }

    public static Vector3 Mirror(Vector3 v) => new(-v.X, v.Y, v.Z);

    private static Transform Joint(Transform parent, int index, Vector3 position)
    {
        var o = new SceneObject(HumanRig.Names[index]);
        o.Transform.SetParent(parent, keepWorldPose: false);
        o.Transform.LocalPosition = position;
        return o.Transform;
    }

    /// <summary>A drawn part under a joint.</summary>
    public static SceneObject Part(Transform parent, string name, Mesh mesh, Material material, Vector3 position, Vector3? euler = null, Vector3? scale = null)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent, keepWorldPose: false);
        o.Transform.LocalPosition = position;
        if (euler is { } e)
        {
            o.Transform.LocalRotation = Rotation.Euler(e);
        }
        if (scale is { } s)
        {
            o.Transform.LocalScale = s;
        }
        o.AddMesh(mesh, material);
        return o;
    }

    /// <summary>An empty group under a parent (head pieces, props).</summary>
    public static SceneObject Group(Transform parent, string name, Vector3 position = default)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent, keepWorldPose: false);
        o.Transform.LocalPosition = position;
        return o;
    }

    // Figures of one kind share their meshes; the keys are the shape and its sizes. Round parts come
    // with coarser stand-ins for when they are small on screen: a figure in a challenge stands about
    // a tenth of the screen tall, where a head needs 6 to 8 sides and an eye 3; the full mesh is kept
    // for close-ups.

    private static readonly int[] DetailSides = [3, 4, 6, 8, 12, 16];

    private static int Rings(int sides) => Math.Max(3, ((sides * 2) + 2) / 3);

    private static int CapRings(int sides) => Math.Max(1, sides / 4);

    public static Mesh Sphere(float r) =>
        Cached(("sphere", r, 0f, 0f, 1f), () => Detailed(r, Primitives.Sphere(r, 20, 14), n => Primitives.Sphere(r, n, Rings(n))));

    public static Mesh Box(Vector3 size) => Cached(("box", size.X, size.Y, size.Z, 1f), () => Primitives.Box(size));

    public static Mesh Cylinder(float r, float h) =>
        Cached(("cylinder", r, h, 0f, 1f), () => Detailed(r, Primitives.Cylinder(r, h, 18), n => Primitives.Cylinder(r, h, n)));

    public static Mesh Cone(float r, float h) =>
        Cached(("cone", r, h, 0f, 1f), () => Detailed(r, Primitives.Cone(r, h, 18), n => Primitives.Cone(r, h, n)));

    public static Mesh Capsule(float r, float h) =>
        Cached(("capsule", r, h, 0f, 1f), () => Detailed(r, Primitives.Capsule(r, h, 18, 6), n => Primitives.Capsule(r, h, n, CapRings(n))));

    /// <summary>A capsule whose V covers only the shirt or trouser band of the outfit atlas.</summary>
    public static Mesh OutfitCapsule(float r, float h, bool shirt) =>
        Cached(("outfit capsule", r, h, shirt ? 1f : 0f, 1f), () => Detailed(r, Remap(Primitives.Capsule(r, h, 18, 6), shirt), n => Remap(Primitives.Capsule(r, h, n, CapRings(n)), shirt)));

    public static Mesh OutfitSphere(float r, bool shirt) =>
        Cached(("outfit sphere", r, 0f, shirt ? 1f : 0f, 1f), () => Detailed(r, Remap(Primitives.Sphere(r, 20, 14), shirt), n => Remap(Primitives.Sphere(r, n, Rings(n)), shirt)));

    public static Mesh OutfitCylinder(float r, float h, bool shirt) =>
        Cached(("outfit cylinder", r, h, shirt ? 1f : 0f, 1f), () => Detailed(r, Remap(Primitives.Cylinder(r, h, 18), shirt), n => Remap(Primitives.Cylinder(r, h, n), shirt)));

    /// <summary>
    /// The full mesh, given coarser ones of n sides made by <paramref name="make"/> for small sizes on
    /// screen. A round outline of n sides strays from the circle by r(1 − cos(π/n)); each stand-in
    /// is used while that stays under about a pixel at 960 px high.
    /// </summary>
    internal static Mesh Detailed(float r, Mesh mesh, Func<int, Mesh> make)
    {
        // Screen sizes are those of the bounding sphere, wider than the round outline itself.
        var span = mesh.Bounds.Extents.Length() / MathF.Max(r, 1e-6f);
        var details = new List<(float, Mesh)>();
        foreach (var n in DetailSides)
        {
            details.Add((0.00042f * n * n * span, make(n)));
        }
        mesh.SetLevelsOfDetail([.. details]);
        return mesh;
    }

    public static Mesh Quad() => Cached(("quad", 1f, 0f, 0f, 1f), () => Primitives.Quad());

    private static Mesh Remap(Mesh mesh, bool shirt)
    {
        var (v0, v1) = shirt ? (ShirtV0, ShirtV1) : (PantsV0, PantsV1);
        var uv = mesh.UV;
        for (var i = 0; i < uv.Length; i++)
        {
            uv[i] = new Vector2(uv[i].X, v0 + (Math.Clamp(uv[i].Y, 0f, 1f) * (v1 - v0)));
        }
        mesh.UV = uv;
        return mesh;
    }

    private static Mesh Cached((string, float, float, float, float) key, Func<Mesh> make)
    {
        lock (MeshLock)
        {
            if (!Meshes.TryGetValue(key, out var mesh))
            {
                mesh = make();
                Meshes[key] = mesh;
            }
            return mesh;
        }
    }

    /// <summary>Eyes with a shine, brows, a small mouth and cheeks, on a head sphere centred at <paramref name="centre"/>.</summary>
    public static void Face(Transform head, Vector3 centre, float radius, Material brows, bool smile = true)
    {
        var k = radius / 0.19f;
        foreach (var side in new[] { -1f, 1f })
        {
            Part(head, "Eye", Sphere(0.03f * k), FaceInk, centre + (new Vector3(0.066f * side, 0.02f, 0.168f) * k), scale: new Vector3(1f, 1.3f, 0.7f));
            Part(head, "Shine", Sphere(0.009f * k), EyeShine, centre + (new Vector3((0.066f * side) + 0.01f, 0.035f, 0.188f) * k));
            Part(head, "Brow", Box(new Vector3(0.055f, 0.014f, 0.02f) * k), brows, centre + (new Vector3(0.07f * side, 0.078f, 0.165f) * k), new Vector3(0f, 0f, -8f * side));
            Part(head, "Cheek", Sphere(0.028f * k), Blush, centre + (new Vector3(0.112f * side, -0.045f, 0.136f) * k), scale: new Vector3(1f, 0.7f, 0.35f));
        }
        if (smile)
        {
            Part(head, "Mouth", Box(new Vector3(0.05f, 0.014f, 0.02f) * k), Mouth, centre + (new Vector3(0f, -0.07f, 0.172f) * k));
            Part(head, "Mouth.L", Box(new Vector3(0.02f, 0.012f, 0.02f) * k), Mouth, centre + (new Vector3(-0.031f, -0.064f, 0.17f) * k), new Vector3(0f, 0f, -30f));
            Part(head, "Mouth.R", Box(new Vector3(0.02f, 0.012f, 0.02f) * k), Mouth, centre + (new Vector3(0.031f, -0.064f, 0.17f) * k), new Vector3(0f, 0f, 30f));
        }
    }

    /// <summary>A number on a white bib, facing forward, for the front of a chest.</summary>
    public static SceneObject Bib(Transform chest, string number, Vector3 position, float width, Color ink)
    {
        var texture = ProceduralTextures.TextDecal(number, ink, Color.White, 4, 2);
        var aspect = (float)texture.Height / texture.Width;
        var material = new Material(Color.White, "Bib " + number) { MainTexture = texture };
        // The quad faces -z; turned round it faces the way the figure looks.
        return Part(chest, "Number", Quad(), material, position, new Vector3(0f, 180f, 0f), new Vector3(width, width * aspect, 1f));
    }
}

/// <summary>Shapes the primitives lack.</summary>
internal static class ExtraMeshes
{
    private static readonly Dictionary<float, Mesh> Domes = [];
    private static readonly Lock DomeLock = new();

    /// <summary>The upper half of a sphere, open underneath: caps and hats sit on a head with it.</summary>
    public static Mesh Dome(float radius)
    {
        lock (DomeLock)
        {
            if (!Domes.TryGetValue(radius, out var mesh))
            {
                mesh = FigureKit.Detailed(radius, Build(radius, 20, 7), n => Build(radius, n, Math.Max(2, n / 3)));
                Domes[radius] = mesh;
            }
            return mesh;
        }
    }

    private static Mesh Build(float radius, int segments, int rings)
    {
        var b = new MeshBuilder("Dome");
        for (var r = 0; r <= rings; r++)
        {
            var phi = MathF.PI * 0.5f * r / rings;
            for (var s = 0; s <= segments; s++)
            {
                var u = (float)s / segments;
                var theta = 2f * MathF.PI * u;
                var n = new Vector3(-MathF.Cos(phi) * MathF.Sin(theta), MathF.Sin(phi), MathF.Cos(phi) * MathF.Cos(theta));
                b.Vertex(n * radius, n, new Vector2(u, 0.5f + (0.5f * r / rings)));
            }
        }
        for (var r = 0; r < rings; r++)
        {
            for (var s = 0; s < segments; s++)
            {
                var a = (r * (segments + 1)) + s;
                var c = a + segments + 1;
                b.Triangle(a, c, a + 1);
                b.Triangle(a + 1, c, c + 1);
            }
        }
        return b.ToMesh(fixWinding: true);
    }
}
