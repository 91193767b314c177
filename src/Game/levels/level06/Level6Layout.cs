using System.Numerics;

namespace Trials.Game.Levels.Level06;

/// <summary>
/// The marble yard's values. The player's mark is the origin and the hole lies straight ahead along
/// +z; the rival's mark is as far to the right, so the rival flicks along -x and its misses roll
/// away across the yard, out of the player's lane.
/// </summary>
public sealed record Level6Layout
{
    /// <summary>Seconds on the clock.</summary>
    public float Time { get; init; } = 45f;

    /// <summary>From the player's mark to the middle of the hole.</summary>
    public float HoleDistance { get; init; } = 2f;

    /// <summary>The gap's width; a marble faster than it can drop across it skips over.</summary>
    public float HoleWidth { get; init; } = 0.64f;

    /// <summary>How deep the cup under the gap is: room for six marbles.</summary>
    public float CupDepth { get; init; } = 0.6f;

    public float MarbleRadius { get; init; } = 0.12f;

    public float MarbleMass { get; init; } = 1f;

    /// <summary>Linear drag a second: the sand that brings a rolling marble to rest.</summary>
    public float MarbleDrag { get; init; } = 2.5f;

    public float MarbleAngularDrag { get; init; } = 1.5f;

    public float MarbleFriction { get; init; } = 0.6f;

    /// <summary>Swipe units to impulse: a swipe of half the screen's height (960) drops in.</summary>
    public float PlayerForce { get; init; } = 0.0081f;

    /// <summary>The rival's impulse per metre to the hole.</summary>
    public float RivalForce { get; init; } = 2.9f;

    public float RivalAccuracy { get; init; } = 0.95f;

    public Vector3 Hole => new(0f, 0f, HoleDistance);

    public Vector3 PlayerMark => Vector3.Zero;

    public Vector3 RivalMark => new(HoleDistance, 0f, HoleDistance);

    public static Level6Layout Default { get; } = new();
}
