/*
 * Checks that the engine keeps its records whole when objects, tweens, sequences, colliders or
 * animation controllers change in the middle of a callback, a loop or an unfinished destruction.
 * The tests build a small world, let a private component or a lambda make the change while the
 * engine is at work, then step on and compare journals, object lists or tween states with the
 * expected outcome. Tests that take throwOnError run in two modes: with true the exception must
 * leave the engine call, with false it must end up in the log while the world carries on.
 */
using System.Numerics;
using Trials.Engine.Animation;
using Trials.Engine.Core;
using Trials.Engine.Physics;
using Trials.Engine.Scheduling;
using Trials.Engine.Tests.Core;
using Trials.Engine.Tests.Physics;
using Trials.Engine.Tweening;
using CoreRecorder = Trials.Engine.Tests.Core.Recorder;
using TouchRecorder = Trials.Engine.Tests.Physics.Recorder;

namespace Trials.Engine.Tests.Robustness;

/// <summary>The changes from callbacks that the matrix does not reach: tweens, sequences, controllers, touches, lists.</summary>
public class StructuralChangeTests
{
    /// <summary>
    /// Parks a routine inside a try block, so that stopping the routine disposes the iterator and
    /// runs its finally block. That block first adds an object and then throws, which disturbs the
    /// stop twice: the object list changes and an exception arrives halfway through.
    /// </summary>
    private sealed class FailingCleanup : CoreRecorder
    {
        protected override void OnStart()
        {
            base.OnStart();
            StartRoutine(Hold());
        }

        private IEnumerator<Wait> Hold()
        {
            try
            {
                // The loop has no exit of its own, so the finally block is reached only when the
                // engine stops the routine.
                while (true)
                {
                    yield return Wait.NextFrame;
                }
            }
            finally
            {
                // Clean-up that itself fails, and moves things about first.
                World.CreateObject("Debris");
                throw new InvalidOperationException("clean-up failed");
            }
        }
    }

    [Theory]
    [InlineData("hide", true)]
    [InlineData("hide", false)]
    [InlineData("destroy", true)]
    [InlineData("destroy", false)]
    [InlineData("load", true)]
    [InlineData("load", false)]
    public void A_failing_routine_clean_up_leaves_the_hide_destroy_or_unload_complete(string stop, bool throwOnError)
    {
        var journal = new List<string>();
        var tw = new TestWorld(scene =>
        {
            var parent = scene.Add("Parent");
            foreach (var name in new[] { "A", "B", "C" })
            {
                var o = new SceneObject(name);
                o.Transform.SetParent(parent.Transform);
                var r = o.AddComponent<FailingCleanup>();
                r.Journal = journal;
                r.RecordFrames = false;
            }
        }, throwOnError);
        tw.World.Scenes.Register("Next", _ => { });
        // The routines must have reached their yield before they are stopped: disposing an
        // iterator that has not entered its try block skips the finally block, and nothing would
        // fail.
        tw.Step(2);
        var parent = tw.World.Find("Parent")!;
        journal.Clear();

        var escaped = Record.Exception(() =>
        {
            // Hide and Destroy stop the routines within the call itself, so the exception comes
            // straight out of them. LoadScene only takes effect in the following step, so that
            // step has to be inside the recorded call too.
            switch (stop)
            {
                case "hide": parent.Hide(); break;
                case "destroy": tw.World.Destroy(parent); break;
                default: tw.World.LoadScene("Next"); tw.Step(); break;
            }
        });
        // Destroyed objects leave the world in a later step. This one runs outside the recorded
        // call, so a second exception coming out of it would fail the test.
        if (stop == "destroy")
        {
            tw.Step();
        }

        // The pattern is also false when nothing was thrown, so one assertion covers both modes.
        Assert.Equal(throwOnError, escaped is InvalidOperationException { Message: "clean-up failed" });
        // Every child got its callbacks before any clean-up ran, whatever the clean-up did.
        var expected = stop == "hide" ? new[] { "A.hidden", "B.hidden", "C.hidden" } : ["A.hidden", "A.destroy", "B.hidden", "B.destroy", "C.hidden", "C.destroy"];
        Assert.Equal(expected, journal.Where(j => !j.Contains("Debris", StringComparison.Ordinal)));
        if (!throwOnError)
        {
            // Logged once per component, all three clean-ups ran.
            Assert.Equal(3, tw.Log.Lines.Count(l => l.StartsWith("Error in routine of FailingCleanup", StringComparison.Ordinal)));
            // After a load the debris is still there, because objects created during an unload
            // join the next scene.
            Assert.Equal(3, tw.World.AllObjects().Count(o => o.Name == "Debris"));
        }
        // The tree has to be gone in both modes, even when an exception escaped on the way.
        if (stop != "hide")
        {
            Assert.DoesNotContain(tw.World.AllObjects(), o => o.Name is "Parent" or "A" or "B" or "C");
        }
    }

