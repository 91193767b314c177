using Trials.Engine.Animation;

namespace Trials.Game.Art;

/// <summary>
/// Builds the figures' animation graphs from the bool parameters a challenge sets. Each
/// parameter has a standard clip; while it is true the figure plays that clip, and when it is
/// cleared the figure eases back to idle. When several are true the one earlier in
/// <see cref="Standard"/> wins (a death beats a victory, which beats an action, which beats running).
/// </summary>
public static class CharacterAnimations
{
    public const string IdleState = "Idle";

    /// <summary>Seconds over which one clip blends into the next.</summary>
    public const float Crossfade = 0.2f;

    /// <summary>The watcher's turn-around parameter: true while it faces the field.</summary>
    public const string WatcherTurnParameter = "isQuayLai";

    /// <summary>Parameter → standard clip, highest priority first.</summary>
    public static IReadOnlyList<(string Parameter, string Clip)> Standard { get; } =
    [
        ("is_Die1", "Die1"),
        ("is_Die2", "Die2"),
        ("is_Die3", "Die3"),
        ("isDie", "Die2"),
        ("is_die_jump", "Fall"),
        ("is_Fall", "Fall"),
        ("isFail", "Fail"),
        ("is_Victory", "Victory"),
        ("isWin", "Victory"),
        ("is_Victory2", "Victory2"),
        ("is_Attack", "Attack"),
        ("is_Attack2", "Attack2"),
        ("is_Attack3", "Attack3"),
        ("is_Attack4", "Attack4"),
        ("isAttack", "Throw"),
        ("is_CuaAttack", "Saw"),
        ("is_jump", "Jump"),
        ("is_KeoCo", "Pull"),
        ("isWall", "Push"),
        ("isQuan", "Wind"),
        ("is_Leo", "Climb"),
        ("is_pose1", "Pose1"),
        ("is_pose2", "Pose2"),
        ("is_pose3", "Pose3"),
        ("is_pose4", "Pose4"),
        ("is_pose5", "Pose5"),
        ("is_pose6", "Pose6"),
        ("is_Run", "Run"),
        ("isWalk", "Walk"),
        ("Gun", "HoldGun"),
    ];

    /// <summary>A graph with the given bool parameters, each on its standard clip.</summary>
    public static AnimationGraph BuildGraph(params string[] boolParameters) =>
        BuildGraph([.. boolParameters.Select(p => (p, StandardClip(p)))]);

    /// <summary>
    /// A graph with each parameter on a chosen clip (a kicker's "isAttack" on "Kick", a guard's on
    /// "Shoot"). Known parameters keep their standard priority; others follow in the order given.
    /// "isQuayLai" builds the watcher's head turn.
    /// </summary>
    public static AnimationGraph BuildGraph(params (string Parameter, string Clip)[] pairs)
    {
        var graph = new AnimationGraph();
        var watcher = pairs.Any(p => p.Parameter == WatcherTurnParameter);
        var idle = graph.AddState(IdleState, watcher ? CharacterClips.WatcherAway : CharacterClips.Idle);
        var ordered = pairs.Where(p => p.Parameter != WatcherTurnParameter)
            .OrderBy(p => Priority(p.Parameter, pairs))
            .ToList();
        foreach (var (parameter, _) in pairs)
        {
            graph.AddBool(parameter);
        }
        // One state per clip; a clip shared by several parameters plays while any of them is true.
        var groups = ordered.GroupBy(p => p.Clip, StringComparer.Ordinal).ToList();
        var higher = new List<string>();
        foreach (var group in groups)
        {
            var clip = Clip(group.Key);
            var state = graph.AddState(group.Key, clip);
            foreach (var (parameter, _) in group)
            {
                var enter = graph.FromAnyState(state).When(parameter).Fade(Crossfade);
                foreach (var h in higher)
                {
                    enter.When(h, false);
                }
            }
            var leave = state.To(idle).Fade(Crossfade);
            foreach (var (parameter, _) in group)
            {
                leave.When(parameter, false);
            }
            higher.AddRange(group.Select(p => p.Parameter));
        }
        if (watcher)
        {
            AddWatcherTurn(graph, idle, higher);
        }
        return graph;
    }

    /// <summary>The watcher's graph: the head turn plus walking and its attack.</summary>
    public static AnimationGraph BuildWatcherGraph() =>
        BuildGraph((WatcherTurnParameter, "WatcherTurn"), ("isAttack", "Attack2"), ("isWalk", "Walk"));

    /// <summary>The standard clip of a parameter; unknown names are refused so a typo shows at once.</summary>
    public static string StandardClip(string parameter)
    {
        foreach (var (p, clip) in Standard)
        {
            if (p == parameter)
            {
                return clip;
            }
        }
        if (parameter == WatcherTurnParameter)
        {
            return "WatcherTurn";
        }
        throw new ArgumentException($"No standard clip for the animation parameter \"{parameter}\".", nameof(parameter));
    }

    private static AnimationClip Clip(string name) =>
        CharacterClips.ByName.TryGetValue(name, out var clip) ? clip : throw new ArgumentException($"No clip named \"{name}\".", nameof(name));

    private static int Priority(string parameter, (string Parameter, string Clip)[] pairs)
    {
        for (var i = 0; i < Standard.Count; i++)
        {
            if (Standard[i].Parameter == parameter)
            {
                return i;
            }
        }
        return Standard.Count + Array.FindIndex(pairs, p => p.Parameter == parameter);
    }

    private static void AddWatcherTurn(AnimationGraph graph, AnimationState away, List<string> others)
    {
        var turn = graph.AddState("WatcherTurn", CharacterClips.WatcherTurn);
        var back = graph.AddState("WatcherTurnBack", CharacterClips.WatcherTurnBack);
        var enter = away.To(turn).When(WatcherTurnParameter).Fade(0f);
        foreach (var o in others)
        {
            enter.When(o, false);
        }
        turn.To(back).When(WatcherTurnParameter, false).Fade(0f);
        back.To(turn).When(WatcherTurnParameter).Fade(0f);
        back.To(away).AfterExitTime(1f).Fade(0.1f);
    }
}
