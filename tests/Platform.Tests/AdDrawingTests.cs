/*
 * Drives the simulated ads, the consent dialog and the notification toast through a headless host,
 * with real taps and key presses. Host builds a world whose only scene is one full-screen game
 * button, so a tap or key that an overlay lets through shows up in GameScreen.Clicks. Each test
 * opens a view through one of the services, finds it with AdSimulator.Find, and turns its
 * rectangles into tap points with OnScreen. Closing a view takes effect at once, but the services'
 * events arrive on a later frame, which is why a step often stands between a tap and its
 * assertion.
 */
using System.Numerics;
using Trials.Engine.Hosting;
using Trials.Engine.Input;
using Trials.Engine.UI;
using Trials.Platform.Ads;
using Trials.Platform.Notifications;
using Color = Trials.Engine.Rendering.Color;

namespace Trials.Platform.Tests;

/// <summary>The ads' UI as the player meets it: taps and keys through the host, over a game screen with one big button.</summary>
public class AdDrawingTests
{
    /// <summary>
    /// No latency, a certain fill and no display failures: a load is ready after one frame and no
    /// outcome depends on chance.
    /// </summary>
    private static readonly AdBehaviour Instant = new() { LatencyMin = 0, LatencyMax = 0, FillRate = 1, DisplayFailureRate = 0, RevenueMin = 0.01, RevenueMax = 0.01 };

    private sealed class GameScreen
    {
        public int Clicks;
    }

    /// <summary>
    /// Uses the locals made and screen because a lambda cannot capture out parameters. They are
    /// copied out after the first frame, when the boot scene with its button is up.
    /// </summary>
    private static HeadlessHost Host(out AdSimulator simulator, out GameScreen game, int width = 1080, int height = 1920)
    {
        AdSimulator? made = null;
        var screen = new GameScreen();
        var host = new HeadlessHost(new HostOptions { ScreenWidth = width, ScreenHeight = height }, setup =>
        {
            setup.Scenes.Register("Boot", scene =>
            {
                // A game canvas covered by one button that is also the default and the back button.
                var canvas = Ui.Canvas("Game", sortOrder: 100);
                scene.Add(canvas.Object);
                var button = Ui.Button(canvas, "Everything", "", () => screen.Clicks++, Color.Gray);
                button.Object.GetComponent<RectTransform>()!.Stretch();
                // As default and back button it also answers Enter and Escape, so keys that leak
                // past an ad are counted just like taps.
                button.IsDefault = true;
                button.IsBack = true;
            });
            setup.BootScene = "Boot";
            // Close comes after 2 s and the reward after 4 s; the step lengths in the tests are
            // built on these numbers. With 0 for AutoCloseSeconds the ads stay open until a test
            // closes them.
            var settings = new AdSettings { CloseAfterSeconds = 2, RewardAfterSeconds = 4, AutoCloseSeconds = 0 };
            settings.SetAll(Instant);
            made = new AdSimulator(setup.World, settings);
        });
        host.StepFrames(1);
        simulator = made!;
        game = screen;
        return host;
    }

    // Reference pixels are fractions of the screen: this is where the host taps.
    private static Vector2 OnScreen(HeadlessHost host, AdRect r) => new(
        (r.X + (r.Width / 2)) * host.World.Screen.Width / AdLayout.ReferenceWidth,
        (r.Y + (r.Height / 2)) * host.World.Screen.Height / AdLayout.ReferenceHeight);

    private static void Tap(HeadlessHost host, Vector2 p) => host.Tap(p.X, p.Y);

