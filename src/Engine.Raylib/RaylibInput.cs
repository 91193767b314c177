/*
 * Turns the window's mouse, keyboard and first gamepad into the engine's input events. Poll
 * appends to the caller's list in a fixed order: pointer, wheel, keys, then the pad. It reads
 * raylib's per-frame state, so it belongs once in each frame. The last pointer position and the
 * held pad slots are kept between polls, so that moves and pad keys are reported on change.
 */
using System.Numerics;
using Raylib_cs;
using Trials.Engine.Input;
using static Raylib_cs.Raylib;

namespace Trials.Engine.Raylib;

/// <summary>
/// Polls the window: the left mouse button is the single touch (in game pixels, y up), the wheel turns in notches, keys map to
/// the engine's keys, and a gamepad's stick, d-pad, A and B press the arrows, Enter and Esc.
/// </summary>
internal sealed class RaylibInput : IInputSource
{
    private static readonly (Key Key, KeyboardKey Raylib)[] Keys = BuildKeys();

    private readonly Func<Letterbox> _area;
    /// <summary>
    /// NaN equals nothing, so the first poll reports the pointer even if it rests at the origin.
    /// </summary>
    private Vector2 _last = new(float.NaN);
    /// <summary>
    /// One flag for each slot that Gamepad passes to Pad, 0 to 5; a new mapping needs a larger
    /// array.
    /// </summary>
    private readonly bool[] _padHeld = new bool[6];

    public RaylibInput(Func<Letterbox> area)
    {
        _area = area;
    }

    private static (Key, KeyboardKey)[] BuildKeys()
    {
        var list = new List<(Key, KeyboardKey)>();
        for (var k = Key.A; k <= Key.Z; k++)
        {
            // Relies on the letters being consecutive in both enums: Key.C is two past Key.A, so
            // it maps to KeyboardKey.A + 2. The digit and function key loops work the same way.
            list.Add((k, KeyboardKey.A + (k - Key.A)));
        }
        for (var k = Key.Digit0; k <= Key.Digit9; k++)
        {
            list.Add((k, KeyboardKey.Zero + (k - Key.Digit0)));
        }
        for (var k = Key.F1; k <= Key.F12; k++)
        {
            list.Add((k, KeyboardKey.F1 + (k - Key.F1)));
        }
        list.AddRange([
            (Key.Space, KeyboardKey.Space), (Key.Enter, KeyboardKey.Enter), (Key.Escape, KeyboardKey.Escape),
            (Key.Backspace, KeyboardKey.Backspace), (Key.Tab, KeyboardKey.Tab), (Key.Left, KeyboardKey.Left),
            (Key.Right, KeyboardKey.Right), (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down),
            (Key.LeftShift, KeyboardKey.LeftShift), (Key.RightShift, KeyboardKey.RightShift),
            (Key.LeftControl, KeyboardKey.LeftControl), (Key.RightControl, KeyboardKey.RightControl),
        ]);
        return [.. list];
    }

    public void Poll(List<InputEvent> events)
    {
        // The area is asked for at each poll, so the mapping follows a resized window.
        var p = _area().ToGame(GetMousePosition());
        // A press carries its own position, so no move is sent with it. A press and release within
        // one frame give Down, then Up.
        if (IsMouseButtonPressed(MouseButton.Left))
        {
            events.Add(InputEvent.Down(p));
        }
        else if (p != _last)
        {
            events.Add(InputEvent.Move(p));
        }
        if (IsMouseButtonReleased(MouseButton.Left))
        {
            events.Add(InputEvent.Up(p));
        }
        _last = p;
        var wheel = GetMouseWheelMoveV();
        if (wheel != Vector2.Zero)
        {
            events.Add(InputEvent.Wheel(wheel));
        }

        foreach (var (key, rk) in Keys)
        {
            if (IsKeyPressed(rk))
            {
                events.Add(InputEvent.Press(key));
            }
            if (IsKeyReleased(rk))
            {
                events.Add(InputEvent.Release(key));
            }
        }
        Gamepad(events);
    }

    private void Gamepad(List<InputEvent> events)
    {
        if (!IsGamepadAvailable(0))
        {
            return;
        }
        var x = GetGamepadAxisMovement(0, GamepadAxis.LeftX);
        var y = GetGamepadAxisMovement(0, GamepadAxis.LeftY);
        // The stick counts as pressed beyond half its travel, and its y axis is negative upwards:
        // y = -0.7 presses Up, while y = -0.5 does not. Stick and d-pad share a slot, so using
        // both gives one press.
        Pad(events, 0, Key.Left, x < -0.5f || IsGamepadButtonDown(0, GamepadButton.LeftFaceLeft));
        Pad(events, 1, Key.Right, x > 0.5f || IsGamepadButtonDown(0, GamepadButton.LeftFaceRight));
        Pad(events, 2, Key.Up, y < -0.5f || IsGamepadButtonDown(0, GamepadButton.LeftFaceUp));
        Pad(events, 3, Key.Down, y > 0.5f || IsGamepadButtonDown(0, GamepadButton.LeftFaceDown));
        Pad(events, 4, Key.Enter, IsGamepadButtonDown(0, GamepadButton.RightFaceDown));
        Pad(events, 5, Key.Escape, IsGamepadButtonDown(0, GamepadButton.RightFaceRight));
    }

    /// <summary>
    /// Turns a held state into events: it reports just the change, so a button held for ten polls
    /// gives one Press, and one Release when let go.
    /// </summary>
    private void Pad(List<InputEvent> events, int slot, Key key, bool down)
    {
        if (down == _padHeld[slot])
        {
            return;
        }
        _padHeld[slot] = down;
        events.Add(down ? InputEvent.Press(key) : InputEvent.Release(key));
    }
}
