/*
 * Measures how a rigid body's restitution, friction and swept collision settings change its
 * motion, by stepping a small physics scene and reading positions afterwards. The bounce and slide
 * tests share one scene builder; the wall test makes its own, because it needs no floor. A step
 * lasts 0.02 s, so step counts stand for times, and the test that uses a kit disposes it.
 */
using System.Numerics;
using Trials.Engine.Physics;

namespace Trials.Engine.Tests.Physics;

public sealed class SurfaceTests
{
    // Each body is set after it has joined the world, so a change on a live body is what is measured.
    private static PhysicsKit Scene(Action<Rigidbody> set, Vector3 start, Vector3 velocity)
    {
        var kit = new PhysicsKit(scene =>
        {
            PhysicsKit.Floor(scene);
            PhysicsKit.Box(scene, "Body", start, new Vector3(0.5f, 0.5f, 0.5f), body: true);
        });
        kit.Step(1);
        var rb = kit.Get("Body").GetComponent<Rigidbody>()!;
        set(rb);
        // Written last, so it replaces the velocity gained in the step already run.
        rb.Velocity = velocity;
        return kit;
    }

    [Theory]
    [InlineData(0f, 0f, 0.45f)]
    [InlineData(0.8f, 1.2f, 9f)]
    public void Restitution_sets_how_high_a_dropped_body_bounces(float restitution, float atLeast, float below)
    {
        using var kit = Scene(rb => rb.Restitution = restitution, new Vector3(0, 3f, 0), Vector3.Zero);
        var t = kit.Get("Body").Transform;
        // Falling 2.75 m to rest height takes about 0.75 s under earth gravity, so 0.8 s gets past
        // the first impact and the peak leaves out the drop height.
        kit.Step(40);
        var peak = 0f;
        for (var i = 0; i < 40; i++)
        {
            kit.Step(1);
            peak = MathF.Max(peak, t.Position.Y);
        }
        Assert.InRange(peak, atLeast, below);
    }

    [Fact]
    public void Friction_decides_how_far_a_sliding_body_goes_and_defaults_to_the_old_value()
    {
        float Slide(float? friction)
        {
            using var kit = Scene(rb =>
            {
                // Checked before the friction is written, so it sees the value a new body starts
                // with.
                Assert.Equal(Rigidbody.DefaultFriction, rb.Friction);
                if (friction is { } f)
                {
                    rb.Friction = f;
                }
            }, new Vector3(0, 0.25f, 0), new Vector3(6f, 0, 0));
            kit.Step(150);
            return kit.Get("Body").Transform.Position.X;
        }
        var slippery = Slide(0f);
        var standard = Slide(null);
        var rough = Slide(1.5f);
        Assert.True(slippery > standard + 1f && standard > rough + 0.5f, $"{slippery} {standard} {rough}");
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void A_fast_body_passes_a_thin_wall_between_steps_unless_swept(bool continuous, bool stopped)
    {
        using var kit = new PhysicsKit(scene =>
        {
            PhysicsKit.Box(scene, "Wall", new Vector3(0, 5, 3), new Vector3(4, 4, 0.1f));
            PhysicsKit.Ball(scene, "Ball", new Vector3(0, 5, 0), 0.1f);
        });
        kit.Step(1);
        var rb = kit.Get("Ball").GetComponent<Rigidbody>()!;
        rb.UseGravity = false;
        rb.ContinuousCollision = continuous;
        // 0.8 a step against a wall and ball 0.3 deep together.
        rb.Velocity = new Vector3(0, 0, 40f);
        // The ball overlaps the wall while its centre is between z = 2.85 and 3.15; unswept steps
        // go from 2.4 to 3.2, over that gap.
        kit.Step(10);
        Assert.Equal(stopped, kit.Get("Ball").Transform.Position.Z < 3f);
    }
}
