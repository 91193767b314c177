/*
 * Checks how interstitials are loaded, retried and shown, and where the medium rectangle is
 * placed. The booting tests run a simulated game through AdGame and step it frame by frame while
 * watching its log lines or request counts. Moments turns log lines into real-time stamps for the
 * floor test, whose pauses ignore TimeScale, while the plain adapter's retries are measured in
 * game time. Load failures are scripted before BootToMain because the first load goes out while
 * the main scene starts. The placement test calls the position function directly and boots
 * nothing.
 */
using Trials.Game.Ads;
using Trials.Game.Shell;
using Trials.Platform.Ads;

namespace Trials.Game.Tests.Ads;

public class NetworkTests
{
    /// <summary>Real-time moments at which a log line starting with the prefix appeared, stepping frame by frame.</summary>
    private static List<double> Moments(AdGame ad, string prefix, double seconds, int? stopAt = null)
    {
        var moments = new List<double>();
        // Lines already in the log are counted first, so only lines written from here on get a
        // moment.
        var seen = ad.Game.Lines.Count(l => l.StartsWith(prefix, StringComparison.Ordinal));
        var end = ad.Game.World.Clock.RealTimeAsDouble + seconds;
        while (ad.Game.World.Clock.RealTimeAsDouble < end && (stopAt == null || moments.Count < stopAt))
        {
            ad.Game.Host.StepFrames(1);
            var now = ad.Game.Lines.Count(l => l.StartsWith(prefix, StringComparison.Ordinal));
            // Adds one moment per new line, so several lines written in one frame share a time and
            // the result can run past stopAt.
            for (; seen < now; seen++)
            {
                moments.Add(ad.Game.World.Clock.RealTimeAsDouble);
            }
        }
        return moments;
    }

    [Fact]
    public void Floor_mode_shows_the_highest_ready_floor()
    {
        using var ad = new AdGame(remote: ("FloorInter", "1"));
        GameData.FloorInter = 1;
        ad.BootToMain();
        var floor = FloorBasedInterstitialManager.Instance!;
        // Only the number of ids is compared: the setting must list four, separated by commas.
        Assert.Equal("a,b,c,d".Split(',').Length, ad.Mediation.ExtraParameters["disable_b2b_ad_unit_ids"]!.Split(',').Length);
        Assert.True(ad.StepUntil(() => ad.Mediation.Interstitials.IsReady(floor.veryHighFloorAdUnitId)));
        // The medium floor is loaded by hand so that two floors are ready and the show call has a
        // real choice to make.
        ad.Mediation.Interstitials.Load(floor.mediumFloorAdUnitId);
        Assert.True(ad.StepUntil(() => ad.Mediation.Interstitials.IsReady(floor.mediumFloorAdUnitId)));
        Assert.False(ad.Adapter.IsInterReady());

        FloorBasedInterstitialManager.Instance!.ShowInterstitial();
        ad.Game.Host.StepFrames(1);
        var view = ad.FullScreen(AdNetwork.Mediation)!;
        Assert.Equal(floor.veryHighFloorAdUnitId, view.AdUnitId);
        Assert.True(floor.isAdShowing);

        ad.Close(view);
        // The log names the tier, and the next check makes sure that the ad unit id itself stays
        // out of it.
        Assert.Contains("[MAX] Ad closed: VeryHigh", ad.Game.Lines);
        Assert.DoesNotContain(ad.Game.Lines, l => l.Contains(floor.veryHighFloorAdUnitId, StringComparison.Ordinal));
        Assert.False(floor.isAdShowing);
        Assert.Equal(InterStep.VeryHigh, floor.currentStep);
        Assert.False(ad.Root.isCapInter);
    }

