/*
 * Follows the ads that sit inside the game's screens: banners, the medium rectangle, the native
 * panel and the consent form. The tests set remote switches, step the game until an ad is loaded,
 * drive the screens by taps or direct calls, and then ask the simulated networks which views exist
 * or which requests were made. Loading and showing are separate steps here, so a test first waits
 * for the ad and only then opens the screen that uses it. The consent test runs two games in turn
 * on one data directory.
 */
using Trials.Game.Ads;
using Trials.Game.Shell;
using Trials.Platform.Ads;

namespace Trials.Game.Tests.Ads;

public class PlacementTests
{
    [Fact]
    public void The_banner_asked_for_when_the_main_scene_starts_appears_once_it_is_created()
    {
        using var ad = new AdGame();
        ad.BootToMain();
        // The banner does not exist as soon as the scene has booted, so the game is stepped for up
        // to 6 s until its view appears.
        Assert.True(ad.StepUntil(() => ad.Mediation.Banners.View(ad.Adapter.BannerAdUnitId) != null, 6));
        Assert.Equal("true", ad.Mediation.Banners.ExtraParameters(ad.Adapter.BannerAdUnitId)["adaptive_banner"]);
        Assert.Equal(new AdColour(0, 0, 0, 0), ad.Mediation.Banners.Background(ad.Adapter.BannerAdUnitId));

        // Clearing the flag takes the view away at once, without another frame.
        ad.Ads.OnBannerView = false;
        Assert.Null(ad.Mediation.Banners.View(ad.Adapter.BannerAdUnitId));
        // The collapsible banner of the second network is loaded hidden.
        var collapsible = BannerCollabAdmob.Instance!.bannerView!;
        Assert.True(collapsible.IsLoaded);
        Assert.Null(collapsible.View);
        Assert.Equal("bottom", collapsible.LastRequestExtras["collapsible"]);
        // The request id has to parse as a GUID; its value is not checked.
        Assert.True(Guid.TryParse(collapsible.LastRequestExtras["collapsible_request_id"], out _));
    }

    [Fact]
    public void The_medium_rectangle_panel_closes_itself_after_4_s_and_its_button_cancels_that()
    {
        using var ad = new AdGame(remote: ("IsMrec", "true"));
        ad.BootToMain();
        Assert.True(ad.StepUntil(() => ad.Root.isMrecLoaded, 6));
        var panel = UIController.Instance.paneMREC!;
        var unit = ad.Adapter.MrecAdUnitId;

        GameController.Instance.startGame(4);
        Assert.True(panel.ActiveSelf);
        Assert.NotNull(ad.Mediation.MediumRectangles.View(unit));
        // Open at 3.9 s and closed at 4.1 s, which brackets the 4 s limit from both sides.
        ad.Step(3.9);
        Assert.True(panel.ActiveSelf);
        ad.Step(0.2);
        Assert.False(panel.ActiveSelf);
        Assert.Null(ad.Mediation.MediumRectangles.View(unit));

        GameController.Instance.nextLevel(5);
        ad.Step(1);
        ad.Game.Tap(panel, "BtnExit");
        Assert.False(panel.ActiveSelf);
        panel.Show();
        // The first showing was closed by its button after 1 s, so its own timer would fire 3 s
        // into the second. Stepping 3.5 s goes past that point but stays short of the second
        // showing's own 4 s.
        ad.Step(3.5);
        // The cancelled close of the first showing must not cut the second one short.
        Assert.True(panel.ActiveSelf);
    }

