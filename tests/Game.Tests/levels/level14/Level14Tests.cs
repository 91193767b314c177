/*
 * Checks counting kicks, missing, arming the foot and running out of time in the shuttlecock
 * level. Level14Game supplies the hand: KickAsItFalls waits until the shuttlecock is falling
 * within 0.3 of the foot's top, then holds Space for 0.3 s. DropFrom and ApexAfterKick place a
 * fall and measure the rise that follows. A kick raises numberCau, the ground sets it back to 0,
 * and the fifth kick decides the level.
 */
using Trials.Engine.Input;
using Trials.Game.Levels.Level14;

namespace Trials.Game.Tests.Levels.Level14;

public sealed class Level14Tests
{
    [Fact]
    public void Five_kicks_in_a_row_win_with_the_tick_and_the_win_screen_3_5_s_later()
    {
        using var g = new Level14Game();
        g.TapToPlay();
        for (var i = 1; i <= 4; i++)
        {
            g.KickAsItFalls();
            Assert.Equal(i, g.Manager.numberCau);
            Assert.Equal(i.ToString(System.Globalization.CultureInfo.InvariantCulture), g.Manager.txtCau!.Text);
        }
        Assert.False(g.Manager.IsDecided);
        // The fifth kick is made by hand because KickAsItFalls steps on past the contact. Here the
        // stepping stops on the frame of the fifth count, and the 1.55 s and 3.5 s checks are
        // measured from it.
        Assert.True(g.StepUntil(() => g.Shuttlecock.IsFalling && g.Height <= g.FootTop + 0.3f, 5));
        g.Game.Host.KeyDown(Key.Space);
        Assert.True(g.StepUntil(() => g.Manager.numberCau == 5, 0.5));
        Assert.True(g.Manager.IsDecided && g.Manager.isWin);
        Assert.True(g.Manager.effectTick!.ActiveSelf);
        Assert.Contains("Win", g.Game.Lines);

        g.Step(1.55);
        Assert.False(g.Manager.effectTick.ActiveSelf);
        Assert.True(g.Manager.playerAnimator!.GetBool(Level_14_Manager.WinaNIM));
        Assert.False(g.WinShown);
        g.Step(1.95);
        Assert.True(g.WinShown);
        Assert.Equal(5, g.Manager.numberCau);
    }

    [Fact]
    public void Four_kicks_then_the_ground_reset_the_count_show_the_cross_and_play_goes_on()
    {
        using var g = new Level14Game();
        g.TapToPlay();
        for (var i = 0; i < 4; i++)
        {
            g.KickAsItFalls();
        }
        // With no further press the shuttlecock reaches the ground, which clears the count. "Lose"
        // is logged, yet IsDecided stays false, so a miss costs only the streak.
        Assert.True(g.StepUntil(() => g.Manager.numberCau == 0, 3));
        Assert.True(g.Manager.effectX!.ActiveSelf);
        Assert.Equal("0", g.Manager.txtCau!.Text);
        Assert.Contains("Lose", g.Game.Lines);
        g.Step(1.6);
        Assert.False(g.Manager.effectX.ActiveSelf);
        Assert.False(g.Manager.IsDecided);

        // Back in reach and falling again: the next kick counts 1.
        g.KickAsItFalls();
        Assert.Equal(1, g.Manager.numberCau);
    }

    [Fact]
    public void After_the_fifth_kick_neither_the_ground_nor_the_foot_changes_the_count()
    {
        using var g = new Level14Game();
        g.Manager.BoosterBall();
        g.TapToPlay();
        // Starts one kick short of the goal, so a single kick brings the deciding count.
        g.Manager.numberCau = 4;
        g.KickAsItFalls();
        Assert.Equal(5, g.Manager.numberCau);
        // The perfect booster arms the foot again at the release, so a sixth meeting would happen if it counted.
        g.Kicker.Arm(held: true);
        // Three seconds are enough for the shuttlecock to come down again, on the foot or the
        // ground, with the level already decided.
        g.Step(3);
        Assert.Equal(5, g.Manager.numberCau);
        Assert.False(g.Manager.effectX!.ActiveSelf);
        Assert.DoesNotContain("Lose", g.Game.Lines);
    }

