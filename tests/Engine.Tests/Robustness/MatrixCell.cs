/*
 * Builds one small world, makes one kind of callback happen in it, lets the source probe change
 * the world from inside that callback, and gathers each broken rule as text. The constructor
 * registers the cell as a service and the scenes by name; Build fills the boot scene. Run then
 * steps some frames, arms the source, lets Script cause the callback, cleans up and returns the
 * faults. Probes find the cell through the world's services and report to it through Fault, Touch,
 * Untouch and Fired. World changes and frames go through Do, which turns an escaped exception into
 * a fault and then calls Audit.
 */
using System.Numerics;
using Trials.Engine.Animation;
using Trials.Engine.Core;
using Trials.Engine.Hosting;
using Trials.Engine.Input;
using Trials.Engine.Physics;
using Trials.Engine.Rendering;
using Trials.Engine.Scheduling;
using Trials.Engine.Tests.UI;
using Trials.Engine.Tweening;
using Trials.Engine.UI;

namespace Trials.Engine.Tests.Robustness;

/// <summary>
/// One cell of the callback matrix: a fresh host whose scene holds a source object "Self" (under
/// "Parent", with a child and a sibling), another tree "Other", a hidden object and, for touches, a
/// "Mover". Every object carries a <see cref="Probe"/>. The source is armed once everything has
/// started; the kind's script then makes the callback happen, and the source applies the
/// mutation the first time it hears it.
/// </summary>
internal sealed class MatrixCell : IDisposable
{
    /// <summary>
    /// Suffix that picks the longer frame time of 0.04 instead of 0.02. The constructor cuts it
    /// off, so "trigger enter (two steps a frame)" is run by Script and Build as plain "trigger
    /// enter".
    /// </summary>
    private const string TwoSteps = " (two steps a frame)";

    /// <summary>
    /// Each entry, without the suffix, needs a case in Script and must equal the text some probe
    /// callback passes to Hear, unless Build maps it to another text. An entry with no case in
    /// Script throws out of Run.
    /// </summary>
    public static readonly string[] Kinds =
    [
        "frame", "late frame", "physics step",
        "trigger enter", "trigger stay", "trigger exit", "contact enter", "contact stay", "contact exit",
        "scheduled call", "repeating call", "routine step", "physics-step routine",
        "routine finally on hide", "routine finally on destroy", "routine finally on scene load",
        "UI click", "UI press", "UI release", "back", "animation event", "tween completion",
        "sequence callback", "callback-list firing", "scene build", "hidden", "destroy",
        "hidden in a scene load", "destroy in a scene load",
        "app pause", "app resume", "queued item",
        "slider change", "scroll view release", "joystick",
        "physics step" + TwoSteps, "trigger enter" + TwoSteps, "contact exit" + TwoSteps,
    ];

    /// <summary>
    /// Each entry needs a case in Apply. A missing one throws only once the callback has fired,
    /// from inside the engine's call to the source.
    /// </summary>
    public static readonly string[] Mutations =
    [
        "create an object", "add a component", "destroy self", "destroy another", "destroy the parent",
        "hide self", "show a hidden object", "hide and show self", "hide the parent",
        "start a routine", "stop routines", "schedule a call", "cancel scheduled calls",
        "first tween", "first animation controller", "first canvas", "load a scene",
        "re-parent self", "re-parent another",
    ];

    /// <summary>
    /// Shared by the controllers of all cells, so it must not be changed after MakeGraph returns.
    /// </summary>
    private static readonly AnimationGraph Graph = MakeGraph();

    private readonly string _kind;
    private readonly string _mutation;
    /// <summary>
    /// A set, because a lasting error is found again by the audit after each later frame and should
    /// be reported once.
    /// </summary>
    private readonly HashSet<string> _faults = [];
    /// <summary>
    /// Touches now open, keyed by receiver and other object. Each direction has its own entry, so
    /// Self touching Mover can give both (Self, Mover) and (Mover, Self). Only the presence of a
    /// key matters.
    /// </summary>
    private readonly Dictionary<(SceneObject, SceneObject), bool> _touching = [];
    /// <summary>
    /// Set when an exception escapes an action. From then on Do and Step do nothing, and Run skips
    /// the end checks that would only repeat the consequences.
    /// </summary>
    private bool _broken;

