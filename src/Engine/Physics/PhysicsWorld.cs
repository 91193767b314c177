using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Trials.Engine.Core;
using JWorld = Jitter2.World;

namespace Trials.Engine.Physics;

/// <summary>
/// The physics of one game world: a Jitter2 world stepped every 0.02 s in deterministic mode on the
/// calling thread. Each step: poses written by code are taken over (a teleport), forces are applied,
/// the solver steps, bodies write their poses back, overlaps and contacts are collected and their
/// enter, stay and exit callbacks are delivered to the components of both objects.
/// <para>
/// Triggers never enter the solver: their overlaps are looked up every step, so a body asleep in a
/// trigger keeps reporting stay. Two colliders that have never moved (no body, no controller, no
/// pose written) do not report to each other. Layers collide unless the matrix says otherwise.
/// </para>
/// </summary>
public sealed partial class PhysicsWorld : IFixedStepSystem, IBroadPhaseFilter
{
    public const int AllLayers = -1;

    private const string EnterTrigger = "OnTriggerEnter";
    private const string StayTrigger = "OnTriggerStay";
    private const string ExitTrigger = "OnTriggerExit";
    private const string EnterContact = "OnContactEnter";
    private const string StayContact = "OnContactStay";
    private const string ExitContact = "OnContactExit";

    private readonly Core.World _game;
    private readonly JWorld _world;
    private readonly List<BodyLink> _links = [];
    private readonly Dictionary<SceneObject, BodyLink> _bodies = [];
    private readonly uint[] _layerMasks = new uint[32];
    private readonly HashSet<long> _jointPairs = [];
    private readonly List<HingeJoint> _hinges = [];
    // Sized past a busy arena's touches, so a crowd's first pile-up grows nothing mid-play.
    private const int PairCapacity = 512;
    private readonly List<IDynamicTreeProxy> _hits = new(64);
    private readonly List<Component> _receivers = new(16);
    private readonly List<Pending> _events = new(PairCapacity);
    private readonly List<Pending> _exits = new(64);
    // Every pair is kept by the body that found it (BodyLink.Owned), and a body that neither moved
    // nor was touched by a change is not looked at. Only the pairs someone receives stand here,
    // in key order, with the step they began in.
    private readonly List<Pair> _wanted = new(PairCapacity);
    // This step's pairs new to their finder, and those their finder lost or let go.
    private readonly List<Pair> _entered = new(64);
    private readonly List<Pair> _exited = new(64);
    private readonly List<Pair> _orphans = new(64);
    // What the body being looked at finds now.
    private readonly List<Pair> _found = new(PairCapacity);
    private int[] _order = new int[64];
    private int[] _beforeOrder = new int[64];
    private long[] _sortKeys = new long[64];
    private long[] _beforeSortKeys = new long[64];
    private readonly HashSet<long> _nowKeys = new(PairCapacity);
    private int _dynamicCount;
    private int _nextId;
    private int _seenChanges = -1;
    // Made with the world, so the first step with pairs to sort allocates nothing.
    private readonly Comparison<Pair> _byKey;
    private int _layerChanges;
    private JBoundingBox[] _movedBoxes = new JBoundingBox[256];
    private int _movedCount;
    // The bodies awake at the end of this step and of the last.
    private List<BodyLink> _awakeNow = new(PairCapacity);
    private List<BodyLink> _awakeBefore = new(PairCapacity);
    // Changes when the layer rules change, which may change what touches what anywhere.
    private int _topology;
    // Where the querying body's tests of the last step are read, in the order its query met them.
    private int _testCursor;

    private PhysicsWorld(Core.World game)
    {
        _game = game;
        _world = new JWorld
        {
            Gravity = new JVector(0f, -9.81f, 0f),
            SolveMode = SolveMode.Deterministic,
            BroadPhaseFilter = this,
        };
        Array.Fill(_layerMasks, uint.MaxValue);
        _rayFilter = RayFilter;
        _sweepFilter = SweepFilter;
        _rayPick = RayPick;
        _sweepPick = SweepPick;
        _byKey = static (x, y) => x.Key.CompareTo(y.Key);
    }

    /// <summary>The physics of a world, made and registered on first use.</summary>
    public static PhysicsWorld Of(Core.World world)
    {
        if (world.Services.TryGet<PhysicsWorld>(out var physics))
        {
            return physics;
        }
        physics = new PhysicsWorld(world);
        world.Services.Add(physics);
        world.AddSystem(physics);
        return physics;
    }

    public Vector3 Gravity
    {
        get => _world.Gravity;
        set => _world.Gravity = value;
    }

    /// <summary>Steps taken so far.</summary>
    public long StepCount { get; private set; }

    /// <summary>Time spent inside the solver's own step so far, to tell it apart from the rest of a step.</summary>
    public TimeSpan SolverTime { get; private set; }

    internal JWorld Solver => _world;

    // ---- Collision matrix ----

    /// <summary>Whether colliders on the two layers touch (and see each other's triggers).</summary>
    public bool LayersCollide(int a, int b) => (_layerMasks[a & 31] & (1u << (b & 31))) != 0;

    public void SetLayersCollide(int a, int b, bool collide)
    {
        _topology++;
        a &= 31;
        b &= 31;
        if (collide)
        {
            _layerMasks[a] |= 1u << b;
            _layerMasks[b] |= 1u << a;
        }
        else
        {
            _layerMasks[a] &= ~(1u << b);
            _layerMasks[b] &= ~(1u << a);
        }
    }

    // ---- Registration ----

