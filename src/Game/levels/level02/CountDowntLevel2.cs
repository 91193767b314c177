using Trials.Game.Frame;

namespace Trials.Game.Levels.Level02;

/// <summary>The carving's countdown: the manager's time, +10 s on a revive, the lose screen at once at zero.</summary>
public sealed class CountDowntLevel2 : LevelCountdown
{
}
