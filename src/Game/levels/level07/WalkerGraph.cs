using Trials.Engine.Animation;
using Trials.Engine.Mathematics;
using Trials.Game.Art;
using static Trials.Game.Art.HumanRig;

namespace Trials.Game.Levels.Level07;

/// <summary>
/// The walker's animation graph: a slow plank walk with the arms spread for balance on "is_Run",
/// the standard fall and victory clips on "is_Fall" and "is_Victory2" (a fall beats a victory,
/// which beats walking).
/// </summary>
public static class WalkerGraph
{
    /// <summary>Small careful steps, arms held out and rocking a little, the head down on the plank.</summary>
    public static readonly AnimationClip PlankWalk = new ProceduralClip("PlankWalk", 1.4f, true, (t, p) =>
    {
        var s = MathF.Sin(t / 1.4f * MathF.Tau);
        var c = MathF.Cos(t / 1.4f * MathF.Tau);
        p.Rotations[Spine] = Rotation.Euler(6f, -4f * s, 3f * c);
        p.Rotations[Head] = Rotation.Euler(14f, 0f, -3f * c);
        p.Rotations[UpperArmR] = Rotation.Euler(-8f, 0f, 82f + (7f * c));
        p.Rotations[LowerArmR] = Rotation.Euler(-12f, 0f, 0f);
        p.Rotations[UpperArmL] = Rotation.Euler(-8f, 0f, -(82f - (7f * c)));
        p.Rotations[LowerArmL] = Rotation.Euler(-12f, 0f, 0f);
        p.Rotations[UpperLegL] = Rotation.Euler(-18f * s, 0f, 0f);
        p.Rotations[UpperLegR] = Rotation.Euler(18f * s, 0f, 0f);
        p.Rotations[LowerLegL] = Rotation.Euler(6f + (24f * MathF.Max(0f, c)), 0f, 0f);
        p.Rotations[LowerLegR] = Rotation.Euler(6f + (24f * MathF.Max(0f, -c)), 0f, 0f);
    });

    private static readonly Lazy<AnimationGraph> Graph = new(Build);

    /// <summary>Shared by the three models; a graph holds no per-figure state.</summary>
    public static AnimationGraph Shared => Graph.Value;

    private static AnimationGraph Build()
    {
        var graph = new AnimationGraph();
        var idle = graph.AddState(CharacterAnimations.IdleState, CharacterClips.Idle);
        (string Parameter, AnimationClip Clip)[] states =
        [
            (Player_7.IDLE_DIE, CharacterClips.Fall),
            (Player_7.IDLE_VICTORY, CharacterClips.Victory2),
            (Player_7.IDLE_RUN, PlankWalk),
        ];
        foreach (var (parameter, _) in states)
        {
            graph.AddBool(parameter);
        }
        for (var i = 0; i < states.Length; i++)
        {
            var state = graph.AddState(states[i].Clip.Name, states[i].Clip);
            var enter = graph.FromAnyState(state).When(states[i].Parameter).Fade(CharacterAnimations.Crossfade);
            for (var h = 0; h < i; h++)
            {
                enter.When(states[h].Parameter, false);
            }
            state.To(idle).Fade(CharacterAnimations.Crossfade).When(states[i].Parameter, false);
        }
        return graph;
    }
}
