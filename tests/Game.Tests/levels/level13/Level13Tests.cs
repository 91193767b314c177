/*
 * Checks how winding and releasing the top ends in a win, a fail or a time-up. Level13Game
 * replaces the random draw with a queue, and an empty queue draws 0, which fails. WindThrough
 * holds Space until the wanted number of judgements is made, then releases, so the last draw
 * decides the throw. Values must therefore be queued before winding, and the level's time set
 * before the tap that starts play.
 */
using Trials.Game.Levels.Level13;

namespace Trials.Game.Tests.Levels.Level13;

public sealed class Level13Tests
{
    /// <summary>
    /// Draws 1 and 2 decide the level. The others leave it open and set both isQuan and the fail
    /// animation.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(2, true)]
    [InlineData(3, false)]
    [InlineData(4, false)]
    public void A_throw_on_the_draw_wins_only_for_one_and_two(int k, bool wins)
    {
        using var g = new Level13Game();
        g.TapToPlay();
        g.Queue(k);
        g.WindThrough(1);
        Assert.Equal(wins, g.Manager.IsDecided);
        Assert.Equal(!wins, g.Player.isQuan);
        Assert.Equal(!wins, g.Player.playerAnimator!.GetBool(PlayerXoay.ANIM_FAIL));
    }

    [Fact]
    public void Throwing_before_the_first_judgement_or_after_a_good_one_turned_bad_fails()
    {
        using var g = new Level13Game();
        g.TapToPlay();
        // Half a second of holding is too short for a first judgement, so the release has nothing
        // good to rely on and fails.
        g.Press();
        g.Step(0.5);
        g.Release();
        g.Step(0.05);
        Assert.Equal(0, g.Draws);
        Assert.True(g.Player.isQuan);

        // Waits out the second after a fail in which presses are ignored. Without it the next wind
        // would never start.
        g.Step(1.1);
        // The good 1 is overwritten by the 0 that follows, since only the latest judgement counts
        // at release.
        g.Queue(1, 0);
        g.WindThrough(2);
        Assert.False(g.Manager.IsDecided);
        Assert.True(g.Player.isQuan);
    }

    [Fact]
    public void After_a_fail_a_press_at_0_9_s_is_ignored_and_one_at_1_1_s_winds()
    {
        using var g = new Level13Game();
        g.TapToPlay();
        g.WindThrough(1);
        Assert.True(g.Player.isQuan);
        // WindThrough has already stepped 0.05 s after the release, so this press falls 0.9 s
        // after the fail. It is let go again before the later one, which must be a new press to
        // wind.
        g.Step(0.85);
        g.Press();
        g.Step(0.1);
        Assert.False(g.Player.isWrapping);
        g.Release();
        g.Step(0.15);
        g.Press();
        g.Step(0.05);
        Assert.True(g.Player.isWrapping);
        Assert.Contains("ccc", g.Game.Lines);
    }

    [Fact]
    public void The_power_booster_winds_at_speed_5_judging_every_0_2_s()
    {
        using var g = new Level13Game();
        g.Manager.BoosterPowerUp();
        Assert.False(g.Manager.booster1!.ActiveSelf);
        g.TapToPlay();
        g.Press();
        // Counting starts after half a second, so the start of the wind does not blur the rate.
        // Two seconds at 0.2 s make 10 judgements, with one more or less allowed at the edges.
        g.Step(0.5);
        var before = g.Draws;
        g.Step(2.0);
        Assert.InRange(g.Draws - before, 9, 11);
        Assert.Equal(5f, g.Player.playerAnimator!.Speed);
    }

    [Fact]
    public void The_time_up_cuts_to_the_end_scene_at_once_the_guard_shoots_at_1_s_and_the_lose_screen_opens_at_3_5_s()
    {
        using var g = new Level13Game();
        g.Manager.time = 3f;
        g.TapToPlay();
        // Ends 0.02 s past zero, so the later checks fall at about 1.02, 3.42 and 3.57 s after the
        // time-up.
        g.Step(3.02);
        Assert.Equal("0:00", g.Timer);
        Assert.True(g.Manager.IsDecided);
        Assert.Same(g.Manager.cam2, g.Manager.cameras!.Current);
        Assert.False(g.Manager.player1!.ActiveSelf);
        Assert.True(g.Manager.player2!.ActiveSelf);
        Assert.False(g.Manager.playerAnimator!.GetBool(Level_13_Manager.DIE));
        g.Step(1.0);
        Assert.True(g.Manager.playerAnimator.GetBool(Level_13_Manager.DIE));
        g.Step(2.4);
        Assert.False(g.LoseShown);
        g.Step(0.15);
        Assert.True(g.LoseShown);
        Assert.Contains("lose_1", g.Game.Lines);
    }

    [Fact]
    public void A_good_throw_1_s_before_the_time_up_wins_six_seconds_later_and_the_clock_never_runs_out()
    {
        using var g = new Level13Game();
        g.Manager.time = 3f;
        g.TapToPlay();
        g.Step(1.2);
        g.Queue(1);
        g.WindThrough(1);
        Assert.Equal("0:01", g.Timer);
        Assert.True(g.Manager.IsDecided);

        // The clock had about a second left, so these 3.9 s would pass its end if the win had not
        // stopped it. The scene changes at about 4 s, and the win screen follows at about 6 s.
        g.Step(3.9);
        Assert.True(g.Manager.player1!.ActiveSelf);
        g.Step(0.2);
        Assert.True(g.Manager.player2!.ActiveSelf);
        Assert.True(g.Manager.endTop!.ActiveSelf);
        Assert.True(g.Manager.playerAnimator!.GetBool(Level_13_Manager.WinaNIM));
        g.Step(1.7);
        Assert.False(g.WinShown);
        g.Step(0.3);
        Assert.True(g.WinShown);
        Assert.False(g.LoseShown);
        Assert.DoesNotContain("lose_1", g.Game.Lines);
    }
}
