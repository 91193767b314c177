/*
 * Drives interstitials, banners, native ads and the consent dialog through a simulator on a
 * headless host. Loads and shows are answered on later frames, so the tests step the host between
 * a call and the check of its result. The simulator is the shared middle: it finds the view on
 * screen, lets a test click or close it, and scripts failures. Event lists record the order in
 * which callbacks arrive.
 */
using Trials.Platform.Ads;

namespace Trials.Platform.Tests;

public class DirectAdNetworkTests
{
    /// <summary>
    /// Removes chance from the simulator: every request is filled with no latency, no display
    /// fails, and equal minimum and maximum revenue leave one possible value. The default 0.001234
    /// is 1234 micros, the figure the paid events expect. CloseAfterSeconds of 1 is why tests step
    /// 1.1 seconds before closing a full-screen view.
    /// </summary>
    private static AdSettings Instant(double revenue = 0.001234)
    {
        var settings = new AdSettings { CloseAfterSeconds = 1, AutoCloseSeconds = 0, Currency = "EUR", ConsentRequired = false };
        settings.SetAll(new AdBehaviour { LatencyMin = 0, LatencyMax = 0, FillRate = 1, DisplayFailureRate = 0, RevenueMin = revenue, RevenueMax = revenue });
        return settings;
    }

    [Fact]
    public void An_interstitial_loads_shows_once_pays_in_micros_and_closes()
    {
        using var host = AdSimulatorTests.Host(Instant(), out var sim);
        var network = new DirectAdNetwork(sim);
        var initialised = false;
        network.Initialize(_ => initialised = true);
        InterstitialAd? ad = null;
        network.LoadInterstitial("splash", new AdRequest(), (a, _) => ad = a);
        // Neither callback may run inside the call that takes it, so both results are still unset
        // until the host steps.
        Assert.False(initialised);
        Assert.Null(ad);
        host.StepSeconds(0.25);
        Assert.True(initialised);
        Assert.True(ad!.CanShowAd());
        Assert.StartsWith("{ ResponseId: sim-", ad.GetResponseInfo().ToString());

        var events = new List<string>();
        ad.FullScreenContentOpened += () => events.Add("opened");
        ad.ImpressionRecorded += () => events.Add("impression");
        ad.Paid += v => events.Add($"paid {v.ValueMicros} {v.CurrencyCode}");
        ad.Clicked += () => events.Add("clicked");
        ad.FullScreenContentClosed += () => events.Add("closed");
        ad.FullScreenContentFailed += e => events.Add("failed " + e.Code);
        ad.Show();
        // Show uses the ad up at once, before the frame in which its view appears.
        Assert.False(ad.CanShowAd());
        host.StepFrames(1);
        var view = sim.Find(AdFormat.Interstitial)!;
        Assert.Equal(AdNetwork.Direct, view.Network);
        view.Click();
        // Passes the one second of CloseAfterSeconds, after which Close is accepted and returns
        // true.
        host.StepSeconds(1.1);
        Assert.True(view.Close());
        host.StepFrames(1);
        // The second Show on a spent ad opens nothing and reports through FullScreenContentFailed,
        // which gives the final "failed 1" in the list.
        ad.Show();
        host.StepFrames(1);
        Assert.Equal(["opened", "impression", "paid 1234 EUR", "clicked", "closed", "failed 1"], events);

        // A failed load leaves no ad and says why.
        sim.Script.FailLoads(AdFormat.Interstitial);
        LoadAdError? error = null;
        network.LoadInterstitial("splash", new AdRequest(), (a, e) => { Assert.Null(a); error = e; });
        host.StepFrames(1);
        Assert.Equal(LoadAdError.NoFill, error!.Code);
    }

    [Fact]
    public void A_collapsible_banner_opens_expanded_keeps_its_extras_and_hides()
    {
        using var host = AdSimulatorTests.Host(Instant(), out var sim);
        var network = new DirectAdNetwork(sim);
        var banner = network.CreateBanner("banner", AdSize.AnchoredAdaptiveForCurrentOrientation(AdSize.FullWidth), AdPosition.Bottom);
        var paid = 0;
        banner.Paid += _ => paid++;
        var request = new AdRequest();
        request.Extras["collapsible"] = "bottom";
        request.Extras["collapsible_request_id"] = host.World.Random.NextGuid().ToString();
        banner.LoadAd(request);
        // Hiding before the load finishes does not cancel it: the banner becomes loaded but has no
        // view until Show is called.
        banner.Hide();
        host.StepFrames(1);
        Assert.True(banner.IsLoaded);
        Assert.Null(banner.View);
        Assert.Equal("bottom", banner.LastRequestExtras["collapsible"]);

        banner.Show();
        host.StepFrames(1);
        var view = banner.View!;
        Assert.True(view.Expanded);
        Assert.Equal(AdLayout.CollapsibleBannerExpandedHeight, view.Rect.Height);
        // Closing an expanded banner only collapses it. Close returns true, and the same view
        // stays open at the normal banner height.
        Assert.True(view.Close());
        Assert.False(view.Expanded);
        Assert.Equal(AdLayout.BannerHeight, view.Rect.Height);
        // One load pays once; showing and collapsing the banner must not add a second payment.
        Assert.Equal(1, paid);
        banner.Destroy();
        host.StepFrames(1);
        Assert.Null(banner.View);
        Assert.Empty(sim.OpenViews);
    }