    internal void Attach(Collider c)
    {
        if (c.Physics != null)
        {
            return;
        }
        c.Id = ++_nextId;
        var solid = !c.IsTrigger && c is not CharacterController;
        // Live before its object's rigidbody, a solid collider would get a body of its own for a
        // moment and then a second shape: the rigidbody comes first, so a kept shape goes back onto
        // the kept body and a new one is built once.
        if (solid && !_bodies.ContainsKey(c.Object)
            && c.Object.GetComponent<Rigidbody>() is { Link: null, IsActiveAndEnabled: true } rb)
        {
            Attach(rb);
        }
        c.Physics = this;
        if (solid && _bodies.TryGetValue(c.Object, out var shared))
        {
            if (c.Parked == null && c.ParkedShape is { } own && c.ShapeScale == Vector3.Abs(c.Object.Transform.LossyScale))
            {
                c.ParkedShape = null;
                shared.Body.AddShape(own);
                c.Shape = own;
                c.Link = shared;
                shared.Colliders.Add(c);
            }
            else
            {
                Discard(c);
                AddShape(shared, c);
            }
            Invalidate(shared, release: false);
            shared.Rigidbody!.RefreshMass(shared.Body);
            return;
        }
        if (c.Parked is { } parked && c.ParkedShape is { } kept && c.ShapeScale == Vector3.Abs(c.Object.Transform.LossyScale))
        {
            c.Parked = null;
            c.ParkedShape = null;
            parked.Id = ++_nextId;
            parked.Moved = false;
            parked.Body.MotionType = parked.IsController ? MotionType.Kinematic : MotionType.Static;
            TakePose(parked);
            parked.Body.AddShape(kept);
            c.Shape = kept;
            c.Link = parked;
            parked.Colliders.Add(c);
            _links.Add(parked);
            return;
        }
        Discard(c);
        var body = _world.CreateRigidBody();
        body.MotionType = c is CharacterController ? MotionType.Kinematic : MotionType.Static;
        body.AffectedByGravity = false;
        var link = new BodyLink(this, c.Object, body, ++_nextId)
        {
            IsTrigger = c.IsTrigger,
            IsController = c is CharacterController,
        };
        if (link.Queries)
        {
            // Made with the body, so its first look in play (a pooled bullet's first shot) builds nothing.
            link.Tests = new List<Overlap>(8);
            link.TestsBefore = new List<Overlap>(8);
        }
        body.Tag = link;
        TakePose(link);
        AddShape(link, c);
        _links.Add(link);
    }

    internal void Detach(Collider c, bool park = false)
    {
        if (c.Physics != this || c.Link == null)
        {
            return;
        }
        DropPairs(c);
        c.Epoch++;
        DetachShape(c, park);
    }

    /// <summary>
    /// Rebuilds a collider's shape after a change of size or centre, or of its trigger flag. It
    /// keeps its touches (they go on with stay, or end with exit) unless it changed kind: then its
    /// trigger touches end with exit and solid ones begin with enter, or the other way round.
    /// </summary>
    internal void Reshape(Collider c, bool kindChanged)
    {
        if (c.Physics != this || c.Link == null)
        {
            return;
        }
        var id = c.Id;
        DetachShape(c);
        Attach(c);
        if (!kindChanged)
        {
            c.Id = id;
        }
    }

    private void DetachShape(Collider c, bool park = false)
    {
        var link = c.Link!;
        // A body that goes away lets go of what it found; one that loses a shape looks again.
        Invalidate(link, release: link.Rigidbody == null);
        link.Colliders.Remove(c);
        if (link.Rigidbody == null && park && c.Shape != null)
        {
            // Shapeless and static, the body costs the solver nothing until the collider is back.
            DropJoints(link);
            _links.Remove(link);
            link.Body.RemoveShape(c.Shape);
            link.Body.MotionType = MotionType.Static;
            c.Parked = link;
            c.ParkedShape = c.Shape;
        }
        else if (link.Rigidbody == null)
        {
            RemoveLink(link);
        }
        else if (c.Shape != null)
        {
            link.Body.RemoveShape(c.Shape);
            link.Rigidbody.RefreshMass(link.Body);
            if (park)
            {
                c.ParkedShape = c.Shape;
            }
        }
        c.Physics = null;
        c.Link = null;
        c.Shape = null;
    }

    internal void Attach(Rigidbody rb)
    {
        if (rb.Link != null)
        {
            return;
        }
        BodyLink link;
        if (rb.Parked is { } parked)
        {
            rb.Parked = null;
            link = parked;
            link.Id = ++_nextId;
        }
        else
        {
            var body = _world.CreateRigidBody();
            link = new BodyLink(this, rb.Object, body, ++_nextId) { Rigidbody = rb };
            body.Tag = link;
        }
        rb.Link = link;
        _bodies[rb.Object] = link;
        _links.Add(link);
        TakePose(link);
        // The object's solid colliders become this body's shapes.
        foreach (var comp in rb.Object.Components)
        {
            if (comp is Collider col && col.Physics == this && !col.IsTrigger && col is not CharacterController)
            {
                // Same identity on the new body, so what it touches carries on rather than entering again.
                var id = col.Id;
                DetachShape(col);
                col.Physics = this;
                col.Id = id;
                AddShape(link, col);
            }
        }
        rb.Configure(link.Body);
        link.RefreshKind();
        link.ForcesPending = true;
        link.Body.SetActivationState(true);
    }