    public MatrixCell(string kind, string mutation, bool throwOnError)
    {
        _mutation = mutation;
        _kind = kind.EndsWith(TwoSteps, StringComparison.Ordinal) ? kind[..^TwoSteps.Length] : kind;
        var frame = kind.EndsWith(TwoSteps, StringComparison.Ordinal) ? 0.04 : 0.02;
        Host = new HeadlessHost(new HostOptions { FrameTime = frame, ThrowOnComponentError = throwOnError }, setup =>
        {
            // Must be registered before any scene is built, since Probe.OnCreate looks the cell up
            // in the services.
            setup.Services.Add(this);
            ItemQueue.For(setup.World);
            setup.Scenes.Register("Cell", Build);
            setup.Scenes.Register("Second", scene => scene.Add("Extra").AddComponent<Probe>());
            // Here the build callback is itself the event under test. Source is read when the
            // scene loads, not when it is registered, and it must have outlived the first scene,
            // so Script marks the trees persistent beforehand.
            setup.Scenes.Register("Built", _ => Source.Hear("scene build"));
            setup.Scenes.Register("Empty", _ => { });
            setup.BootScene = "Cell";
        });
    }

    public HeadlessHost Host { get; }

    public World World => Host.World;

    /// <summary>
    /// Probes add themselves on creation and are not taken out when destroyed, so the audits can
    /// still check that a destroyed one got its callbacks.
    /// </summary>
    public List<Probe> Probes { get; } = [];

    /// <summary>
    /// Raised by Hear just before the change is applied. Run expects 1 after the script; 0 means
    /// the callback never reached the armed source.
    /// </summary>
    public int Fired { get; set; }

    public Probe Source { get; private set; } = null!;

    public SceneObject Parent { get; private set; } = null!;

    public SceneObject Other { get; private set; } = null!;

    public SceneObject Hidden { get; private set; } = null!;

    /// <summary>
    /// Set only for the trigger and contact kinds.
    /// </summary>
    public SceneObject? Mover { get; private set; }

    /// <summary>
    /// Set for the UI kinds other than "slider change" and "joystick"; Script relies on it being
    /// there for them.
    /// </summary>
    public Button? Button { get; private set; }

    public Slider? Slider { get; private set; }

    private bool IsUi => _kind is "UI click" or "UI press" or "UI release" or "back" or "slider change" or "scroll view release" or "joystick";

    private bool IsTouch => _kind.StartsWith("trigger", StringComparison.Ordinal) || _kind.StartsWith("contact", StringComparison.Ordinal);

    public void Fault(string what) => _faults.Add(what);

    public void Dispose() => Host.Dispose();

    // ---- The scene ----

