/*
 * Checks the penalty shoot-out: turns, the verdict, kick forces, goals on all eight stages and the
 * clock. Level16Game starts play up to the player's first turn, or kicks a ball directly after
 * resetting its pose and its goal flag isCol. SwipeProbe sends real swipes and keys, which pass
 * through the aim to the kicker. Direct kicks test only force and goal, while swipes also run the
 * turn order, where the rival follows about five seconds after the player.
 */
using System.Numerics;
using Trials.Game.Frame;
using Trials.Game.Levels.Level16;

namespace Trials.Game.Tests.Levels;

public sealed class Level16Tests
{
    [Fact]
    public void The_tap_shows_the_board_and_the_first_turn_comes_with_the_hint_gone()
    {
        using var g = new Level16Game();
        var m = g.Manager;
        Assert.False(m.topCard!.ActiveSelf);
        g.TapToPlay();
        Assert.True(m.topCard.ActiveSelf && m.turnPlayer!.ActiveSelf && m.isPlay);
        Assert.Equal("Level 1", m.txtLevel!.Text);
        Assert.Contains(g.Game.Analytics.Events, e => e.Name == "Play_Penalty1");
        Assert.False(m.isTurnPlayer);
        // The hint lasts about two seconds, and only then is the turn the player's. numberturn
        // becomes 1 as the turn opens, before any kick.
        g.Step(2.05);
        Assert.True(m.isTurnPlayer);
        Assert.Equal(1, m.numberturn);
        Assert.False(m.ballList[0]!.ActiveSelf);
        Assert.True(m.ballList[1]!.ActiveSelf);
    }

    /// <summary>
    /// A draw goes to the player, even at 0 to 0. Only a higher rival score loses.
    /// </summary>
    [Theory]
    [InlineData(2, 2, true)]
    [InlineData(0, 0, true)]
    [InlineData(3, 1, true)]
    [InlineData(1, 2, false)]
    public void After_five_kicks_each_a_tie_wins_and_the_panel_opens_five_seconds_after_the_verdict(int player, int rival, bool won)
    {
        using var g = new Level16Game();
        g.Start();
        var m = g.Manager;
        // Sets both sides to five kicks taken, so that AfterRivalKick goes straight to the
        // verdict.
        m.numberturn = 5;
        m.numberturnAI = 5;
        m.winPlayer = player;
        m.winAI = rival;
        m.AfterRivalKick();
        Assert.Equal(won, m.PlayerWon);
        Assert.Contains(won ? "Show win" : "Show lose", g.Game.Lines);
        // A later rival goal and the clock's zero change nothing.
        m.Goal(player: false, Vector3.Zero);
        m.PlayerDie();
        Assert.Equal(rival, m.winAI);
        Assert.Equal(won, m.PlayerWon);
        // The shot a second after the verdict, the fall when the bullet arrives from the post.
        g.Step(2.6);
        // The loser is the one who falls: the rival after a win, the player after a loss.
        Assert.Equal(won, m.playerAnimatorAI!.GetBool(Level_16_Manager.DIE));
        Assert.Equal(!won, m.playerAnimator!.GetBool(Level_16_Manager.DIE));
        g.Step(2.3);
        Assert.False(g.Ended);
        g.Step(0.2);
        Assert.Equal(won, g.WinShown);
        Assert.Equal(!won, g.LoseShown);
    }

    [Fact]
    public void A_ball_touching_the_net_trigger_twice_in_one_kick_scores_once_and_the_next_kick_can_score()
    {
        using var g = new Level16Game();
        g.Start();
        var ball = g.PlayerBall;
        var col = ball.GetComponent<BallCol>()!;
        // With no impulse and no gravity the ball stays where the test puts it, so its contacts
        // with the trigger come from the positions set below.
        ball.GetComponent<LaunchBody>()!.Launch(Vector3.Zero);
        ball.UseGravity = false;
        var inside = new Vector3(0f, 1f, g.Layout.Distance + 1f);
        // The middle position lies 3 in front of the goal line, so the ball enters, leaves and
        // enters again. isCol holds the first goal, and the second entry adds nothing.
        foreach (var at in new[] { inside, inside + new Vector3(0f, 0f, -4f), inside })
        {
            ball.Transform.Position = at;
            g.Step(0.1);
        }
        Assert.Equal(1, g.Manager.winPlayer);
        // Clearing the flag stands for a new kick. The ball is moved out first, because a goal
        // needs a fresh entry into the trigger.
        col.ResetCol();
        ball.Transform.Position = inside + new Vector3(0f, 0f, -4f);
        g.Step(0.1);
        ball.Transform.Position = inside;
        g.Step(0.1);
        Assert.Equal(2, g.Manager.winPlayer);
    }

