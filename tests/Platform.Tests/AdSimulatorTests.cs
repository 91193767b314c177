/*
 * Tests the ad simulator through its services: the mediation service, the direct network and the
 * consent platform. Host builds a world with an empty scene and a fixed seed, and With supplies
 * the timing and odds. Loads and shows are requests: their outcome arrives as events from the
 * frame loop, so the tests call, step the host, then assert. Views are found with AdSimulator.Find
 * and are driven directly by Click, Close and Tap, without the host's pointer. The simulator
 * allows one full-screen ad at a time, so a test must close one before it can show the next.
 */
using Trials.Engine.Hosting;
using Trials.Platform.Ads;

namespace Trials.Platform.Tests;

public class AdSimulatorTests
{
    private const string Unit = "unit-inter";

    /// <summary>
    /// Removes delay and chance; tests change single values using with. The fixed revenue of 0.01
    /// is what appears in the expected event text.
    /// </summary>
    private static readonly AdBehaviour Instant = new() { LatencyMin = 0, LatencyMax = 0, FillRate = 1, DisplayFailureRate = 0, RevenueMin = 0.01, RevenueMax = 0.01 };

    /// <summary>
    /// The fixed seed makes the random outcomes repeat from run to run. The simulator is created by
    /// the setup callback, which has to run inside the host's constructor for made to be set here.
    /// </summary>
    internal static HeadlessHost Host(AdSettings settings, out AdSimulator simulator, int seed = 5)
    {
        AdSimulator? made = null;
        var host = new HeadlessHost(new HostOptions { Seed = seed }, setup =>
        {
            setup.Scenes.Register("Boot", _ => { });
            setup.BootScene = "Boot";
            made = new AdSimulator(setup.World, settings);
        });
        simulator = made!;
        return host;
    }

    /// <summary>
    /// Applies one behaviour to all networks and formats. An autoClose of 0 means that ads do not
    /// close by themselves.
    /// </summary>
    private static AdSettings With(AdBehaviour behaviour, double closeAfter = 3, double rewardAfter = 5, double autoClose = 0)
    {
        var settings = new AdSettings { CloseAfterSeconds = closeAfter, RewardAfterSeconds = rewardAfter, AutoCloseSeconds = autoClose };
        settings.SetAll(behaviour);
        return settings;
    }

    /// <summary>
    /// The ranges leave room for chance over 200 tries. A fill rate of 0.5 expects 100 loads with a
    /// standard deviation of about 7, so 80 to 120 is nearly three deviations each way. A display
    /// failure rate of 0.25 expects 50, with a deviation of about 6. Rates of 0 and 1 allow no
    /// spread at all.
    /// </summary>
    [Theory]
    [InlineData(1.0, 0.0, 200, 200, 0, 0)]
    [InlineData(0.0, 0.0, 0, 0, 0, 0)]
    [InlineData(0.5, 0.0, 80, 120, 0, 0)]
    [InlineData(1.0, 1.0, 200, 200, 200, 200)]
    [InlineData(1.0, 0.25, 200, 200, 30, 70)]
    public void Fill_and_display_failure_rates_shape_the_outcomes(double fill, double displayFailure, int minLoaded, int maxLoaded, int minFailedShows, int maxFailedShows)
    {
        using var host = Host(With(Instant with { FillRate = fill, DisplayFailureRate = displayFailure }), out var sim);
        var ads = new MediationService(sim).Interstitials;
        int loaded = 0, noFill = 0, shown = 0, failedShows = 0;
        ads.Loaded += (_, _) => loaded++;
        ads.LoadFailed += (_, e) => { noFill++; Assert.Equal(MediationErrorCode.NoFill, e.Code); };
        ads.Displayed += (_, _) => shown++;
        ads.DisplayFailed += (_, _, _) => failedShows++;
        for (var i = 0; i < 200; i++)
        {
            ads.Load(Unit);
            host.StepFrames(1);
            // A load that got no fill leaves nothing to show. Showing anyway would add a display
            // failure and break the sum checked below.
            if (ads.IsReady(Unit))
            {
                ads.Show(Unit);
            }
            // Close whatever is up once it can be, so the next load is not refused.
            host.StepSeconds(3.1);
            // Find gives null when the load or the show failed. Otherwise 3.1 s is past the 3 s
            // close time, so Close is accepted.
            sim.Find(AdFormat.Interstitial)?.Close();
            host.StepFrames(2);
        }
        Assert.Equal(200, loaded + noFill);
        Assert.InRange(loaded, minLoaded, maxLoaded);
        // Each loaded ad is shown once and ends in exactly one of the two events.
        Assert.Equal(loaded, shown + failedShows);
        Assert.InRange(failedShows, minFailedShows, maxFailedShows);
        // Requests that got no fill are counted too.
        Assert.Equal(200, sim.Requests(AdNetwork.Mediation, AdFormat.Interstitial));
    }

