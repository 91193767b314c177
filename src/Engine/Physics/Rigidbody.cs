using System.Numerics;
using System.Runtime.CompilerServices;
using Jitter2.Collision;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Trials.Engine.Physics;

/// <summary>Axes a body may not move or turn along, in world axes.</summary>
[Flags]
public enum RigidbodyConstraints
{
    None = 0,
    FreezePositionX = 1,
    FreezePositionY = 2,
    FreezePositionZ = 4,
    FreezeRotationX = 8,
    FreezeRotationY = 16,
    FreezeRotationZ = 32,
    FreezePosition = FreezePositionX | FreezePositionY | FreezePositionZ,
    FreezeRotation = FreezeRotationX | FreezeRotationY | FreezeRotationZ,
    FreezeAll = FreezePosition | FreezeRotation,
}

public enum ForceMode
{
    /// <summary>Acts over the next physics step: the velocity changes by force × step / mass.</summary>
    Force,
    /// <summary>Acts at once: the velocity changes by impulse / mass.</summary>
    Impulse,
    /// <summary>Acts at once: the velocity changes by the vector itself.</summary>
    VelocityChange,
    /// <summary>Acts over the next physics step, whatever the mass.</summary>
    Acceleration,
}

/// <summary>
/// Makes its object a simulated body (dynamic, or kinematic when <see cref="IsKinematic"/>); the
/// solid colliders on the same object are its shapes. The object's pose follows the body after each
/// physics step; writing the pose from code teleports the body and keeps its velocity. Forces act
/// on the next physics step; impulses and velocity changes act at once, also on a body switched to
/// dynamic in the same frame. A body let go (made dynamic, freed, woken, pushed or given a velocity)
/// moves on the next step, however long it lay still.
/// </summary>
public sealed class Rigidbody : Core.Component
{
    private float _mass = 1f;
    private bool _useGravity = true;
    private bool _isKinematic;
    private float _drag;
    private float _angularDrag = 0.05f;
    private float _friction = DefaultFriction;
    private float _restitution;
    private bool _continuous;
    private RigidbodyConstraints _constraints;
    private Vector3 _velocity;
    private Vector3 _angularVelocity;

    internal BodyLink? Link;

    /// <summary>The body kept, shapeless and static, while the object is hidden.</summary>
    internal BodyLink? Parked;
    internal Vector3 PendingForce;
    internal Vector3 PendingTorque;
    internal bool HasPendingPointForces;
    internal readonly List<(Vector3 Force, Vector3 Point)> PendingPointForces = [];

    private RigidBody? Body => Link?.Body;

    public float Mass
    {
        get => _mass;
        set
        {
            _mass = MathF.Max(1e-4f, value);
            Body?.SetMassInertia(_mass);
        }
    }

