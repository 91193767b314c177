using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Trials.Engine.Mathematics;

namespace Trials.Engine.Physics;

/// <summary>
/// Base of every collider. A collider takes part in physics while it is live (enabled, its object
/// shown); hiding the object or disabling the collider takes it out at once, so it reports no more
/// contacts and no exit for the ones it had. Solid colliders on an object with a
/// <see cref="Rigidbody"/> move with that body; the others follow their transform, which may be
/// written freely (the physics world picks the new pose up at the next step). The shape takes the
/// object's scale when the collider goes live or one of its sizes is set.
/// </summary>
public abstract class Collider : Core.Component
{
    private bool _isTrigger;
    private Vector3 _center;

    /// <summary>A trigger reports overlaps and never pushes anything.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger != value)
            {
                _isTrigger = value;
                // A body parked while hidden was made for the other kind.
                LetGoOfParked();
                Physics?.Reshape(this, kindChanged: true);
            }
        }
    }

    /// <summary>Offset of the shape from the object's origin, in the object's local space.</summary>
    public Vector3 Center
    {
        get => _center;
        set
        {
            _center = value;
            Rebuild();
        }
    }

    /// <summary>The body this collider moves with, if its object has one.</summary>
    public Rigidbody? AttachedRigidbody => Link?.Rigidbody;

    /// <summary>World-space bounds of the shape, or empty at the object's position when not in physics.</summary>
    public Bounds3 Bounds
    {
        get
        {
            if (Shape == null)
            {
                return new Bounds3(Object.Transform.Position, Vector3.Zero);
            }
            var box = Shape.WorldBoundingBox;
            return Bounds3.FromMinMax(box.Min, box.Max);
        }
    }

    internal BodyLink? Link;
    internal RigidBodyShape? Shape;

    /// <summary>The body and shape kept from when this collider was last hidden, for showing it again.</summary>
    internal BodyLink? Parked;
    internal RigidBodyShape? ParkedShape;

    /// <summary>The object's scale the shape was built for.</summary>
    internal Vector3 ShapeScale;
    internal PhysicsWorld? Physics;
    internal int Id;

    /// <summary>Counts the times it was taken out of physics, so touches found before are told apart.</summary>
    internal int Epoch;

    internal bool InPhysics => Physics != null;

    /// <summary>Live for contact purposes: in physics and not destroyed or switched off since.</summary>
    internal bool CanTouch => Physics != null && IsActiveAndEnabled;

    internal abstract RigidBodyShape CreateShape(Vector3 scale);

    internal RigidBodyShape BuildShape()
    {
        var scale = Vector3.Abs(Object.Transform.LossyScale);
        ShapeScale = scale;
        var shape = CreateShape(scale);
        if (_center != Vector3.Zero)
        {
            shape = new TransformedShape(shape, (JVector)(_center * scale));
        }
        return shape;
    }

    /// <summary>Rebuilds the shape after a change of size or centre; what it touches carries on, a parked body is let go.</summary>
    protected void Rebuild()
    {
        LetGoOfParked();
        Physics?.Reshape(this, kindChanged: false);
    }

    // A shape kept while hidden on a rigidbody's object has no body of its own to let go.
    private void LetGoOfParked()
    {
        if (Parked != null)
        {
            Parked.Physics.Discard(this);
        }
        ParkedShape = null;
    }

    protected override void OnShown() => PhysicsWorld.Of(World).Attach(this);

    // A hidden collider keeps its body and shape aside, so showing it again (a pooled bullet, a
    // blinking hazard) builds nothing.
    protected override void OnHidden() => Physics?.Detach(this, park: true);

    protected override void OnDestroy() => LetGoOfParked();
}

/// <summary>A box of <see cref="Size"/> (full extents), scaled by the object's scale.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;

    public Vector3 Size
    {
        get => _size;
        set
        {
            _size = value;
            Rebuild();
        }
    }

    internal override RigidBodyShape CreateShape(Vector3 scale)
    {
        var s = Vector3.Max(_size * scale, new Vector3(1e-3f));
        return new BoxShape(s.X, s.Y, s.Z);
    }
}

/// <summary>A sphere, scaled by the largest axis of the object's scale.</summary>
public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;

    public float Radius
    {
        get => _radius;
        set
        {
            _radius = value;
            Rebuild();
        }
    }

    internal override RigidBodyShape CreateShape(Vector3 scale) =>
        new SphereShape(MathF.Max(1e-3f, _radius * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z))));
}

/// <summary>An upright capsule of total <see cref="Height"/> (caps included) along the object's y axis.</summary>
public sealed class CapsuleCollider : Collider
{
    private float _radius = 0.5f;
    private float _height = 2f;

    public float Radius
    {
        get => _radius;
        set
        {
            _radius = value;
            Rebuild();
        }
    }

    public float Height
    {
        get => _height;
        set
        {
            _height = value;
            Rebuild();
        }
    }

    internal override RigidBodyShape CreateShape(Vector3 scale)
    {
        var r = MathF.Max(1e-3f, _radius * MathF.Max(scale.X, scale.Z));
        var h = _height * scale.Y;
        return new CapsuleShape(r, MathF.Max(0f, h - (2f * r)));
    }
}

/// <summary>
/// The convex hull of a set of vertex positions in the object's local space (a mesh built at run
/// time, for instance). Setting <see cref="Vertices"/> again rebuilds the shape.
/// </summary>
public sealed class MeshCollider : Collider
{
    private Vector3[] _vertices = [];

    public IReadOnlyList<Vector3> Vertices => _vertices;

    public void SetVertices(IReadOnlyList<Vector3> vertices)
    {
        _vertices = [.. vertices];
        Rebuild();
    }

    public void SetVertices(ReadOnlySpan<Vector3> vertices)
    {
        _vertices = vertices.ToArray();
        Rebuild();
    }

    internal override RigidBodyShape CreateShape(Vector3 scale)
    {
        if (_vertices.Length < 4)
        {
            // Too few points for a hull: a speck keeps the collider queryable without a solid.
            return new SphereShape(1e-3f);
        }
        var points = new JVector[_vertices.Length];
        for (var i = 0; i < points.Length; i++)
        {
            points[i] = _vertices[i] * scale;
        }
        return new PointCloudShape(points);
    }
}
