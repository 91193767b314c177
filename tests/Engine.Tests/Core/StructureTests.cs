/*
 * Checks what happens when the set of objects changes: destruction, spawning and hiding during a
 * frame, scene loads, and references that outlive their object. Most tests make the change inside
 * a callback or between steps, then compare journals, frame counts or lookups after stepping. The
 * common rule is that structural changes may be requested at any moment while their clean-up waits
 * for a later point. Callback lists and per-world globals are tested here too.
 */
using Trials.Engine.Core;
using Trials.Engine.Scheduling;

namespace Trials.Engine.Tests.Core;

public class StructureTests
{
    [Fact]
    public void Destroy_is_deferred_to_the_end_of_the_frame()
    {
        var journal = new List<string>();
        // Keeps the killer idle for the first step, so both objects have started before the
        // journal is cleared and the kill happens.
        var armed = false;
        var tw = new TestWorld(scene =>
        {
            var killer = scene.Add("Killer").AddComponent<Recorder>();
            killer.Journal = journal;
            killer.RecordFrames = false;
            var victim = scene.Add("Victim").AddComponent<Recorder>();
            victim.Journal = journal;
            killer.OnFrameDo = r =>
            {
                var v = r.World.Find("Victim");
                if (armed && v != null)
                {
                    r.World.Destroy(v);
                    // Gone at once for lookups and existence tests, still attached until the frame ends.
                    journal.Add($"exists={v.Exists}");
                }
            };
        });
        tw.Step();
        journal.Clear();
        armed = true;
        tw.Step();
        // Physics runs before the frame pass, so the victim still gets it. The killer comes first
        // in the frame pass, and the victim then receives neither frame nor late, only hidden and
        // destroy at the end.
        Assert.Equal(["Victim.physics", "exists=False", "Victim.hidden", "Victim.destroy"], journal);
    }

    [Fact]
    public void Destroy_after_a_delay_removes_the_object_then()
    {
        var tw = new TestWorld(scene => scene.Add("Temp"));
        var temp = tw.World.Find("Temp")!;
        tw.World.Destroy(temp, 0.5f);
        // The two spans bracket the 0.5 s delay: the object is still there after 0.48 s and gone
        // after 0.52 s.
        tw.StepSeconds(0.48);
        Assert.True(temp.Exists);
        tw.StepSeconds(0.04);
        Assert.False(temp.Exists);
        Assert.Null(tw.World.Find("Temp"));
    }

    /// <summary>
    /// Counts its frames before running an action supplied by the test, so a component that
    /// destroys itself still counts that frame.
    /// </summary>
    private sealed class Chaos : Component
    {
        public int Frames;
        public Action<Chaos>? Do;

        protected override void OnFrame()
        {
            Frames++;
            Do?.Invoke(this);
        }
    }

    [Fact]
    public void Structural_changes_inside_callbacks_do_not_break_the_pass()
    {
        var tw = new TestWorld(scene =>
        {
            for (var i = 0; i < 6; i++)
            {
                scene.Add("C" + i).AddComponent<Chaos>();
            }
        });
        // One plain step first starts all six components, so the counts taken later differ only
        // through the actions set below.
        tw.Step();
        var all = tw.World.FindObjectsOfType<Chaos>();
        // C0 destroys itself, C1 hides C2 (not yet run this frame), C3 destroys C4, C5 spawns five more.
        all[0].Do = c => c.World.Destroy(c.Object);
        all[1].Do = c => c.World.Find("C2")?.Hide();
        all[3].Do = c => c.World.Destroy(c.World.Find("C4"));
        all[5].Do = c =>
        {
            for (var i = 0; i < 5; i++)
            {
                c.World.CreateObject("Spawn").AddComponent<Chaos>();
            }
            // Clears its own action so that the third step does not spawn another five.
            c.Do = null;
        };
        var before = all.Select(c => c.Frames).ToArray();
        tw.Step();
        Assert.Equal(before[0] + 1, all[0].Frames);
        Assert.Equal(before[1] + 1, all[1].Frames);
        // C2 and C4 come after the component that hides or destroys them, so they must be skipped
        // within the same pass.
        Assert.Equal(before[2], all[2].Frames);
        Assert.Equal(before[3] + 1, all[3].Frames);
        Assert.Equal(before[4], all[4].Frames);
        Assert.Equal(before[5] + 1, all[5].Frames);
        tw.Step();
        // The spawned components do not join the pass that created them: after two steps since the
        // change each has run one frame, that of the second.
        Assert.Equal(5, tw.World.FindObjectsOfType<Chaos>().Count(c => c.Name == "Spawn" && c.Frames == 1));
        // C0 and C4 are destroyed and C2 is hidden, so this search leaves out all three. The rest
        // come in creation order.
        Assert.Equal(["C1", "C3", "C5", "Spawn", "Spawn", "Spawn", "Spawn", "Spawn"], tw.World.FindObjectsOfType<Chaos>().Select(c => c.Name));
    }

