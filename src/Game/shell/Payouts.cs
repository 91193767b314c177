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