    public bool UseGravity
    {
        get => _useGravity;
        set
        {
            _useGravity = value;
            if (Body != null)
            {
                Body.AffectedByGravity = value;
                Wake(Body);
            }
        }
    }

    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value)
            {
                return;
            }
            _isKinematic = value;
            // Which side reports a contact between two bodies depends on which are dynamic.
            Link?.Physics.TouchesChanged(Link);
            if (Body != null)
            {
                Body.MotionType = value ? MotionType.Kinematic : MotionType.Dynamic;
                if (value)
                {
                    Body.Velocity = JVector.Zero;
                    Body.AngularVelocity = JVector.Zero;
                }
                Wake(Body);
            }
        }
    }

    /// <summary>Linear drag per second (0: none).</summary>
    public float Drag
    {
        get => _drag;
        set
        {
            _drag = MathF.Max(0f, value);
            ApplyDamping();
        }
    }

    /// <summary>Angular drag per second.</summary>
    public float AngularDrag
    {
        get => _angularDrag;
        set
        {
            _angularDrag = MathF.Max(0f, value);
            ApplyDamping();
        }
    }

    /// <summary>The friction every body had before it could be set per body.</summary>
    public const float DefaultFriction = 0.5f;

    /// <summary>How strongly the body resists sliding on what it touches (0: it slides freely).</summary>
    public float Friction
    {
        get => _friction;
        set
        {
            _friction = MathF.Max(0f, value);
            if (Body != null)
            {
                Body.Friction = _friction;
            }
        }
    }

    /// <summary>How much of its speed into a surface the body keeps as it bounces off (0: none, 1: all).</summary>
    public float Restitution
    {
        get => _restitution;
        set
        {
            _restitution = Math.Clamp(value, 0f, 1f);
            if (Body != null)
            {
                Body.Restitution = _restitution;
            }
        }
    }

    /// <summary>Sweeps the body along its step, so a fast throw cannot pass through a thin target between two steps.</summary>
    public bool ContinuousCollision
    {
        get => _continuous;
        set
        {
            _continuous = value;
            if (Body != null)
            {
                Body.EnableCcd = value;
            }
        }
    }

    public RigidbodyConstraints Constraints
    {
        get => _constraints;
        set
        {
            _constraints = value;
            if (Body != null)
            {
                Body.AllowedMotion = ToMotionAxes(value);
                Wake(Body);
            }
        }
    }

    public Vector3 Velocity
    {
        get => Body?.Velocity ?? _velocity;
        set
        {
            _velocity = value;
            if (Body != null)
            {
                Body.Velocity = value;
                Wake(Body);
            }
        }
    }

    /// <summary>
    /// Sets the velocity with the solver's own wake-up, which it may overrule at the start of the
    /// next step for a body about to sleep. For a push repeated on every move while something leans
    /// on the body: one that does not take is made again on the next move.
    /// </summary>
    internal void NudgeVelocity(Vector3 value)
    {
        _velocity = value;
        if (Body != null)
        {
            Body.Velocity = value;
            Body.SetActivationState(true);
        }
    }

    /// <summary>Radians per second about each world axis.</summary>
    public Vector3 AngularVelocity
    {
        get => Body?.AngularVelocity ?? _angularVelocity;
        set
        {
            _angularVelocity = value;
            if (Body != null)
            {
                Body.AngularVelocity = value;
                Wake(Body);
            }
        }
    }

    /// <summary>The body's world position as the solver sees it.</summary>
    public Vector3 Position => Body?.Position ?? Object.Transform.Position;

    public bool IsSleeping => Body != null && !Body.IsActive;

    public void WakeUp()
    {
        if (Body != null)
        {
            Wake(Body);
        }
    }

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (_isKinematic)
        {
            return;
        }
        switch (mode)
        {
            case ForceMode.Force:
                PendingForce += force;
                MarkPending();
                break;
            case ForceMode.Acceleration:
                PendingForce += force * _mass;
                MarkPending();
                break;
            case ForceMode.Impulse:
                Velocity += Mask(force / _mass);
                break;
            case ForceMode.VelocityChange:
                Velocity += Mask(force);
                break;
        }
    }

    /// <summary>A force or impulse applied at a world point, so it also turns the body.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 point, ForceMode mode = ForceMode.Force)
    {
        if (_isKinematic)
        {
            return;
        }
        switch (mode)
        {
            case ForceMode.Force:
            case ForceMode.Acceleration:
                PendingPointForces.Add((mode == ForceMode.Force ? force : force * _mass, point));
                HasPendingPointForces = true;
                MarkPending();
                break;
            default:
                var impulse = mode == ForceMode.Impulse ? force : force * _mass;
                if (Body != null)
                {
                    JVector j = impulse;
                    JVector at = point;
                    Body.ApplyImpulse(j, at);
                    Wake(Body);
                }
                else
                {
                    _velocity += impulse / _mass;
                }
                break;
        }
    }

    /// <summary>A torque for the next physics step, in world axes.</summary>
    public void AddTorque(Vector3 torque)
    {
        if (!_isKinematic)
        {
            PendingTorque += torque;
            MarkPending();
        }
    }

    // The step looks at a body's pending forces only when some were added.
    private void MarkPending()
    {
        if (Link != null)
        {
            Link.ForcesPending = true;
        }
    }

    /// <summary>
    /// Makes the body take part in the next step for certain. The solver decides at the start of a
    /// step to put to sleep each group of bodies that lay still through the last one, and a wake-up
    /// of a body not yet asleep does not undo that decision, so a body let go just then would doze
    /// off before it moved, and lose the impulse it was given. The group is kept awake instead.
    /// </summary>
    internal static void Wake(RigidBody body)
    {
        body.SetActivationState(true);
        KeptAwake(body.Island) = true;
    }

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "MarkedAsActive")]
    private static extern ref bool KeptAwake(Island island);

    // Before a body exists the stored velocity stands in, so frozen axes must be honoured here.
    private Vector3 Mask(Vector3 dv)
    {
        if (Body != null)
        {
            return dv;
        }
        return new Vector3(
            (_constraints & RigidbodyConstraints.FreezePositionX) != 0 ? 0 : dv.X,
            (_constraints & RigidbodyConstraints.FreezePositionY) != 0 ? 0 : dv.Y,
            (_constraints & RigidbodyConstraints.FreezePositionZ) != 0 ? 0 : dv.Z);
    }

    internal void Configure(RigidBody body)
    {
        body.MotionType = _isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        body.AffectedByGravity = _useGravity;
        body.AllowedMotion = ToMotionAxes(_constraints);
        body.Friction = _friction;
        body.Restitution = _restitution;
        body.EnableCcd = _continuous;
        body.SetMassInertia(_mass);
        body.Velocity = _velocity;
        body.AngularVelocity = _angularVelocity;
        ApplyDamping(body);
    }

    // Adding or removing a shape recomputes the mass from the shapes' volume.
    internal void RefreshMass(RigidBody body) => body.SetMassInertia(_mass);

    /// <summary>Keeps the velocity when the body leaves the world, for when it comes back.</summary>
    internal void Release()
    {
        if (Body != null)
        {
            _velocity = Body.Velocity;
            _angularVelocity = Body.AngularVelocity;
        }
        Link = null;
    }

    private void ApplyDamping()
    {
        if (Body != null)
        {
            ApplyDamping(Body);
        }
    }

    private void ApplyDamping(RigidBody body)
    {
        var dt = Core.GameClock.FixedStep;
        body.Damping = (Math.Clamp(_drag * dt, 0f, 1f), Math.Clamp(_angularDrag * dt, 0f, 1f));
    }

    internal static MotionAxes ToMotionAxes(RigidbodyConstraints c)
    {
        var axes = MotionAxes.All;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0)
        {
            axes &= ~MotionAxes.LinearX;
        }
        if ((c & RigidbodyConstraints.FreezePositionY) != 0)
        {
            axes &= ~MotionAxes.LinearY;
        }
        if ((c & RigidbodyConstraints.FreezePositionZ) != 0)
        {
            axes &= ~MotionAxes.LinearZ;
        }
        if ((c & RigidbodyConstraints.FreezeRotationX) != 0)
        {
            axes &= ~MotionAxes.AngularX;
        }
        if ((c & RigidbodyConstraints.FreezeRotationY) != 0)
        {
            axes &= ~MotionAxes.AngularY;
        }
        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0)
        {
            axes &= ~MotionAxes.AngularZ;
        }
        return axes;
    }

    protected override void OnShown() => PhysicsWorld.Of(World).Attach(this);

    // A hidden object keeps its body aside, so a ball hidden and thrown again builds nothing.
    protected override void OnHidden() => Link?.Physics.Detach(this, park: true);

    protected override void OnDestroy() => Parked?.Physics.Discard(this);
}
