/*
 * Steps a world in fixed frames and checks the animation controller through its state name, the
 * clip events it fires and the joint rotations it writes. Setup builds the graph used by the state
 * and event tests, with Idle, Run and Attack, and puts an EventLog on the controller's object so
 * that fired events can be read back as strings. Parameters are set between steps and acted on by
 * the next step, so each test sets, steps, then asserts. The two pose tests build their own world
 * with a root, one arm joint and a Rig, because Setup assigns no rig.
 */
using System.Numerics;
using Trials.Engine.Animation;
using Trials.Engine.Core;
using Trials.Engine.Mathematics;

namespace Trials.Engine.Tests.Animation;

public sealed class AnimationControllerTests
{
    // Frames of 0.1 s keep event instants exact.
    private const double Frame = 0.1;

    /// <summary>
    /// The extra callback runs once the stock states and transitions exist and before the
    /// controller receives the graph, so it can look up Idle by name or keep the graph for later
    /// changes.
    /// </summary>
    private static (World World, AnimationController Controller, EventLog Log) Setup(Action<AnimationGraph>? extra = null)
    {
        var world = new World(new WorldOptions { ThrowOnComponentError = true });
        var graph = new AnimationGraph();
        graph.AddBool("is_Run");
        graph.AddTrigger("attack");
        graph.AddInt("combo");
        graph.AddFloat("speed");
        var idle = graph.AddState("Idle", new ProceduralClip("idle", 1f, loop: true));
        var run = graph.AddState("Run", new ProceduralClip("run", 1f, loop: true).AddEvent(0.5f, "Step"));
        var attack = graph.AddState("Attack", new ProceduralClip("attack", 0.6f, loop: false).AddEvent(0f, "OnBox").AddEvent(0.3f, "OffBox"));
        // With zero fades there is no blend period to allow for, so tests can count frames
        // straight from the entry into a state.
        idle.To(run).When("is_Run").Fade(0f);
        run.To(idle).When("is_Run", false).Fade(0f);
        graph.FromAnyState(attack).When("attack").Fade(0f);
        // Exit time is a fraction of the clip, not seconds: 1 means the end of the 0.6 s attack,
        // reached six frames after entry. No parameter is involved.
        attack.To(idle).AfterExitTime(1f).Fade(0f);
        extra?.Invoke(graph);
        var model = world.CreateObject("Model");
        var log = model.AddComponent<EventLog>();
        model.AddComponent<Bystander>();
        var controller = model.AddComponent<AnimationController>();
        controller.Graph = graph;
        return (world, controller, log);
    }

    private static void Frames(World world, int n)
    {
        for (var i = 0; i < n; i++)
        {
            world.Step(Frame);
        }
    }

    /// <summary>
    /// The Run clip lasts 1 s and loops, with its event at 0.5 s. Thirty frames are 3 s: at speed 1
    /// the clip passes 0.5, 1.5 and 2.5, giving 3 events. At speed 2 it covers 6 s and gives 6, the
    /// first within four frames because 0.8 s is already past 0.5. At speed 0 clip time stands
    /// still.
    /// </summary>
    [Theory]
    [InlineData(1f, 0, 3)]
    [InlineData(2f, 1, 6)]
    [InlineData(0f, 0, 0)]
    public void EventsFireAtTheirPointAtThePlaybackSpeed(float speed, int afterFourFrames, int afterThreeSeconds)
    {
        var (world, controller, log) = Setup();
        controller.SetBool("is_Run", true);
        Frames(world, 1); // enters Run
        Assert.Equal("Run", controller.CurrentStateName);
        controller.Speed = speed;
        Frames(world, 4);
        Assert.Equal(afterFourFrames, log.Calls.Count); // the event sits at 0.5 s
        Frames(world, 26);
        Assert.Equal(afterThreeSeconds, log.Calls.Count(c => c == "Step"));
    }

