namespace Trials.Game.Levels.Level14;

/// <summary>The shuttlecock kicking's values: the round, the kick and where the shuttlecock hangs over the foot.</summary>
public sealed record Level14Layout
{
    /// <summary>Seconds on the countdown; the time booster makes it 1:20.</summary>
    public float Time { get; init; } = 30f;

    /// <summary>Kicks in a row that win.</summary>
    public int KicksToWin { get; init; } = 5;

    /// <summary>The kick's upward impulse on a shuttlecock of <see cref="Mass"/>: 5 on 1 kg rises about 1.3 m, about a second from kick to kick.</summary>
    public float Force { get; init; } = 5f;

    public float Mass { get; init; } = 1f;

    /// <summary>Height of the foot's kicking sphere, and its reach.</summary>
    public float FootHeight { get; init; } = 0.45f;

    public float FootRadius { get; init; } = 0.3f;

    /// <summary>Where the shuttlecock hangs still before play and after a miss, above the foot.</summary>
    public float HangHeight { get; init; } = 1.7f;

    /// <summary>Seconds the shuttlecock hangs after play starts, and after a miss before it falls again.</summary>
    public float DropDelay { get; init; } = 0.8f;

    public float RestDelay { get; init; } = 1.2f;

    /// <summary>The player's heading: turned from the camera, so the kick is seen from three quarters.</summary>
    public float PlayerYaw { get; init; } = 150f;
}
