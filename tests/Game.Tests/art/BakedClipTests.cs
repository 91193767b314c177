/*
 * Compares the sampled table of each figure clip with the pose function it was made from. For each
 * clip the theory walks the whole duration, poses two copies of one bind pose, one from the table
 * and one from the function, and keeps the worst joint angle and distance. One bad joint at one
 * moment is therefore enough to fail a clip.
 */
using System.Numerics;
using Trials.Engine.Animation;
using Trials.Engine.Mathematics;
using Trials.Game.Art;
using Trials.Game.Frame;

namespace Trials.Game.Tests.Art;

public sealed class BakedClipTests
{
    /// <summary>
    /// The guard's aim clip is added under a prefixed key, because an equal key would silently
    /// replace a character clip.
    /// </summary>
    private static readonly Dictionary<string, AnimationClip> Clips =
        new(CharacterClips.ByName) { ["Guard " + Guards.Aim.Name] = Guards.Aim };

    public static TheoryData<string> ClipNames => [.. Clips.Keys];

    /// <summary>A bind pose like a figure's: no rotations, every joint somewhere of its own.</summary>
    private static Pose Bind()
    {
        var pose = new Pose(HumanRig.JointCount);
        for (var j = 0; j < pose.JointCount; j++)
        {
            pose.Positions[j] = new Vector3(0.07f * j, 0.9f - (0.06f * j), 0.01f * j);
        }
        return pose;
    }

    [Theory]
    [MemberData(nameof(ClipNames))]
    public void Every_figure_clip_is_tabled_and_its_table_follows_the_pose_function(string name)
    {
        var clip = Assert.IsType<BakedClip>(Clips[name]);
        Assert.False(clip.IsLive);
        var bind = Bind();
        var baked = new Pose(bind.JointCount);
        var exact = new Pose(bind.JointCount);
        var worstAngle = 0f;
        var worstDistance = 0f;
        // Not on the sample grid, so the easing between samples is what is compared.
        const int Steps = 1009;
        for (var i = 0; i <= Steps; i++)
        {
            var t = clip.Duration * i / Steps;
            // Both poses start again from the bind pose, so nothing left over from the previous
            // time can hide or add a difference.
            baked.CopyFrom(bind);
            exact.CopyFrom(bind);
            clip.Sample(t, baked);
            clip.SampleFunction(t, exact);
            for (var j = 0; j < bind.JointCount; j++)
            {
                worstAngle = MathF.Max(worstAngle, Rotation.Angle(baked.Rotations[j], exact.Rotations[j]));
                worstDistance = MathF.Max(worstDistance, Vector3.Distance(baked.Positions[j], exact.Positions[j]));
            }
        }
        // The table may stray by less than 1 degree and 2 mm.
        Assert.True(worstAngle < 1f && worstDistance < 0.002f, $"{name}: {worstAngle:F3}° and {worstDistance * 1000f:F2} mm from its function.");
    }
}
