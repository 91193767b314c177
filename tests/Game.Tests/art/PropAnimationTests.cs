/*
 * Checks that PropAnimations graphs move a prop's part by the requested amount, pick the right
 * state and give the part back its rest pose. Scene builds a headless world with one chest and its
 * lid, attaches the graph and hands back the live objects. The tests then set bools or triggers on
 * the controller, step time and measure the lid against Rest and RestTurn through Turned and
 * Moved. The host must be stepped after a parameter changes, since state names and poses are read
 * only after time has passed.
 */
using System.Numerics;
using Trials.Engine.Animation;
using Trials.Engine.Core;
using Trials.Engine.Hosting;
using Trials.Engine.Mathematics;
using Trials.Game.Art;

namespace Trials.Game.Tests.Art;

public sealed class PropAnimationTests
{
    /// <summary>
    /// The rest pose has an offset and a turn, so a motion that returned the lid to zero instead of
    /// to its own rest would be caught.
    /// </summary>
    private static readonly Vector3 Rest = new(0f, 1f, 0f);
    private static readonly Quaternion RestTurn = Rotation.Euler(0f, 20f, 0f);

    /// <summary>A prop placed in a headless scene, with a lid part at a rest pose, playing the graph.</summary>
    private static (HeadlessHost Host, SceneObject Prop, Transform Part, AnimationController Animator) Scene(AnimationGraph graph)
    {
        // The caller owns the returned host and has to dispose it. At 0.02 seconds a frame, 50
        // frames make one second.
        var host = new HeadlessHost(new HostOptions { FrameTime = 0.02 }, setup =>
        {
            setup.Scenes.Register("Prop", scene =>
            {
                var prop = scene.Add("Chest");
                var part = prop.AddChild("Lid", Rest);
                part.Transform.LocalRotation = RestTurn;
                PropAnimations.Attach(prop, part.Transform, graph);
                // Placed after the animation is attached, as a template instance is.
                prop.Transform.Position = new Vector3(5f, 0f, 3f);
            });
            setup.BootScene = "Prop";
        });
        // The objects are looked up only after the first frame, once the boot scene has been
        // built.
        host.StepFrames(1);
        var p = host.FindObject("Chest")!;
        return (host, p, p.Transform.Find("Lid")!, p.GetComponent<AnimationController>()!);
    }

    /// <summary>
    /// Gives the size of the turn without its sign, so a lid opened by -110 degrees reads as 110.
    /// </summary>
    private static float Turned(Transform part) => Rotation.Angle(RestTurn, part.LocalRotation);

    private static float Moved(Transform part) => Vector3.Distance(Rest, part.LocalPosition);

    public static TheoryData<string, PropMotion, float, float> Motions => new()
    {
        // Parameter, motion, least and most seen while it plays: degrees turned, or units moved, or scale over 1.
        { "isSpin", PropMotion.Spin(Vector3.UnitY, 180f), 90f, 180f },
        { "isBob", PropMotion.Bob(0.2f, 1f), 0.15f, 0.2f },
        { "isShake", PropMotion.Shake(0.05f), 0.02f, 0.09f },
        { "isSwing", PropMotion.Swing(Vector3.UnitZ, 30f, 1.2f), 25f, 30f },
        { "isOpen", PropMotion.Open(Vector3.UnitX, -110f, 0.4f), 110f, 117f },
        { "isPop", PropMotion.Pop(1.3f, 0.35f), 0.25f, 0.33f },
    };

