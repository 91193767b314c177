using System.Numerics;

namespace Trials.Engine.Input;

/// <summary>
/// Input as game code reads it during a frame. The pointer (mouse or finger) is a single touch;
/// positions are screen pixels with y growing upwards. Edges (down, up) are seen on exactly one
/// frame; a press and release within one frame are spread over two frames so neither is lost.
/// </summary>
public sealed class InputState
{
    private readonly List<InputEvent> _incoming = [];
    private readonly List<InputEvent> _carry = [];
    private readonly bool[] _held = new bool[KeyCount];
    private readonly bool[] _down = new bool[KeyCount];
    private readonly bool[] _up = new bool[KeyCount];
    private readonly Touch[] _touch = new Touch[1];
    private static readonly int KeyCount = Enum.GetValues<Key>().Length;

    public IInputSource? Source { get; set; }

    public bool PointerDown { get; private set; }

    public bool PointerHeld { get; private set; }

    public bool PointerUp { get; private set; }

    public Vector2 PointerPosition { get; private set; }

    public Vector2 PointerDelta { get; private set; }

    /// <summary>Wheel notches turned this frame: y positive away from the player (scroll up), x positive to the right.</summary>
    public Vector2 ScrollDelta { get; private set; }

    /// <summary>The touches of this frame: none, or the pointer while pressed and on its release frame.</summary>
    public ReadOnlySpan<Touch> Touches => TouchCount == 0 ? [] : _touch;

    public int TouchCount { get; private set; }

    public Touch GetTouch(int index) => index == 0 && TouchCount > 0 ? _touch[0] : throw new ArgumentOutOfRangeException(nameof(index));

    public bool KeyDown(Key key) => _down[(int)key];

    public bool KeyHeld(Key key) => _held[(int)key];

    public bool KeyUp(Key key) => _up[(int)key];

    /// <summary>True when anything was pressed this frame.</summary>
    public bool AnyKeyDown { get; private set; }

    /// <summary>"Horizontal" or "Vertical": -1, 0 or 1 from the arrow keys and WASD.</summary>
    public float GetAxisRaw(string axis) => axis switch
    {
        "Horizontal" => Axis(Key.Right, Key.D) - Axis(Key.Left, Key.A),
        "Vertical" => Axis(Key.Up, Key.W) - Axis(Key.Down, Key.S),
        _ => 0f,
    };

    private float Axis(Key a, Key b) => _held[(int)a] || _held[(int)b] ? 1f : 0f;

    /// <summary>Adds an event for the next frame (used by hosts that push rather than being polled).</summary>
    public void Enqueue(InputEvent e) => _carry.Add(e);

    internal void BeginFrame()
    {
        Array.Clear(_down);
        Array.Clear(_up);
        AnyKeyDown = false;
        ScrollDelta = Vector2.Zero;
        var wasHeld = PointerHeld;
        var lastPosition = PointerPosition;
        if (PointerUp)
        {
            TouchCount = 0;
        }
        PointerDown = false;
        PointerUp = false;

        _incoming.Clear();
        _incoming.AddRange(_carry);
        _carry.Clear();
        Source?.Poll(_incoming);

        var pointerEdge = false;
        var i = 0;
        for (; i < _incoming.Count; i++)
        {
            var e = _incoming[i];
            switch (e.Kind)
            {
                case InputEventKind.PointerDown:
                    if (pointerEdge && (PointerDown || PointerUp))
                    {
                        goto carryRest;
                    }
                    if (!PointerHeld)
                    {
                        PointerDown = true;
                        PointerHeld = true;
                        pointerEdge = true;
                        lastPosition = e.Position;
                    }
                    PointerPosition = e.Position;
                    break;
                case InputEventKind.PointerUp:
                    if (PointerDown)
                    {
                        // Released in the frame it was pressed: the release waits a frame.
                        goto carryRest;
                    }
                    if (PointerHeld)
                    {
                        PointerUp = true;
                        PointerHeld = false;
                        pointerEdge = true;
                    }
                    PointerPosition = e.Position;
                    break;
                case InputEventKind.PointerMove:
                    PointerPosition = e.Position;
                    break;
                case InputEventKind.Wheel:
                    ScrollDelta += e.Position;
                    break;
                case InputEventKind.KeyDown:
                    if (_up[(int)e.Key])
                    {
                        goto carryRest;
                    }
                    if (!_held[(int)e.Key])
                    {
                        _down[(int)e.Key] = true;
                        _held[(int)e.Key] = true;
                        AnyKeyDown = true;
                    }
                    break;
                case InputEventKind.KeyUp:
                    if (_down[(int)e.Key])
                    {
                        goto carryRest;
                    }
                    if (_held[(int)e.Key])
                    {
                        _up[(int)e.Key] = true;
                        _held[(int)e.Key] = false;
                    }
                    break;
            }
        }
        goto done;
    carryRest:
        for (; i < _incoming.Count; i++)
        {
            _carry.Add(_incoming[i]);
        }
    done:
        PointerDelta = PointerDown ? Vector2.Zero : PointerPosition - lastPosition;
        if (PointerDown || PointerHeld || PointerUp)
        {
            var phase = PointerDown ? TouchPhase.Began
                : PointerUp ? TouchPhase.Ended
                : PointerDelta != Vector2.Zero ? TouchPhase.Moved
                : TouchPhase.Stationary;
            _touch[0] = new Touch(0, PointerPosition, PointerDelta, phase);
            TouchCount = 1;
        }
        else if (!wasHeld)
        {
            TouchCount = 0;
        }
    }
}