    private void Build(SceneBuilder scene)
    {
        SceneObject self;
        if (IsUi)
        {
            var canvas = Ui.Canvas("Root");
            scene.Add(canvas.Object);
            Probe(canvas.Object);
            switch (_kind)
            {
                case "slider change":
                    Parent = Probe(Ui.Element(canvas, "Parent").Object);
                    Parent.GetComponent<RectTransform>()!.Stretch();
                    Slider = Ui.Slider(Parent.GetComponent<RectTransform>()!, "Self", Color.Gray, Color.White, Color.White);
                    Slider.At(100, 100, 600, 100);
                    self = Slider.Object;
                    break;
                case "scroll view release":
                    var view = Ui.ScrollView(canvas, "View", Color.Gray, 2000f);
                    view.At(0, 0, 1080, 1000);
                    Probe(view.Object);
                    Parent = Probe(view.Content!.Object);
                    // The button's centre lies at y 1700 + 100 = 1800 in the content. Script
                    // presses at y 800, which is 1000 lower: the content height of 2000 less the
                    // view height of 1000.
                    Button = Ui.Button(view.Content, "Self", "", null, Color.White);
                    Button.At(100, 1700, 300, 200);
                    self = Button.Object;
                    break;
                case "joystick":
                    var stick = Ui.Joystick(canvas, "Parent", new Vector2(300, 300));
                    stick.At(0, 0, 1080, 900);
                    // The background becomes the source, so it has to be hidden until a press
                    // shows it; that shown callback is what the "joystick" kind listens for.
                    stick.HideWhenIdle = true;
                    Parent = Probe(stick.Object);
                    self = stick.Background!.Object;
                    self.Name = "Self";
                    break;
                default:
                    Parent = Probe(Ui.Element(canvas, "Parent").Object);
                    Parent.GetComponent<RectTransform>()!.Stretch();
                    Button = Ui.Button(Parent.GetComponent<RectTransform>()!, "Self", "", null, Color.White);
                    Button.At(100, 100, 300, 200);
                    self = Button.Object;
                    break;
            }
        }
        else
        {
            Parent = Probe(scene.Add("Parent"));
            self = new SceneObject("Self");
            self.Transform.SetParent(Parent.Transform);
        }
        if (IsTouch)
        {
            // The same box serves both families: as a trigger it raises the trigger callbacks,
            // otherwise the contact ones.
            self.AddComponent<BoxCollider>().IsTrigger = _kind.StartsWith("trigger", StringComparison.Ordinal);
            Mover = scene.Add("Mover");
            // Starts 10 units away so that no touch begins before the source is armed; Script
            // brings it to the origin and back.
            Mover.Transform.Position = new Vector3(10, 0, 0);
            Mover.AddComponent<BoxCollider>().Size = new Vector3(0.5f);
            Probe(Mover);
        }
        if (_kind == "animation event")
        {
            self.AddComponent<AnimationController>().Graph = Graph;
        }
        Source = self.AddComponent<Probe>();
        // Turns a kind into the text the source listens for. The two scene-load kinds reach the
        // ordinary hidden and destroy callbacks by another cause, and the joystick is heard
        // through "shown".
        Source.On = _kind switch
        {
            "joystick" => "shown",
            "hidden in a scene load" => "hidden",
            "destroy in a scene load" => "destroy",
            _ => _kind,
        };
        Source.Act = () => Apply(Source);
        var child = new SceneObject("SelfChild");
        child.Transform.SetParent(self.Transform);
        Probe(child);
        var sibling = new SceneObject("Sibling");
        sibling.Transform.SetParent(Parent.Transform);
        Probe(sibling);
        Other = Probe(scene.Add("Other"));
        var otherChild = new SceneObject("OtherChild");
        otherChild.Transform.SetParent(Other.Transform);
        Probe(otherChild);
        Hidden = Probe(scene.Add("Hidden"));
        Hidden.Hide();
    }

    private static SceneObject Probe(SceneObject o)
    {
        o.AddComponent<Probe>();
        return o;
    }

    private static AnimationGraph MakeGraph()
    {
        var graph = new AnimationGraph();
        // The event comes once per 0.2 s loop, which is 10 frames of 0.02. Script's closing 10
        // frames with the 3 that follow last 0.26 s, so an armed source hears it at least once,
        // whatever point the loop had reached.
        graph.AddState("Loop", new ProceduralClip("loop", 0.2f, loop: true).AddEvent(0.1f, "Ping"));
        return graph;
    }

    // ---- The mutations ----

    private void Apply(Probe self)
    {
        var o = self.Object;
        switch (_mutation)
        {
            case "create an object":
                Probe(World.CreateObject("Made"));
                break;
            case "add a component":
                // When the change is made from a destroy callback the object may be gone already.
                // The step is then skipped, yet the cell still counts as fired because Hear counts
                // before it acts.
                if (o.Exists)
                {
                    o.AddComponent<Probe>();
                }
                break;
            case "destroy self":
                World.Destroy(o);
                break;
            case "destroy another":
                World.Destroy(Other);
                break;
            case "destroy the parent":
                // Falls back to the object itself when it has no parent at the moment of the
                // callback.
                World.Destroy(o.Parent ?? o);
                break;
            case "hide self":
                o.Hide();
                break;
            case "show a hidden object":
                Hidden.Show();
                break;
            case "hide and show self":
                o.Hide();
                o.Show();
                break;
            case "hide the parent":
                (o.Parent ?? o).Hide();
                break;
            case "start a routine":
                self.StartRoutine(self.Idle());
                break;
            case "stop routines":
                self.StopAllRoutines();
                break;
            case "schedule a call":
                self.Schedule(() => self.ScheduledRuns++, 0.02f);
                break;
            case "cancel scheduled calls":
                self.CancelScheduled();
                break;
            // Only the tween and sequence kinds have made a tween earlier in the cell. Likewise
            // only "animation event" starts with a controller, and only the UI kinds with a
            // canvas, so elsewhere the next cases bring in the first one from inside a callback.
            case "first tween":
                o.To(() => 0f, _ => { }, 1f, 0.04f);
                break;
            case "first animation controller":
                Probe(World.CreateObject("Animated")).AddComponent<AnimationController>().Graph = Graph;
                break;
            case "first canvas":
                var ui = World.CreateObject("Canvas2");
                ui.AddComponent<RectTransform>();
                ui.AddComponent<Canvas>();
                Probe(ui);
                break;
            case "load a scene":
                World.LoadScene("Second");
                break;
            case "re-parent self":
                o.Transform.SetParent(Other.Transform);
                break;
            case "re-parent another":
                Other.Transform.SetParent(o.Transform);
                break;
            default:
                throw new ArgumentException(_mutation);
        }
    }

