/*
 * Checks which enter, stay and exit reports triggers give, in what order, and what survives when
 * objects are hidden, switched off, shown again or destroyed. The tests build a scene in a
 * PhysicsKit, step it 0.02 s at a time, and read what Recorder components on the sides of a touch
 * have heard. Walk moves colliders by transform, with no rigid body. The pooling tests also
 * compare solver bodies by identity and count, so a body that is rebuilt or leaked fails them.
 */
using System.Numerics;
using Trials.Engine.Physics;

namespace Trials.Engine.Tests.Physics;

public sealed class TriggerTests
{
    [Fact]
    public void FallingBodyEntersStaysAndLeavesOnce()
    {
        using var kit = new PhysicsKit(scene =>
        {
            // The zone spans y 2.5 to 3.5 and there is no floor, so the ball drops in from 6 and
            // leaves at the bottom.
            PhysicsKit.Box(scene, "Zone", new Vector3(0, 3, 0), new Vector3(2, 1, 2), trigger: true).AddComponent<Recorder>();
            PhysicsKit.Ball(scene, "Ball", new Vector3(0, 6, 0)).AddComponent<Recorder>();
        });
        kit.Step(150);

        var zone = kit.Get("Zone").GetComponent<Recorder>()!;
        var ball = kit.Get("Ball").GetComponent<Recorder>()!;
        Assert.Equal(1, zone.Count("enter"));
        Assert.Equal(1, zone.Count("exit"));
        Assert.True(zone.Count("stay") >= 3);
        Assert.Equal("enter:Ball", zone.Lines[0]);
        Assert.Equal("exit:Ball", zone.Lines[^1]);
        // The mover hears the same story, naming the trigger.
        Assert.Equal(zone.Lines.Select(l => l.Replace("Ball", "Zone")), ball.Lines);
        // It fell through unslowed: a trigger pushes nothing.
        Assert.True(kit.Get("Ball").Transform.Position.Y < 0);
    }

    [Fact]
    public void StayIsReportedEveryStepForSleepingBodiesAndStillCharacters()
    {
        using var kit = new PhysicsKit(scene =>
        {
            PhysicsKit.Floor(scene);
            PhysicsKit.Box(scene, "Zone", new Vector3(0, 0.5f, 0), new Vector3(6, 1, 6), trigger: true).AddComponent<Recorder>();
            PhysicsKit.Box(scene, "Crate", new Vector3(-1.5f, 0.6f, 0), new Vector3(0.5f, 0.5f, 0.5f), body: true);
            var player = scene.Add("Player");
            player.Transform.Position = new Vector3(1.5f, 0.02f, 0);
            player.AddComponent<CharacterController>().Center = new Vector3(0, 1, 0);
        });
        // Exactly two steps: both touches have begun, and a further step would add stay lines to
        // the list.
        kit.Step(2);
        var zone = kit.Get("Zone").GetComponent<Recorder>()!;
        Assert.Equal(["enter:Crate", "enter:Player"], zone.Lines);

        kit.Step(200); // 4 s: the crate settles and falls asleep
        Assert.True(kit.Get("Crate").GetComponent<Rigidbody>()!.IsSleeping);
        // Cleared so the counts below cover just the next 50 steps, one stay a step for a sleeping
        // body and for a motionless character.
        zone.Lines.Clear();
        kit.Step(50);
        Assert.Equal(50, zone.Lines.Count(l => l == "stay:Crate"));
        Assert.Equal(50, zone.Lines.Count(l => l == "stay:Player"));
        Assert.Equal(0, zone.Count("exit"));
    }

    [Fact]
    public void TransformMovedColliderEntersStaticTrigger()
    {
        using var kit = new PhysicsKit(scene =>
        {
            PhysicsKit.Box(scene, "Finish", new Vector3(0, 0, 5), new Vector3(4, 2, 0.5f), trigger: true).AddComponent<Recorder>();
            var walker = PhysicsKit.Box(scene, "Walker", new Vector3(0, 0, 0), new Vector3(0.5f, 1, 0.5f));
            walker.AddComponent<Walk>();
        });
        // The walker reaches 0.25 ahead and behind, so it overlaps the line from z = 4.5 to 5.5;
        // at 0.06 a step that is from about step 75 to step 92, and it ends at 7.2.
        kit.Step(120); // 2.4 s at 3 units per second: through the line at z = 5 and out
        var finish = kit.Get("Finish").GetComponent<Recorder>()!;
        Assert.Equal(1, finish.Count("enter:Walker"));
        Assert.Equal(1, finish.Count("exit:Walker"));
    }