    /// <summary>
    /// Destroy marks a tree at once but removes it in the next step. The moves tried here fall in
    /// between, when the parent is already dead and still linked to its children.
    /// </summary>
    [Fact]
    public void Set_parent_with_a_destroyed_end_keeps_the_destroyed_tree_whole()
    {
        var journal = new List<string>();
        var tw = new TestWorld(scene =>
        {
            foreach (var (name, parent) in new[] { ("Doomed", ""), ("Child", "Doomed"), ("Loose", "") })
            {
                var o = scene.Add(name);
                o.AddComponent<CoreRecorder>().Journal = journal;
                o.GetComponent<CoreRecorder>()!.RecordFrames = false;
            }
        });
        var world = tw.World;
        var doomed = world.Find("Doomed")!;
        var child = world.Find("Child")!;
        var loose = world.Find("Loose")!;
        child.Transform.SetParent(doomed.Transform);
        tw.Step();
        journal.Clear();
        var start = world.ObjectCount;

        // From here to the next step no frame runs, so the three attempts below meet a tree that
        // is destroyed but not yet removed.
        world.Destroy(doomed);
        // Out of a destroyed tree: it stays and goes with it.
        child.Transform.SetParent(null);
        Assert.Same(doomed, child.Parent);
        // Into a destroyed tree: it goes with it instead of moving in.
        loose.Transform.SetParent(doomed.Transform);
        Assert.False(loose.Exists);
        // Creating under a destroyed parent still returns an object rather than null, but one that
        // no longer exists.
        var made = world.CreateObject("Made", doomed.Transform);
        Assert.False(made.Exists);
        tw.Step();

        // Parents come before their children, and Loose comes last because it joined the doomed
        // tree last. Made carries no recorder, so it leaves no lines here.
        Assert.Equal(["Doomed.hidden", "Doomed.destroy", "Child.hidden", "Child.destroy", "Loose.hidden", "Loose.destroy"], journal);
        // Doomed, Child and Loose are the three that left. Made was created after the count was
        // taken and must not remain in it.
        Assert.Equal(start - 3, world.ObjectCount);
        Assert.All(new[] { doomed, child, loose, made }, o => Assert.Null(o.World));
    }

    /// <summary>
    /// Creates an object at the moment its own scene is being torn down, when it is least clear
    /// which scene should own the newcomer.
    /// </summary>
    private sealed class Litterer : Component
    {
        protected override void OnDestroy() => World.CreateObject("Litter");
    }