    // ---- The run ----

    public IEnumerable<string> Run()
    {
        // The freshly built scene has to meet the rules before Run steps its first frame.
        Audit(afterFrame: true);
        Step(3);
        // Armed only after three frames, so that the shown, start and frame callbacks of start-up
        // cannot use up the single change.
        Source.Armed = true;
        Script();
        Step(3);
        if (!_broken && Fired != 1)
        {
            Fault($"the {_kind} callback applied the change {Fired} times");
        }
        // Clean-up: persistent trees by hand, the rest by loading an empty scene.
        Do(() =>
        {
            foreach (var root in World.PersistentScene.RootObjects)
            {
                World.Destroy(root);
            }
            World.LoadScene("Empty");
        });
        Step(3);
        if (!_broken)
        {
            if (World.ObjectCount != 0)
            {
                Fault($"{World.ObjectCount} objects left after clean-up: {string.Join(", ", World.AllObjects())}");
            }
            foreach (var p in Probes)
            {
                // Covers every probe ever created, including those made by the change itself or by
                // the "Second" scene.
                if (p.Destroys != 1)
                {
                    Fault($"{p.Name} had {p.Destroys} destroy callbacks by the end");
                }
                if (p.Started != p.Finished)
                {
                    Fault($"{p.Name}: {p.Started - p.Finished} routines never cleaned up");
                }
            }
        }
        // Read even after a broken run. When errors are logged rather than thrown nothing escapes
        // to Do, so this scan is where they turn into faults.
        foreach (var line in Host.LogLines)
        {
            if (line.StartsWith("Error", StringComparison.Ordinal))
            {
                Fault("logged: " + line);
            }
        }
        return _faults;
    }