    [Fact]
    public void HidingOrDisablingStopsContactsAtOnceWithoutExit()
    {
        // Two followers reach the gate in the same step; the gate hides itself on the first.
        using var kit = new PhysicsKit(scene =>
        {
            PhysicsKit.Box(scene, "Gate", new Vector3(0, 0, 2), new Vector3(4, 2, 0.2f), trigger: true).AddComponent<Recorder>().OnEnter =
                (self, _) => self.Object.Hide();
            var a = PhysicsKit.Box(scene, "A", new Vector3(-1, 0, 0), new Vector3(0.4f, 0.4f, 0.4f));
            var b = PhysicsKit.Box(scene, "B", new Vector3(1, 0, 0), new Vector3(0.4f, 0.4f, 0.4f));
            a.AddComponent<Walk>();
            b.AddComponent<Walk>();
            a.AddComponent<Recorder>();
            b.AddComponent<Recorder>();
            PhysicsKit.Box(scene, "Pad", new Vector3(10, 0, 0), new Vector3(2, 2, 2), trigger: true).AddComponent<Recorder>();
            PhysicsKit.Box(scene, "Sitter", new Vector3(10, 0, 0), new Vector3(0.5f, 0.5f, 0.5f), body: true).GetComponent<Rigidbody>()!.UseGravity = false;
        });
        var gate = kit.Get("Gate").GetComponent<Recorder>()!;
        // The followers touch the gate at z = 1.7, near step 29, so 60 steps leave time for stray
        // later reports.
        kit.Step(60);
        // A single line rules out a second enter as well as a stay or exit after the hide.
        var first = Assert.Single(gate.Lines);
        // The gate went live first, so it hears each touch first; once it has hidden itself no
        // follower is told of a touch with it, neither the other side of that touch nor the next.
        var heard = kit.Get("A").GetComponent<Recorder>()!.Lines.Concat(kit.Get("B").GetComponent<Recorder>()!.Lines);
        Assert.Empty(heard);
        Assert.StartsWith("enter:", first);

        var pad = kit.Get("Pad").GetComponent<Recorder>()!;
        Assert.True(pad.Count("stay:Sitter") > 10);
        // The sitter has no gravity and still hangs inside the pad, so lines would go on growing
        // if the switch took effect late; an equal count also shows that no exit is sent.
        kit.Get("Sitter").GetComponent<BoxCollider>()!.Enabled = false;
        var before = pad.Lines.Count;
        kit.Step(5);
        Assert.Equal(before, pad.Lines.Count);
    }

    [Fact]
    public void ColliderShownAgainEntersAfreshWithoutANewBodyAndTakesAScaleChange()
    {
        // A pooled bullet: shown where it is fired, hidden on a hit, several times over.
        using var kit = new PhysicsKit(scene =>
        {
            PhysicsKit.Box(scene, "Zone", new Vector3(0, 0, 0), new Vector3(2, 2, 2), trigger: true).AddComponent<Recorder>();
            scene.Add("Bullet").AddComponent<SphereCollider>().Radius = 0.1f;
        });
        var zone = kit.Get("Zone").GetComponent<Recorder>()!;
        var bullet = kit.Get("Bullet");
        kit.Step(1);
        // Moved out before a touch is reported; the total of three enters below leaves no room for
        // one from this setup.
        bullet.Transform.Position = new Vector3(5, 0, 0);
        kit.Step(1);
        var collider = bullet.GetComponent<SphereCollider>()!;
        var body = collider.Link!.Body;
        var bodies = kit.Physics.Solver.RigidBodies.Count;
        for (var i = 0; i < 3; i++)
        {
            bullet.Show();
            bullet.Transform.Position = new Vector3(0.1f * i, 0, 0);
            // Two steps give one enter and one stay, hence three of both after three rounds.
            kit.Step(2);
            bullet.Hide();
            kit.Step(1);
        }
        Assert.Equal(bodies, kit.Physics.Solver.RigidBodies.Count);
        // The bullet is hidden here, so its body may be held by Parked instead of Link; either way
        // it must be the one first made.
        Assert.Same(body, collider.Link?.Body ?? collider.Parked?.Body);
        // Each showing is a fresh enter; a hiding is no exit.
        Assert.Equal(3, zone.Count("enter:Bullet"));
        Assert.Equal(3, zone.Count("stay:Bullet"));
        Assert.Equal(0, zone.Count("exit"));

        // Scaled while hidden, it comes back at its new size: from 2.5 m off it reaches the zone.
        bullet.Transform.LocalScale = new Vector3(20, 20, 20);
        zone.Lines.Clear();
        bullet.Show();
        // Radius 0.1 scaled by 20 is 2, which reaches x = 0.5, past the zone's face at 1; at the
        // old size it would end at 2.4.
        bullet.Transform.Position = new Vector3(2.5f, 0, 0);
        kit.Step(2);
        Assert.Equal(1, zone.Count("enter:Bullet"));
    }

