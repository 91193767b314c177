using System.Numerics;
using System.Runtime.ExceptionServices;
using Trials.Engine.Input;
using Trials.Engine.Scheduling;

namespace Trials.Engine.Core;

/// <summary>
/// One running game: its objects and scenes, clock, scheduler, routines, random source, input,
/// services and debug log, stepped one frame at a time by a host. See <see cref="Component"/> for
/// the order of a frame.
/// </summary>
public sealed partial class World
{
    [ThreadStatic]
    private static World? _current;

    private readonly List<ILogSink> _sinks = [];
    private readonly List<SceneObject> _objects = [];
    private readonly List<Component> _frameList = [];
    private readonly List<Component> _physicsList = [];
    private readonly List<Component> _lateList = [];
    private readonly List<Component> _pauseList = [];
    private readonly List<Component> _startQueue = [];
    private readonly List<SceneObject> _pendingDestroy = [];
    private readonly List<Component> _pendingRemove = [];
    private readonly List<IFixedStepSystem> _fixedSystems = [];
    private readonly List<IFrameSystem> _frameSystems = [];
    private readonly List<IInputSystem> _inputSystems = [];
    private readonly HashSet<(object?, string)> _reported = [];
    private readonly List<SceneObject> _collect = [];
    private readonly List<(Component? Owner, IDisposable Body)> _cleanups = [];
    private int _cleanupNext;
    private int _walkDepth;
    private bool _draining;
    private double _accumulator;
    private bool _listsDirty;

    /// <summary>Counts components joining or leaving live objects, so systems that weigh components look again only then.</summary>
    internal int ComponentChanges;

    /// <summary>Counts layer changes of live objects, which may change what touches what.</summary>
    internal int LayerChanges;
    private string? _pendingScene;
    private bool _paused;
    private int _suspensions;

    public World(WorldOptions? options = null)
    {
        options ??= new WorldOptions();
        Options = options;
        Clock = new GameClock();
        Random = new GameRandom(options.Seed);
        Input = new InputState();
        Screen = new ScreenInfo { Width = options.ScreenWidth, Height = options.ScreenHeight };
        LocalClock = options.ClockStart is { } start ? new SteppedLocalClock(start, Clock) : new SystemLocalClock();
        Scheduler = new Scheduler(this);
        Routines = new RoutineRunner(this);
        PersistentScene = new Scene(this, "Persistent");
        if (options.LogToConsole)
        {
            _sinks.Add(new ConsoleLogSink());
        }
        _current = this;
    }

    /// <summary>The world last created or stepped on this thread, for the game's static helpers.</summary>
    public static World? Current => _current;

    public WorldOptions Options { get; }

    public GameClock Clock { get; }

    public GameRandom Random { get; }

    public InputState Input { get; }

    public ScreenInfo Screen { get; }

    public AppSettings Settings { get; } = new();

    public ILocalClock LocalClock { get; set; }

    public Services Services { get; } = new();

    private readonly Dictionary<Type, object> _globals = [];

    /// <summary>
    /// State the game keeps in statics (singleton instances, static callback lists), held per world so
    /// that two worlds in one process never share it.
    /// </summary>
    public T Global<T>() where T : class, new()
    {
        if (!_globals.TryGetValue(typeof(T), out var value))
        {
            value = new T();
            _globals[typeof(T)] = value;
        }
        return (T)value;
    }

    public SceneRegistry Scenes { get; } = new();

    public Scheduler Scheduler { get; }

    public RoutineRunner Routines { get; }

    /// <summary>The scene loaded by name last; null before the first load.</summary>
    public Scene? ActiveScene { get; private set; }

    /// <summary>Holds the trees marked persistent; it is never unloaded.</summary>
    public Scene PersistentScene { get; }

    public bool IsPaused => _paused;

    /// <summary>
    /// True while something covers the whole game and holds it still, as a phone does behind a
    /// full-screen advert: a frame begun suspended advances no scaled time, so no physics step,
    /// scheduled call, routine, animation or scaled tween moves. Frames still run (input, starts,
    /// frame and late callbacks with a frame time of 0, frame systems), so whatever runs on real
    /// time, the advert itself and the platform's callbacks, goes on. Not a pause: no pause or
    /// resume callback is sent.
    /// </summary>
    public bool IsSuspended => _suspensions > 0;

