using System.Numerics;
using Trials.Engine.Core;
using Trials.Engine.Mathematics;
using Trials.Engine.Rendering;
using Trials.Engine.UI;
using Trials.Game.Art;
using Trials.Game.Shell;

namespace Trials.Game.Frame;

/// <summary>
/// Builders for the on-screen gauges of the one-input challenges: the vertical power bar of the
/// fill contests and the horizontal timing bar with its marked zone. Nothing in them takes a tap,
/// so a press on a gauge still counts as a press on the play area.
/// </summary>
public static class Gauges
{
    /// <summary>The power bar's parts: the fill, its slider beside it, the wandering marker with its band, the arrow.</summary>
    public sealed record PowerBar(RectTransform Root, Image Fill, Slider Slider, Slider Marker, RectTransform Arrow, Label? Seconds, Label? Caption)
    {
        /// <summary>Hands the bar's parts to a contest.</summary>
        public void Wire(FillContest contest)
        {
            contest.imgFit = Fill;
            contest.sliderFit = Slider;
            contest.targetImage = Marker;
            contest.arrow = Arrow;
            Fill.Color = contest.red;
            if (Arrow.Object.GetComponent<GaugeArrow>() is { } a)
            {
                a.calm = contest.green;
            }
        }
    }

    /// <summary>The timing bar's parts: the sweeping needle's slider and the zone drawn on the bar.</summary>
    public sealed record TimingBar(RectTransform Root, Slider Needle, Image Zone);

    /// <summary>Height of the power bar's track in canvas units; the marker's band is drawn to scale on it.</summary>
    public const float TrackHeight = 700f;

    private const float TrackWidth = 88f;

    private static readonly Lazy<Texture2D> UpArrow = new(() => ChallengeIcons.Glyph("Arrow up", p =>
    {
        p.Triangle(new(0.1f, 0.5f), new(0.9f, 0.5f), new(0.5f, 0.94f), Color.White);
        p.Box(0.33f, 0.06f, 0.67f, 0.56f, Color.White, 0.06f);
    }));

    private static readonly Lazy<Texture2D> DownArrow = new(() => ChallengeIcons.Glyph("Arrow down", p =>
    {
        p.Triangle(new(0.1f, 0.5f), new(0.9f, 0.5f), new(0.5f, 0.06f), Color.White);
        p.Box(0.33f, 0.44f, 0.67f, 0.94f, Color.White, 0.06f);
    }));

    /// <summary>
    /// A vertical power bar at the right edge of <paramref name="parent"/>, hidden until play:
    /// a plate, the fill rising from the bottom, a notch on the left that follows it (the fill's
    /// slider) carrying the arrow, and the marker with its ±<see cref="FillContest.Band"/> band.
    /// Optional: a seconds label over the bar and a caption under it.
    /// </summary>
    public static PowerBar Power(Component parent, string name = "panelBar", bool seconds = false, string? caption = null)
    {
        var root = Ui.Element(parent, name);
        root.Place(Anchor.Right, new Vector2(-40f, 60f), new Vector2(170f, TrackHeight + 120f));

        var plate = Image(root, "Plate", Palette.Ink.WithAlpha(0.78f), 44f);
        plate.Rect.Stretch();
        plate.OutlineWidth = 5f;
        plate.OutlineColor = Color.White.WithAlpha(0.85f);

        var track = Image(root, "Track", Color.Hex("#1B1C2B"), 30f);
        track.Rect.Place(Anchor.Center, Vector2.Zero, new Vector2(TrackWidth, TrackHeight));
        var fill = Image(track, "imgFit", Palette.Red, 30f);
        fill.Rect.Stretch(6f);
        fill.Fill = FillMethod.Vertical;
        fill.FillAmount = 0f;

        // Quarter lines, so the player can read the levels at a glance.
        for (var i = 1; i < 4; i++)
        {
            var tick = Image(track, "Tick", Color.White.WithAlpha(0.18f));
            tick.Rect.Place(Anchor.Bottom, new Vector2(0f, (TrackHeight * i / 4f) - 2f), new Vector2(TrackWidth - 24f, 4f));
        }

        var marker = VerticalSlider(track, "targetImage");
        var band = Image(marker.Object.GetComponent<RectTransform>()!, "Band", Color.White.WithAlpha(0.22f), 10f);
        band.Rect.SizeDelta = new Vector2(TrackWidth + 26f, TrackHeight * FillContest.Band * 2f);
        band.OutlineWidth = 4f;
        band.OutlineColor = Palette.Amber;
        var line = Image(band, "Marker", Palette.Amber, 6f);
        line.Rect.Place(Anchor.Center, Vector2.Zero, new Vector2(TrackWidth + 44f, 14f));
        line.OutlineWidth = 3f;
        line.OutlineColor = Palette.Ink;
        marker.Handle = band.Rect;

        var slider = VerticalSlider(track, "sliderFit");
        var notch = Image(slider.Object.GetComponent<RectTransform>()!, "Notch", Color.White, 8f);
        notch.Rect.SizeDelta = new Vector2(TrackWidth + 12f, 8f);
        slider.Handle = notch.Rect;

        var arrow = Ui.Element(notch, "arrow");
        arrow.Place(Anchor.Left, new Vector2(-96f, 0f), new Vector2(84f, 84f));
        arrow.Transform.LocalEulerAngles = FillContest.ArrowBelow;
        var picture = Image(arrow, "Picture", Palette.Amber);
        picture.Rect.Stretch();
        picture.Sprite = UpArrow.Value;
        // Drawn now, so the arrow's first turn in play draws nothing.
        _ = DownArrow.Value;
        var pointer = arrow.Object.AddComponent<GaugeArrow>();
        pointer.picture = picture;
        pointer.fill = fill;

        Label? secondsLabel = null;
        if (seconds)
        {
            secondsLabel = Ui.Label(root, "txtTime", "", 64f, Color.White);
            secondsLabel.Rect.Place(Anchor.Top, new Vector2(0f, 4f), new Vector2(170f, 70f));
            secondsLabel.ShadowOffset = new Vector2(0f, -3f);
        }
        Label? captionLabel = null;
        if (caption != null)
        {
            var pill = Image(root, "Caption", Palette.Ink.WithAlpha(0.85f), 30f);
            pill.Rect.Place(Anchor.BottomRight, new Vector2(0f, -86f), new Vector2(330f, 72f));
            captionLabel = Ui.Label(pill, "Text", caption, 40f, Palette.Amber);
            captionLabel.Rect.Stretch(8f);
        }
        root.Object.Hide();
        return new PowerBar(root, fill, slider, marker, arrow, secondsLabel, captionLabel);
    }

