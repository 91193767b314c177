using System.Numerics;
using Trials.Engine.Core;
using Trials.Engine.Mathematics;
using Trials.Engine.Rendering;
using Trials.Game.Art;

namespace Trials.Game.Levels.Level13;

/// <summary>
/// The top the player winds: held in front of the hands while its string is wound on, glowing while
/// the winding is good, flung to spin on the ground after a good throw, or dropped on its side
/// after a bad one. It only shows what <see cref="PlayerXoay"/> decides.
/// </summary>
public sealed class WoodenTop : Component
{
    private const float FlightTime = 0.4f;
    private const float SpinRate = 1080f;

    private enum State
    {
        Held,
        Flying,
        Spinning,
        Fallen,
    }

    public Transform? body;
    public Transform? wound;
    public Material? glow;
    public Color glowColor = Color.Hex("#FFE066");
    public Color plainColor = Color.Hex("#C0392B");

    /// <summary>Spins from the moment it is shown (the top of the end scene).</summary>
    public bool spinOnShow;

    private State _state;
    private Vector3 _hand;
    private Vector3 _from;
    private Vector3 _to;
    private float _t;
    private float _spin;
    private float _windTurn;
    private float _windFill;

    /// <summary>True while the top spins on the ground.</summary>
    public bool IsSpinning => _state == State.Spinning;

    public bool IsGlowing { get; private set; }

    protected override void OnCreate() => _hand = Transform.LocalPosition;

    protected override void OnShown()
    {
        if (spinOnShow)
        {
            _state = State.Spinning;
        }
    }

    /// <summary>Back in the hands, string off.</summary>
    public void ToHand()
    {
        _state = State.Held;
        Transform.LocalPosition = _hand;
        Transform.LocalRotation = Quaternion.Identity;
        _windFill = 0f;
        SetGlow(false);
        ShowWound();
    }

    /// <summary>One frame of winding: the top turns in the hands and the string builds up on it.</summary>
    public void Wind(float dt, float speed)
    {
        if (_state != State.Held)
        {
            return;
        }
        _windTurn += dt * speed * 360f;
        _windFill = MathF.Min(1f, _windFill + (dt * speed * 0.35f));
        ShowWound();
    }

    public void SetGlow(bool on)
    {
        IsGlowing = on;
        glow?.SetColor(Material.ColorProperty, on ? glowColor : plainColor);
    }

    /// <summary>Flung to <paramref name="spot"/> (local to the scene), where it spins.</summary>
    public void Throw(Vector3 spot) => Fly(spot, State.Flying);

    /// <summary>Dropped at the feet; it tips onto its side.</summary>
    public void Drop() => Fly(new Vector3(_hand.X - 0.15f, 0.12f, _hand.Z), State.Fallen);

    private void Fly(Vector3 to, State state)
    {
        _from = Transform.LocalPosition;
        _to = to;
        _t = 0f;
        _state = state;
        _windFill = 0f;
        ShowWound();
        SetGlow(false);
    }

    protected override void OnFrame()
    {
        var dt = World.Clock.DeltaTime;
        switch (_state)
        {
            case State.Held:
                if (body != null)
                {
                    body.LocalRotation = Rotation.Euler(0f, _windTurn, 0f);
                }
                break;
            case State.Flying:
                _t += dt;
                var k = MathF.Min(1f, _t / FlightTime);
                var arc = 4f * k * (1f - k) * 0.6f;
                Transform.LocalPosition = Vector3.Lerp(_from, _to, k) + new Vector3(0f, arc, 0f);
                Spin(dt, 0f);
                if (k >= 1f)
                {
                    _state = State.Spinning;
                    if (World is { } w)
                    {
                        Effects.Play(w, EffectPreset.Dust, Transform.Position, 0.6f);
                    }
                }
                break;
            case State.Spinning:
                Spin(dt, 4f);
                break;
            case State.Fallen:
                _t += dt;
                var f = MathF.Min(1f, _t / FlightTime);
                Transform.LocalPosition = Vector3.Lerp(_from, _to, f);
                // It tips over and rocks to rest.
                var rock = 8f * MathF.Exp(-4f * _t) * MathF.Sin(_t * 18f);
                Transform.LocalRotation = Rotation.Euler(0f, 30f, (80f * f) + rock);
                break;
        }
    }

    private void Spin(float dt, float wobble)
    {
        _spin += dt * SpinRate;
        var tilt = wobble * MathF.Sin(World.Clock.Time * 5f);
        Transform.LocalRotation = Rotation.Euler(tilt, 0f, tilt * 0.6f);
        if (body != null)
        {
            body.LocalRotation = Rotation.Euler(0f, _spin, 0f);
        }
    }

    private void ShowWound()
    {
        if (wound != null)
        {
            wound.LocalScale = new Vector3(1f, MathF.Max(0.01f, _windFill), 1f);
        }
    }
}
