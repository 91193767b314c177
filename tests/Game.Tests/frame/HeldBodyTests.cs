using System.Numerics;
using Trials.Engine.Hosting;
using Trials.Engine.Mathematics;
using Trials.Engine.Physics;
using Trials.Game.Frame;

namespace Trials.Game.Tests.Frame;

public sealed class HeldBodyTests
{
    private static readonly Vector3 Start = new(1f, 3f, 2f);
    private static readonly Quaternion StartTurn = Rotation.Euler(0f, 30f, 0f);

    /// <summary>A floor and a crate held above it, with real physics.</summary>
    private static (HeadlessHost Host, HeldBody Held, Rigidbody Body) Scene(bool freezing, RigidbodyConstraints built = RigidbodyConstraints.None)
    {
        var host = new HeadlessHost(new HostOptions { FrameTime = 0.02 }, setup =>
        {
            setup.Scenes.Register("Crate", scene =>
            {
                var floor = scene.Add("Floor");
                floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
                floor.AddComponent<BoxCollider>().Size = new Vector3(20f, 1f, 20f);
                var crate = scene.Add("Crate");
                crate.Transform.SetPositionAndRotation(Start, StartTurn);
                crate.AddComponent<BoxCollider>().Size = Vector3.One;
                crate.AddComponent<Rigidbody>().Constraints = built;
                crate.AddComponent<HeldBody>().HoldByFreezing = freezing;
            });
            setup.BootScene = "Crate";
        });
        host.StepFrames(1);
        var held = host.Find<HeldBody>()!;
        return (host, held, held.Body!);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_held_crate_waits_falls_when_dropped_and_a_reset_puts_it_back_exactly(bool freezing)
    {
        var (host, held, body) = Scene(freezing);
        using (host)
        {
            host.StepSeconds(1);
            Assert.True(held.IsHeld);
            Assert.Equal(Start, held.Transform.Position);

            held.Drop();
            Assert.False(held.IsHeld);
            host.StepSeconds(2);
            // Resting on the floor: its centre half a unit up.
            Assert.InRange(held.Transform.Position.Y, 0.45f, 0.56f);

            held.ResetPose();
            Assert.True(held.IsHeld);
            Assert.Equal(Start, held.Transform.Position);
            host.StepSeconds(1);
            Assert.Equal(Start, held.Transform.Position);
            Assert.True(Rotation.Angle(StartTurn, held.Transform.Rotation) < 0.01f);
            Assert.Equal(Vector3.Zero, body.Velocity);

            // It falls again after a reset, as often as a revive asks.
            held.Drop(new Vector3(3f, 0f, 0f));
            host.StepSeconds(0.5);
            Assert.True(held.Transform.Position.X > Start.X + 0.5f);
            Assert.True(held.Transform.Position.Y < Start.Y - 0.5f);
        }
    }

    [Fact]
    public void A_dropped_body_falls_with_the_constraints_it_was_built_with()
    {
        var (host, held, body) = Scene(freezing: true, built: RigidbodyConstraints.FreezeRotation | RigidbodyConstraints.FreezePositionX);
        using (host)
        {
            Assert.Equal(RigidbodyConstraints.FreezeAll, body.Constraints);
            held.Drop(new Vector3(5f, 0f, 0f));
            Assert.Equal(RigidbodyConstraints.FreezeRotation | RigidbodyConstraints.FreezePositionX, body.Constraints);
            host.StepSeconds(1);
            Assert.Equal(Start.X, held.Transform.Position.X, 3);
            Assert.True(held.Transform.Position.Y < 1f);
        }
    }
}
