namespace Trials.Engine.Animation;

public enum ParameterType
{
    Bool,
    Trigger,
    Int,
    Float,
}

public enum Compare
{
    True,
    False,
    Greater,
    Less,
    Equal,
    NotEqual,
}

public sealed class AnimationParameter(string name, ParameterType type, int index, float defaultValue)
{
    public string Name { get; } = name;

    public ParameterType Type { get; } = type;

    internal int Index { get; } = index;

    /// <summary>Bools and triggers as 0 or 1.</summary>
    public float DefaultValue { get; } = defaultValue;
}

public readonly record struct Condition(AnimationParameter Parameter, Compare Mode, float Threshold);

/// <summary>A move from one state (or from any state) to another, taken when all its conditions hold.</summary>
public sealed class AnimationTransition
{
    private readonly AnimationGraph _graph;
    internal readonly List<Condition> Conditions = [];

    internal AnimationTransition(AnimationGraph graph, AnimationState? from, AnimationState to)
    {
        _graph = graph;
        From = from;
        To = to;
    }

    /// <summary>Null for a transition from any state.</summary>
    public AnimationState? From { get; }

    public AnimationState To { get; }

    /// <summary>Seconds over which the old state's pose fades into the new one.</summary>
    public float FadeDuration { get; private set; } = 0.15f;

    /// <summary>Normalised time of the old state from which the transition may be taken; null for any time.</summary>
    public float? ExitTime { get; private set; }

    /// <summary>Whether a transition from any state may re-enter the state it leads to.</summary>
    public bool CanTransitionToSelf { get; private set; }

    public AnimationTransition When(string parameter, bool value = true) =>
        When(parameter, value ? Compare.True : Compare.False, 0f);

    public AnimationTransition When(string parameter, Compare mode, float threshold)
    {
        Conditions.Add(new Condition(_graph.Parameter(parameter), mode, threshold));
        _graph.Version++;
        return this;
    }

    public AnimationTransition Fade(float seconds)
    {
        FadeDuration = MathF.Max(0f, seconds);
        return this;
    }

    public AnimationTransition AfterExitTime(float normalizedTime)
    {
        ExitTime = MathF.Max(0f, normalizedTime);
        _graph.Version++;
        return this;
    }

    public AnimationTransition AllowSelf(bool allow = true)
    {
        CanTransitionToSelf = allow;
        _graph.Version++;
        return this;
    }
}

public sealed class AnimationState
{
    private readonly AnimationGraph _graph;
    internal readonly List<AnimationTransition> Transitions = [];

    internal AnimationState(AnimationGraph graph, string name, AnimationClip clip, float speed, int index)
    {
        _graph = graph;
        Name = name;
        Clip = clip;
        Speed = speed;
        Index = index;
    }

    public string Name { get; }

    public AnimationClip Clip { get; }

    /// <summary>Multiplies the controller's speed while in this state.</summary>
    public float Speed { get; }

    internal int Index { get; }

    public AnimationTransition To(AnimationState target)
    {
        var t = new AnimationTransition(_graph, this, target);
        Transitions.Add(t);
        _graph.Version++;
        return t;
    }

    public AnimationTransition To(string target) => To(_graph.State(target));
}

/// <summary>
/// Parameters, states and transitions built in code; shared by every controller that plays it
/// (each keeps its own parameter values and time). The first state added is the default.
/// </summary>
public sealed class AnimationGraph
{
    private readonly Dictionary<string, AnimationParameter> _parameters = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AnimationState> _states = new(StringComparer.Ordinal);
    internal readonly List<AnimationParameter> ParameterList = [];
    internal readonly List<AnimationState> StateList = [];
    internal readonly List<AnimationTransition> AnyState = [];

    /// <summary>Changes with every transition or condition added, so controllers know a settled check is stale.</summary>
    internal int Version;

    public AnimationState? DefaultState { get; set; }

    public AnimationParameter AddBool(string name, bool value = false) => Add(name, ParameterType.Bool, value ? 1f : 0f);

    public AnimationParameter AddTrigger(string name) => Add(name, ParameterType.Trigger, 0f);

    public AnimationParameter AddInt(string name, int value = 0) => Add(name, ParameterType.Int, value);

    public AnimationParameter AddFloat(string name, float value = 0f) => Add(name, ParameterType.Float, value);

    public AnimationState AddState(string name, AnimationClip clip, float speed = 1f)
    {
        // Graphs are built while a scene loads: the clip's one-off work belongs there, not in play.
        clip.Prepare();
        var state = new AnimationState(this, name, clip, speed, StateList.Count);
        _states.Add(name, state);
        StateList.Add(state);
        DefaultState ??= state;
        return state;
    }

    public AnimationTransition FromAnyState(AnimationState target)
    {
        var t = new AnimationTransition(this, null, target);
        AnyState.Add(t);
        Version++;
        return t;
    }

    public AnimationTransition FromAnyState(string target) => FromAnyState(State(target));

    public AnimationState State(string name) =>
        _states.TryGetValue(name, out var s) ? s : throw new ArgumentException($"No state named \"{name}\".", nameof(name));

    public AnimationParameter Parameter(string name) =>
        _parameters.TryGetValue(name, out var p) ? p : throw new ArgumentException($"No parameter named \"{name}\".", nameof(name));

    public bool TryGetParameter(string name, out AnimationParameter parameter) => _parameters.TryGetValue(name, out parameter!);

    public bool TryGetState(string name, out AnimationState state) => _states.TryGetValue(name, out state!);

    private AnimationParameter Add(string name, ParameterType type, float value)
    {
        var p = new AnimationParameter(name, type, ParameterList.Count, value);
        _parameters.Add(name, p);
        ParameterList.Add(p);
        return p;
    }
}
