using Trials.Engine.Core;
using Trials.Engine.Physics;
using Trials.Game.Art;
using Trials.Game.Frame;

namespace Trials.Game.Levels.Level07;

/// <summary>The water under the plank: a splash where the walker goes in, and water that slows its sinking.</summary>
public sealed class WaterColi : Component
{
    public EffectPreset effect = EffectPreset.Splash;

    /// <summary>Drag the water puts on a body that falls in, so it sinks instead of dropping away.</summary>
    public float waterDrag = 6f;

    /// <summary>A person-sized splash is larger than the preset's ball-sized one.</summary>
    public float splashScale = 1.6f;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Object.Tag == RunnerTags.Player)
        {
            SpawnEffect(other.Object);
        }
    }

    public void SpawnEffect(SceneObject player)
    {
        var at = player.Transform.Position;
        at.Y = Transform.Position.Y;
        Effects.Play(World, effect, at, splashScale);
        Sfx.Play(a => a.splash);
        if (player.GetComponent<Rigidbody>() is { } body)
        {
            body.Drag = waterDrag;
        }
    }
}
