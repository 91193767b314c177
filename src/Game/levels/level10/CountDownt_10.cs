using Trials.Game.Frame;

namespace Trials.Game.Levels.Level10;

/// <summary>The duel's countdown: at zero the guards shoot the player, however the duel stands.</summary>
public sealed class CountDownt_10 : LevelCountdown
{
    protected override void OnTimerEnd()
    {
        Level_10_Manager.Instance?.PlayerDie();
        World.Log(TimeUpLogLine);
    }
}
