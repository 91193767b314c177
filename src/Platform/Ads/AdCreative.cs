/*
 * Builds a made-up advertisement from a random source: texts picked from word lists, two related
 * colours, and two pictures painted pixel by pixel in memory. Generate draws one base hue, derives
 * the colours from it, and hands hue, sun position and seed to the two painters in a Look. The
 * painters draw no random numbers themselves; they layer colours back to front with Mix.
 * Conversion to a texture waits until a texture property is first read.
 */
using Trials.Engine.Core;
using Trials.Engine.Rendering;

namespace Trials.Platform.Ads;

/// <summary>What an advertisement shows: a made-up advertiser, texts, colours and two pictures.</summary>
public sealed class AdCreative
{
    private static readonly string[] Adjectives = ["Tiny", "Cosy", "Brave", "Lucky", "Sunny", "Jolly", "Swift", "Clever", "Misty", "Bouncy"];
    private static readonly string[] Nouns = ["Orchard", "Harbour", "Kitchen", "Lantern", "Garden", "Workshop", "Meadow", "Pebble", "Bakery", "Canyon"];
    private static readonly string[] Kinds = ["Puzzles", "Builders", "Stories", "Patterns", "Gardens", "Voyages"];
    private static readonly string[] Bodies =
    [
        "Relax with hundreds of hand-made levels.",
        "Build, decorate and share with friends.",
        "Can you solve the tenth one?",
        "A calm little game for busy days.",
        "New levels every week, free to play.",
    ];
    private static readonly string[] Calls = ["Install", "Play now", "Learn more", "Open", "Try it"];

    private Texture2D? _iconTexture;
    private Texture2D? _imageTexture;

    public required string Advertiser { get; init; }

    public required string Headline { get; init; }

    public required string Body { get; init; }

    public required string CallToAction { get; init; }

    public required AdColour Background { get; init; }

    public required AdColour Accent { get; init; }

    /// <summary>A 64 x 64 icon.</summary>
    public required AdImage Icon { get; init; }

    /// <summary>A 320 x 180 main picture.</summary>
    public required AdImage Image { get; init; }

    /// <summary>
    /// The order of the draws matters: the same random state gives the same creative, and an added
    /// or moved draw changes what follows, including later draws by a caller sharing the source.
    /// </summary>
    public static AdCreative Generate(GameRandom random)
    {
        var adjective = Pick(random, Adjectives);
        var noun = Pick(random, Nouns);
        var hue = random.Range(0f, 360f);
        var background = FromHsv(hue, 0.55f, 0.95f);
        // The remainder keeps the hue on the 360 degree circle that FromHsv expects: 300 + 150
        // becomes 90.
        var accent = FromHsv((hue + 150f) % 360f, 0.8f, 0.85f);
        // The mask clears the top bit, so Seed is never negative and the remainders taken from it
        // later are not either.
        var look = new Look(hue, random.Range(0.15f, 0.85f), random.Range(0.55f, 0.8f), (int)(random.NextUInt() & 0x7fffffff));
        return new AdCreative
        {
            Advertiser = $"{adjective} {noun} Games",
            Headline = $"{noun} {Kind(random, noun)}",
            Body = Pick(random, Bodies),
            CallToAction = Pick(random, Calls),
            Background = background,
            Accent = accent,
            Icon = IconPicture(64, look, background, accent),
            Image = Landscape(320, 180, look, accent),
        };
    }

    /// <summary>The icon as a texture for the UI, made once.</summary>
    internal Texture2D IconTexture => _iconTexture ??= ToTexture(Icon, "Ad icon");

    /// <summary>The main picture as a texture for the UI, made once.</summary>
    internal Texture2D ImageTexture => _imageTexture ??= ToTexture(Image, "Ad picture");

    private static Texture2D ToTexture(AdImage image, string name)
    {
        var texture = new Texture2D(image.Width, image.Height, name) { Repeat = false };
        var row = image.Width * 4;
        // Our images list rows from the top, textures from the bottom.
        for (var y = 0; y < image.Height; y++)
        {
            // For a 64-pixel icon a row is 256 bytes, and picture row 0 lands in texture row 63.
            Array.Copy(image.Rgba, y * row, texture.Pixels, (image.Height - 1 - y) * row, row);
        }
        texture.Apply();
        return texture;
    }

    private static string Pick(GameRandom random, string[] items) => items[random.Range(0, items.Length)];

    // "Garden Gardens" reads like a typo, so the next kind is taken instead.
    private static string Kind(GameRandom random, string noun)
    {
        // The replacement is not checked again, so two neighbouring kinds must not start with the
        // same noun. The remainder wraps the last kind round to the first.
        var i = random.Range(0, Kinds.Length);
        return Kinds[i].StartsWith(noun, StringComparison.Ordinal) ? Kinds[(i + 1) % Kinds.Length] : Kinds[i];
    }

    private readonly record struct Look(float Hue, float SunX, float SunY, int Seed);

