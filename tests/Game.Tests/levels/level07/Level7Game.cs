using Trials.Engine.Input;
using Trials.Game.Levels.Level07;

namespace Trials.Game.Tests.Levels;

/// <summary>The real game with the balance walk spawned through the controller.</summary>
public sealed class Level7Game : ChallengeGame
{
    public Level7Game(GameFixture? fixture = null)
        : base(7, 0, fixture)
    {
        Player = Manager.Object.GetComponentInChildren<Player_7>()!;
        Buttons = Manager.Object.GetComponent<BalanceButtons>()!;
    }

    public new Level_7_Manager Manager => (Level_7_Manager)base.Manager!;

    public new CountDownt_7 Countdown => (CountDownt_7)base.Countdown!;

    public Player_7 Player { get; }

    public BalanceButtons Buttons { get; }

    public void Key(Key key, bool down)
    {
        if (down)
        {
            Game.Host.KeyDown(key);
        }
        else
        {
            Game.Host.KeyUp(key);
        }
        Game.Host.StepFrames(1);
    }

    /// <summary>Lets the needle drift untouched until the walker falls.</summary>
    public bool FallFree() => StepUntil(() => Player.IsFallen, 10);
}
