using Trials.Game.Frame;

namespace Trials.Game.Levels.Level04;

/// <summary>The bridge's countdown: the manager's time, +10 s on a revive, the default loss at zero.</summary>
public sealed class CountDowntLevel4 : LevelCountdown
{
}
