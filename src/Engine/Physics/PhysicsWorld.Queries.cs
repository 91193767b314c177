using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Trials.Engine.Mathematics;

namespace Trials.Engine.Physics;

public sealed partial class PhysicsWorld
{
    // Slack on the sweep's box, so a capsule resting a skin away still meets what it rests on.
    private const float SweepMargin = 1e-3f;

    private readonly DynamicTree.RayCastFilterPre _rayFilter;
    private readonly DynamicTree.SweepCastFilterPre _sweepFilter;
    private readonly DynamicTree.RayCastFilterPost _rayPick;
    private readonly DynamicTree.SweepCastFilterPost _sweepPick;
    private IDynamicTreeProxy? _best;
    private float _bestLambda;
    private int _bestId;
    private JVector _bestNormal;
    private JVector _bestPoint;
    private Vector3 _sweepMin;
    private Vector3 _sweepMax;
    private int _queryMask;
    private bool _queryTriggers;
    private BodyLink? _querySelf;
    // What the sweeps of the controller now moving may meet, gathered once for its move.
    private readonly List<IDynamicTreeProxy> _near = new(64);
    private BodyLink? _nearSelf;
    private Vector3 _nearMin;
    private Vector3 _nearMax;

    /// <summary>Where the last capsule sweep that hit touched, on the capsule at the start of the sweep.</summary>
    internal Vector3 LastSweepPoint { get; private set; }

    // ---- Queries ----

    /// <summary>
    /// The nearest collider on the ray within <paramref name="maxDistance"/>, among the layers in
    /// <paramref name="layerMask"/>; triggers only when asked.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.MaxValue, int layerMask = AllLayers, bool hitTriggers = false)
    {
        hit = default;
        var len = direction.Length();
        if (len < 1e-12f || maxDistance <= 0f)
        {
            return false;
        }
        JVector dir = direction / len;
        _queryMask = layerMask;
        _queryTriggers = hitTriggers;
        _querySelf = null;
        ResetPick();
        _world.DynamicTree.RayCast(origin, dir, maxDistance, _rayFilter, _rayPick, out _, out _, out _);
        if (_best is not RigidBodyShape shape || shape.RigidBody.Tag is not BodyLink link || link.ColliderOf(shape) is not { } collider)
        {
            return false;
        }
        var lambda = _bestLambda;
        hit = new RaycastHit(collider, origin + ((Vector3)dir * lambda), _bestNormal, lambda);
        _best = null;
        return true;
    }