    internal void Detach(Rigidbody rb, bool park = false)
    {
        if (rb.Link is not { } link)
        {
            return;
        }
        Invalidate(link, release: true);
        rb.Release();
        _bodies.Remove(rb.Object);
        if (park && !rb.Object.ActiveInScene && rb.Object.Exists)
        {
            Park(rb, link);
            return;
        }
        var colliders = link.Colliders.ToArray();
        foreach (var col in colliders)
        {
            DropPairs(col);
            col.Epoch++;
            col.Physics = null;
            col.Link = null;
            col.Shape = null;
        }
        link.Colliders.Clear();
        RemoveLink(link);
        // Colliders still live stand on their own now.
        foreach (var col in colliders)
        {
            if (col.IsActiveAndEnabled)
            {
                Attach(col);
            }
        }
    }

    // The whole object went out of sight: its colliders keep their shapes for when it is back, and
    // the body stays, shapeless and static, costing the solver nothing.
    private void Park(Rigidbody rb, BodyLink link)
    {
        foreach (var col in link.Colliders)
        {
            DropPairs(col);
            col.Epoch++;
            if (col.Shape != null)
            {
                link.Body.RemoveShape(col.Shape);
                col.ParkedShape = col.Shape;
            }
            col.Physics = null;
            col.Link = null;
            col.Shape = null;
        }
        link.Colliders.Clear();
        DropJoints(link);
        _links.Remove(link);
        link.Body.Velocity = JVector.Zero;
        link.Body.AngularVelocity = JVector.Zero;
        link.Body.MotionType = MotionType.Static;
        rb.Parked = link;
    }

    internal void Register(HingeJoint hinge)
    {
        if (!_hinges.Contains(hinge))
        {
            _hinges.Add(hinge);
        }
    }

    internal void Unregister(HingeJoint hinge)
    {
        _hinges.Remove(hinge);
        DropJoint(hinge);
    }

    private void AddShape(BodyLink link, Collider c)
    {
        var shape = c.BuildShape();
        link.Body.AddShape(shape);
        c.Shape = shape;
        c.Link = link;
        link.Colliders.Add(c);
    }

    /// <summary>Lets go of the body kept for a hidden collider.</summary>
    internal void Discard(Collider c)
    {
        if (c.Parked is { } parked && parked.Physics == this)
        {
            if (parked.Body.IsValid)
            {
                _world.Remove(parked.Body);
            }
        }
        c.Parked = null;
        c.ParkedShape = null;
    }

    /// <summary>Lets go of the body kept for a hidden rigidbody.</summary>
    internal void Discard(Rigidbody rb)
    {
        if (rb.Parked is { } parked && parked.Body.IsValid)
        {
            _world.Remove(parked.Body);
        }
        rb.Parked = null;
    }

    private void DropJoints(BodyLink link)
    {
        foreach (var hinge in _hinges)
        {
            if (hinge.OwnLink == link || hinge.OtherLink == link)
            {
                DropJoint(hinge);
            }
        }
    }

    private void RemoveLink(BodyLink link)
    {
        DropJoints(link);
        _links.Remove(link);
        if (link.Body.IsValid)
        {
            _world.Remove(link.Body);
        }
    }

    private void TakePose(BodyLink link)
    {
        var t = link.Object.Transform;
        link.Body.Position = t.Position;
        link.Body.Orientation = t.Rotation;
        link.Version = t.Version;
        link.MovedAt = StepCount + 1;
    }

    /// <summary>Which side finds a body's touches changed (it became kinematic or dynamic): they are found afresh.</summary>
    internal void TouchesChanged(BodyLink link)
    {
        link.RefreshKind();
        Invalidate(link, release: true);
    }

    // Controllers write their bodies' poses themselves, so they count as moving every step.
    private bool MovedNow(BodyLink link) => link.IsController || link.MovedAt >= StepCount;

    // ---- The step ----

    public void FixedStep(float dt)
    {
        StepCount++;
        foreach (var hinge in _hinges)
        {
            if (hinge.Joint == null)
            {
                TryCreateJoint(hinge);
            }
            hinge.BeforeStep();
        }
        _dynamicCount = 0;
        _movedCount = 0;
        if (_layerChanges != _game.LayerChanges)
        {
            _layerChanges = _game.LayerChanges;
            _topology++;
        }
        // What touches a body about to move reads its touches again, also those it leaves.
        foreach (var body in _world.RigidBodies.Active)
        {
            if (body.Tag is BodyLink awake)
            {
                MarkNeighbours(awake, StepCount);
                AddBoxes(awake);
            }
        }
        for (var i = 0; i < _links.Count; i++)
        {
            var link = _links[i];
            var followed = Follow(link);
            link.Order = i;
            if (link.IsController || link.MovedAt == StepCount)
            {
                MarkNeighbours(link, StepCount);
                if (!followed)
                {
                    AddBoxes(link);
                }
            }
            if (link.ForcesPending)
            {
                link.ForcesPending = false;
                ApplyForces(link.Rigidbody!, link.Body, dt);
            }
            _dynamicCount += link.IsDynamic ? 1 : 0;
        }

        var solverStart = System.Diagnostics.Stopwatch.GetTimestamp();
        _world.Step(dt, false);
        SolverTime += System.Diagnostics.Stopwatch.GetElapsedTime(solverStart);

        // Only bodies awake now, or awake in the last step, can have moved.
        _awakeNow.Clear();
        foreach (var body in _world.RigidBodies.Active)
        {
            if (body.Tag is BodyLink { Rigidbody: not null } link)
            {
                var t = link.Object.Transform;
                t.SetPositionAndRotation(link.Body.Position, link.Body.Orientation);
                link.Version = t.Version;
                link.MovedAt = StepCount;
                link.AwakeAt = StepCount;
                _awakeNow.Add(link);
                AddBoxes(link);
                if (!link.IsDynamic)
                {
                    MarkNeighbours(link, StepCount);
                }
            }
        }
        for (var i = 0; i < _awakeBefore.Count; i++)
        {
            var link = _awakeBefore[i];
            if (link.AwakeAt == StepCount - 1 && link.Rigidbody?.Link == link)
            {
                // The solver may still move a body in the step it puts it to sleep.
                link.MovedAt = StepCount;
                AddBoxes(link);
            }
        }
        (_awakeBefore, _awakeNow) = (_awakeNow, _awakeBefore);
        // Children of bodies that moved, and triggers riding on a body, follow at once.
        for (var i = 0; i < _links.Count; i++)
        {
            var link = _links[i];
            if (link.Rigidbody == null)
            {
                if (Follow(link) || link.IsController)
                {
                    MarkNeighbours(link, StepCount);
                    AddBoxes(link);
                }
            }
        }

        RefreshReceivers();
        _exited.AddRange(_orphans);
        _orphans.Clear();
        CollectContacts();
        CollectOverlaps();
        Reconcile();
        Dispatch();
    }