    [Fact]
    public void Objects_made_while_a_scene_unloads_belong_to_the_next_scene_and_leave_with_it()
    {
        var tw = new TestWorld(scene => scene.Add("Old").AddComponent<Litterer>());
        tw.World.Scenes.Register("Second", scene => scene.Add("Second"));
        tw.World.Scenes.Register("Third", scene => scene.Add("Third"));

        tw.World.LoadScene("Second");
        tw.Step();
        // The litter was created while the first scene was going away, yet it must be found alive
        // afterwards, owned by the scene that replaced it.
        var litter = tw.World.Find("Litter")!;
        Assert.Equal("Second", litter.Scene!.Name);
        // Sorted by name, so the test does not depend on whether the litter or the scene's own
        // object was added first.
        Assert.Equal(["Litter", "Second"], tw.World.ActiveScene!.RootObjects.Select(o => o.Name).Order());

        tw.World.LoadScene("Third");
        tw.Step();
        // Belonging to Second means being unloaded with it; litter without a scene would stay
        // behind in every later one.
        Assert.False(litter.Exists);
        Assert.Equal(["Third"], tw.World.AllObjects().Select(o => o.Name));
    }

    [Fact]
    public void Root_and_object_lists_are_snapshots_that_survive_creating_while_looping()
    {
        var tw = new TestWorld(scene =>
        {
            scene.Add("A");
            scene.Add("B");
        });
        var world = tw.World;
        // A live list would either throw for being changed during the loop or also visit the new
        // A' and B', which would add A'' and so on without end.
        foreach (var root in world.ActiveScene!.RootObjects)
        {
            world.CreateObject(root.Name + "'");
        }
        // Starts with A, B, A' and B'. Each is destroyed and replaced by a copy with a plus sign;
        // had the loop also visited the copies, names such as A++ would turn up.
        foreach (var o in world.AllObjects())
        {
            world.Destroy(o);
            world.CreateObject(o.Name + "+");
        }
        tw.Step();
        // The order is that of creation, which follows the order of the snapshot.
        Assert.Equal(["A+", "B+", "A'+", "B'+"], world.AllObjects().Select(o => o.Name));
    }

    /// <summary>
    /// The completion callbacks start new tweens on the same target while its tweens are being
    /// killed. The kill must work on those that existed when it was called, or it would end the new
    /// ones as well.
    /// </summary>
    [Fact]
    public void Killing_with_completion_kills_every_tween_the_target_had_and_spares_those_its_callbacks_make()
    {
        var tw = new TestWorld(scene => scene.Add("Box"));
        var box = tw.World.Find("Box")!;
        var made = new List<Tween>();
        var first = box.To(() => 0f, _ => { }, 1f, 1f).OnComplete(() => made.Add(box.Transform.MoveTo(Vector3.One, 1f)));
        var second = box.Transform.ScaleTo(2f, 1f).OnComplete(() => made.Add(box.DelayedCall(0.5f, () => { })));
        tw.Step();
        // Made after the step, so the kill also meets a tween that has not yet had a frame.
        var third = box.Transform.LocalMoveTo(Vector3.UnitY, 1f);
        var after = false;

        var killed = box.KillTweens(complete: true);
        after = true;

        Assert.True(after);
        // Counts first, second and third. The two tweens made by the callbacks are not included,
        // though they were added to the same target during the call.
        Assert.Equal(3, killed);
        Assert.All(new[] { first, second, third }, t => Assert.True(t.IsComplete));
        // Completing puts the tween's end value in place, though only one frame of the scaling had
        // run.
        Assert.Equal(new Vector3(2f), box.Transform.LocalScale);
        Assert.Equal(2, made.Count);
        Assert.All(made, t => Assert.True(t.IsPlaying));
    }

    /// <summary>
    /// The sequence has a single step, so it would be finished when that step completes. The
    /// callback must therefore run before the sequence decides that it is done, or the appended
    /// step would not play.
    /// </summary>
    [Fact]
    public void A_step_that_appends_to_its_own_sequence_on_completion_plays_on_into_the_new_step()
    {
        var tw = new TestWorld(scene => scene.Add("Box"));
        var box = tw.World.Find("Box")!;
        var sequence = box.Sequence();
        var done = false;
        var firstLeg = box.Transform.MoveTo(new Vector3(1, 0, 0), 0.1f).SetEase(Ease.Linear);
        firstLeg.OnComplete(() => sequence.Append(box.Transform.MoveTo(new Vector3(1, 1, 0), 0.1f).SetEase(Ease.Linear)));
        sequence.Append(firstLeg).OnComplete(() => done = true);

        // Both legs take 0.1 s. Six frames must end the first leg and get part of the way into the
        // second: X is already 1, Y has left 0 and the sequence is still playing.
        tw.Step(6);
        Assert.True(sequence.IsPlaying);
        Assert.Equal(1f, box.Transform.Position.X, 3);
        Assert.True(box.Transform.Position.Y > 0f);
        tw.Step(6);
        Assert.True(done);
        Assert.Equal(new Vector3(1, 1, 0), box.Transform.Position);
    }