    private void Script()
    {
        switch (_kind)
        {
            case "trigger enter" or "trigger stay" or "trigger exit" or "contact enter" or "contact stay" or "contact exit":
                // One script serves all six touch kinds: moving in gives enter, resting for four
                // frames gives stay, and moving away gives exit. The text in Source.On decides
                // which of them triggers the change.
                Do(() => Mover!.Transform.Position = Vector3.Zero);
                Step(4);
                Do(() => Mover!.Transform.Position = new Vector3(10, 0, 0));
                Step(2);
                break;
            case "scheduled call":
                // A delay of 0.05 falls due within three frames of 0.02, well inside the five
                // stepped here.
                Source.Schedule(() => Source.Hear(_kind), 0.05f);
                Step(5);
                break;
            case "repeating call":
                // The call may be heard several times while these frames run; Hear disarms on the
                // first, so the change is still made once.
                Source.ScheduleRepeating(() => Source.Hear(_kind), 0.02f, 0.04f);
                Step(5);
                break;
            case "routine step":
                Source.StartRoutine(Source.Stepper(Wait.Seconds(0.04f), _kind));
                Step(5);
                break;
            case "physics-step routine":
                Source.StartRoutine(Source.Stepper(Wait.PhysicsStep, _kind));
                Step(5);
                break;
            case "routine finally on hide":
                Source.StartRoutine(Source.Guard(_kind));
                // The routine has to enter its try block before it is stopped, because disposing
                // an iterator that never got there does not run its finally block.
                Step(1);
                // Hides the parent rather than the source, so the source's routines end because an
                // ancestor was hidden. The later Show brings the tree back for the remaining
                // frames.
                Do(Parent.Hide);
                Step(2);
                Do(Parent.Show);
                break;
            case "routine finally on destroy":
                Source.StartRoutine(Source.Guard(_kind));
                Step(1);
                Do(() => World.Destroy(Parent));
                break;
            case "routine finally on scene load":
                Source.StartRoutine(Source.Guard(_kind));
                Step(1);
                Do(() => World.LoadScene("Second"));
                break;
            case "hidden in a scene load" or "destroy in a scene load":
                Do(() => World.LoadScene("Second"));
                break;
            case "UI click":
                Button!.OnClick.Subscribe(() => Source.Hear(_kind));
                Tap(250, 200);
                break;
            case "UI press":
                Button!.OnPress.Subscribe(() => Source.Hear(_kind));
                Tap(250, 200);
                break;
            case "UI release":
                Button!.OnRelease.Subscribe(() => Source.Hear(_kind));
                Tap(250, 200);
                break;
            case "back":
                UiSystem.Of(World).OnBack.Subscribe(() => Source.Hear(_kind));
                Host.KeyDown(Key.Escape);
                Step(1);
                Host.KeyUp(Key.Escape);
                break;
            case "slider change":
                Slider!.OnValueChanged.Subscribe(_ => Source.Hear(_kind));
                Tap(400, 150);
                break;
            case "scroll view release":
                // A drag that starts on a button inside the list hands the press to the list.
                Button!.OnRelease.Subscribe(() => Source.Hear(_kind));
                // Presses the button's centre and drags 100 units while the pointer stays down, so
                // the button can hear its release from the hand-over, before PointerUp is called.
                Host.PointerDown(250, 800);
                Step(1);
                Host.PointerMove(250, 900);
                Step(1);
                Host.PointerUp(250, 900);
                break;
            case "joystick":
                Host.PointerDown(500, 500);
                Step(1);
                Host.PointerMove(550, 500);
                Step(1);
                Host.PointerUp(550, 500);
                break;
            case "tween completion":
                Source.Object.To(() => 0f, _ => { }, 1f, 0.05f).OnComplete(() => Source.Hear(_kind));
                Step(5);
                break;
            case "sequence callback":
                Source.Object.Sequence().AppendInterval(0.05f).AppendCallback(() => Source.Hear(_kind));
                Step(5);
                break;
            case "callback-list firing":
                Source.List.Subscribe(() => Source.Hear(_kind));
                // The list belongs to the source but is fired from the OnFrame of Other's probe,
                // so the change happens while another object's callback is running.
                Other.GetComponent<Probe>()!.OnNextFrame = Source.List.Fire;
                Step(2);
                break;
            case "scene build":
                // Keeps the source and the trees the changes touch alive through the load, so that
                // the "Built" scene's builder can still call it. Run's clean-up then has to
                // destroy these roots by hand.
                Parent.MarkPersistent();
                Other.MarkPersistent();
                Hidden.MarkPersistent();
                Do(() => World.LoadScene("Built"));
                break;
            case "hidden":
                Do(Parent.Hide);
                Step(2);
                Do(Parent.Show);
                break;
            case "destroy":
                Do(() => World.Destroy(Parent));
                break;
            case "app pause" or "app resume":
                Do(Host.Pause);
                Step(2);
                Do(Host.Resume);
                break;
            case "queued item":
                // An item posted in frame N runs in frame N + 1 at the earliest, so it is the
                // closing steps below that deliver it.
                ItemQueue.For(World).Post(() => Source.Hear(_kind));
                break;
            // Nothing to cause here: these callbacks arrive by themselves during the closing
            // steps, now that the source is armed.
            case "animation event" or "frame" or "late frame" or "physics step":
                break;
            default:
                throw new ArgumentException(_kind);
        }
        // Gives the change time to play out, with an audit after each frame. Even 10 frames of
        // 0.02 last 0.2 s, longer than the 0.02 scheduled call and the 0.04 tween that Apply
        // starts.
        Step(10);
    }

    /// <summary>
    /// Leaves a frame between press and release so that each is handled in its own frame. Callers
    /// aim at the middle: a button at (100, 100) sized 300 by 200 is tapped at (250, 200).
    /// </summary>
    private void Tap(float x, float y)
    {
        Host.PointerDown(x, y);
        Step(1);
        Host.PointerUp(x, y);
        Step(1);
    }

    private void Do(Action action) => Do(action, afterFrame: false);

    /// <summary>
    /// The flag tells Audit whether a frame has just ended. After a direct action it is false,
    /// because a destroyed object may still be waiting for its last callbacks. The audit also runs
    /// after an exception, to record the state it left.
    /// </summary>
    private void Do(Action action, bool afterFrame)
    {
        if (_broken)
        {
            return;
        }
        try
        {
            action();
        }
        catch (Exception ex)
        {
            Fault($"escaped: {ex.GetType().Name}: {ex.Message}");
            _broken = true;
        }
        Audit(afterFrame);
    }