    [Fact]
    public void A_script_overrides_chance_in_order_and_per_network()
    {
        using var host = Host(With(Instant), out var sim);
        var mediation = new MediationService(sim);
        var direct = new DirectAdNetwork(sim);
        // Limited to the mediation, so the direct network's load below still succeeds while these
        // two steps wait.
        sim.Script.FailLoads(AdFormat.Interstitial, 2, AdNetwork.Mediation);
        // Names no network, so whichever shows an interstitial first uses the step up. Here that
        // is the direct network.
        sim.Script.FailShows(AdFormat.Interstitial);
        var outcomes = new List<string>();
        mediation.Interstitials.Loaded += (_, _) => outcomes.Add("loaded");
        mediation.Interstitials.LoadFailed += (_, _) => outcomes.Add("no fill");
        mediation.Interstitials.DisplayFailed += (_, e, _) => outcomes.Add("display failed " + e.Code);
        mediation.Interstitials.Displayed += (_, _) => outcomes.Add("displayed");

        // The second network is not touched by the mediation's load steps, but shares the show step.
        InterstitialAd? directAd = null;
        direct.LoadInterstitial("direct-unit", new AdRequest(), (ad, error) => { directAd = ad; Assert.Null(error); });
        host.StepFrames(1);
        Assert.NotNull(directAd);
        var directFailed = false;
        directAd!.FullScreenContentFailed += _ => directFailed = true;
        directAd.Show();
        host.StepFrames(1);
        Assert.True(directFailed);
        // A failed show must leave no view behind, or it would block the mediation's show later
        // on.
        Assert.Null(sim.Find(AdFormat.Interstitial));

        // The first two loads use up the scripted failures; the third falls back to the fill rate
        // of 1 and succeeds.
        for (var i = 0; i < 3; i++)
        {
            mediation.Interstitials.Load(Unit);
            host.StepFrames(1);
        }
        mediation.Interstitials.Show(Unit);
        host.StepFrames(1);
        Assert.NotNull(sim.Find(AdFormat.Interstitial));
        // No "display failed" entry: the scripted show failure was spent on the direct ad, so this
        // show went through.
        Assert.Equal(["no fill", "no fill", "loaded", "displayed"], outcomes);
    }

    [Fact]
    public void Events_come_on_the_main_thread_from_the_frame_loop_never_inside_the_call()
    {
        var settings = With(Instant);
        // Only the mediation's rewarded ads are slow; equal minimum and maximum make the delay
        // exactly 0.5 s.
        settings.Set(AdNetwork.Mediation, AdFormat.Rewarded, Instant with { LatencyMin = 0.5, LatencyMax = 0.5 });
        using var host = Host(settings, out var sim);
        var ads = new MediationService(sim);
        var thread = Environment.CurrentManagedThreadId;
        var inCall = false;
        var seen = new List<(string What, long Frame)>();
        // Handlers run this for each event. It fails the test if the event arrives while inCall is
        // set, and otherwise notes the frame, so the order and the timing can be compared
        // together.
        void Record(string what)
        {
            Assert.False(inCall, what + " arrived inside the call that caused it");
            Assert.Equal(thread, Environment.CurrentManagedThreadId);
            seen.Add((what, host.World.Clock.FrameCount));
        }
        ads.Interstitials.Loaded += (_, _) => Record("inter loaded");
        ads.Rewarded.Loaded += (_, _) => Record("rewarded loaded");
        ads.Interstitials.Displayed += (_, _) => Record("displayed");
        ads.Interstitials.RevenuePaid += (_, _) => Record("revenue");
        ads.Interstitials.DisplayFailed += (_, _, _) => Record("display failed");

        host.StepFrames(3);
        var frame = host.World.Clock.FrameCount;
        inCall = true;
        ads.Interstitials.Load(Unit);
        ads.Rewarded.Load("unit-rewarded");
        // Showing a unit that was never loaded is reported by an event like other failures, not by
        // an exception or a direct callback.
        ads.Interstitials.Show("never-loaded");
        inCall = false;
        host.StepFrames(1);
        Assert.Equal([("inter loaded", frame + 1), ("display failed", frame + 1)], seen);

        seen.Clear();
        inCall = true;
        ads.Interstitials.Show(Unit);
        inCall = false;
        // The view is on screen at once, for this frame's drawing; its events follow next frame.
        Assert.NotNull(sim.Find(AdFormat.Interstitial));
        host.StepFrames(1);
        Assert.Equal([("displayed", frame + 2), ("revenue", frame + 2)], seen);

        // Latency counts in real seconds from the request: 0.5 s is frame 30 after it at 60 frames a second.
        Assert.False(ads.Rewarded.IsReady("unit-rewarded"));
        // Two frames have passed since the request, so this reaches frame 29, one short of the 30
        // that 0.5 s takes.
        host.StepFrames(27);
        Assert.False(ads.Rewarded.IsReady("unit-rewarded"));
        host.StepFrames(1);
        Assert.True(ads.Rewarded.IsReady("unit-rewarded"));
        // The loaded event came on the very frame on which IsReady turned true.
        Assert.Equal(frame + 30, seen[^1].Frame);
    }

