/*
 * Pins down the order of component callbacks by having Recorder components write into a shared
 * journal that each test compares as a whole. Creation and showing happen while an object is
 * instantiated or shown, whereas start, physics, frame and late entries come from stepping the
 * world. Several tests clear the journal or switch RecordFrames off so that only the callbacks in
 * question remain. A change in callback order anywhere in the engine is likely to surface here as
 * a changed list.
 */
using System.Numerics;
using Trials.Engine.Core;

namespace Trials.Engine.Tests.Core;

public class LifecycleTests
{
    private sealed class Wired : Recorder
    {
        public Wired? Peer { get; set; }

        public string? PeerSeenAtCreate { get; private set; }

        protected override void OnCreate()
        {
            // The base call writes the journal entry; without it the creation would be missing
            // from the expected order.
            base.OnCreate();
            // The peer is wired before any creation callback runs.
            PeerSeenAtCreate = Peer?.Name;
        }
    }

    [Fact]
    public void Instantiation_wires_first_then_creates_depth_first_then_shows_then_starts_before_first_frame()
    {
        var journal = new List<string>();
        var tw = new TestWorld(_ => { });
        var template = new Template("Tree", () =>
        {
            var root = new SceneObject("Root");
            var a = new SceneObject("A");
            var a1 = new SceneObject("A1");
            var b = new SceneObject("B");
            a.Transform.SetParent(root.Transform);
            a1.Transform.SetParent(a.Transform);
            b.Transform.SetParent(root.Transform);
            // Components are added in the order Root, A1, A, B, which differs from the tree. The
            // expected Root, A, A1, B can therefore come only from walking the hierarchy.
            var rootC = root.AddComponent<Wired>();
            var a1C = a1.AddComponent<Wired>();
            var aC = a.AddComponent<Wired>();
            var bC = b.AddComponent<Wired>();
            foreach (var c in new[] { rootC, aC, a1C, bC })
            {
                c.Journal = journal;
                c.RecordFrames = false;
            }
            // The two peers point at each other, so whichever is created first refers to one not
            // yet created. Both must still read the other's name.
            rootC.Peer = bC;
            bC.Peer = rootC;
            return root;
        });

        var instance = tw.World.Instantiate(template, new Vector3(1, 2, 3), Quaternion.Identity);

        // The whole tree is created before any part of it is shown, and no start appears because
        // the world has not stepped yet.
        Assert.Equal(
            ["Root.create", "A.create", "A1.create", "B.create", "Root.shown", "A.shown", "A1.shown", "B.shown"],
            journal);
        Assert.Equal("B", instance.GetComponent<Wired>()!.PeerSeenAtCreate);
        Assert.Equal("Root", instance.Transform.Find("B")!.Object.GetComponent<Wired>()!.PeerSeenAtCreate);

        journal.Clear();
        // Recording was off in the template; it is turned on here for the physics, frame and late
        // entries of the next two steps.
        foreach (var r in instance.GetComponentsInChildren<Recorder>())
        {
            r.RecordFrames = true;
        }
        tw.Step(2);
        Assert.Equal(
            [
                // First frame: the physics step comes before the starts, so it skips them.
                "Root.start", "A.start", "A1.start", "B.start",
                "Root.frame", "A.frame", "A1.frame", "B.frame",
                "Root.late", "A.late", "A1.late", "B.late",
                "Root.physics", "A.physics", "A1.physics", "B.physics",
                "Root.frame", "A.frame", "A1.frame", "B.frame",
                "Root.late", "A.late", "A1.late", "B.late",
            ],
            journal);
    }

    [Fact]
    public void Frame_order_with_an_object_created_during_a_frame()
    {
        var journal = new List<string>();
        var tw = new TestWorld(scene =>
        {
            var first = scene.Add("First").AddComponent<Recorder>();
            first.Journal = journal;
            var spawned = false;
            first.OnFrameDo = r =>
            {
                // Spawns once only; a second Late in the next frame would add entries to the
                // journal.
                if (spawned)
                {
                    return;
                }
                spawned = true;
                r.World.Instantiate(new Template("Late", () =>
                {
                    var o = new SceneObject("Late");
                    o.AddComponent<Recorder>().Journal = journal;
                    return o;
                }));
            };
            scene.Add("Second").AddComponent<Recorder>().Journal = journal;
        });
        // Drops the create and shown entries of the scene's own objects, leaving the two steps.
        journal.Clear();
        tw.Step(2);
        // Late is created and shown inside First's frame callback, but gets no frame or late call
        // in that step. In the next step it also misses physics, since its start comes after the
        // physics pass, and then it runs last.
        Assert.Equal(
            [
                "First.start", "Second.start",
                "First.frame", "Late.create", "Late.shown", "Second.frame",
                "First.late", "Second.late",
                "First.physics", "Second.physics",
                "Late.start",
                "First.frame", "Second.frame", "Late.frame",
                "First.late", "Second.late", "Late.late",
            ],
            journal);
    }

    [Fact]
    public void Start_runs_once_and_destroy_callbacks_run_once()
    {
        var journal = new List<string>();
        var tw = new TestWorld(scene =>
        {
            var r = scene.Add("Obj").AddComponent<Recorder>();
            // The journal is set after AddComponent and still receives the create entry, because
            // creation callbacks wait until the scene has been built.
            r.Journal = journal;
            r.RecordFrames = false;
        });
        var obj = tw.World.Find("Obj")!;
        tw.Step();
        // Hiding and showing again repeats those two callbacks but not the start.
        obj.Hide();
        obj.Show();
        tw.Step(3);
        tw.World.Destroy(obj);
        // The second request for the same object must add nothing: one hidden and one destroy
        // entry are expected.
        tw.World.Destroy(obj);
        tw.Step(2);
        Assert.Equal(["Obj.create", "Obj.shown", "Obj.start", "Obj.hidden", "Obj.shown", "Obj.hidden", "Obj.destroy"], journal);
    }

    [Fact]
    public void Object_created_hidden_starts_when_first_shown()
    {
        var journal = new List<string>();
        var tw = new TestWorld(scene =>
        {
            var o = scene.Add("Late");
            // Creation does not wait for visibility: the create entry appears although the object
            // is hidden, while shown and start are held back.
            o.Hide();
            var r = o.AddComponent<Recorder>();
            r.Journal = journal;
            r.RecordFrames = false;
        });
        tw.Step(5);
        Assert.Equal(["Late.create"], journal);
        // Show fires the shown callback at once, but the start waits for the next step.
        tw.World.Find("Late", includeHidden: true)!.Show();
        Assert.Equal(["Late.create", "Late.shown"], journal);
        tw.Step();
        Assert.Equal(["Late.create", "Late.shown", "Late.start"], journal);
    }

    [Fact]
    public void Disabled_component_gets_no_frames_and_starts_when_enabled()
    {
        var journal = new List<string>();
        var tw = new TestWorld(scene =>
        {
            var r = scene.Add("Obj").AddComponent<Recorder>();
            r.Journal = journal;
            r.Enabled = false;
        });
        tw.Step(3);
        Assert.Equal(["Obj.create"], journal);
        // Enabling counts as being shown for the component, so shown comes before start, and its
        // first frame follows in the same step.
        tw.World.FindObjectOfType<Recorder>()!.Enabled = true;
        tw.Step();
        Assert.Equal(["Obj.create", "Obj.shown", "Obj.start", "Obj.frame", "Obj.late"], journal);
    }
}
