/*
 * Pins down the conventions of Transform, Rotation and MathX: left-handed axes, rotation order,
 * parent and child poses, version changes and the edges of the math helpers. The tests need no
 * world; they create bare SceneObjects and read poses back straight after writing them. Most
 * comparisons go through Near, which allows a small distance, while the matrix test demands
 * identical bits. Several tests build on the state left by their earlier lines, so their steps
 * cannot be reordered freely.
 */
using System.Numerics;
using Trials.Engine.Core;
using Trials.Engine.Mathematics;

namespace Trials.Engine.Tests.Core;

public class TransformTests
{
    /// <summary>
    /// Compares by distance between the two vectors. For angles this means plain numbers, so 0 and
    /// 360 degrees count as far apart.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    [Theory]
    // Positive yaw turns forward towards +x; positive pitch looks down; roll turns right towards up.
    [InlineData(0f, 90f, 0f, 1f, 0f, 0f)]
    [InlineData(0f, -90f, 0f, -1f, 0f, 0f)]
    [InlineData(90f, 0f, 0f, 0f, -1f, 0f)]
    [InlineData(24.58f, 0f, 0f, 0f, -0.41599f, 0.90937f)]
    [InlineData(0f, 180f, 0f, 0f, 0f, -1f)]
    public void Euler_angles_give_the_left_handed_forward(float x, float y, float z, float fx, float fy, float fz)
    {
        // For a pure pitch, y is minus the sine and z the cosine of the angle: 24.58 degrees gives
        // about -0.416 and 0.909.
        var t = new SceneObject().Transform;
        t.EulerAngles = new Vector3(x, y, z);
        Near(new Vector3(fx, fy, fz), t.Forward);
    }

    /// <summary>
    /// At a pitch of 90 degrees yaw and roll turn about the same line, so many pairs describe one
    /// rotation; the last row expects all of it back as yaw, with roll zero.
    /// </summary>
    [Theory]
    [InlineData(24.58f, 0f, 0f)]
    [InlineData(0f, 180f, 270f)]
    [InlineData(10f, 20f, 30f)]
    [InlineData(350f, 120f, 5f)]
    [InlineData(90f, 45f, 0f)]
    public void Euler_angles_round_trip_in_zero_to_360(float x, float y, float z)
    {
        var t = new SceneObject().Transform;
        t.EulerAngles = new Vector3(x, y, z);
        Near(new Vector3(x, y, z), t.EulerAngles, 1e-2f);
        // (0, 180, -90) reads back with each angle in [0, 360).
        t.EulerAngles = new Vector3(0, 180, -90);
        Near(new Vector3(0, 180, 270), t.EulerAngles, 1e-2f);
    }

    [Fact]
    public void Roll_then_pitch_then_yaw()
    {
        var q = Rotation.Euler(30, 40, 50);
        // In a quaternion product the right-hand factor acts first, so this reads from the end:
        // roll about z, pitch about x, yaw about y.
        var expected = Rotation.AngleAxis(40, Vector3.UnitY) * Rotation.AngleAxis(30, Vector3.UnitX) * Rotation.AngleAxis(50, Vector3.UnitZ);
        Assert.True(Rotation.Angle(q, expected) < 1e-3f);
        Near(Vector3.UnitY, Rotation.Right(Rotation.Euler(0, 0, 90)));
    }

