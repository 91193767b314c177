namespace Trials.Game.Shell;

/// <summary>Coins paid by the end screens, by the list index of the challenge just played.</summary>
public static class Payouts
{
    /// <summary>The win screen's base payout, or null outside the challenge list.</summary>
    public static int? WinBase(int highestQuiz) => highestQuiz switch
    {
        >= 0 and <= 2 => 200,
        >= 3 and <= 28 => 300,
        _ => null,
    };

    public static int? WinDoubled(int highestQuiz) => WinBase(highestQuiz) * 2;

    public static int? LoseBase(int highestQuiz) => highestQuiz is >= 0 and <= 28 ? 100 : null;

    public static int? LoseDoubled(int highestQuiz) => LoseBase(highestQuiz) * 2;

    /// <summary>
    /// Pays as <see cref="Pay"/> does, and lets the player see it: coins fly from <paramref name="from"/> to
    /// <paramref name="to"/> and the counters count up to the new balance.
    /// </summary>
    public static void PayShown(int? amount, Engine.UI.RectTransform? from, Engine.Core.Transform? to)
    {
        var before = GameData.Coin;
        Pay(amount);
        if (GameData.Coin == before)
        {
            return;
        }
        if (from != null && to != null)
        {
            CoinEffect.Instance?.FlyFrom(from, to);
        }
        CoinCounter.RollAll(before);
    }

    /// <summary>Adds coins and refreshes every coin label; nothing for a missing amount.</summary>
    public static void Pay(int? amount)
    {
        if (amount is { } n)
        {
            GameData.Coin += n;
            UIController.Instance.UpdateTextCoin();
        }
    }
}
