using System.Numerics;
using Trials.Engine.Core;
using Trials.Engine.Physics;

namespace Trials.Game.Levels.Level02;

/// <summary>
/// How a candy piece leaves the disc: it hops up, tips over and falls away outward, shrinking, and is
/// hidden after 1 s; <see cref="Restore"/> puts it back exactly where and how it lay. It moves by
/// its own code, touching nothing, so dropped pieces never meet the pieces still in play.
/// </summary>
public sealed class CandyDrop : Component
{
    public const float Seconds = 1f;

    private Vector3 _position;
    private Quaternion _rotation = Quaternion.Identity;
    private Vector3 _scale = Vector3.One;
    private Vector3 _velocity;
    private Vector3 _spin;
    private float _age = -1f;

    public bool IsDropped { get; private set; }

    protected override void OnCreate()
    {
        _position = Transform.LocalPosition;
        _rotation = Transform.LocalRotation;
        _scale = Transform.LocalScale;
    }

    public void Drop(Vector3 outward)
    {
        if (IsDropped)
        {
            return;
        }
        IsDropped = true;
        _age = 0f;
        _velocity = (outward * 0.9f) + new Vector3(0f, 1.6f, 0f);
        _spin = new Vector3(outward.Z, 0f, -outward.X) * 520f;
        if (GetComponent<Collider>() is { } c)
        {
            c.Enabled = false;
        }
    }

    public void Restore()
    {
        IsDropped = false;
        _age = -1f;
        Transform.SetLocalPositionAndRotation(_position, _rotation);
        Transform.LocalScale = _scale;
        if (GetComponent<Collider>() is { } c)
        {
            c.Enabled = true;
        }
        Object.Show();
    }

    protected override void OnFrame()
    {
        if (_age < 0f)
        {
            return;
        }
        var dt = World.Clock.DeltaTime;
        _age += dt;
        _velocity.Y -= 9.81f * dt;
        Transform.LocalPosition += _velocity * dt;
        Transform.Rotate(_spin * dt);
        Transform.LocalScale = _scale * MathF.Max(0.05f, 1f - (_age / Seconds * 0.7f));
        if (_age >= Seconds)
        {
            _age = -1f;
            Object.Hide();
        }
    }
}
