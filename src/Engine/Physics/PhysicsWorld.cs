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
    // This step's and the last step's pairs in the order they were found, their keys alongside,
    // and the places that read them in key order.
    private List<Pair> _now = new(PairCapacity);
    private List<Pair> _before = new(PairCapacity);
    private long[] _keys = new long[PairCapacity];
    private long[] _beforeKeys = new long[PairCapacity];
    private int[] _order = new int[PairCapacity];
    private int[] _beforeOrder = new int[PairCapacity];
    private long[] _sortKeys = new long[PairCapacity];
    private bool _dropped;
    private readonly HashSet<long> _nowKeys = new(PairCapacity);
    private int _dynamicCount;
    private int _stamp;
    private int _nextId;
    // Changes whenever bodies, shapes, joints or layers change, which may change what touches what
    // without any body moving; a body's contacts carried from an earlier step are read afresh then.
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
        _topology++;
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
        _topology++;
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
        _topology++;
        var link = c.Link!;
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
        _topology++;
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
        link.Body.SetActivationState(true);
    }

    internal void Detach(Rigidbody rb, bool park = false)
    {
        if (rb.Link is not { } link)
        {
            return;
        }
        _topology++;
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

    /// <summary>Something about bodies changed that may change their touches: none is carried over.</summary>
    internal void TouchesChanged() => _topology++;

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
        for (var i = 0; i < _links.Count; i++)
        {
            var link = _links[i];
            Follow(link);
            link.Order = i;
            if (link.Rigidbody is { } rb)
            {
                ApplyForces(rb, link.Body, dt);
                _dynamicCount += rb.IsKinematic ? 0 : 1;
            }
        }

        var solverStart = System.Diagnostics.Stopwatch.GetTimestamp();
        _world.Step(dt, false);
        SolverTime += System.Diagnostics.Stopwatch.GetElapsedTime(solverStart);

        for (var i = 0; i < _links.Count; i++)
        {
            var link = _links[i];
            if (link.Rigidbody != null && link.Body.IsActive)
            {
                var t = link.Object.Transform;
                t.SetPositionAndRotation(link.Body.Position, link.Body.Orientation);
                link.Version = t.Version;
                link.MovedAt = StepCount;
                link.AwakeAt = StepCount;
            }
            else if (link.AwakeAt == StepCount - 1)
            {
                // The solver may still move a body in the step it puts it to sleep.
                link.MovedAt = StepCount;
            }
        }
        // Children of bodies that moved, and triggers riding on a body, follow at once.
        for (var i = 0; i < _links.Count; i++)
        {
            if (_links[i].Rigidbody == null)
            {
                Follow(_links[i]);
            }
        }

        // Which callbacks each object takes is looked up afresh once a step, as its pairs are found.
        _stamp++;
        CollectContacts();
        CollectOverlaps();
        Diff();
        Dispatch();
    }

    /// <summary>Takes over a pose written by code since the last step.</summary>
    private void Follow(BodyLink link)
    {
        var t = link.Object.Transform;
        if (t.Version == link.Version)
        {
            return;
        }
        link.Body.Position = t.Position;
        link.Body.Orientation = t.Rotation;
        link.Version = t.Version;
        link.MovedAt = StepCount;
        if (link.Rigidbody == null && !link.IsController)
        {
            link.Moved = true;
        }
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

    private struct Pair
    {
        public Collider A;
        public Collider B;
        public int EpochA;
        public int EpochB;
        public long Key;
        public bool Trigger;
        public bool Dead; // its collider left physics since it was found
        public bool Wanted; // a component on either side takes its kind of callback
        public Vector3 Point;
        public Vector3 Normal; // from B towards A
    }

    // Pairs are read in key order through places: a sort of primitive keys and places neither
    // allocates nor depends on how nearly ordered the pairs come in, and no pair is moved. A
    // settled scene finds the same pairs in the same order step after step, so the last order
    // holds and every pair goes on.
    private bool Order()
    {
        var n = _now.Count;
        if (_order.Length < n)
        {
            _order = new int[Math.Max(n, _order.Length * 2)];
            _sortKeys = new long[_order.Length];
        }
        var keys = _keys.AsSpan(0, n);
        var order = _order.AsSpan(0, n);
        if (!_dropped && n == _before.Count && keys.SequenceEqual(_beforeKeys.AsSpan(0, n)))
        {
            _beforeOrder.AsSpan(0, n).CopyTo(order);
            return true;
        }
        var sorted = true;
        for (var i = 0; i < n; i++)
        {
            order[i] = i;
            sorted &= i == 0 || keys[i - 1] < keys[i];
        }
        if (!sorted)
        {
            var scratch = _sortKeys.AsSpan(0, n);
            keys.CopyTo(scratch);
            scratch.Sort(order);
        }
        return false;
    }

    internal struct CachedContact
    {
        public BodyLink Other;
        public Collider Collider;
        public long Key;
        public bool Compound;
        public Vector3 Point;
        public Vector3 Normal;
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

    private void AddPair(Collider a, Collider b, bool trigger, Vector3 point, Vector3 normal)
    {
        // A collider counts from its first step after its start, so the components beside it
        // are started too and a pair present at load still begins with an enter.
        if (a.CanUpdate && b.CanUpdate)
        {
            AddPair(a, b, KeyOf(a, b), trigger, point, normal, true);
        }
    }

    private void AddPair(Collider a, Collider b, long key, bool trigger, Vector3 point, Vector3 normal, bool check)
    {
        var kind = trigger ? Callbacks.Triggers : Callbacks.Contacts;
        AddPair(a, b, key, trigger, point, normal, check, (ReceiversOf(a) & kind) != 0 || (ReceiversOf(b) & kind) != 0);
    }

    private void AddPair(Collider a, Collider b, long key, bool trigger, Vector3 point, Vector3 normal, bool check, bool wanted)
    {
        if (!check || _nowKeys.Add(key))
        {
            var n = _now.Count;
            if (n == _keys.Length)
            {
                Array.Resize(ref _keys, n * 2);
                // The two key lists trade places every step, so they grow together.
                Array.Resize(ref _beforeKeys, n * 2);
            }
            _keys[n] = key;
            _now.Add(new Pair { A = a, B = b, EpochA = a.Epoch, EpochB = b.Epoch, Key = key, Trigger = trigger, Point = point, Normal = normal, Wanted = wanted });
        }
    }

    private void DropPairs(Collider c)
    {
        var before = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_before);
        for (var i = 0; i < before.Length; i++)
        {
            ref var p = ref before[i];
            if (p.A == c || p.B == c)
            {
                p.Dead = true;
                _dropped = true;
            }
        }
    }

    private void CollectContacts()
    {
        for (var i = 0; i < _links.Count; i++)
        {
            var link = _links[i];
            if (!link.IsDynamic || link.Colliders.Count == 0)
            {
                continue;
            }
            var cache = link.Contacts ??= new List<CachedContact>(4);
            if (!CanCarry(link, cache))
            {
                ReadContacts(link, cache);
            }
            var self = link.Colliders[0];
            if (!self.CanUpdate)
            {
                continue;
            }
            var mine = (ReceiversOf(link) & Callbacks.Contacts) != 0;
            var contacts = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(cache);
            for (var c = 0; c < contacts.Length; c++)
            {
                ref var e = ref contacts[c];
                if (e.Collider.CanUpdate)
                {
                    var wanted = mine || (ReceiversOf(e.Other) & Callbacks.Contacts) != 0;
                    AddPair(self, e.Collider, e.Key, false, e.Point, e.Normal, e.Compound, wanted);
                }
            }
        }
    }

    // A sleeping body's contacts stand still in the solver: it updates only those of bodies awake,
    // and making or breaking one wakes both sides. What was read last time holds while neither this
    // body nor any it touches has moved in this step (the point is measured from the first body;
    // a body may still move in the step it falls asleep) and nothing was added, taken out or
    // reshaped since.
    private bool CanCarry(BodyLink link, List<CachedContact> cache)
    {
        if (link.ContactsTopology != _topology || link.AwakeAt == StepCount || MovedNow(link))
        {
            return false;
        }
        for (var c = 0; c < cache.Count; c++)
        {
            if (MovedNow(cache[c].Other))
            {
                return false;
            }
        }
        return true;
    }

    private void ReadContacts(BodyLink link, List<CachedContact> cache)
    {
        cache.Clear();
        link.ContactsTopology = _topology;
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
            // One shape each gives one arbiter a pair, and the solver's pairs never meet the
            // overlap queries' (those have no dynamic body, or a trigger), so only compound
            // bodies need the duplicate check.
            var oc = other.Colliders[0];
            cache.Add(new CachedContact
            {
                Other = other,
                Collider = oc,
                Key = KeyOf(link.Colliders[0], oc),
                Compound = link.Colliders.Count > 1 || other.Colliders.Count > 1,
                Point = point,
                Normal = normal,
            });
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
                continue;
            }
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
                        continue;
                    }
                    if (!trigger)
                    {
                        AddPair(self, oc, key, false, overlap.Point, overlap.Normal, twice);
                    }
                    // A still trigger earlier in the list would have found this first.
                    else if (skipStill && other.Queries && !other.CanMove && other.Order < link.Order)
                    {
                        AddPair(oc, self, key, true, default, default, twice);
                    }
                    else
                    {
                        AddPair(self, oc, key, true, default, default, twice);
                    }
                }
            }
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

    private void Diff()
    {
        // Tree and hash-set order differ from run to run; events go out in collider order. Both
        // lists are read in key order, so one walk through each tells enter, stay and exit apart.
        // Every pair is tracked, so a receiver added later still sees the right kind of event, but
        // only pairs with a receiver on either side are queued.
        var ts0 = System.Diagnostics.Stopwatch.GetTimestamp();
        var same = Order();
        var now = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_now);
        var before = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_before);
        var order = _order.AsSpan(0, now.Length);
        var beforeOrder = _beforeOrder.AsSpan(0, before.Length);
        if (same)
        {
            for (var i = 0; i < order.Length; i++)
            {
                ref var p = ref now[order[i]];
                if (p.Wanted)
                {
                    _events.Add(new Pending { Pair = p, Kind = Kind.Stay });
                }
            }
        }
        else
        {
            var j = 0;
            for (var i = 0; i < order.Length; i++)
            {
                ref var p = ref now[order[i]];
                while (j < beforeOrder.Length && (before[beforeOrder[j]].Key < p.Key || before[beforeOrder[j]].Dead))
                {
                    j++;
                }
                if (p.Wanted)
                {
                    var stay = j < beforeOrder.Length && before[beforeOrder[j]].Key == p.Key;
                    _events.Add(new Pending { Pair = p, Kind = stay ? Kind.Stay : Kind.Enter });
                }
            }
            j = 0;
            for (var i = 0; i < beforeOrder.Length; i++)
            {
                ref var p = ref before[beforeOrder[i]];
                if (p.Dead)
                {
                    continue;
                }
                while (j < order.Length && now[order[j]].Key < p.Key)
                {
                    j++;
                }
                if ((j == order.Length || now[order[j]].Key != p.Key) && Wanted(p))
                {
                    _events.Add(new Pending { Pair = p, Kind = Kind.Exit });
                }
            }
        }
        (_before, _now) = (_now, _before);
        (_beforeKeys, _keys) = (_keys, _beforeKeys);
        (_beforeOrder, _order) = (_order, _beforeOrder);
        _now.Clear();
        _nowKeys.Clear();
        _dropped = false;
    }

    private bool Wanted(in Pair p)
    {
        var kind = p.Trigger ? Callbacks.Triggers : Callbacks.Contacts;
        return (ReceiversOf(p.A) & kind) != 0 || (ReceiversOf(p.B) & kind) != 0;
    }

    // Looked up once a step per body: a pile has several pairs a body.
    private Callbacks ReceiversOf(Collider c) => c.Link is { } link ? ReceiversOf(link) : Receives(c.Object);

    private Callbacks ReceiversOf(BodyLink link)
    {
        if (link.ReceiversStamp != _stamp)
        {
            link.ReceiversStamp = _stamp;
            // Components join at the end, so the same count and the same last one mean the same set.
            var comps = link.Object.Components;
            var n = comps.Count;
            var last = n > 0 ? comps[n - 1] : null;
            if (n != link.ReceiversCount || last != link.ReceiversLast)
            {
                link.Receivers = Receives(link.Object);
                link.ReceiversCount = n;
                link.ReceiversLast = last;
            }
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

    private void Snapshot(SceneObject obj)
    {
        _receivers.Clear();
        var comps = obj.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            _receivers.Add(comps[i]);
        }
    }

    private void Deliver(SceneObject target, Kind kind, Collider other, in Contact contact, bool trigger)
    {
        Snapshot(target);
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
        _topology++;
        if (other != null)
        {
            _jointPairs.Add(LinkKey(own, other));
        }
    }

    private void DropJoint(HingeJoint hinge)
    {
        if (hinge.Joint == null)
        {
            return;
        }
        _topology++;
        if (hinge.OwnLink is { } own && hinge.OtherLink is { } other)
        {
            _jointPairs.Remove(LinkKey(own, other));
        }
        hinge.DestroyJoint();
    }
}