    [Fact]
    public void BoolTriggerAndExitTimeMoveBetweenStates()
    {
        var (world, controller, log) = Setup();
        Frames(world, 2);
        Assert.Equal("Idle", controller.CurrentStateName);
        controller.SetBool("is_Run", true);
        Frames(world, 1);
        Assert.Equal("Run", controller.CurrentStateName);

        controller.SetTrigger("attack");
        Frames(world, 1);
        Assert.Equal("Attack", controller.CurrentStateName);
        Assert.False(controller.GetBool("attack")); // a trigger is used up by the transition
        // The frame that enters Attack fires nothing yet. The event at 0 s comes on the following
        // frame, and three more frames bring the clip to 0.4 s, past OffBox at 0.3 s.
        Frames(world, 1);
        Assert.Equal(["OnBox"], log.Calls);
        Frames(world, 3);
        Assert.Equal(["OnBox", "OffBox"], log.Calls);
        Frames(world, 2); // past the clip's end: back to idle, then on to run as is_Run holds
        Assert.Equal("Idle", controller.CurrentStateName);
        Frames(world, 1);
        Assert.Equal("Run", controller.CurrentStateName);

        // An undeclared parameter is tolerated: setting it does not throw, and it still reads as
        // false.
        controller.SetBool("no_such_parameter", true);
        Assert.False(controller.GetBool("no_such_parameter"));
    }

    [Fact]
    public void IntAndFloatConditionsAreCompared()
    {
        var (world, controller, _) = Setup(g =>
        {
            // Conditions chained on one transition must all hold, and both comparisons are strict.
            // Combo 2 fails Greater 2 even though speed is still 0; combo 3 then fails on speed
            // 0.7, and only 3 with 0.2 passes.
            g.State("Idle").To("Run").When("combo", Compare.Greater, 2).When("speed", Compare.Less, 0.5f).Fade(0f);
        });
        controller.SetInteger("combo", 2);
        Frames(world, 2);
        Assert.Equal("Idle", controller.CurrentStateName);
        controller.SetInteger("combo", 3);
        controller.SetFloat("speed", 0.7f);
        Frames(world, 2);
        Assert.Equal("Idle", controller.CurrentStateName);
        controller.SetFloat("speed", 0.2f);
        Frames(world, 1);
        Assert.Equal("Run", controller.CurrentStateName);
    }

    [Fact]
    public void DisabledControllerDoesNotPlayAndRestartBeginsAgain()
    {
        var (world, controller, log) = Setup();
        controller.SetTrigger("attack");
        Frames(world, 2);
        Assert.Equal(["OnBox"], log.Calls);
        controller.Enabled = false;
        // Ten frames are 1 s, longer than the 0.6 s attack, so a controller that kept running
        // would have fired OffBox and left the state.
        Frames(world, 10);
        Assert.Equal(["OnBox"], log.Calls);
        Assert.Equal("Attack", controller.CurrentStateName);

        controller.Enabled = true;
        // Restart rewinds the current state rather than going back to Idle, so the event at 0 s
        // fires a second time. One frame then gives 0.1 / 0.6 = 1/6 of the clip.
        controller.Restart();
        Frames(world, 1);
        Assert.Equal(["OnBox", "OnBox"], log.Calls);
        Assert.Equal(1f / 6f, controller.NormalizedTime, 4);
    }

