using Trials.Engine.Input;
using Trials.Game.Levels.Level09;

namespace Trials.Game.Tests.Levels.Level09;

/// <summary>The real game with the wall push spawned through the controller.</summary>
public sealed class Level9Game : ChallengeGame
{
    public Level9Game(GameFixture? fixture = null)
        : base(9, 0, fixture)
    {
        Contest = Manager.GetComponent<TapWalkPlayer>()!;
        Move = Manager.GetComponent<MoveCircle>()!;
    }

    public new Level_9_Manager Manager => (Level_9_Manager)base.Manager!;

    public TapWalkPlayer Contest { get; }

    public MoveCircle Move { get; }

    public float Now => Game.World.Clock.Time;

    /// <summary>Pins the marker on <paramref name="target"/>: every target it picks is that one.</summary>
    public void PinMarker(float target)
    {
        Contest.minFill = target;
        Contest.maxFill = target;
    }

    /// <summary>Holds the fill where the test puts it: no presses count and nothing sinks.</summary>
    public void FreezeFill(float fill)
    {
        Contest.isTap = false;
        Contest.Fill = fill;
    }

    public void Space(bool down)
    {
        if (down)
        {
            Game.Host.KeyDown(Key.Space);
        }
        else
        {
            Game.Host.KeyUp(Key.Space);
        }
        Game.Host.StepFrames(1);
    }

    public bool AllMembers(string parameter, bool value) =>
        Contest.player.TrueForAll(m => m.playerAnimator!.GetBool(parameter) == value);
}
