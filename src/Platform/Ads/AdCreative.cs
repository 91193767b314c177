using Trials.Engine.Core;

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

    public static AdCreative Generate(GameRandom random)
    {
        var adjective = Pick(random, Adjectives);
        var noun = Pick(random, Nouns);
        var hue = random.Range(0f, 360f);
        var background = FromHsv(hue, 0.55f, 0.95f);
        var accent = FromHsv((hue + 150f) % 360f, 0.8f, 0.85f);
        return new AdCreative
        {
            Advertiser = $"{adjective} {noun} Games",
            Headline = $"{noun} {Pick(random, Kinds)}",
            Body = Pick(random, Bodies),
            CallToAction = Pick(random, Calls),
            Background = background,
            Accent = accent,
            Icon = Picture(64, 64, background, accent, random.Range(0.25f, 0.45f)),
            Image = Picture(320, 180, accent, background, random.Range(0.2f, 0.4f)),
        };
    }

    private static string Pick(GameRandom random, string[] items) => items[random.Range(0, items.Length)];

    // A vertical gradient with a disc in the middle: cheap, recognisable and different per creative.
    private static AdImage Picture(int width, int height, AdColour top, AdColour disc, float radius)
    {
        var rgba = new byte[width * height * 4];
        var r = radius * Math.Min(width, height);
        for (var y = 0; y < height; y++)
        {
            var shade = 1f - (0.35f * y / height);
            for (var x = 0; x < width; x++)
            {
                var dx = x - (width / 2f);
                var dy = y - (height / 2f);
                var inside = (dx * dx) + (dy * dy) <= r * r;
                var i = ((y * width) + x) * 4;
                rgba[i] = inside ? disc.R : (byte)(top.R * shade);
                rgba[i + 1] = inside ? disc.G : (byte)(top.G * shade);
                rgba[i + 2] = inside ? disc.B : (byte)(top.B * shade);
                rgba[i + 3] = 255;
            }
        }
        return new AdImage(width, height, rgba);
    }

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
