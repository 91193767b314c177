using Trials.Game.Frame;

namespace Trials.Game.Levels.Level09;

/// <summary>Keeps the fill in the band so the group pushes; losing, it never presses and declines the revive.</summary>
public sealed class Level9Bot : FillContestBot
{
    protected override FillContest? Contest(LevelManager manager) => manager.GetComponent<TapWalkPlayer>();
}
