/*
 * Gives the physics tests a small game without a window and the pieces to fill it with. PhysicsKit
 * registers the test's build callback as the boot scene of a HeadlessHost, then steps that host
 * and finds objects by name; it owns the host, so dispose the kit after use. The static helpers
 * are called from inside the callback to add floors, boxes and balls. Recorder goes on an object
 * whose callbacks a test wants to read back in order.
 */
using System.Numerics;
using Trials.Engine.Core;
using Trials.Engine.Hosting;
using Trials.Engine.Physics;

namespace Trials.Engine.Tests.Physics;

/// <summary>A headless game whose one scene is built by the test; one frame is one physics step by default.</summary>
internal sealed class PhysicsKit : IDisposable
{
    public PhysicsKit(Action<SceneBuilder> build, double frameTime = 0.02, int seed = 1)
    {
        Host = new HeadlessHost(new HostOptions { FrameTime = frameTime, Seed = seed }, setup =>
        {
            setup.Scenes.Register("Test", build);
            setup.BootScene = "Test";
        });
    }

    public HeadlessHost Host { get; }

    public World World => Host.World;

    public PhysicsWorld Physics => PhysicsWorld.Of(World);

    public void Step(int frames = 1) => Host.StepFrames(frames);

    /// <summary>
    /// Throws with the name when nothing is found, so a misspelt name fails here and not later as a
    /// null.
    /// </summary>
    public SceneObject Get(string name) => World.Find(name) ?? throw new InvalidOperationException(name);

    public void Dispose() => Host.Dispose();

    public static SceneObject Floor(SceneBuilder scene, float top = 0f, float size = 40f)
    {
        var floor = scene.Add("Floor");
        // The box is 1 thick, so its centre goes half a unit below the wanted surface: a top of 0
        // fills y from -1 to 0.
        floor.Transform.Position = new Vector3(0, top - 0.5f, 0);
        floor.AddComponent<BoxCollider>().Size = new Vector3(size, 1, size);
        return floor;
    }

    /// <summary>
    /// Size is the full extent, so a box of height 0.5 rests on a floor at 0 when its centre is at
    /// 0.25. Without body it gets a collider alone.
    /// </summary>
    public static SceneObject Box(SceneBuilder scene, string name, Vector3 position, Vector3 size, bool body = false, bool trigger = false)
    {
        var o = scene.Add(name);
        o.Transform.Position = position;
        var box = o.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = trigger;
        if (body)
        {
            o.AddComponent<Rigidbody>();
        }
        return o;
    }

    public static SceneObject Ball(SceneBuilder scene, string name, Vector3 position, float radius = 0.25f)
    {
        var o = scene.Add(name);
        o.Transform.Position = position;
        o.AddComponent<SphereCollider>().Radius = radius;
        o.AddComponent<Rigidbody>();
        return o;
    }
}

/// <summary>Records every trigger and contact callback its object receives, as "kind:other" lines.</summary>
internal sealed class Recorder : Component
{
    public readonly List<string> Lines = [];
    public readonly List<Contact> Contacts = [];

    /// <summary>
    /// Runs on trigger and contact enters alike, after the line is recorded, so the handler already
    /// sees its own event in Lines.
    /// </summary>
    public Action<Recorder, Collider>? OnEnter;

    /// <summary>Lines of a kind ("enter"), or exact lines ("enter:Ball").</summary>
    public int Count(string what) => Lines.Count(l => l == what || l.StartsWith(what + ":", StringComparison.Ordinal));

    protected override void OnTriggerEnter(Collider other)
    {
        Lines.Add("enter:" + other.Name);
        OnEnter?.Invoke(this, other);
    }

    protected override void OnTriggerStay(Collider other) => Lines.Add("stay:" + other.Name);

    protected override void OnTriggerExit(Collider other) => Lines.Add("exit:" + other.Name);

    protected override void OnContactEnter(Contact contact)
    {
        Lines.Add("contact-enter:" + contact.Other.Name);
        Contacts.Add(contact);
        OnEnter?.Invoke(this, contact.Other);
    }

    protected override void OnContactStay(Contact contact) => Lines.Add("contact-stay:" + contact.Other.Name);

    protected override void OnContactExit(Contact contact) => Lines.Add("contact-exit:" + contact.Other.Name);
}
