/*
 * Holds fixed colours, each parsed from an RRGGBB hex string once, when the class is initialised,
 * so later uses read a stored value instead of parsing again.
 */
using Color = Trials.Engine.Rendering.Color;

namespace Trials.Game.Art;

/// <summary>The game's shared colours: the shell's screens, the challenge frame and the challenges' accents.</summary>
public static class Palette
{
    /// <summary>
    /// Red 43, green 45, blue 66: a very dark blue-grey, not pure black.
    /// </summary>
    public static readonly Color Ink = Color.Hex("#2B2D42");
    /// <summary>
    /// Blue (231) is lower than red (255), which makes this a warm off-white.
    /// </summary>
    public static readonly Color Paper = Color.Hex("#FFF8E7");
    public static readonly Color Red = Color.Hex("#E63946");
    public static readonly Color Amber = Color.Hex("#FFB703");
    public static readonly Color Green = Color.Hex("#43AA8B");
    public static readonly Color Teal = Color.Hex("#2EC4B6");
    public static readonly Color Violet = Color.Hex("#7B6CF6");
    public static readonly Color Sky = Color.Hex("#8ECAE6");
    public static readonly Color Orange = Color.Hex("#FB8500");
    public static readonly Color Pink = Color.Hex("#F15BB5");
    public static readonly Color Steel = Color.Hex("#ADB5BD");
    public static readonly Color Wood = Color.Hex("#8D6E63");
    public static readonly Color Leaf = Color.Hex("#6A994E");
    public static readonly Color Sand = Color.Hex("#E9C46A");
    /// <summary>
    /// Blue is 97 here against 0 in Orange, so this reads as the paler of the two.
    /// </summary>
    public static readonly Color Clay = Color.Hex("#F4A261");
}
