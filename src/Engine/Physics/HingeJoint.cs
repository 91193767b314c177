using System.Numerics;
using Jitter2.Dynamics.Constraints;
using Trials.Engine.Mathematics;
using JHinge = Jitter2.Dynamics.Constraints.HingeJoint;

namespace Trials.Engine.Physics;

/// <summary>A motor that drives a hinge towards a target speed with at most the given torque.</summary>
public struct JointMotor
{
    /// <summary>Degrees per second about the hinge axis.</summary>
    public float TargetVelocity;

    /// <summary>Largest torque the motor may use; 0 leaves the hinge free.</summary>
    public float Force;
}

/// <summary>The range of a limited hinge, in degrees from the pose it was made in.</summary>
public struct JointLimits
{
    public float Min;
    public float Max;
}

/// <summary>
/// Joins this object's <see cref="Rigidbody"/> to <see cref="ConnectedBody"/> (or to the world when
/// none) so that it only turns about <see cref="Axis"/> through <see cref="Anchor"/>, both in this
/// object's local space and taken when the joint is made (angle 0 is that pose). The two joined
/// bodies never collide with each other. A motor driving into a limit rests while the hinge is at
/// that stop.
/// </summary>
public sealed class HingeJoint : Core.Component
{
    private JointMotor _motor;
    private bool _useMotor;
    private JointLimits _limits;
    private bool _useLimits;

    internal JHinge? Joint;
    internal BodyLink? OwnLink;
    internal BodyLink? OtherLink;

    public Rigidbody? ConnectedBody { get; set; }

    public Vector3 Anchor { get; set; }

    public Vector3 Axis { get; set; } = Vector3.UnitY;

    public JointMotor Motor
    {
        get => _motor;
        set
        {
            _motor = value;
            ApplyMotor();
        }
    }

    public bool UseMotor
    {
        get => _useMotor;
        set
        {
            _useMotor = value;
            ApplyMotor();
        }
    }

    public JointLimits Limits
    {
        get => _limits;
        set
        {
            _limits = value;
            ApplyLimits();
        }
    }

    public bool UseLimits
    {
        get => _useLimits;
        set
        {
            _useLimits = value;
            ApplyLimits();
        }
    }

    /// <summary>The hinge angle in degrees, 0 at the pose the joint was made in.</summary>
    public float Angle => Joint == null ? 0f : Joint.HingeAngle.Angle.Degree;

    /// <summary>How fast the body turns about the hinge axis relative to the connected body, in degrees per second.</summary>
    public float Velocity
    {
        get
        {
            if (Joint == null || OwnLink == null)
            {
                return 0f;
            }
            var axis = Transform.TransformDirection(MathX.Normalize(Axis));
            Vector3 w = OwnLink.Body.AngularVelocity;
            if (OtherLink != null)
            {
                w -= OtherLink.Body.AngularVelocity;
            }
            return Vector3.Dot(w, axis) * MathX.Rad2Deg;
        }
    }

    internal void CreateJoint(Jitter2.World world, BodyLink own, BodyLink? other)
    {
        var axis = Transform.TransformDirection(MathX.Normalize(Axis));
        var center = Transform.TransformPoint(Anchor);
        var body1 = other?.Body ?? world.NullBody;
        // The solver turns body 2 relative to body 1 about the axis; ours is body 2.
        var limit = _useLimits ? AngularLimit.FromDegree(_limits.Min, _limits.Max) : AngularLimit.Full;
        Joint = new JHinge(world, body1, own.Body, center, axis, limit, JointDrive.Motor);
        OwnLink = own;
        OtherLink = other;
        ApplyMotor();
    }

    internal void DestroyJoint()
    {
        if (Joint != null && OwnLink != null && OwnLink.Body.IsValid && (OtherLink == null || OtherLink.Body.IsValid))
        {
            Joint.Remove();
        }
        Joint = null;
        OwnLink = null;
        OtherLink = null;
    }

    private void ApplyMotor()
    {
        if (Joint?.Motor is not { } motor)
        {
            return;
        }
        motor.TargetVelocity = _motor.TargetVelocity * MathX.Deg2Rad;
        motor.MaximumTorque = _useMotor ? MathF.Max(0f, _motor.Force) : 0f;
        OwnLink?.Body.SetActivationState(true);
    }

    /// <summary>
    /// A strong motor would push the body through a limit (the solver lets the last constraint
    /// win), so it rests while the hinge stands at the stop it drives towards.
    /// </summary>
    internal void BeforeStep()
    {
        if (Joint?.Motor is not { } motor || !_useMotor || !_useLimits)
        {
            return;
        }
        var angle = Angle;
        var pushing = (_motor.TargetVelocity > 0f && angle >= _limits.Max) || (_motor.TargetVelocity < 0f && angle <= _limits.Min);
        motor.MaximumTorque = pushing ? 0f : MathF.Max(0f, _motor.Force);
    }

    private void ApplyLimits()
    {
        if (Joint == null)
        {
            return;
        }
        Joint.HingeAngle.Limit = _useLimits
            ? AngularLimit.FromDegree(_limits.Min, _limits.Max)
            : AngularLimit.Full;
        OwnLink?.Body.SetActivationState(true);
    }

    protected override void OnShown() => PhysicsWorld.Of(World).Register(this);

    protected override void OnHidden()
    {
        if (Object.World?.Services.Find<PhysicsWorld>() is { } physics)
        {
            physics.Unregister(this);
        }
    }
}