    [Theory]
    [MemberData(nameof(Motions))]
    public void Each_motion_moves_the_part_as_much_as_asked_and_clearing_returns_it_to_rest(string parameter, PropMotion motion, float least, float most)
    {
        var (host, prop, part, animator) = Scene(new PropAnimations().Add(parameter, motion).Build());
        using (host)
        {
            host.StepSeconds(0.3);
            // With no parameter set and no idle motion in the graph, the lid must hold its rest
            // pose exactly enough to pass these tight limits.
            Assert.True(Turned(part) < 0.01f && Moved(part) < 1e-4f && part.LocalScale == Vector3.One);

            animator.SetBool(parameter, true);
            // The largest value is kept because motions such as bob and swing pass through rest
            // again; a single reading could catch them near zero. The 75 frames cover 1.5 seconds.
            var seen = 0f;
            for (var i = 0; i < 75; i++)
            {
                host.StepFrames(1);
                // The measure follows the kind of motion. A pop to 1.3 is read as 0.3 over the
                // normal scale, which fits its range of 0.25 to 0.33.
                var amount = motion.Kind switch
                {
                    PropMotionKind.Bob or PropMotionKind.Shake => Moved(part),
                    PropMotionKind.Pop => part.LocalScale.X - 1f,
                    _ => Turned(part),
                };
                seen = MathF.Max(seen, amount);
            }
            Assert.Equal(parameter, animator.CurrentStateName);
            Assert.InRange(seen, least, most);
            if (motion.Kind == PropMotionKind.Open)
            {
                // It stays open while the bool holds.
                Assert.InRange(Turned(part), 109f, 111f);
            }

            animator.SetBool(parameter, false);
            // Half a second leaves time to blend back, after which turn, offset and scale are all
            // checked, whichever of them the motion used.
            host.StepSeconds(0.5);
            Assert.Equal(PropAnimations.IdleState, animator.CurrentStateName);
            Assert.True(Turned(part) < 0.01f, $"turned {Turned(part)}");
            Assert.True(Moved(part) < 1e-4f);
            Assert.Equal(1f, part.LocalScale.X, 4);
            // The prop stays where it was placed.
            Assert.Equal(new Vector3(5f, 0f, 3f), prop.Transform.Position);
        }
    }

    [Fact]
    public void An_earlier_parameter_wins_a_trigger_plays_once_and_the_idle_motion_runs_between()
    {
        // The order of the calls sets the priority: isOpen is added before isSpin and so wins
        // while both bools are true.
        var graph = new PropAnimations()
            .Idle(PropMotion.Bob(0.05f, 2f))
            .Add("isOpen", PropMotion.Open(Vector3.UnitX, -90f))
            .Add("isSpin", PropMotion.Spin(Vector3.UnitY, 90f))
            .AddTrigger("Pop", PropMotion.Pop())
            .Build();
        var (host, _, part, animator) = Scene(graph);
        using (host)
        {
            host.StepSeconds(0.5);
            Assert.True(Moved(part) > 0.01f, "the idle bob plays");

            animator.SetBool("isSpin", true);
            host.StepSeconds(0.3);
            animator.SetBool("isOpen", true);
            host.StepSeconds(0.3);
            Assert.Equal("isOpen", animator.CurrentStateName);
            // isSpin was never cleared, so dropping isOpen must fall back to spinning and not to
            // idle.
            animator.SetBool("isOpen", false);
            host.StepSeconds(0.3);
            Assert.Equal("isSpin", animator.CurrentStateName);

            animator.SetBool("isSpin", false);
            host.StepSeconds(0.3);
            // A trigger needs no clearing: the pop is under way after 0.1 seconds and has ended by
            // itself 0.6 seconds later.
            animator.SetTrigger("Pop");
            host.StepSeconds(0.1);
            Assert.Equal("Pop", animator.CurrentStateName);
            Assert.True(part.LocalScale.X > 1.05f);
            host.StepSeconds(0.6);
            Assert.Equal(PropAnimations.IdleState, animator.CurrentStateName);
            Assert.Equal(1f, part.LocalScale.X, 4);
        }
    }

    [Fact]
    public void The_moving_part_must_be_a_child_and_a_scale_set_by_other_code_is_left_alone()
    {
        var graph = new PropAnimations().Add("isPop", PropMotion.Pop()).Build();
        var root = new SceneObject("Prop");
        // Two parts are refused: the prop's own root, whose pose places the prop in the scene, and
        // a transform that is not below the prop.
        Assert.Throws<ArgumentException>(() => PropAnimations.Attach(root, root.Transform, graph));
        Assert.Throws<ArgumentException>(() => PropAnimations.Attach(root, new SceneObject("Elsewhere").Transform, graph));

        var (host, _, part, _) = Scene(graph);
        using (host)
        {
            // The pop is in the graph but never triggered, so nothing in the animation may write
            // the scale back to 1.
            part.LocalScale = new Vector3(0.5f);
            host.StepSeconds(0.5);
            Assert.Equal(new Vector3(0.5f), part.LocalScale);
        }
    }
}
