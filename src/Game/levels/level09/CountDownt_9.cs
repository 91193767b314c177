using Trials.Game.Frame;

namespace Trials.Game.Levels.Level09;

/// <summary>
/// The wall push's clock: the manager's time and its +20 s revive. The first time-up rings a shot,
/// kills the group and offers the revive; the one after a revive kills them and loses 3 s later.
/// </summary>
public sealed class CountDownt_9 : LevelCountdown
{
    /// <summary>Seconds from the second time-up to the lose panel.</summary>
    public const float LoseDelay = 3f;

    /// <summary>Seconds the fallen group is seen before the revive card covers it.</summary>
    public const float OfferDelay = 1f;

    protected override void OnTimerEnd()
    {
        if (Manager is not Level_9_Manager m)
        {
            return;
        }
        m.StopPulling();
        if (!m.isRevive)
        {
            Sfx.Play(a => a.gunshot);
            World.Log("revie_1");
            m.Shoot();
            m.PlayerDied(OfferDelay, LoseDelay);
            return;
        }
        if (!m.isLose)
        {
            m.isLose = true;
            Sfx.Play(a => a.gunshot);
            m.Shoot();
            m.Lose(LoseDelay);
            World.Log("lose_1");
        }
    }
}