    [Fact]
    public void A_rewarded_ad_counts_down_grants_and_only_then_closes_and_an_interstitial_times_out()
    {
        // The reward is set later than the close time on purpose, so that the stretch between 2 s
        // and 5 s can be tested.
        using var host = Host(With(Instant, closeAfter: 2, rewardAfter: 5, autoClose: 0), out var sim);
        var ads = new MediationService(sim);
        var events = new List<string>();
        ads.Rewarded.Displayed += (_, _) => events.Add("displayed");
        ads.Rewarded.RevenuePaid += (_, info) => events.Add($"revenue {info.Revenue} {info.AdFormat} {info.Placement}");
        ads.Rewarded.RewardReceived += (_, _, _) => events.Add("reward");
        ads.Rewarded.Hidden += (_, _) => events.Add("hidden");
        ads.Rewarded.Clicked += (_, _) => events.Add("clicked");
        ads.Rewarded.Load("r");
        host.StepFrames(1);
        ads.Rewarded.Show("r", "booster");
        var view = sim.Find(AdFormat.Rewarded)!;
        Assert.Equal(AdView.BadgeText, view.Badge);
        Assert.Equal(AdRect.FullScreen, view.Rect);
        Assert.False(view.CloseAvailable);
        // Close refuses with false and leaves the ad open while it is not available.
        Assert.False(view.Close());
        host.StepSeconds(1);
        view.Click();
        // 1 s of the 5 s has passed, leaving about 4; the margin allows for frame rounding.
        Assert.InRange(view.RewardInSeconds, 3.9, 4.1);
        // One full-screen ad at a time: the interstitial is refused and stays loaded.
        MediationErrorCode? refused = null;
        ads.Interstitials.DisplayFailed += (_, e, _) => refused = e.Code;
        // Loading is still allowed while another ad is on screen; only the show is refused.
        ads.Interstitials.Load(Unit);
        host.StepFrames(1);
        ads.Interstitials.Show(Unit);
        host.StepFrames(1);
        Assert.Equal(MediationErrorCode.FullscreenAdAlreadyShowing, refused);
        Assert.True(ads.Interstitials.IsReady(Unit));
        // Past the usual close time the reward is still coming, so there is no close to lose it by.
        host.StepSeconds(1.1);
        // About 2.1 s in: an interstitial could be closed by now.
        Assert.False(view.CloseAvailable);
        Assert.False(view.RewardGranted);
        // About 5.1 s in, just past the reward time, which also unlocks the close.
        host.StepSeconds(3);
        Assert.True(view.RewardGranted);
        Assert.True(view.CloseAvailable);
        Assert.True(view.Close());
        host.StepFrames(1);
        Assert.False(view.Exists);
        // Order matters here: the reward comes before hidden. The placement is the second argument
        // given to Show.
        Assert.Equal(["displayed", "revenue 0.01 REWARDED booster", "clicked", "reward", "hidden"], events);
        // A shown ad is used up, so the unit must be loaded again before another show.
        Assert.False(ads.Rewarded.IsReady("r"));

        // An interstitial left alone closes itself.
        sim.Settings.AutoCloseSeconds = 4;
        // Changed on the running simulator and applied to the next ad. The steps check both sides
        // of the limit: 3.9 s is too early, 4.1 s is past it.
        var hidden = 0;
        ads.Interstitials.Hidden += (_, _) => hidden++;
        ads.Interstitials.Load(Unit);
        host.StepFrames(1);
        ads.Interstitials.Show(Unit);
        host.StepSeconds(3.9);
        Assert.Equal(0, hidden);
        host.StepSeconds(0.2);
        Assert.Equal(1, hidden);
        Assert.Null(sim.Find(AdFormat.Interstitial));
    }

