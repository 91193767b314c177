using System.Numerics;

namespace Trials.Engine.Input;

public enum InputEventKind
{
    PointerDown,
    PointerMove,
    PointerUp,
    KeyDown,
    KeyUp,

    /// <summary>A mouse wheel turn; <see cref="InputEvent.Position"/> holds the amount in notches (y up = away from the player).</summary>
    Wheel,
}

/// <summary>One raw input event; pointer positions are screen pixels with the origin at the bottom left.</summary>
public readonly record struct InputEvent(InputEventKind Kind, Vector2 Position, Key Key)
{
    public static InputEvent Down(Vector2 p) => new(InputEventKind.PointerDown, p, Key.None);
    public static InputEvent Move(Vector2 p) => new(InputEventKind.PointerMove, p, Key.None);
    public static InputEvent Up(Vector2 p) => new(InputEventKind.PointerUp, p, Key.None);
    public static InputEvent Press(Key k) => new(InputEventKind.KeyDown, default, k);
    public static InputEvent Release(Key k) => new(InputEventKind.KeyUp, default, k);
    public static InputEvent Wheel(Vector2 notches) => new(InputEventKind.Wheel, notches, Key.None);
}

/// <summary>Where a frame's raw input comes from: a backend polling the window, or the headless host.</summary>
public interface IInputSource
{
    /// <summary>Appends the events since the last poll, in the order they happened.</summary>
    void Poll(List<InputEvent> events);
}
