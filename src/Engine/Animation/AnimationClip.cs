using System.Numerics;
using System.Runtime.CompilerServices;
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

    /// <summary>Does any one-off work the clip needs before it plays; called when a graph takes it.</summary>
    public virtual void Prepare()
    {
    }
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

/// <summary>
/// A pose function sampled once, <c>rate</c> times a second, for a rig of <c>joints</c> joints,
/// and eased between its samples, so playing it costs a table look-up instead of the function's
/// trigonometry. Joints the function never writes keep the bind pose; a position may be the bind
/// position scaled and offset per axis (a crouch, a bob), so one table fits figures of every
/// height. A function whose rotations read the bind pose, or a rig of another size, is sampled
/// live. The table is made when a graph first takes the clip (or on its first sample), so clips
/// never played cost nothing and a first play is no slower than the next.
/// </summary>
public sealed class BakedClip(string name, float duration, bool loop, Action<float, Pose> sample, int joints, float rate)
    : AnimationClip(name, duration, loop)
{
    private Table? _table;

    /// <summary>Whether the function could not be tabled and is called on every sample.</summary>
    public bool IsLive => Tabled.Live;

    /// <summary>The pose straight from the function, as the table approximates it.</summary>
    public void SampleFunction(float time, Pose pose) => sample(time, pose);

    public override void Sample(float time, Pose pose)
    {
        var table = Tabled;
        if (table.Live || pose.JointCount != joints)
        {
            sample(time, pose);
            return;
        }
        table.Sample(time, pose);
    }

    public override void Prepare() => _ = Tabled;

    // Clips are shared by worlds on several threads (tests); two first uses at once may both
    // build a table, and either is the same table.
    private Table Tabled => _table ?? Interlocked.CompareExchange(ref _table, new Table(sample, joints, Duration, rate), null) ?? _table!;

    private sealed class Table
    {
        private static readonly Quaternion ProbeRotation = Quaternion.Normalize(new Quaternion(0.3f, -0.5f, 0.2f, 0.8f));
        private static readonly Vector3 ProbePosition = new(-2.5f, 3.25f, 0.75f);

        private readonly int _intervals;
        private readonly float _perSecond;
        private readonly int[] _rotated = [];
        private readonly int[] _moved = [];
        // Sample-major, so one look-up reads two neighbouring rows.
        private readonly Quaternion[] _rotations = [];
        private readonly Vector3[] _scales = [];
        private readonly Vector3[] _offsets = [];

        // Thousands of samples at once while a scene loads: optimised from the start.
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public Table(Action<float, Pose> sample, int joints, float duration, float rate)
        {
            _intervals = Math.Max(1, (int)MathF.Ceiling((duration * rate) - 1e-3f));
            _perSecond = _intervals / duration;
            var count = _intervals + 1;
            var plain = new Quaternion[count * joints];
            var atZero = new Vector3[count * joints];
            var atOne = new Vector3[count * joints];
            var rotated = new bool[joints];
            var moved = new bool[joints];
            var a = new Pose(joints);
            var b = new Pose(joints);
            var c = new Pose(joints);
            for (var k = 0; k < count; k++)
            {
                var t = MathF.Min(k / _perSecond, duration);
                Reset(a, Quaternion.Identity, Vector3.Zero);
                Reset(b, ProbeRotation, Vector3.One);
                sample(t, a);
                sample(t, b);
                // A third bind on some samples tells a scaled position from one the function
                // bends some other way.
                var check = k % 8 == 0 || k == _intervals;
                if (check)
                {
                    Reset(c, Quaternion.Identity, ProbePosition);
                    sample(t, c);
                }
                for (var j = 0; j < joints; j++)
                {
                    var i = (k * joints) + j;
                    plain[i] = a.Rotations[j];
                    atZero[i] = a.Positions[j];
                    atOne[i] = b.Positions[j];
                    var untouched = a.Rotations[j] == Quaternion.Identity && b.Rotations[j] == ProbeRotation;
                    Live |= !untouched && a.Rotations[j] != b.Rotations[j];
                    rotated[j] |= !untouched;
                    var scale = b.Positions[j] - a.Positions[j];
                    Live |= check && Vector3.Distance((ProbePosition * scale) + a.Positions[j], c.Positions[j]) > 1e-4f;
                    moved[j] |= scale != Vector3.One || a.Positions[j] != Vector3.Zero;
                }
            }
            if (Live)
            {
                return;
            }
            _rotated = [.. Enumerable.Range(0, joints).Where(j => rotated[j])];
            _moved = [.. Enumerable.Range(0, joints).Where(j => moved[j])];
            _rotations = new Quaternion[count * _rotated.Length];
            _scales = new Vector3[count * _moved.Length];
            _offsets = new Vector3[count * _moved.Length];
            for (var k = 0; k < count; k++)
            {
                for (var m = 0; m < _rotated.Length; m++)
                {
                    _rotations[(k * _rotated.Length) + m] = plain[(k * joints) + _rotated[m]];
                }
                for (var m = 0; m < _moved.Length; m++)
                {
                    var i = (k * joints) + _moved[m];
                    _scales[(k * _moved.Length) + m] = atOne[i] - atZero[i];
                    _offsets[(k * _moved.Length) + m] = atZero[i];
                }
            }
        }

        public bool Live { get; }

        // Per figure per frame: optimised from the first call (a headless round ends before tiering).
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public void Sample(float time, Pose pose)
        {
            var f = time * _perSecond;
            var k = (int)f;
            var u = f - k;
            if (k >= _intervals)
            {
                k = _intervals - 1;
                u = 1f;
            }
            else if (k < 0 || u < 0f)
            {
                k = 0;
                u = 0f;
            }
            var rows = _rotated.Length;
            var r0 = k * rows;
            for (var m = 0; m < rows; m++)
            {
                // Lerp takes the short way round and normalises: close samples need no slerp.
                pose.Rotations[_rotated[m]] = Quaternion.Lerp(_rotations[r0 + m], _rotations[r0 + rows + m], u);
            }
            var moves = _moved.Length;
            var p0 = k * moves;
            for (var m = 0; m < moves; m++)
            {
                var j = _moved[m];
                var scale = Vector3.Lerp(_scales[p0 + m], _scales[p0 + moves + m], u);
                var offset = Vector3.Lerp(_offsets[p0 + m], _offsets[p0 + moves + m], u);
                pose.Positions[j] = (pose.Positions[j] * scale) + offset;
            }
        }

        private static void Reset(Pose pose, Quaternion rotation, Vector3 position)
        {
            Array.Fill(pose.Rotations, rotation);
            Array.Fill(pose.Positions, position);
        }
    }
}
