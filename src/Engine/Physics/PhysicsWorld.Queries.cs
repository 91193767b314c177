using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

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
        _querySelf = self;
        _queryMask = AllLayers;
        _queryTriggers = false;
        var orientation = JQuaternion.Identity;
        JVector pos = position;
        JVector dir = displacement;
        var extent = new Vector3(radius, halfLength + radius, radius) + new Vector3(SweepMargin);
        _sweepMin = Vector3.Min(position, position + displacement) - extent;
        _sweepMax = Vector3.Max(position, position + displacement) + extent;
        ResetPick();
        _world.DynamicTree.SweepCastCapsule(radius, halfLength, orientation, pos, dir, 1f, _sweepFilter, _sweepPick,
            out _, out _, out _, out _, out _);

        _querySelf = null;
        var proxy = _best;
        var n = _bestNormal;
        var lambda = _bestLambda;
        LastSweepPoint = _bestPoint;
        _best = null;
        if (proxy is not RigidBodyShape shape || shape.RigidBody.Tag is not BodyLink link)
        {
            return false;
        }
        collider = link.ColliderOf(shape);
        fraction = lambda;
        if (n == JVector.Zero)
        {
            var capsule = SupportPrimitives.CreateCapsule(radius, halfLength);
            var bodyPos = link.Body.Position;
            var bodyOri = link.Body.Orientation;
            if (NarrowPhase.Collision(capsule, shape, orientation, bodyOri, pos, bodyPos, out _, out _, out var pn, out var pen))
            {
                // The solver normal points into the obstacle; ours faces the capsule.
                normal = -(Vector3)pn;
                depth = MathF.Max(0f, pen);
            }
            return true;
        }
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

    private void Consider(IDynamicTreeProxy? proxy, float lambda, JVector normal, JVector point)
    {
        if (proxy == null)
        {
            return;
        }
        var id = proxy is RigidBodyShape { RigidBody.Tag: BodyLink link } s ? (link.ColliderOf(s)?.Id ?? int.MaxValue) : int.MaxValue;
        if (lambda < _bestLambda || (lambda == _bestLambda && id < _bestId))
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
