using System.Numerics;
using Trials.Engine.Core;
using Trials.Engine.Rendering;
using Trials.Engine.UI;
using Trials.Game.Art;

namespace Trials.Game.Levels.Level07;

/// <summary>
/// The balance needle on its dial. Interface images do not turn, so the needle is a row of round
/// beads laid out from the pivot along its angle (positive to the left, as the walker leans); its
/// tip turns amber, then red, as the tilt nears the fall.
/// </summary>
public sealed class BalanceNeedle : Component
{
    /// <summary>Length from the pivot to the tip, canvas units.</summary>
    public float length = 230f;

    public readonly List<Image> beads = [];
    public Image? tip;

    /// <summary>The dial's plate, whose rim turns red while the walker is about to fall.</summary>
    public Image? plate;

    /// <summary>From here on the tip is red and the rim warns.</summary>
    public const float Danger = 34f;

    private static readonly Color Rim = Color.White.WithAlpha(0.8f);

    private bool _dirty = true;

    /// <summary>The needle's angle in degrees, positive to the left.</summary>
    public float Angle { get; private set; }

    public void SetAngle(float degrees)
    {
        if (degrees != Angle)
        {
            Angle = degrees;
            _dirty = true;
        }
    }

    /// <summary>The tip's colour for a tilt: calm, warning, falling.</summary>
    public static Color TipColor(float degrees)
    {
        var a = MathF.Abs(degrees);
        return a < 20f ? Palette.Green : a < Danger ? Palette.Amber : Palette.Red;
    }

    protected override void OnLateFrame()
    {
        if (!_dirty)
        {
            return;
        }
        _dirty = false;
        var r = Angle * (MathF.PI / 180f);
        var dir = new Vector2(-MathF.Sin(r), MathF.Cos(r));
        for (var i = 0; i < beads.Count; i++)
        {
            var k = (i + 1f) / beads.Count;
            beads[i].Rect.AnchoredPosition = dir * (length * k);
        }
        if (tip != null)
        {
            tip.Rect.AnchoredPosition = dir * length;
            tip.Color = TipColor(Angle);
        }
        if (plate != null)
        {
            plate.OutlineColor = MathF.Abs(Angle) >= Danger ? Palette.Red : Rim;
        }
    }
}
