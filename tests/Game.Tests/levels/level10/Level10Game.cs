using Trials.Game.Levels.Level10;

namespace Trials.Game.Tests.Levels.Level10;

/// <summary>The real game with the card duel spawned; the rival's draws come from a queue the test fills (0 when empty: a score).</summary>
public sealed class Level10Game : ChallengeGame
{
    private readonly Queue<int> _draws = new();

    public Level10Game()
        : base(10)
    {
        Manager.playerAI!.Draw = () => _draws.Count > 0 ? _draws.Dequeue() : 0;
    }

    public new Level_10_Manager Manager => (Level_10_Manager)base.Manager!;

    public bool PressShown => Manager.topPress!.ActiveSelf;

    public void Queue(params int[] draws)
    {
        foreach (var d in draws)
        {
            _draws.Enqueue(d);
        }
    }

    /// <summary>Presses the throw with the bar held at <paramref name="bar"/> for the press.</summary>
    public void PressAt(float bar)
    {
        Manager.slider!.Value = bar;
        Manager.BntPress();
    }

    /// <summary>Plays every round, the player's throw scoring or missing as listed, and steps until the duel is settled.</summary>
    public void Duel(params bool[] scores)
    {
        foreach (var s in scores)
        {
            Assert.True(StepUntil(() => PressShown, 15));
            PressAt(s ? 0.5f : 0.05f);
        }
        Assert.True(StepUntil(() => Manager.IsDecided, 15));
    }
}
