using System.Numerics;
using Trials.Engine.Core;
using Trials.Game.Art;
using Trials.Game.Frame;

namespace Trials.Game.Levels.Level03;

/// <summary>
/// A figure or rope end that falls into the pit once it is dragged over it (or at once when
/// dropped), so the losing side really goes over the edge rather than gliding across.
/// </summary>
public sealed class PitDrop : Component
{
    private const float Gravity = 22f;
    private const float Floor = -14f;

    /// <summary>The pit's middle; the pit runs along x, <see cref="pitHalf"/> either side of it in z.</summary>
    public Transform? pit;
    public float pitHalf = 1.8f;

    private bool _falling;
    private float _speed;

    public bool IsFalling => _falling;

    /// <summary>Falls from where it is, over the pit or not (a cut rope end).</summary>
    public void Drop() => _falling = true;

    protected override void OnFrame()
    {
        if (!_falling)
        {
            if (pit == null || MathF.Abs(Transform.Position.Z - pit.Position.Z) >= pitHalf - 0.2f)
            {
                return;
            }
            _falling = true;
            Effects.Play(World, EffectPreset.Dust, Transform.Position + new Vector3(0f, 0.3f, 0f), 0.8f);
            Sfx.Play(a => a.dead);
        }
        if (Transform.LocalPosition.Y <= Floor)
        {
            return;
        }
        var dt = World.Clock.DeltaTime;
        _speed += Gravity * dt;
        var p = Transform.LocalPosition;
        Transform.LocalPosition = new Vector3(p.X, MathF.Max(Floor, p.Y - (_speed * dt)), p.Z);
    }
}
