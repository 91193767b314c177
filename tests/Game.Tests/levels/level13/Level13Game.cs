using Trials.Engine.Input;
using Trials.Game.Levels.Level13;

namespace Trials.Game.Tests.Levels.Level13;

/// <summary>The real game with the spinning top spawned, its judgements drawn from a queue the test fills.</summary>
public sealed class Level13Game : ChallengeGame
{
    private readonly Queue<int> _draws = new();

    public Level13Game()
        : base(13)
    {
        foreach (var x in Manager.Object.GetComponentsInChildren<PlayerXoay>(includeHidden: true))
        {
            x.Draw = () => Draws++ >= 0 && _draws.Count > 0 ? _draws.Dequeue() : 0;
        }
    }

    public new Level_13_Manager Manager => (Level_13_Manager)base.Manager!;

    public PlayerXoay Player => Manager.Object.GetComponentInChildren<PlayerXoay>()!;

    /// <summary>How many judgements the winding has made.</summary>
    public int Draws { get; private set; }

    public void Queue(params int[] draws)
    {
        foreach (var d in draws)
        {
            _draws.Enqueue(d);
        }
    }

    public void Press() => Game.Host.KeyDown(Key.Space);

    public void Release() => Game.Host.KeyUp(Key.Space);

    /// <summary>Holds until <paramref name="judgements"/> more have been made, then lets go and steps a frame.</summary>
    public void WindThrough(int judgements)
    {
        var until = Draws + judgements;
        Press();
        Assert.True(StepUntil(() => Draws >= until, 10));
        Release();
        Step(0.05);
    }
}