    /// <summary>Holds the game still from the next frame until the matching <see cref="EndSuspension"/>; holders nest.</summary>
    public void Suspend() => _suspensions++;

    public void EndSuspension()
    {
        if (_suspensions > 0)
        {
            _suspensions--;
        }
    }

    /// <summary>Live objects, in creation order (destroyed ones may linger until the end of the frame).</summary>
    public int ObjectCount => _objects.Count;

    public void AddLogSink(ILogSink sink)
    {
        lock (_sinks)
        {
            _sinks.Add(sink);
        }
    }

    public void AddSystem(IFixedStepSystem system) => _fixedSystems.Add(system);

    public void AddSystem(IFrameSystem system) => _frameSystems.Add(system);

    public void AddSystem(IInputSystem system) => _inputSystems.Add(system);

    /// <summary>Writes one plain line to the debug log. The one call allowed off the main thread.</summary>
    public void Log(string line)
    {
        lock (_sinks)
        {
            foreach (var sink in _sinks)
            {
                sink.Write(line);
            }
        }
    }

    /// <summary>Loads the first scene at once, outside the frame loop.</summary>
    public void Start(string sceneName)
    {
        _current = this;
        BuildScene(sceneName);
    }

    /// <summary>Replaces the active scene at the end of this frame; persistent trees stay.</summary>
    public void LoadScene(string sceneName)
    {
        if (!Scenes.Contains(sceneName))
        {
            throw new ArgumentException($"No scene named \"{sceneName}\" is registered.", nameof(sceneName));
        }
        _pendingScene = sceneName;
    }

    /// <summary>Runs one frame of <paramref name="realDelta"/> seconds.</summary>
    public void Step(double realDelta)
    {
        _current = this;
        // Decided once per frame, so a frame either moves game time in every phase or in none.
        var suspended = IsSuspended;
        Clock.Advance(realDelta, suspended);

        // 1. Input, then the systems that route it (UI).
        Input.BeginFrame();
        // System lists are walked by index with the count read each time: a system made during the
        // pass (the first tween, canvas or controller) joins it at the end and runs in the same pass.
        for (var i = 0; i < _inputSystems.Count; i++)
        {
            _inputSystems[i].ProcessInput();
        }

        // 2. Physics steps.
        _accumulator += Clock.FrameDeltaTime;
        var steps = 0;
        while (_accumulator + 1e-9 >= GameClock.FixedStep)
        {
            if (steps == Clock.MaxPhysicsStepsPerFrame)
            {
                _accumulator = 0;
                break;
            }
            _accumulator -= GameClock.FixedStep;
            steps++;
            PhysicsStep();
        }

        // 3. Starts.
        RunStarts();

        // 4. Frame callbacks.
        RunList(_frameList, Callbacks.Frame);

        // 5. Scheduled calls and 6. routines; held still while suspended, since even a call due
        // now or a routine waiting one frame is the game moving on behind the cover.
        if (!suspended)
        {
            Scheduler.RunDue();
            Routines.RunDue();
        }

        // 7. Tweens and late frame.
        for (var i = 0; i < _frameSystems.Count; i++)
        {
            _frameSystems[i].Advance(Clock.FrameDeltaTime);
        }
        RunList(_lateList, Callbacks.Late);

        // 8. Removals, then a pending scene change.
        EndOfFrame();
    }

    private void PhysicsStep()
    {
        Clock.InPhysicsStep = true;
        try
        {
            RunList(_physicsList, Callbacks.Physics);
            for (var i = 0; i < _fixedSystems.Count; i++)
            {
                _fixedSystems[i].FixedStep(GameClock.FixedStep);
            }
        }
        finally
        {
            Clock.InPhysicsStep = false;
        }
        Routines.RunAfterPhysicsStep();
    }

    private void RunStarts()
    {
        for (var i = 0; i < _startQueue.Count; i++)
        {
            var c = _startQueue[i];
            c.State &= ~ComponentState.StartQueued;
            if ((c.State & (ComponentState.Active | ComponentState.Started | ComponentState.Destroyed)) == ComponentState.Active)
            {
                c.State |= ComponentState.Started;
                Invoke(c, Phase.Start);
            }
        }
        _startQueue.Clear();
    }

