namespace Trials.Engine.Hosting;

/// <summary>How a game is hosted: where its data lives, its seed, screen, clock and frame length.</summary>
public sealed class HostOptions
{
    /// <summary>Folder for saved data; null gives the headless host a fresh temporary folder.</summary>
    public string? DataDirectory { get; init; }

    public int Seed { get; init; } = 1;

    public int ScreenWidth { get; init; } = 1080;

    public int ScreenHeight { get; init; } = 1920;

    /// <summary>Local date and time when the game starts; the headless clock then advances with game time.</summary>
    public DateTime ClockStart { get; init; } = new(2026, 1, 5, 10, 0, 0, DateTimeKind.Local);

    /// <summary>Seconds per frame of the headless host.</summary>
    public double FrameTime { get; init; } = 1.0 / 60.0;

    /// <summary>Exceptions in components fail the caller (the default in tests).</summary>
    public bool ThrowOnComponentError { get; init; } = true;

    /// <summary>Echo the debug log to standard output.</summary>
    public bool LogToConsole { get; init; }

    /// <summary>Extra settings by name (for example "ads" or "remote-config" sources), read by the game's composition.</summary>
    public IReadOnlyDictionary<string, string> Settings { get; init; } = new Dictionary<string, string>();
}