    /// <summary>
    /// The three sizes have different proportions (9:16, 6:13 and 3:4), so a layout or tap
    /// conversion that only fits one shape fails on another.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920)]
    [InlineData(720, 1560)]
    [InlineData(900, 1200)]
    public void An_interstitial_covers_the_game_and_closes_by_its_close_button_once_it_is_there(int width, int height)
    {
        using var host = Host(out var sim, out var game, width, height);
        var ads = new MediationService(sim).Interstitials;
        var events = new List<string>();
        ads.Clicked += (_, _) => events.Add("clicked");
        ads.Hidden += (_, _) => events.Add("hidden");
        ads.Load("inter");
        host.StepFrames(1);
        ads.Show("inter");
        var view = sim.Find(AdFormat.Interstitial)!;

        // Drawn on top from the frame it is shown, with its badge.
        var ui = UiSystem.Of(host.World);
        // The last canvas in the list is the topmost one.
        Assert.Same(view.Canvas, ui.Canvases[^1]);
        Assert.Contains(ui.DrawList, i => i.Canvas == view.Canvas && i.Graphic is Label { Text: AdView.BadgeText });
        // The rectangle is known before the button is drawn, so the same point can be tapped both
        // too early and in time.
        var close = OnScreen(host, view.CloseButtonRect);
        Assert.True(view.CardRect.Contains(view.BadgeRect.X, view.BadgeRect.Y));

        // Before close is available: no close button, and neither taps nor keys reach the game.
        Assert.DoesNotContain(ui.DrawList, i => i.Graphic.Object.Name == "Close");
        Tap(host, close);
        host.PressKey(Key.Escape);
        host.PressKey(Key.Enter);
        // A point near the top edge, where the game's button would take the tap if the ad did not
        // cover the whole screen.
        Tap(host, new Vector2(width * 0.5f, height * 0.02f));
        Assert.True(view.IsOpen);
        Assert.Equal(0, game.Clicks);

        Tap(host, OnScreen(host, view.CallToActionRect));
        // Exactly CloseAfterSeconds, after which the button must be both available and drawn.
        host.StepSeconds(2);
        Assert.True(view.CloseAvailable);
        Assert.Contains(ui.DrawList, i => i.Graphic.Object.Name == "Close");
        Tap(host, close);
        Assert.False(view.IsOpen);
        // The view is already closed, yet Hidden is still missing: it is delivered by the frame
        // loop, one step later. A single "clicked" also shows that the early tap on the close
        // position did not count as a click on the ad.
        Assert.Equal(["clicked"], events);
        host.StepFrames(1);
        Assert.Equal(["clicked", "hidden"], events);
        Assert.DoesNotContain(ui.Canvases, c => c == view.Canvas);

        // The game has its taps back.
        Tap(host, new Vector2(width * 0.5f, height * 0.5f));
        Assert.Equal(1, game.Clicks);
    }

    [Fact]
    public void A_rewarded_ad_counts_down_by_whole_seconds_follows_the_screen_and_closes_with_esc()
    {
        using var host = Host(out var sim, out var game);
        var ads = new MediationService(sim).Rewarded;
        var rewarded = 0;
        ads.RewardReceived += (_, _, _) => rewarded++;
        ads.Load("r");
        host.StepFrames(1);
        ads.Show("r");
        var view = sim.Find(AdFormat.Rewarded)!;
        // Finds the label by the name of its parent object. Single throws if the pill is missing
        // or there are two, so this also guards the layout.
        string RewardText() => view.Canvas!.Object.GetComponentsInChildren<Label>().Single(l => l.Object.Parent!.Name == "Reward").Text;
        Assert.Equal("Reward in 4 s", RewardText());
        // One countdown: no close ring beside the reward pill.
        Assert.DoesNotContain(view.Canvas!.Object.GetComponentsInChildren<Image>(), i => i.Object.Name is "Countdown" or "Close" && i.Object.ActiveInScene);
        var first = RewardText();
        host.StepSeconds(0.5);
        // Same compares references: while the whole second is unchanged the label keeps its string
        // instead of building an equal one each frame. At 0.5 s there are 3.5 s left, which is
        // still shown as 4.
        Assert.Same(first, RewardText());
        // 1.1 s have passed and 2.9 s are left, rounded up to 3.
        host.StepSeconds(0.6);
        Assert.Equal("Reward in 3 s", RewardText());

        // A resized window lays the ad out again, and taps follow it.
        host.World.Screen.Width = 900;
        host.World.Screen.Height = 1200;
        // Brings the total to 4.1 s, just past the 4 s reward time, and gives the new screen size
        // frames in which to take effect.
        host.StepSeconds(3);
        Assert.Equal(1, rewarded);
        Assert.Equal("Reward earned ✓", RewardText());
        // Computed after the resize, since both the view's layout and the conversion depend on the
        // screen size.
        var close = OnScreen(host, view.CloseButtonRect);
        Assert.Equal("Close", UiSystem.Of(host.World).HitTest(close)!.Object.Name);
        // Escape goes to the ad's close button, not to the game's back button, as the zero clicks
        // below confirm.
        host.PressKey(Key.Escape);
        Assert.False(view.IsOpen);
        Assert.Equal(0, game.Clicks);
    }

