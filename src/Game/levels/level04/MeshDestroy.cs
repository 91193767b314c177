using System.Numerics;
using Trials.Engine.Core;
using Trials.Engine.Mathematics;
using Trials.Engine.Rendering;

namespace Trials.Game.Levels.Level04;

/// <summary>One piece of a shattering panel: its mesh (in the panel's own space) and its bounds.</summary>
public sealed record PartMesh(Mesh Mesh)
{
    public Bounds3 Bounds => Mesh.Bounds;

    /// <summary>
    /// A shard object for this piece under <paramref name="parent"/>, drawn with the source's material.
    /// Its mesh is moved to be centred on the object, which stands where the piece was, so it
    /// tumbles about its own middle.
    /// </summary>
    public SceneObject MakeGameobject(MeshDestroy source, Transform? parent)
    {
        var centre = Bounds.Center;
        var v = Mesh.Vertices;
        for (var i = 0; i < v.Length; i++)
        {
            v[i] -= centre;
        }
        Mesh.MarkChanged();
        Mesh.RecalculateBounds();
        var t = source.Transform;
        var o = source.World.CreateObject(source.Object.Name + " shard", parent);
        o.Layer = MeshDestroy.ShardLayer;
        o.Transform.LocalScale = t.LocalScale;
        o.Transform.SetPositionAndRotation(t.Position + Vector3.Transform(centre * t.LocalScale, t.Rotation), t.Rotation);
        o.AddMesh(Mesh, source.GetComponent<MeshRenderer>()?.SharedMaterial ?? Renderer.DefaultMaterial);
        return o;
    }
}

/// <summary>
/// The glass of a panel, which shatters into 2^<see cref="CutCascades"/> shards: the pane is cut by a
/// random plane through each piece, piece after piece, and the shards fly out from the centre,
/// tumble and fall until the catch surface hides them.
/// </summary>
public sealed class MeshDestroy : Component
{
    /// <summary>Shards sit on their own layer, which the pick ray leaves out, so one resting on a pane never blocks a tap.</summary>
    public const int ShardLayer = 9;

    private static readonly MeshCut Cutter = new();

    public int CutCascades = 1;
    public float ExplodeForce;
    public Transform? parent;
    public PlaneDestroy? catcher;

    /// <summary>The shards of the last shatter, for whoever wants to look at them.</summary>
    public List<PartMesh> Parts { get; } = [];

    public void DestroyMesh()
    {
        if (!Object.ActiveInScene || GetComponent<MeshRenderer>()?.Mesh is not { } mesh)
        {
            return;
        }
        Cut(mesh, CutCascades, World.Random, Parts);
        foreach (var part in Parts)
        {
            var outward = Vector3.Transform(part.Bounds.Center, Transform.Rotation);
            var shard = part.MakeGameobject(this, parent ?? Object.Parent?.Transform);
            var flight = shard.AddComponent<ShardFlight>();
            flight.velocity = new Vector3(outward.X, 0f, outward.Z) * ExplodeForce + new Vector3(0f, World.Random.Range(-0.5f, 1.2f), 0f);
            flight.spin = new Vector3(World.Random.Range(-1f, 1f), World.Random.Range(-1f, 1f), World.Random.Range(-1f, 1f)) * 400f;
            catcher?.Track(shard);
            World.Destroy(shard, 4f);
        }
        World.Destroy(Object);
    }

    /// <summary>
    /// Cuts a convex mesh into 2^<paramref name="cascades"/> pieces. Each cut goes through a point
    /// inside the piece (between its centre and one of its corners), so neither side is ever empty.
    /// </summary>
    public static void Cut(Mesh mesh, int cascades, GameRandom random, List<PartMesh> into)
    {
        into.Clear();
        into.Add(new PartMesh(mesh));
        var next = new List<PartMesh>();
        for (var c = 0; c < cascades; c++)
        {
            next.Clear();
            foreach (var part in into)
            {
                var (a, b) = SplitOnce(part.Mesh, random);
                if (a != null && b != null)
                {
                    next.Add(new PartMesh(a));
                    next.Add(new PartMesh(b));
                }
                else
                {
                    next.Add(part);
                }
            }
            into.Clear();
            into.AddRange(next);
        }
    }

    private static (Mesh?, Mesh?) SplitOnce(Mesh mesh, GameRandom random)
    {
        var v = mesh.Vertices;
        var centre = Vector3.Zero;
        foreach (var p in v)
        {
            centre += p;
        }
        centre /= Math.Max(1, v.Length);
        for (var attempt = 0; attempt < 6; attempt++)
        {
            var corner = v[random.Range(0, v.Length)];
            var point = Vector3.Lerp(centre, corner, random.Range(0f, 0.6f));
            var normal = new Vector3(random.Range(-1f, 1f), random.Range(-1f, 1f), random.Range(-1f, 1f));
            if (normal.LengthSquared() < 1e-4f)
            {
                continue;
            }
            // Mostly across the pane, so shards are pieces of glass rather than slivers of its edge.
            normal.Y *= 0.25f;
            var (a, b) = Cutter.Split(mesh, Plane3.FromNormalAndPoint(normal, point));
            if (a != null && b != null)
            {
                return (a, b);
            }
        }
        return (null, null);
    }
}

/// <summary>A shard's flight: thrown out, tumbling, falling.</summary>
internal sealed class ShardFlight : Component
{
    public Vector3 velocity;
    public Vector3 spin;

    protected override void OnFrame()
    {
        var dt = World.Clock.DeltaTime;
        velocity.Y -= 9.81f * dt;
        Transform.Position += velocity * dt;
        Transform.Rotate(spin * dt);
    }
}
