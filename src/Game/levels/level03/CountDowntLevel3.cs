using Trials.Game.Frame;

namespace Trials.Game.Levels.Level03;

/// <summary>The tug of war's round clock: the manager's time, no revive, and a loss the moment it runs out.</summary>
public sealed class CountDowntLevel3 : LevelCountdown
{
}
