using System.Numerics;

namespace Trials.Engine.Raylib;

/// <summary>
/// The portrait game area inside the window: the whole window for aspects between 9:21 and 3:4,
/// centred with bars beyond them.
/// </summary>
public readonly record struct Letterbox(int X, int Y, int Width, int Height)
{
    public const float NarrowestAspect = 9f / 21f;
    public const float WidestAspect = 3f / 4f;

    public static Letterbox Fit(int windowWidth, int windowHeight)
    {
        var w = Math.Max(1, windowWidth);
        var h = Math.Max(1, windowHeight);
        var aspect = (float)w / h;
        if (aspect > WidestAspect)
        {
            var gw = (int)MathF.Round(h * WidestAspect);
            return new Letterbox((w - gw) / 2, 0, gw, h);
        }
        if (aspect < NarrowestAspect)
        {
            var gh = (int)MathF.Round(w / NarrowestAspect);
            return new Letterbox(0, (h - gh) / 2, w, gh);
        }
        return new Letterbox(0, 0, w, h);
    }

    public bool FillsWindow(int windowWidth, int windowHeight) => X == 0 && Y == 0 && Width == windowWidth && Height == windowHeight;

    /// <summary>A window point (top-left origin) as game pixels (bottom-left origin, y up).</summary>
    public Vector2 ToGame(Vector2 window) => new(window.X - X, Y + Height - window.Y);
}