    [Fact]
    public void Banners_and_medium_rectangles_are_views_that_pay_per_showing()
    {
        using var host = Host(With(Instant), out var sim);
        host.World.Screen.Width = 1080;
        host.World.Screen.Height = 2400;
        // 420 dpi over the 160 dpi baseline gives a density of 2.625, which the expected medium
        // rectangle values below rely on.
        host.World.Screen.Dpi = 420;
        var ads = new MediationService(sim);
        var paid = new List<string>();
        ads.Banners.RevenuePaid += (u, _) => paid.Add(u);
        ads.MediumRectangles.RevenuePaid += (u, _) => paid.Add(u);
        var mrecLoaded = false;
        ads.MediumRectangles.Loaded += (_, _) => mrecLoaded = true;

        ads.CreateBanner("b", BannerPosition.BottomCenter);
        ads.Banners.SetExtraParameter("b", "adaptive_banner", "true");
        ads.Banners.SetBackgroundColour("b", new AdColour(0, 0, 0, 0));
        ads.CreateMRec("m", 55.7f, 549.3f);
        host.StepFrames(1);
        Assert.True(mrecLoaded);
        // A loaded banner has no view until Show is called.
        Assert.Null(ads.Banners.View("b"));
        ads.Banners.Show("b");
        ads.MediumRectangles.Show("m");
        host.StepFrames(1);
        Assert.Equal(new AdRect(0, 0, 1080, AdLayout.BannerHeight), ads.Banners.View("b")!.Rect);
        var mrec = ads.MediumRectangles.View("m")!.Rect;
        // 300 units wide at density 2.625 is 787.5 pixels.
        Assert.Equal(300 * 2.625f, mrec.Width, 1);
        // The position is scaled as well: 55.7 × 2.625 is about 146.2, compared here to the whole
        // pixel.
        Assert.Equal(146.2f, mrec.X, 0);
        ads.Banners.Hide("b");
        host.StepFrames(1);
        Assert.Null(ads.Banners.View("b"));
        ads.Banners.Show("b");
        host.StepFrames(1);
        // Hiding and showing again makes a new showing, so banner b pays twice without a new load
        // call.
        Assert.Equal(["b", "m", "b"], paid);
        Assert.Equal("true", ads.Banners.ExtraParameters("b")["adaptive_banner"]);

        // A 96-dpi desktop window stands in for a phone: the density follows its width instead.
        host.World.Screen.Width = 540;
        host.World.Screen.Dpi = 96;
        // 540 / 412 is about 1.31, where 96 dpi over 160 would give only 0.6.
        Assert.Equal(540 / 412f, ads.ScreenDensity, 3);
    }

    [Fact]
    public void Taps_reach_the_close_button_once_it_is_there_then_the_ad_and_dialog_buttons()
    {
        using var host = Host(With(Instant, closeAfter: 2), out var sim);
        var ads = new MediationService(sim);
        var events = new List<string>();
        ads.Interstitials.Clicked += (_, _) => events.Add("clicked");
        ads.Interstitials.Hidden += (_, _) => events.Add("hidden");
        ads.Interstitials.Load(Unit);
        host.StepFrames(1);
        ads.Interstitials.Show(Unit);
        var view = sim.Find(AdFormat.Interstitial)!;
        // Tap on a view takes the view's own reference coordinates, so no conversion to screen
        // pixels is needed.
        static (float, float) Centre(AdRect r) => (r.X + (r.Width / 2), r.Y + (r.Height / 2));
        var (closeX, closeY) = Centre(view.CloseButtonRect);
        var (ctaX, ctaY) = Centre(view.CallToActionRect);
        Assert.True(view.CardRect.Contains(view.BadgeRect.X, view.BadgeRect.Y));

        // Too early to close, yet the tap returns true: the ad swallows it without closing or
        // counting a click.
        Assert.True(view.Tap(closeX, closeY));
        Assert.True(view.Tap(ctaX, ctaY));
        host.StepSeconds(2.1);
        Assert.True(view.IsOpen);
        Assert.True(view.Tap(closeX, closeY));
        host.StepFrames(1);
        Assert.Equal(["clicked", "hidden"], events);

        var consent = new ConsentPlatform(sim);
        consent.Update(new ConsentRequestParameters(), _ => { });
        // Lets the update finish before the form is requested.
        host.StepSeconds(0.2);
        consent.LoadForm((form, _) => form!.Show(_ => events.Add("answered")));
        host.StepSeconds(0.2);
        var dialog = sim.Find(AdFormat.ConsentForm)!;
        var (yesX, yesY) = Centre(dialog.ButtonRect(0));
        // The buttons must not overlap, or a tap meant for one could answer with the other.
        Assert.False(dialog.ButtonRect(0).Contains(Centre(dialog.ButtonRect(1)).Item1, Centre(dialog.ButtonRect(1)).Item2));
        Assert.True(dialog.Tap(yesX, yesY));
        host.StepFrames(1);
        // Button 0 is the consenting one, so the answer is true and not merely set.
        Assert.Equal(true, consent.Answer);
        Assert.Equal("answered", events[^1]);
    }
}
