/*
 * Checks PhysicsWorld.SweepShape, which sweeps an upright capsule against one shape, by running
 * Jitter's own Sweep with the same shape, start and displacement and comparing the answers.
 * Obstacle puts the named shapes on a static body in a new world, while the random test builds its
 * own bodies. Hit or miss is compared first, then the fraction of the displacement travelled, then
 * the normal, since the later values are only compared on a hit. A zero normal from the solver
 * marks a start in overlap and takes a separate branch.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Trials.Engine.Mathematics;
using Trials.Engine.Physics;
using JWorld = Jitter2.World;

namespace Trials.Engine.Tests.Physics;

// The closed-form sweeps of the controller's capsule answer as the solver's own iterative sweep does.
public sealed class CapsuleSweepTests
{
    /// <summary>
    /// With Half, this makes the capsule reach 0.45 + 0.35 = 0.8 above and below its centre; the
    /// positions in the cases are chosen around that reach.
    /// </summary>
    private const float Radius = 0.35f;
    private const float Half = 0.45f;

    /// <summary>
    /// In the first row the capsule's lowest point is at 1.5 - 0.8 = 0.7, 0.2 above the box top at
    /// 0.5, so a fall of 0.7 touches at a lambda of about 0.29. In the sixth row it is at 0.4,
    /// already 0.1 inside.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3> Cases() => new()
    {
        // shape, capsule centre, displacement
        { "box", new Vector3(0f, 1.5f, 0f), new Vector3(0.3f, -0.7f, 0.1f) },        // onto the top face
        { "box", new Vector3(-2.5f, 0.4f, 0.2f), new Vector3(1.5f, 0f, 0f) },         // into the side
        { "box", new Vector3(-1.8f, 1.5f, -1.7f), new Vector3(0.6f, -0.4f, 0.6f) },   // onto a corner
        { "box", new Vector3(-2f, 1.2f, 0f), new Vector3(1.5f, 0f, 0f) },            // bottom sphere over the top edge
        { "box", new Vector3(-2f, 0.4f, 0f), new Vector3(0f, 0f, 1f) },               // alongside: misses
        { "box", new Vector3(0.3f, 1.2f, 0f), new Vector3(0.5f, 0f, 0f) },            // starts a little inside the top
        { "yawed box", new Vector3(-2.2f, 0.4f, -0.3f), new Vector3(1.2f, -0.05f, 0.4f) },
        { "yawed box", new Vector3(1.9f, 1.4f, 1.6f), new Vector3(-0.7f, -0.3f, -0.6f) },
        { "sphere", new Vector3(-1.5f, 0.6f, 0.1f), new Vector3(1.2f, 0f, 0f) },
        { "sphere", new Vector3(0.2f, 2f, 0f), new Vector3(0f, -1f, 0f) },             // onto the top, off centre
        { "sphere", new Vector3(0f, 0f, 1.5f), new Vector3(1f, 0f, 0f) },              // misses
        { "capsule", new Vector3(-2f, 0.9f, 0.3f), new Vector3(1.5f, 0f, 0f) },
        { "capsule", new Vector3(0.1f, 2.6f, 0f), new Vector3(0f, -1.2f, 0f) },         // end on end
        { "capsule", new Vector3(0.5f, 0.3f, 0f), new Vector3(0.4f, 0f, 0f) },          // starts overlapping
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void MatchesTheSolversSweep(string kind, Vector3 position, Vector3 displacement)
    {
        var shape = Obstacle(kind);

        var hit = PhysicsWorld.SweepShape(shape, Radius, Half, position, displacement, out var lambda, out var normal, out _, out var depth);

        var support = SupportPrimitives.CreateCapsule(Radius, Half);
        var identity = JQuaternion.Identity;
        JVector pos = position;
        JVector dir = displacement;
        // The solver may report a touch beyond the end of the displacement, so only a lambda up to
        // 1 counts as a hit here.
        var theirs = ((ISweepTestable)shape).Sweep(support, identity, pos, dir, out _, out _, out var n, out var l) && l <= 1f;
        Assert.Equal(theirs, hit);
        if (!hit)
        {
            return;
        }
        Assert.Equal(l, lambda, 2e-3f);
        if (n == JVector.Zero)
        {
            // Overlapping at the start: the way out and its depth agree with the solver's contact.
            var body = shape.RigidBody;
            // The capsule is passed first and the shape second, which fixes the direction of pn;
            // negated, it points from the shape towards the capsule, as the normal of SweepShape
            // does.
            NarrowPhase.Collision(support, shape, identity, body.Orientation, pos, body.Position, out _, out _, out var pn, out var pen);
            Assert.Equal(0f, lambda);
            Assert.Equal(pen, depth, 2e-3f);
            Assert.True(Vector3.Dot(normal, -(Vector3)pn) > 0.999f, $"normal {normal} against {-(Vector3)pn}");
            return;
        }
        // The solver's normal is turned against the motion where needed, so that only the axis has
        // to agree; the sign of our own normal is checked separately below.
        var expected = MathX.Normalize(Vector3.Dot(n, displacement) > 0f ? -(Vector3)n : n);
        Assert.True(Vector3.Dot(normal, expected) > 0.99f, $"normal {normal} against {expected}");
        Assert.True(Vector3.Dot(normal, displacement) <= 1e-6f, "the normal faces the capsule");
    }

    [Fact]
    public void TurnedBoxesAndCapsulesMatchTheSolverOverManyRandomSweeps()
    {
        // The fixed seed repeats the same sequence on each run, so the index in a mismatch line
        // finds the same sweep again. Adding or reordering Range calls changes the sweeps that
        // follow.
        var random = new Random(7);
        float Range(float a, float b) => a + ((float)random.NextDouble() * (b - a));
        var tried = 0;
        var hits = 0;
        var mismatches = new List<string>();
        for (var i = 0; i < 600; i++)
        {
            var world = new JWorld();
            var body = world.CreateRigidBody();
            body.MotionType = MotionType.Static;
            RigidBodyShape shape = i % 2 == 0
                ? new BoxShape(Range(0.3f, 2f), Range(0.3f, 2f), Range(0.3f, 2f))
                : new CapsuleShape(Range(0.1f, 0.5f), Range(0.2f, 1.2f));
            body.AddShape(shape);
            body.Orientation = Rotation.Euler(Range(-180f, 180f), Range(-180f, 180f), Range(-180f, 180f));
            var position = new Vector3(Range(-2f, 2f), Range(-2f, 2f), Range(-2f, 2f));
            // The body sits at the origin, so a factor of 1 would carry the capsule's centre right
            // onto it and 0.2 stops well short. From (2, 0, 0) a factor of 0.5 gives (-1, 0, 0)
            // before the random offset is added.
            var displacement = (-position * Range(0.2f, 1.5f)) + new Vector3(Range(-0.5f, 0.5f), Range(-0.5f, 0.5f), Range(-0.5f, 0.5f));

            var hit = PhysicsWorld.SweepShape(shape, Radius, Half, position, displacement, out var lambda, out var normal, out _, out var depth);
            var support = SupportPrimitives.CreateCapsule(Radius, Half);
            var identity = JQuaternion.Identity;
            JVector pos = position;
            JVector dir = displacement;
            var theirs = ((ISweepTestable)shape).Sweep(support, identity, pos, dir, out _, out _, out var n, out var l) && l <= 1f;
            tried++;
            if (theirs != hit)
            {
                // Differences are collected instead of asserted, so one run lists them together at
                // the end.
                mismatches.Add($"{i}: hit {hit} against {theirs} (lambda {l})");
                continue;
            }
            if (!hit)
            {
                continue;
            }
            hits++;
            if (n == JVector.Zero)
            {
                if (lambda != 0f)
                {
                    mismatches.Add($"{i}: overlap missed, lambda {lambda}");
                }
                continue;
            }
            var expected = MathX.Normalize(Vector3.Dot(n, displacement) > 0f ? -(Vector3)n : n);
            // The difference in lambda is scaled by the length of the sweep, which makes the
            // tolerance a distance: 0.001 over a displacement of 3 is 0.003 and counts as a
            // mismatch.
            if (MathF.Abs(lambda - l) * displacement.Length() > 2e-3f || Vector3.Dot(normal, expected) < 0.99f)
            {
                mismatches.Add($"{i}: lambda {lambda} against {l}, normal {normal} against {expected}, depth {depth}");
            }
        }
        // Without a minimum of hits, the test could pass on sweeps that nearly all miss and
        // compare nothing but that.
        Assert.True(hits > 150, $"only {hits} of {tried} hit");
        Assert.True(mismatches.Count == 0, string.Join("\n", mismatches));
    }

    [Fact]
    public void TouchesALedgeAtItsTopEdge()
    {
        // Walking into a box lower than the bottom sphere: the touch is on the box's top edge, which
        // is how the controller tells a ledge it may step onto.
        var shape = Obstacle("box");
        // The bottom sphere's centre is at 1.2 - 0.45 = 0.75, 0.25 above the box top and within
        // the radius of 0.35, so the sphere meets the edge and not the side face.
        var position = new Vector3(-2f, 1.2f, 0f);
        var hit = PhysicsWorld.SweepShape(shape, Radius, Half, position, new Vector3(1.5f, 0f, 0f), out var lambda, out _, out var point, out _);
        Assert.True(hit);
        Assert.Equal(0.5f, point.Y, 1e-3f);
        // The point is expected as it lies on the capsule before it moves: the edge at x = -1 less
        // the distance travelled. With a lambda near 0.503 that is about -1.755.
        Assert.Equal(-1f - (lambda * 1.5f), point.X, 1e-3f);
    }

    /// <summary>
    /// The boxes span 1, 0.5 and 0.8 either side of the origin. A name that is not listed falls
    /// through to the capsule, so a misspelt kind does not fail by itself.
    /// </summary>
    private static RigidBodyShape Obstacle(string kind)
    {
        var world = new JWorld();
        var body = world.CreateRigidBody();
        body.MotionType = MotionType.Static;
        RigidBodyShape shape = kind switch
        {
            "box" => new BoxShape(2f, 1f, 1.6f),
            "yawed box" => new BoxShape(2f, 1f, 1.6f),
            "sphere" => new SphereShape(0.5f),
            _ => new CapsuleShape(0.3f, 0.8f),
        };
        body.AddShape(shape);
        if (kind == "yawed box")
        {
            body.Orientation = Rotation.Euler(0f, 35f, 0f);
        }
        return shape;
    }
}
