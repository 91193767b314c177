/*
 * Checks the tug of war, in which presses raise a fill that sinks when let go and its distance
 * from a marker decides the contest after ten seconds. Level3Game supplies Space, which changes
 * the key and steps one frame, and PinMarker, which fixes the target. Tests that need a known fill
 * switch off Pull.isTap and write Pull.Fill themselves. Two clocks run together, the contest's and
 * the round's, and the last tests set Manager.time before play so that the round clock is the
 * shorter one.
 */
using Trials.Game.Frame;
using Trials.Game.Levels.Level03;
using Trials.Game.Shell;

namespace Trials.Game.Tests.Levels.Level03;

public sealed class Level3Tests
{
    /// <summary>
    /// The length of one host frame in seconds, used to work out how far the fill sinks in a single
    /// frame.
    /// </summary>
    private const float Frame = 1f / 60f;

    [Fact]
    public void Only_the_press_frame_raises_the_fill_holding_freezes_it_and_the_release_frame_sinks()
    {
        using var g = new Level3Game();
        Assert.False(g.Manager.panelBar!.ActiveSelf);
        g.TapToPlay();
        Assert.True(g.Manager.panelBar.ActiveSelf && g.Manager.isPlay);

        g.Space(true);
        Assert.Equal(0.05f, g.Pull.Fill, 5);
        // Thirty frames with the key held neither add a second step nor let the fill sink.
        g.Game.Host.StepFrames(30);
        Assert.Equal(0.05f, g.Pull.Fill, 5);
        Assert.Equal(g.Pull.Fill, g.Pull.sliderFit!.NormalizedValue, 5);

        g.Space(false);
        Assert.Equal(0.05f - (FillContest.SinkRate * Frame), g.Pull.Fill, 4);

        // A press with the mouse counts anywhere, on the bar as well.
        var bar = g.Manager.panelBar.GetComponent<Engine.UI.RectTransform>()!;
        var canvas = g.Manager.panelBar.GetComponentInParent<Engine.UI.Canvas>()!;
        var at = canvas.CanvasToScreen(bar.CanvasRect.Center);
        // Read with no frame in between, so the press must add exactly one step of 0.05 to it,
        // with no sinking in that frame.
        var before = g.Pull.Fill;
        g.Game.Host.PointerDown(at.X, at.Y);
        g.Game.Host.StepFrames(1);
        Assert.Equal(before + 0.05f, g.Pull.Fill, 4);
        g.Game.Host.PointerUp(at.X, at.Y);
    }

    [Fact]
    public void Fill_and_slider_stay_between_0_and_1()
    {
        using var g = new Level3Game();
        g.TapToPlay();
        // Sixty presses would add 3.0 in about two seconds, far more than the sinking takes away,
        // so the fill must be stopped at 1. The last release then leaves it just below.
        for (var i = 0; i < 60; i++)
        {
            g.Space(true);
            g.Space(false);
        }
        Assert.InRange(g.Pull.Fill, 0.95f, 1f);
        Assert.InRange(g.Pull.imgFit!.FillAmount, 0.95f, 1f);
        g.Game.Host.StepFrames(5);
        Assert.True(g.Pull.Fill < 1f);
        // Long enough to sink to the bottom, yet about six seconds in all, so the contest is still
        // running. The exact 0 shows that the fill does not go negative.
        g.Step(4);
        Assert.Equal(0f, g.Pull.Fill);
        Assert.Equal(0f, g.Pull.sliderFit!.NormalizedValue);
    }

    [Fact]
    public void The_power_booster_makes_a_press_add_0_08_and_the_time_booster_starts_at_1_20()
    {
        using var g = new Level3Game();
        // Both boosters are taken before play starts, and the stock of each is used up by the end.
        g.Manager.BoosterSpeed();
        g.Manager.BoosterTimeUp();
        Assert.False(g.Manager.booster1!.ActiveSelf || g.Manager.booster2!.ActiveSelf);
        g.TapToPlay();
        Assert.Equal("1:20", g.Timer);
        g.Space(true);
        Assert.Equal(0.08f, g.Pull.Fill, 5);
        Assert.Equal(0, GameController.Instance.booster_power + GameController.Instance.booster_time);
    }

