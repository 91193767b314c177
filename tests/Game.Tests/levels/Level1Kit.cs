using Trials.Engine.Input;
using Trials.Game.Frame;
using Trials.Game.Levels.Level01;

namespace Trials.Game.Tests.Levels;

/// <summary>The real game with a red-light stage spawned through the controller.</summary>
public sealed class Level1Game : ChallengeGame
{
    public Level1Game(int stage = 0, GameFixture? fixture = null)
        : base(1, stage, fixture)
    {
        Player = Manager.Object.GetComponentInChildren<CharacterMovementManager>()!;
        Watcher = Manager.Object.GetComponentInChildren<Boos_2>()!;
    }

    public new Level_1_Manager Manager => (Level_1_Manager)base.Manager!;

    public new CountDownt_1 Countdown => (CountDownt_1)base.Countdown!;

    public CharacterMovementManager Player { get; }

    public Boos_2 Watcher { get; }

    public void Hold(bool run)
    {
        if (run)
        {
            Game.Host.KeyDown(Key.Up);
        }
        else
        {
            Game.Host.KeyUp(Key.Up);
        }
    }

    /// <summary>Lets the game's own bot play (it presses the same keys the joystick reads) until the condition holds.</summary>
    public bool RunBot(bool careful, Func<bool> until, double seconds = 90) =>
        RunBot(careful ? BotMode.Win : BotMode.Lose, until, seconds);
}
