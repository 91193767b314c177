/*
 * Checks which element receives a tap or key press, and that clicks reach the right button when
 * elements overlap, are hidden, disabled, scaled, added late or destroyed. Buttons made with
 * t.Click record their name in s.Clicks, so a test taps through the host and then compares that
 * list in order. Tap positions are in screen pixels, which equal canvas units except in the test
 * with the smaller screen.
 */
using System.Numerics;
using Trials.Engine.Input;
using Trials.Engine.Rendering;
using Trials.Engine.UI;

namespace Trials.Engine.Tests.UI;

public class HitTestingTests
{
    [Fact]
    public void Tap_on_a_button_clicks_it_and_raw_pointer_input_still_sees_the_press()
    {
        using var s = new UiTestScene((canvas, t) => Ui.Button(canvas, "Play", "PLAY", t.Click("Play"), Color.Blue).At(100, 100, 400, 200));

        s.Host.Tap(300, 200);

        Assert.Equal(["Play"], s.Clicks);
        // The interface taking the tap must not hide it from code that reads the pointer directly.
        Assert.Equal(1, s.RawPresses);
    }

    [Fact]
    public void A_shown_panel_blocks_the_button_below_until_it_is_hidden()
    {
        Image? panel = null;
        using var s = new UiTestScene((canvas, t) =>
        {
            Ui.Button(canvas, "Play", "PLAY", t.Click("Play"), Color.Blue).At(100, 100, 400, 200);
            panel = Ui.Panel(canvas, "Dialog", Color.Black.WithAlpha(0.5f));
        });

        s.Host.Tap(300, 200);
        Assert.Empty(s.Clicks);
        // The panel has no click action, yet it is the element hit, which is why the button under
        // it stays silent.
        Assert.Same(panel, s.Host.World.Services.Get<UiSystem>().LastHit);

        panel!.Object.Hide();
        s.Host.Tap(300, 200);
        Assert.Equal(["Play"], s.Clicks);
    }

    [Fact]
    public void The_top_most_of_overlapping_elements_takes_the_tap_across_canvases_by_sort_order()
    {
        using var s = new UiTestScene((canvas, t) =>
        {
            Ui.Button(canvas, "Under", "", t.Click("Under"), Color.Blue).At(0, 0, 500, 500);
            Ui.Button(canvas, "Over", "", t.Click("Over"), Color.Red).At(0, 0, 250, 250);
            // Added first, drawn last: sort order wins over creation order.
            var top = Ui.Canvas("Ads", sortOrder: 100);
            t.Scene.Add(top.Object);
            Ui.Button(top, "Ad", "", t.Click("Ad"), Color.Green).At(400, 400, 100, 100);
        });

        // The first tap lies in both Under and Over, and the later sibling wins. The second is
        // outside Over's 250 units, so Under gets it. The third lies in Under and in Ad, whose
        // canvas has the higher sort order.
        s.Host.Tap(100, 100);
        s.Host.Tap(300, 300);
        s.Host.Tap(450, 450);

        Assert.Equal(["Over", "Under", "Ad"], s.Clicks);
    }

    [Fact]
    public void Release_away_from_the_button_or_on_a_disabled_button_does_not_click()
    {
        Button? off = null;
        using var s = new UiTestScene((canvas, t) =>
        {
            Ui.Button(canvas, "Play", "", t.Click("Play"), Color.Blue).At(0, 0, 200, 200);
            Ui.Button(canvas, "Behind", "", t.Click("Behind"), Color.Blue).At(600, 0, 200, 200);
            // Placed exactly over Behind, so the tap also shows that a disabled button still
            // blocks what lies under it.
            off = Ui.Button(canvas, "Off", "", t.Click("Off"), Color.Blue).At(600, 0, 200, 200).Object.GetComponent<Button>()!;
            off.Interactable = false;
        });

        // Pressed on Play and released on empty canvas; a click needs both on the same button.
        s.Host.Drag(new(100, 100), new(900, 900), 0.1);
        s.Host.Tap(700, 100);

        Assert.Empty(s.Clicks);
        // The lower alpha is what shows the player that the button is disabled.
        Assert.True(off!.Tint().A < 1f);
    }

