using Trials.Game.Frame;

namespace Trials.Game.Levels.Level01;

/// <summary>The red-light run's countdown: the manager's time, the manager's +10 s revive, the default loss at zero.</summary>
public sealed class CountDownt_1 : LevelCountdown
{
}
