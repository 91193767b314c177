/*
 * Compares clips baked into a table with the pose functions they were baked from. Sampled runs
 * either one on a fresh copy of the same bind pose, so both start from equal input and the results
 * can be compared joint by joint. Table results are allowed a small tolerance, while cases that
 * must run the function itself are compared exactly.
 */
using System.Numerics;
using Trials.Engine.Animation;
using Trials.Engine.Mathematics;

namespace Trials.Engine.Tests.Animation;

public sealed class BakedClipTests
{
    /// <summary>
    /// Each joint gets a different rotation and position, so a mix-up between joints or a lost bind
    /// value shows.
    /// </summary>
    private static Pose Bind(int joints, float height)
    {
        var pose = new Pose(joints);
        for (var j = 0; j < joints; j++)
        {
            pose.Rotations[j] = Rotation.Euler(0f, 10f * j, 0f);
            pose.Positions[j] = new Vector3(0.2f * j, height, -0.1f * j);
        }
        return pose;
    }

    private static Pose Sampled(Action<float, Pose> sample, Pose bind, float t)
    {
        var pose = new Pose(bind.JointCount);
        pose.CopyFrom(bind);
        sample(t, pose);
        return pose;
    }

    [Fact]
    public void Table_follows_the_function_keeps_untouched_joints_and_fits_every_bind_height()
    {
        // Joint 0 swings, joint 1 crouches and bobs from wherever its bind puts it, joint 2 is left alone.
        static void Swing(float t, Pose p)
        {
            p.Rotations[0] = Rotation.Euler(40f * MathF.Sin(t * MathF.Tau), 0f, 0f);
            p.Positions[1] *= new Vector3(1f, 1f - (0.3f * t), 1f);
            p.Positions[1] += new Vector3(0f, 0.1f * MathF.Sin(t * MathF.PI), 0f);
        }
        var clip = new BakedClip("swing", 1f, true, Swing, 3, 240f);
        Assert.False(clip.IsLive);
        // The table is baked once and must serve both heights, so it cannot hold absolute
        // positions for joint 1. At t = 0.5 the function scales height by 0.85 and adds 0.1: 0.5
        // becomes 0.525 and 1.8 becomes 1.63.
        foreach (var height in new[] { 0.5f, 1.8f })
        {
            var bind = Bind(3, height);
            // The end point t = 1 matters because the clip loops: it must give the end pose, with
            // height scaled by 0.7, and not wrap round to the start.
            foreach (var t in new[] { 0f, 0.123f, 0.5f, 0.999f, 1f })
            {
                var exact = Sampled(Swing, bind, t);
                var baked = Sampled(clip.Sample, bind, t);
                Assert.InRange(Rotation.Angle(exact.Rotations[0], baked.Rotations[0]), 0f, 0.1f);
                Assert.InRange(Vector3.Distance(exact.Positions[1], baked.Positions[1]), 0f, 1e-4f);
                Assert.Equal(bind.Rotations[1], baked.Rotations[1]);
                Assert.Equal(bind.Rotations[2], baked.Rotations[2]);
                Assert.Equal(bind.Positions[2], baked.Positions[2]);
            }
        }
    }

    [Fact]
    public void A_function_that_reads_the_bind_rotation_or_a_rig_of_another_size_is_sampled_live()
    {
        // Multiplying into the bind rotation makes the result depend on the rig, which rules out a
        // table of fixed rotations.
        static void Twist(float t, Pose p) => p.Rotations[0] *= Rotation.Euler(0f, 90f * t, 0f);
        var twist = new BakedClip("twist", 1f, false, Twist, 2, 60f);
        Assert.True(twist.IsLive);
        var bind = Bind(2, 1f);
        Assert.Equal(Sampled(Twist, bind, 0.37f).Rotations[0], Sampled(twist.Sample, bind, 0.37f).Rotations[0]);

        static void Nod(float t, Pose p) => p.Rotations[0] = Rotation.Euler(50f * t, 0f, 0f);
        var nod = new BakedClip("nod", 1f, false, Nod, 2, 60f);
        Assert.False(nod.IsLive);
        // The clip was baked for 2 joints and is sampled on 5. IsLive was false, yet the result
        // must equal the function's exactly.
        var bigger = Bind(5, 1f);
        Assert.Equal(Sampled(Nod, bigger, 0.37f).Rotations[0], Sampled(nod.Sample, bigger, 0.37f).Rotations[0]);
    }
}