    [Theory]
    [InlineData(AdFormat.Banner)]
    [InlineData(AdFormat.MediumRectangle)]
    [InlineData(AdFormat.Native)]
    public void A_view_in_the_game_screen_takes_taps_on_itself_only(AdFormat format)
    {
        using var host = Host(out var sim, out var game);
        var mediation = new MediationService(sim);
        var clicks = 0;
        mediation.Banners.Clicked += (_, _) => clicks++;
        mediation.MediumRectangles.Clicked += (_, _) => clicks++;
        switch (format)
        {
            case AdFormat.Banner:
                // Creating the view starts its load; the frame in between lets that finish before
                // Show.
                mediation.CreateBanner("b", BannerPosition.BottomCenter);
                host.StepFrames(1);
                mediation.Banners.Show("b");
                break;
            case AdFormat.MediumRectangle:
                mediation.CreateMRec("m", 100, 200);
                host.StepFrames(1);
                mediation.MediumRectangles.Show("m");
                break;
            default:
                var loader = new DirectAdNetwork(sim).CreateNativeLoader("n");
                // The native ad reports a tap through Opening, so it feeds the same counter as the
                // Clicked events of the other two formats.
                loader.Opening += () => clicks++;
                loader.Loaded += ad => ad.RegisterCallToActionGameObject(host.World.CreateObject("Panel"));
                loader.LoadAd(new AdRequest());
                host.StepFrames(1);
                break;
        }
        var view = sim.Find(format)!;
        Tap(host, OnScreen(host, view.CallToActionRect));
        host.StepFrames(1);
        // One click for the ad and none for the game: the tap was not passed on to the button
        // below.
        Assert.Equal((1, 0), (clicks, game.Clicks));
        // Just outside the view's rectangle is the game's.
        var r = view.Rect;
        // A rectangle of zero height gives a point 10 reference pixels above the view's top edge,
        // as Y grows upwards.
        Tap(host, OnScreen(host, new AdRect(r.X, r.Y + r.Height + 10, r.Width, 0)));
        // Unlike a full-screen ad, these views leave the keyboard to the game. The tap above and
        // this Enter make the 2 game clicks.
        host.PressKey(Key.Enter);
        Assert.Equal((1, 2), (clicks, game.Clicks));
    }