    [Fact]
    public void BallShownAgainKeepsItsBodyFallsOntoTheFloorAndIsGoneWhenDestroyedHidden()
    {
        // A thrown ball: hidden after a throw, shown again for the next one.
        using var kit = new PhysicsKit(scene =>
        {
            PhysicsKit.Floor(scene);
            PhysicsKit.Box(scene, "Zone", new Vector3(6, 1, 0), new Vector3(2, 2, 2), trigger: true).AddComponent<Recorder>();
            PhysicsKit.Ball(scene, "Ball", new Vector3(0, 2, 0));
        });
        var zone = kit.Get("Zone").GetComponent<Recorder>()!;
        var ball = kit.Get("Ball");
        var rb = ball.GetComponent<Rigidbody>()!;
        kit.Step(60);
        var body = rb.Link!.Body;
        var bodies = kit.Physics.Solver.RigidBodies.Count;
        for (var i = 0; i < 3; i++)
        {
            ball.Hide();
            kit.Step(2);
            // Hidden, it neither falls nor stands in the zone's way.
            Assert.Equal(0, zone.Count("enter:Ball"));
            // Placed and stilled while hidden: the drop starts above the zone's top at y = 2, with
            // no speed left from the last round.
            ball.Transform.Position = new Vector3(6, 4 + i, 0);
            rb.Velocity = Vector3.Zero;
            ball.Show();
            // Long enough to fall and settle near y = 0.25, still inside the zone, so the next
            // hide happens during a touch.
            kit.Step(90);
            Assert.Same(body, rb.Link?.Body);
            Assert.InRange(ball.Transform.Position.Y, 0.2f, 0.3f);
            Assert.Equal(1, zone.Count("enter:Ball"));
            zone.Lines.Clear();
        }
        Assert.Equal(bodies, kit.Physics.Solver.RigidBodies.Count);

        ball.Hide();
        kit.Step(1);
        // Destroyed while hidden, it must still give up the body kept for it, or the solver count
        // would stay the same.
        kit.World.Destroy(ball);
        kit.Step(1);
        Assert.Equal(bodies - 1, kit.Physics.Solver.RigidBodies.Count);
    }

