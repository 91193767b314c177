using Trials.Engine.Input;
using Trials.Game.Levels.Level03;

namespace Trials.Game.Tests.Levels.Level03;

/// <summary>The real game with the tug of war spawned through the controller.</summary>
public sealed class Level3Game : ChallengeGame
{
    public Level3Game(GameFixture? fixture = null)
        : base(3, 0, fixture)
    {
        Pull = Manager.GetComponent<Pull>()!;
    }

    public new Level_3_Manager Manager => (Level_3_Manager)base.Manager!;

    public Pull Pull { get; }

    public float Now => Game.World.Clock.Time;

    /// <summary>Pins the marker on <paramref name="target"/>: every target it picks is that one.</summary>
    public void PinMarker(float target)
    {
        Pull.minFill = target;
        Pull.maxFill = target;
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
}
