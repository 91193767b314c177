/*
 * Plays a level through death, a rewarded ad and a revival, and checks that the round waits while
 * the ad runs on real time. AdGame supplies the simulated ads and Level1Game is built on its
 * fixture, so stepping through either one advances the same world. The order matters: a rewarded
 * ad must be ready before play starts, and the ad is closed only once its reward is granted.
 */
using Trials.Game.Levels.Level01;
using Trials.Game.Tests.Levels;
using Trials.Platform.Ads;

namespace Trials.Game.Tests.Ads;

public sealed class FullScreenHoldTests
{
    [Theory]
    [InlineData(12f, "0:07", "0:17")]
    [InlineData(8f, "0:03", "0:13")]
    public void A_revive_paid_with_an_ad_adds_its_time_to_what_was_left_when_the_ad_opened(float time, string left, string afterAd)
    {
        var ads = new AdGame();
        using var g = new Level1Game(fixture: ads.Game);
        ads.Root.isShowAds = true;
        Assert.True(ads.StepUntil(() => ads.Ads.IsRewardReady), "no rewarded ad loaded");
        g.Manager.time = time;
        g.TapToPlay();
        // With time 12, 5.05 s of play leaves 6.95 s, shown as 0:07; the revival then adds 10 s,
        // giving 0:17.
        g.Step(5.05);
        Assert.Equal(left, g.Timer);
        g.Manager.PlayerDied(0f);
        g.Game.Host.StepFrames(1);
        Assert.True(g.ReviveShown);

        g.Manager.Revivie();
        Assert.True(ads.StepUntil(() => ads.FullScreen(AdNetwork.Mediation) != null));
        var view = ads.FullScreen(AdNetwork.Mediation)!;
        var world = g.Game.World;
        // Both clocks are read after the ad has opened, so frames spent waiting for it count
        // towards neither difference.
        var gameTime = world.Clock.TimeAsDouble;
        var realTime = world.Clock.RealTimeAsDouble;
        var rival = world.FindObjectsOfType<AI_Player>().First().Transform;
        var rivalAt = rival.Position;
        Assert.True(ads.StepUntil(() => view.RewardGranted), "the ad never paid");
        ads.Close(view);

        // The ad ran on real time; the round stood still behind it and took the revive.
        Assert.True(world.Clock.RealTimeAsDouble - realTime > 5);
        Assert.True(world.Clock.TimeAsDouble - gameTime < 0.1, $"the game ran {world.Clock.TimeAsDouble - gameTime:F1} s under the ad");
        Assert.Equal(rivalAt, rival.Position);
        Assert.Equal(afterAd, g.Timer);
        Assert.False(g.ReviveShown || g.Ended);
        Assert.True(g.Manager.IsPlaying);

        // Nothing played at being sent to the background, so no app-open ad follows the close.
        Assert.False(world.IsPaused);
        Assert.DoesNotContain(ads.Sim.OpenViews, v => v.IsFullScreen);
        // Just over a second, so a whole-second display must change if the countdown has resumed.
        g.Step(1.05);
        Assert.NotEqual(afterAd, g.Timer);
    }
}
