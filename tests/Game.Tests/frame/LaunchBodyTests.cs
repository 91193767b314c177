using System.Numerics;
using Trials.Engine.Hosting;
using Trials.Engine.Mathematics;
using Trials.Engine.Physics;
using Trials.Game.Frame;

namespace Trials.Game.Tests.Frame;

public sealed class LaunchBodyTests
{
    private static readonly Vector3 Start = new(0f, 0.25f, 0f);

    private static (HeadlessHost Host, LaunchBody Launch) Scene(bool freezing)
    {
        var host = new HeadlessHost(new HostOptions { FrameTime = 0.02 }, setup =>
        {
            setup.Scenes.Register("Yard", scene =>
            {
                var floor = scene.Add("Floor");
                floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
                floor.AddComponent<BoxCollider>().Size = new Vector3(60f, 1f, 60f);
                var ball = scene.Add("Ball");
                ball.Transform.Position = Start;
                ball.AddComponent<SphereCollider>().Radius = 0.25f;
                ball.AddComponent<Rigidbody>().Mass = 2f;
                ball.AddComponent<LaunchBody>().HoldByFreezing = freezing;
            });
            setup.BootScene = "Yard";
        });
        host.StepFrames(1);
        return (host, host.Find<LaunchBody>()!);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void It_waits_flies_when_launched_and_comes_back_still_after_the_reset_time(bool freezing)
    {
        var (host, launch) = Scene(freezing);
        using (host)
        {
            var body = launch.Body!;
            host.StepSeconds(1.5);
            Assert.Equal(Start, launch.Transform.Position);
            Assert.False(launch.IsUnderWay);

            launch.Launch(new Vector3(0f, 0f, 8f));
            Assert.Equal(4f, body.Velocity.Z, 3);
            launch.ResetAfter(2f, yaw: -10f);
            Assert.True(launch.IsUnderWay);
            host.StepSeconds(1.9);
            Assert.True(launch.Transform.Position.Z > 3f);
            host.StepSeconds(0.15);

            Assert.False(launch.IsUnderWay);
            Assert.Equal(Start, launch.Transform.Position);
            Assert.True(Rotation.Angle(Rotation.Euler(0f, -10f, 0f), launch.Transform.Rotation) < 0.01f);
            Assert.Equal(Vector3.Zero, body.Velocity);
            host.StepSeconds(1);
            Assert.Equal(Start, launch.Transform.Position);
        }
    }

    [Fact]
    public void A_push_acts_for_one_step_and_a_second_launch_starts_from_rest()
    {
        var (host, launch) = Scene(freezing: true);
        using (host)
        {
            var body = launch.Body!;
            launch.Push(new Vector3(100f, 0f, 0f));
            host.StepFrames(1);
            // 100 N for one 0.02 s step on 2 kg.
            Assert.Equal(1f, body.Velocity.X, 2);
            host.StepFrames(3);
            // No further push; rolling takes its share (5/7 of the speed stays with a rolling ball).
            Assert.InRange(body.Velocity.X, 0.65f, 1.01f);

            launch.ResetPose();
            launch.Launch(Vector3.Zero);
            Assert.True(launch.IsUnderWay);
            Assert.Equal(Vector3.Zero, body.Velocity);
            Assert.Equal(2, launch.Launches);
        }
    }
}
