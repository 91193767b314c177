using System.Numerics;
using Trials.Engine.Core;
using Trials.Engine.Mathematics;
using Trials.Engine.Physics;
using Trials.Engine.Scheduling;

namespace Trials.Game.Frame;

/// <summary>
/// A thrown, flicked or kicked body: it waits still at its start pose (kinematic, or with every
/// axis frozen when <see cref="HoldByFreezing"/>), is launched by an impulse or by a force that acts
/// for one physics step, and goes back to its start pose after a while, still and held again, for
/// the next try. Put it beside the object's <see cref="Rigidbody"/>, after the body is set up: the
/// constraints it flies with are the body's when it is first held.
/// </summary>
public sealed class LaunchBody : Component
{
    private Rigidbody? _body;
    private bool _recorded;
    private Vector3 _position;
    private Quaternion _rotation = Quaternion.Identity;
    private RigidbodyConstraints _flyConstraints;
    private bool _settingsKept;
    private ScheduledCall _reset;
    private Action? _resetCall;
    private float? _resetYaw;

    /// <summary>False: held kinematic (others bounce off it). True: held dynamic with every axis frozen.</summary>
    public bool HoldByFreezing { get; set; }

    /// <summary>Launched and not yet put back.</summary>
    public bool IsUnderWay { get; private set; }

    /// <summary>Times it has been launched.</summary>
    public int Launches { get; private set; }

    public Rigidbody? Body => _body ??= GetComponent<Rigidbody>();

    /// <summary>The local pose it is put back to.</summary>
    public Vector3 StartPosition => _position;

    public Quaternion StartRotation => _rotation;

    // Creation runs once the template instance is placed, so the pose is the built one.
    protected override void OnCreate()
    {
        if (!_recorded)
        {
            RecordPose();
        }
        Hold();
    }

    /// <summary>Takes the current local pose as the start pose.</summary>
    public void RecordPose()
    {
        _recorded = true;
        _position = Transform.LocalPosition;
        _rotation = Transform.LocalRotation;
    }

    /// <summary>Stops it where it is and holds it.</summary>
    public void Hold()
    {
        if (Body is not { } b)
        {
            return;
        }
        if (!_settingsKept)
        {
            _flyConstraints = b.Constraints == RigidbodyConstraints.FreezeAll ? RigidbodyConstraints.None : b.Constraints;
            _settingsKept = true;
        }
        BodyHolding.Hold(b, HoldByFreezing);
    }

    /// <summary>Lets it go with an impulse that acts at once (zero: it is only let go).</summary>
    public void Launch(Vector3 impulse) => Release(impulse, ForceMode.Impulse);

    /// <summary>Lets it go with a force that acts over the next physics step only.</summary>
    public void Push(Vector3 force) => Release(force, ForceMode.Force);

    private void Release(Vector3 push, ForceMode mode)
    {
        if (Body is not { } b)
        {
            return;
        }
        IsUnderWay = true;
        Launches++;
        b.IsKinematic = false;
        b.Constraints = _flyConstraints;
        BodyHolding.Still(b);
        if (push != Vector3.Zero)
        {
            b.AddForce(push, mode);
        }
    }

    /// <summary>Puts it back at its start pose <paramref name="seconds"/> from now, turned to <paramref name="yaw"/> degrees when given.</summary>
    public void ResetAfter(float seconds, float? yaw = null)
    {
        _reset.Cancel();
        // One delegate for every reset, so a throw schedules its return without allocating.
        _resetYaw = yaw;
        _reset = Schedule(_resetCall ??= () => ResetPose(_resetYaw), seconds);
    }

    /// <summary>True while a reset is due.</summary>
    public bool ResetPending => _reset.IsPending;

    public void CancelReset() => _reset.Cancel();

    /// <summary>Back at the start pose (about the vertical turned to <paramref name="yaw"/> degrees when given), still and held.</summary>
    public void ResetPose(float? yaw = null)
    {
        _reset.Cancel();
        Hold();
        var rotation = yaw is { } y ? Rotation.Euler(0f, y, 0f) : _rotation;
        Transform.SetLocalPositionAndRotation(_position, rotation);
        if (Body is { } b)
        {
            BodyHolding.Still(b);
        }
        IsUnderWay = false;
    }
}