    [Fact]
    public void A_release_without_movement_kicks_with_no_force_and_the_turn_passes_five_seconds_later()
    {
        using var g = new Level16Game();
        g.Start();
        SwipeProbe.Swipe(g, Vector2.Zero, new Vector2(540f, 700f));
        Assert.False(g.Manager.isTurnPlayer);
        g.Step(0.7);
        Assert.Equal(Vector3.Zero, g.Kicker.LastForce);
        Assert.Equal(0f, g.PlayerBall.Velocity.Z, 3);
        // Reaches 4.8 s after the swipe, still before the handover. The next 0.3 s pass the five
        // seconds and the rival's first turn opens.
        g.Step(4.1);
        Assert.Equal(0, g.Manager.numberturnAI);
        g.Step(0.3);
        Assert.Equal(1, g.Manager.numberturnAI);
        Assert.True(g.Manager.turnAI!.ActiveSelf);
    }

    /// <summary>
    /// Without the booster, sideways and forward force are ten times the swipe and lift is five
    /// times its height, held between 0 and 500. So (30, 40) gives (300, 200, 400), a height of
    /// 2000 stops at 500, and a downward swipe gets no lift. With the booster the swipe does not
    /// matter.
    /// </summary>
    public static TheoryData<bool, Vector2, Vector3> Forces => new()
    {
        { true, new Vector2(300f, -200f), new Vector3(0f, 500f, 5397.5f) },
        { true, new Vector2(0f, 1900f), new Vector3(0f, 500f, 5397.5f) },
        { false, new Vector2(30f, 40f), new Vector3(300f, 200f, 400f) },
        { false, new Vector2(0f, 2000f), new Vector3(0f, 500f, 20000f) },
        { false, new Vector2(100f, -300f), new Vector3(1000f, 0f, -3000f) },
        { false, Vector2.Zero, Vector3.Zero },
    };

    [Theory]
    [MemberData(nameof(Forces))]
    public void The_kick_follows_the_swipe_with_its_lift_capped_and_the_booster_fixes_it(bool perfect, Vector2 swipe, Vector3 force)
    {
        using var g = new Level16Game();
        var f = g.Kicker.Force(perfect, swipe);
        // The perfect kick's sideways force is the kicker's own x.
        Assert.Equal(perfect ? g.Kicker.Transform.Position.X : force.X, f.X, 2);
        Assert.Equal(force.Y, f.Y, 2);
        Assert.Equal(force.Z, f.Z, 2);
    }

    [Fact]
    public void With_the_perfect_booster_a_real_kick_gets_the_fixed_force_from_the_kickers_x()
    {
        using var g = new Level16Game();
        g.Manager.BoosterBall();
        g.Start();
        // Unboosted, this swipe would give (-2000, 500, 1500), so the fixed force can only come
        // from the booster.
        SwipeProbe.Swipe(g, new Vector2(-200f, 150f));
        g.Step(0.7);
        Assert.Equal(new Vector3(g.Kicker.Transform.Position.X, 500f, 5397.5f), g.Kicker.LastForce);
        Assert.True(g.StepUntil(() => g.PlayerBall.GetComponent<BallCol>()!.isCol, 3));
    }

    [Theory]
    [InlineData(1.0 / 30.0)]
    [InlineData(1.0 / 144.0)]
    public void The_rivals_kick_is_the_same_at_any_frame_rate(double frameTime)
    {
        using var g = new Level16Game(fixture: new GameFixture(frameTime: frameTime));
        // Fixes the rival's strength so that both frame rates can be compared with the same
        // expected impulse.
        g.Manager.AIplayer!.forcedStrength = 2000f;
        g.Start();
        // A weak kick is enough to pass the turn. The rival moves only after about five seconds,
        // hence the wait of up to eight.
        SwipeProbe.Swipe(g, new Vector2(0f, 40f));
        Assert.True(g.StepUntil(() => g.Manager.AIplayer.LastImpulse != Vector3.Zero, 8));
        var impulse = g.Manager.AIplayer.LastImpulse;
        Assert.Equal(g.Manager.AIplayer.Impulse(2000f), impulse);
        // Strength 2000 becomes an impulse of length 20, whatever the rival's aim.
        Assert.Equal(20f, impulse.Length(), 3);
        Assert.True(g.StepUntil(() => g.RivalBall.GetComponent<BallCol>()!.isCol, 4));
    }

