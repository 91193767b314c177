/*
 * Tests bodies, forces, contacts, queries and hinges in a real physics simulation. Each test
 * describes a scene to PhysicsKit, steps it a fixed number of times, and reads objects back by
 * name through Get or asks Physics about them. A step lasts 0.02 s, and the expected speeds and
 * distances are worked out from that. Most checks allow a tolerance because a solver settles only
 * roughly, but poses written by code and repeated runs must match exactly. Every kit is disposed
 * at the end of its test.
 */
using System.Numerics;
using Trials.Engine.Physics;

namespace Trials.Engine.Tests.Physics;

public sealed class BodyAndQueryTests
{
    private static Rigidbody FloatingBody(PhysicsKit kit) => kit.Get("Body").GetComponent<Rigidbody>()!;

    /// <summary>
    /// With gravity and angular drag off, the changes in velocity that the tests measure come from
    /// the pushes they apply themselves.
    /// </summary>
    private static PhysicsKit Floating(float mass) => new(scene =>
    {
        var o = PhysicsKit.Box(scene, "Body", new Vector3(0, 5, 0), Vector3.One, body: true);
        var rb = o.GetComponent<Rigidbody>()!;
        rb.UseGravity = false;
        rb.Mass = mass;
        rb.AngularDrag = 0;
    });

