using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.CompilerServices;
using Trials.Engine.Core;

namespace Trials.Engine.Animation;

/// <summary>
/// Plays an <see cref="AnimationGraph"/> on its object while it is live: the current state's clip
/// advances by the frame time × <see cref="Speed"/> × the state's speed (0 pauses), transitions are
/// taken when their conditions hold, and a <see cref="Rig"/>, when given, gets the blended pose.
/// Clip events call the named method on the components of this object as the clip passes them,
/// so a faster speed fires them more often and speed 0 fires none. Disabling the controller stops
/// it where it is; enabling it again goes on from there (<see cref="Restart"/> starts the state over).
/// Setting a parameter the graph does not declare does nothing.
/// </summary>
public sealed class AnimationController : Component
{
    private const string EventWhat = "animation event";
    private static readonly ConcurrentDictionary<(Type, string), bool> Receivers = new();

    // One snapshot list per thread, taken out while in use: a controller made for each round grows
    // no list of its own at its first event.
    [ThreadStatic]
    private static List<Component>? _receivers;
    private AnimationGraph? _graph;
    private Rig? _rig;
    private float[] _values = [];
    private Pose? _pose;
    private Pose? _fromPose;
    private AnimationState? _state;
    private float _time;
    private bool _fireFromStart;
    private AnimationState? _from;
    private float _fromTime;
    private float _fade;
    private float _fadeElapsed;
    private float _speed = 1f;
    private int _generation;
    private Sampled _last;
    // The last check of the transitions found none to take, none of them waits on time, and no
    // parameter has changed since: checking again would find the same.
    private bool _settled;
    private int _settledVersion;
    internal bool Registered;
    internal bool Listed;

    public AnimationGraph? Graph
    {
        get => _graph;
        set
        {
            _graph = value;
            Rebind();
        }
    }

    public Rig? Rig
    {
        get => _rig;
        set
        {
            _rig = value;
            _pose = value == null ? null : new Pose(value.Joints.Count);
            _fromPose = value == null ? null : new Pose(value.Joints.Count);
        }
    }

    /// <summary>Playback speed; 0 pauses, negative values count as 0.</summary>
    public float Speed
    {
        get => _speed;
        set => _speed = MathF.Max(0f, value);
    }

    public AnimationState? CurrentState => _state;

    public string? CurrentStateName => _state?.Name;

    public bool IsInState(string name) => _state?.Name == name;

    public bool IsInTransition => _from != null;

    /// <summary>Seconds into the current state over the clip length (1 = one full play).</summary>
    public float NormalizedTime => _state == null ? 0f : _time / _state.Clip.Duration;

    // ---- Parameters ----

    public void SetBool(string name, bool value) => Set(name, value ? 1f : 0f);

    public bool GetBool(string name) => Get(name) > 0.5f;

    public void SetTrigger(string name) => Set(name, 1f);

    public void ResetTrigger(string name) => Set(name, 0f);

    public void SetInteger(string name, int value) => Set(name, value);

    public int GetInteger(string name) => (int)Get(name);

    public void SetFloat(string name, float value) => Set(name, value);

    public float GetFloat(string name) => Get(name);

    private void Set(string name, float value)
    {
        if (_graph != null && _graph.TryGetParameter(name, out var p))
        {
            var v = p.Type is ParameterType.Int ? MathF.Truncate(value) : value;
            if (_values[p.Index] != v)
            {
                _values[p.Index] = v;
                _settled = false;
            }
        }
    }

    private float Get(string name) => _graph != null && _graph.TryGetParameter(name, out var p) ? _values[p.Index] : 0f;

    // ---- Playback ----

    /// <summary>Jumps to a state at a normalised time, with no fade.</summary>
    public void Play(string state, float normalizedTime = 0f)
    {
        if (_graph == null || !_graph.TryGetState(state, out var s))
        {
            return;
        }
        _from = null;
        Enter(s, normalizedTime);
    }

    /// <summary>Starts the current state again from its beginning.</summary>
    public void Restart()
    {
        if (_state != null)
        {
            Play(_state.Name);
        }
    }

    /// <summary>Parameters back to their defaults and the default state from its start.</summary>
    public void Rebind()
    {
        _state = null;
        _from = null;
        _settled = false;
        if (_graph == null)
        {
            _values = [];
            return;
        }
        _values = new float[_graph.ParameterList.Count];
        for (var i = 0; i < _values.Length; i++)
        {
            _values[i] = _graph.ParameterList[i].DefaultValue;
        }
        if (_graph.DefaultState != null)
        {
            Enter(_graph.DefaultState, 0f);
        }
    }

