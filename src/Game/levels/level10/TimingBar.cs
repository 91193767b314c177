using System.Numerics;
using Trials.Engine.Core;
using Trials.Engine.UI;

namespace Trials.Game.Levels.Level10;

/// <summary>
/// The duel's timing bar: a value from 0 to 1 shown by a needle along a track on which the scoring
/// zone is drawn. Display only, so dragging it does nothing; moving the needle allocates nothing.
/// </summary>
public sealed class TimingBar : Component
{
    private float _value;

    public RectTransform? needle;

    public float Value
    {
        get => _value;
        set
        {
            _value = Math.Clamp(float.IsNaN(value) ? 0f : value, 0f, 1f);
            if (needle != null)
            {
                needle.AnchorMin = new Vector2(_value, 0.5f);
                needle.AnchorMax = new Vector2(_value, 0.5f);
            }
        }
    }

    /// <summary>A track under <paramref name="parent"/> with the zone from <paramref name="zoneMin"/> to <paramref name="zoneMax"/> marked.</summary>
    public static TimingBar Build(Component parent, string name, float zoneMin, float zoneMax, Trials.Engine.Rendering.Color track, Trials.Engine.Rendering.Color zone, Trials.Engine.Rendering.Color needleColor)
    {
        var bg = Ui.Image(parent, name, track, 20f);
        bg.RaycastTarget = false;
        var mark = Ui.Image(bg, "Zone", zone, 8f);
        mark.Rect.Span(new Vector2(zoneMin, 0.1f), new Vector2(zoneMax, 0.9f));
        mark.RaycastTarget = false;
        var n = Ui.Image(bg, "Needle", needleColor, 8f);
        n.Rect.SizeDelta = new Vector2(22f, 120f);
        n.RaycastTarget = false;
        var bar = bg.Object.AddComponent<TimingBar>();
        bar.needle = n.Rect;
        bar.Value = 0f;
        return bar;
    }
}
