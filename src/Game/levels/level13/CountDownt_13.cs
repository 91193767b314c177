using Trials.Game.Frame;

namespace Trials.Game.Levels.Level13;

/// <summary>The spinning top's countdown: at zero the guard shoots the player.</summary>
public sealed class CountDownt_13 : LevelCountdown
{
    protected override void OnTimerEnd()
    {
        Level_13_Manager.Instance?.CheckLose();
        World.Log(TimeUpLogLine);
    }
}
