namespace Trials.Platform.Ads;

public enum AdNetwork
{
    /// <summary>The mediation service.</summary>
    Mediation,

    /// <summary>The second network, reached directly.</summary>
    Direct,
}

public enum AdFormat
{
    AppOpen,
    Interstitial,
    Rewarded,
    Banner,
    MediumRectangle,
    Native,
    ConsentForm,
}

/// <summary>A rectangle in reference pixels (1080 x 1920 portrait), origin at the bottom left, y up.</summary>
public readonly record struct AdRect(float X, float Y, float Width, float Height)
{
    public static readonly AdRect FullScreen = new(0, 0, AdLayout.ReferenceWidth, AdLayout.ReferenceHeight);

    public bool Contains(float x, float y) => x >= X && x <= X + Width && y >= Y && y <= Y + Height;
}

public readonly record struct AdColour(byte R, byte G, byte B, byte A = 255);

/// <summary>A small generated picture (an icon or a creative), RGBA rows from the top.</summary>
public sealed class AdImage(int width, int height, byte[] rgba)
{
    public int Width { get; } = width;

    public int Height { get; } = height;

    public byte[] Rgba { get; } = rgba;
}

/// <summary>The reference canvas the ad views are laid out on.</summary>
public static class AdLayout
{
    public const float ReferenceWidth = 1080f;
    public const float ReferenceHeight = 1920f;
    public const float BannerHeight = 168f;
    public const float CollapsibleBannerExpandedHeight = 600f;
}
