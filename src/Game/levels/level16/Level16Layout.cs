namespace Trials.Game.Levels.Level16;

/// <summary>
/// One penalty stage. The player's spot is the origin and the goal lies straight ahead along +z;
/// a lane down the middle, as wide as <see cref="Lane"/>, is always clear of blockers, so a straight
/// kick up it scores. The rival's spot is to the left and it chips its ball over the blockers.
/// </summary>
public sealed record Level16Layout
{
    public required int Number { get; init; }

    /// <summary>From the spot to the goal line.</summary>
    public required float Distance { get; init; }

    /// <summary>Width of the clear lane down the middle.</summary>
    public required float Lane { get; init; }

    /// <summary>Seconds on the clock.</summary>
    public required float Time { get; init; }

    /// <summary>Defenders standing either side of the lane, halfway.</summary>
    public int Defenders { get; init; }

    /// <summary>Keepers pacing the goal's halves: 0, 1 (the left) or 2.</summary>
    public int Keepers { get; init; }

    /// <summary>Seconds for a keeper to pace across its half and back.</summary>
    public float KeeperPeriod { get; init; } = 3f;

    /// <summary>Distance of the wall of figures from the spot; 0 for none.</summary>
    public float WallAt { get; init; }

    /// <summary>Degrees above level the rival chips its ball, so the strengths the stage lists reach the net.</summary>
    public required float RivalElevation { get; init; }

    public const float GoalWidth = 6f;
    public const float GoalHeight = 2.44f;
    public const float GoalDepth = 2f;

    /// <summary>The rival's spot: inside the narrowest lane, yet far enough aside that the two balls never touch.</summary>
    public const float RivalSpotX = -0.36f;

    /// <summary>Eight stages: farther, a narrower lane, then defenders, keepers and a wall.</summary>
    public static IReadOnlyList<Level16Layout> All { get; } =
    [
        new() { Number = 1, Distance = 9f, Lane = 6f, Time = 90f, RivalElevation = 41f },
        new() { Number = 2, Distance = 10f, Lane = 6f, Time = 90f, RivalElevation = 35f },
        new() { Number = 3, Distance = 10f, Lane = 3f, Time = 90f, Defenders = 2, RivalElevation = 35f },
        new() { Number = 4, Distance = 11f, Lane = 2.4f, Time = 90f, Defenders = 2, Keepers = 1, RivalElevation = 37.5f },
        new() { Number = 5, Distance = 12f, Lane = 2f, Time = 100f, WallAt = 6f, Keepers = 2, RivalElevation = 24f },
        new() { Number = 6, Distance = 13f, Lane = 1.6f, Time = 100f, WallAt = 6.5f, Keepers = 2, KeeperPeriod = 2f, RivalElevation = 26f },
        new() { Number = 7, Distance = 14f, Lane = 1.3f, Time = 100f, WallAt = 5f, Keepers = 2, KeeperPeriod = 2f, RivalElevation = 28f },
        new() { Number = 8, Distance = 15f, Lane = 1.1f, Time = 110f, WallAt = 5f, Keepers = 2, KeeperPeriod = 1.4f, RivalElevation = 27f },
    ];
}
