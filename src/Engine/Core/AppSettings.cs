namespace Trials.Engine.Core;

/// <summary>Settings the game sets and a backend honours.</summary>
public sealed class AppSettings
{
    /// <summary>Frames per second the backend aims at; 0 or less lets it run free.</summary>
    public int TargetFrameRate { get; set; } = 60;

    /// <summary>Whether the window fills the screen; the game's settings and the backend's own key both change it.</summary>
    public bool Fullscreen { get; set; }

    /// <summary>Set by the game to close the app; the backend stops after the frame.</summary>
    public bool QuitRequested { get; set; }
}

/// <summary>The screen in pixels.</summary>
public sealed class ScreenInfo
{
    public int Width { get; set; } = 1080;

    public int Height { get; set; } = 1920;

    /// <summary>Dots per inch of the display.</summary>
    public float Dpi { get; set; } = 160f;

    public float Aspect => Height == 0 ? 0f : (float)Width / Height;
}

/// <summary>The device's local date and time.</summary>
public interface ILocalClock
{
    DateTime Now { get; }
}

/// <summary>The machine's own clock.</summary>
public sealed class SystemLocalClock : ILocalClock
{
    public DateTime Now => DateTime.Now;
}

/// <summary>A local clock that starts at a given moment and advances with the game's real time.</summary>
public sealed class SteppedLocalClock(DateTime start, GameClock clock) : ILocalClock
{
    private TimeSpan _offset;

    // Rounded to whole ticks so 3,660 frames of 1/60 s read as exactly 61 s.
    public DateTime Now => start + TimeSpan.FromTicks((long)Math.Round(clock.RealTimeAsDouble * TimeSpan.TicksPerSecond)) + _offset;

    /// <summary>Moves the clock, for tests of day changes.</summary>
    public void Advance(TimeSpan by) => _offset += by;
}
