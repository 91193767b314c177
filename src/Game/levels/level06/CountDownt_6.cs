using Trials.Game.Frame;

namespace Trials.Game.Levels.Level06;

/// <summary>The marbles' clock: at zero the scores so far decide.</summary>
public sealed class CountDownt_6 : LevelCountdown
{
    protected override void OnTimerEnd()
    {
        if (Manager is Level_6_Manager m)
        {
            m.CheckWin();
        }
        World.Log(TimeUpLogLine);
    }
}
