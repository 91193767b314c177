/*
 * Runs a CharacterController through a small course and checks where it ends up. Course builds the
 * floor, a wall, a low ledge, a pushable crate and the player, whose Runner component moves the
 * controller each frame with the velocity given by the test. The tests step the kit and then read
 * the player's position and grounded state through Player. Expected distances rest on the frame
 * time of 1/60 second, so 120 steps are two seconds.
 */
using System.Numerics;
using Trials.Engine.Physics;

namespace Trials.Engine.Tests.Physics;

public sealed class CharacterControllerTests
{
    /// <summary>
    /// The wall's near face is at x = 3, the ledge covers z from 4 to 8 with its top at 0.2, and
    /// the crate's near face is at z = -3.5. The expected numbers in the tests follow from these,
    /// so move them together.
    /// </summary>
    private static PhysicsKit Course(Vector3 start, Vector3 velocity) => new(scene =>
    {
        PhysicsKit.Floor(scene);
        PhysicsKit.Box(scene, "Wall", new Vector3(3.5f, 1.5f, 0), new Vector3(1, 3, 40));
        PhysicsKit.Box(scene, "Ledge", new Vector3(-3, 0.1f, 6), new Vector3(4, 0.2f, 4));
        PhysicsKit.Box(scene, "Crate", new Vector3(-3, 0.5f, -4), Vector3.One, body: true);
        var player = scene.Add("Player");
        player.Transform.Position = start;
        player.AddComponent<CharacterController>().Center = new Vector3(0, 1, 0);
        player.AddComponent<Runner>().Velocity = velocity;
    }, frameTime: 1.0 / 60.0);

    private static (Vector3 Position, CharacterController Controller) Player(PhysicsKit kit) =>
        (kit.Get("Player").Transform.Position, kit.Get("Player").GetComponent<CharacterController>()!);

    [Fact]
    public void LandsOnTheFloorAndReportsGroundedFromTheLastMove()
    {
        using var kit = Course(new Vector3(0, 2, 0), Vector3.Zero);
        kit.Step(1);
        Assert.False(Player(kit).Controller.IsGrounded);
        // One step from a height of 2 leaves the player in the air; 90 steps give it a second and
        // a half to land.
        kit.Step(90);
        var (p, cc) = Player(kit);
        Assert.True(cc.IsGrounded);
        Assert.InRange(p.Y, 0f, 0.03f);
        kit.Step(30);
        Assert.True(cc.IsGrounded);
        Assert.InRange(Player(kit).Position.Y, 0f, 0.03f);
    }

    [Theory]
    [InlineData(3f, 0f, 0f)]   // straight at the wall: stops at its face
    [InlineData(3f, 0f, 3f)]   // diagonal: slides along it at the full parallel speed
    public void StopsAtAWallAndSlidesAlongIt(float vx, float vy, float vz)
    {
        using var kit = Course(new Vector3(0, 0.02f, 0), new Vector3(vx, vy, vz));
        kit.Step(120);
        var (p, cc) = Player(kit);
        // The position stops 0.5 to 0.52 short of the wall's face at x = 3.
        Assert.InRange(p.X, 2.48f, 2.5f);
        Assert.Equal(vz * 2f, p.Z, 1);
        Assert.True(cc.IsGrounded);
    }

    [Fact]
    public void StepsUpASmallLedge()
    {
        using var kit = Course(new Vector3(-3, 0.02f, 1), new Vector3(0, 0, 3));
        kit.Step(120);
        var p = Player(kit).Position;
        // Unhindered the walk would end at 1 + 3 * 2 = 7; passing 5 shows that the player did not
        // stop at the ledge's edge at z = 4.
        Assert.True(p.Z > 5f, p.ToString());
        Assert.InRange(p.Y, 0.2f, 0.24f);
    }

    [Fact]
    public void PositionWriteTeleportsAndTwoMovesInOneFrameBothApply()
    {
        using var kit = Course(new Vector3(0, 0.02f, 0), Vector3.Zero);
        kit.Step(10);
        var player = kit.Get("Player");
        player.Transform.Position = new Vector3(-1, 0.02f, 2);
        kit.Step(1);
        Assert.Equal(-1f, player.Transform.Position.X, 3);
        Assert.Equal(2f, player.Transform.Position.Z, 3);

        var runner = player.GetComponent<Runner>()!;
        runner.Extra = new Vector3(0, 0, 0.5f);
        runner.Velocity = new Vector3(6, 0, 0);
        kit.Step(1);
        // The velocity is per second, 6 / 60 = 0.1 in this frame, while Extra is a whole
        // displacement and adds its full 0.5.
        Assert.Equal(-0.9f, player.Transform.Position.X, 3);
        Assert.Equal(2.5f, player.Transform.Position.Z, 3);
    }

    [Fact]
    public void PushesDynamicBodies()
    {
        using var kit = Course(new Vector3(-3, 0.02f, -1.5f), new Vector3(0, 0, -2));
        kit.Step(120);
        // The crate starts at z = -4, so it must have been pushed by more than 1.
        Assert.True(kit.Get("Crate").Transform.Position.Z < -5f, kit.Get("Crate").Transform.Position.ToString());
    }
}

/// <summary>Calls the simple move every frame, plus an optional plain move in the same frame.</summary>
internal sealed class Runner : Engine.Core.Component
{
    public Vector3 Velocity;
    public Vector3 Extra;

    protected override void OnFrame()
    {
        var cc = GetComponent<CharacterController>()!;
        cc.SimpleMove(Velocity);
        if (Extra != Vector3.Zero)
        {
            cc.Move(Extra);
            // Cleared after use, so that the extra move applies in one frame only.
            Extra = Vector3.Zero;
        }
    }
}
