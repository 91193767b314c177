using Trials.Game.Frame;

namespace Trials.Game.Levels.Level11;

/// <summary>The throw's clock: at zero the round is lost and the guard shoots.</summary>
public sealed class CountDownt_11 : LevelCountdown
{
    protected override void OnTimerEnd()
    {
        (Manager as Level_11_Manager)?.CheckLose();
        World.Log(TimeUpLogLine);
    }
}