    /// <summary>
    /// Steps one frame at a time, so a rule broken in one frame and mended in the next is still
    /// caught.
    /// </summary>
    private void Step(int frames)
    {
        for (var i = 0; i < frames && !_broken; i++)
        {
            Do(() => Host.StepFrames(1), afterFrame: true);
        }
    }

    // ---- What must hold between frames ----

    private void Audit(bool afterFrame)
    {
        foreach (var p in Probes)
        {
            if (!p.Exists && !afterFrame)
            {
                // Removal and the hidden and destroy callbacks wait for the end of the frame.
                continue;
            }
            if (!p.Exists)
            {
                // A probe that was never shown passes too, since its shows and hides are both 0
                // and it does not count as live.
                if (p.Destroys != 1 || p.Live)
                {
                    Fault($"{p.Name} was destroyed without its hidden and destroy callbacks");
                }
                if (p.Object.World != null)
                {
                    Fault($"destroyed {p.Name} is still in the world");
                }
                continue;
            }
            if (p.Destroys != 0)
            {
                Fault($"{p.Name} got a destroy callback and stayed");
            }
            // Compares the engine's view of the component with the callbacks it has had; a
            // difference either way means that one was lost.
            if (p.IsActiveAndEnabled != p.Live)
            {
                Fault(p.IsActiveAndEnabled ? $"shown {p.Name} missed its shown callback" : $"hidden {p.Name} missed its hidden callback");
            }
            if (!p.Object.ActiveInScene && p.Started != p.Finished)
            {
                Fault($"hidden {p.Name} kept {p.Started - p.Finished} routines");
            }
            if (p.Object.World != World)
            {
                Fault($"{p.Name} exists outside the world");
            }
            else if (p.Object.Scene != World.ActiveScene && p.Object.Scene != World.PersistentScene)
            {
                Fault($"{p.Name} stayed in the unloaded scene {p.Object.Scene}");
            }
        }
    }

    // ---- Touch bookkeeping ----

    public void Touch(Probe receiver, SceneObject other, string phase)
    {
        if (receiver.Object.GetComponent<Probe>() != receiver)
        {
            return; // a second probe on the object joined mid-touch
        }
        var key = (receiver.Object, other);
        var known = _touching.ContainsKey(key);
        // Accepts enter, any number of stays, then exit. Enter adds the key, a stay with the key
        // present matches no case and passes, and exit removes it, so a later enter is accepted
        // again.
        switch (phase)
        {
            case "enter" when known:
                Fault($"{receiver.Name} got a second enter from {other.Name} with no exit");
                break;
            case "enter":
                _touching[key] = true;
                break;
            case "stay" when !known:
                Fault($"{receiver.Name} got stay from {other.Name} with no enter");
                break;
            case "exit" when !known:
                Fault($"{receiver.Name} got exit from {other.Name} with no enter");
                break;
            case "exit":
                _touching.Remove(key);
                break;
        }
    }

    /// <summary>An object out of physics ends its touches without exit.</summary>
    public void Untouch(SceneObject o)
    {
        // Walks a copy of the keys because entries are removed on the way. Both places in the key
        // are checked, so the partner's entry goes as well; otherwise touching again after a hide
        // would look like a second enter.
        foreach (var key in _touching.Keys.ToList())
        {
            if (key.Item1 == o || key.Item2 == o)
            {
                _touching.Remove(key);
            }
        }
    }
}

/// <summary>Counts its lifecycle callbacks and faults any that break the rules; the source applies the cell's change once.</summary>
internal sealed class Probe : Component
{
    private MatrixCell _cell = null!;

    public string? On { get; set; }

    public Action? Act { get; set; }

    public bool Armed { get; set; }

    public Action? OnNextFrame { get; set; }

    public CallbackList List { get; } = new();

    public int Shows { get; private set; }

    public int Hides { get; private set; }

    public int Destroys { get; private set; }

    public int Started { get; private set; }

    public int Finished { get; private set; }

    public int ScheduledRuns { get; set; }

    /// <summary>
    /// Worked out from the callbacks received, not asked of the engine, so the two can be compared:
    /// one show and no hide is live, one of each is not.
    /// </summary>
    public bool Live => Shows > Hides;

