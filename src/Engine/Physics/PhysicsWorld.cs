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
    private List<Pair> _now = new(PairCapacity);
    private List<Pair> _before = new(PairCapacity);
    private readonly HashSet<long> _nowKeys = new(PairCapacity);
    private long[] _sortKeys = new long[PairCapacity];
    private int[] _sortPlaces = new int[PairCapacity];
    private long[] _lastKeys = new long[PairCapacity];
    private int _lastCount = -1;
    private int _dynamicCount;
    private List<Pair> _spare = new(PairCapacity);
    private int _stamp;
    private int _nextId;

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
        c.Physics = this;
        c.Id = ++_nextId;
        if (!c.IsTrigger && c is not CharacterController && _bodies.TryGetValue(c.Object, out var shared))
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
        link.Body.SetActivationState(true);
    }

    internal void Detach(Rigidbody rb, bool park = false)
    {
        if (rb.Link is not { } link)
        {
            return;
        }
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

    private static void TakePose(BodyLink link)
    {
        var t = link.Object.Transform;
        link.Body.Position = t.Position;
        link.Body.Orientation = t.Rotation;
        link.Version = t.Version;
    }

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
        for (var i = 0; i < _links.Count; i++)
        {
            Follow(_links[i]);
        }
        _dynamicCount = 0;
        for (var i = 0; i < _links.Count; i++)
        {
            _links[i].Order = i;
            if (_links[i].Rigidbody is { } rb)
            {
                ApplyForces(rb, _links[i].Body, dt);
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

        CollectContacts();
        CollectOverlaps();
        Diff();
        Dispatch();
    }

    /// <summary>Takes over a pose written by code since the last step.</summary>
    private static void Follow(BodyLink link)
    {
        var t = link.Object.Transform;
        if (t.Version == link.Version)
        {
            return;
        }
        link.Body.Position = t.Position;
        link.Body.Orientation = t.Rotation;
        link.Version = t.Version;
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
        public Vector3 Point;
        public Vector3 Normal; // from B towards A
    }

    // Sorted through parallel arrays of keys and places: the sort of primitive keys neither
    // allocates nor depends on how nearly ordered the pairs come in, and it moves 12 bytes a pair
    // rather than the pair itself.
    private void SortByKey()
    {
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_now);
        var n = span.Length;
        if (n < 2)
        {
            return;
        }
        if (_sortKeys.Length < n)
        {
            _sortKeys = new long[Math.Max(n, _sortKeys.Length * 2)];
            _sortPlaces = new int[_sortKeys.Length];
        }
        var keys = _sortKeys.AsSpan(0, n);
        var places = _sortPlaces.AsSpan(0, n);
        var sorted = true;
        // A settled scene finds the same pairs in the same order step after step: the order
        // worked out last time still holds.
        var same = n == _lastCount;
        for (var i = 0; i < n; i++)
        {
            var key = span[i].Key;
            keys[i] = key;
            sorted &= i == 0 || keys[i - 1] < key;
            same = same && _lastKeys[i] == key;
        }
        if (sorted)
        {
            _lastCount = -1;
            return;
        }
        if (!same)
        {
            if (_lastKeys.Length < n)
            {
                _lastKeys = new long[_sortKeys.Length];
            }
            keys.CopyTo(_lastKeys);
            _lastCount = n;
            for (var i = 0; i < n; i++)
            {
                places[i] = i;
            }
            keys.Sort(places);
        }
        _spare.Clear();
        for (var i = 0; i < n; i++)
        {
            _spare.Add(span[places[i]]);
        }
        (_now, _spare) = (_spare, _now);
    }

    private struct Pending
    {
        public Pair Pair;
        public Kind Kind;
    }

    private static long KeyOf(Collider a, Collider b) =>
        a.Id < b.Id ? ((long)a.Id << 32) | (uint)b.Id : ((long)b.Id << 32) | (uint)a.Id;

    private void AddPair(Collider a, Collider b, bool trigger, Vector3 point, Vector3 normal, bool check = true)
    {
        // A collider counts from its first step after its start, so the components beside it
        // are started too and a pair present at load still begins with an enter.
        if (!a.CanUpdate || !b.CanUpdate)
        {
            return;
        }
        var key = KeyOf(a, b);
        if (!check || _nowKeys.Add(key))
        {
            _now.Add(new Pair { A = a, B = b, EpochA = a.Epoch, EpochB = b.Epoch, Key = key, Trigger = trigger, Point = point, Normal = normal });
        }
    }

    private void DropPairs(Collider c)
    {
        for (var i = _before.Count - 1; i >= 0; i--)
        {
            var p = _before[i];
            if (p.A == c || p.B == c)
            {
                _before.RemoveAt(i);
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
                AddPair(link.Colliders[0], other.Colliders[0], false, point, normal, link.Colliders.Count > 1 || other.Colliders.Count > 1);
            }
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
                    if (oc == null || _nowKeys.Contains(KeyOf(self, oc)))
                    {
                        continue;
                    }
                    var posA = link.Body.Position;
                    var posB = other.Body.Position;
                    var oriA = link.Body.Orientation;
                    var oriB = other.Body.Orientation;
                    if (trigger)
                    {
                        if (NarrowPhase.Overlap(shape, os, oriA, oriB, posA, posB))
                        {
                            // A still trigger earlier in the list would have found this first.
                            if (skipStill && other.Queries && !other.CanMove && other.Order < link.Order)
                            {
                                AddPair(oc, self, true, default, default);
                            }
                            else
                            {
                                AddPair(self, oc, true, default, default);
                            }
                        }
                    }
                    else if (NarrowPhase.Collision(shape, os, oriA, oriB, posA, posB, out var pA, out _, out var n, out var depth) && depth >= 0f)
                    {
                        // The normal points from the first shape towards the second.
                        AddPair(self, oc, false, pA, -(Vector3)n);
                    }
                }
            }
        }
    }

    private void Diff()
    {
        // Tree and hash-set order differ from run to run; events go out in collider order. Both
        // lists are sorted by key, so one walk through each tells enter, stay and exit apart.
        // Every pair is tracked, so a receiver added later still sees the right kind of event, but
        // only pairs with a receiver on either side are queued.
        _stamp++;
        SortByKey();
        var now = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_now);
        var before = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_before);
        var j = 0;
        for (var i = 0; i < now.Length; i++)
        {
            ref var p = ref now[i];
            while (j < before.Length && before[j].Key < p.Key)
            {
                j++;
            }
            if (Wanted(p))
            {
                var stay = j < before.Length && before[j].Key == p.Key;
                _events.Add(new Pending { Pair = p, Kind = stay ? Kind.Stay : Kind.Enter });
            }
        }
        j = 0;
        for (var i = 0; i < before.Length; i++)
        {
            ref var p = ref before[i];
            while (j < now.Length && now[j].Key < p.Key)
            {
                j++;
            }
            if ((j == now.Length || now[j].Key != p.Key) && Wanted(p))
            {
                _events.Add(new Pending { Pair = p, Kind = Kind.Exit });
            }
        }
        (_before, _now) = (_now, _before);
        _now.Clear();
        _nowKeys.Clear();
    }

    private bool Wanted(in Pair p)
    {
        var kind = p.Trigger ? Callbacks.Triggers : Callbacks.Contacts;
        return (ReceiversOf(p.A) & kind) != 0 || (ReceiversOf(p.B) & kind) != 0;
    }

    // Looked up once a step per body: a pile has several pairs a body.
    private Callbacks ReceiversOf(Collider c)
    {
        if (c.Link is not { } link)
        {
            return Receives(c.Object);
        }
        if (link.ReceiversStamp != _stamp)
        {
            link.ReceiversStamp = _stamp;
            link.Receivers = Receives(c.Object);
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
        if (hinge.OwnLink is { } own && hinge.OtherLink is { } other)
        {
            _jointPairs.Remove(LinkKey(own, other));
        }
        hinge.DestroyJoint();
    }
}
