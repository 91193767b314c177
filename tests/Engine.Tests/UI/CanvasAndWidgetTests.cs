/*
 * Checks the arithmetic of canvas scaling and element placement, and how sliders, joysticks and
 * scroll views answer to input. UiTestScene builds a canvas through the given lambda and offers a
 * host that feeds in pointer and key events. Coordinates grow upwards from the bottom left, and
 * the input tests use the default screen, where their pointer positions are read directly as
 * canvas units.
 */
using System.Numerics;
using Trials.Engine.Input;
using Trials.Engine.Rendering;
using Trials.Engine.UI;

namespace Trials.Engine.Tests.UI;

public class CanvasAndWidgetTests
{
    /// <summary>
    /// The reference is 1080 x 1920. Match 0 takes the width ratio, 1 the height ratio, and 0.5
    /// their geometric mean: 2048/1080 = 1.896 and 1536/1920 = 0.8 give the root of 1.517, about
    /// 1.2317. The canvas size is the pixel size divided by that scale.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 0f, 1f, 1080f, 1920f)]
    [InlineData(1080, 2400, 0f, 1f, 1080f, 2400f)]
    [InlineData(1440, 3200, 0f, 1.3333334f, 1080f, 2400f)]
    [InlineData(1536, 2048, 1f, 1.0666667f, 1440f, 1920f)]
    [InlineData(2048, 1536, 1f, 0.8f, 2560f, 1920f)]
    [InlineData(2048, 1536, 0.5f, 1.2316806f, 1662.7688f, 1247.0766f)]
    public void Scaler_matches_width_or_height_of_each_screen_shape(int w, int h, float match, float scale, float canvasW, float canvasH)
    {
        using var s = new UiTestScene((canvas, _) => canvas.MatchWidthOrHeight = match, w, h);
        var canvas = s.Host.Find<Canvas>()!;

        Assert.Equal(scale, canvas.ScaleFactor, 4);
        Assert.Equal(canvasW, canvas.Size.X, 1);
        Assert.Equal(canvasH, canvas.Size.Y, 1);
    }

    [Fact]
    public void Anchors_pivot_offsets_and_parent_scale_place_an_element()
    {
        RectTransform? child = null;
        using var s = new UiTestScene((canvas, _) =>
        {
            var panel = Ui.Element(canvas, "Panel").Place(Anchor.TopRight, new Vector2(-40, -40), new Vector2(400, 200));
            panel.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1f);
            child = Ui.Element(panel, "Child").Span(new Vector2(0, 0), new Vector2(1, 0.5f), new Vector2(10, 10), new Vector2(-10, -10));
        });