    [Fact]
    public void Floor_mode_with_every_load_failing_walks_the_tiers_then_backs_off_in_real_time_and_a_success_resets_it()
    {
        using var ad = new AdGame(remote: ("FloorInter", "1"));
        GameData.FloorInter = 1;
        // Far more failures than the run can use up, so no load succeeds until the script is
        // cleared.
        ad.Sim.Script.FailLoads(AdFormat.Interstitial, 10_000, AdNetwork.Mediation);
        ad.BootToMain();
        // Half speed: the pauses are real seconds all the same.
        ad.Game.World.Clock.TimeScale = 0.5f;
        // The first VeryHigh load went out while the main scene started; its three lower tiers follow at once.
        var loads = Moments(ad, "[MAX] Loading: ", 260, stopAt: 3 + (4 * 7));
        // Three lower tiers of the first round plus seven full rounds of four make 31. The pauses
        // add up to 190 s, so the 260 s limit leaves room for load latency.
        Assert.Equal(31, loads.Count);
        // Read from the whole log rather than from the moments, so the list starts with the
        // VeryHigh load sent before the counting began.
        var names = ad.Game.Lines.Where(l => l.StartsWith("[MAX] Loading: ", StringComparison.Ordinal)).Take(8)
            .Select(l => l["[MAX] Loading: ".Length..]);
        Assert.Equal(["VeryHigh", "High", "Medium", "Main", "VeryHigh", "High", "Medium", "Main"], names);
        double[] pauses = [2, 4, 8, 16, 32, 64, 64];
        for (var i = 1; i < loads.Count; i++)
        {
            var gap = loads[i] - loads[i - 1];
            // Indexes 0 to 2 are High, Medium and Main of the first round, so index 3 is the next
            // VeryHigh and its gap holds the first pause. Index 7 gives pauses[1] = 4 and index 27
            // gives pauses[6] = 64. For 1 and 2 the remainder is negative, not zero, so they count
            // as ordinary gaps.
            if ((i - 3) % 4 == 0)
            {
                var pause = pauses[(i - 3) / 4];
                Assert.InRange(gap, pause + 0.05, pause + 0.2);
            }
            else
            {
                Assert.InRange(gap, 0.05, 0.2);
            }
        }

        // One fill resets the pause: the next run of failures waits 2 s again.
        ad.Sim.Script.Clear();
        var floor = FloorBasedInterstitialManager.Instance!;
        // The limit of 70 s outlasts the longest pause of 64 s, which may have only just begun
        // when the script was cleared.
        Assert.True(ad.StepUntil(() => ad.Mediation.Interstitials.IsReady(floor.veryHighFloorAdUnitId), 70));
        Assert.Equal(0, floor.interstitialRetryAttempt);
        ad.Sim.Script.FailLoads(AdFormat.Interstitial, 10_000, AdNetwork.Mediation);
        floor.ShowInterstitial();
        ad.Close(ad.FullScreen(AdNetwork.Mediation) ?? throw new InvalidOperationException("no floor interstitial"));
        var again = Moments(ad, "[MAX] Loading: ", 10, stopAt: 5);
        // Five loads in a row have four gaps, and just one of them crosses from Main back to
        // VeryHigh wherever the counting started. The largest gap is therefore the pause: 2 s plus
        // the latency of the failed load.
        Assert.InRange(again.Zip(again.Skip(1), (a, b) => b - a).Max(), 2.05, 2.2);
    }

    [Fact]
    public void Seven_failed_interstitial_loads_are_retried_after_2_to_64_s_of_game_time()
    {
        using var ad = new AdGame();
        // Exactly seven failures, so the eighth request is the one that fills.
        ad.Sim.Script.FailLoads(AdFormat.Interstitial, 7, AdNetwork.Mediation);
        ad.BootToMain();
        ad.Game.World.Clock.TimeScale = 2f;
        var times = new List<double>();
        var seen = 0;
        // The delays add up to 190 s of game time; the limit of 400 s ends the loop if the retries
        // stop coming.
        while (times.Count < 8 && ad.Game.World.Clock.Time < 400)
        {
            var n = ad.Sim.Requests(AdNetwork.Mediation, AdFormat.Interstitial);
            for (; seen < n; seen++)
            {
                times.Add(ad.Game.World.Clock.TimeAsDouble);
            }
            ad.Game.Host.StepFrames(1);
        }
        Assert.Equal(8, times.Count);
        double[] delays = [2, 4, 8, 16, 32, 64, 64];
        for (var i = 0; i < 7; i++)
        {
            // Each gap is the load's latency (0.1 real seconds, 0.2 s of game time at double speed) plus the delay.
            Assert.InRange(times[i + 1] - times[i], delays[i] + 0.15, delays[i] + 0.3);
        }
        Assert.True(ad.StepUntil(() => ad.Adapter.IsInterReady()));
        // A fill sets the attempt count back to zero, so a later failure starts again from the
        // shortest delay.
        Assert.Equal(0, ad.Adapter.interstitialRetryAttempt);
    }

    /// <summary>
    /// Positions are in dp while the screen and safe area are in pixels. At 420 dpi one dp is 420 /
    /// 160 = 2.625 px, so 1080 px is 411.43 dp, and centring a rectangle 300 dp wide gives x =
    /// (411.43 - 300) / 2 = 55.714. In the second case the safe area starts at 1500 / 2.625 =
    /// 571.429 dp, which becomes y.
    /// </summary>
    [Theory]
    [InlineData(420f, 1080f, 2400f, 0f, 0f, 1080f, 2400f, 55.714f, 549.286f)]
    // A safe area that starts lower pushes the rectangle down to its top edge.
    [InlineData(420f, 1080f, 2400f, 0f, 1500f, 1080f, 900f, 55.714f, 571.429f)]
    // A wide screen: margin 55 dp and, since H / margin <= 2.5 here, a 0.8 lift.
    [InlineData(0f, 1000f, 300f, 0f, 0f, 1000f, 300f, 350f, 0f)]
    public void The_medium_rectangle_sits_near_the_bottom_inside_the_safe_area(float dpi, float w, float h, float sx, float sy, float sw, float sh, float x, float y)
    {
        var (px, py) = ApplovinAds.MRecPosition(dpi, 1f, w, h, (sx, sy, sw, sh));
        Assert.Equal(x, px, 2);
        Assert.Equal(y, py, 2);
    }
}
