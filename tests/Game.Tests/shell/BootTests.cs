/*
 * Checks the loading phase up to the main scene: how long the bar takes, which start-up
 * advertisement is requested, when remote values are stored, and that one RootManager remains.
 * Each test builds a GameFixture, changes stored or remote values before the moment they are read,
 * and steps the clock past that moment. The later assertions read the static instances, so they
 * describe the game still running.
 */
using Trials.Game.Ads;
using Trials.Game.Shell;

namespace Trials.Game.Tests.Shell;

public class BootTests
{
    [Fact]
    public void The_bar_fills_between_half_and_twice_its_length_and_averages_its_length_over_1_25()
    {
        var times = new List<double>();
        // Twelve seeds vary the bar's speed, giving the average below something to average.
        for (var seed = 1; seed <= 12; seed++)
        {
            using var game = new GameFixture(seed);
            var loading = game.World.FindObjectOfType<PanelLoading>()!;
            var timeLoad = loading.timeLoad;
            Assert.True(game.Host.StepUntil(() => game.InMainScene, 10));
            var t = game.World.Clock.Time;
            // Speeds from 0.5 to 2 bound the time: a length of 4 s would allow 2 to 8 s, with 0.02
            // s of slack for frame steps.
            Assert.InRange(t, (timeLoad / 2f) - 0.02, (timeLoad / 0.5f) + 0.02);
            times.Add(t / timeLoad);
        }
        // The middle speed, 1.25, gives 1 / 1.25 = 0.8 of the length; the range allows 0.1 either
        // side.
        Assert.InRange(times.Average(), 0.7, 0.9);
    }

    [Theory]
    // Nothing splash-loaded: the splash falls back to asking for the app-open advertisement.
    [InlineData(1, 1, 1)]
    [InlineData(0, 0, 1)]
    [InlineData(2, 0, 0)]
    public void The_start_up_advertisement_is_asked_for_once_past_95_percent_by_the_stored_switch(int interSplash, int splashRequests, int appOpenRequests)
    {
        using var game = new GameFixture();
        GameData.InterSplash = interSplash;
        var loading = game.World.FindObjectOfType<PanelLoading>()!;
        // Stops just short of 95 percent to show that nothing has been requested by then.
        Assert.True(game.Host.StepUntil(() => loading.imgFill!.FillAmount > 0.93f, 10));
        Assert.Equal(0, InterstitialSplashAd.Instance!.ShowRequests + AdMgr.Instance!.AppOpenRequests);
        // Kept in a local so that its count can still be read after the scene change.
        var splash = InterstitialSplashAd.Instance;
        var framesAbove = 0;
        while (!game.InMainScene)
        {
            game.Host.StepFrames(1);
            framesAbove += loading.Exists && loading.imgFill!.FillAmount > 0.95f ? 1 : 0;
        }
        // The bar has to spend several frames past the mark, or the counts of one below would not
        // show that the request is made once and not once a frame.
        Assert.True(framesAbove > 1);
        // Read on arrival, before BootToMain runs on and the flag is cleared. It is true for
        // switch 0 only: with switch 1 the fallback makes an app-open request but leaves the flag
        // false.
        var appOpenOnArrival = RootManager.Instance!.isShowAoA;

        game.BootToMain();
        Assert.Equal(splashRequests, splash.ShowRequests);
        Assert.Equal(appOpenRequests, AdMgr.Instance!.AppOpenRequests);
        Assert.Equal(interSplash == 0, appOpenOnArrival);
        // Scheduling the reminders clears it, so the return from the permission prompt opens no advertisement.
        Assert.False(RootManager.Instance!.isShowAoA);
        Assert.NotNull(RootManager.Instance);
        Assert.True(RootManager.Instance.Object.Exists);
    }

    /// <summary>
    /// Text that is not a number, empty text and a missing key all give the default 1 with its own
    /// log line; "-3" is a number and is stored unchanged.
    /// </summary>
    [Theory]
    [InlineData("abc", 1, "InterSplash_defaul 1")]
    [InlineData("2", 2, "InterSplash 2")]
    [InlineData("-3", -3, "InterSplash -3")]
    [InlineData("", 1, "InterSplash_defaul 1")]
    [InlineData(null, 1, "InterSplash_defaul 1")]
    public void Boot_time_remote_values_are_stored_4_s_after_start_with_their_log_lines(string? interSplash, int stored, string line)
    {
        using var game = new GameFixture();
        if (interSplash != null)
        {
            game.SetRemote(("InterSplash", interSplash), ("AOAInter", "3"), ("FloorInter", "x"), ("IsAppOpenInGame", "true"));
        }
        // 3.9 s and then 0.2 s more put the two checks on either side of the 4 s mark.
        game.Host.StepSeconds(3.9);
        Assert.DoesNotContain(game.Lines, l => l.StartsWith("InterSplash", StringComparison.Ordinal));
        game.Host.StepSeconds(0.2);

        Assert.Equal(stored, GameData.InterSplash);
        Assert.Contains(line, game.Lines);
        var root = RootManager.Instance!;
        if (interSplash == null)
        {
            Assert.Contains("AOA_INTER Defaul 0", game.Lines);
            Assert.Contains("FloorInter_defaul 0", game.Lines);
            Assert.False(root.isAppOpenInGame);
        }
        else
        {
            Assert.Equal(3, GameData.AOAInter);
            Assert.Contains("AOA_INTER 3", game.Lines);
            // FloorInter was set to "x", which does not parse, so it falls to its default while
            // its neighbours take their remote values.
            Assert.Contains("FloorInter_defaul 0", game.Lines);
            Assert.True(root.isAppOpenInGame);
        }
    }

    [Fact]
    public void A_second_root_manager_removes_itself_and_the_first_survives_the_scene_change()
    {
        using var game = new GameFixture();
        var first = RootManager.Instance!;
        // The copy is added while the first manager already exists, and it is gone once the main
        // scene is reached.
        var copy = game.World.CreateObject("RootManager copy");
        copy.AddComponent<RootManager>();
        game.BootToMain();
        Assert.False(copy.Exists);
        Assert.Same(first, RootManager.Instance);
        Assert.True(first.Object.Exists);
    }
}
