using System.Numerics;
using Trials.Engine.Core;
using Trials.Engine.Physics;

namespace Trials.Game.Frame;

/// <summary>
/// A body that waits where it was built until something lets it fall (a tile that crumbles, a
/// panel that shatters, a prop knocked over), and goes back there on a revive or a new stage.
/// Put it beside the object's <see cref="Rigidbody"/>; the pose it returns to is the one the
/// object had when it was created (or the last <see cref="RecordPose"/>). Add it after the body is
/// set up: the constraints and gravity it falls with are the body's at its first hold.
/// </summary>
public sealed class HeldBody : Component
{
    private Rigidbody? _body;
    private bool _recorded;
    private Vector3 _position;
    private Quaternion _rotation = Quaternion.Identity;
    private RigidbodyConstraints _constraints;
    private bool _useGravity = true;
    private bool _settingsKept;

    /// <summary>
    /// False: held as a kinematic body, which others bounce off and which ignores forces.
    /// True: held by freezing every axis, for a body that must stay dynamic while it waits.
    /// </summary>
    public bool HoldByFreezing { get; set; }

    public bool IsHeld { get; private set; } = true;

    /// <summary>The body it holds: the one on this object unless set.</summary>
    public Rigidbody? Body
    {
        get => _body ??= GetComponent<Rigidbody>();
        set => _body = value;
    }

    /// <summary>The local pose <see cref="ResetPose"/> returns to.</summary>
    public Vector3 StartPosition => _position;

    public Quaternion StartRotation => _rotation;

    // Creation runs once the template instance is placed, so the pose is the built one.
    protected override void OnCreate()
    {
        if (!_recorded)
        {
            RecordPose();
        }
        if (IsHeld)
        {
            Hold();
        }
    }

    /// <summary>Takes the current local pose as the one to return to.</summary>
    public void RecordPose()
    {
        _recorded = true;
        _position = Transform.LocalPosition;
        _rotation = Transform.LocalRotation;
    }

    /// <summary>Stops the body where it is now.</summary>
    public void Hold()
    {
        IsHeld = true;
        if (Body is not { } b)
        {
            return;
        }
        // The settings it falls with are the ones it was built with, kept before the first hold.
        if (!_settingsKept)
        {
            _constraints = b.Constraints;
            _useGravity = b.UseGravity;
            _settingsKept = true;
        }
        BodyHolding.Hold(b, HoldByFreezing);
    }

    /// <summary>Lets it fall under gravity with the settings it was built with, pushed by an impulse when given.</summary>
    public void Drop(Vector3 impulse = default)
    {
        if (Body is not { } b || !IsHeld)
        {
            return;
        }
        IsHeld = false;
        b.IsKinematic = false;
        b.Constraints = _constraints;
        b.UseGravity = _useGravity;
        if (impulse != Vector3.Zero)
        {
            b.AddForce(impulse, ForceMode.Impulse);
        }
    }

    /// <summary>Back to the recorded pose, still, and held again.</summary>
    public void ResetPose()
    {
        Hold();
        Transform.SetLocalPositionAndRotation(_position, _rotation);
        if (Body is { } b)
        {
            BodyHolding.Still(b);
        }
    }
}
