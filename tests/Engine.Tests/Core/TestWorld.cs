/*
 * Gives the engine tests a running world and a component that logs its own lifecycle. TestWorld
 * registers the scene a test builds, starts it, and advances only when the test calls Step or
 * StepSeconds. Recorder notes each callback before it runs the matching hook, so entries a hook
 * causes come after the callback's own.
 */
using Trials.Engine.Core;

namespace Trials.Engine.Tests.Core;

/// <summary>A world with one scene built by the test, stepped at 1/50 s so physics steps line up with frames.</summary>
internal sealed class TestWorld
{
    public const double Frame = 0.02;

    public TestWorld(Action<SceneBuilder> build, bool throwOnError = true, int seed = 1)
    {
        World = new World(new WorldOptions { ThrowOnComponentError = throwOnError, Seed = seed });
        World.AddLogSink(Log);
        World.Scenes.Register("Test", build);
        World.Start("Test");
    }

    public World World { get; }

    public CapturingLogSink Log { get; } = new();

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            World.Step(Frame);
        }
    }

    /// <summary>
    /// Rounds because a plain cast would drop a frame when the quotient lands just under a whole
    /// number; 0.5 s gives 25 frames.
    /// </summary>
    public void StepSeconds(double seconds) => Step((int)Math.Round(seconds / Frame));
}

/// <summary>Writes every callback it receives to a shared journal, tagged with its object's name.</summary>
internal class Recorder : Component
{
    /// <summary>
    /// Each recorder starts with its own list, so order across objects shows only once a test
    /// assigns one list to several.
    /// </summary>
    public List<string> Journal { get; set; } = [];

    /// <summary>
    /// Silences the frame, physics and late entries, but OnFrameDo still runs.
    /// </summary>
    public bool RecordFrames { get; set; } = true;

    public Action<Recorder>? OnFrameDo { get; set; }

    public Action<Recorder>? OnStartDo { get; set; }

    public Action<Recorder>? OnCreateDo { get; set; }

    protected void Note(string what) => Journal.Add($"{Name}.{what}");

    protected override void OnCreate()
    {
        Note("create");
        OnCreateDo?.Invoke(this);
    }

    protected override void OnShown() => Note("shown");

    protected override void OnStart()
    {
        Note("start");
        OnStartDo?.Invoke(this);
    }

    protected override void OnFrame()
    {
        if (RecordFrames)
        {
            Note("frame");
        }
        OnFrameDo?.Invoke(this);
    }

    protected override void OnPhysicsStep()
    {
        if (RecordFrames)
        {
            Note("physics");
        }
    }

    protected override void OnLateFrame()
    {
        if (RecordFrames)
        {
            Note("late");
        }
    }

    protected override void OnHidden() => Note("hidden");

    protected override void OnDestroy() => Note("destroy");
}
