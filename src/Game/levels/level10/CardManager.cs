namespace Trials.Game.Levels.Level10;

/// <summary>The player's thrower: a throw pressed inside the bar's zone (or with the perfect booster) scores.</summary>
public sealed class CardManager : CardThrower
{
    public override void CheckCard()
    {
        if (Manager is not { IsDecided: false } m)
        {
            return;
        }
        if (m.isExac)
        {
            m.numberWin++;
        }
        Show(m.isExac, m.numberWin);
    }
}
