using System.Numerics;
using Trials.Engine.Animation;
using Trials.Engine.Core;
using Trials.Game.Art;

namespace Trials.Game.Frame;

/// <summary>Rival figures in varied outfits and numbers, and the end-of-round poses every figure shares.</summary>
public static class Rivals
{
    /// <summary>A rival figure tagged as a runner, its number and outfit varied by <paramref name="i"/>, with the walking capsule.</summary>
    public static Figure Spawn(SceneObject parent, int i, Vector3 at, float yaw, AnimationGraph graph)
    {
        // A stride through the numbers, so neighbours never look alike.
        var figure = Figures.Rival(100 + (i * 37));
        var o = figure.Object;
        o.Tag = RunnerTags.Rival;
        o.Transform.SetParent(parent.Transform, keepWorldPose: false);
        o.Transform.LocalPosition = at;
        o.Transform.LocalEulerAngles = new Vector3(0f, yaw, 0f);
        figure.Animator.Graph = graph;
        CharacterCapsule.Add(o);
        return figure;
    }

    /// <summary>The victory pose: every other pose of the runner graph off.</summary>
    public static void Victory(AnimationController? animator) => Only(animator, RunnerGraph.Victory);

    /// <summary>A death pose (<see cref="RunnerGraph.Die2"/> or <see cref="RunnerGraph.Die3"/>): every other pose off.</summary>
    public static void Die(AnimationController? animator, string death = RunnerGraph.Die3) => Only(animator, death);

    private static void Only(AnimationController? animator, string parameter)
    {
        if (animator == null)
        {
            return;
        }
        animator.SetBool(RunnerGraph.Run, false);
        // By index: the poses are an interface list, whose enumerator would be allocated on every death.
        var poses = RunnerGraph.Poses;
        for (var i = 0; i < poses.Count; i++)
        {
            animator.SetBool(poses[i], false);
        }
        animator.SetBool(parameter, true);
    }
}