    // A sky, a sun and three rows of rolling hills: colourful, cheap and different for every creative.
    private static AdImage Landscape(int width, int height, Look look, AdColour sun)
    {
        var rgba = new byte[width * height * 4];
        var skyTop = FromHsv(look.Hue, 0.65f, 0.75f);
        var skyLow = FromHsv((look.Hue + 30f) % 360f, 0.35f, 1f);
        var hills = new[]
        {
            FromHsv((look.Hue + 200f) % 360f, 0.35f, 0.95f),
            FromHsv((look.Hue + 180f) % 360f, 0.55f, 0.8f),
            FromHsv((look.Hue + 160f) % 360f, 0.7f, 0.62f),
        };
        // Gives 0 to 6.27, just under one full turn of the sine, so seeds spread over the whole
        // wave.
        var phase = (look.Seed % 628) / 100f;
        var sunR = height * 0.2f;
        var sx = look.SunX * width;
        // SunY counts upwards but rows count downwards: 0.8 at height 180 puts the centre at row
        // 36.
        var sy = (1f - look.SunY) * height;
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                var v = (float)y / height;
                var c = Mix(skyTop, skyLow, v);
                var d = MathF.Sqrt(((x - sx) * (x - sx)) + ((y - sy) * (y - sy)));
                // A faint glow, 35% at most, that fades out 1.6 radii from the centre. The solid
                // disc with its one-pixel soft edge goes over it next.
                c = Mix(c, sun, Math.Clamp(1.6f - (d / sunR), 0f, 1f) * 0.35f);
                c = Mix(c, sun, Math.Clamp(sunR - d + 0.5f, 0f, 1f));
                // Runs from the farthest hill to the nearest, so each row covers the one behind
                // it, and a low sun too.
                for (var k = 0; k < hills.Length; k++)
                {
                    var u = (float)x / width;
                    // Base lines sit at 0.55, 0.68 and 0.81 of the height, and the two waves move
                    // a crest by at most 0.1 of it.
                    var crest = height * (0.55f + (k * 0.13f) + (0.07f * MathF.Sin((u * (4f + k) * 1.3f) + phase + (k * 1.7f))) + (0.03f * MathF.Sin((u * 17f) + (phase * 2f) + k)));
                    var edge = Math.Clamp(y - crest + 0.5f, 0f, 1f);
                    // The hill darkens to 75% over the 0.4 of the height below its crest.
                    c = Mix(c, Shade(hills[k], 1f - (0.25f * Math.Clamp((y - crest) / (height * 0.4f), 0f, 1f))), edge);
                }
                Put(rgba, ((y * width) + x) * 4, c, 255);
            }
        }
        return new AdImage(width, height, rgba);
    }

    // A rounded square in the accent colour with a sun rising over a hill: reads as an app icon.
    private static AdImage IconPicture(int size, Look look, AdColour background, AdColour accent)
    {
        var rgba = new byte[size * size * 4];
        var radius = size * 0.22f;
        var sun = FromHsv((look.Hue + 40f) % 360f, 0.5f, 1f);
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var px = x + 0.5f;
                var py = y + 0.5f;
                // Distance beyond the straight part of the side, zero inside it. At size 64 the
                // corner pixel gets 13.58 on both axes, 19.2 together, which exceeds the radius of
                // 14.08 and is transparent; mid-side only one axis counts and the pixel stays
                // opaque.
                var qx = MathF.Max(MathF.Abs(px - (size / 2f)) - ((size / 2f) - radius), 0f);
                var qy = MathF.Max(MathF.Abs(py - (size / 2f)) - ((size / 2f) - radius), 0f);
                var alpha = Math.Clamp(radius - MathF.Sqrt((qx * qx) + (qy * qy)) + 0.5f, 0f, 1f);
                var c = Mix(Shade(accent, 1.1f), Shade(accent, 0.8f), py / size);
                var d = MathF.Sqrt(((px - (size * 0.5f)) * (px - (size * 0.5f))) + ((py - (size * 0.45f)) * (py - (size * 0.45f))));
                c = Mix(c, sun, Math.Clamp((size * 0.22f) - d + 0.5f, 0f, 1f));
                var crest = size * (0.62f + (0.06f * MathF.Sin((px / size * 5f) + (look.Seed % 7))));
                c = Mix(c, background, Math.Clamp(py - crest + 0.5f, 0f, 1f));
                Put(rgba, ((y * size) + x) * 4, c, (byte)(alpha * 255));
            }
        }
        return new AdImage(size, size, rgba);
    }

    /// <summary>
    /// Expects t from 0 to 1, which callers ensure by clamping. Fractions are cut off, and the
    /// result is opaque whatever the inputs' alpha.
    /// </summary>
    private static AdColour Mix(AdColour a, AdColour b, float t) => new(
        (byte)(a.R + ((b.R - a.R) * t)), (byte)(a.G + ((b.G - a.G) * t)), (byte)(a.B + ((b.B - a.B) * t)));

    /// <summary>
    /// The clamp matters for factors above 1, such as the icon's 1.1, which could pass 255.
    /// </summary>
    private static AdColour Shade(AdColour c, float k) => new(
        (byte)Math.Clamp(c.R * k, 0, 255), (byte)Math.Clamp(c.G * k, 0, 255), (byte)Math.Clamp(c.B * k, 0, 255));

    private static void Put(byte[] rgba, int i, AdColour c, byte alpha)
    {
        rgba[i] = c.R;
        rgba[i + 1] = c.G;
        rgba[i + 2] = c.B;
        rgba[i + 3] = alpha;
    }

    /// <summary>
    /// Hue is in degrees, the rest 0 to 1. Hue 90, saturation 0.8, value 0.85 gives c 0.68, x 0.34
    /// and m 0.17, hence (130, 216, 43).
    /// </summary>
    private static AdColour FromHsv(float hue, float saturation, float value)
    {
        var c = value * saturation;
        var x = c * (1 - Math.Abs((hue / 60f % 2) - 1));
        var m = value - c;
        var (r, g, b) = hue switch
        {
            < 60 => (c, x, 0f),
            < 120 => (x, c, 0f),
            < 180 => (0f, c, x),
            < 240 => (0f, x, c),
            < 300 => (x, 0f, c),
            _ => (c, 0f, x),
        };
        return new AdColour((byte)((r + m) * 255), (byte)((g + m) * 255), (byte)((b + m) * 255));
    }
}
