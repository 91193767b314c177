using System.Numerics;
using Trials.Engine.Core;

namespace Trials.Engine.UI;

/// <summary>
/// The root of a UI tree. Elements are laid out in canvas units against a reference resolution of
/// 1080 x 1920; the scaler maps them to the screen by matching its width (0), its height (1) or a
/// blend. Canvases draw in <see cref="SortOrder"/> (higher on top); an advertisement canvas uses a
/// high order to cover everything.
/// </summary>
public sealed class Canvas : Component
{
    public static readonly Vector2 DefaultReference = new(1080f, 1920f);

    internal int ShownOrder;

    public int SortOrder { get; set; }

    public Vector2 ReferenceResolution { get; set; } = DefaultReference;

    /// <summary>0 matches width, 1 matches height; between blends the two in log space.</summary>
    public float MatchWidthOrHeight { get; set; }

    /// <summary>Screen pixels per canvas unit for a screen size.</summary>
    public static float ScaleFor(Vector2 screen, Vector2 reference, float match)
    {
        if (screen.X <= 0f || screen.Y <= 0f)
        {
            return 1f;
        }
        var logW = MathF.Log2(screen.X / reference.X);
        var logH = MathF.Log2(screen.Y / reference.Y);
        var m = Math.Clamp(match, 0f, 1f);
        return MathF.Pow(2f, logW + ((logH - logW) * m));
    }

    public Vector2 ScreenSize => new(World.Screen.Width, World.Screen.Height);

    public float ScaleFactor => ScaleFor(ScreenSize, ReferenceResolution, MatchWidthOrHeight);

    /// <summary>The canvas's own size in canvas units (the screen divided by the scale).</summary>
    public Vector2 Size => ScreenSize / ScaleFactor;

    public Vector2 ScreenToCanvas(Vector2 screen) => screen / ScaleFactor;

    public Vector2 CanvasToScreen(Vector2 canvas) => canvas * ScaleFactor;

    protected override void OnCreate()
    {
        if (Object.GetComponent<RectTransform>() == null)
        {
            Object.AddComponent<RectTransform>();
        }
    }

    protected override void OnShown()
    {
        var ui = UiSystem.Of(World);
        ShownOrder = ui.NextOrder();
        ui.CanvasList.Add(this);
    }

    protected override void OnHidden() => UiSystem.Of(World).CanvasList.Remove(this);
}