    private void RunList(List<Component> list, Callbacks which)
    {
        // Components added during the pass are not started yet, so the count can be fixed.
        var count = list.Count;
        for (var i = 0; i < count; i++)
        {
            var c = list[i];
            if (c.CanUpdate)
            {
                Invoke(c, which switch
                {
                    Callbacks.Frame => Phase.Frame,
                    Callbacks.Physics => Phase.PhysicsStep,
                    _ => Phase.LateFrame,
                });
            }
        }
    }

    /// <summary>Tells every live component that the app went to the background or came back.</summary>
    public void SetAppPaused(bool paused)
    {
        if (_paused == paused)
        {
            return;
        }
        _paused = paused;
        var count = _pauseList.Count;
        for (var i = 0; i < count; i++)
        {
            var c = _pauseList[i];
            if (c.CanUpdate)
            {
                Invoke(c, paused ? Phase.Pause : Phase.Resume);
            }
        }
    }

    // ---- Creating objects ----

    /// <summary>Creates an empty live object, at the scene root or under a parent.</summary>
    public SceneObject CreateObject(string name, Transform? parent = null)
    {
        var obj = new SceneObject(name);
        if (parent is { Object.Exists: true })
        {
            obj.Transform.Reparent(parent, keepWorldPose: false);
        }
        else
        {
            obj.OwnScene = ActiveScene ?? PersistentScene;
        }
        BringLive(obj, parent);
        return obj;
    }

    /// <summary>Builds a fresh tree from the template at a world pose, optionally under a parent, and brings it live.</summary>
    public SceneObject Instantiate(Template template, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var root = template.Build();
        if (parent is { Object.Exists: true })
        {
            root.Transform.Reparent(parent, keepWorldPose: false);
            root.Transform.SetPositionAndRotation(position, rotation);
        }
        else
        {
            root.Transform.SetLocalPositionAndRotation(position, rotation);
            root.OwnScene = ActiveScene ?? PersistentScene;
        }
        BringLive(root, parent);
        return root;
    }

    /// <summary>Builds a fresh tree from the template with its own local pose under the parent (or the scene root).</summary>
    public SceneObject Instantiate(Template template, Transform? parent = null)
    {
        var root = template.Build();
        if (parent is { Object.Exists: true })
        {
            root.Transform.Reparent(parent, keepWorldPose: false);
        }
        else
        {
            root.OwnScene = ActiveScene ?? PersistentScene;
        }
        BringLive(root, parent);
        return root;
    }

    /// <summary>Brings live a new tree just parented under a live object.</summary>
    internal void Adopt(SceneObject root) => BringLive(root, root.Transform.Parent);

    private void BringLive(SceneObject root, Transform? parent)
    {
        _collect.Clear();
        Collect(root, _collect);
        var batch = _collect.ToArray();
        _collect.Clear();
        BringLive(batch);
        if (parent is { Object.Exists: false })
        {
            // Made under a destroyed parent: it goes with that tree.
            Destroy(root);
        }
    }

    private static void Collect(SceneObject o, List<SceneObject> into)
    {
        into.Add(o);
        foreach (var child in o.Transform.ChildList)
        {
            Collect(child.Object, into);
        }
    }

    /// <summary>Registers a batch of not-yet-live objects (preorder), then runs creation and shown callbacks.</summary>
    private void BringLive(SceneObject[] batch)
    {
        foreach (var o in batch)
        {
            o.World = this;
            o.Index = _objects.Count;
            _objects.Add(o);
            foreach (var c in o.Components)
            {
                Register(c);
            }
        }
        foreach (var o in batch)
        {
            o.UpdateActivation();
        }
        // Creation callbacks of the whole batch first, depth first.
        foreach (var o in batch)
        {
            var comps = o.Components;
            for (var i = 0; i < comps.Count; i++)
            {
                var c = comps[i];
                if ((c.State & (ComponentState.Created | ComponentState.Destroyed)) == 0)
                {
                    c.State |= ComponentState.Created;
                    Invoke(c, Phase.Create);
                }
            }
        }
        // Then shown callbacks for what is shown.
        foreach (var o in batch)
        {
            o.ActivationDone = true;
            if (!o.Exists || !o.ActiveInScene)
            {
                continue;
            }
            var comps = o.Components;
            for (var i = 0; i < comps.Count; i++)
            {
                RefreshComponent(comps[i]);
            }
        }
    }