    /// <summary>
    /// Receives animation events. Toggle and Tick are reached through the method names given to
    /// AddEvent, so renaming either means changing those strings too.
    /// </summary>
    private sealed class Switcher : Component
    {
        public SceneObject? Target;
        public bool Show;
        public int Ticks;

        private void Toggle() => Target!.SetShown(Show);

        private void Tick() => Ticks++;
    }

    /// <summary>
    /// Hiding takes a controller out of the animation pass and showing puts it back. When both
    /// happen within one pass, the controller must neither be dropped nor left without updates.
    /// </summary>
    [Fact]
    public void A_controller_hidden_and_shown_again_within_one_animation_pass_keeps_ticking()
    {
        var world = new World(new WorldOptions { ThrowOnComponentError = true });
        AnimationController Rigged(string name, string method)
        {
            var graph = new AnimationGraph();
            // The event sits at 0.05 of a one-second loop, so the first step of 0.1 already passes
            // it and fires both Toggle calls in the same pass.
            graph.AddState("Loop", new ProceduralClip(name, 1f, loop: true).AddEvent(0.05f, method));
            var o = world.CreateObject(name);
            o.AddComponent<Switcher>();
            var c = o.AddComponent<AnimationController>();
            c.Graph = graph;
            return c;
        }
        // In list order: the first hides the middle one, the last shows it again, in the same pass.
        var hider = Rigged("Hider", "Toggle");
        var middle = Rigged("Middle", "Tick");
        var shower = Rigged("Shower", "Toggle");
        hider.GetComponent<Switcher>()!.Target = middle.Object;
        shower.GetComponent<Switcher>()!.Target = middle.Object;
        shower.GetComponent<Switcher>()!.Show = true;

        world.Step(0.1);
        Assert.True(middle.IsActiveAndEnabled);
        // Being enabled does not prove that the controller is still updated, so it runs for 2 more
        // seconds. That is two loops, which take it past its event at least twice.
        for (var i = 0; i < 20; i++)
        {
            world.Step(0.1);
        }
        Assert.True(middle.NormalizedTime > 1f);
        Assert.True(middle.GetComponent<Switcher>()!.Ticks >= 2);
    }

    /// <summary>
    /// Changes its own collider from inside the first enter callback, while the physics step is
    /// still reporting touches. The text "a body" matches no named case and so reaches the default,
    /// which adds a kinematic body.
    /// </summary>
    private sealed class Reshaper : Component
    {
        public string Change = "";

        protected override void OnTriggerEnter(Collider other) => Apply();

        protected override void OnContactEnter(Contact contact) => Apply();

        private void Apply()
        {
            var box = GetComponent<BoxCollider>()!;
            switch (Change)
            {
                case "size": box.Size = new Vector3(2.5f); break;
                case "centre": box.Center = new Vector3(0, 0, 0.1f); break;
                case "trigger flag": box.IsTrigger = !box.IsTrigger; break;
                default: AddComponent<Rigidbody>().IsKinematic = true; break;
            }
            // Without this, a flag flipped in OnTriggerEnter would be flipped back by the
            // OnContactEnter that follows it.
            Change = "";
        }
    }

