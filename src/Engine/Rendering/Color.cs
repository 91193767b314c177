/*
 * An immutable RGBA colour value with hex parsing, blending, tinting and conversion to a vector or
 * bytes; channels are stored as given, and only the blend factor and the byte conversion are
 * clamped.
 */
using System.Globalization;
using System.Numerics;

namespace Trials.Engine.Rendering;

/// <summary>A colour with float channels in [0, 1] (values above 1 are allowed for HDR tints).</summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    public static readonly Color White = new(1f, 1f, 1f);
    public static readonly Color Black = new(0f, 0f, 0f);
    public static readonly Color Clear = new(0f, 0f, 0f, 0f);
    public static readonly Color Red = new(1f, 0f, 0f);
    public static readonly Color Green = new(0f, 1f, 0f);
    public static readonly Color Blue = new(0f, 0f, 1f);
    public static readonly Color Yellow = new(1f, 0.92f, 0.016f);
    public static readonly Color Gray = new(0.5f, 0.5f, 0.5f);

    /// <summary>From "#RRGGBB" or "#RRGGBBAA".</summary>
    public static Color Hex(string hex)
    {
        var s = hex.TrimStart('#');
        if (s.Length is not (6 or 8) || !uint.TryParse(s, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var v))
        {
            throw new ArgumentException($"Not a colour: \"{hex}\".", nameof(hex));
        }
        if (s.Length == 6)
        {
            // Six digits carry no alpha, so they move up one byte and the low byte is filled as
            // opaque: FF8000 becomes FF8000FF, the layout the unpacking below expects.
            v = (v << 8) | 0xFF;
        }
        return new Color(((v >> 24) & 0xFF) / 255f, ((v >> 16) & 0xFF) / 255f, ((v >> 8) & 0xFF) / 255f, (v & 0xFF) / 255f);
    }

    public static Color Lerp(Color a, Color b, float t)
    {
        // Keeps the result between a and b, so a t of 1.2 gives b instead of overshooting.
        t = t < 0f ? 0f : t > 1f ? 1f : t;
        return new Color(a.R + ((b.R - a.R) * t), a.G + ((b.G - a.G) * t), a.B + ((b.B - a.B) * t), a.A + ((b.A - a.A) * t));
    }

    public Color WithAlpha(float a) => this with { A = a };

    public static Color operator *(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    /// <summary>
    /// Scales brightness only and keeps alpha, unlike the colour product above; k over 1 can push
    /// channels past 1.
    /// </summary>
    public static Color operator *(Color a, float k) => new(a.R * k, a.G * k, a.B * k, a.A);

    public Vector4 ToVector4() => new(R, G, B, A);

    /// <summary>True when every channel is within 1e-5 of the other's (the game compares colours this way).</summary>
    public bool Approximately(Color other) => Vector4.DistanceSquared(ToVector4(), other.ToVector4()) < 1e-10f;

    /// <summary>
    /// Rounds, then clamps before the cast, so 0.5 gives 128 and an HDR 1.5 gives 255 instead of
    /// wrapping round.
    /// </summary>
    public static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
