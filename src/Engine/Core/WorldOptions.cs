namespace Trials.Engine.Core;

/// <summary>How a world is set up.</summary>
public sealed class WorldOptions
{
    public int Seed { get; init; } = 1;

    public int ScreenWidth { get; init; } = 1080;

    public int ScreenHeight { get; init; } = 1920;

    /// <summary>Local date and time at start; null uses the machine's clock.</summary>
    public DateTime? ClockStart { get; init; }

    /// <summary>In tests a throwing component fails the test; at run time it is logged and the frame goes on.</summary>
    public bool ThrowOnComponentError { get; init; }

    /// <summary>Also write the debug log to standard output.</summary>
    public bool LogToConsole { get; init; }
}

/// <summary>Runs once per physics step, after the components' physics-step callbacks.</summary>
public interface IFixedStepSystem
{
    void FixedStep(float dt);
}

/// <summary>Runs once per frame, after routines and before late-frame callbacks (tweens).</summary>
public interface IFrameSystem
{
    void Advance(float dt);
}

/// <summary>Runs once per frame right after input is read, before physics (UI routing, key mapping).</summary>
public interface IInputSystem
{
    void ProcessInput();
}