    [Fact]
    public void RigGetsTheClipPoseBlendedOverTheFade()
    {
        var world = new World(new WorldOptions { ThrowOnComponentError = true });
        var root = world.CreateObject("Figure");
        var arm = world.CreateObject("Arm", root.Transform);
        var rig = new Rig([arm.Transform]);
        var graph = new AnimationGraph();
        graph.AddBool("up");
        var down = graph.AddState("Down", new KeyframeClip("down", 1f, true).Rotate(0, 0f, Vector3.Zero));
        // Both keys hold 90 degrees, so the target pose does not change with clip time and the
        // measured angle depends on the fade weight alone.
        var raised = graph.AddState("Up", new KeyframeClip("up", 1f, true).Rotate(0, 0f, new Vector3(0, 0, 90)).Rotate(0, 1f, new Vector3(0, 0, 90)));
        down.To(raised).When("up").Fade(0.4f);
        var controller = root.AddComponent<AnimationController>();
        controller.Rig = rig;
        controller.Graph = graph;
        world.Step(Frame);
        controller.SetBool("up", true);
        world.Step(Frame); // transition taken, fade begins
        world.Step(Frame);
        world.Step(Frame); // 0.2 s into a 0.4 s fade
        // Fade weight is 0.2 / 0.4 = 0.5, halfway from 0 to 90 degrees. Two more frames complete
        // the 0.4 s.
        Assert.Equal(45f, arm.Transform.LocalEulerAngles.Z, 1);
        world.Step(Frame);
        world.Step(Frame);
        Assert.Equal(90f, arm.Transform.LocalEulerAngles.Z, 1);
        Assert.False(controller.IsInTransition);

        // Paused, the pose is kept as it is, yet a joint written from outside is put back.
        controller.Speed = 0f;
        world.Step(Frame);
        var version = arm.Transform.Version;
        world.Step(Frame);
        Assert.Equal(version, arm.Transform.Version);
        arm.Transform.LocalRotation = Quaternion.Identity;
        world.Step(Frame);
        Assert.Equal(90f, arm.Transform.LocalEulerAngles.Z, 1);
    }

    [Fact]
    public void A_transition_added_while_the_controller_rests_in_a_state_is_taken()
    {
        AnimationGraph? graph = null;
        var (world, controller, _) = Setup(g => graph = g);
        Frames(world, 3);
        Assert.Equal("Idle", controller.CurrentStateName);
        // Combo was never set and is still 0, so the new transition's condition holds at once. The
        // controller must therefore look at the state's current transitions on each step, not at a
        // list taken on entry.
        graph!.State("Idle").To("Run").When("combo", Compare.Equal, 0f).Fade(0f);
        Frames(world, 1);
        Assert.Equal("Run", controller.CurrentStateName);
    }

    [Fact]
    public void A_clip_held_at_its_end_leaves_the_joints_alone_until_written_from_outside()
    {
        var world = new World(new WorldOptions { ThrowOnComponentError = true });
        var root = world.CreateObject("Figure");
        var arm = world.CreateObject("Arm", root.Transform);
        var samples = 0;
        var graph = new AnimationGraph();
        graph.AddState("Fall", new ProceduralClip("fall", 0.3f, false, (t, p) =>
        {
            // Counting calls shows whether the clip was evaluated, which the joint alone cannot
            // tell. The angle reaches 300 * 0.3 = 90 degrees at the clip's end.
            samples++;
            p.Rotations[0] = Rotation.Euler(0f, 0f, 300f * t);
        }));
        var controller = root.AddComponent<AnimationController>();
        controller.Rig = new Rig([arm.Transform]);
        controller.Graph = graph;
        Frames(world, 5);
        Assert.Equal(90f, arm.Transform.LocalEulerAngles.Z, 1);
        // After five frames the 0.3 s clip is past its end. From here neither the joint's version
        // nor the sample count may move until something else writes the joint.
        var (version, sampled) = (arm.Transform.Version, samples);
        Frames(world, 3);
        Assert.Equal((version, sampled), (arm.Transform.Version, samples));
        arm.Transform.LocalRotation = Quaternion.Identity;
        Frames(world, 1);
        Assert.Equal(90f, arm.Transform.LocalEulerAngles.Z, 1);
    }
}

/// <summary>
/// Receives clip events by method name: each private method matches an event name used in Setup and
/// records it in firing order. Renaming a method would break the match, although nothing calls it
/// directly.
/// </summary>
internal sealed class EventLog : Component
{
    public readonly List<string> Calls = [];

    private void Step() => Calls.Add("Step");

    private void OnBox() => Calls.Add("OnBox");

    private void OffBox() => Calls.Add("OffBox");
}

/// <summary>Has none of the event methods: the events must pass it by.</summary>
internal sealed class Bystander : Component
{
}