        // The panel's top-right corner sits 40 in from the canvas corner; scaled by half about that pivot.
        var panelRect = child!.Object.Parent!.GetComponent<RectTransform>()!.CanvasRect;
        // The corner is at (1080 - 40, 1920 - 40) = (1040, 1880). Half of 400 x 200 is 200 x 100,
        // which puts the lower left at (840, 1780).
        Assert.Equal(new Rect(840, 1780, 200, 100), panelRect);
        // The child spans the lower half of the panel with 10-unit insets, in the panel's scaled units.
        Assert.Equal(new Rect(845, 1785, 190, 40), child.CanvasRect);
    }

    /// <summary>
    /// NaN needs a rule of its own, since Math.Clamp returns NaN when given NaN; here it has to
    /// become 0.
    /// </summary>
    [Theory]
    [InlineData(-0.5f, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 0.25f)]
    [InlineData(1f, 1f)]
    [InlineData(1.7f, 1f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(float.PositiveInfinity, 1f)]
    public void Image_fill_is_clamped_to_zero_one(float set, float expected)
    {
        var image = new Image { FillAmount = set };
        Assert.Equal(expected, image.FillAmount);
    }

    [Fact]
    public void Slider_clamps_its_value_and_drives_its_fill_and_drag()
    {
        Slider? slider = null;
        using var s = new UiTestScene((canvas, _) =>
        {
            slider = Ui.Slider(canvas, "Power", Color.Gray, Color.Green, Color.White);
            slider.At(100, 100, 800, 60);
        });
        var changes = new List<float>();
        slider!.OnValueChanged.Subscribe(changes.Add);

        slider.Value = 3f;
        Assert.Equal(1f, slider.Value);
        Assert.Equal(1f, slider.FillImage!.FillAmount);
        slider.Value = -1f;
        Assert.Equal(0f, slider.FillImage.FillAmount);

        // The track runs from x = 100 to 900, so releasing at 700 gives 600/800 = 0.75.
        s.Host.Drag(new(100, 130), new(700, 130), 0.1);
        Assert.Equal(0.75f, slider.Value, 3);
        // Subscribers get the clamped values, not the 3 and -1 that were set. The drag adds more
        // changes after these two, so only the first two are compared.
        Assert.Equal([1f, 0f], changes.Take(2));
    }

    [Fact]
    public void Floating_joystick_gives_a_direction_with_dead_zone_snapping_and_keys()
    {
        Joystick? stick = null;
        using var s = new UiTestScene((canvas, _) =>
        {
            stick = Ui.Joystick(canvas, "Stick", new Vector2(200, 200), radius: 100f);
            // Stretched over the canvas, so that the press at (600, 900) lands on the stick
            // although it was made at (200, 200).
            stick.Object.GetComponent<RectTransform>()!.Stretch();
        });

        // The ring jumps under the finger; dragging 50 right of it is half a radius.
        s.Host.PointerDown(600, 900);
        s.Host.StepFrames(1);
        s.Host.PointerMove(650, 900);
        s.Host.StepFrames(1);
        Assert.Equal(new Vector2(0.5f, 0f), stick!.Direction);

        // Only 5 right and 3 up from the press, about 6% of the radius, which falls in the dead
        // zone.
        s.Host.PointerMove(605, 903);
        s.Host.StepFrames(1);
        Assert.Equal(Vector2.Zero, stick.Direction);

        stick.Snap = JoystickSnap.FourWay;
        // The offset is (60, 80). Four-way snapping keeps the larger axis, here the vertical one,
        // and gives it full length.
        s.Host.PointerMove(660, 980);
        s.Host.StepFrames(1);
        Assert.Equal(new Vector2(0f, 1f), stick.Direction);

        s.Host.PointerUp(660, 980);
        s.Host.StepFrames(1);
        Assert.Equal(Vector2.Zero, stick.Direction);

        stick.Snap = JoystickSnap.None;
        s.Host.KeyDown(Key.A);
        s.Host.KeyDown(Key.Up);
        s.Host.StepFrames(1);
        // Two keys together give a diagonal of length 1, not 1.41, so keys are no faster than the
        // stick.
        Assert.Equal(Vector2.Normalize(new Vector2(-1, 1)), stick.Direction);
    }

    [Fact]
    public void Scroll_view_clips_its_content_and_a_drag_from_a_button_scrolls_instead_of_clicking()
    {
        ScrollView? view = null;
        using var s = new UiTestScene((canvas, t) =>
        {
            view = Ui.ScrollView(canvas, "List", Color.White, 1000f);
            view.At(0, 0, 400, 400);
            Ui.Button(view.Content!, "Item", "", t.Click("Item"), Color.Blue).Object.GetComponent<RectTransform>()!
                .Place(Anchor.TopLeft, Vector2.Zero, new Vector2(400, 200));
            Ui.Button(view.Content!, "Hidden", "", t.Click("Hidden"), Color.Blue).Object.GetComponent<RectTransform>()!
                .Place(Anchor.TopLeft, new Vector2(0, -800), new Vector2(400, 200));
        });

        // Starts on the Item button, which covers y 200 to 400. Past the drag threshold the
        // gesture belongs to the scroll view, so the button must not count it as a click.
        s.Host.Drag(new(200, 300), new(200, 400), 0.1);
        Assert.Equal(100f, view!.Content!.AnchoredPosition.Y, 1);

        // The first item has scrolled half out of the top: its hidden half takes no tap, its shown half does.
        s.Host.Tap(200, 450);
        Assert.Empty(s.Clicks);
        s.Host.Tap(200, 350);
        Assert.Equal(["Item"], s.Clicks);

        // Asks for 1700 units, but content 1000 high in a view of 400 can scroll by 600 at the
        // most.
        s.Host.Drag(new(200, 300), new(200, 2000), 0.1);
        Assert.Equal(600f, view.Content.AnchoredPosition.Y, 1);
        Assert.Equal(1f, view.ScrollPosition, 3);
    }
}