    [Fact]
    public void Children_follow_their_parent_and_reparenting_keeps_or_resets_world_pose()
    {
        var parent = new SceneObject("P").Transform;
        parent.Position = new Vector3(10, 0, 0);
        parent.EulerAngles = new Vector3(0, 90, 0);
        parent.LocalScale = new Vector3(2, 2, 2);
        var child = new SceneObject("C").Transform;
        child.SetParent(parent, keepWorldPose: false);
        child.LocalPosition = new Vector3(0, 0, 1);
        // Forward of the parent is +x, scaled by 2.
        Near(new Vector3(12, 0, 0), child.Position);
        // The position above comes from scaling (0, 0, 1) to (0, 0, 2), turning it by 90 degrees
        // to (2, 0, 0) and adding the parent's 10.
        Near(Vector3.UnitX, child.Forward);
        Near(child.Position, parent.TransformPoint(child.LocalPosition));
        Near(child.LocalPosition, parent.InverseTransformPoint(child.Position));

        var other = new SceneObject("O").Transform;
        other.Position = new Vector3(0, 5, 0);
        var version = child.Version;
        // Keeping the world pose rewrites the local one: (12, 0, 0) less the new parent's (0, 5,
        // 0) gives the (12, -5, 0) checked below.
        child.SetParent(other, keepWorldPose: true);
        Near(new Vector3(12, 0, 0), child.Position);
        Near(Vector3.UnitX, child.Forward);
        Assert.NotEqual(version, child.Version);

        // Without keeping the world pose the local values stay and the world pose follows the new parent.
        Near(new Vector3(12, -5, 0), child.LocalPosition);
        child.SetParent(parent, keepWorldPose: false);
        Near(new Vector3(12, -5, 0), child.LocalPosition);
        Near(parent.TransformPoint(new Vector3(12, -5, 0)), child.Position);
        child.LocalPosition = new Vector3(0, 0, 1);

        // Moving the parent moves the child's world pose version too.
        version = child.Version;
        parent.Position += Vector3.UnitY;
        Assert.NotEqual(version, child.Version);
        Near(new Vector3(12, 1, 0), child.Position);
        // The child already hangs under this parent, so the call would close a loop and has to
        // throw.
        Assert.Throws<InvalidOperationException>(() => parent.SetParent(child));
    }

    [Fact]
    public void WritesDownADirtyChainStillMoveEveryVersionAndPose()
    {
        // Root first, then each joint, as a pose is written: every level still sees every write.
        var joints = new List<Transform> { new SceneObject("J0").Transform };
        for (var i = 1; i < 6; i++)
        {
            var j = new SceneObject("J" + i).Transform;
            j.SetParent(joints[^1], keepWorldPose: false);
            j.LocalPosition = Vector3.UnitY;
            joints.Add(j);
        }
        var leaf = joints[^1];
        Near(new Vector3(0, 5, 0), leaf.Position);
        // Holds every version the leaf has shown. Add returns false for a repeat, so a version
        // must be new among all of them and not merely differ from the last.
        var seen = new HashSet<int> { leaf.Version };
        for (var i = 0; i < joints.Count; i++)
        {
            joints[i].LocalPosition += Vector3.UnitX;
            Assert.True(seen.Add(leaf.Version));
        }
        // No joint is turned, so the six moves along x add up at the leaf, on top of the five unit
        // offsets along y.
        Near(new Vector3(6, 5, 0), leaf.Position);

        // A subtree moved under a parent whose chain sums lower still changes version.
        var other = new SceneObject("Other").Transform;
        var before = joints[3].Version;
        // Called without keepWorldPose; the leaf's unchanged position below shows that the default
        // keeps the world pose.
        joints[3].SetParent(other);
        Assert.NotEqual(before, joints[3].Version);
        Near(new Vector3(6, 5, 0), leaf.Position);
    }

    [Theory]
    // Scaled and not, zero and negative-zero positions, turns whose matrices hold zeros of both signs.
    [InlineData(1f, 1f, 1f, 0f, 90f, 0f, 0f, 0f, 0f)]
    [InlineData(1f, 1f, 1f, 0f, -90f, 0f, -0f, 0f, -0f)]
    [InlineData(2f, 0.5f, 3f, 10f, 20f, 30f, 1.5f, -2f, 7f)]
    [InlineData(0.3f, 1f, 1.7f, 180f, -45f, 90f, -4f, 0f, 0.25f)]
    public void World_matrices_are_bit_for_bit_scale_rotation_translation_multiplied(float sx, float sy, float sz, float x, float y, float z, float px, float py, float pz)
    {
        // Bodies follow these matrices: any difference in the last bit would move the simulation.
        static Matrix4x4 Local(Transform t) =>
            Matrix4x4.CreateScale(t.LocalScale) * Matrix4x4.CreateFromQuaternion(t.LocalRotation) * Matrix4x4.CreateTranslation(t.LocalPosition);
        static void Same(Matrix4x4 expected, Matrix4x4 actual)
        {
            for (var i = 0; i < 16; i++)
            {
                // Compares bit patterns because float equality treats 0 and -0 as the same.
                Assert.Equal(BitConverter.SingleToInt32Bits(expected[i / 4, i % 4]), BitConverter.SingleToInt32Bits(actual[i / 4, i % 4]));
            }
        }
        var parent = new SceneObject().Transform;
        parent.LocalPosition = new Vector3(3f, -1f, 2f);
        parent.LocalEulerAngles = new Vector3(5f, 30f, 0f);
        var child = new SceneObject().Transform;
        child.SetParent(parent, keepWorldPose: false);
        var root = new SceneObject().Transform;
        // The same local values go to a parented and an unparented transform, so both ways of
        // building a world matrix are checked.
        foreach (var t in new[] { child, root })
        {
            t.LocalScale = new Vector3(sx, sy, sz);
            t.LocalEulerAngles = new Vector3(x, y, z);
            t.LocalPosition = new Vector3(px, py, pz);
        }
        Same(Local(root), root.LocalToWorld);
        // System.Numerics multiplies row vectors, so the local matrix stands on the left and the
        // parent's on the right.
        Same(Local(child) * Local(parent), child.LocalToWorld);
    }

