using Trials.Game.Levels;

namespace Trials.Game.Tests;

/// <summary>
/// Challenges are built one at a time, so the flows that need a placeholder's WIN and LOSE buttons
/// take the first two neighbouring ordinary rows that are still placeholders.
/// </summary>
public static class PlaceholderRows
{
    public static ChallengeInfo First => LevelCatalog.Challenges.First(c => Unbuilt(c) && LevelCatalog.At(c.ListIndex + 1) is { } n && Unbuilt(n));

    /// <summary>The row after <see cref="First"/>, what "next" leads to.</summary>
    public static ChallengeInfo Next => LevelCatalog.Challenges[First.ListIndex + 1];

    /// <summary>The name of the instance a row spawns as an ordinary round.</summary>
    public static string Name(ChallengeInfo c) => LevelCatalog.TemplateOf(c).Name;

    /// <summary>The round caption counts list positions, not challenge numbers.</summary>
    public static string Round(ChallengeInfo c) => $"ROUND {c.ListIndex + 1}";

    private static bool Unbuilt(ChallengeInfo c) => c.IsPlaceholder && !c.IsStaged;
}
