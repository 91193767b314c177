using System.Numerics;
using Trials.Engine.Core;
using Trials.Engine.UI;
using Trials.Game.Ads;
using Trials.Platform.Ads;

namespace Trials.Game.Shell;

/// <summary>The room the bottom advertisements take, in the units of a canvas.</summary>
public static class AdRoom
{
    /// <summary>The banner's height as a fraction of the screen: reserved in play whether or not one has filled.</summary>
    public const float BannerFraction = AdLayout.BannerHeight / AdLayout.ReferenceHeight;

    /// <summary>What the placements asked for now reach (the banner, and the medium rectangle while it is up), in canvas units.</summary>
    public static float Wanted(Canvas canvas) => (AdMgr.Instance?.WantedBottomReach ?? BannerFraction) * canvas.Size.Y;

    /// <summary>The banner's reach in canvas units.</summary>
    public static float Banner(Canvas canvas) => BannerFraction * canvas.Size.Y;
}

/// <summary>
/// Keeps an element anchored at the bottom of its canvas standing clear above the banner: its
/// built height is the lowest it goes, and on screens where the banner reaches higher it rises.
/// A floating joystick's ring is left alone while it is held, so its rest is what moves.
/// </summary>
public sealed class AboveBanner : Component
{
    public const float Gap = 30f;

    public RectTransform? target;

    private float _designY = float.NaN;

    protected override void OnShown() => Layout();

    protected override void OnLateFrame() => Layout();

    private void Layout()
    {
        var rect = target ?? Object.GetComponent<RectTransform>();
        if (rect == null || Object.GetComponentInParent<Canvas>() is not { } canvas
            || Object.GetComponentInParent<Joystick>() is { IsHeld: true })
        {
            return;
        }
        if (float.IsNaN(_designY))
        {
            _designY = rect.AnchoredPosition.Y;
        }
        var y = MathF.Max(_designY, AdRoom.Banner(canvas) + Gap + (rect.SizeDelta.Y * rect.Pivot.Y));
        if (rect.AnchoredPosition.Y != y)
        {
            rect.AnchoredPosition = new Vector2(rect.AnchoredPosition.X, y);
        }
    }
}
