namespace Trials.Engine.Core;

/// <summary>
/// The game clock. Scaled time follows <see cref="TimeScale"/>; real time does not. Both count from
/// the start of the app and are not reset by scene loads.
/// </summary>
public sealed class GameClock
{
    /// <summary>Length of one physics step in scaled seconds.</summary>
    public const float FixedStep = 0.02f;

    private float _timeScale = 1f;

    /// <summary>Scaled seconds since start.</summary>
    public float Time => (float)TimeAsDouble;

    public double TimeAsDouble { get; private set; }

    /// <summary>Real seconds since start.</summary>
    public float RealTime => (float)RealTimeAsDouble;

    public double RealTimeAsDouble { get; private set; }

    /// <summary>Scaled length of the last frame; inside a physics step, the step length.</summary>
    public float DeltaTime => InPhysicsStep ? FixedDeltaTime : FrameDeltaTime;

    /// <summary>Scaled length of the last frame, wherever it is read.</summary>
    public float FrameDeltaTime { get; private set; }

    /// <summary>Real length of the last frame.</summary>
    public float RealDeltaTime { get; private set; }

    public float FixedDeltaTime => FixedStep;

    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0f ? 0f : value;
    }

    /// <summary>Frames begun since start; the first frame is 1.</summary>
    public long FrameCount { get; private set; }

    /// <summary>Longest real frame the clock accepts, so a stall does not become a leap.</summary>
    public float MaxFrameTime { get; set; } = 0.1f;

    /// <summary>Most physics steps run in one frame; any backlog beyond them is dropped.</summary>
    public int MaxPhysicsStepsPerFrame { get; set; } = 5;

    internal bool InPhysicsStep { get; set; }

    /// <param name="suspended">The game is held still: real time moves, scaled time does not.</param>
    internal void Advance(double realDelta, bool suspended = false)
    {
        if (realDelta < 0)
        {
            realDelta = 0;
        }
        if (realDelta > MaxFrameTime)
        {
            realDelta = MaxFrameTime;
        }
        FrameCount++;
        RealDeltaTime = (float)realDelta;
        RealTimeAsDouble += realDelta;
        var scaled = suspended ? 0 : realDelta * _timeScale;
        FrameDeltaTime = (float)scaled;
        TimeAsDouble += scaled;
    }
}