    /// <summary>Takes over a pose written by code since the last step.</summary>
    private bool Follow(BodyLink link)
    {
        var t = link.Object.Transform;
        if (t.Version == link.Version)
        {
            return false;
        }
        // Where it was counts as well as where it goes, for the still queries that may lose it.
        AddBoxes(link);
        link.Body.Position = t.Position;
        link.Body.Orientation = t.Rotation;
        link.Version = t.Version;
        link.MovedAt = StepCount;
        if (link.Rigidbody == null && !link.IsController)
        {
            link.Moved = true;
        }
        return true;
    }

    // The bounds of what moved in this step, before and after: a still query none of them
    // reaches finds what it found the last time.
    private void AddBoxes(BodyLink link)
    {
        var colliders = link.Colliders;
        for (var i = 0; i < colliders.Count; i++)
        {
            if (colliders[i].Shape is not { } shape)
            {
                continue;
            }
            if (_movedCount == _movedBoxes.Length)
            {
                Array.Resize(ref _movedBoxes, _movedCount * 2);
            }
            _movedBoxes[_movedCount++] = shape.WorldBoundingBox;
        }
    }

    private bool ReachedByMoved(BodyLink link)
    {
        var boxes = _movedBoxes.AsSpan(0, _movedCount);
        var colliders = link.Colliders;
        for (var c = 0; c < colliders.Count; c++)
        {
            var box = colliders[c].Shape!.WorldBoundingBox;
            for (var i = 0; i < boxes.Length; i++)
            {
                ref var m = ref boxes[i];
                if (m.Min.X <= box.Max.X && m.Max.X >= box.Min.X && m.Min.Y <= box.Max.Y && m.Max.Y >= box.Min.Y
                    && m.Min.Z <= box.Max.Z && m.Max.Z >= box.Min.Z)
                {
                    return true;
                }
            }
        }
        return false;
    }

    private static void ApplyForces(Rigidbody rb, RigidBody body, float dt)
    {
        if (rb.IsKinematic)
        {
            rb.PendingForce = Vector3.Zero;
            rb.PendingTorque = Vector3.Zero;
            rb.PendingPointForces.Clear();
            rb.HasPendingPointForces = false;
            return;
        }
        if (rb.PendingForce != Vector3.Zero)
        {
            JVector j = rb.PendingForce * dt;
            body.ApplyImpulse(j);
            Rigidbody.Wake(body);
            rb.PendingForce = Vector3.Zero;
        }
        if (rb.PendingTorque != Vector3.Zero)
        {
            JVector angular = rb.PendingTorque * dt;
            body.AngularVelocity += JVector.Transform(angular, body.InverseInertia);
            rb.PendingTorque = Vector3.Zero;
            Rigidbody.Wake(body);
        }
        if (rb.HasPendingPointForces)
        {
            foreach (var (force, point) in rb.PendingPointForces)
            {
                JVector j = force * dt;
                JVector at = point;
                body.ApplyImpulse(j, at);
            }
            Rigidbody.Wake(body);
            rb.PendingPointForces.Clear();
            rb.HasPendingPointForces = false;
        }
    }

    // ---- Pairs ----

    private enum Kind : byte
    {
        Enter,
        Stay,
        Exit,
    }

    internal struct Pair
    {
        public Collider A;
        public Collider B;
        public int EpochA;
        public int EpochB;
        public long Key;
        public bool Trigger;
        public bool Wanted; // a component on either side takes its kind of callback
        public long EnteredAt; // the step it began in, while it stands among the wanted pairs
        public Vector3 Point;
        public Vector3 Normal; // from B towards A
    }

    internal struct Overlap
    {
        public RigidBodyShape Self;
        public RigidBodyShape Other;
        public bool Trigger;
        public bool Hit;
        public Vector3 Point;
        public Vector3 Normal;
    }

    private struct Pending
    {
        public Pair Pair;
        public Kind Kind;
    }

    private static long KeyOf(Collider a, Collider b) =>
        a.Id < b.Id ? ((long)a.Id << 32) | (uint)b.Id : ((long)b.Id << 32) | (uint)a.Id;

    private Pair MakePair(Collider a, Collider b, long key, bool trigger, Vector3 point, Vector3 normal, bool wanted) =>
        new() { A = a, B = b, EpochA = a.Epoch, EpochB = b.Epoch, Key = key, Trigger = trigger, Point = point, Normal = normal, Wanted = wanted };

    private bool WantedNow(Collider a, Collider b, bool trigger)
    {
        var kind = trigger ? Callbacks.Triggers : Callbacks.Contacts;
        return (ReceiversOf(a) & kind) != 0 || (ReceiversOf(b) & kind) != 0;
    }

