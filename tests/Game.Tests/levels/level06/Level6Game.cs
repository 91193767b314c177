using System.Numerics;
using Trials.Game.Levels.Level06;

namespace Trials.Game.Tests.Levels;

/// <summary>The real game with the marble yard spawned through the controller.</summary>
public sealed class Level6Game : ChallengeGame
{
    public Level6Game(GameFixture? fixture = null)
        : base(6, 0, fixture)
    {
    }

    public new Level_6_Manager Manager => (Level_6_Manager)base.Manager!;

    public SwipeToShoot PlayerMarble(int i) => Manager.biPlay[i]!.GetComponent<SwipeToShoot>()!;

    public AIAutoShoot RivalMarble(int i) => Manager.biAI[i]!.GetComponent<AIAutoShoot>()!;

    /// <summary>Through the intro and the tap: the first marble waits on the mark.</summary>
    public void Start()
    {
        StepUntil(() => Manager.btnPlay!.ActiveSelf, 3);
        TapToPlay();
        Step(0.1);
    }

    /// <summary>One flick of the current marble by the pointer, then steps until it rests.</summary>
    public void Flick(Vector2 swipe, int marble)
    {
        SwipeProbe.Swipe(this, swipe);
        SwipeProbe.Settle(this, 2.5, PlayerMarble(marble).ball!);
    }
}
