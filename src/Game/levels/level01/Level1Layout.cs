using System.Numerics;

namespace Trials.Game.Levels.Level01;

/// <summary>One rival's place across the start line, its pace, its freeze pose and its fate.</summary>
/// <param name="X">Start position across the field.</param>
/// <param name="Speed">Running speed, units per second.</param>
/// <param name="Pose">Which of the six freeze poses it strikes.</param>
/// <param name="Doomed">Shot once it has frozen more than <paramref name="DieEnd"/> times.</param>
/// <param name="DieEnd">Freezes a doomed rival survives.</param>
public sealed record RivalPlan(float X, float Speed, int Pose, bool Doomed = false, int DieEnd = 0);

/// <summary>A hand-made stage of the red-light run. Hazards are (x, z) spots on the field.</summary>
public sealed record Level1Layout
{
    public required int Number { get; init; }

    /// <summary>Seconds on the clock.</summary>
    public required float Time { get; init; }

    /// <summary>The player's running speed before boosters.</summary>
    public required float Speed { get; init; }

    /// <summary>The watcher's count: its lamps, and how long each look lasts (this less 2 s).</summary>
    public required float TimeCheck { get; init; }

    /// <summary>The z of the finish line.</summary>
    public required float Finish { get; init; }

    public RivalPlan[] Rivals { get; init; } = [];

    public Vector2[] Bombs { get; init; } = [];

    public Vector2[] Saws { get; init; } = [];

    public Vector2[] Pillars { get; init; } = [];

    public Vector2[] ForwardSprings { get; init; } = [];

    public Vector2[] RedSprings { get; init; } = [];

    /// <summary>Where the runners line up.</summary>
    public const float StartZ = 12f;

    /// <summary>Half the width of the run between its walls.</summary>
    public const float HalfWidth = 9f;

    /// <summary>Eight stages: more rivals and doomed ones, then bombs, saw nets, pillars and springs.</summary>
    public static IReadOnlyList<Level1Layout> All { get; } =
    [
        new()
        {
            Number = 1,
            Time = 45f,
            Speed = 1.6f,
            TimeCheck = 4f,
            Finish = 34f,
            Rivals = [new(-4f, 1.3f, 0), new(4f, 1.4f, 1), new(-2f, 1.2f, 2, true, 1)],
        },
        new()
        {
            Number = 2,
            Time = 45f,
            Speed = 1.6f,
            TimeCheck = 4f,
            Finish = 38f,
            Rivals = [new(-5f, 1.3f, 0), new(-2.5f, 1.5f, 3), new(2.5f, 1.2f, 1, true, 1), new(5f, 1.4f, 4)],
            ForwardSprings = [new(-6f, 24f)],
        },
        new()
        {
            Number = 3,
            Time = 50f,
            Speed = 1.6f,
            TimeCheck = 5f,
            Finish = 40f,
            Rivals = [new(-6f, 1.4f, 2), new(-3f, 1.3f, 5, true, 2), new(3f, 1.5f, 0), new(6f, 1.2f, 3, true, 1)],
            Bombs = [new(-1.5f, 22f), new(2.5f, 30f)],
        },
        new()
        {
            Number = 4,
            Time = 50f,
            Speed = 1.7f,
            TimeCheck = 5f,
            Finish = 42f,
            Rivals = [new(-6f, 1.4f, 1), new(-4f, 1.2f, 4, true, 1), new(-1.5f, 1.5f, 2), new(4f, 1.3f, 0, true, 2), new(6.5f, 1.4f, 5)],
            Bombs = [new(0.5f, 26f)],
            Saws = [new(-3f, 33f)],
            ForwardSprings = [new(3f, 18f)],
        },
        new()
        {
            Number = 5,
            Time = 55f,
            Speed = 1.7f,
            TimeCheck = 5f,
            Finish = 44f,
            Rivals = [new(-7f, 1.4f, 3), new(-4f, 1.3f, 0, true, 1), new(-1f, 1.5f, 1), new(2f, 1.2f, 2, true, 2), new(5f, 1.4f, 4), new(7f, 1.3f, 5)],
            Bombs = [new(2f, 30f)],
            Saws = [new(-4f, 24f)],
            Pillars = [new(3.5f, 36f)],
            RedSprings = [new(-1.5f, 28f)],
        },
        new()
        {
            Number = 6,
            Time = 55f,
            Speed = 1.7f,
            TimeCheck = 6f,
            Finish = 46f,
            Rivals = [new(-7f, 1.5f, 0), new(-4.5f, 1.3f, 2, true, 1), new(-2f, 1.4f, 4), new(2f, 1.2f, 1, true, 2), new(4.5f, 1.5f, 3, true, 3), new(7f, 1.4f, 5)],
            Bombs = [new(-2f, 20f), new(3f, 34f)],
            Saws = [new(5f, 27f)],
            Pillars = [new(-4f, 38f)],
            ForwardSprings = [new(0f, 16f)],
            RedSprings = [new(-5f, 31f)],
        },
        new()
        {
            Number = 7,
            Time = 60f,
            Speed = 1.8f,
            TimeCheck = 6f,
            Finish = 48f,
            Rivals = [new(-7.5f, 1.5f, 1), new(-5f, 1.3f, 3, true, 1), new(-2.5f, 1.4f, 5), new(0f, 1.2f, 0, true, 2), new(2.5f, 1.5f, 2), new(5f, 1.3f, 4, true, 1), new(7.5f, 1.4f, 0)],
            Bombs = [new(1.5f, 22f), new(-3f, 35f)],
            Saws = [new(-5.5f, 27f), new(4.5f, 40f)],
            Pillars = [new(0f, 31f)],
            ForwardSprings = [new(-2f, 18f)],
            RedSprings = [new(3.5f, 25f), new(1f, 42f)],
        },
        new()
        {
            Number = 8,
            Time = 60f,
            Speed = 1.8f,
            TimeCheck = 6f,
            Finish = 50f,
            Rivals = [new(-8f, 1.5f, 2), new(-5.5f, 1.4f, 0, true, 1), new(-3f, 1.3f, 4, true, 2), new(-0.5f, 1.5f, 1), new(2f, 1.2f, 3, true, 1), new(4.5f, 1.4f, 5), new(7f, 1.3f, 2, true, 3), new(8.5f, 1.5f, 0)],
            Bombs = [new(-1f, 20f), new(3f, 28f), new(-4f, 40f)],
            Saws = [new(5.5f, 22f), new(-6f, 33f)],
            Pillars = [new(1.5f, 36f), new(-2.5f, 44f)],
            ForwardSprings = [new(0.5f, 16f)],
            RedSprings = [new(4f, 34f), new(-1.5f, 30f)],
        },
    ];
}