    /// <summary>
    /// A new size, centre or body must not end the touch and start it again, so one enter and one
    /// exit are expected. Flipping the trigger flag changes the kind of touch: the enter of the new
    /// kind is reported before the exit of the old one.
    /// </summary>
    [Theory]
    [InlineData(true, "size", "enter:Walker,exit:Walker")]
    [InlineData(true, "centre", "enter:Walker,exit:Walker")]
    [InlineData(true, "trigger flag", "enter:Walker,contact-enter:Walker,exit:Walker,contact-exit:Walker")]
    [InlineData(false, "size", "contact-enter:Walker,contact-exit:Walker")]
    [InlineData(false, "trigger flag", "contact-enter:Walker,enter:Walker,contact-exit:Walker,exit:Walker")]
    [InlineData(false, "a body", "contact-enter:Walker,contact-exit:Walker")]
    public void Reshaping_a_collider_in_its_enter_callback_keeps_the_touch(bool trigger, string change, string story)
    {
        using var kit = new PhysicsKit(scene =>
        {
            var zone = PhysicsKit.Box(scene, "Zone", Vector3.Zero, new Vector3(2), trigger: trigger);
            zone.AddComponent<TouchRecorder>();
            zone.AddComponent<Reshaper>().Change = change;
            PhysicsKit.Box(scene, "Walker", new Vector3(-4, 0, 0), new Vector3(0.5f));
        });
        var walker = kit.Get("Walker");
        // Steps of 0.25 carry the walker from one side of the zone to the other in 33 frames, so
        // it enters, overlaps for a while and leaves. The step is exact in binary, so x reaches 4
        // without drift.
        for (var x = -4f; x <= 4f; x += 0.25f)
        {
            walker.Transform.Position = new Vector3(x, 0, 0);
            kit.Step();
        }
        var lines = kit.Get("Zone").GetComponent<TouchRecorder>()!.Lines;
        Assert.Equal(story, string.Join(",", lines.Where(l => !l.Contains("stay", StringComparison.Ordinal))));
        // The stay lines show that the touch was kept up between enter and exit, not merely opened
        // and closed.
        Assert.True(lines.Count(l => l.Contains("stay", StringComparison.Ordinal)) > 5);
    }

    /// <summary>
    /// Fires two lists one after the other in each frame, so an exception that leaves the first
    /// keeps the second from firing.
    /// </summary>
    private sealed class Firer : Component
    {
        public readonly CallbackList List = new();
        public readonly CallbackList<int> Valued = new();

        protected override void OnFrame()
        {
            List.Fire();
            Valued.Fire(1);
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_throwing_subscriber_leaves_the_rest_of_the_firing_heard(bool throwOnError)
    {
        var tw = new TestWorld(scene => scene.Add("Firer").AddComponent<Firer>(), throwOnError);
        var firer = tw.World.FindObjectOfType<Firer>()!;
        var heard = new List<string>();
        // The thrower sits between two recording subscribers, so "last" is heard only if the
        // firing goes on past the failure.
        firer.List.Subscribe(() => heard.Add("first"));
        firer.List.Subscribe(() => throw new InvalidOperationException("bad subscriber"));
        firer.List.Subscribe(() => heard.Add("last"));
        firer.Valued.Subscribe(_ => throw new InvalidOperationException("bad listener"));
        firer.Valued.Subscribe(v => heard.Add("valued " + v));

        var escaped = Record.Exception(() => tw.Step(2));

        if (throwOnError)
        {
            // The exception is held back until the whole list has been heard, then leaves OnFrame.
            // Valued is therefore not fired, and the second frame adds nothing.
            Assert.Equal("bad subscriber", escaped?.Message);
            Assert.Equal(["first", "last"], heard);
        }
        else
        {
            Assert.Null(escaped);
            // Both lists fire completely in both frames. That makes four failures but only two log
            // lines, so a repeated error is not logged again.
            Assert.Equal(["first", "last", "valued 1", "first", "last", "valued 1"], heard);
            Assert.Equal(
                [
                    "Error in callback of StructuralChangeTests: InvalidOperationException: bad subscriber",
                    "Error in callback of StructuralChangeTests: InvalidOperationException: bad listener",
                ],
                tw.Log.Lines);
        }
    }
}
