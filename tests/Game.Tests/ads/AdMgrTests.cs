/*
 * Checks the rules for showing interstitial, app-open and rewarded advertisements by playing the
 * real game against simulated networks. A typical test builds an AdGame, scripts failures or
 * settings, boots to the main scene, waits until an ad is ready, makes a request and steps frames
 * so its effects arrive. Results are read from the views on screen, the request counts, the log
 * and flags on the root object. Those flags and the saved GameData values steer the behaviour, so
 * what a test sets before booting can matter as much as the request itself.
 */
using Trials.Game.Ads;
using Trials.Game.Shell;
using Trials.Platform.Ads;

namespace Trials.Game.Tests.Ads;

public class AdMgrTests
{
    [Fact]
    public void The_first_interstitial_shows_whatever_the_gap_and_its_close_starts_the_gap()
    {
        using var ad = new AdGame();
        ad.BootToMain();
        // A gap far longer than the test lasts, so the ad can show just because no earlier close
        // has been recorded.
        ad.Ads._timeDelayAds = 1000;
        Assert.True(ad.StepUntil(() => ad.Adapter.IsInterReady()));
        var completed = 0;

        ad.Ads.OnInterstitialView(() => completed++);
        ad.Game.Host.StepFrames(1);
        var view = ad.FullScreen(AdNetwork.Mediation);
        Assert.Equal(AdFormat.Interstitial, view!.Format);
        // The stamp is still -1 while the ad is up: opening does not start the gap, closing does.
        Assert.Equal(-1f, ad.Ads._timeShowAd);

        ad.Close(view);
        Assert.Equal(1, completed);
        // Close steps two frames after the press, so the clock may already be slightly past the
        // stamp.
        Assert.InRange(ad.Ads._timeShowAd, ad.Now - 0.1f, ad.Now);
        Assert.True(ad.Root.isShowAoA);
    }

    [Fact]
    public void A_request_exactly_the_gap_after_the_last_close_runs_the_callback_and_a_moment_later_shows()
    {
        using var ad = new AdGame();
        ad.BootToMain();
        ad.Ads._timeDelayAds = 60;
        Assert.True(ad.StepUntil(() => ad.Adapter.IsInterReady()));
        // Puts enough time on the clock that the stamp written below, Now - 60, stays clear of the
        // -1 that stands before any close.
        ad.Step(60);
        // A frame whose clock is exactly 60 s past some float time.
        Assert.True(ad.StepUntil(() => ad.Now - 60f + 60f == ad.Now, 2));
        var completed = 0;

        // Stamp and request share one frame, so exactly 60 s have passed. That still counts as
        // inside the gap: the callback runs at once and no ad opens.
        ad.Ads._timeShowAd = ad.Now - 60f;
        ad.Ads.OnInterstitialView(() => completed++);
        ad.Game.Host.StepFrames(1);
        Assert.Equal(1, completed);
        Assert.Null(ad.FullScreen(AdNetwork.Mediation));

        // One frame later more than 60 s have passed, so the ad opens. The count stays at 1
        // because this callback waits for the close.
        ad.Ads.OnInterstitialView(() => completed++);
        ad.Game.Host.StepFrames(1);
        Assert.Equal(1, completed);
        Assert.NotNull(ad.FullScreen(AdNetwork.Mediation));
    }

    [Fact]
    public void Nothing_the_screens_ask_for_shows_in_the_first_68_s_of_a_fresh_install()
    {
        using var ad = new AdGame(laterLaunch: false);
        ad.BootToMain();
        var start = ad.Now;
        // Asks about twice a second. The last pass starts near 67.5 s and checks near 68.0 s; the
        // 0.4 s step after the loop then brings the clock to about 68.4 s, where the same request
        // succeeds.
        while (ad.Now - start < 67.8f)
        {
            ad.Ads.OnInterstitialView(null);
            ad.Step(0.5);
            Assert.Null(ad.FullScreen(AdNetwork.Mediation));
            Assert.Null(ad.FullScreen(AdNetwork.Direct));
        }
        ad.Step(0.4);
        ad.Ads.OnInterstitialView(null);
        ad.Game.Host.StepFrames(1);
        Assert.NotNull(ad.FullScreen(AdNetwork.Mediation));
    }

