/*
 * Checks the waiting screen of challenge 1 on the running headless game. One test loads a banner
 * at three screen sizes, brings all rectangles into canvas units and looks for overlaps before
 * tapping. The other follows the clock sound from the waiting screen to its end, either by the tap
 * or by going home.
 */
using Trials.Engine.UI;
using Trials.Game.Shell;
using Trials.Game.Tests.Ads;
using Trials.Game.Tests.Levels;
using Trials.Platform.Ads;

namespace Trials.Game.Tests.Frame;

/// <summary>The waiting screen of a challenge: its layout with the banner filling, and the ticking clock.</summary>
public sealed class WaitingScreenTests
{
    /// <summary>
    /// Strict comparisons mean rectangles that only share an edge do not overlap: spans 0 to 10 and
    /// 10 to 20 fail on 10 &lt; 10.
    /// </summary>
    private static bool Overlap(Rect a, Rect b) =>
        a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;

    [Theory]
    [InlineData(1080, 2520, 0f)]
    [InlineData(1080, 1920, 0f)]
    [InlineData(1536, 2048, 1f)]
    public void The_offers_keep_clear_of_tap_to_play_and_the_banner_and_the_tap_starts_play(int width, int height, float match)
    {
        var ad = new AdGame(screen: (width, height));
        using var g = new Level1Game(fixture: ad.Game);
        // Ads go on only after Level1Game is built, because its base constructor boots the game
        // and switches them off.
        ad.Root.isShowAds = true;
        ad.Ads.OnBannerView = true;
        var unit = ad.Adapter.BannerAdUnitId;
        Assert.True(ad.StepUntil(() => ad.Mediation.Banners.View(unit) != null, 8), "no banner came");

        var canvas = g.Manager.btnPlay!.GetComponentInParent<Canvas>()!;
        Assert.Equal(match, canvas.MatchWidthOrHeight);
        var size = canvas.Size;
        var b = ad.Mediation.Banners.View(unit)!.Rect;
        // Scales the banner from the ad layout's reference units to this canvas, so a banner of
        // full reference width becomes size.X wide and can be compared with CanvasRect.
        var banner = new Rect(b.X / AdLayout.ReferenceWidth * size.X, b.Y / AdLayout.ReferenceHeight * size.Y,
            b.Width / AdLayout.ReferenceWidth * size.X, b.Height / AdLayout.ReferenceHeight * size.Y);
        var band = g.Manager.btnPlay.GetComponentsInChildren<Image>().Single(i => i.Object.Name == "Band");
        foreach (var offer in new[] { g.Manager.booster1!, g.Manager.booster2! })
        {
            var rect = offer.GetComponent<RectTransform>()!.CanvasRect;
            Assert.False(Overlap(rect, band.Object.GetComponent<RectTransform>()!.CanvasRect), $"{offer.Name} covers TAP TO PLAY");
            Assert.False(Overlap(rect, banner), $"{offer.Name} is under the banner");
        }

        g.Game.Tap(band);
        g.Game.Host.StepFrames(1);
        Assert.True(g.Manager.IsPlaying);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_clock_ticks_on_its_own_channel_until_the_tap_or_until_the_challenge_is_left(bool leave)
    {
        using var g = new Level1Game();
        var audio = AudioManager.Instance!;
        Assert.True(audio.ClockTicking);
        // An effect on an earlier channel than any the clock could take.
        audio.PlaySoundFX(audio.win);
        g.Step(3);
        Assert.True(audio.ClockTicking, "the clock stopped before the tap");
        Assert.DoesNotContain(audio.listFxSound, c => c.IsPlaying && c.Clip == audio.clock);

        if (leave)
        {
            UIController.Instance.panelHome!.GetComponent<PanelHome>()!.BtnHome();
            g.Game.Host.StepFrames(1);
        }
        else
        {
            // Started just before the tap, so the check below shows that ending the clock leaves
            // other effects playing.
            audio.PlaySoundFX(audio.scream);
            g.TapToPlay();
            Assert.Contains(audio.listFxSound, c => c.IsPlaying && c.Clip == audio.scream);
        }
        Assert.False(audio.ClockTicking);
        // Two more seconds would reveal a clock that starts again.
        g.Step(2);
        Assert.False(audio.ClockTicking);
    }
}
