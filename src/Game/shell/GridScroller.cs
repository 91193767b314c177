using System.Numerics;
using Trials.Engine.Core;
using Trials.Engine.UI;

namespace Trials.Game.Shell;

/// <summary>
/// The home grid's wheel and fling: a wheel notch or a released drag sets the grid coasting, and it
/// eases to a stop (or stops at either end).
/// </summary>
public sealed class GridScroller : Component
{
    /// <summary>Speed one wheel notch gives, in canvas units a second; with the friction, about one row of cards.</summary>
    public const float WheelSpeed = 1800f;

    /// <summary>How fast coasting dies away, per second.</summary>
    public const float Friction = 5f;

    public const float MaxSpeed = 9000f;

    private const float StopSpeed = 15f;

    public PanelHome? Home { get; set; }

    private ScrollView? _view;
    private float _velocity;
    private float _dragVelocity;
    private float _lastOffset;
    private bool _dragging;

    /// <summary>Canvas units a second the grid is coasting at; positive moves towards the later cards.</summary>
    public float Velocity => _velocity;

    private float Offset => _view?.Content?.AnchoredPosition.Y ?? 0f;

    protected override void OnStart()
    {
        _view = Object.GetComponent<ScrollView>();
        _lastOffset = Offset;
    }

    protected override void OnHidden()
    {
        _velocity = 0f;
        _dragging = false;
    }

    protected override void OnFrame()
    {
        var dt = World.Clock.RealDeltaTime;
        if (_view?.Content == null || dt <= 0f)
        {
            return;
        }
        var input = World.Input;
        var offset = Offset;
        if (input.PointerDown)
        {
            // A touch on a coasting list catches it.
            _velocity = 0f;
            _dragVelocity = 0f;
            _dragging = false;
        }
        else if (input.PointerHeld)
        {
            var moved = offset - _lastOffset;
            _dragging |= moved != 0f;
            if (_dragging)
            {
                // Smoothed over the last few frames, so a finger that stops before letting go stops the list.
                var k = 1f - MathF.Exp(-dt / 0.06f);
                _dragVelocity += ((moved / dt) - _dragVelocity) * k;
            }
        }
        else if (input.PointerUp && _dragging)
        {
            _velocity = Math.Clamp(_dragVelocity, -MaxSpeed, MaxSpeed);
            _dragging = false;
        }

        var wheel = input.ScrollDelta.Y;
        if (wheel != 0f && Home != null && Home.OnTop(UIController.Instance))
        {
            // The wheel turned towards the player moves on to the later cards.
            _velocity = Math.Clamp((MathF.Sign(_velocity) == -MathF.Sign(wheel) ? _velocity : 0f) - (wheel * WheelSpeed), -MaxSpeed, MaxSpeed);
        }

        if (!input.PointerHeld && _velocity != 0f)
        {
            _view.ScrollBy(new Vector2(0f, _velocity * dt));
            var after = Offset;
            _velocity = after == offset ? 0f : _velocity * MathF.Exp(-Friction * dt);
            if (MathF.Abs(_velocity) < StopSpeed)
            {
                _velocity = 0f;
            }
        }
        _lastOffset = Offset;
    }
}