    /// <summary>Applies the change the first time the armed callback is heard.</summary>
    public void Hear(string kind)
    {
        if (Armed && kind == On && Act != null)
        {
            // Disarmed before acting because the change can raise the same callback again, as when
            // a source hearing "shown" hides and shows itself. Without this order the change would
            // repeat within itself.
            Armed = false;
            _cell.Fired++;
            Act();
        }
    }

    public IEnumerator<Wait> Idle()
    {
        // An iterator body runs only when first advanced, so a routine that is stopped before that
        // counts as neither started nor finished and the totals stay even.
        Started++;
        try
        {
            while (true)
            {
                yield return Wait.NextFrame;
            }
        }
        finally
        {
            Finished++;
        }
    }

    public IEnumerator<Wait> Stepper(Wait wait, string kind)
    {
        Started++;
        try
        {
            yield return wait;
            Hear(kind);
            // The second wait keeps the routine unfinished after the change, so the engine must
            // either resume it or clean it up in the world the change left behind.
            yield return wait;
        }
        finally
        {
            Finished++;
        }
    }

    /// <summary>A routine whose clean-up is the callback: it makes the change when it is stopped.</summary>
    public IEnumerator<Wait> Guard(string kind)
    {
        Started++;
        try
        {
            while (true)
            {
                yield return Wait.NextFrame;
            }
        }
        finally
        {
            // Counted before the change is made, so an exception thrown by the change cannot make
            // this routine look as if it was never cleaned up.
            Finished++;
            Hear(kind);
        }
    }

    private void MustBeLive(string what)
    {
        if (!Live || Destroys > 0)
        {
            _cell.Fault($"{Name} got {what} while not live");
        }
    }

    protected override void OnCreate()
    {
        _cell = World.Services.Get<MatrixCell>();
        _cell.Probes.Add(this);
    }

    protected override void OnShown()
    {
        if (Live)
        {
            _cell.Fault($"{Name} was shown twice");
        }
        // Counted before Hear, so a change made from this callback finds the probe already live.
        Shows++;
        Hear("shown");
    }

    protected override void OnStart()
    {
        MustBeLive("start");
        // Gives every started probe an endless routine, so that hiding or destroying it puts the
        // engine's routine clean-up to the test.
        StartRoutine(Idle());
    }

    protected override void OnFrame()
    {
        MustBeLive("frame");
        var next = OnNextFrame;
        // Cleared before the call, so the action runs once even if it throws, and one set during
        // the call is kept for the next frame.
        OnNextFrame = null;
        next?.Invoke();
        Hear("frame");
    }

    protected override void OnLateFrame()
    {
        MustBeLive("late frame");
        Hear("late frame");
    }

    protected override void OnPhysicsStep()
    {
        MustBeLive("physics step");
        Hear("physics step");
    }

    protected override void OnHidden()
    {
        if (!Live)
        {
            _cell.Fault($"{Name} was hidden twice");
        }
        Hides++;
        // Hiding ends touches without an exit callback, so they are forgotten here, before the
        // change can show the object again and start new ones.
        _cell.Untouch(Object);
        Hear("hidden");
    }

    protected override void OnDestroy()
    {
        Destroys++;
        // Hidden has to come before destroy, so a probe still live at this point has missed its
        // hidden callback.
        if (Live)
        {
            _cell.Fault($"{Name} was destroyed while shown");
        }
        Hear("destroy");
    }

    protected override void OnAppPause(bool paused)
    {
        MustBeLive(paused ? "app pause" : "app resume");
        Hear(paused ? "app pause" : "app resume");
    }

    protected override void OnTriggerEnter(Collider other) => Touched("trigger enter", other.Object, "enter");

    protected override void OnTriggerStay(Collider other) => Touched("trigger stay", other.Object, "stay");

    protected override void OnTriggerExit(Collider other) => Touched("trigger exit", other.Object, "exit");

    protected override void OnContactEnter(Contact contact) => Touched("contact enter", contact.Other.Object, "enter");

    protected override void OnContactStay(Contact contact) => Touched("contact stay", contact.Other.Object, "stay");

    protected override void OnContactExit(Contact contact) => Touched("contact exit", contact.Other.Object, "exit");

    private void Touched(string kind, SceneObject other, string phase)
    {
        MustBeLive(kind);
        // Recorded before Hear, so that if the change hides the object, Untouch also clears the
        // touch that has just been entered.
        _cell.Touch(this, other, phase);
        Hear(kind);
    }

    // Called by name from the animation clip's event.
    private void Ping() => Hear("animation event");
}