    public static TheoryData<int> StageNumbers => [0, 1, 2, 3, 4, 5, 6, 7];

    [Theory]
    [MemberData(nameof(StageNumbers))]
    public void Each_stage_lets_the_perfect_kick_and_the_listed_rival_strengths_score_and_no_others(int stage)
    {
        using var g = new Level16Game(stage);
        // The first stage lets in only 2000, stages 1 to 3 also 2800, and stages 4 to 7 also 3000.
        // The loop runs through all of AIFootball.Strengths, so a strength missing here must miss
        // the goal.
        var scoring = stage switch
        {
            0 => new[] { 2000f },
            < 4 => [2000f, 2800f],
            _ => [2000f, 2800f, 3000f],
        };
        foreach (var s in AIFootball.Strengths)
        {
            Assert.True(scoring.Contains(s) == g.KickRivalBall(s), $"stage {stage + 1}, strength {s}");
        }
        // The helpers reset ball and flag before each kick, so the kicks do not affect one
        // another. Play is never started, so no turns run in between.
        Assert.True(g.KickPlayerBall(g.Kicker.Force(true, Vector2.Zero)), "perfect");
        // 768 is 40 % of 1920. Both heights exceed the lift cap, so the two kicks differ only in
        // forward force, 7680 against 19200.
        Assert.True(g.KickPlayerBall(g.Kicker.Force(false, new Vector2(0f, 768f))), "40 %");
        Assert.True(g.KickPlayerBall(g.Kicker.Force(false, new Vector2(0f, 1920f))), "full height");
        // Gives the hardest of these kicks time to go through the goal if it could. The ball must
        // still lie between the goal line and the back of the goal.
        g.Step(1.5);
        Assert.InRange(g.PlayerBall.Transform.Position.Z, g.Layout.Distance, g.Layout.Distance + Level16Layout.GoalDepth);
        // The scuff has a force of only (0, 200, 400) and falls short. The wide one has force
        // enough but goes off at 6000 sideways.
        Assert.False(g.KickPlayerBall(g.Kicker.Force(false, new Vector2(0f, 40f))), "scuff");
        Assert.False(g.KickPlayerBall(g.Kicker.Force(false, new Vector2(600f, 768f))), "wide");
    }

    public static TheoryData<int, Vector2, bool> RealSwipes => new()
    {
        { 0, new Vector2(0f, 768f), true },
        { 7, new Vector2(0f, 768f), true },
        { 7, new Vector2(0f, 1900f), true },
        { 7, new Vector2(15f, 1100f), true },
        { 0, new Vector2(0f, 60f), false },
        { 7, new Vector2(450f, 800f), false },
        { 7, new Vector2(0f, -600f), false },
    };

    [Theory]
    [MemberData(nameof(RealSwipes))]
    public void A_straight_swipe_up_the_lane_scores_and_a_short_wide_or_downward_one_does_not(int stage, Vector2 swipe, bool scores)
    {
        using var g = new Level16Game(stage);
        g.Start();
        // Half the sideways travel is taken off the start, which centres the swipe on x = 540: 450
        // across runs from 315 to 765. A downward swipe starts at 1400 to have room below it.
        SwipeProbe.Swipe(g, swipe, new Vector2(540f - (swipe.X / 2f), swipe.Y < 0 ? 1400f : 300f));
        var col = g.PlayerBall.GetComponent<BallCol>()!;
        g.StepUntil(() => col.isCol, 4);
        Assert.Equal(scores, col.isCol);
        // An upward swipe must move the ball even when it misses, so a miss here is a real kick
        // and not a swipe that was ignored.
        if (swipe.Y > 0)
        {
            Assert.True(g.PlayerBall.Transform.Position.Z > 0.5f);
        }
    }