    private void Enter(AnimationState state, float normalizedTime)
    {
        _generation++;
        _settled = false;
        _state = state;
        _time = normalizedTime * state.Clip.Duration;
        _fireFromStart = true;
    }

    // Per figure per frame: optimised from the first call (a headless round ends before tiering).
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal void Tick(float dt)
    {
        if (_state == null)
        {
            return;
        }
        var step = dt * _speed;
        if (step > 0f)
        {
            var generation = _generation;
            var state = _state;
            var before = _time;
            _time += step * state.Speed;
            var inclusive = _fireFromStart;
            _fireFromStart = false;
            if (!FireEvents(state.Clip, before, _time, inclusive, generation))
            {
                Sample();
                return;
            }
            if (_from != null)
            {
                var fromBefore = _fromTime;
                _fromTime += step * _from.Speed;
                if (!FireEvents(_from.Clip, fromBefore, _fromTime, false, generation))
                {
                    Sample();
                    return;
                }
                _fadeElapsed += step;
                if (_from != null && _fadeElapsed >= _fade)
                {
                    _from = null;
                }
            }
            if (_from == null)
            {
                CheckTransitions(before / state.Clip.Duration, _time / state.Clip.Duration);
            }
        }
        else if (_from == null)
        {
            // Paused: conditions may still move it on, as when a parameter is set while stopped.
            CheckTransitions(NormalizedTime, NormalizedTime);
        }
        Sample();
    }

    private void CheckTransitions(float before, float now)
    {
        var graph = _graph!;
        if (_settled && _settledVersion == graph.Version)
        {
            return;
        }
        var timed = false;
        foreach (var t in graph.AnyState)
        {
            timed |= t.ExitTime != null;
            if (Passes(t, before, now))
            {
                Take(t);
                return;
            }
        }
        foreach (var t in _state!.Transitions)
        {
            timed |= t.ExitTime != null;
            if (Passes(t, before, now))
            {
                Take(t);
                return;
            }
        }
        _settled = !timed;
        _settledVersion = graph.Version;
    }

    private bool Passes(AnimationTransition t, float before, float now)
    {
        if (t.From == null && t.To == _state && !t.CanTransitionToSelf)
        {
            return false;
        }
        if (t.ExitTime is { } exit)
        {
            var reached = _state!.Clip.Loop
                ? now >= exit && (MathF.Floor(before - exit) < MathF.Floor(now - exit) || before == now)
                : now >= exit;
            if (!reached)
            {
                return false;
            }
        }
        foreach (var c in t.Conditions)
        {
            var v = _values[c.Parameter.Index];
            var ok = c.Mode switch
            {
                Compare.True => v > 0.5f,
                Compare.False => v <= 0.5f,
                Compare.Greater => v > c.Threshold,
                Compare.Less => v < c.Threshold,
                Compare.Equal => v == c.Threshold,
                _ => v != c.Threshold,
            };
            if (!ok)
            {
                return false;
            }
        }
        return true;
    }

    private void Take(AnimationTransition t)
    {
        foreach (var c in t.Conditions)
        {
            if (c.Parameter.Type == ParameterType.Trigger)
            {
                _values[c.Parameter.Index] = 0f;
            }
        }
        _from = t.FadeDuration > 0f ? _state : null;
        _fromTime = _time;
        _fade = t.FadeDuration;
        _fadeElapsed = 0f;
        Enter(t.To, 0f);
    }

    // Per figure per frame: optimised from the first call (a headless round ends before tiering).
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Sample()
    {
        if (_rig == null || _pose == null || _fromPose == null || _state == null)
        {
            return;
        }
        // A paused animation, or one held at the end of a clip that does not loop (a freeze pose,
        // a figure lying dead), gives the same pose again: keep the one on the joints.
        var time = ClipTime(_state.Clip, _time);
        var fading = _from != null && _fade > 0f;
        var now = fading
            ? new Sampled(_rig, _state, time, _from, ClipTime(_from!.Clip, _fromTime), _fadeElapsed, _fade)
            : new Sampled(_rig, _state, time, null, 0f, 0f, 0f);
        if (now.Same(_last) && _rig.HoldsLastPose())
        {
            return;
        }
        _last = now;
        _pose.CopyFrom(_rig.BindPose);
        _state.Clip.Sample(time, _pose);
        if (fading)
        {
            _fromPose.CopyFrom(_rig.BindPose);
            _from!.Clip.Sample(now.FromTime, _fromPose);
            _fromPose.BlendTowards(_pose, Math.Clamp(_fadeElapsed / _fade, 0f, 1f));
            _rig.Apply(_fromPose);
            return;
        }
        _rig.Apply(_pose);
    }