    /// <summary>
    /// A horizontal timing bar: a plate with the zone from <paramref name="zoneMin"/> to
    /// <paramref name="zoneMax"/> (fractions of its length) marked, and a needle the caller sweeps
    /// by the slider's normalised value.
    /// </summary>
    public static TimingBar Timing(Component parent, string name, Vector2 anchor, Vector2 position, float zoneMin, float zoneMax, float width = 900f)
    {
        const float height = 96f;
        var root = Ui.Element(parent, name);
        root.Place(anchor, position, new Vector2(width, height));
        var plate = Image(root, "Plate", Palette.Ink.WithAlpha(0.82f), height / 2f);
        plate.Rect.Stretch(-8f);
        plate.OutlineWidth = 5f;
        plate.OutlineColor = Color.White.WithAlpha(0.85f);
        var track = Image(root, "Track", Palette.Red.WithAlpha(0.85f), 24f);
        track.Rect.Stretch(10f);
        var zone = Image(track, "Zone", Palette.Green, 8f);
        zone.Rect.Span(new Vector2(zoneMin, 0f), new Vector2(zoneMax, 1f));
        zone.OutlineWidth = 4f;
        zone.OutlineColor = Color.White;

        var needle = Ui.Element(track, "Needle").Stretch().Object.AddComponent<Slider>();
        needle.Interactable = false;
        var mark = Image(needle.Object.GetComponent<RectTransform>()!, "Mark", Color.White, 8f);
        mark.Rect.SizeDelta = new Vector2(18f, height + 44f);
        mark.OutlineWidth = 4f;
        mark.OutlineColor = Palette.Ink;
        needle.Handle = mark.Rect;
        return new TimingBar(root, needle, zone);
    }

    private static Slider VerticalSlider(Component parent, string name)
    {
        var slider = Ui.Element(parent, name).Stretch().Object.AddComponent<Slider>();
        slider.Vertical = true;
        slider.Interactable = false;
        return slider;
    }

    // Every gauge part is display only.
    private static Image Image(Component parent, string name, Color color, float radius = 0f)
    {
        var image = Ui.Image(parent, name, color, radius);
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>
    /// Shows the arrow's way by its turn: (0, 0, -90) points down (ease off), (0, 180, -90) up (tap
    /// more); hidden while the fill has its in-band colour.
    /// </summary>
    internal sealed class GaugeArrow : Component
    {
        public Image? picture;
        public Image? fill;
        public Color calm = Palette.Green;

        private static readonly Quaternion Above = Rotation.Euler(FillContest.ArrowAbove);

        protected override void OnLateFrame()
        {
            if (picture == null)
            {
                return;
            }
            var down = Rotation.Angle(Transform.LocalRotation, Above) < 1f;
            var sprite = down ? DownArrow.Value : UpArrow.Value;
            if (picture.Sprite != sprite)
            {
                picture.Sprite = sprite;
            }
            var show = fill == null || fill.Color != calm;
            if (picture.Object.ActiveSelf != show)
            {
                picture.Object.SetShown(show);
            }
        }
    }
}
