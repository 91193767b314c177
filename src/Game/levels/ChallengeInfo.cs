namespace Trials.Game.Levels;

/// <summary>What the game knows of a staged challenge: its saved counters and its start events.</summary>
/// <param name="StageKey">Saved key of the current stage index.</param>
/// <param name="ClearedKey">Saved key of the number of stages cleared.</param>
/// <param name="StartEvent">Analytics event logged at a start by tap, followed by the stage number.</param>
/// <param name="LastLoggedStage">Starts past this stage number log nothing.</param>
public sealed record StagedInfo(string StageKey, string ClearedKey, string StartEvent, int LastLoggedStage);

/// <summary>One challenge: its place in the challenge list, its number and its title.</summary>
public sealed record ChallengeInfo(int ListIndex, int Number, string Title, StagedInfo? Staged)
{
    public bool IsStaged => Staged != null;
}
