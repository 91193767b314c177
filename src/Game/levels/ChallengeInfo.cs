using Trials.Engine.Core;
using Trials.Game.Frame;
using Trials.Game.Shell;

namespace Trials.Game.Levels;

/// <summary>What the game knows of a staged challenge: its saved counters and its start events.</summary>
/// <param name="StageKey">Saved key of the current stage index.</param>
/// <param name="ClearedKey">Saved key of the number of stages cleared.</param>
/// <param name="StartEvent">Analytics event logged at a start by tap, followed by the stage number.</param>
/// <param name="LastLoggedStage">Starts past this stage number log nothing.</param>
public sealed record StagedInfo(string StageKey, string ClearedKey, string StartEvent, int LastLoggedStage)
{
    /// <summary>The saved current stage index.</summary>
    public int CurrentStage
    {
        get => UtilGame.GetDataInt(StageKey, 0, GameData.Child);
        set => UtilGame.SetDataInt(StageKey, value, GameData.Child);
    }

    /// <summary>The saved number of stages cleared: what captions and start events count.</summary>
    public int ClearedStages
    {
        get => UtilGame.GetDataInt(ClearedKey, 0, GameData.Child);
        set => UtilGame.SetDataInt(ClearedKey, value, GameData.Child);
    }
}

/// <summary>Adds a challenge's bot, in the given mode, to an object of the running game.</summary>
public delegate ChallengeBot BotFactory(SceneObject host, BotMode mode);

/// <summary>
/// One row of the catalogue: the challenge's place in the list, its number and title, its saved
/// stage keys when staged, and what builds and plays it. A row with neither a template nor a stage
/// set is still a placeholder.
/// </summary>
public sealed record ChallengeInfo(int ListIndex, int Number, string Title, StagedInfo? Staged, Template? Template, StageSet? Stages, BotFactory? Bot)
{
    public bool IsStaged => Staged != null;

    public bool IsPlaceholder => Template == null && Stages == null;
}
