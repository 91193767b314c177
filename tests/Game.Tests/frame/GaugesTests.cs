using System.Numerics;
using Trials.Engine.Core;
using Trials.Engine.UI;
using Trials.Game.Frame;

namespace Trials.Game.Tests.Frame;

public sealed class GaugesTests
{
    private static (Gauges.PowerBar Power, Gauges.TimingBar Timing, GameFixture Game) Build()
    {
        var game = new GameFixture();
        game.BootToMain();
        Gauges.PowerBar? power = null;
        Gauges.TimingBar? timing = null;
        game.World.Instantiate(new Template("Gauges", () =>
        {
            var root = new SceneObject("Gauges");
            var canvas = Ui.Canvas("Gauge canvas", 5);
            canvas.Transform.SetParent(root.Transform, keepWorldPose: false);
            power = Gauges.Power(canvas, seconds: true, caption: "TAP");
            timing = Gauges.Timing(canvas, "Timing", Anchor.Bottom, new Vector2(0f, 400f), 0.376f, 0.615f);
            return root;
        }));
        power!.Root.Object.Show();
        game.Host.StepFrames(1);
        return (power, timing!, game);
    }

    [Fact]
    public void The_timing_bar_marks_its_zone_to_scale_and_the_needle_follows_its_slider()
    {
        var (_, timing, game) = Build();
        using var _game = game;
        var track = timing.Zone.Object.Transform.Parent!.Object.GetComponent<RectTransform>()!.CanvasRect;
        var zone = timing.Zone.Rect.CanvasRect;
        Assert.Equal(0.376f, (zone.X - track.X) / track.Width, 3);
        Assert.Equal(0.615f, (zone.X + zone.Width - track.X) / track.Width, 3);

        timing.Needle.NormalizedValue = 0.5f;
        var mark = timing.Needle.Handle!.CanvasRect;
        Assert.Equal(track.X + (track.Width / 2f), mark.X + (mark.Width / 2f), 1);
    }

    [Fact]
    public void The_power_bar_draws_the_band_to_scale_on_the_marker_and_takes_no_tap()
    {
        var (power, _, game) = Build();
        using var _game = game;
        power.Marker.NormalizedValue = 0.25f;
        var track = power.Marker.Object.GetComponent<RectTransform>()!.CanvasRect;
        var band = power.Marker.Handle!.CanvasRect;
        Assert.Equal(2f * FillContest.Band * track.Height, band.Height, 1);
        Assert.Equal(track.Y + (0.25f * track.Height), band.Y + (band.Height / 2f), 1);
        Assert.All(power.Root.Object.GetComponentsInChildren<Graphic>(includeHidden: true), g => Assert.False(g.RaycastTarget));
        Assert.False(power.Slider.Interactable || power.Marker.Interactable);
    }
}
