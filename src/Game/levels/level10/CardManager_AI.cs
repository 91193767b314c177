namespace Trials.Game.Levels.Level10;

/// <summary>
/// The rival's thrower: scores on two draws in three. Two seconds after its throw the player's
/// turn comes round again, and after its last throw the duel is settled, a tie going to the player.
/// </summary>
public sealed class CardManager_AI : CardThrower
{
    public const float TurnDelay = 2f;

    /// <summary>The throw's draw of 0 to 2 (1 misses); a test may set it, play uses the world's dice.</summary>
    public System.Func<int>? Draw { get; set; }

    public override void CheckCard()
    {
        if (Manager is not { IsDecided: false } m)
        {
            return;
        }
        var k = Draw?.Invoke() ?? World.Random.Range(0, 3);
        var scored = k != 1;
        if (scored)
        {
            m.numberWinAI++;
        }
        Show(scored, m.numberWinAI);
    }

    public override void EndAttack()
    {
        base.EndAttack();
        if (Manager is { IsDecided: false })
        {
            Schedule(nameof(TurnPlayer), TurnDelay);
        }
    }

    public void TurnPlayer()
    {
        if (Manager is { IsDecided: false } m && m.turn < m.rounds)
        {
            m.PlayerActionPlay();
        }
    }

    public override void ResetFail()
    {
        if (Manager is { IsDecided: false } m && m.turn >= m.rounds)
        {
            if (m.numberWin < m.numberWinAI)
            {
                m.PlayerDie();
                World.Log("Losse");
            }
            else
            {
                m.AIDie();
                World.Log("Win");
            }
            CancelScheduled(nameof(TurnPlayer));
        }
        base.ResetFail();
    }
}
