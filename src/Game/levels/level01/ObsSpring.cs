using Trials.Game.Frame;

namespace Trials.Game.Levels.Level01;

/// <summary>A spring pad: throws a runner forward, or back when it is a red one.</summary>
public sealed class ObsSpring : Hazard
{
    public bool isRed;

    protected override void Touch(IRunner runner) => runner.Launch(back: isRed);
}
