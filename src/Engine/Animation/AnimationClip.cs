using System.Numerics;
using Trials.Engine.Mathematics;

namespace Trials.Engine.Animation;

/// <summary>A method called by name on the components of the animated object when a clip passes <see cref="Time"/> seconds.</summary>
public readonly record struct AnimationEvent(float Time, string Method);

/// <summary>
/// A timeline: a length, whether it loops, events at points of it, and a pose for every instant.
/// Subclasses say how the pose is made; the pose handed in starts as the rig's bind pose.
/// </summary>
public abstract class AnimationClip(string name, float duration, bool loop)
{
    private readonly List<AnimationEvent> _events = [];

    public string Name { get; } = name;

    public float Duration { get; } = MathF.Max(1e-3f, duration);

    public bool Loop { get; } = loop;

    /// <summary>Events in time order.</summary>
    public IReadOnlyList<AnimationEvent> Events => _events;

    public AnimationClip AddEvent(float time, string method)
    {
        var e = new AnimationEvent(Math.Clamp(time, 0f, Duration), method);
        var i = _events.Count;
        while (i > 0 && _events[i - 1].Time > e.Time)
        {
            i--;
        }
        _events.Insert(i, e);
        return this;
    }

    /// <summary>Writes the pose at <paramref name="time"/> seconds into the clip (already wrapped or clamped).</summary>
    public abstract void Sample(float time, Pose pose);
}

/// <summary>A clip whose pose comes from code: sample(time, pose).</summary>
public sealed class ProceduralClip(string name, float duration, bool loop, Action<float, Pose>? sample = null)
    : AnimationClip(name, duration, loop)
{
    public override void Sample(float time, Pose pose) => sample?.Invoke(time, pose);
}

/// <summary>A clip of keyframes per joint: Euler rotations (degrees) and optional positions, eased linearly between keys.</summary>
public sealed class KeyframeClip(string name, float duration, bool loop) : AnimationClip(name, duration, loop)
{
    private readonly Dictionary<int, List<(float Time, Quaternion Rotation)>> _rotations = [];
    private readonly Dictionary<int, List<(float Time, Vector3 Position)>> _positions = [];

    public KeyframeClip Rotate(int joint, float time, Vector3 eulerDegrees)
    {
        Insert(Track(_rotations, joint), (time, Rotation.Euler(eulerDegrees)));
        return this;
    }

    public KeyframeClip Move(int joint, float time, Vector3 localPosition)
    {
        Insert(Track(_positions, joint), (time, localPosition));
        return this;
    }

    public override void Sample(float time, Pose pose)
    {
        foreach (var (joint, keys) in _rotations)
        {
            if (joint < pose.JointCount)
            {
                var (a, b, t) = Find(keys, time);
                pose.Rotations[joint] = Quaternion.Slerp(keys[a].Rotation, keys[b].Rotation, t);
            }
        }
        foreach (var (joint, keys) in _positions)
        {
            if (joint < pose.JointCount)
            {
                var (a, b, t) = Find(keys, time);
                pose.Positions[joint] = Vector3.Lerp(keys[a].Position, keys[b].Position, t);
            }
        }
    }

    private static List<T> Track<T>(Dictionary<int, List<T>> tracks, int joint)
    {
        if (!tracks.TryGetValue(joint, out var list))
        {
            list = [];
            tracks[joint] = list;
        }
        return list;
    }

    private static void Insert<T>(List<(float Time, T Value)> keys, (float Time, T Value) key)
    {
        var i = keys.Count;
        while (i > 0 && keys[i - 1].Time > key.Time)
        {
            i--;
        }
        keys.Insert(i, key);
    }

    private static (int A, int B, float T) Find<T>(List<(float Time, T Value)> keys, float time)
    {
        if (time <= keys[0].Time || keys.Count == 1)
        {
            return (0, 0, 0f);
        }
        for (var i = 1; i < keys.Count; i++)
        {
            if (time <= keys[i].Time)
            {
                var span = keys[i].Time - keys[i - 1].Time;
                return (i - 1, i, span <= 0f ? 1f : (time - keys[i - 1].Time) / span);
            }
        }
        return (keys.Count - 1, keys.Count - 1, 0f);
    }
}