    private sealed class Keeper : Component
    {
        public int Calls;

        /// <summary>
        /// The schedule begins in the start callback, so the world must step once before the scene
        /// changes.
        /// </summary>
        protected override void OnStart() => ScheduleRepeating(() => Calls++, 0.1f, 0.1f);
    }

    [Fact]
    public void Loading_a_scene_keeps_persistent_objects_and_their_calls()
    {
        var world = new World(new WorldOptions { ThrowOnComponentError = true });
        world.Scenes.Register("Boot", scene =>
        {
            scene.Add("Root").AddComponent<Keeper>();
            scene.Add("Loading");
        });
        world.Scenes.Register("Main", scene => scene.Add("Level"));
        world.Start("Boot");
        world.Find("Root")!.MarkPersistent();
        world.Step(0.02);
        var keeper = world.FindObjectOfType<Keeper>()!;
        var loading = world.Find("Loading")!;

        world.LoadScene("Main");
        // LoadScene only makes the request; the old scene's objects remain until the next step
        // carries it out.
        Assert.True(loading.Exists);
        world.Step(0.02);

        Assert.False(loading.Exists);
        Assert.Equal("Main", world.ActiveScene!.Name);
        Assert.NotNull(world.Find("Level"));
        Assert.True(keeper.Exists);
        Assert.Same(world.PersistentScene, keeper.Object.Scene);
        var calls = keeper.Calls;
        for (var i = 0; i < 25; i++)
        {
            world.Step(0.02);
        }
        // Twenty-five steps of 0.02 s make 0.5 s, or about five calls at 0.1 s. Asking for four
        // leaves room for where in the interval the count began.
        Assert.True(keeper.Calls >= calls + 4);
    }

    [Fact]
    public void Callback_lists_fire_a_snapshot_in_subscription_order()
    {
        var list = new CallbackList();
        var order = new List<int>();
        // Firing an empty list must do nothing.
        list.Fire();
        list.Subscribe(() => order.Add(1));
        list.Subscribe(() =>
        {
            order.Add(2);
            // Changing the list while it fires affects only the next firing: callback 3 still runs
            // after the Clear, and 99 waits. The second firing then yields 99 alone.
            list.Clear();
            list.Subscribe(() => order.Add(99));
        });
        list.Subscribe(() => order.Add(3));
        list.Fire();
        Assert.Equal([1, 2, 3], order);
        order.Clear();
        list.Fire();
        Assert.Equal([99], order);
        list.Clear();
        list.Fire();
        Assert.False(list.HasSubscribers);
    }

    [Fact]
    public void A_destroyed_reference_reads_as_gone()
    {
        var tw = new TestWorld(scene => scene.Add("Target").AddComponent<Recorder>());
        var target = tw.World.Find("Target");
        var component = target!.GetComponent<Recorder>();
        Assert.True(target.IsAlive());
        tw.World.Destroy(target);
        tw.Step();
        // The C# references are still held and not null, so code must ask IsAlive. The component
        // is gone along with its object.
        Assert.False(target.IsAlive());
        Assert.False(component.IsAlive());
        Assert.Null(tw.World.FindObjectOfType<Recorder>());
    }

    private sealed class Slot
    {
        public int Value;
    }

    /// <summary>
    /// Global hands back the same Slot on each request to one world, so a value set before stepping
    /// can be read through World.Current afterwards. The last world to step is the current one, and
    /// the two values never mix.
    /// </summary>
    [Fact]
    public void Globals_are_per_world_and_current_follows_the_stepping_world()
    {
        var a = new TestWorld(_ => { });
        var b = new TestWorld(_ => { });
        a.World.Global<Slot>().Value = 1;
        b.World.Global<Slot>().Value = 2;
        a.Step();
        Assert.Same(a.World, World.Current);
        Assert.Equal(1, World.Current!.Global<Slot>().Value);
        b.Step();
        Assert.Equal(2, World.Current!.Global<Slot>().Value);
    }
}
