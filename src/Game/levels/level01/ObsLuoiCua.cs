using Trials.Game.Frame;

namespace Trials.Game.Levels.Level01;

/// <summary>A saw net: kills on contact.</summary>
public sealed class ObsLuoiCua : Hazard
{
    protected override void Touch(IRunner runner) => runner.Kill();
}
