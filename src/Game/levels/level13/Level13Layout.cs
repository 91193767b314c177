using System.Numerics;

namespace Trials.Game.Levels.Level13;

/// <summary>The spinning top's values: the round, the winding speed and where the two scenes stand.</summary>
public sealed record Level13Layout
{
    /// <summary>Seconds on the countdown; the time booster makes it 1:20.</summary>
    public float Time { get; init; } = 30f;

    /// <summary>Playback speed of the winding; the power booster makes it 5, so the winding is judged five times as often.</summary>
    public int Speed { get; init; } = 1;

    /// <summary>Where the top lands when it is thrown, in front of the player (the player faces -z).</summary>
    public Vector3 ThrowSpot { get; init; } = new(0.45f, 0.15f, -1.0f);

    /// <summary>The guard of the end scene, to the player's side and a little behind.</summary>
    public Vector3 GuardAt { get; init; } = new(3.2f, 0f, 1.6f);
}
