namespace Trials.Game.Levels.Level10;

/// <summary>The card flipping duel's values: the round, the bar's sweep and its scoring zone, and where the throwers stand.</summary>
public sealed record Level10Layout
{
    /// <summary>Seconds on the countdown; five rounds take about 50 s, the time booster makes it 2:00.</summary>
    public float Time { get; init; } = 75f;

    /// <summary>Seconds of one sweep of the bar from end to end.</summary>
    public float Speed { get; init; } = 0.9f;

    /// <summary>Throws each side makes.</summary>
    public int Rounds { get; init; } = 5;

    /// <summary>How far each thrower stands from the ground card between them.</summary>
    public float Reach { get; init; } = 1.5f;
}
