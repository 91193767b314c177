using System.Numerics;
using Trials.Engine.Core;

namespace Trials.Game.Levels.Level02;

/// <summary>The needle: a quick poke down at the spot tapped and back up.</summary>
public sealed class Needle : Component
{
    private const float Seconds = 0.28f;
    private float _age = -1f;
    private Vector3 _at;

    public void Poke(Vector3 at)
    {
        _at = at;
        _age = 0f;
        Object.Show();
        Place();
    }

    protected override void OnFrame()
    {
        if (_age < 0f)
        {
            return;
        }
        _age += World.Clock.DeltaTime;
        if (_age >= Seconds)
        {
            _age = -1f;
            Object.Hide();
            return;
        }
        Place();
    }

    // Down fast to the candy, a short rest in it, then up.
    private void Place()
    {
        var k = Math.Clamp(_age / Seconds, 0f, 1f);
        var lift = k < 0.35f ? 0.12f * (1f - (k / 0.35f)) : k < 0.6f ? 0f : 0.18f * ((k - 0.6f) / 0.4f);
        Transform.Position = _at + new Vector3(0f, lift, 0f);
    }
}