    // A collider leaving physics takes its touches with it, without exit; the lists of the bodies
    // that found them forget them when they next look.
    private void DropPairs(Collider c)
    {
        for (var i = _wanted.Count - 1; i >= 0; i--)
        {
            var p = _wanted[i];
            if (p.A == c || p.B == c)
            {
                _wanted.RemoveAt(i);
            }
        }
    }

    // A body about to move, or that moved, may make or break the touches of those it touches; the
    // solver lists them for static and kinematic bodies too.
    private static void MarkNeighbours(BodyLink link, long step)
    {
        foreach (var arbiter in link.Body.Contacts)
        {
            var other = arbiter.Body1 == link.Body ? arbiter.Body2 : arbiter.Body1;
            if (other.Tag is BodyLink o && o.DirtyAt < step)
            {
                o.DirtyAt = step;
            }
        }
    }

    /// <summary>
    /// A body, shape, joint or kind changed: the body and those it touches read their touches again
    /// at the next step, and the ones it found are let go (what is found again goes on).
    /// </summary>
    private void Invalidate(BodyLink link, bool release)
    {
        var next = StepCount + 1;
        link.DirtyAt = next;
        if (link.Body.IsValid)
        {
            MarkNeighbours(link, next);
        }
        if (release && link.Owned is { Count: > 0 } owned)
        {
            _orphans.AddRange(owned);
            owned.Clear();
        }
    }

    private void CollectContacts()
    {
        for (var i = 0; i < _links.Count; i++)
        {
            var link = _links[i];
            if (!link.IsDynamic)
            {
                continue;
            }
            if (link.Colliders.Count == 0)
            {
                if (link.Owned is { Count: > 0 } owned)
                {
                    _exited.AddRange(owned);
                    owned.Clear();
                }
                continue;
            }
            // A sleeping body's contacts stand still in the solver: it updates only those of bodies
            // awake, and making or breaking one wakes both sides. What was read last time holds
            // unless this body or one it touches moves in this step (a body may still move in the
            // step it falls asleep) or something it touches was added, taken out or changed.
            if (link.ContactsTopology == _topology && link.DirtyAt < StepCount && link.MovedAt < StepCount && link.AwakeAt != StepCount)
            {
                continue;
            }
            link.ContactsTopology = _topology;
            _found.Clear();
            ReadContacts(link, _found);
            Merge(link, _found);
        }
    }

    private void ReadContacts(BodyLink link, List<Pair> found)
    {
        var self = link.Colliders[0];
        if (!self.CanUpdate)
        {
            // Not started yet, or on its way out: looked at again next step.
            link.DirtyAt = StepCount + 1;
            return;
        }
        var mine = (ReceiversOf(link) & Callbacks.Contacts) != 0;
        foreach (var arbiter in link.Body.Contacts)
        {
            ref var data = ref arbiter.Handle.Data;
            if (data.UsageMask == 0)
            {
                continue;
            }
            var otherBody = arbiter.Body1 == link.Body ? arbiter.Body2 : arbiter.Body1;
            if (otherBody.Tag is not BodyLink other || other.Colliders.Count == 0)
            {
                continue;
            }
            if (other.IsDynamic && other.Id < link.Id)
            {
                continue; // found from the other side
            }
            var oc = other.Colliders[0];
            if (!oc.CanUpdate)
            {
                link.DirtyAt = StepCount + 1;
                continue;
            }
            var key = KeyOf(self, oc);
            // One shape each gives one arbiter a pair, so only compound bodies need the duplicate check.
            if ((link.Colliders.Count > 1 || other.Colliders.Count > 1) && Contains(found, key))
            {
                continue;
            }
            ref var contact = ref data.Contact0;
            if ((data.UsageMask & ContactData.MaskContact1) != 0 && (data.UsageMask & ContactData.MaskContact0) == 0)
            {
                contact = ref data.Contact1;
            }
            Vector3 point = arbiter.Body1.Position + contact.RelativePosition1;
            Vector3 normal = contact.Normal;
            // The solver's normal points from the first body towards the second.
            if (arbiter.Body1 == link.Body)
            {
                normal = -normal;
            }
            var wanted = mine || (ReceiversOf(other) & Callbacks.Contacts) != 0;
            found.Add(MakePair(self, oc, key, false, point, normal, wanted));
        }
    }

    private static bool Contains(List<Pair> pairs, long key)
    {
        for (var i = 0; i < pairs.Count; i++)
        {
            if (pairs[i].Key == key)
            {
                return true;
            }
        }
        return false;
    }

    // What a body found now against what it found the last time it looked: kept pairs update the
    // wanted list in place, new and lost ones wait for the step's reconciling (another body may
    // have taken a pair over). A settled body finds the same pairs in the same order.
    private void Merge(BodyLink link, List<Pair> found)
    {
        var owned = link.Owned;
        var n = found.Count;
        var m = owned.Count;
        var same = n == m;
        for (var i = 0; same && i < n; i++)
        {
            same = found[i].Key == owned[i].Key;
        }
        if (same)
        {
            for (var i = 0; i < n; i++)
            {
                if (found[i].Wanted)
                {
                    KeepWanted(found[i]);
                }
            }
        }
        else
        {
            var now = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(found);
            var before = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(owned);
            var order = SortedOrder(now, ref _order, ref _sortKeys);
            var beforeOrder = SortedOrder(before, ref _beforeOrder, ref _beforeSortKeys);
            var j = 0;
            for (var i = 0; i < order.Length; i++)
            {
                ref var p = ref now[order[i]];
                while (j < beforeOrder.Length && before[beforeOrder[j]].Key < p.Key)
                {
                    _exited.Add(before[beforeOrder[j]]);
                    j++;
                }
                if (j < beforeOrder.Length && before[beforeOrder[j]].Key == p.Key)
                {
                    j++;
                    if (p.Wanted)
                    {
                        KeepWanted(p);
                    }
                }
                else
                {
                    _entered.Add(p);
                }
            }
            for (; j < beforeOrder.Length; j++)
            {
                _exited.Add(before[beforeOrder[j]]);
            }
        }
        owned.Clear();
        owned.AddRange(found);
    }

