using System.Numerics;
using System.Runtime.CompilerServices;

namespace Trials.Engine.Animation;

/// <summary>Local rotation and position of every joint of a rig, by joint index.</summary>
public sealed class Pose
{
    public Pose(int joints)
    {
        Rotations = new Quaternion[joints];
        Positions = new Vector3[joints];
        Array.Fill(Rotations, Quaternion.Identity);
    }

    public Quaternion[] Rotations { get; }

    public Vector3[] Positions { get; }

    public int JointCount => Rotations.Length;

    public void CopyFrom(Pose other)
    {
        other.Rotations.AsSpan().CopyTo(Rotations);
        other.Positions.AsSpan().CopyTo(Positions);
    }

    /// <summary>Moves this pose towards <paramref name="other"/> by <paramref name="t"/> (0 keeps it, 1 becomes the other).</summary>
    public void BlendTowards(Pose other, float t)
    {
        for (var i = 0; i < Rotations.Length; i++)
        {
            Rotations[i] = Quaternion.Slerp(Rotations[i], other.Rotations[i], t);
            Positions[i] = Vector3.Lerp(Positions[i], other.Positions[i], t);
        }
    }
}

/// <summary>
/// The joints an animation drives, in a fixed order, with the pose they were built in (the bind
/// pose). Clips start from the bind pose, so a clip only sets the joints it moves.
/// </summary>
public sealed class Rig
{
    private readonly Core.Transform[] _joints;
    private readonly int[] _applied;

    public Rig(IReadOnlyList<Core.Transform> joints)
    {
        _joints = [.. joints];
        _applied = new int[_joints.Length];
        BindPose = new Pose(_joints.Length);
        for (var i = 0; i < _joints.Length; i++)
        {
            BindPose.Rotations[i] = _joints[i].LocalRotation;
            BindPose.Positions[i] = _joints[i].LocalPosition;
        }
    }

    public IReadOnlyList<Core.Transform> Joints => _joints;

    public Pose BindPose { get; }

    public int IndexOf(string name)
    {
        for (var i = 0; i < _joints.Length; i++)
        {
            if (_joints[i].Object.Name == name)
            {
                return i;
            }
        }
        return -1;
    }

    // Per figure per frame: optimised from the first call (a headless round ends before tiering).
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal void Apply(Pose pose)
    {
        for (var i = 0; i < _joints.Length; i++)
        {
            // A joint the clip leaves where it is keeps its version, and its subtree stays clean.
            var joint = _joints[i];
            if (joint.LocalPosition != pose.Positions[i] || joint.LocalRotation != pose.Rotations[i])
            {
                joint.SetLocalPositionAndRotation(pose.Positions[i], pose.Rotations[i]);
            }
            _applied[i] = joint.LocalVersion;
        }
    }

    /// <summary>Whether no joint has been written since the last pose was applied.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal bool HoldsLastPose()
    {
        for (var i = 0; i < _joints.Length; i++)
        {
            if (_joints[i].LocalVersion != _applied[i])
            {
                return false;
            }
        }
        return true;
    }
}
