namespace Trials.Game.Levels.Level02;

/// <summary>A stage of the candy carving: the shape, how many outside pieces there are to tap away (each piece's <c>num</c>), in how many rings, and the clock.</summary>
public sealed record Level2Layout(int Number, CandyShape Shape, int Outside, int Rings, float Time)
{
    /// <summary>The candy disc's radius and thickness.</summary>
    public float Radius { get; init; } = 0.75f;

    public float Thickness { get; init; } = 0.05f;

    /// <summary>Nine stages, the shapes growing spikier and the pieces more: after the last, the game replays stage 2 or 3, which stay short.</summary>
    public static IReadOnlyList<Level2Layout> All { get; } =
    [
        new(1, CandyShape.Circle, 12, 1, 45f),
        new(2, CandyShape.Square, 16, 1, 45f),
        new(3, CandyShape.Triangle, 18, 1, 45f),
        new(4, CandyShape.Diamond, 24, 2, 45f),
        new(5, CandyShape.Heart, 28, 2, 45f),
        new(6, CandyShape.Star, 30, 2, 50f),
        new(7, CandyShape.Cross, 36, 2, 50f),
        new(8, CandyShape.ThinStar, 40, 2, 55f),
        new(9, CandyShape.Cog, 48, 2, 60f),
    ];
}
