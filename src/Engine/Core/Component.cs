using System.Numerics;
using Trials.Engine.Input;
using Trials.Engine.Physics;
using Trials.Engine.Scheduling;

namespace Trials.Engine.Core;

/// <summary>
/// Base of every behaviour attached to a scene object.
/// <para>
/// Callback order. At instantiation, once every reference is wired: <see cref="OnCreate"/> for the
/// whole tree (depth first), then <see cref="OnShown"/> for what is shown. Each frame:
/// 1 input; 2 fixed physics steps (<see cref="OnPhysicsStep"/>, the world step, trigger and contact
/// callbacks); 3 <see cref="OnStart"/> of components that became live; 4 <see cref="OnFrame"/>;
/// 5 scheduled calls that are due; 6 timed routines that are due; 7 tweens, then
/// <see cref="OnLateFrame"/>; 8 destroyed objects are removed (<see cref="OnHidden"/>, then
/// <see cref="OnDestroy"/>); 9 drawing. Within a phase: creation order, parents before children.
/// </para>
/// <para>
/// A component is live while it is enabled and its object is shown in the scene. Only live, started
/// components get frame, physics-step, late-frame and contact callbacks. Scheduled calls run whether
/// or not the component is live, until it is destroyed or they are cancelled. Routines stop when the
/// object is hidden and stay stopped; disabling only the component leaves them running.
/// </para>
/// </summary>
public abstract class Component
{
    private bool _enabled = true;

    internal ComponentState State;
    internal int ScheduleEpoch;
    internal int PendingScheduled;
    internal int RoutineCount;
    internal bool InFrameList;

    /// <summary>The callbacks this component's type overrides.</summary>
    internal readonly Callbacks Handles;

    protected Component() => Handles = CallbackTable.For(GetType());

    /// <summary>The object this component is attached to.</summary>
    public SceneObject Object { get; internal set; } = null!;

    public Transform Transform => Object.Transform;

    /// <summary>The world the object lives in; only valid once the object is live.</summary>
    public World World => Object.World ?? throw new InvalidOperationException($"'{Object.Name}' is not in a world yet.");

    public string Name => Object.Name;

    public string Tag => Object.Tag;

