using Trials.Game.Frame;

namespace Trials.Game.Levels.Level12;

/// <summary>The memory round's clock: the manager's time; at zero the cross and the shot, as a wrong answer.</summary>
public sealed class CountDownt_12 : LevelCountdown
{
    protected override void OnTimerEnd()
    {
        Level_12_Manager.Instance?.CheckLose();
        World.Log(TimeUpLogLine);
    }
}