    private readonly record struct Sampled(Rig? Rig, AnimationState? State, float Time, AnimationState? From, float FromTime, float FadeElapsed, float Fade)
    {
        // Field by field, without the generated equality's comparer per field.
        public bool Same(in Sampled o) =>
            ReferenceEquals(Rig, o.Rig) && ReferenceEquals(State, o.State) && ReferenceEquals(From, o.From)
            && Time == o.Time && FromTime == o.FromTime && FadeElapsed == o.FadeElapsed && Fade == o.Fade;
    }

    private static float ClipTime(AnimationClip clip, float time) =>
        clip.Loop ? time % clip.Duration : MathF.Min(time, clip.Duration);

    /// <summary>Fires the clip's events between two times; false when a receiver changed the state.</summary>
    private bool FireEvents(AnimationClip clip, float from, float to, bool inclusive, int generation)
    {
        var events = clip.Events;
        if (events.Count == 0)
        {
            return true;
        }
        var d = clip.Duration;
        var first = clip.Loop ? (int)MathF.Floor(MathF.Max(0f, from) / d) : 0;
        var last = clip.Loop ? (int)MathF.Floor(to / d) : 0;
        // A huge step on a tiny clip would otherwise fire for ever.
        last = Math.Min(last, first + 1000);
        for (var cycle = first; cycle <= last; cycle++)
        {
            var offset = cycle * d;
            for (var i = 0; i < events.Count; i++)
            {
                var at = offset + events[i].Time;
                var after = inclusive ? at >= from : at > from;
                if (!after || at > to)
                {
                    continue;
                }
                Deliver(events[i].Method);
                if (generation != _generation || !IsActiveAndEnabled)
                {
                    return false;
                }
            }
        }
        return true;
    }

    private void Deliver(string method)
    {
        var receivers = _receivers ?? [];
        _receivers = null;
        var comps = Object.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            receivers.Add(comps[i]);
        }
        try
        {
            foreach (var c in receivers)
            {
                if (!c.Exists || !Receives(c, method))
                {
                    continue;
                }
                try
                {
                    Component.CallByName(c.GetType(), method)(c);
                }
                catch (Exception ex)
                {
                    World.ReportError(c, EventWhat, ex);
                }
            }
        }
        finally
        {
            receivers.Clear();
            _receivers = receivers;
        }
    }

    private static bool Receives(Component c, string method) =>
        Receivers.GetOrAdd((c.GetType(), method), static k => Has(k.Item1, k.Item2));

    private static bool Has(Type type, string method) =>
        type.GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) != null;

    protected override void OnShown() => AnimationSystem.Of(World).Add(this);

    protected override void OnHidden() => Registered = false;
}

/// <summary>Advances every live animation controller once per frame, after the routines.</summary>
public sealed class AnimationSystem : IFrameSystem
{
    private readonly List<AnimationController> _controllers = [];

    private AnimationSystem()
    {
    }

    public static AnimationSystem Of(World world)
    {
        if (world.Services.TryGet<AnimationSystem>(out var system))
        {
            return system;
        }
        system = new AnimationSystem();
        world.Services.Add(system);
        world.AddSystem(system);
        return system;
    }

    internal void Add(AnimationController controller)
    {
        controller.Registered = true;
        // Listed, not a search of the list: during a pass the list holds stale slots, and a
        // controller hidden and shown again there must not be taken for one still in it.
        if (!controller.Listed)
        {
            controller.Listed = true;
            _controllers.Add(controller);
        }
    }

    public void Advance(float dt)
    {
        var count = _controllers.Count;
        var write = 0;
        for (var i = 0; i < count; i++)
        {
            var c = _controllers[i];
            if (c.Registered && c.Exists)
            {
                c.Tick(dt);
            }
            if (c.Registered && c.Exists)
            {
                _controllers[write++] = c;
            }
            else
            {
                c.Listed = false;
            }
        }
        // Controllers shown during the pass were appended after the counted ones.
        for (var i = count; i < _controllers.Count; i++)
        {
            _controllers[write++] = _controllers[i];
        }
        _controllers.RemoveRange(write, _controllers.Count - write);
    }
}