    [Theory]
    [InlineData(1f)]
    [InlineData(4f)]
    public void ImpulseActsAtOnceAndOneStepForceActsForOneStep(float mass)
    {
        using var kit = Floating(mass);
        kit.Step(2);
        var rb = FloatingBody(kit);
        // An impulse divides by mass at once: 8 gives a speed of 8 for mass 1 and 2 for mass 4,
        // before any step has run.
        rb.AddForce(new Vector3(8, 0, 0), ForceMode.Impulse);
        Assert.Equal(8f / mass, rb.Velocity.X, 4);

        rb.Velocity = Vector3.Zero;
        rb.AddForce(new Vector3(0, 0, 10));
        // A plain force waits for the next step. It then acts for 0.02 s, giving 0.2 for mass 1
        // and 0.05 for mass 4, and the five further steps add nothing.
        Assert.Equal(0f, rb.Velocity.Z);
        kit.Step(1);
        Assert.Equal(10f * 0.02f / mass, rb.Velocity.Z, 4);
        kit.Step(5);
        Assert.Equal(10f * 0.02f / mass, rb.Velocity.Z, 4);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ForceAndTorqueAddedWhileHiddenActOnTheFirstStepShown(bool asleepFirst)
    {
        using var kit = Floating(1f);
        // 200 steps are 4 s without motion, long enough for the body to fall asleep, so one row
        // hides a sleeping body and the other a body that is still awake.
        kit.Step(asleepFirst ? 200 : 2);
        var rb = FloatingBody(kit);
        var body = kit.Get("Body");
        body.Hide();
        rb.AddForce(new Vector3(0, 0, 10));
        rb.AddTorque(new Vector3(0, 5, 0));
        // The steps taken while hidden must neither use up nor drop the waiting force. The speed
        // after showing is that of one step, 0.2, and not of four.
        kit.Step(3);
        body.Show();
        kit.Step(1);
        Assert.Equal(10f * 0.02f, rb.Velocity.Z, 4);
        Assert.True(rb.AngularVelocity.Y > 0.01f);
    }

    [Fact]
    public void ImpulseOrForceAtAPointAlsoTurnsTheBody()
    {
        using var kit = Floating(1f);
        kit.Step(2);
        var rb = FloatingBody(kit);
        // The point is in world space, half a unit above the centre at (0, 5, 0). A push along +x
        // there gives a turning impulse of 0.5 times 2 about -z, hence the negative sign below.
        rb.AddForceAtPosition(new Vector3(2, 0, 0), new Vector3(0, 5.5f, 0), ForceMode.Impulse);
        Assert.Equal(2f, rb.Velocity.X, 3);
        Assert.True(rb.AngularVelocity.Z < -0.5f, rb.AngularVelocity.ToString());

        rb.Velocity = Vector3.Zero;
        rb.AngularVelocity = Vector3.Zero;
        // No step has run since the impulse, so the body has not moved or turned. A force of 50
        // for 0.02 s gives speed 1, and the offset of 0.5 along x turns it about y.
        rb.AddForceAtPosition(new Vector3(0, 0, 50), new Vector3(0.5f, 5, 0));
        kit.Step(1);
        Assert.Equal(1f, rb.Velocity.Z, 3);
        Assert.True(MathF.Abs(rb.AngularVelocity.Y) > 0.5f, rb.AngularVelocity.ToString());
    }

    [Fact]
    public void ConvexMeshColliderStandsWhereItsVerticesAre()
    {
        using var kit = new PhysicsKit(scene =>
        {
            PhysicsKit.Floor(scene);
            var ramp = scene.Add("Wedge");
            ramp.Transform.Position = new Vector3(0, 0, 4);
            // A wedge whose vertices all lie on one side of its origin.
            ramp.AddComponent<MeshCollider>().SetVertices([
                new(0, 0, 0), new(2, 0, 0), new(0, 0, 2), new(2, 0, 2),
                new(0, 1, 2), new(2, 1, 2),
            ]);
            var piece = scene.Add("Shard");
            piece.Transform.Position = new Vector3(-3, 2, 0);
            piece.AddComponent<MeshCollider>().SetVertices([
                new(-0.3f, -0.3f, -0.3f), new(0.3f, -0.3f, -0.3f), new(0, -0.3f, 0.3f), new(0, 0.3f, 0),
            ]);
            piece.AddComponent<Rigidbody>();
        });
        kit.Step(100);
        // The ray comes down at z = 5.5, which is 1.5 into the wedge. Its top rises from 0 to 1
        // over 2 units, so the hit is at 0.75.
        Assert.True(kit.Physics.Raycast(new Vector3(1, 5, 5.5f), -Vector3.UnitY, out var hit));
        Assert.Equal("Wedge", hit.Object.Name);
        Assert.Equal(0.75f, hit.Point.Y, 2);
        // The shard's base lies 0.3 below its origin, so resting on the floor leaves it near that
        // height; the range allows for some tilt or sinking.
        Assert.True(kit.Get("Shard").Transform.Position.Y is > 0.2f and < 0.5f, kit.Get("Shard").Transform.Position.ToString());
    }

    [Fact]
    public void BodyAddedLaterTakesOverTheCollidersAndLeavesThemBehindWhenRemoved()
    {
        using var kit = new PhysicsKit(scene =>
        {
            PhysicsKit.Floor(scene);
            PhysicsKit.Box(scene, "Crate", new Vector3(0, 3, 0), Vector3.One);
        });
        kit.Step(10);
        var crate = kit.Get("Crate");
        // Without a Rigidbody the box is fixed in place, so ten steps leave its height exactly as
        // it was.
        Assert.Equal(3f, crate.Transform.Position.Y);
        var rb = crate.AddComponent<Rigidbody>();
        kit.Step(100);
        Assert.Equal(0.5f, crate.Transform.Position.Y, 1);
        Assert.True(rb.Velocity.LengthSquared() < 0.01f);

        // Sends the crate upwards so that the body is removed in mid-air. If the collider went on
        // falling or moving afterwards, the exact comparison of heights would fail.
        rb.Velocity = new Vector3(0, 5, 0);
        kit.Step(3);
        crate.RemoveComponent(rb);
        kit.Step(1);
        var y = crate.Transform.Position.Y;
        kit.Step(30);
        Assert.Equal(y, crate.Transform.Position.Y);
        // The collider must stay behind under its own object, still answering rays.
        Assert.True(kit.Physics.Raycast(new Vector3(0, 10, 0), -Vector3.UnitY, out var hit));
        Assert.Equal("Crate", hit.Object.Name);
    }

    [Fact]
    public void BodySwitchedToDynamicTakesAnImpulseInTheSameFrame()
    {
        using var kit = Floating(2f);
        kit.Step(2);
        var rb = FloatingBody(kit);
        rb.IsKinematic = true;
        kit.Step(3);
        rb.IsKinematic = false;
        // No step runs between leaving kinematic mode and the push. The impulse of 4 on mass 2
        // must still give speed 2, which carries the body 0.04 in the single step.
        rb.AddForce(new Vector3(0, 0, 4), ForceMode.Impulse);
        kit.Step(1);
        Assert.Equal(2f, rb.Velocity.Z, 3);
        Assert.True(kit.Get("Body").Transform.Position.Z > 0.03f);
    }

    // The solver puts a body to sleep about a second after it stops; being let go at any moment
    // around then, or long after, must not leave it hanging there or lose its impulse.
    [Theory]
    [InlineData(false, null)]
    [InlineData(false, ForceMode.Impulse)]
    [InlineData(true, null)]
    [InlineData(true, ForceMode.Impulse)]
    [InlineData(true, ForceMode.Force)]
    public void BodyHeldStillUntilAsleepMovesAsSoonAsItIsLetGo(bool holdByFreezing, ForceMode? push)
    {
        // Tries every hold from 44 to 59 steps, about 0.9 to 1.2 s, because a failure may appear
        // only on the exact step where sleep begins. The hold of 250 covers a body long asleep.
        int[] holds = [.. Enumerable.Range(44, 16), 250];
        foreach (var hold in holds)
        {
            using var kit = new PhysicsKit(scene => PhysicsKit.Box(scene, "Body", new Vector3(0, 5, 0), Vector3.One, body: true));
            var rb = FloatingBody(kit);
            if (holdByFreezing)
            {
                rb.Constraints = RigidbodyConstraints.FreezeAll;
            }
            else
            {
                rb.IsKinematic = true;
            }
            kit.Step(hold);
            // Sleep is required only of the long hold; in the short ones the body may be awake or
            // asleep.
            Assert.True(hold < 100 || rb.IsSleeping);

            // Both holds are released whichever one the row used, so the two cases share the rest
            // of the test.
            rb.IsKinematic = false;
            rb.Constraints = RigidbodyConstraints.None;
            rb.WakeUp();
            // Either way the body leaves at 3 units a second.
            var speed = push == null ? 0f : 3f;
            if (push is { } mode)
            {
                // A force acts for one step, so it is divided by 0.02 to match the impulse: 150
                // for 0.02 s gives the same speed of 3 at a mass of 1.
                rb.AddForce(new Vector3(mode == ForceMode.Force ? 3f / 0.02f : 3f, 0, 0), mode);
            }
            kit.Step(10);
            var p = kit.Get("Body").Transform.Position;
            // Ten steps are 0.2 s, in which free fall covers about 0.2 units, so a body that
            // starts falling late stays above 4.85. Sideways, speed 3 must give 0.6.
            Assert.True(p.Y < 4.85f, $"held {hold} steps: {p}");
            Assert.True(MathF.Abs(p.X - speed * 0.2f) < 0.01f, $"held {hold} steps: {p}");
        }
    }

    [Fact]
    public void PoseWrittenByCodeTeleportsTheBody()
    {
        using var kit = Floating(1f);
        kit.Step(2);
        kit.Get("Body").Transform.Position = new Vector3(3, 1, 2);
        kit.Step(1);
        // Nothing pushes this body, so one step must leave both its own position and its object's
        // exactly where the code put them.
        Assert.Equal(new Vector3(3, 1, 2), FloatingBody(kit).Position);
        Assert.Equal(new Vector3(3, 1, 2), kit.Get("Body").Transform.Position);
    }

    /// <summary>
    /// The second row leaves movement along y and z free, so it also shows that frozen axes work
    /// one by one.
    /// </summary>
    [Theory]
    [InlineData(RigidbodyConstraints.FreezeAll)]
    [InlineData(RigidbodyConstraints.FreezePositionX | RigidbodyConstraints.FreezeRotation)]
    public void FrozenAxesHoldAgainstACollision(RigidbodyConstraints frozen)
    {
        using var kit = new PhysicsKit(scene =>
        {
            var target = PhysicsKit.Box(scene, "Target", new Vector3(0, 1, 0), Vector3.One, body: true);
            var rb = target.GetComponent<Rigidbody>()!;
            rb.UseGravity = false;
            rb.Constraints = frozen;
            // The ball hits 0.2 above the target's centre and is made heavy, so a target that was
            // not frozen would be both pushed away and turned.
            var ball = PhysicsKit.Ball(scene, "Ball", new Vector3(-3, 1.2f, 0));
            ball.GetComponent<Rigidbody>()!.UseGravity = false;
            ball.GetComponent<Rigidbody>()!.Velocity = new Vector3(10, 0, 0);
            ball.GetComponent<Rigidbody>()!.Mass = 20;
        });
        kit.Step(60);
        var t = kit.Get("Target").Transform;
        Assert.Equal(0f, t.Position.X, 4);
        Assert.True(Quaternion.Dot(t.Rotation, Quaternion.Identity) > 0.9999f);
        // The ball must also stay on its own side, which rules out passing through the target.
        Assert.True(kit.Get("Ball").Transform.Position.X < 0);
    }

    [Fact]
    public void BallOnFloorGetsContactEnterStayAndUpwardNormal()
    {
        using var kit = new PhysicsKit(scene =>
        {
            // This Recorder has Count, Lines and Contacts, unlike the journal-writing Recorder in
            // the Core test namespace.
            PhysicsKit.Floor(scene).AddComponent<Recorder>();
            PhysicsKit.Ball(scene, "Ball", new Vector3(0, 1, 0)).AddComponent<Recorder>();
        });
        kit.Step(60);
        var ball = kit.Get("Ball").GetComponent<Recorder>()!;
        var floor = kit.Get("Floor").GetComponent<Recorder>()!;
        Assert.Equal(1, ball.Count("contact-enter:Floor"));
        Assert.Equal(1, floor.Count("contact-enter:Ball"));
        Assert.True(ball.Count("contact-stay:Floor") > 20);
        var c = Assert.Single(ball.Contacts);
        // The normal is given from the receiver's side: up for the ball, and down for the floor in
        // the same contact.
        Assert.True(c.Normal.Y > 0.9f, c.Normal.ToString());
        Assert.Equal(0f, c.Point.Y, 1);
        Assert.True(floor.Contacts[0].Normal.Y < -0.9f);
    }

    [Fact]
    public void ReceiverAddedDuringAContactHearsStayThenExitAndNeverEnter()
    {
        // Many balls on one floor, so the floor's pairs sit among the others; nobody listens at first.
        using var kit = new PhysicsKit(scene =>
        {
            PhysicsKit.Floor(scene);
            for (var i = 0; i < 12; i++)
            {
                // Lays the balls out as four columns along x and three rows. The integer division
                // i / 4 raises each row by 0.6 and shifts it by 1 along z, so ball 5 starts at
                // (-0.5, 0.9, 0).
                PhysicsKit.Ball(scene, "Ball" + i, new Vector3((i % 4) - 1.5f, 0.3f + (i / 4 * 0.6f), (i / 4) - 1f));
            }
        });
        kit.Step(100);
        var ball = kit.Get("Ball1");
        // By now the ball has touched the floor for some time, so the new receiver must hear stays
        // without an enter that happened before it existed.
        var recorder = ball.AddComponent<Recorder>();
        kit.Step(5);
        Assert.Equal(0, recorder.Count("contact-enter"));
        Assert.True(recorder.Count("contact-stay:Floor") >= 3, string.Join(",", recorder.Lines));

        // Emptied so that the final comparison covers the moves after this point, where any stay,
        // second exit or late enter would fail it.
        recorder.Lines.Clear();
        ball.Transform.Position = new Vector3(30, 5, 0); // off the floor's edge, falling
        kit.Step(3);
        Assert.Equal(["contact-exit:Floor"], recorder.Lines);
    }

    [Fact]
    public void RayHitsNearestColliderUnderTheMaskSkippingTriggersUnlessAsked()
    {
        using var kit = new PhysicsKit(scene =>
        {
            PhysicsKit.Box(scene, "Fog", new Vector3(0, 0, 2), new Vector3(2, 2, 0.2f), trigger: true);
            PhysicsKit.Box(scene, "Near", new Vector3(0, 0, 4), new Vector3(2, 2, 0.2f)).Layer = 2;
            PhysicsKit.Box(scene, "Far", new Vector3(0, 0, 8), new Vector3(2, 2, 0.2f)).Layer = 3;
        });
        kit.Step(1);
        // A camera at the origin looking along +z: the ray through the screen centre is its forward.
        var p = kit.Physics;
        Assert.True(p.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Equal("Near", hit.Object.Name);
        // The box is 0.2 thick around z = 4, so its near face is at 3.9.
        Assert.Equal(3.9f, hit.Distance, 3);
        Assert.Equal(new Vector3(0, 0, 3.9f), hit.Point);
        Assert.Equal(-1f, hit.Normal.Z, 3);

        // Near is on layer 2, so a mask holding just layer 3 lets the ray pass through it.
        Assert.True(p.Raycast(Vector3.Zero, Vector3.UnitZ, out hit, layerMask: Trials.Engine.Physics.Physics.Mask(3)));
        Assert.Equal("Far", hit.Object.Name);
        Assert.True(p.Raycast(Vector3.Zero, Vector3.UnitZ, out hit, hitTriggers: true));
        Assert.Equal("Fog", hit.Object.Name);
        // A limit of 3 ends before the first solid face, and the trigger at z = 2 does not count
        // here.
        Assert.False(p.Raycast(Vector3.Zero, Vector3.UnitZ, out _, maxDistance: 3f));

        // No step follows, so a disabled collider must drop out of queries at once.
        kit.Get("Near").GetComponent<BoxCollider>()!.Enabled = false;
        Assert.True(p.Raycast(Vector3.Zero, Vector3.UnitZ, out hit));
        Assert.Equal("Far", hit.Object.Name);

        // The sphere spans z from 1.8 to 4.2 and so reaches both Fog and Near. Near's layer is in
        // the mask, but its collider is still disabled, which leaves Fog alone.
        var found = p.OverlapSphere(new Vector3(0, 0, 3), 1.2f, layerMask: Trials.Engine.Physics.Physics.Mask(0, 2), hitTriggers: true);
        Assert.Equal(["Fog"], found.Select(c => c.Name));
    }

    [Fact]
    public void HingeMotorReachesItsTargetSpeedAndJoinedBodiesDoNotCollide()
    {
        using var kit = new PhysicsKit(scene =>
        {
            var post = PhysicsKit.Box(scene, "Post", new Vector3(0, 1, 0), new Vector3(0.4f, 2, 0.4f), body: true);
            post.GetComponent<Rigidbody>()!.IsKinematic = true;
            // The bar is centred inside the post, so if the two could collide the contact would
            // throw the bar off or hold it back.
            var bar = PhysicsKit.Box(scene, "Bar", new Vector3(0, 1, 0), new Vector3(4, 0.3f, 0.3f), body: true);
            bar.GetComponent<Rigidbody>()!.UseGravity = false;
            var hinge = bar.AddComponent<HingeJoint>();
            hinge.ConnectedBody = post.GetComponent<Rigidbody>();
            hinge.Axis = Vector3.UnitY;
            hinge.Motor = new JointMotor { TargetVelocity = 90f, Force = 500f };
            hinge.UseMotor = true;
        });
        kit.Step(100);
        var h = kit.Get("Bar").GetComponent<HingeJoint>()!;
        // Hinge speed is in degrees a second, compared here to the whole degree. The checks below
        // make sure the bar spins about y without wobbling or sinking.
        Assert.Equal(90f, h.Velocity, 0);
        var w = kit.Get("Bar").GetComponent<Rigidbody>()!.AngularVelocity;
        Assert.True(MathF.Abs(w.X) + MathF.Abs(w.Z) < 0.05f, w.ToString());
        Assert.Equal(1f, kit.Get("Bar").Transform.Position.Y, 2);
    }

    /// <summary>
    /// A motor driven each way presses the door against the upper and the lower limit in turn.
    /// </summary>
    [Theory]
    [InlineData(200f)]
    [InlineData(-200f)]
    public void LimitedHingeStaysWithinItsLimitsUnderTheMotor(float speed)
    {
        using var kit = new PhysicsKit(scene =>
        {
            var door = PhysicsKit.Box(scene, "Door", new Vector3(1, 1, 0), new Vector3(2, 2, 0.1f), body: true);
            door.GetComponent<Rigidbody>()!.UseGravity = false;
            var hinge = door.AddComponent<HingeJoint>();
            // The door is 2 wide and centred at x = 1, so this anchor puts the hinge on its edge
            // at x = 0.
            hinge.Anchor = new Vector3(-1, 0, 0);
            hinge.Limits = new JointLimits { Min = -30, Max = 30 };
            hinge.UseLimits = true;
            hinge.Motor = new JointMotor { TargetVelocity = speed, Force = 500f };
            hinge.UseMotor = true;
        });
        kit.Step(100);
        var h = kit.Get("Door").GetComponent<HingeJoint>()!;
        // At the stop, give or take the solver's slack; without the motor resting there it ends past 50.
        Assert.InRange(MathF.Abs(h.Angle), 26f, 35f);
        // Reads the door's real turn as well as the angle the hinge reports. Yaw comes back
        // between 0 and 360, so -30 reads as 330 and two ranges are needed.
        var yaw = Mathematics.Rotation.ToEuler(kit.Get("Door").Transform.Rotation).Y;
        Assert.True(yaw is < 35f or > 325f, yaw.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    [Fact]
    public void CallbacksMayDestroyHideAndAddWithoutUpsettingTheStep()
    {
        using var kit = new PhysicsKit(scene =>
        {
            // Runs while the physics callbacks are being delivered, and changes the set of
            // objects, components and colliders in the middle of it.
            PhysicsKit.Box(scene, "Pit", new Vector3(0, 0, 0), new Vector3(6, 1, 6), trigger: true).AddComponent<Recorder>().OnEnter = (self, other) =>
            {
                self.World.Destroy(other.Object);
                self.Object.AddComponent<Recorder>();
                self.World.CreateObject("Spawned").AddComponent<SphereCollider>().IsTrigger = true;
            };
            for (var i = 0; i < 5; i++)
            {
                // Slightly different start heights keep the balls from being exact copies of one
                // another in height.
                PhysicsKit.Ball(scene, "Ball" + i, new Vector3(i - 2, 2 + (i * 0.01f), 0)).AddComponent<Recorder>();
            }
        });
        kit.Step(60);
        // Each enter adds another Recorder to the pit, but one added during an enter cannot have
        // heard all five.
        var pit = kit.Get("Pit").GetComponent<Recorder>()!;
        Assert.Equal(5, pit.Count("enter"));
        // Destroying a ball inside the trigger must not be reported as the ball leaving it.
        Assert.Equal(0, pit.Count("exit"));
        Assert.All(Enumerable.Range(0, 5), i => Assert.Null(kit.World.Find("Ball" + i)));
    }

    [Fact]
    public void SameSeedAndInputsGiveTheSamePositionsAfterAThousandSteps()
    {
        // Each run builds its own kit and its own generator from the same seed, so nothing carries
        // over from one run to the next.
        static string Run()
        {
            using var kit = new PhysicsKit(scene =>
            {
                PhysicsKit.Floor(scene);
                var random = new Engine.Core.GameRandom(5);
                for (var i = 0; i < 30; i++)
                {
                    var p = new Vector3(random.Range(-2f, 2f), 1 + (i * 0.6f), random.Range(-2f, 2f));
                    if (i % 2 == 0)
                    {
                        PhysicsKit.Ball(scene, "B" + i, p);
                    }
                    else
                    {
                        PhysicsKit.Box(scene, "B" + i, p, new Vector3(0.5f, 0.4f, 0.6f), body: true);
                    }
                }
            });
            kit.Step(1000);
            // The "R" format writes each float so that it can be read back exactly, which lets a
            // text comparison catch a difference in the last bit.
            return string.Join(";", Enumerable.Range(0, 30).Select(i => kit.Get("B" + i).Transform.Position.ToString("R", null)));
        }
        Assert.Equal(Run(), Run());
    }
}