    // The fill is set just before the contest's 10 s are up; only where it stands then counts.
    [Theory]
    [InlineData(0.50f, 0.50f, true)]
    [InlineData(0.65f, 0.50f, true)]
    [InlineData(0.35f, 0.50f, true)]
    [InlineData(0.66f, 0.50f, false)]
    [InlineData(0.34f, 0.50f, false)]
    [InlineData(0.10f, 0.50f, false)]
    public void The_fill_at_the_end_of_the_contest_decides(float fill, float target, bool wins)
    {
        using var g = new Level3Game();
        // Pinned before play, so the marker has no other target to pick. The band reaches 0.15 to
        // each side and includes its edges: with 0.50, both 0.35 and 0.65 win while 0.34 and 0.66
        // lose.
        g.PinMarker(target);
        g.TapToPlay();
        var start = g.Now;
        // Frozen where the test puts it: no presses, no sinking.
        g.Pull.isTap = false;
        // Kept out of the band until the last tenth of a second, to show that the earlier course
        // of the contest carries no weight.
        g.Pull.Fill = 0f;
        g.Step(9.9);
        Assert.False(g.Pull.isEnd);
        Assert.False(g.Pull.InBand);
        g.Pull.Fill = fill;
        Assert.True(g.StepUntil(() => g.Pull.isEnd, 0.3));
        Assert.InRange(g.Now - start, 9.95f, 10.05f);
        Assert.True(g.Manager.IsDecided);
        // Win is 1 for the player's victory and 2 for a defeat; it stays 0 while there is no
        // result.
        Assert.Equal(wins ? 1 : 2, g.Pull.Win);
        Assert.Equal(wins, g.Pull.FillColorIs(g.Pull.green));

        var loser = wins ? g.Pull.B! : g.Pull.A!;
        var from = loser.Transform.LocalPosition.Z;
        g.Step(1);
        // The distance is absolute because only the size of the slide matters here, not its
        // direction.
        Assert.True(MathF.Abs(loser.Transform.LocalPosition.Z - from) > 8f);
        var fallen = wins ? g.Pull.ememy[0] : g.Pull.player[0];
        Assert.True(fallen.playerAnimator!.GetBool(AnimCharacter.RUN_FALL));
        Assert.True(fallen.GetComponent<PitDrop>()!.IsFalling);

        Assert.True(g.StepUntil(() => g.Ended, 4));
        // Ten seconds of contest and about four of ending.
        Assert.InRange(g.Now - start, 13.9f, 14.1f);
        Assert.Equal(wins, g.WinShown);
        Assert.Contains(wins ? "Win" : "Lose", g.Game.Lines);
    }

    [Fact]
    public void A_round_clock_shorter_than_contest_and_ending_still_opens_the_win_panel()
    {
        using var g = new Level3Game();
        // Contest and ending take 14 s, so a 12 s clock would run out during the ending. It has to
        // stop when the contest is decided, or it would turn the win into a loss.
        g.Manager.time = 12f;
        g.PinMarker(0.5f);
        g.TapToPlay();
        var start = g.Now;
        g.Pull.isTap = false;
        g.Pull.Fill = 0.5f;
        Assert.True(g.StepUntil(() => g.Pull.isEnd, 11));
        Assert.Equal(1, g.Pull.Win);
        Assert.False(g.Countdown!.IsCounting);

        Assert.True(g.StepUntil(() => g.Ended, 5));
        Assert.InRange(g.Now - start, 13.9f, 14.1f);
        Assert.True(g.WinShown);
        Assert.False(g.LoseShown);
        Assert.DoesNotContain("lose_1", g.Game.Lines);
    }

    [Fact]
    public void A_round_clock_shorter_than_the_contest_loses_at_its_end_with_no_contest_result()
    {
        using var g = new Level3Game();
        // Here the clock runs out at 8 s, before the contest's ten, so the loss comes from the
        // clock alone and Win is never set.
        g.Manager.time = 8f;
        g.TapToPlay();
        var start = g.Now;
        Assert.True(g.StepUntil(() => g.Ended, 9));
        Assert.InRange(g.Now - start, 7.95f, 8.05f);
        Assert.True(g.LoseShown);
        Assert.Contains("lose_1", g.Game.Lines);
        Assert.Equal(0, g.Pull.Win);
        Assert.DoesNotContain("Win", g.Game.Lines);
        Assert.DoesNotContain("Lose", g.Game.Lines);
    }
}