    [Fact]
    public void Dropped_on_an_armed_foot_from_1_m_and_3_m_it_rises_to_the_same_height()
    {
        using var g = new Level14Game();
        g.TapToPlay();
        var apexes = new List<float>();
        foreach (var h in new[] { 1f, 3f })
        {
            // The drop comes before the arming, and ApexAfterKick waits for a count above the
            // current one, so each height is measured on its own new kick.
            g.DropFrom(h);
            g.Kicker.Arm(held: true);
            apexes.Add(g.ApexAfterKick() - g.FootTop);
        }
        Assert.InRange(apexes[0], 1.1f, 1.6f);
        // The rise does not depend on the speed of the fall: from 1 m and 3 m the peaks may differ
        // by 0.2 at most. The float argument is a tolerance.
        Assert.Equal(apexes[0], apexes[1], 0.2f);
    }

    [Fact]
    public void The_play_tap_and_contacts_before_play_count_nothing_and_the_shuttlecock_hangs_still()
    {
        using var g = new Level14Game();
        var hang = g.Height;
        // Even an armed foot counts nothing before play. The 3 in the height check is a number of
        // decimal places, not a tolerance.
        g.Kicker.Arm(held: true);
        g.Step(1);
        Assert.Equal(hang, g.Height, 3);
        // Clears the arming made above, so the checks after the tap show that the tap itself
        // neither arms the foot nor starts the kick animation.
        g.Kicker.Disarm();
        g.TapToPlay();
        Assert.False(g.Kicker.IsArmed);
        Assert.False(g.Manager.playerAnimator!.GetBool(DaCau.IDLE_ATTACK));
        g.Step(0.5);
        Assert.Equal(hang, g.Height, 3);
        Assert.Equal(0, g.Manager.numberCau);
    }

    [Fact]
    public void A_press_arms_the_foot_for_a_quarter_second_and_the_perfect_booster_keeps_it_armed_until_it_kicks()
    {
        using var g = new Level14Game();
        g.TapToPlay();
        g.Game.Host.KeyDown(Key.Space);
        g.Step(0.05);
        Assert.True(g.Kicker.IsArmed);
        Assert.True(g.Manager.playerAnimator!.GetBool(DaCau.IDLE_ATTACK));
        // The key is still down at 0.3 s but the foot is no longer armed: the window runs from the
        // press, not for as long as the key is held. The animation flag does last until the
        // release.
        g.Step(0.25);
        Assert.False(g.Kicker.IsArmed);
        g.Game.Host.KeyUp(Key.Space);
        g.Step(0.05);
        Assert.False(g.Manager.playerAnimator.GetBool(DaCau.IDLE_ATTACK));

        g.Manager.perfect = true;
        g.Game.Host.PressKey(Key.Space);
        // The ordinary window would be over after 0.3 s. With perfect set, only the kick ends the
        // arming.
        g.Step(0.3);
        Assert.True(g.Kicker.IsArmed);
        Assert.True(g.StepUntil(() => g.Manager.numberCau == 1, 3));
        Assert.False(g.Kicker.IsArmed);
    }

    [Fact]
    public void The_time_up_has_the_guard_shoot_a_second_later_and_the_lose_screen_opens_2_5_s_after()
    {
        using var g = new Level14Game();
        g.Manager.time = 2f;
        g.TapToPlay();
        // Stops just past zero. The next checks fall at about 0.92, 1.07, 3.42 and 3.52 s after
        // it, either side of the shot and of the lose screen.
        g.Step(2.02);
        Assert.True(g.Manager.IsDecided);
        Assert.Contains("lose_1", g.Game.Lines);
        g.Step(0.9);
        Assert.False(g.Manager.playerAnimator!.GetBool(Level_14_Manager.DIE));
        g.Step(0.15);
        Assert.True(g.Manager.playerAnimator.GetBool(Level_14_Manager.DIE));
        g.Step(2.35);
        Assert.False(g.LoseShown);
        g.Step(0.1);
        Assert.True(g.LoseShown);
    }
}
