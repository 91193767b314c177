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
    /// A hidden shard object for this piece under <paramref name="parent"/>, drawn with the source's
    /// material. Its mesh is moved to be centred on the object, so it tumbles about its own middle;
    /// <see cref="Centre"/> keeps where that middle sits in the pane.
    /// </summary>
    public SceneObject MakeGameobject(MeshDestroy source, Transform? parent)
    {
        Centre = Bounds.Center;
        var v = Mesh.Vertices;
        for (var i = 0; i < v.Length; i++)
        {
            v[i] -= Centre;
        }
        Mesh.MarkChanged();
        Mesh.RecalculateBounds();
        var o = source.World.CreateObject(source.Object.Name + " shard", parent);
        o.Layer = MeshDestroy.ShardLayer;
        o.AddMesh(Mesh, source.GetComponent<MeshRenderer>()?.SharedMaterial ?? Renderer.DefaultMaterial);
        o.Hide();
        return o;
    }

    /// <summary>The piece's middle in the pane's own space.</summary>
    public Vector3 Centre { get; private set; }
}

/// <summary>
/// The glass of a panel, which shatters into 2^<see cref="CutCascades"/> shards: the pane is cut by a
/// random plane through each piece, piece after piece, and the shards fly out from the centre,
/// tumble and fall until the catch surface hides them. The pane is cut when it starts and its
/// shards wait hidden, so a shatter in play builds nothing.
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

    private readonly List<SceneObject> _shards = [];

    // Only a pane that will break is cut ahead; any other is cut if it ever shatters.
    protected override void OnStart()
    {
        if (Object.Parent?.GetComponent<PressGlassPanel>() is not { isBreaking: false })
        {
            Prepare();
        }
    }

    private void Prepare()
    {
        if (_shards.Count > 0 || GetComponent<MeshRenderer>()?.Mesh is not { } mesh)
        {
            return;
        }
        // Its own stream, seeded by where the pane stands: the round's random draws stay as they were.
        var p = Transform.Position;
        var random = new GameRandom(unchecked(((int)MathF.Round(p.X * 100f) * 7919) ^ (int)MathF.Round(p.Z * 100f)));
        Cut(mesh, CutCascades, random, Parts);
        foreach (var part in Parts)
        {
            var shard = part.MakeGameobject(this, parent ?? Object.Parent?.Transform);
            shard.AddComponent<ShardFlight>();
            _shards.Add(shard);
        }
    }

    public void DestroyMesh()
    {
        if (!Object.ActiveInScene)
        {
            return;
        }
        Prepare();
        var t = Transform;
        for (var i = 0; i < Parts.Count && i < _shards.Count; i++)
        {
            var centre = Parts[i].Centre;
            var shard = _shards[i];
            var outward = Vector3.Transform(centre, t.Rotation);
            shard.Transform.LocalScale = t.LocalScale;
            shard.Transform.SetPositionAndRotation(t.Position + Vector3.Transform(centre * t.LocalScale, t.Rotation), t.Rotation);
            shard.Show();
            var flight = shard.GetComponent<ShardFlight>()!;
            flight.velocity = new Vector3(outward.X, 0f, outward.Z) * ExplodeForce + new Vector3(0f, World.Random.Range(-0.5f, 1.2f), 0f);
            flight.spin = new Vector3(World.Random.Range(-1f, 1f), World.Random.Range(-1f, 1f), World.Random.Range(-1f, 1f)) * 400f;
            flight.left = 4f;
            catcher?.Track(shard);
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

    /// <summary>Seconds until the shard is put away, caught or not.</summary>
    public float left;

    protected override void OnFrame()
    {
        var dt = World.Clock.DeltaTime;
        left -= dt;
        if (left <= 0f)
        {
            Object.Hide();
            return;
        }
        velocity.Y -= 9.81f * dt;
        Transform.Position += velocity * dt;
        Transform.Rotate(spin * dt);
    }
}
