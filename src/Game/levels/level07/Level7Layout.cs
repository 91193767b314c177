using System.Numerics;

namespace Trials.Game.Levels.Level07;

/// <summary>The balance walk's values: the plank, the walk and the clock.</summary>
public sealed record Level7Layout
{
    /// <summary>Walking speed in units a second before the booster.</summary>
    public float Speed { get; init; } = 0.4f;

    /// <summary>What the speed booster sets.</summary>
    public float BoostedSpeed { get; init; } = 0.6f;

    /// <summary>Slows every needle movement; it must stay under 10, or the free drift would stop or run backwards.</summary>
    public float Steady { get; init; } = 2f;

    /// <summary>What the steadiness booster sets.</summary>
    public float BoostedSteady { get; init; } = 4f;

    /// <summary>Seconds on the clock.</summary>
    public float Time { get; init; } = 45f;

    /// <summary>Height of the plank's top above the water.</summary>
    public float PlankHeight { get; init; } = 1.7f;

    /// <summary>Where the walk starts, on the plank's near end.</summary>
    public Vector3 PointA { get; init; } = new(0f, 1.7f, 0f);

    /// <summary>Where it ends: 10 units on, a 25 s walk at the start speed.</summary>
    public Vector3 PointB { get; init; } = new(0f, 1.7f, 10f);

    public static Level7Layout Default { get; } = new();
}
