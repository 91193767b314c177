using Trials.Game.Frame;

namespace Trials.Game.Levels.Level14;

/// <summary>The shuttlecock kicking's countdown: at zero the guard shoots the player.</summary>
public sealed class CountDownt_14 : LevelCountdown
{
    protected override void OnTimerEnd()
    {
        Level_14_Manager.Instance?.CheckLose();
        World.Log(TimeUpLogLine);
    }
}