    [Fact]
    public void Look_at_rotate_and_directions()
    {
        var t = new SceneObject().Transform;
        t.Position = new Vector3(1, 0, 1);
        t.LookAt(new Vector3(1, 0, 5));
        Near(Vector3.UnitZ, t.Forward);
        t.LookAt(new Vector3(5, 0, 1));
        Near(Vector3.UnitX, t.Forward);
        Near(-Vector3.UnitZ, t.Right);
        t.Rotate(new Vector3(0, 180, 0));
        Near(-Vector3.UnitX, t.Forward);
        Near(-Vector3.UnitX, t.TransformDirection(Vector3.UnitZ));
        Near(Vector3.UnitZ, t.InverseTransformDirection(-Vector3.UnitX));
    }

    /// <summary>
    /// The last row passes with a gap of 0.0005 while the second fails with 0.00001, so the
    /// tolerance grows with the values. The row with zero needs a small fixed floor as well, since
    /// a purely relative tolerance would vanish there.
    /// </summary>
    [Theory]
    [InlineData(1f, 1.0000005f, true)]
    [InlineData(1f, 1.00001f, false)]
    [InlineData(0f, 1e-45f, true)]
    [InlineData(1000f, 1000.0005f, true)]
    public void Approximately_uses_a_relative_tolerance(float a, float b, bool equal) =>
        Assert.Equal(equal, MathX.Approximately(a, b));

    [Fact]
    public void Math_helpers_hold_their_edges()
    {
        // Vectors below a small length give zero instead of a direction; the cut-off lies between
        // the two lengths tried here.
        Assert.Equal(Vector3.Zero, MathX.Normalize(new Vector3(0.000009f, 0, 0)));
        Near(Vector3.UnitX, MathX.Normalize(new Vector3(0.00002f, 0, 0)));
        // Halves go to the even neighbour: 2.5 gives 2 and 3.5 gives 4.
        Assert.Equal(2, MathX.RoundToInt(2.5f));
        Assert.Equal(4, MathX.RoundToInt(3.5f));
        // The wrapped range leaves out -180 and includes 180.
        Assert.Equal(180f, MathX.WrapAngle(-180f));
        Assert.Equal(-170f, MathX.WrapAngle(190f));
        // The allowed step of 5 is longer than the distance of 3, so the move stops at the target
        // and does not pass it.
        Near(new Vector3(0, 0, 3), MathX.MoveTowards(Vector3.Zero, new Vector3(0, 0, 3), 5f));
        Near(new Vector3(0, 0, 1), MathX.MoveTowards(Vector3.Zero, new Vector3(0, 0, 3), 1f));
        // Turns 45 of the 90 degrees between the vectors. The length may change by 0, so it stays
        // 2, giving the square root of 2 on both axes.
        var turned = MathX.RotateTowards(new Vector3(0, 0, 2), new Vector3(1, 0, 0), MathF.PI / 4, 0f);
        Near(new Vector3(MathF.Sqrt(2), 0, MathF.Sqrt(2)), turned);
        Assert.Equal(45f, MathX.Heading(1, 1), 3);
    }
}