    public bool CompareTag(string tag) => Object.Tag == tag;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }
            _enabled = value;
            Object.World?.RefreshComponent(this);
        }
    }

    /// <summary>Enabled, its object shown in the scene, and not destroyed.</summary>
    public bool IsActiveAndEnabled => _enabled && !IsDestroyed && Object.ActiveInScene;

    /// <summary>False once the component or its object has been destroyed.</summary>
    public bool Exists => !IsDestroyed && Object.Exists;

    internal bool IsDestroyed => (State & ComponentState.Destroyed) != 0;

    internal bool CanUpdate =>
        (State & (ComponentState.Active | ComponentState.Started | ComponentState.Destroyed)) == (ComponentState.Active | ComponentState.Started);

    // Lifecycle callbacks. Empty here; the engine calls only those a type overrides.
    protected virtual void OnCreate() { }
    protected virtual void OnShown() { }
    protected virtual void OnStart() { }
    protected virtual void OnFrame() { }
    protected virtual void OnPhysicsStep() { }
    protected virtual void OnLateFrame() { }
    protected virtual void OnHidden() { }
    protected virtual void OnDestroy() { }
    protected virtual void OnAppPause(bool paused) { }
    protected virtual void OnTriggerEnter(Collider other) { }
    protected virtual void OnTriggerStay(Collider other) { }
    protected virtual void OnTriggerExit(Collider other) { }
    protected virtual void OnContactEnter(Contact contact) { }
    protected virtual void OnContactStay(Contact contact) { }
    protected virtual void OnContactExit(Contact contact) { }

    // The engine's way in; the physics system feeds the trigger and contact ones.
    internal void CallCreate() => OnCreate();
    internal void CallShown() => OnShown();
    internal void CallStart() => OnStart();
    internal void CallFrame() => OnFrame();
    internal void CallPhysicsStep() => OnPhysicsStep();
    internal void CallLateFrame() => OnLateFrame();
    internal void CallHidden() => OnHidden();
    internal void CallDestroy() => OnDestroy();
    internal void CallAppPause(bool paused) => OnAppPause(paused);
    internal void CallTriggerEnter(Collider other) => OnTriggerEnter(other);
    internal void CallTriggerStay(Collider other) => OnTriggerStay(other);
    internal void CallTriggerExit(Collider other) => OnTriggerExit(other);
    internal void CallContactEnter(Contact contact) => OnContactEnter(contact);
    internal void CallContactStay(Contact contact) => OnContactStay(contact);
    internal void CallContactExit(Contact contact) => OnContactExit(contact);

    // Services of the world, for brevity in game code.
    public GameClock Time => World.Clock;
    public float DeltaTime => World.Clock.DeltaTime;
    public GameRandom Random => World.Random;
    public InputState Input => World.Input;

    public void Log(string line) => World.Log(line);

    // Components on this object and around it.
    public T? GetComponent<T>() where T : class => Object.GetComponent<T>();
    public bool TryGetComponent<T>(out T component) where T : class => Object.TryGetComponent(out component);
    public T AddComponent<T>() where T : Component, new() => Object.AddComponent<T>();
    public T? GetComponentInChildren<T>(bool includeHidden = false) where T : class => Object.GetComponentInChildren<T>(includeHidden);
    public T? GetComponentInParent<T>() where T : class => Object.GetComponentInParent<T>();

    // Objects.
    public SceneObject Instantiate(Template template, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        World.Instantiate(template, position, rotation, parent);

    public SceneObject Instantiate(Template template, Transform? parent = null) => World.Instantiate(template, parent);

    public void Destroy(SceneObject target) => World.Destroy(target);

    public void Destroy(SceneObject target, float delay) => World.Destroy(target, delay);

    // Scheduled calls, owned by this component.
    public ScheduledCall Schedule(Action call, float delay) => World.Scheduler.Add(this, call, delay, 0f);

    /// <summary>Schedules a public or private method of this component, by name, with no arguments.</summary>
    public ScheduledCall Schedule(string method, float delay) => World.Scheduler.Add(this, method, delay, 0f);

    public ScheduledCall ScheduleRepeating(Action call, float firstDelay, float period) =>
        World.Scheduler.Add(this, call, firstDelay, period);

    public ScheduledCall ScheduleRepeating(string method, float firstDelay, float period) =>
        World.Scheduler.Add(this, method, firstDelay, period);

    /// <summary>Cancels every pending scheduled call of this component.</summary>
    public void CancelScheduled() => Object.World?.Scheduler.CancelAll(this);

    /// <summary>Cancels the pending calls of one method of this component.</summary>
    public void CancelScheduled(string method) => Object.World?.Scheduler.Cancel(this, method);

    public bool IsScheduled() => PendingScheduled > 0;

    public bool IsScheduled(string method) => Object.World?.Scheduler.IsPending(this, method) ?? false;

    // Timed routines, owned by this component.
    /// <summary>Starts a routine; its first step runs before this returns. On a hidden object it does nothing.</summary>
    public Routine StartRoutine(IEnumerator<Wait> routine) => World.Routines.Start(this, routine);

    public void StopRoutine(Routine? routine) => routine?.Stop();

    public void StopAllRoutines() => Object.World?.Routines.StopAll(this);

    /// <summary>This component's method as a delegate of its own (a button's click).</summary>
    internal Action NamedCall(string method) => (Action)Delegate.CreateDelegate(typeof(Action), this, FindMethod(GetType(), method));

    // A call by name (a scheduled call, an animation event) goes through one delegate per type and
    // name, taking the component as its argument, so no component pays for the calls it is made for.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<(Type, string), Action<Component>> ByName = new();

    private static readonly System.Reflection.MethodInfo OpenOf =
        typeof(Component).GetMethod(nameof(Open), System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Static)!;

    internal static Action<Component> CallByName(Type type, string method) =>
        ByName.GetOrAdd((type, method), static k => MakeCall(k.Item1, k.Item2));

    private static Action<Component> MakeCall(Type type, string method)
    {
        var info = FindMethod(type, method);
        try
        {
            return (Action<Component>)OpenOf.MakeGenericMethod(type).Invoke(null, [info])!;
        }
        catch (System.Reflection.TargetInvocationException ex) when (ex.InnerException != null)
        {
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(ex.InnerException);
            throw;
        }
    }

    private static Action<Component> Open<T>(System.Reflection.MethodInfo method) where T : Component
    {
        var call = (Action<T>)Delegate.CreateDelegate(typeof(Action<T>), method);
        return c => call((T)c);
    }

    // Looked up once per type and name, not once per component.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<(Type, string), System.Reflection.MethodInfo> Methods = new();

    private static System.Reflection.MethodInfo FindMethod(Type type, string method)
    {
        if (!Methods.TryGetValue((type, method), out var info))
        {
            info = type.GetMethod(method, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic, Type.EmptyTypes)
                ?? throw new MissingMethodException(type.Name, method);
            Methods[(type, method)] = info;
        }
        return info;
    }

    public override string ToString() => $"{GetType().Name} on '{Object?.Name}'";
}

[Flags]
internal enum ComponentState
{
    None = 0,
    Created = 1,
    Active = 2,
    StartQueued = 4,
    Started = 8,
    Destroyed = 16,
}