    [Theory]
    [InlineData("sphere", "body")]
    [InlineData("body", "sphere")]
    [InlineData("sphere", "box", "body")]
    public void BodyShownAgainTakesBackItsOwnBodyAndShapesWhicheverComponentCameFirst(params string[] order)
    {
        // A marble or a thrown card: its components go live and out in the order they were added.
        using var kit = new PhysicsKit(scene =>
        {
            PhysicsKit.Floor(scene);
            var o = scene.Add("Ball");
            o.Transform.Position = new Vector3(0, 2, 0);
            foreach (var part in order)
            {
                switch (part)
                {
                    case "sphere": o.AddComponent<SphereCollider>().Radius = 0.25f; break;
                    // Raised by 0.3, the box pokes out over the sphere of radius 0.25, which gives
                    // a body of two shapes that can come to rest tilted; hence the wide height
                    // range below.
                    case "box": var box = o.AddComponent<BoxCollider>(); box.Size = new Vector3(0.2f); box.Center = new Vector3(0, 0.3f, 0); break;
                    default: o.AddComponent<Rigidbody>().Mass = 2f; break;
                }
            }
        });
        var ball = kit.Get("Ball");
        var rb = ball.GetComponent<Rigidbody>()!;
        var colliders = ball.GetComponents<Collider>();
        kit.Step(30);
        var body = rb.Link!.Body;
        // Taken while live, in collider order, so the sequence check below pairs a shape with the
        // collider that owned it.
        var shapes = colliders.Select(c => c.Shape).ToArray();
        var bodies = kit.Physics.Solver.RigidBodies.Count;
        for (var i = 0; i < 3; i++)
        {
            ball.Hide();
            kit.Step(2);
            ball.Transform.Position = new Vector3(i, 2, 0);
            rb.Velocity = Vector3.Zero;
            ball.Show();
            // Checked before a step is run: Show itself has to restore body, shapes and links.
            Assert.Same(body, rb.Link?.Body);
            Assert.Equal(shapes, colliders.Select(c => c.Shape));
            Assert.All(colliders, c => Assert.Same(body, c.Link?.Body));
            kit.Step(90);
            Assert.InRange(ball.Transform.Position.Y, 0.05f, 0.6f);
            // The mass was set by hand to 2; putting the shapes back must not replace it.
            Assert.Equal(2f, body.Mass, 1e-4f);
        }
        Assert.Equal(bodies, kit.Physics.Solver.RigidBodies.Count);

        // Switched off and on again on a live body, a collider's shape comes back too.
        colliders[0].Enabled = false;
        kit.Step(1);
        colliders[0].Enabled = true;
        Assert.Same(shapes[0], colliders[0].Shape);
        Assert.Same(body, colliders[0].Link?.Body);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void StillZonesAndAMoverHearOfTheirTouchInTheOrderTheyWereMade(bool bodyElsewhere)
    {
        // Whether or not a dynamic body is about, the side made first hears first.
        using var kit = new PhysicsKit(scene =>
        {
            PhysicsKit.Box(scene, "Early", new Vector3(3, 0, 0), new Vector3(1, 1, 1), trigger: true).AddComponent<Recorder>();
            scene.Add("Mover").AddComponent<SphereCollider>().Radius = 0.2f;
            PhysicsKit.Box(scene, "Late", new Vector3(-3, 0, 0), new Vector3(1, 1, 1), trigger: true).AddComponent<Recorder>();
            if (bodyElsewhere)
            {
                PhysicsKit.Floor(scene, top: -20f);
                PhysicsKit.Ball(scene, "Ball", new Vector3(0, -19, 0));
            }
        });
        var heard = new List<string>();
        var mover = kit.Get("Mover");
        // Added after the three colliders exist, so the expected order follows the making of the
        // objects and not of the recorders.
        mover.AddComponent<Recorder>();
        foreach (var name in new[] { "Early", "Mover", "Late" })
        {
            kit.Get(name).GetComponent<Recorder>()!.OnEnter = (self, other) => heard.Add(self.Object.Name + "<" + other.Name);
        }
        // Puts the colliders in the world with the mover clear of both zones; the two jumps that
        // follow then make one touch apiece.
        kit.Step(1);
        mover.Transform.Position = new Vector3(3, 0, 0);
        kit.Step(1);
        mover.Transform.Position = new Vector3(-3, 0, 0);
        kit.Step(1);
        // Read "Early<Mover" as Early hearing of Mover. Mover is younger than Early but older than
        // Late, so it comes second in the first pair and first in the second.
        Assert.Equal(["Early<Mover", "Mover<Early", "Mover<Late", "Late<Mover"], heard);
    }

    [Fact]
    public void LayersThatDoNotCollideNeitherTouchNorTrigger()
    {
        using var kit = new PhysicsKit(scene =>
        {
            PhysicsKit.Floor(scene).Layer = 3;
            PhysicsKit.Box(scene, "Zone", new Vector3(0, 3, 0), new Vector3(2, 1, 2), trigger: true).Layer = 3;
            PhysicsKit.Ball(scene, "Ghost", new Vector3(0, 6, 0)).Layer = 4;
            PhysicsKit.Ball(scene, "Solid", new Vector3(3, 2, 0)).Layer = 5;
            kitSetup(scene.World);
        });
        kit.Get("Ghost").AddComponent<Recorder>();
        kit.Step(120);
        Assert.True(kit.Get("Ghost").Transform.Position.Y < -2);
        Assert.Empty(kit.Get("Ghost").GetComponent<Recorder>()!.Lines);
        // The solid ball on layer 5 still rests on the layer 3 floor, so switching off 3 with 4
        // leaves that pair working.
        Assert.True(kit.Get("Solid").Transform.Position.Y > 0.2f);

        // Run while the scene is being built, so the rule holds before the test's first step.
        static void kitSetup(Engine.Core.World world) => PhysicsWorld.Of(world).SetLayersCollide(3, 4, false);
    }
}

/// <summary>Moves its object along +z by 3 units per second by writing the position.</summary>
internal sealed class Walk : Engine.Core.Component
{
    /// <summary>
    /// A frame of 0.02 s moves it 0.06; no velocity is set, so touches have to be found from the
    /// changed position.
    /// </summary>
    protected override void OnFrame() => Transform.Position += new Vector3(0, 0, 3f * DeltaTime);
}
