/*
 * Plays the card duel with a rival whose draws are fixed in advance, and checks the scoring zone,
 * the order and timing of the turns, and how the duel is settled. A press decides at once whether
 * the player's throw is good, while the point, the rival's throw and the next turn follow later in
 * stepped time. Results are therefore read in two stages: first the decision and the animator
 * flags, then the end screen about 5 s after the duel is decided.
 */
using Trials.Game.Levels.Level10;

namespace Trials.Game.Tests.Levels.Level10;

public sealed class Level10Tests
{
    /// <summary>
    /// The cases close in on both ends of the zone: the lower one lies between 0.375 and 0.376, the
    /// upper one between 0.615 and 0.616.
    /// </summary>
    [Theory]
    [InlineData(0.376f, true)]
    [InlineData(0.615f, true)]
    [InlineData(0.375f, false)]
    [InlineData(0.616f, false)]
    public void A_throw_pressed_inside_the_zone_scores_and_one_outside_misses(float bar, bool scores)
    {
        using var g = new Level10Game();
        g.TapToPlay();
        g.PressAt(bar);
        // Hit or miss is known at the press, but the point is only counted once the throw has
        // played out, hence the step before reading numberWin.
        Assert.Equal(scores, g.Manager.isExac);
        g.Step(1.5);
        Assert.Equal(scores ? 1 : 0, g.Manager.numberWin);
        Assert.Equal(scores ? "1" : "0", g.Manager.playerMain!.textPlayer!.Text);
    }

    [Fact]
    public void With_the_perfect_booster_a_throw_at_the_bar_s_end_scores()
    {
        using var g = new Level10Game();
        g.Manager.BoosterBall();
        Assert.False(g.Manager.booster1!.ActiveSelf);
        g.TapToPlay();
        // Without the booster a bar at 0 lies far below the zone and would miss.
        g.PressAt(0f);
        g.Step(1.5);
        Assert.Equal(1, g.Manager.numberWin);
    }

    /// <summary>
    /// A rival draw of 1 is a miss, while 0 and 2 score. The rows therefore end 5:5, 0:0 and 2:3,
    /// and only the last one is lost.
    /// </summary>
    [Theory]
    [InlineData(new[] { true, true, true, true, true }, new[] { 0, 0, 0, 0, 0 }, true)]
    [InlineData(new[] { false, false, false, false, false }, new[] { 1, 1, 1, 1, 1 }, true)]
    [InlineData(new[] { true, true, false, false, false }, new[] { 0, 2, 0, 1, 1 }, false)]
    public void After_five_throws_each_the_side_behind_is_shot_and_a_tie_goes_to_the_player(bool[] player, int[] rival, bool wins)
    {
        using var g = new Level10Game();
        g.TapToPlay();
        g.Queue(rival);
        g.Duel(player);
        Assert.Equal(5, g.Manager.turn);
        Assert.Contains(wins ? "Win" : "Losse", g.Game.Lines);
        var loser = wins ? g.Manager.playerAnimatorAI! : g.Manager.playerAnimator!;
        var winner = wins ? g.Manager.playerAnimator! : g.Manager.playerAnimatorAI!;
        g.Step(1.05);
        Assert.True(loser.GetBool(Level_10_Manager.DIE));
        Assert.True(winner.GetBool(Level_10_Manager.WIN));
        Assert.False(winner.GetBool(Level_10_Manager.DIE));
        // Together with the 1.05 s above this makes 4.85 s, just short of the 5 s after which the
        // end screen opens.
        g.Step(3.8);
        Assert.False(g.Ended);
        g.Step(0.2);
        Assert.Equal(wins, g.WinShown);
        Assert.Equal(!wins, g.LoseShown);
    }

    [Fact]
    public void The_rival_throws_6_s_after_the_press_the_next_turn_comes_2_s_after_its_throw_ends_and_there_is_no_sixth()
    {
        using var g = new Level10Game();
        g.TapToPlay();
        g.PressAt(0.5f);
        Assert.False(g.PressShown);
        // The rival must still be idle 5.9 s after the press and be throwing by 6.05 s.
        g.Step(5.9);
        Assert.False(g.Manager.playerAnimatorAI!.GetBool(CardThrower.IDLE_ATTACK));
        g.Step(0.15);
        Assert.True(g.Manager.playerAnimatorAI.GetBool(CardThrower.IDLE_ATTACK));
        Assert.Equal(1, g.Manager.turn);
        Assert.True(g.Manager.turnAI!.ActiveSelf);
        // The flag going down marks the end of the rival's throw, from which the 2 s to the next
        // turn are counted.
        Assert.True(g.StepUntil(() => !g.Manager.playerAnimatorAI.GetBool(CardThrower.IDLE_ATTACK), 2));
        g.Step(1.9);
        Assert.False(g.PressShown);
        g.Step(0.15);
        Assert.True(g.PressShown);
        Assert.True(g.Manager.turnPlayer!.ActiveSelf);

        // The first round is already played, so four more make up the five.
        g.Duel(true, true, true, true);
        Assert.Equal(5, g.Manager.turn);
        g.Step(4);
        Assert.False(g.PressShown);
        Assert.Equal(5, g.Manager.turn);
    }

    [Fact]
    public void The_time_up_shoots_only_the_player_even_when_leading_and_the_lose_screen_opens_5_s_later()
    {
        using var g = new Level10Game();
        g.Manager.time = 3f;
        g.TapToPlay();
        // The lead is set by hand, and the press below misses, so the score must still be 3 at the
        // end.
        g.Manager.numberWin = 3;
        g.PressAt(0.05f);
        g.Step(3.02);
        Assert.True(g.Manager.IsDecided);
        Assert.False(g.PressShown);
        Assert.Contains("lose_1", g.Game.Lines);
        g.Step(1.1);
        Assert.True(g.Manager.playerAnimator!.GetBool(Level_10_Manager.DIE));
        Assert.False(g.Manager.playerAnimatorAI!.GetBool(Level_10_Manager.DIE));
        Assert.True(g.Manager.playerAnimatorAI.GetBool(Level_10_Manager.WIN));
        // About 4.9 s after the time up the lose screen must still be closed; the next step goes
        // past 5 s.
        g.Step(3.8);
        Assert.False(g.LoseShown);
        g.Step(0.15);
        Assert.True(g.LoseShown);
        Assert.False(g.WinShown);
        // The rival's throw that was due 6 s after the press never comes.
        Assert.Equal(0, g.Manager.turn);
        Assert.Equal(3, g.Manager.numberWin);
    }

    [Fact]
    public void Clicking_PRESS_throws_as_Space_does()
    {
        using var g = new Level10Game();
        g.TapToPlay();
        var press = g.Manager.topPress!.GetComponent<Trials.Engine.UI.Button>()!;
        g.Game.Tap(press);
        g.Step(0.05);
        Assert.False(g.PressShown);
        Assert.True(g.Manager.playerAnimator!.GetBool(CardThrower.IDLE_ATTACK));
        // The press must also have queued the rival's answer, not just started the player's
        // animation.
        Assert.True(g.Manager.IsScheduled(nameof(Level_10_Manager.AIActionPlay)));
    }
}