    [Theory]
    [InlineData(0f, 0.8f, true)]
    [InlineData(0f, 0.05f, false)]
    [InlineData(35f, 0.9f, false)]
    public void The_keys_kick_what_the_same_swipe_kicks(float angle, float power, bool scores)
    {
        using var keys = new Level16Game(7);
        keys.Start();
        SwipeProbe.Keys(keys, keys.Manager.aim!, angle, power);
        keys.StepUntil(() => keys.PlayerBall.GetComponent<BallCol>()!.isCol, 4);

        using var mouse = new Level16Game(7);
        mouse.Start();
        // KeyVectorOf turns the angle and power of the keys into the swipe that should match them,
        // played in a second game on the same stage.
        SwipeProbe.Swipe(mouse, SwipeAim.KeyVectorOf(angle, power), new Vector2(400f, 300f));
        mouse.StepUntil(() => mouse.PlayerBall.GetComponent<BallCol>()!.isCol, 4);

        Assert.Equal(scores, keys.PlayerBall.GetComponent<BallCol>()!.isCol);
        Assert.Equal(scores, mouse.PlayerBall.GetComponent<BallCol>()!.isCol);
        // The forces need not be equal, since keys move in steps. At ten units of force per unit
        // of swipe, 60 is about 6 units of swipe.
        Assert.True(Vector3.Distance(keys.Kicker.LastForce, mouse.Kicker.LastForce) < 60f);
    }

    [Fact]
    public void A_slow_rival_goal_after_the_fifth_kick_still_counts_before_the_verdict()
    {
        using var g = new Level16Game();
        g.Start();
        var m = g.Manager;
        // Leaves only the rival's fifth kick to come at 2 to 2. A missed goal would then be a tie
        // and a win, so the result shows whether the late goal was counted.
        m.numberturn = 5;
        m.winPlayer = 2;
        m.winAI = 2;
        m.numberturnAI = 4;
        m.isTurnPlayer = false;
        m.AIplayer!.forcedStrength = 150f;
        m.TurnAI();
        Assert.True(g.StepUntil(() => m.AIplayer.LastImpulse != Vector3.Zero, 2));
        g.Step(1.5);
        // The feeble kick is helped over the line, as a slow roller would get there.
        g.RivalBall.Transform.Position = new Vector3(Level16Layout.RivalSpotX, 0.5f, g.Layout.Distance + 1f);
        g.Step(0.1);
        Assert.Equal(3, m.winAI);
        // The goal is in the score but the verdict waits for the end of the rival's turn.
        Assert.False(m.IsDecided);
        Assert.True(g.StepUntil(() => m.IsDecided, 3));
        Assert.Equal(false, m.PlayerWon);
    }

    [Fact]
    public void Time_up_decides_at_once_and_the_kicks_after_it_do_nothing()
    {
        using var g = new Level16Game();
        g.Manager.time = 3f;
        // The hint inside Start uses up about two of the three seconds, so the clock ends within
        // the next two.
        g.Start();
        Assert.True(g.StepUntil(() => g.Manager.IsDecided, 2));
        Assert.Equal(false, g.Manager.PlayerWon);
        Assert.Contains("lose_1", g.Game.Lines);
        SwipeProbe.Swipe(g, new Vector2(0f, 900f));
        // Long enough for both the five-second handover and the lose panel, so the rival's count
        // of 0 shows that the turn never passed.
        g.Step(5.5);
        Assert.Equal(0, g.Manager.numberturnAI);
        Assert.Equal(0, g.Manager.winPlayer);
        Assert.True(g.LoseShown);
    }

    /// <summary>
    /// The bot plays through the normal input until the end screen, at most 120 s of game time. All
    /// five of its kicks must score.
    /// </summary>
    [Theory]
    [MemberData(nameof(StageNumbers))]
    public void The_winning_bot_scores_five_of_five_on_every_stage(int stage)
    {
        using var g = new Level16Game(stage);
        Assert.True(g.RunBot(BotMode.Win, () => g.Ended, 120));
        Assert.True(g.WinShown);
        Assert.Equal(5, g.Manager.winPlayer);
    }

    [Fact]
    public void The_losing_bot_scuffs_four_kicks_and_lets_the_clock_run_out()
    {
        using var g = new Level16Game();
        Assert.True(g.RunBot(BotMode.Lose, () => g.Ended, 120));
        Assert.True(g.LoseShown);
        Assert.Equal(0, g.Manager.winPlayer);
        // numberturn rises when a turn opens, so after four answered kicks it stands at 5 while
        // the fifth is never taken and the clock decides.
        Assert.Equal(5, g.Manager.numberturn);
        Assert.Equal(4, g.Manager.numberturnAI);
        Assert.Contains("lose_1", g.Game.Lines);
    }
}