    [Fact]
    public void A_native_ad_gives_its_parts_counts_the_first_registration_and_reports_clicks()
    {
        using var host = AdSimulatorTests.Host(Instant(), out var sim);
        var loader = new DirectAdNetwork(sim).CreateNativeLoader("native");
        NativeAd? ad = null;
        var events = new List<string>();
        loader.Loaded += a => ad = a;
        loader.Opening += () => events.Add("opening");
        loader.Closed += () => events.Add("closed");
        loader.LoadAd(new AdRequest());
        host.StepFrames(1);
        Assert.NotNull(ad);
        Assert.Equal(64, ad!.GetIconTexture()!.Width);
        Assert.NotEmpty(ad.GetHeadlineText());
        Assert.NotEmpty(ad.GetCallToActionText());
        Assert.Single(ad.GetImageTextures());
        ad.Paid += v => events.Add("paid " + v.ValueMicros);

        // An object that was not created through the world is not live, so its registration is
        // refused and does not count. The click that follows therefore raises no event.
        Assert.False(ad.RegisterHeadlineTextGameObject(new Engine.Core.SceneObject("not live")));
        ad.Click();
        host.StepFrames(1);
        Assert.Empty(events);

        var icon = host.World.CreateObject("Icon");
        // The first accepted registration records the impression and pays. The headline registered
        // next adds no payment, so the list holds a single "paid 1234".
        Assert.True(ad.RegisterIconImageGameObject(icon));
        Assert.True(ad.RegisterHeadlineTextGameObject(host.World.CreateObject("Headline")));
        host.StepFrames(1);
        Assert.Equal(ad.GetHeadlineText(), ad.View!.Creative.Headline);
        // With parts registered, a click on the view raises opening, and closed follows within the
        // 1.1 seconds stepped.
        ad.View.Click();
        host.StepSeconds(1.1);
        Assert.Equal(["paid 1234", "opening", "closed"], events);

        sim.Script.FailLoads(AdFormat.Native);
        LoadAdError? error = null;
        loader.FailedToLoad += e => error = e;
        // The same loader is used again after a success; this time the answer comes through
        // FailedToLoad.
        loader.LoadAd(new AdRequest());
        host.StepFrames(1);
        Assert.NotNull(error);
    }

    [Fact]
    public void Consent_is_asked_in_the_debug_eea_answered_with_a_button_and_remembered()
    {
        using var dir = new TempDir();
        var file = dir.File(ConsentPlatform.DefaultFileName);
        using var host = AdSimulatorTests.Host(Instant(), out var sim);
        var consent = new ConsentPlatform(sim, file);
        var eea = new ConsentRequestParameters
        {
            TagForUnderAgeOfConsent = false,
            ConsentDebugSettings = new ConsentDebugSettings { DebugGeography = DebugGeography.Eea, TestDeviceHashedIds = ["0123456789ABCDEF0123456789ABCDEF"] },
        };
        // Starts as a non-null error, so the null check below proves that the callback ran and
        // reported success, not merely that nothing happened.
        FormError? updateError = new(0, "not answered");
        consent.Update(eea, e => updateError = e);
        host.StepSeconds(0.2);
        Assert.Null(updateError);
        Assert.Equal(ConsentStatus.Required, consent.ConsentStatus);
        Assert.True(consent.IsConsentFormAvailable());

        ConsentForm? form = null;
        consent.LoadForm((f, _) => form = f);
        host.StepSeconds(0.2);
        var shown = false;
        form!.Show(e => { Assert.Null(e); shown = true; });
        host.StepFrames(1);
        var dialog = sim.Find(AdFormat.ConsentForm)!;
        Assert.Equal([ConsentPlatform.ConsentButton, ConsentPlatform.DoNotConsentButton], dialog.Buttons);
        // A label that is not on the dialog is refused and leaves it open, so the real button can
        // still be pressed.
        Assert.False(dialog.Press("Maybe"));
        Assert.True(dialog.Press(ConsentPlatform.DoNotConsentButton));
        host.StepFrames(1);
        Assert.True(shown);
        // Obtained means that an answer was given, not that it was yes: refusing leads here too.
        // Which answer it was is kept in Answer.
        Assert.Equal(ConsentStatus.Obtained, consent.ConsentStatus);

        // The next launch remembers the answer; a scripted failure reaches the callback.
        var next = new ConsentPlatform(sim, file);
        // Read before Update is called, so the refusal must come from the file that the first
        // instance wrote.
        Assert.False(next.Answer);
        next.Update(eea, _ => { });
        host.StepSeconds(0.2);
        Assert.Equal(ConsentStatus.Obtained, next.ConsentStatus);
        next.FailNext(ConsentStep.LoadForm);
        FormError? loadError = null;
        next.LoadForm((f, e) => { Assert.Null(f); loadError = e; });
        host.StepSeconds(0.2);
        Assert.NotNull(loadError);
    }
}