    private void Register(Component c)
    {
        var callbacks = CallbackTable.For(c.GetType());
        if ((callbacks & Callbacks.Frame) != 0)
        {
            _frameList.Add(c);
        }
        if ((callbacks & Callbacks.Physics) != 0)
        {
            _physicsList.Add(c);
        }
        if ((callbacks & Callbacks.Late) != 0)
        {
            _lateList.Add(c);
        }
        if ((callbacks & Callbacks.Pause) != 0)
        {
            _pauseList.Add(c);
        }
    }

    internal void OnComponentAdded(Component c)
    {
        Register(c);
        c.State |= ComponentState.Created;
        Invoke(c, Phase.Create);
        if (c.Object.ActivationDone)
        {
            RefreshComponent(c);
        }
    }

    /// <summary>Runs the shown or hidden callback when a component's live state changed, and queues its start.</summary>
    internal void RefreshComponent(Component c)
    {
        if (c.IsDestroyed || !c.Object.ActivationDone || (c.State & ComponentState.Created) == 0)
        {
            return;
        }
        var want = c.Enabled && c.Object.ActiveInScene;
        var has = (c.State & ComponentState.Active) != 0;
        if (want == has)
        {
            return;
        }
        if (want)
        {
            c.State |= ComponentState.Active;
            Invoke(c, Phase.Shown);
            if ((c.State & (ComponentState.Active | ComponentState.Started | ComponentState.StartQueued | ComponentState.Destroyed)) == ComponentState.Active)
            {
                c.State |= ComponentState.StartQueued;
                _startQueue.Add(c);
            }
        }
        else
        {
            c.State &= ~ComponentState.Active;
            Invoke(c, Phase.Hidden);
        }
    }

