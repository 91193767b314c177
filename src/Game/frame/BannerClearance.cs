using System.Numerics;
using Trials.Engine.Core;
using Trials.Engine.UI;
using Trials.Platform.Ads;

namespace Trials.Game.Frame;

/// <summary>
/// Keeps a bottom-anchored control of the round above the bottom banner: its height is a share of
/// the screen's height, so on a tall screen the canvas has more units under it than on a short one.
/// </summary>
public sealed class BannerClearance : Component
{
    /// <summary>Where the control sits above the banner's top, in canvas units.</summary>
    public float above;

    private RectTransform? _rect;
    private Canvas? _canvas;

    protected override void OnLateFrame()
    {
        _rect ??= GetComponent<RectTransform>();
        _canvas ??= Object.GetComponentInParent<Canvas>();
        if (_rect == null || _canvas == null)
        {
            return;
        }
        var banner = _canvas.Size.Y * AdLayout.BannerHeight / AdLayout.ReferenceHeight;
        var p = _rect.AnchoredPosition;
        var want = new Vector2(p.X, banner + above);
        if (p != want)
        {
            _rect.AnchoredPosition = want;
        }
    }
}