    /// <summary>Adds every collider touching the sphere to <paramref name="results"/> and returns how many were added.</summary>
    public int OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask = AllLayers, bool hitTriggers = false)
    {
        _hits.Clear();
        var box = new JBoundingBox(center - new Vector3(radius), center + new Vector3(radius));
        _world.DynamicTree.Query(_hits, box);
        var sphere = SupportPrimitives.CreateSphere(radius);
        var identity = JQuaternion.Identity;
        JVector at = center;
        var added = 0;
        foreach (var proxy in _hits)
        {
            if (proxy is not RigidBodyShape shape || shape.RigidBody.Tag is not BodyLink link)
            {
                continue;
            }
            if ((link.IsTrigger && !hitTriggers) || (layerMask & (1 << (link.Object.Layer & 31))) == 0)
            {
                continue;
            }
            var c = link.ColliderOf(shape);
            if (c == null || !c.CanTouch)
            {
                continue;
            }
            var pos = link.Body.Position;
            var ori = link.Body.Orientation;
            if (NarrowPhase.Overlap(sphere, shape, identity, ori, at, pos))
            {
                results.Add(c);
                added++;
            }
        }
        _hits.Clear();
        return added;
    }

    public List<Collider> OverlapSphere(Vector3 center, float radius, int layerMask = AllLayers, bool hitTriggers = false)
    {
        var list = new List<Collider>();
        OverlapSphere(center, radius, list, layerMask, hitTriggers);
        return list;
    }

    /// <summary>
    /// Gathers, once for a controller's move, the colliders its sweeps may meet inside the box
    /// from <paramref name="min"/> to <paramref name="max"/>; until <see cref="EndSweeps"/>, the
    /// sweeps of <paramref name="self"/> that stay inside the box test only those.
    /// </summary>
    internal void BeginSweeps(BodyLink self, Vector3 min, Vector3 max)
    {
        _nearSelf = self;
        Gather(self, min, max);
    }

    internal void EndSweeps()
    {
        _nearSelf = null;
        _near.Clear();
    }

    private void Gather(BodyLink self, Vector3 min, Vector3 max)
    {
        _near.Clear();
        _nearMin = min;
        _nearMax = max;
        _sweepMin = min;
        _sweepMax = max;
        _querySelf = self;
        _world.DynamicTree.Query(_near, new JBoundingBox(min, max));
        // Triggers, layers that do not meet and the capsule itself are turned down once, before any exact test.
        var kept = 0;
        for (var i = 0; i < _near.Count; i++)
        {
            if (_sweepFilter(_near[i]))
            {
                _near[kept++] = _near[i];
            }
        }
        _near.RemoveRange(kept, _near.Count - kept);
        _querySelf = null;
    }

    /// <summary>Sweeps a capsule along a displacement, for the character controller.</summary>
    internal bool SweepCapsule(BodyLink self, float radius, float halfLength, Vector3 position, Vector3 displacement,
        out Collider? collider, out Vector3 normal, out float fraction) =>
        SweepCapsule(self, radius, halfLength, position, displacement, out collider, out normal, out fraction, out _);

    /// <summary>
    /// As above; when the capsule already touches something at the start, the fraction is 0 and
    /// <paramref name="depth"/> and the normal say how to get out.
    /// </summary>
    internal bool SweepCapsule(BodyLink self, float radius, float halfLength, Vector3 position, Vector3 displacement,
        out Collider? collider, out Vector3 normal, out float fraction, out float depth)
    {
        collider = null;
        normal = default;
        fraction = 1f;
        depth = 0f;
        var extent = new Vector3(radius, halfLength + radius, radius) + new Vector3(SweepMargin);
        var min = Vector3.Min(position, position + displacement) - extent;
        var max = Vector3.Max(position, position + displacement) + extent;
        var cached = _nearSelf == self
            && min.X >= _nearMin.X && min.Y >= _nearMin.Y && min.Z >= _nearMin.Z
            && max.X <= _nearMax.X && max.Y <= _nearMax.Y && max.Z <= _nearMax.Z;
        if (!cached)
        {
            // Outside the gathered box (or no move under way): gather for this sweep alone.
            Gather(self, min, max);
            if (_nearSelf == self)
            {
                _nearSelf = null;
            }
        }
        _sweepMin = min;
        _sweepMax = max;

        RigidBodyShape? best = null;
        var bestLambda = float.MaxValue;
        var bestId = int.MaxValue;
        var bestNormal = Vector3.Zero;
        var bestPoint = Vector3.Zero;
        var bestDepth = -1f;
        for (var i = 0; i < _near.Count; i++)
        {
            if (_near[i] is not RigidBodyShape shape || !Overlaps(shape.WorldBoundingBox))
            {
                continue;
            }
            if (!SweepShape(shape, radius, halfLength, position, displacement, out var lambda, out var n, out var point, out var d))
            {
                continue;
            }
            var id = IdOf(shape);
            if (Nearer(lambda, id, bestLambda, bestId))
            {
                best = shape;
                bestLambda = lambda;
                bestId = id;
                bestNormal = n;
                bestPoint = point;
                bestDepth = d;
            }
        }
        if (!cached)
        {
            _near.Clear();
        }

        if (best == null)
        {
            return false;
        }
        var owner = (BodyLink)best.RigidBody.Tag!;
        collider = owner.ColliderOf(best);
        fraction = bestLambda;
        LastSweepPoint = bestPoint;
        if (bestNormal == Vector3.Zero)
        {
            // Already overlapping deeper than the closed form answers: the solver's own test says how to get out.
            var capsule = SupportPrimitives.CreateCapsule(radius, halfLength);
            var orientation = JQuaternion.Identity;
            JVector pos = position;
            var bodyPos = owner.Body.Position;
            var bodyOri = owner.Body.Orientation;
            if (NarrowPhase.Collision(capsule, best, orientation, bodyOri, pos, bodyPos, out _, out _, out var pn, out var pen))
            {
                // The solver normal points into the obstacle; ours faces the capsule.
                normal = -(Vector3)pn;
                depth = MathF.Max(0f, pen);
            }
            return true;
        }
        normal = bestNormal;
        depth = MathF.Max(0f, bestDepth);
        return true;
    }

    /// <summary>
    /// The exact sweep of an upright capsule against one shape: the fraction of the displacement at
    /// first touch, the normal facing the capsule and where the capsule touches at the start. An
    /// overlap at the start has fraction 0 and a depth; a zero normal asks for the solver's own test.
    /// </summary>
    internal static bool SweepShape(RigidBodyShape shape, float radius, float half, Vector3 position, Vector3 displacement,
        out float lambda, out Vector3 normal, out Vector3 point, out float depth)
    {
        var body = shape.RigidBody;
        var inner = shape;
        var offset = Vector3.Zero;
        if (shape is TransformedShape ts && ts.Transformation == JMatrix.Identity)
        {
            inner = ts.OriginalShape;
            offset = ts.Translation;
        }
        var orientation = (Quaternion)body.Orientation;
        var center = (Vector3)body.Position + Vector3.Transform(offset, orientation);
        var up = Vector3.Transform(Vector3.UnitY, orientation);
        var upright = up.Y > 1f - 1e-6f;
        switch (inner)
        {
            case BoxShape box when upright:
                {
                    // In the box's own frame the capsule stays upright, and its segment grows the box's height.
                    var inverse = Quaternion.Conjugate(orientation);
                    var p = Vector3.Transform(position - center, inverse);
                    var d = Vector3.Transform(displacement, inverse);
                    var e = (Vector3)box.Size * 0.5f;
                    var grown = e + new Vector3(0f, half, 0f);
                    if (!SweepRoundedBox(p, d, e, grown, radius, out lambda, out var n, out var local, out depth))
                    {
                        normal = point = default;
                        return false;
                    }
                    normal = Vector3.Transform(n, orientation);
                    point = center + Vector3.Transform(local, orientation);
                    return true;
                }
            case SphereShape sphere:
                return SweepSegment(position, displacement, center, half, 0f, radius + sphere.Radius, sphere.Radius, out lambda, out normal, out point, out depth);
            case CapsuleShape capsule when upright:
                return SweepSegment(position, displacement, center, half, capsule.Length * 0.5f, radius + capsule.Radius, capsule.Radius, out lambda, out normal, out point, out depth);
            case BoxShape box when !Misses(position, displacement, center, half, radius + ((Vector3)box.Size * 0.5f).Length()):
                return SweepTurned(position, displacement, center, orientation, half, (Vector3)box.Size * 0.5f, radius, 0f, out lambda, out normal, out point, out depth);
            case CapsuleShape capsule when !Misses(position, displacement, center, half, radius + capsule.Radius + (capsule.Length * 0.5f)):
                // A capsule is a box of no width grown by its radius; a hair of width keeps the box's faces apart.
                return SweepTurned(position, displacement, center, orientation, half, new Vector3(1e-5f, capsule.Length * 0.5f, 1e-5f), radius + capsule.Radius, capsule.Radius, out lambda, out normal, out point, out depth);
            case BoxShape or CapsuleShape:
                lambda = depth = 0f;
                normal = point = default;
                return false;
            default:
                return SweepGeneric(shape, radius, half, position, displacement, out lambda, out normal, out point, out depth);
        }
    }

    // Against a vertical segment of half length otherHalf through c, grown by r: the capsule's
    // centre meets the segment lengthened by the capsule's own half length.
    private static bool SweepSegment(Vector3 p, Vector3 d, Vector3 c, float half, float otherHalf, float r, float otherRadius,
        out float lambda, out Vector3 normal, out Vector3 point, out float depth)
    {
        var reach = half + otherHalf;
        var near = CapsuleSweep.OnVertical(p, c, reach);
        var gap = Vector3.Distance(p, near);
        if (gap < r)
        {
            lambda = 0f;
            depth = r - gap;
            normal = gap > 1e-6f ? (p - near) / gap : Vector3.Zero;
            point = default;
            return true;
        }
        var lo = c - new Vector3(0f, reach, 0f);
        var hi = c + new Vector3(0f, reach, 0f);
        if (!CapsuleSweep.RayCapsule(p, d, lo, hi, r, out lambda))
        {
            normal = point = default;
            depth = 0f;
            return false;
        }
        var at = p + (d * lambda);
        near = CapsuleSweep.OnVertical(at, c, reach);
        normal = MathX.Normalize(at - near);
        // On the obstacle's own segment, the middle of the stretch both segments share in height.
        var low = MathF.Max(c.Y - otherHalf, near.Y - half);
        var high = MathF.Min(c.Y + otherHalf, near.Y + half);
        var touch = new Vector3(c.X, (low + high) * 0.5f, c.Z) + (normal * otherRadius);
        point = touch - (d * lambda);
        depth = 0f;
        return true;
    }

    // Against a box of half extents e whose height grown by the capsule's half length is grown.
    private static bool SweepRoundedBox(Vector3 p, Vector3 d, Vector3 e, Vector3 grown, float r,
        out float lambda, out Vector3 normal, out Vector3 point, out float depth)
    {
        var near = Vector3.Clamp(p, -grown, grown);
        var gap = Vector3.Distance(p, near);
        if (gap < r)
        {
            lambda = 0f;
            point = default;
            if (gap > 1e-6f)
            {
                normal = (p - near) / gap;
                depth = r - gap;
                return true;
            }
            // The segment is inside the box: out through the nearest face.
            var room = grown - Vector3.Abs(p);
            var axis = room.X <= room.Y && room.X <= room.Z ? 0 : room.Y <= room.Z ? 1 : 2;
            normal = default;
            normal[axis] = p[axis] < 0f ? -1f : 1f;
            depth = r + room[axis];
            return true;
        }
        if (!CapsuleSweep.RayRoundedBox(p, d, grown, r, out lambda))
        {
            normal = point = default;
            depth = 0f;
            return false;
        }
        var at = p + (d * lambda);
        near = Vector3.Clamp(at, -grown, grown);
        normal = MathX.Normalize(at - near);
        // The box point touched, at the middle of the height the box and the segment share.
        var low = MathF.Max(-e.Y, near.Y - (grown.Y - e.Y));
        var high = MathF.Min(e.Y, near.Y + (grown.Y - e.Y));
        var touch = new Vector3(near.X, (low + high) * 0.5f, near.Z);
        point = touch - (d * lambda);
        depth = 0f;
        return true;
    }

    private static bool SweepTurned(Vector3 position, Vector3 displacement, Vector3 center, Quaternion orientation, float half, Vector3 e, float r, float rounding,
        out float lambda, out Vector3 normal, out Vector3 point, out float depth)
    {
        var inverse = Quaternion.Conjugate(orientation);
        var p = Vector3.Transform(position - center, inverse);
        var d = Vector3.Transform(displacement, inverse);
        var u = Vector3.Transform(Vector3.UnitY, inverse);
        if (!CapsuleSweep.SweepTurnedBox(p, d, u, half, e, r, out lambda, out var n, out var local, out depth))
        {
            point = default;
            normal = default;
            return false;
        }
        normal = Vector3.Transform(n, orientation);
        point = center + Vector3.Transform(local + (n * rounding), orientation) - (displacement * lambda);
        return true;
    }

    // Whether the capsule stays clear of a ball of radius reach - radius around c all the way: a
    // turned box or capsule far from the path needs no closer test.
    private static bool Misses(Vector3 p, Vector3 d, Vector3 c, float half, float reach) =>
        Vector3.Distance(p, CapsuleSweep.OnVertical(p, c, half)) > reach
        && !CapsuleSweep.RayCapsule(p, d, c - new Vector3(0f, half, 0f), c + new Vector3(0f, half, 0f), reach, out _);

    // Any other shape (a mesh): the solver's own sweep.
    private static bool SweepGeneric(RigidBodyShape shape, float radius, float half, Vector3 position, Vector3 displacement,
        out float lambda, out Vector3 normal, out Vector3 point, out float depth)
    {
        var capsule = SupportPrimitives.CreateCapsule(radius, half);
        var orientation = JQuaternion.Identity;
        JVector pos = position;
        JVector dir = displacement;
        depth = 0f;
        if (!((ISweepTestable)shape).Sweep(capsule, orientation, pos, dir, out var a, out _, out var n, out var l) || l > 1f)
        {
            lambda = 0f;
            normal = point = default;
            return false;
        }
        lambda = l;
        point = a;
        normal = n;
        // The sweep normal points towards the obstacle; the surface faces the other way.
        if (Vector3.Dot(normal, displacement) > 0f)
        {
            normal = -normal;
        }
        return true;
    }

    private bool Overlaps(in JBoundingBox box) =>
        box.Min.X <= _sweepMax.X && box.Max.X >= _sweepMin.X
        && box.Min.Y <= _sweepMax.Y && box.Max.Y >= _sweepMin.Y
        && box.Min.Z <= _sweepMax.Z && box.Max.Z >= _sweepMin.Z;

    private void ResetPick()
    {
        _best = null;
        _bestLambda = float.MaxValue;
        _bestId = int.MaxValue;
        _bestNormal = JVector.Zero;
    }

    // Every hit is looked at and turned down, so the nearest one wins whatever order the tree
    // visits them in, ties going to the older collider.
    private bool RayPick(DynamicTree.RayCastResult result)
    {
        Consider(result.Entity, result.Lambda, result.Normal, default);
        return false;
    }

    private bool SweepPick(DynamicTree.SweepCastResult result)
    {
        Consider(result.Entity, result.Lambda, result.Normal, result.PointA);
        return false;
    }

    // The nearest wins whatever order the colliders come in, ties going to the older one.
    private static bool Nearer(float lambda, int id, float bestLambda, int bestId) =>
        lambda < bestLambda || (lambda == bestLambda && id < bestId);

    private static int IdOf(RigidBodyShape shape) =>
        shape.RigidBody.Tag is BodyLink link ? link.ColliderOf(shape)?.Id ?? int.MaxValue : int.MaxValue;

    private void Consider(IDynamicTreeProxy? proxy, float lambda, JVector normal, JVector point)
    {
        if (proxy == null)
        {
            return;
        }
        var id = proxy is RigidBodyShape s ? IdOf(s) : int.MaxValue;
        if (Nearer(lambda, id, _bestLambda, _bestId))
        {
            _best = proxy;
            _bestLambda = lambda;
            _bestId = id;
            _bestNormal = normal;
            _bestPoint = point;
        }
    }

    private bool RayFilter(IDynamicTreeProxy proxy) =>
        proxy is RigidBodyShape s && s.RigidBody.Tag is BodyLink link
        && (_queryTriggers || !link.IsTrigger)
        && (_queryMask & (1 << (link.Object.Layer & 31))) != 0
        && link.ColliderOf(s) is { CanTouch: true };

    // The tree keeps enlarged boxes, so a capsule walking on a floor reaches the floor's exact test
    // every sweep; the shape's own box, tested first, spares most of those.
    private bool SweepFilter(IDynamicTreeProxy proxy) =>
        proxy is RigidBodyShape s && Overlaps(s.WorldBoundingBox) && s.RigidBody.Tag is BodyLink link
        && link != _querySelf && !link.IsTrigger
        && (_querySelf == null || LayersCollide(_querySelf.Object.Layer, link.Object.Layer))
        && link.ColliderOf(s) is { CanTouch: true };
}