    internal void OnObjectActivationChanged(SceneObject o, bool active)
    {
        var comps = o.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!active)
            {
                Routines.StopAll(c);
            }
            RefreshComponent(c);
        }
    }

    // ---- Persistence ----

    internal void MarkPersistent(SceneObject obj)
    {
        var root = obj.Transform.Root.Object;
        root.OwnScene = PersistentScene;
    }

    internal List<SceneObject> RootsOf(Scene scene)
    {
        var roots = new List<SceneObject>();
        foreach (var o in _objects)
        {
            if (o.Exists && o.Transform.Parent == null && o.OwnScene == scene)
            {
                roots.Add(o);
            }
        }
        return roots;
    }

    // ---- Destroying ----

    /// <summary>
    /// Destroys the object and its children. They read as gone and get no more callbacks at once;
    /// their scheduled calls and routines are dropped; removal and the destroy callbacks follow at
    /// the end of the frame.
    /// </summary>
    public void Destroy(SceneObject? obj)
    {
        if (obj == null || !obj.Exists)
        {
            return;
        }
        EnterWalk();
        try
        {
            MarkTreeDestroyed(obj);
            _pendingDestroy.Add(obj);
            _listsDirty = true;
        }
        finally
        {
            ExitWalk();
        }
    }

    /// <summary>Destroys the object once <paramref name="delay"/> scaled seconds have passed.</summary>
    public void Destroy(SceneObject? obj, float delay)
    {
        if (obj == null || !obj.Exists)
        {
            return;
        }
        Scheduler.AddDestroy(obj, delay);
    }

    private void MarkTreeDestroyed(SceneObject o)
    {
        foreach (var c in o.Components)
        {
            MarkComponentDestroyed(c);
        }
        o.MarkDestroyed();
        foreach (var child in o.Transform.ChildList)
        {
            if (child.Object.Exists)
            {
                MarkTreeDestroyed(child.Object);
            }
        }
    }

    private void MarkComponentDestroyed(Component c)
    {
        if (c.IsDestroyed)
        {
            return;
        }
        Routines.StopAll(c);
        Scheduler.CancelAll(c);
        c.State |= ComponentState.Destroyed;
    }

    internal void DestroyComponent(Component c)
    {
        EnterWalk();
        try
        {
            MarkComponentDestroyed(c);
            _pendingRemove.Add(c);
            _listsDirty = true;
        }
        finally
        {
            ExitWalk();
        }
    }

    // ---- Clean-up outside the engine's walks ----

    // A stopped routine's finally and using blocks are game code: they run once the engine has
    // finished the walk that stopped it (hiding, destroying, unloading), never in the middle of it,
    // so they may change the tree freely and their errors leave no half-done change behind.

    /// <summary>Starts a walk over engine lists; pair it with <see cref="ExitWalk"/> in a finally.</summary>
    internal void EnterWalk() => _walkDepth++;

    /// <summary>Ends a walk; once the outermost one is over, the clean-ups queued during it run.</summary>
    internal void ExitWalk()
    {
        if (--_walkDepth == 0 && _cleanups.Count > 0)
        {
            DrainCleanups();
        }
    }

    /// <summary>Disposes a stopped routine's body now, or after the walk in progress.</summary>
    internal void CleanUp(Component? owner, IDisposable body)
    {
        _cleanups.Add((owner, body));
        if (_walkDepth == 0)
        {
            DrainCleanups();
        }
    }

    private void DrainCleanups()
    {
        if (_draining)
        {
            return;
        }
        _draining = true;
        // Every clean-up runs; where errors fail, the first is thrown once all are done.
        ExceptionDispatchInfo? failure = null;
        // Clean-ups queued by clean-ups join the end of this pass.
        while (_cleanupNext < _cleanups.Count)
        {
            var (owner, body) = _cleanups[_cleanupNext];
            _cleanups[_cleanupNext++] = default;
            try
            {
                body.Dispose();
            }
            catch (Exception ex)
            {
                if (Options.ThrowOnComponentError)
                {
                    failure ??= ExceptionDispatchInfo.Capture(ex);
                }
                else
                {
                    ReportError(owner, "routine", ex);
                }
            }
        }
        _cleanups.Clear();
        _cleanupNext = 0;
        _draining = false;
        failure?.Throw();
    }

    private void EndOfFrame()
    {
        FlushDestroyed();
        if (_pendingScene != null)
        {
            var name = _pendingScene;
            _pendingScene = null;
            var old = ActiveScene;
            // The new scene is active from here on, so objects made by the old scene's hidden and
            // destroy callbacks belong to it and not to the scene going away.
            var scene = new Scene(this, name);
            ActiveScene = scene;
            ExceptionDispatchInfo? failure = null;
            if (old != null)
            {
                try
                {
                    EnterWalk();
                    try
                    {
                        var count = _objects.Count;
                        for (var i = 0; i < count; i++)
                        {
                            var o = _objects[i];
                            if (o.Exists && o.Transform.Parent == null && o.OwnScene == old)
                            {
                                Destroy(o);
                            }
                        }
                    }
                    finally
                    {
                        // Routine clean-ups run here, while the old objects still reach the world.
                        ExitWalk();
                    }
                }
                catch (Exception ex) when (Options.ThrowOnComponentError)
                {
                    // A failed clean-up still fails the frame, but not before the load is done.
                    failure = ExceptionDispatchInfo.Capture(ex);
                }
                FlushDestroyed();
            }
            BuildScene(scene);
            // What the new scene's callbacks destroyed goes now, not a frame late.
            FlushDestroyed();
            failure?.Throw();
        }
    }

    private void FlushDestroyed()
    {
        for (var i = 0; i < _pendingRemove.Count; i++)
        {
            var c = _pendingRemove[i];
            Finalize(c);
            c.Object.DropComponent(c);
        }
        _pendingRemove.Clear();
        for (var i = 0; i < _pendingDestroy.Count; i++)
        {
            var root = _pendingDestroy[i];
            FinalizeTree(root);
            root.Transform.DetachFromParentForDestroy();
        }
        _pendingDestroy.Clear();
        if (_listsDirty)
        {
            _listsDirty = false;
            Compact(_frameList);
            Compact(_physicsList);
            Compact(_lateList);
            Compact(_pauseList);
            var write = 0;
            for (var read = 0; read < _objects.Count; read++)
            {
                var o = _objects[read];
                if (o.Exists)
                {
                    o.Index = write;
                    _objects[write++] = o;
                }
                else
                {
                    o.Index = -1;
                    o.World = null;
                }
            }
            _objects.RemoveRange(write, _objects.Count - write);
        }
    }

    private void FinalizeTree(SceneObject o)
    {
        var comps = o.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            Finalize(comps[i]);
        }
        // Hidden and destroy callbacks may move children about: walk the tree as it was destroyed.
        o.Transform.VisitChildrenAsTheyAre(this, static (world, child) => world.FinalizeTree(child));
    }

    private void Finalize(Component c)
    {
        if ((c.State & ComponentState.Active) != 0)
        {
            c.State &= ~ComponentState.Active;
            Invoke(c, Phase.Hidden);
        }
        if ((c.State & ComponentState.Created) != 0)
        {
            c.State &= ~ComponentState.Created;
            Invoke(c, Phase.Destroy);
        }
    }

    private static void Compact(List<Component> list)
    {
        var write = 0;
        for (var read = 0; read < list.Count; read++)
        {
            var c = list[read];
            if (!c.IsDestroyed)
            {
                list[write++] = c;
            }
        }
        list.RemoveRange(write, list.Count - write);
    }

    private void BuildScene(string name)
    {
        var scene = new Scene(this, name);
        ActiveScene = scene;
        BuildScene(scene);
    }

    private void BuildScene(Scene scene)
    {
        var build = Scenes.Get(scene.Name);
        var builder = new SceneBuilder(this);
        build(builder);
        _collect.Clear();
        foreach (var root in builder.Roots)
        {
            root.OwnScene = scene;
            Collect(root, _collect);
        }
        var batch = _collect.ToArray();
        _collect.Clear();
        BringLive(batch);
    }

    // ---- Calling into components ----

    internal enum Phase
    {
        Create,
        Shown,
        Start,
        Frame,
        PhysicsStep,
        LateFrame,
        Hidden,
        Destroy,
        Pause,
        Resume,
    }

    private void Invoke(Component c, Phase phase)
    {
        try
        {
            switch (phase)
            {
                case Phase.Create: c.CallCreate(); break;
                case Phase.Shown: c.CallShown(); break;
                case Phase.Start: c.CallStart(); break;
                case Phase.Frame: c.CallFrame(); break;
                case Phase.PhysicsStep: c.CallPhysicsStep(); break;
                case Phase.LateFrame: c.CallLateFrame(); break;
                case Phase.Hidden: c.CallHidden(); break;
                case Phase.Destroy: c.CallDestroy(); break;
                case Phase.Pause: c.CallAppPause(true); break;
                case Phase.Resume: c.CallAppPause(false); break;
            }
        }
        catch (Exception ex)
        {
            ReportError(c, phase.ToString(), ex);
        }
    }

    /// <summary>Delivers a callback that belongs to a component (contacts, UI) under the world's error policy.</summary>
    public void InvokeGuarded(Component? owner, string what, Action call)
    {
        try
        {
            call();
        }
        catch (Exception ex)
        {
            ReportError(owner, what, ex);
        }
    }

    internal void InvokeScheduled(Component? owner, Action call)
    {
        try
        {
            call();
        }
        catch (Exception ex)
        {
            ReportError(owner, "scheduled call", ex);
        }
    }

    internal void InvokeScheduled(Component owner, Action<Component> call)
    {
        try
        {
            call(owner);
        }
        catch (Exception ex)
        {
            ReportError(owner, "scheduled call", ex);
        }
    }

    /// <summary>Logs a failing callback-list subscriber once; the list goes on with the others.</summary>
    internal void ReportSubscriberError(Delegate callback, Exception ex)
    {
        if (_reported.Add((callback, "callback")))
        {
            Log($"Error in callback of {DescribeSubscriber(callback)}: {ex.GetType().Name}: {ex.Message}");
        }
    }

    private static string DescribeSubscriber(Delegate callback)
    {
        if (callback.Target is Component c)
        {
            return $"{c.GetType().Name} on '{c.Object.Name}'";
        }
        // A lambda's closure is a nested compiler type; name the type that wrote it.
        var type = callback.Method.DeclaringType;
        while (type?.DeclaringType != null && type.Name.StartsWith('<'))
        {
            type = type.DeclaringType;
        }
        return type?.Name ?? "engine";
    }

    internal void ReportError(Component? owner, string what, Exception ex)
    {
        if (Options.ThrowOnComponentError)
        {
            ExceptionDispatchInfo.Throw(ex);
        }
        // Logged once per component and callback, so a failure every frame does not flood the log.
        if (_reported.Add((owner, what)))
        {
            var who = owner == null ? "engine" : $"{owner.GetType().Name} on '{owner.Object.Name}'";
            Log($"Error in {what} of {who}: {ex.GetType().Name}: {ex.Message}");
        }
    }
}