    [Fact]
    public void After_an_interstitial_closes_the_native_panel_shows_the_loaded_native_ad_and_its_exit_takes_it_away()
    {
        using var ad = new AdGame(remote: ("IsNativee", "true"));
        ad.BootToMain();
        var ui = UIController.Instance;
        Assert.True(ad.StepUntil(() => ad.Root.isNative && ad.Adapter.IsInterReady(), 6));
        var native = ad.Game.World.FindObjectOfType<NativeAdController>()!;
        // The native ad is loaded and bound to its panel by now, but its view stays inactive until
        // an interstitial has closed.
        Assert.False(native.nativeAd!.View!.Object.ActiveSelf);
        Assert.Equal(native.nativeAd.GetHeadlineText(), native.AdHeadline!.Text);
        Assert.NotNull(native.AdMainImageTexture!.texture);

        ad.Ads.OnInterstitialView(null);
        ad.Game.Host.StepFrames(1);
        ad.Close(ad.FullScreen(AdNetwork.Mediation)!);
        Assert.True(ui.paneNative!.ActiveSelf);
        Assert.True(ui.isNative);
        Assert.True(native.ContentShown);
        // An open native view is not enough: exactly one must also be active in the scene, parents
        // included, to be on screen.
        Assert.Single(ad.Sim.OpenViews, v => v.Format == AdFormat.Native && v.Object.ActiveInScene);

        ad.Game.Tap(ui.paneNative, "BtnExit");
        Assert.False(ui.paneNative.ActiveSelf);
        Assert.False(ui.isNative);
        Assert.False(native.ContentShown);
    }

    [Fact]
    public void With_advertisements_off_no_banner_or_native_is_requested()
    {
        using var ad = new AdGame(remote: ("IsNativee", "true"));
        ad.Game.Host.StepFrames(1);
        ad.Root.isShowAds = false;
        // The native switch is on both remotely and by hand, so only isShowAds being false can
        // explain the missing requests.
        ad.Root.isNative = true;
        ad.BootToMain();
        ad.Step(6);
        Assert.Equal(0, ad.Sim.Requests(AdNetwork.Direct, AdFormat.Banner));
        Assert.Equal(0, ad.Sim.Requests(AdNetwork.Direct, AdFormat.Native));
        // The switch is still on at the end, which rules out that native ads were simply turned
        // off during boot.
        Assert.True(ad.Root.isNative);
        Assert.DoesNotContain(ad.Sim.OpenViews, v => v.Format is AdFormat.Banner or AdFormat.MediumRectangle);
    }

