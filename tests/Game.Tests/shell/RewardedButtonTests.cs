/*
 * Follows the rewarded buttons of the win screen, the lose screen and a running challenge from
 * unavailable to ready. Open brings up the wanted screen and returns its button; the test then
 * taps it, waits for a retried load and taps again. Failing loads are scripted before the boot, so
 * that the first load already meets them.
 */
using Trials.Engine.Rendering;
using Trials.Engine.UI;
using Trials.Game.Frame;
using Trials.Game.Shell;
using Trials.Game.Tests.Ads;
using Trials.Platform.Ads;

namespace Trials.Game.Tests.Shell;

/// <summary>A rewarded button with no advertisement ready answers the tap at once and looks unavailable until one is.</summary>
public class RewardedButtonTests
{
    private static UIController Hub => UIController.Instance;

    /// <summary>The button under test, on a screen opened with the rewarded advertisement's first load failing.</summary>
    private static Button Open(AdGame ad, string where)
    {
        switch (where)
        {
            case "win":
                Hub.panelWin!.Show();
                ad.Step(PanelWin.ClaimDelay + 0.2);
                return GameFixture.Find(Hub.panelWin, "btnClaim2");
            case "lose":
                Hub.panelLose!.Show();
                return GameFixture.Find(Hub.panelLose, "btnClaim");
            // Any other name means the booster. The challenge has to be started and stepped for
            // two frames before LevelManager is asked for its button.
            default:
                Hub.panelHome!.GetComponent<PanelHome>()!.SelectItem(0);
                ad.Game.Host.StepFrames(2);
                return LevelManager.Instance!.booster1!.GetComponent<Button>()!;
        }
    }

    [Theory]
    [InlineData("win")]
    [InlineData("lose")]
    [InlineData("booster")]
    public void A_tap_without_an_ad_shows_the_toast_and_the_button_dims_until_one_is_ready(string where)
    {
        using var ad = new AdGame();
        // Three rewarded loads in a row fail on the mediation network, which leaves time to
        // examine the button before a later retry succeeds.
        ad.Sim.Script.FailLoads(AdFormat.Rewarded, 3, AdNetwork.Mediation);
        ad.BootToMain();
        var button = Open(ad, where);
        Assert.False(ad.Adapter.IsRewardReady());
        var coins = GameData.Coin;
        var dim = button.GetComponent<RewardedButton>()!;
        Assert.True(dim.Dimmed);
        Assert.Equal(RewardedButton.DimTint, button.Object.GetComponentInChildren<Label>(includeHidden: true)!.FeedbackTint);

        // The dimmed button still takes the tap, but its only effect is the toast: no
        // advertisement opens, no coins are paid and the button stays in place.
        ad.Game.Tap(button);
        Assert.Equal(Toast.AdNotReady, Toast.Current?.Showing);
        Assert.Null(ad.FullScreen(AdNetwork.Mediation));
        Assert.Equal(coins, GameData.Coin);
        Assert.True(button.Object.ActiveInScene);
        ad.Step(Toast.Seconds + 0.1);
        Assert.Null(Toast.Current?.Showing);

        // The retried load arrives: the button lights up and its first tap opens the ad.
        Assert.True(ad.StepUntil(() => ad.Adapter.IsRewardReady(), 20));
        // One frame lets the button take notice that an advertisement is ready.
        ad.Game.Host.StepFrames(1);
        Assert.False(dim.Dimmed);
        Assert.Equal(Color.White, button.Object.GetComponentInChildren<Label>(includeHidden: true)!.FeedbackTint);
        ad.Game.Tap(button);
        Assert.Equal(AdFormat.Rewarded, ad.FullScreen(AdNetwork.Mediation)?.Format);
    }

    [Fact]
    public void With_advertising_off_a_rewarded_button_never_dims()
    {
        using var ad = new AdGame();
        ad.Game.Host.StepFrames(1);
        // Switched off before the boot, so the win screen opens with advertising already disabled.
        ad.Root.isShowAds = false;
        ad.BootToMain();
        var button = Open(ad, "win");
        Assert.False(button.GetComponent<RewardedButton>()!.Dimmed);
    }
}
