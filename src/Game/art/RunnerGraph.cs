using Trials.Engine.Animation;

namespace Trials.Game.Art;

/// <summary>The one animation graph of running figures, player and rivals alike, with its parameter names.</summary>
public static class RunnerGraph
{
    public const string Run = "is_Run";
    public const string Victory = "is_Victory";
    public const string Die2 = "is_Die2";
    public const string Die3 = "is_Die3";
    public const string Pose1 = "is_pose1";
    public const string Pose2 = "is_pose2";
    public const string Pose3 = "is_pose3";
    public const string Pose4 = "is_pose4";
    public const string Pose5 = "is_pose5";
    public const string Pose6 = "is_pose6";

    /// <summary>The six freeze poses, in the order stage layouts number them.</summary>
    public static IReadOnlyList<string> Poses { get; } = [Pose1, Pose2, Pose3, Pose4, Pose5, Pose6];

    private static readonly Lazy<AnimationGraph> Graph = new(() => CharacterAnimations.BuildGraph(
        Die2, Die3, Victory, Pose1, Pose2, Pose3, Pose4, Pose5, Pose6, Run));

    /// <summary>Shared by every runner; a graph holds no per-figure state.</summary>
    public static AnimationGraph Shared => Graph.Value;
}
