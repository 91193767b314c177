using Trials.Game.Frame;

namespace Trials.Game.Levels.Level16;

/// <summary>The shoot-out's clock: at zero the player is shot, whatever the score.</summary>
public sealed class CountDownt_16 : LevelCountdown
{
    protected override void OnTimerEnd()
    {
        (Manager as Level_16_Manager)?.PlayerDie();
        World.Log(TimeUpLogLine);
    }
}