    [Fact]
    public void The_in_game_fallback_interstitial_reports_its_revenue_and_its_close_holds_the_gate_58_s()
    {
        using var ad = new AdGame(remote: ("interdelay", "60"));
        // With the mediated interstitial failing to load throughout the test, the request has to
        // fall back to the direct network.
        ad.Sim.Script.FailLoads(AdFormat.Interstitial, 1000, AdNetwork.Mediation);
        // Equal minimum and maximum make latency and revenue fixed, so the exact amount can be
        // asserted below.
        ad.Sim.Settings.Set(AdNetwork.Direct, AdFormat.Interstitial,
            new AdBehaviour { LatencyMin = 0.1, LatencyMax = 0.1, FillRate = 1, DisplayFailureRate = 0, RevenueMin = 0.001234, RevenueMax = 0.001234 });
        ad.BootToMain();
        Assert.True(ad.StepUntil(() => GoogleAdmobManager.Instance!.CanShow));

        ad.Ads.OnInterstitialView(null);
        ad.Game.Host.StepFrames(2);
        var view = ad.FullScreen(AdNetwork.Direct)!;
        Assert.NotNull(view);
        Assert.False(ad.Root.isShowAoA);
        var paid = Assert.Single(ad.Game.Analytics.EventsNamed("ad_impression"), e => e.Parameter("ad_unit_name")!.Value.Text == "Inter_Admob");
        // This is 0.001234 rounded to single precision and widened to double; comparing with the
        // plain literal would fail.
        Assert.Equal(0.0012339999666437507, paid.Parameter("value")!.Value.Double);
        Assert.Contains(ad.Game.World.Services.Get<Trials.Platform.Analytics.AttributionService>().Records,
            r => r.Source == "admob_sdk" && r.Revenue == 0.0012339999666437507);

        ad.Close(view);
        var closed = ad.Now;
        Assert.True(ad.Root.isShowAoA);
        Assert.InRange(ad.Ads._timeShowAd, closed - 0.1f, closed);
        Assert.False(ad.Root.isCapInter);
        // Waits for the next ad to be ready, so that the refusal below is due to the gate and not
        // to an empty slot.
        Assert.True(ad.StepUntil(() => GoogleAdmobManager.Instance!.CanShow));
        // Subtracts the time already spent reloading: if that took 0.2 s, this steps 57.6 s and
        // lands 57.8 s after the close, just before the gate opens.
        ad.Step(57.8 - (ad.Now - closed));
        ad.Ads.OnInterstitialView(null);
        ad.Game.Host.StepFrames(1);
        Assert.Null(ad.FullScreen(AdNetwork.Direct));
        Assert.True(ad.StepUntil(() => ad.Root.isCapInter, 1));
        Assert.InRange(ad.Now - closed, 57.9, 58.2);
        Assert.Contains(1, new[] { ad.Game.Analytics.EventsNamed("Interstitial_Admob_Close").Count });
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void Showing_an_interstitial_keeps_the_app_open_flag_only_when_isAoAEnd(bool aoaEnd, bool keptDuring)
    {
        using var ad = new AdGame(remote: ("IsAoaend", aoaEnd ? "true" : "false"));
        ad.BootToMain();
        Assert.Equal(aoaEnd, GameController.Instance.isAoAEnd);
        Assert.True(ad.StepUntil(() => ad.Adapter.IsInterReady() && ad.Adapter.IsAppOpenAdsReady()));
        ad.Root.isShowAoA = true;
        ad.Root.isAppOpenInGame = true;
        // Requests made during boot are taken as the baseline, so the final check counts those
        // caused by the resume.
        var asked = ad.Ads.AppOpenRequests;

        ad.Ads.OnInterstitialView(null);
        ad.Game.Host.StepFrames(1);
        Assert.Equal(AdFormat.Interstitial, ad.FullScreen(AdNetwork.Mediation)!.Format);
        Assert.Equal(keptDuring, ad.Root.isShowAoA);

        // Coming back to the foreground during it: the app-open advertisement is still blocked by the one on screen.
        ad.Game.Host.Pause();
        ad.Game.Host.Resume();
        ad.Game.Host.StepFrames(2);
        Assert.Equal(AdFormat.Interstitial, ad.FullScreen(AdNetwork.Mediation)!.Format);
        // When the flag was kept, the resume does ask for an app-open ad, but the interstitial
        // stays on top; when it was cleared, no request is made.
        Assert.Equal(aoaEnd ? 1 : 0, ad.Ads.AppOpenRequests - asked);
    }

    [Fact]
    public void Coming_back_to_the_foreground_shows_the_app_open_ad_or_the_resume_interstitial_by_the_switch()
    {
        using var ad = new AdGame();
        ad.BootToMain();
        Assert.True(ad.StepUntil(() => ad.Adapter.IsAppOpenAdsReady() && InterstitialSplashAd.Instance!.CanShow));
        // The end of loading used what was ready; close it first.
        if (ad.FullScreen(AdNetwork.Mediation) is { } first)
        {
            ad.Close(first);
        }
        Assert.True(ad.StepUntil(() => ad.Adapter.IsAppOpenAdsReady()));

        ad.Root.isShowAoA = true;
        ad.Root.isAppOpenInGame = true;
        ad.Game.Host.Pause();
        ad.Game.Host.StepFrames(1);
        // Going to the background shows nothing by itself; the resume is what opens the ad.
        Assert.Null(ad.FullScreen(AdNetwork.Mediation));
        ad.Game.Host.Resume();
        ad.Game.Host.StepFrames(1);
        var open = ad.FullScreen(AdNetwork.Mediation)!;
        Assert.Equal(AdFormat.AppOpen, open.Format);
        ad.Close(open);
        Assert.True(ad.Root.isShowAoA);

        // The close above left isShowAoA set, so this switch is the one thing changed before the
        // second resume. The interstitial then comes from the direct network and clears isShowAoA.
        ad.Root.isAppOpenInGame = false;
        ad.Game.Host.Pause();
        ad.Game.Host.Resume();
        ad.Game.Host.StepFrames(1);
        Assert.Equal(AdFormat.Interstitial, ad.FullScreen(AdNetwork.Direct)!.Format);
        Assert.False(ad.Root.isShowAoA);
    }

    [Fact]
    public void A_rewarded_ad_that_fails_to_display_runs_the_failure_once_and_reloads()
    {
        using var ad = new AdGame();
        ad.BootToMain();
        Assert.True(ad.StepUntil(() => ad.Ads.IsRewardReady));
        ad.Sim.Script.FailShows(AdFormat.Rewarded, 1, AdNetwork.Mediation);
        // Counted after an ad is ready, so the single extra request further down is the reload
        // that follows the failed display.
        var requests = ad.Sim.Requests(AdNetwork.Mediation, AdFormat.Rewarded);
        int success = 0, fail = 0;

        ad.Ads.OnRewardView(() => success++, () => fail++);
        ad.Step(0.5);
        Assert.Equal((0, 1), (success, fail));
        Assert.Equal(requests + 1, ad.Sim.Requests(AdNetwork.Mediation, AdFormat.Rewarded));
        Assert.True(ad.StepUntil(() => ad.Ads.IsRewardReady));

        // A rewarded ad that plays to its reward grants before it is closed.
        ad.Ads.OnRewardView(() => success++, () => fail++);
        // The view may already be open or may need some frames; it is held here because it must
        // still be open when the reward arrives.
        var view = ad.FullScreen(AdNetwork.Mediation) ?? (ad.StepUntil(() => ad.FullScreen(AdNetwork.Mediation) != null) ? ad.FullScreen(AdNetwork.Mediation) : null);
        Assert.True(ad.StepUntil(() => success == 1));
        Assert.True(view!.IsOpen);
        ad.Close(view);
        // Closing after the reward neither grants it again nor runs the failure; the 1 in fail is
        // from the first attempt.
        Assert.Equal((1, 1), (success, fail));
        Assert.True(ad.Root.isShowAoA);
    }

    /// <summary>
    /// Label, arrangement and expected failure count. Switched-off ads run neither callback, while
    /// a missing ad runs the failure once.
    /// </summary>
    public static TheoryData<string, Action<AdGame>, int> Refusals => new()
    {
        { "advertisements off in the scene", a => a.Root.isShowAds = false, 0 },
        { "advertisements removed in the saved data", _ => GameData.ShowAds = 1, 0 },
        { "no rewarded ad ready", a => a.Sim.Script.FailLoads(AdFormat.Rewarded, 1000, AdNetwork.Mediation), 1 },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_rewarded_request_that_cannot_show_runs_no_success_and_the_failure_only_when_none_is_ready(string why, Action<AdGame> arrange, int failures)
    {
        _ = why;
        using var ad = new AdGame();
        // Runs before the first stepped frame, so the scripted load failures also hit the loads
        // made during boot.
        arrange(ad);
        ad.BootToMain();
        ad.Step(5);
        int success = 0, fail = 0;
        ad.Ads.OnRewardView(() => success++, () => fail++);
        ad.Step(0.5);
        Assert.Equal((0, failures), (success, fail));
        Assert.Null(ad.FullScreen(AdNetwork.Mediation));
    }

    [Fact]
    public void A_failed_show_of_the_in_game_interstitial_loads_a_new_one_without_closing_the_gate()
    {
        using var ad = new AdGame();
        ad.Sim.Script.FailLoads(AdFormat.Interstitial, 1000, AdNetwork.Mediation);
        ad.BootToMain();
        Assert.True(ad.StepUntil(() => GoogleAdmobManager.Instance!.CanShow));
        var requests = ad.Sim.Requests(AdNetwork.Direct, AdFormat.Interstitial);
        ad.Sim.Script.FailShows(AdFormat.Interstitial, 1, AdNetwork.Direct);

        ad.Ads.OnInterstitialView(null);
        ad.Step(0.5);
        Assert.Null(ad.FullScreen(AdNetwork.Direct));
        Assert.Contains(ad.Game.Lines, l => l.StartsWith("Interstitial ad failed to open full screen content with error : ", StringComparison.Ordinal));
        Assert.Equal(requests + 1, ad.Sim.Requests(AdNetwork.Direct, AdFormat.Interstitial));
        // The gate stays open and the stamp stays at -1, so a display that failed does not hold
        // back the next request.
        Assert.True(ad.Root.isCapInter);
        Assert.Equal(-1f, ad.Ads._timeShowAd);
    }

    [Fact]
    public void No_identifier_or_key_of_the_ad_settings_reaches_the_log()
    {
        using var ad = new AdGame(remote: ("FloorInter", "1"));
        GameData.FloorInter = 1;
        // Forces failures because their log lines are the ones under test; the check for a load
        // failure line proves that they were written.
        ad.Sim.Script.FailLoads(AdFormat.Interstitial, 6, AdNetwork.Mediation);
        ad.Sim.Script.FailLoads(AdFormat.Banner, 1, AdNetwork.Mediation);
        ad.BootToMain();
        ad.Step(8);
        FloorBasedInterstitialManager.Instance!.ShowInterstitial();
        ad.Step(1);
        // Reflection picks up string settings added later without a change here. Empty values are
        // dropped since every line contains the empty string.
        var secrets = typeof(AdConfig).GetProperties()
            .Where(p => p.PropertyType == typeof(string))
            .Select(p => (string)p.GetValue(AdConfig.Load())!)
            .Where(v => v.Length > 0)
            .ToList();
        Assert.NotEmpty(secrets);
        Assert.Contains(ad.Game.Lines, l => l.StartsWith("[MAX] Load failed: ", StringComparison.Ordinal));
        Assert.DoesNotContain(ad.Game.Lines, l => secrets.Any(v => l.Contains(v, StringComparison.Ordinal)));
    }

    [Fact]
    public void The_standard_interstitial_request_goes_through_the_floor_manager_in_floor_mode()
    {
        using var ad = new AdGame(remote: ("FloorInter", "1"));
        GameData.FloorInter = 1;
        ad.Sim.Script.FailLoads(AdFormat.Interstitial, 20, AdNetwork.Mediation);
        ad.BootToMain();
        ad.Step(8);
        // Taken after boot and 8 s of play, so the increase checked at the end comes from the
        // request and not from start-up loading.
        var facadeRequests = ad.Sim.Requests(AdNetwork.Mediation, AdFormat.Interstitial);
        ShellAds.RequestInterstitial();
        ad.Step(0.5);
        Assert.Contains("[MAX-Inter] No tier ready. Loading...", ad.Game.Lines);
        Assert.True(ad.Sim.Requests(AdNetwork.Mediation, AdFormat.Interstitial) > facadeRequests);
    }
}