    [Fact]
    public void A_pressed_button_shows_feedback_until_released()
    {
        Button? b = null;
        using var s = new UiTestScene((canvas, t) => b = Ui.Button(canvas, "Play", "", null, Color.Blue).At(0, 0, 200, 200).Object.GetComponent<Button>());

        s.Host.PointerDown(100, 100);
        s.Host.StepFrames(1);
        Assert.True(b!.IsPressed);
        Assert.True(b.Target!.FeedbackScale < 1f);

        // Releasing must bring the scale back to exactly 1, or repeated presses would leave the
        // button shrunken.
        s.Host.PointerUp(100, 100);
        s.Host.StepFrames(1);
        Assert.False(b.IsPressed);
        Assert.Equal(1f, b.Target.FeedbackScale);
    }

    [Fact]
    public void Enter_presses_the_focused_or_default_button_and_escape_the_back_button()
    {
        Button? other = null;
        using var s = new UiTestScene((canvas, t) =>
        {
            Ui.Button(canvas, "Play", "", t.Click("Play"), Color.Blue).At(0, 0, 200, 200).Object.GetComponent<Button>()!.IsDefault = true;
            Ui.Button(canvas, "Close", "", t.Click("Close"), Color.Blue).At(300, 0, 200, 200).Object.GetComponent<Button>()!.IsBack = true;
            other = Ui.Button(canvas, "Shop", "", t.Click("Shop"), Color.Blue).At(600, 0, 200, 200).Object.GetComponent<Button>();
        });

        // Nothing has been given focus yet, so Enter goes to the default button. Once Shop is
        // focused, the key press goes to it instead of to Play.
        s.Host.PressKey(Key.Enter);
        s.Host.PressKey(Key.Escape);
        s.Host.World.Services.Get<UiSystem>().Focused = other;
        s.Host.PressKey(Key.Space);

        Assert.Equal(["Play", "Close", "Shop"], s.Clicks);
    }

    [Fact]
    public void Hit_testing_follows_the_canvas_scale_on_a_smaller_screen()
    {
        // 540 x 960 is half the reference: a button at canvas (100..500) sits at pixels (50..250).
        using var s = new UiTestScene((canvas, t) => Ui.Button(canvas, "Play", "", t.Click("Play"), Color.Blue).At(100, 100, 400, 200), 540, 960);

        // Pixel 260 is canvas 520, just right of the button. A hit test that forgot the scale
        // would read 260 as inside and count two clicks, while pixel (150, 100) is canvas (300,
        // 200), the middle of the button.
        s.Host.Tap(260, 100);
        s.Host.Tap(150, 100);

        Assert.Equal(["Play"], s.Clicks);
    }
}

public class RuntimeUiTests
{
    [Fact]
    public void A_button_built_at_run_time_under_a_live_canvas_goes_live_and_takes_a_tap()
    {
        // The scene starts with an empty canvas, so the button below can only become live by being
        // attached to a canvas that already is.
        using var s = new UiTestScene((_, _) => { });
        var canvas = s.Host.Find<Canvas>()!;
        var clicks = 0;
        var button = Ui.Button(canvas, "Late", "GO", () => clicks++, Color.White);
        button.Object.GetComponent<RectTransform>()!.Place(Anchor.Center, Vector2.Zero, new Vector2(300, 200));
        Assert.True(button.Exists && button.Object.World == s.Host.World);

        // The middle of the 1080 x 1920 canvas, where the centre anchor puts the button.
        s.Host.Tap(540, 960);

        Assert.Equal(1, clicks);
    }
}

public class DestroyedCanvasTests
{
    [Fact]
    public void A_canvas_destroyed_this_frame_takes_no_hit_and_breaks_no_query()
    {
        using var s = new UiTestScene((canvas, t) => Ui.Button(canvas, "Play", "PLAY", t.Click("Play"), Color.Blue).At(100, 100, 400, 200));
        var canvas = s.Host.Find<Canvas>()!;
        var ui = UiSystem.Of(s.Host.World);
        // Marks the layout as out of date, so the queries below meet a canvas that is both stale
        // and destroyed.
        ui.Invalidate();
        s.Host.World.Destroy(canvas.Object);

        // No step has run since Destroy, so the canvas is dead but not yet removed from the world.
        // The point is in the middle of the old button, and the filter below accepts any button,
        // so only the destroyed state can make both results null.
        Assert.Null(ui.HitTest(new Vector2(300, 200)));
        Assert.Null(ui.TopButton(_ => true));
    }
}
