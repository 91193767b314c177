using Trials.Game.Frame;

namespace Trials.Game.Levels.Level03;

/// <summary>Plays the rope contest as a fill contest: on the marker when the contest's time runs out.</summary>
public sealed class Level3Bot : FillContestBot
{
    protected override FillContest? Contest(LevelManager manager) => manager.GetComponent<Pull>();
}