    // Places of the pairs in key order: a sort of primitive keys and places that allocates nothing
    // and moves no pair, skipped when they come in order.
    private static ReadOnlySpan<int> SortedOrder(Span<Pair> pairs, ref int[] order, ref long[] keys)
    {
        var n = pairs.Length;
        if (order.Length < n)
        {
            order = new int[Math.Max(n, order.Length * 2)];
            keys = new long[order.Length];
        }
        var places = order.AsSpan(0, n);
        var sorted = true;
        for (var i = 0; i < n; i++)
        {
            places[i] = i;
            keys[i] = pairs[i].Key;
            sorted &= i == 0 || keys[i - 1] < keys[i];
        }
        if (!sorted)
        {
            keys.AsSpan(0, n).Sort(places);
        }
        return places;
    }

    private int FindWanted(long key)
    {
        var lo = 0;
        var hi = _wanted.Count - 1;
        var pairs = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_wanted);
        while (lo <= hi)
        {
            var mid = (lo + hi) >>> 1;
            var k = pairs[mid].Key;
            if (k == key)
            {
                return mid;
            }
            if (k < key)
            {
                lo = mid + 1;
            }
            else
            {
                hi = mid - 1;
            }
        }
        return ~lo;
    }

    // A pair that goes on takes this step's sides, point and normal, and keeps the step it began in.
    private void KeepWanted(Pair p)
    {
        var at = FindWanted(p.Key);
        if (at >= 0)
        {
            p.EnteredAt = _wanted[at].EnteredAt;
            _wanted[at] = p;
        }
        else
        {
            p.EnteredAt = 0;
            _wanted.Insert(~at, p);
        }
    }

    private void DropWanted(long key)
    {
        var at = FindWanted(key);
        if (at >= 0)
        {
            _wanted.RemoveAt(at);
        }
    }

    private void CollectOverlaps()
    {
        var skipStill = _dynamicCount == 0;
        for (var i = 0; i < _links.Count; i++)
        {
            var link = _links[i];
            // A trigger that never moved meets moving things through their own queries; only a
            // dynamic body, which asks nothing, needs it to look.
            if (!link.Queries || (skipStill && !link.CanMove))
            {
                // A dynamic body's own pairs are its contacts.
                if (!link.IsDynamic && link.Owned is { Count: > 0 })
                {
                    _found.Clear();
                    Merge(link, _found);
                }
                continue;
            }
            // A query that did not move, reached by nothing that moved, finds what it found; one
            // sharing a pair with another query looks, so the first in order still finds it.
            if (!MovedNow(link) && link.OverlapsTopology == _topology && link.DirtyAt < StepCount && !link.SharesPairs
                && link.QueriedStill == skipStill && link.TestsStep == StepCount - 1 && !ReachedByMoved(link))
            {
                link.TestsStep = StepCount;
                continue;
            }
            link.OverlapsTopology = _topology;
            link.QueriedStill = skipStill;
            link.SharesPairs = false;
            var found = _found;
            found.Clear();
            var tests = link.TestsBefore ?? new List<Overlap>(8);
            var testsBefore = link.Tests ?? new List<Overlap>(8);
            tests.Clear();
            if (link.TestsStep != StepCount - 1)
            {
                testsBefore.Clear();
            }
            link.Tests = tests;
            link.TestsBefore = testsBefore;
            link.TestsStep = StepCount;
            _testCursor = 0;
            for (var s = 0; s < link.Colliders.Count; s++)
            {
                var self = link.Colliders[s];
                var shape = self.Shape!;
                _hits.Clear();
                var box = shape.WorldBoundingBox;
                _world.DynamicTree.Query(_hits, box);
                for (var h = 0; h < _hits.Count; h++)
                {
                    if (_hits[h] is not RigidBodyShape os || os.RigidBody == link.Body || os.RigidBody.Tag is not BodyLink other)
                    {
                        continue;
                    }
                    var trigger = link.IsTrigger || other.IsTrigger;
                    if (!trigger && other.IsDynamic)
                    {
                        continue; // the solver reports that one
                    }
                    if (!link.CanMove && !other.CanMove)
                    {
                        continue;
                    }
                    // A controller keeps a skin off fixed solids, so testing them would find nothing.
                    if (!trigger && link.IsController && !other.CanMove)
                    {
                        continue;
                    }
                    if (!LayersCollide(link.Object.Layer, other.Object.Layer))
                    {
                        continue;
                    }
                    var oc = other.ColliderOf(os);
                    if (oc == null)
                    {
                        continue;
                    }
                    // Only a pair whose other side looks too can be found twice.
                    var key = KeyOf(self, oc);
                    var twice = other.Queries;
                    if (twice && _nowKeys.Contains(key))
                    {
                        continue;
                    }
                    var overlap = Test(link, shape, other, os, trigger);
                    if (!overlap.Hit)
                    {
                        continue;
                    }
                    if (!self.CanUpdate || !oc.CanUpdate)
                    {
                        // Not started yet, or on its way out: looked at again next step.
                        link.DirtyAt = StepCount + 1;
                        continue;
                    }
                    if (twice)
                    {
                        _nowKeys.Add(key);
                        link.SharesPairs = true;
                    }
                    var wanted = WantedNow(self, oc, trigger);
                    if (!trigger)
                    {
                        found.Add(MakePair(self, oc, key, false, overlap.Point, overlap.Normal, wanted));
                    }
                    // A still trigger earlier in the list would have found this first.
                    else if (skipStill && other.Queries && !other.CanMove && other.Order < link.Order)
                    {
                        found.Add(MakePair(oc, self, key, true, default, default, wanted));
                    }
                    else
                    {
                        found.Add(MakePair(self, oc, key, true, default, default, wanted));
                    }
                }
            }
            Merge(link, found);
        }
    }

    // The exact test of two shapes gives the same answer while neither has moved: a trigger over a
    // sleeping pile takes the last step's answer instead of testing every body again. Its query
    // meets them in the same order while the tree stands still, so the answer is looked for just
    // ahead of the last one taken.
    private Overlap Test(BodyLink link, RigidBodyShape shape, BodyLink other, RigidBodyShape os, bool trigger)
    {
        var before = link.TestsBefore!;
        if (!MovedNow(link) && !MovedNow(other))
        {
            var end = Math.Min(before.Count, _testCursor + 4);
            for (var k = _testCursor; k < end; k++)
            {
                var known = before[k];
                if (known.Self == shape && known.Other == os && known.Trigger == trigger)
                {
                    _testCursor = k + 1;
                    link.Tests!.Add(known);
                    return known;
                }
            }
        }
        var result = new Overlap { Self = shape, Other = os, Trigger = trigger };
        var posA = link.Body.Position;
        var posB = other.Body.Position;
        var oriA = link.Body.Orientation;
        var oriB = other.Body.Orientation;
        if (trigger)
        {
            result.Hit = NarrowPhase.Overlap(shape, os, oriA, oriB, posA, posB);
        }
        else if (NarrowPhase.Collision(shape, os, oriA, oriB, posA, posB, out var pA, out _, out var n, out var depth) && depth >= 0f)
        {
            // The normal points from the first shape towards the second.
            result.Hit = true;
            result.Point = pA;
            result.Normal = -(Vector3)n;
        }
        link.Tests!.Add(result);
        return result;
    }

    private void Reconcile()
    {
        // Events go out in collider order: every wanted pair of this step, entering or staying,
        // then those that ended. A pair lost by one body and found by another in the same step
        // goes on.
        var entered = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_entered);
        var exited = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_exited);
        if (entered.Length > 1)
        {
            entered.Sort(_byKey);
        }
        if (exited.Length > 1)
        {
            exited.Sort(_byKey);
        }
        var j = 0;
        for (var i = 0; i < entered.Length; i++)
        {
            ref var p = ref entered[i];
            while (j < exited.Length && exited[j].Key < p.Key)
            {
                Exit(exited[j].Key);
                j++;
            }
            var taken = false;
            while (j < exited.Length && exited[j].Key == p.Key)
            {
                taken = true;
                j++;
            }
            if (!p.Wanted)
            {
                if (taken)
                {
                    DropWanted(p.Key);
                }
                continue;
            }
            var at = FindWanted(p.Key);
            if (at >= 0)
            {
                p.EnteredAt = _wanted[at].EnteredAt;
                _wanted[at] = p;
            }
            else
            {
                p.EnteredAt = StepCount;
                _wanted.Insert(~at, p);
            }
        }
        for (; j < exited.Length; j++)
        {
            Exit(exited[j].Key);
        }
        var wanted = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_wanted);
        for (var i = 0; i < wanted.Length; i++)
        {
            ref var p = ref wanted[i];
            _events.Add(new Pending { Pair = p, Kind = p.EnteredAt == StepCount ? Kind.Enter : Kind.Stay });
        }
        _events.AddRange(_exits);
        _exits.Clear();
        _entered.Clear();
        _exited.Clear();
        _nowKeys.Clear();
    }

    private void Exit(long key)
    {
        var at = FindWanted(key);
        if (at >= 0)
        {
            _exits.Add(new Pending { Pair = _wanted[at], Kind = Kind.Exit });
            _wanted.RemoveAt(at);
        }
    }

    // Components come and go rarely; when an object's set changes what it takes, every pair
    // found so far is weighed again, so a receiver added during a touch hears it go on, then end.
    private void RefreshReceivers()
    {
        var changes = _game.ComponentChanges;
        if (changes == _seenChanges)
        {
            return;
        }
        _seenChanges = changes;
        var changed = false;
        for (var i = 0; i < _links.Count; i++)
        {
            var link = _links[i];
            if (link.ReceiversVersion != link.Object.ComponentsVersion)
            {
                var before = link.Receivers;
                changed |= ReceiversOf(link) != before;
            }
        }
        if (!changed)
        {
            return;
        }
        for (var i = 0; i < _links.Count; i++)
        {
            if (_links[i].Owned is not { } owned)
            {
                continue;
            }
            var pairs = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(owned);
            for (var k = 0; k < pairs.Length; k++)
            {
                ref var p = ref pairs[k];
                p.Wanted = WantedNow(p.A, p.B, p.Trigger);
                if (!p.Wanted)
                {
                    DropWanted(p.Key);
                }
                else if (StillTouching(p) && FindWanted(p.Key) is var at && at < 0)
                {
                    var kept = p;
                    kept.EnteredAt = 0;
                    _wanted.Insert(~at, kept);
                }
            }
        }
    }

    private Callbacks ReceiversOf(Collider c) => c.Link is { } link ? ReceiversOf(link) : Receives(c.Object);

    private static Callbacks ReceiversOf(BodyLink link)
    {
        var version = link.Object.ComponentsVersion;
        if (link.ReceiversVersion != version)
        {
            link.Receivers = Receives(link.Object);
            link.ReceiversVersion = version;
        }
        return link.Receivers;
    }
    private static Callbacks Receives(SceneObject obj)
    {
        var result = Callbacks.None;
        var comps = obj.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            result |= comps[i].Handles;
        }
        return result & (Callbacks.Triggers | Callbacks.Contacts);
    }

    private void Dispatch()
    {
        // Callbacks may hide, disable or destroy things: each side's delivery first checks that both
        // colliders are still in physics since the touch was found. One taken out and put back
        // (hidden and shown again) starts over, so the rest of its old touch is not delivered.
        for (var i = 0; i < _events.Count; i++)
        {
            var e = _events[i];
            var p = e.Pair;
            if (!StillTouching(p))
            {
                continue;
            }
            if (p.Trigger)
            {
                Deliver(p.A.Object, e.Kind, p.B, default, true);
                if (StillTouching(p))
                {
                    Deliver(p.B.Object, e.Kind, p.A, default, true);
                }
            }
            else
            {
                var va = VelocityOf(p.A);
                var vb = VelocityOf(p.B);
                Deliver(p.A.Object, e.Kind, p.B, new Contact(p.B, p.A, p.Point, p.Normal, va - vb), false);
                if (StillTouching(p))
                {
                    Deliver(p.B.Object, e.Kind, p.A, new Contact(p.A, p.B, p.Point, -p.Normal, vb - va), false);
                }
            }
        }
        _events.Clear();
    }

    private static bool StillTouching(in Pair p) =>
        p.A.CanTouch && p.B.CanTouch && p.A.Epoch == p.EpochA && p.B.Epoch == p.EpochB;

    private static Vector3 VelocityOf(Collider c) => c.Link?.Body is { IsValid: true } b ? b.Velocity : Vector3.Zero;

    // Only components overriding the kind of callback are called: the others would do nothing.
    private void Snapshot(SceneObject obj, Callbacks kind)
    {
        _receivers.Clear();
        var comps = obj.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            if ((comps[i].Handles & kind) != 0)
            {
                _receivers.Add(comps[i]);
            }
        }
    }

    private void Deliver(SceneObject target, Kind kind, Collider other, in Contact contact, bool trigger)
    {
        Snapshot(target, trigger ? Callbacks.Triggers : Callbacks.Contacts);
        for (var i = 0; i < _receivers.Count; i++)
        {
            var c = _receivers[i];
            if (!c.CanUpdate)
            {
                continue;
            }
            try
            {
                switch (kind, trigger)
                {
                    case (Kind.Enter, true): c.CallTriggerEnter(other); break;
                    case (Kind.Stay, true): c.CallTriggerStay(other); break;
                    case (Kind.Exit, true): c.CallTriggerExit(other); break;
                    case (Kind.Enter, false): c.CallContactEnter(contact); break;
                    case (Kind.Stay, false): c.CallContactStay(contact); break;
                    default: c.CallContactExit(contact); break;
                }
            }
            catch (Exception ex)
            {
                _game.ReportError(c, CallbackName(kind, trigger), ex);
            }
        }
        _receivers.Clear();
    }

    private static string CallbackName(Kind kind, bool trigger) => (kind, trigger) switch
    {
        (Kind.Enter, true) => EnterTrigger,
        (Kind.Stay, true) => StayTrigger,
        (Kind.Exit, true) => ExitTrigger,
        (Kind.Enter, false) => EnterContact,
        (Kind.Stay, false) => StayContact,
        _ => ExitContact,
    };

    bool IBroadPhaseFilter.Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not RigidBodyShape sa || proxyB is not RigidBodyShape sb
            || sa.RigidBody.Tag is not BodyLink a || sb.RigidBody.Tag is not BodyLink b)
        {
            return true;
        }
        if (a.IsTrigger || b.IsTrigger || !LayersCollide(a.Object.Layer, b.Object.Layer))
        {
            return false;
        }
        return _jointPairs.Count == 0 || !_jointPairs.Contains(LinkKey(a, b));
    }

    private static long LinkKey(BodyLink a, BodyLink b) =>
        a.Id < b.Id ? ((long)a.Id << 32) | (uint)b.Id : ((long)b.Id << 32) | (uint)a.Id;

    // ---- Joints ----

    private void TryCreateJoint(HingeJoint hinge)
    {
        if (hinge.Object.GetComponent<Rigidbody>()?.Link is not { } own)
        {
            return;
        }
        BodyLink? other = null;
        if (hinge.ConnectedBody != null)
        {
            other = hinge.ConnectedBody.Link;
            if (other == null)
            {
                return;
            }
        }
        hinge.CreateJoint(_world, own, other);
        Invalidate(own, release: false);
        if (other != null)
        {
            Invalidate(other, release: false);
            _jointPairs.Add(LinkKey(own, other));
        }
    }

    private void DropJoint(HingeJoint hinge)
    {
        if (hinge.Joint == null)
        {
            return;
        }
        if (hinge.OwnLink is { } own)
        {
            Invalidate(own, release: false);
        }
        if (hinge.OtherLink is { } other)
        {
            Invalidate(other, release: false);
        }
        if (hinge.OwnLink is { } ownLink && hinge.OtherLink is { } otherLink)
        {
            _jointPairs.Remove(LinkKey(ownLink, otherLink));
        }
        hinge.DestroyJoint();
    }
}
