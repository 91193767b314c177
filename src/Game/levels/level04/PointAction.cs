using Trials.Engine.Core;
using Trials.Engine.Rendering;
using Trials.Game.Art;
using Trials.Game.Frame;
using Color = Trials.Engine.Rendering.Color;

namespace Trials.Game.Levels.Level04;

/// <summary>A breaking panel's fuse: the glass cracks white under the one who landed, and shatters half a second later.</summary>
public sealed class PointAction : Component
{
    private static readonly Color Cracked = new(0.95f, 0.97f, 1f, 0.85f);

    public bool isOn;
    public MeshDestroy? meshDestroy;

    /// <summary>True once the glass has cracked; the shatter follows.</summary>
    public bool IsBroken { get; private set; }

    public void BreakGlass()
    {
        Sfx.Play(a => a.glass);
        if (IsBroken)
        {
            return;
        }
        IsBroken = true;
        meshDestroy?.GetComponent<MeshRenderer>()?.Material.SetColor(Material.ColorProperty, Cracked);
        Schedule(nameof(Destroybreak), 0.5f);
    }

    public void Destroybreak()
    {
        if (meshDestroy is { Exists: true } glass)
        {
            Effects.Play(World, EffectPreset.Glints, glass.Transform.Position, 1.4f);
            glass.DestroyMesh();
        }
    }
}
