using System.Numerics;
using Trials.Engine.Core;
using Trials.Game.Frame;

namespace Trials.Game.Levels.Level01;

/// <summary>A bomb: bursts once and kills whoever set it off.</summary>
public sealed class ObsBom : Hazard
{
    public Template? effect;

    protected override void Touch(IRunner runner)
    {
        Object.Hide();
        if (effect != null)
        {
            var burst = World.Instantiate(effect, Transform.Position, Quaternion.Identity);
            World.Destroy(burst, 2f);
        }
        runner.Kill();
    }
}