    [Fact]
    public void The_consent_form_is_shown_while_consent_is_required_and_the_answer_is_kept()
    {
        // The random name keeps parallel or repeated runs apart, and both games below open this
        // same directory.
        var dir = Path.Combine(Path.GetTempPath(), "trials-consent-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The inner using block disposes of the first game before the second one opens the
            // directory.
            using (var game = new GameFixture(dataDirectory: dir, ads: true))
            {
                var sim = game.World.Services.Get<AdSimulator>();
                Assert.True(game.Host.StepUntil(() => sim.Find(AdFormat.ConsentForm) != null, 3));
                var consent = game.World.Services.Get<ConsentPlatform>();
                Assert.Equal(DebugGeography.Eea, consent.LastRequest!.ConsentDebugSettings!.DebugGeography);
                Assert.Matches("^[0-9A-F]{32}$", Assert.Single(consent.LastRequest.ConsentDebugSettings.TestDeviceHashedIds));
                Assert.True(sim.Find(AdFormat.ConsentForm)!.Press(ConsentPlatform.DoNotConsentButton));
                game.Host.StepSeconds(1);
                Assert.Null(sim.Find(AdFormat.ConsentForm));
                Assert.False(consent.Answer);
            }
            using (var game = new GameFixture(dataDirectory: dir, ads: true))
            {
                var consent = game.World.Services.Get<ConsentPlatform>();
                // The failure is set up before any time is stepped, so it meets the first attempt
                // to load the form. No form may then appear, and the failure text has to reach the
                // log.
                consent.FailNext(ConsentStep.LoadForm);
                game.Host.StepSeconds(2);
                Assert.Null(game.World.Services.Get<AdSimulator>().Find(AdFormat.ConsentForm));
                Assert.Contains("The form could not be loaded.", game.Lines);
            }
        }
        finally
        {
            // Runs after both games are disposed of, and also when an assertion fails, so no
            // directory is left behind.
            Directory.Delete(dir, recursive: true);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_native_ad_is_requested_only_while_its_remote_switch_is_on(bool on)
    {
        using var ad = new AdGame(remote: ("IsNativee", on ? "true" : "false"));
        ad.BootToMain();
        ad.Step(6);
        // Impressions are picked out by ad unit name, because other formats can report
        // ad_impression events too.
        var nativeImpressions = ad.Game.Analytics.EventsNamed("ad_impression")
            .Count(e => e.Parameters.Any(p => p.Name == "ad_unit_name" && Equals(p.Value, "Native_ads")));
        var directRecords = ad.Game.World.Services.Get<Platform.Analytics.AttributionService>().Records.Count(r => r.Source == "admob_sdk");

        Assert.Equal(on, ad.Sim.Requests(AdNetwork.Direct, AdFormat.Native) > 0);
        Assert.Equal(on, ad.Root.isNative);
        Assert.Equal(on, nativeImpressions > 0);
        // Direct-network records are checked only with the switch off, where there must be none;
        // with it on, their number is left open.
        if (!on)
        {
            Assert.Equal(0, directRecords);
        }
    }

    /// <summary>
    /// The ways in which an open revive offer can end; the theory pairs each with whether the lose
    /// screen, and its rectangle, follows.
    /// </summary>
    public enum OfferEnd
    {
        Revived,
        Declined,
        WentHome,
        TimeUp,
    }

    [Theory]
    [InlineData(OfferEnd.Revived, false)]
    [InlineData(OfferEnd.WentHome, false)]
    [InlineData(OfferEnd.Declined, true)]
    [InlineData(OfferEnd.TimeUp, true)]
    public void The_revive_offer_holds_the_medium_rectangle_up_while_it_is_open(OfferEnd end, bool loseScreenShowsOne)
    {
        var ad = new AdGame();
        using var g = new Levels.Level1Game(fixture: ad.Game);
        ad.Root.isShowAds = true;
        Assert.True(ad.StepUntil(() => ad.Root.isMrecLoaded && ad.Ads.IsRewardReady, 6));
        var unit = ad.Adapter.MrecAdUnitId;
        // Asks the network afresh at each call, so the answer is the state at that moment.
        bool MrecUp() => ad.Mediation.MediumRectangles.View(unit) != null;
        g.Manager.time = 6f;
        g.TapToPlay();
        g.Step(1);
        // Nothing is up during play, so the rectangle seen after the death must come from the
        // offer.
        Assert.False(MrecUp());
        g.Manager.PlayerDied(0f);
        g.Game.Host.StepFrames(1);
        Assert.True(g.ReviveShown);
        Assert.True(MrecUp());

        switch (end)
        {
            case OfferEnd.Revived:
                g.Game.Tap(g.Manager.panelRevive!, "BtnRevive");
                // Reviving goes through a rewarded ad, which must have granted its reward before
                // it is closed.
                Assert.True(ad.StepUntil(() => ad.FullScreen(AdNetwork.Mediation) is { RewardGranted: true }));
                ad.Close(ad.FullScreen(AdNetwork.Mediation)!);
                Assert.True(g.Manager.IsPlaying && !g.ReviveShown);
                break;
            case OfferEnd.Declined:
                g.Game.Tap(g.Manager.panelRevive!, "BtnNoThank");
                break;
            case OfferEnd.WentHome:
                UIController.Instance.panelHome!.GetComponent<PanelHome>()!.BtnHome();
                break;
            case OfferEnd.TimeUp:
                // With 6 s set and 1 s played, 5 s were left, so 5.5 s is enough to run out.
                g.Step(5.5);
                break;
        }
        g.Game.Host.StepFrames(2);

        Assert.Equal(loseScreenShowsOne, g.LoseShown);
        // After Declined and TimeUp the lose screen has a rectangle of its own; after Revived and
        // WentHome the offer's must be gone, with nothing taking its place.
        Assert.Equal(loseScreenShowsOne, MrecUp());
        // The level instance must be gone after the three other endings; after Revived this check
        // always passes.
        Assert.False(g.Instance.Exists && end != OfferEnd.Revived);
    }
}
