using Trials.Engine.Core;
using Trials.Game.Art;
using Trials.Game.Frame;

namespace Trials.Game.Levels.Level01;

/// <summary>A bomb: bursts once and kills whoever set it off.</summary>
public sealed class ObsBom : Hazard
{
    /// <summary>The burst it plays; pooled, so a blast builds nothing after the first.</summary>
    public EffectPreset effect = EffectPreset.Blast;

    protected override void Touch(IRunner runner)
    {
        Object.Hide();
        Effects.Play(World, effect, Transform.Position);
        Sfx.Play(a => a.killRun);
        runner.Kill();
    }
}
