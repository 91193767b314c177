/*
 * Plays a first launch with the consent question still open and checks what waits for its answer.
 * FirstLaunch composes the real game with fast, reliable ads and a chosen start-up format; the
 * tests then step frames, answer the dialog or make it fail, and watch which view opens. The
 * consent form and the advertisements share the simulator's list of open views, so the tests tell
 * them apart by whether a view suspends the game.
 */
using Trials.Game.Frame;
using Trials.Game.Scenes;
using Trials.Game.Shell;
using Trials.Platform.Ads;

namespace Trials.Game.Tests.Ads;

/// <summary>A first launch in order: the consent dialog, then the start-up advertisement, never one behind the other.</summary>
public class FirstLaunchTests
{
    private static GameFixture FirstLaunch(int interSplash, Dictionary<string, string>? settings = null)
    {
        var game = new GameFixture(ads: true, settings: settings, compose: setup =>
        {
            TrialsGame.Compose(setup);
            // The simulator is fetched after Compose and configured inside the same callback, so
            // the settings are in place before the first frame is stepped.
            var sim = setup.World.Services.Get<AdSimulator>();
            sim.Settings.SetAll(new AdBehaviour { LatencyMin = 0.1, LatencyMax = 0.1, FillRate = 1, DisplayFailureRate = 0 });
            GameData.InterSplash = interSplash;
        });
        // The value fetched 4 s in is the one in force when the answer comes.
        game.SetRemote(("InterSplash", interSplash.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        return game;
    }

    /// <summary>
    /// Filters on suspending rather than on covering the screen: the consent dialog leaves the game
    /// running and must not be taken for an advertisement.
    /// </summary>
    private static AdView? FullScreenAd(AdSimulator sim) => sim.OpenViews.LastOrDefault(v => v.SuspendsGame);

    [Theory]
    [InlineData(0, AdFormat.AppOpen)]
    [InlineData(1, AdFormat.Interstitial)]
    public void The_start_up_advertisement_waits_for_the_consent_answer(int interSplash, AdFormat expected)
    {
        using var game = FirstLaunch(interSplash);
        var sim = game.World.Services.Get<AdSimulator>();
        Assert.True(game.Host.StepUntil(() => sim.Find(AdFormat.ConsentForm) != null, 3), "no consent dialog");

        // The player reads the dialog while the bar fills and the home screen opens behind it.
        for (var i = 0; i < 600; i++)
        {
            game.Host.StepFrames(1);
            Assert.Null(FullScreenAd(sim));
            Assert.False(game.World.IsSuspended);
        }
        Assert.True(game.InMainScene);

        Assert.True(sim.Find(AdFormat.ConsentForm)!.Press(ConsentPlatform.ConsentButton));
        Assert.True(game.Host.StepUntil(() => FullScreenAd(sim) != null, 2), "the start-up advertisement never came");
        Assert.Equal(expected, FullScreenAd(sim)!.Format);
        Assert.Null(sim.Find(AdFormat.ConsentForm));
    }

    [Fact]
    public void A_consent_flow_that_fails_does_not_hold_the_start_up_advertisement_back()
    {
        using var game = FirstLaunch(0);
        // Scripted before any frame runs, so it meets the first attempt to load the form. The
        // advertisement must then come without an answer.
        game.World.Services.Get<ConsentPlatform>().FailNext(ConsentStep.LoadForm);
        var sim = game.World.Services.Get<AdSimulator>();
        Assert.True(game.Host.StepUntil(() => FullScreenAd(sim) != null, 10), "the start-up advertisement never came");
        Assert.Null(sim.Find(AdFormat.ConsentForm));
    }

    [Fact]
    public void An_autoplayed_round_waits_for_the_dialog_and_the_advertisement_before_it_starts()
    {
        using var game = FirstLaunch(0, new() { [TrialsGame.ChallengeSetting] = "1", [TrialsGame.AutoplaySetting] = "win" });
        var sim = game.World.Services.Get<AdSimulator>();
        game.BootToMain();
        // Gives the bot ample time to start the round too early while the dialog is still up.
        game.Host.StepSeconds(5);
        Assert.Equal(RoundState.Waiting, LevelManager.Instance!.State);

        Assert.True(sim.Find(AdFormat.ConsentForm)!.Press(ConsentPlatform.ConsentButton));
        Assert.True(game.Host.StepUntil(() => FullScreenAd(sim) != null, 2));
        var ad = FullScreenAd(sim)!;
        Assert.True(game.Host.StepUntil(() => ad.CloseAvailable, 10));
        // The ad can be closed by now but is left open for another second: the round must wait for
        // the close itself, not for the close button.
        game.Host.StepSeconds(1);
        Assert.Equal(RoundState.Waiting, LevelManager.Instance!.State);
        Assert.True(ad.Close());
        Assert.True(game.Host.StepUntil(() => LevelManager.Instance!.State == RoundState.Playing, 3), "the bot never started the round");
    }
}