    [Fact]
    public void A_collapsible_banner_collapses_by_its_button_and_gives_the_space_back()
    {
        using var host = Host(out var sim, out var game);
        var banner = new DirectAdNetwork(sim).CreateBanner("c", AdSize.AnchoredAdaptiveForCurrentOrientation(AdSize.FullWidth), AdPosition.Bottom);
        var request = new AdRequest();
        // This extra is what makes the banner open expanded, with a close button that collapses
        // it.
        request.Extras["collapsible"] = "bottom";
        banner.LoadAd(request);
        host.StepFrames(1);
        var view = banner.View!;
        // 100 reference pixels above a plain banner: covered while the banner is expanded, free
        // once it has collapsed. Both halves of the test tap this same point.
        var above = OnScreen(host, new AdRect(0, AdLayout.BannerHeight + 100, 1080, 0));
        Tap(host, above);
        Assert.Equal(0, game.Clicks);

        Tap(host, OnScreen(host, view.CloseButtonRect));
        // The button collapses the banner but does not close it, so the view must stay open at
        // normal height.
        Assert.True(view.IsOpen);
        Assert.False(view.Expanded);
        Assert.Equal(AdLayout.BannerHeight, view.CardRect.Height, 0.5);
        // Once collapsed there is nothing left to close, and the button's rectangle is empty.
        Assert.Equal(default, view.CloseButtonRect);
        Tap(host, above);
        Assert.Equal(1, game.Clicks);
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    public void The_consent_dialogs_buttons_answer_the_form(int button, bool consent)
    {
        using var host = Host(out var sim, out var game);
        var platform = new ConsentPlatform(sim, Path.Combine(host.DataDirectory, ConsentPlatform.DefaultFileName));
        // Starts as a non-null error, so the null asserted later can only come from the form's
        // callback reporting success.
        FormError? answered = new(0, "not answered");
        // The steps are chained: the form is loaded when the update answers, and shown when the
        // load answers.
        platform.Update(new ConsentRequestParameters(), _ => platform.LoadForm((form, _) => form!.Show(e => answered = e)));
        // Time for both the update and the form load to finish, as neither answers at once.
        host.StepSeconds(0.3);
        var dialog = sim.Find(AdFormat.ConsentForm)!;
        Assert.Equal([ConsentPlatform.ConsentButton, ConsentPlatform.DoNotConsentButton], dialog.Buttons);
        // The first button is drawn above the second.
        Assert.True(dialog.ButtonRect(0).Y > dialog.ButtonRect(1).Y + dialog.ButtonRect(1).Height);
        // Neither Enter nor a tap on the bottom edge of the card, away from the buttons, may count
        // as an answer.
        host.PressKey(Key.Enter);
        Tap(host, OnScreen(host, dialog.CardRect with { Height = 0 }));
        Assert.True(dialog.IsOpen);

        Tap(host, OnScreen(host, dialog.ButtonRect(button)));
        host.StepFrames(1);
        Assert.Null(answered);
        Assert.Equal(consent, platform.Answer);
        Assert.Equal(ConsentStatus.Obtained, platform.ConsentStatus);
        Assert.False(dialog.IsOpen);
        Assert.Equal(0, game.Clicks);
        // A second platform on the same file reads the same answer, so the choice was saved to
        // disk and not just held in memory.
        Assert.Equal(consent, new ConsentPlatform(sim, Path.Combine(host.DataDirectory, ConsentPlatform.DefaultFileName)).Answer);
    }

    [Fact]
    public void A_toast_slides_in_at_the_top_over_the_ads_and_a_tap_puts_it_away()
    {
        using var host = Host(out var sim, out var game);
        // Uses the world's own clock, so a notification becomes due as the host steps and not by
        // real time.
        var center = new NotificationCenter(Path.Combine(host.DataDirectory, NotificationCenter.DefaultFileName), host.World.LocalClock, new Device.RecordingProgramLauncher());
        center.AttachTo(host.World);
        var ads = new MediationService(sim).Interstitials;
        ads.Load("i");
        host.StepFrames(1);
        ads.Show("i");
        // Due at the current moment, so the toast should appear within the 2 s allowed below.
        center.Send(new Notification("Daily reward", "Your chest is ready.", host.World.LocalClock.Now), "default_channel");
        host.StepUntil(() => host.Find<NotificationToast>() != null, 2);
        var toast = host.Find<NotificationToast>()!;
        var ui = UiSystem.Of(host.World);
        Assert.Same(toast.Canvas, ui.Canvases[^1]);
        var card = toast.Card!;
        // Taken on the first frame the toast exists, before the slide has finished, to compare
        // with its resting place.
        var start = card.CanvasRect;
        host.StepSeconds(0.5);
        var settled = card.CanvasRect;
        // Y grows upwards, so a higher start means that the card came down from the top edge. It
        // must settle within the top fifth of the canvas.
        Assert.True(start.Y > settled.Y);
        Assert.True(settled.Y > toast.Canvas!.Size.Y * 0.8f);
        Assert.Equal(1f, card.Object.GetComponent<Image>()!.Color.A);

        // The toast has its own canvas, so the point is converted by that canvas and not by
        // OnScreen, which works in the ads' reference pixels.
        var centre = toast.Canvas.CanvasToScreen(settled.Center);
        host.Tap(centre.X, centre.Y);
        host.StepFrames(1);
        Assert.Null(host.Find<NotificationToast>());
        // The tap was the toast's: the ad under it did not take it as a click.
        Assert.True(sim.Find(AdFormat.Interstitial)!.IsOpen);
        Assert.Equal(0, game.Clicks);
    }
}
