using System.Numerics;
using Trials.Engine.Core;
using Trials.Engine.Input;
using Trials.Engine.UI;

namespace Trials.Game.Frame;

/// <summary>
/// The gate between the player's hands and a challenge: only presses that began after play started
/// and not on the interface count, so the tap that starts play (its release reaches the game in the
/// very frame play begins) and taps on buttons never leak into the game. The mouse and Space are
/// the same finger: a press is a tap, holding it a hold, letting go a release; the mouse adds drags
/// and swipes measured in reference units of a 1080 x 1920 screen.
/// </summary>
public sealed class PlayInput : Component
{
    public static readonly Vector2 Reference = new(1080f, 1920f);

    private long _frame = -1;
    private bool _pointer;
    private bool _key;
    private Vector2 _pressAt;
    private bool _tap;
    private bool _hold;
    private bool _release;
    private bool _fromKey;
    private Vector2 _position;
    private Vector2 _drag;
    private Vector2 _swipe;
    private Vector2 _arrows;

    /// <summary>A counted press began this frame (mouse or Space).</summary>
    public bool Tap => Refresh()._tap;

    /// <summary>A counted press is held.</summary>
    public bool Hold => Refresh()._hold;

    /// <summary>A counted press ended this frame.</summary>
    public bool Release => Refresh()._release;

    /// <summary>The press in hand came from the keyboard.</summary>
    public bool FromKey => Refresh()._fromKey;

    /// <summary>Where the counted mouse press is, in screen pixels (y up).</summary>
    public Vector2 Position => Refresh()._position;

    /// <summary>Offset of the held mouse press from where it began, in reference units.</summary>
    public Vector2 Drag => Refresh()._drag;

    /// <summary>On the frame of a mouse release: the whole stroke from press to release, in reference units.</summary>
    public Vector2 Swipe => Refresh()._swipe;

    /// <summary>The arrow keys (or WASD) as an aim, -1 to 1 on each axis, while playing.</summary>
    public Vector2 Arrows => Refresh()._arrows;

    protected override void OnFrame() => Refresh();

    /// <summary>Brings the readings up to this frame; every reading does it first, so the order of components does not matter.</summary>
    public PlayInput Refresh()
    {
        var frame = World.Clock.FrameCount;
        if (frame == _frame)
        {
            return this;
        }
        _frame = frame;
        _tap = false;
        _release = false;
        _swipe = Vector2.Zero;
        var input = World.Input;
        var m = GetComponent<LevelManager>() ?? Object.GetComponentInParent<LevelManager>();
        var open = m is { State: RoundState.Playing } && frame > m.PlayStartFrame;
        if (!open)
        {
            // A press in hand when play stops (a revive offer, the outcome) is dropped, not released.
            _pointer = _key = false;
            _hold = false;
            _drag = Vector2.Zero;
            _arrows = Vector2.Zero;
            return this;
        }
        _arrows = new Vector2(input.GetAxisRaw("Horizontal"), input.GetAxisRaw("Vertical"));

        if (input.PointerDown && !_key && !UiSystem.Of(World).PointerOverUi)
        {
            _pointer = true;
            _pressAt = input.PointerPosition;
            _tap = true;
            _fromKey = false;
        }
        else if (input.KeyDown(Key.Space) && !_pointer)
        {
            _key = true;
            _tap = true;
            _fromKey = true;
        }

        if (_pointer)
        {
            _position = input.PointerPosition;
            _drag = ToReference(input.PointerPosition - _pressAt);
            if (input.PointerUp || !input.PointerHeld)
            {
                _pointer = false;
                _release = true;
                _swipe = _drag;
                _drag = Vector2.Zero;
            }
        }
        else if (_key && (input.KeyUp(Key.Space) || !input.KeyHeld(Key.Space)))
        {
            _key = false;
            _release = true;
        }
        _hold = _pointer || _key;
        return this;
    }

    /// <summary>Screen pixels to reference units.</summary>
    public Vector2 ToReference(Vector2 pixels)
    {
        var screen = World.Screen;
        return screen.Width > 0 && screen.Height > 0
            ? new Vector2(pixels.X * Reference.X / screen.Width, pixels.Y * Reference.Y / screen.Height)
            : pixels;
    }
}
