/*
 * Checks the marble yard, where player and rival take turns flicking marbles at a hole and the
 * scores decide at the end. Level6Game.Start waits for the intro and taps play; after that
 * SwipeProbe makes the flicks and steps until a marble rests. Some tests play real throws, while
 * others write the scores, place a marble or launch the rival by hand to reach one particular
 * state. A marble's isCol shows that it dropped in, the manager's counters hold the score, and a
 * decision once made must not change.
 */
using System.Numerics;
using Trials.Engine.Animation;
using Trials.Game.Frame;
using Trials.Game.Levels.Level06;

namespace Trials.Game.Tests.Levels;

public sealed class Level6Tests
{
    /// <summary>
    /// A missing animator counts as off instead of throwing.
    /// </summary>
    private static bool IsOn(AnimationController? a, string parameter) => a != null && a.GetBool(parameter);

    [Fact]
    public void The_intro_withholds_the_play_button_and_offers_for_a_second_then_the_first_marble_waits()
    {
        using var g = new Level6Game();
        var m = g.Manager;
        Assert.False(m.btnPlay!.ActiveSelf || m.booster1!.ActiveSelf || m.booster2!.ActiveSelf);
        Assert.Same(m.cam1!.GetComponent<Engine.Rendering.Camera>(), m.cameras!.Current);
        // Just past the one second intro, after which the view changes from cam1 to cam2.
        g.Step(1.05);
        Assert.True(m.btnPlay.ActiveSelf && m.booster1.ActiveSelf && m.booster2.ActiveSelf && m.tmpText!.Object.ActiveSelf);
        Assert.Same(m.cam2!.GetComponent<Engine.Rendering.Camera>(), m.cameras.Current);

        g.TapToPlay();
        Assert.True(m.isPlay && m.uiBi!.ActiveSelf && m.arowPlayer!.ActiveSelf && m.biPlay[0]!.ActiveSelf);
        Assert.False(m.biPlay[1]!.ActiveSelf || m.tmpText.Object.ActiveSelf || m.arowwAI!.ActiveSelf);
        Assert.Equal("0:45", g.Timer);
    }

    [Theory]
    [InlineData(0, 0, true)]
    [InlineData(1, 1, true)]
    [InlineData(3, 3, true)]
    [InlineData(2, 1, true)]
    [InlineData(1, 2, false)]
    [InlineData(0, 3, false)]
    public void The_scores_decide_once_a_tie_wins_and_the_guards_shoot_only_the_loser(int player, int rival, bool won)
    {
        using var g = new Level6Game();
        g.Start();
        var m = g.Manager;
        // The scores are written directly and CheckWin is called by hand, so no marble has to be
        // thrown. The player wins when level or ahead: 0 to 0 wins, 1 to 2 loses.
        m.numberBiPlayer = player;
        m.numberBiAI = rival;
        m.CheckWin();
        Assert.Equal(won, m.PlayerWon);
        Assert.True(m.IsDecided);
        Assert.Contains(won ? "Win" : "Lose", g.Game.Lines);
        Assert.Same(m.cam1!.GetComponent<Engine.Rendering.Camera>(), m.cameras!.Current);

        // A late marble and a second check change nothing.
        m.Scored(player: !won, Vector3.Zero);
        // After a win the rival gets five more, enough to lead in each winning case, and the
        // second check must still keep the first decision. After a loss the late marble above is
        // the only change.
        m.numberBiAI += won ? 5 : 0;
        m.CheckWin();
        Assert.Equal(won, m.PlayerWon);

        g.Step(2.8);
        Assert.Equal(!won, IsOn(m.playerAnimator, Level_6_Manager.PLAYER_DIE2));
        Assert.Equal(won, IsOn(m.AIAnimator, Level_6_Manager.AI_DIE2));
        Assert.Equal(won, IsOn(m.playerAnimator, Level_6_Manager.PLAYER_VICTORY));
        Assert.Equal(!won, IsOn(m.AIAnimator, Level_6_Manager.AI_VICTORY));
        var loser = won ? m.AIAnimator!.Transform : m.playerAnimator!.Transform;
        // A bullet's target may be a part of the body, so it is looked for below the loser's
        // transform.
        Assert.All(g.Game.World.FindObjectsOfType<Bullet_1>(), b => Assert.True(b.target!.IsChildOf(loser)));

        // That makes 5.8 s since the decision, with no panel yet; the next step takes it to 6.1 s
        // and the panel is there.
        g.Step(3.0);
        Assert.False(g.Ended);
        g.Step(0.3);
        Assert.Equal(won, g.WinShown);
        Assert.Equal(!won, g.LoseShown);
    }

    [Fact]
    public void A_marble_that_leaves_and_reenters_the_hole_scores_once()
    {
        using var g = new Level6Game();
        g.Start();
        var marble = g.PlayerMarble(0);
        // The scoring point lies 0.45 below the hole's own position.
        var trigger = g.Manager.holePoint!.Transform.Position + new Vector3(0f, -0.45f, 0f);
        var body = marble.GetComponent<LaunchBody>()!;
        // Launched with no push and then freed from gravity, the marble stays where the loop puts
        // it: in the hole, two units above it, and in again.
        body.Launch(Vector3.Zero);
        body.Body!.UseGravity = false;
        foreach (var at in new[] { trigger, trigger + new Vector3(0f, 2f, 0f), trigger })
        {
            marble.Transform.Position = at;
            g.Step(0.1);
        }
        Assert.Equal(1, g.Manager.numberBiPlayer);
        Assert.Equal("1", g.Manager.txtBiPlayer!.Text);
    }

    [Fact]
    public void The_perfect_booster_covers_only_the_next_flick_and_the_second_follows_the_swipe()
    {
        using var g = new Level6Game();
        // The offers appear only after the intro, so the booster can't be taken earlier.
        g.Step(1.05);
        g.Manager.BoosterBall();
        Assert.False(g.Manager.booster1!.ActiveSelf || g.Manager.booster1a!.ActiveSelf);
        g.Start();
        var first = g.PlayerMarble(0);
        Assert.True(first.effect!.ActiveSelf);

        g.Flick(new Vector2(300f, 200f), 0);
        // This swipe goes wide by itself, as the second marble shows below, so a score here comes
        // from the booster.
        Assert.Equal(1, g.Manager.numberBiPlayer);
        Assert.False(g.Manager.perfect || first.effect.ActiveSelf);

        // The rival's turn, then the second marble.
        g.StepUntil(() => g.Manager.biPlay[1]!.ActiveSelf, 8);
        g.Step(0.1);
        Assert.False(g.PlayerMarble(1).effect!.ActiveSelf);
        // The same swipe with the booster spent: it misses and ends up well to the right.
        g.Flick(new Vector2(300f, 200f), 1);
        Assert.False(g.PlayerMarble(1).isCol);
        Assert.True(g.PlayerMarble(1).Transform.Position.X > 0.5f);
    }

    [Fact]
    public void A_flick_without_movement_gives_no_impulse_but_counts_and_the_rival_follows_three_seconds_later()
    {
        using var g = new Level6Game();
        g.Start();
        SwipeProbe.Swipe(g, Vector2.Zero, new Vector2(540f, 700f));
        var m = g.Manager;
        Assert.Equal(1, m.numberShootPlayer);
        Assert.False(m.biUI_Play[0]!.ActiveSelf);
        Assert.True(m.biUI_Play[1]!.ActiveSelf);
        // The flick uses up the marble and moves the count on, but gives it no speed at all.
        Assert.Equal(Vector3.Zero, g.PlayerMarble(0).ball!.Velocity);
        g.Step(2.8);
        Assert.False(m.biAI[0]!.ActiveSelf);
        g.Step(0.3);
        Assert.True(m.biAI[0]!.ActiveSelf && m.arowwAI!.ActiveSelf);
        // A small tolerance, as the marble may still settle a little on the ground.
        Assert.True(Vector3.Distance(g.PlayerMarble(0).GetComponent<LaunchBody>()!.StartPosition, g.PlayerMarble(0).Transform.Position) < 0.02f);
    }

    [Fact]
    public void Time_out_at_one_nil_after_two_rival_shots_wins_and_nothing_pending_changes_it()
    {
        using var g = new Level6Game();
        // Set before play, so that time runs out after the rival's second shot and before its
        // third.
        g.Manager.time = 11f;
        g.Start();
        var m = g.Manager;
        g.Flick(new Vector2(0f, 948f), 0);
        Assert.Equal(1, m.numberBiPlayer);
        // Each rival marble is caught back on its mark as it is flicked, so the rival has none in.
        g.StepUntil(() => m.numberShootAI == 1, 6);
        // Put back as soon as the shot is counted, before it can reach the hole.
        g.RivalMarble(0).GetComponent<LaunchBody>()!.ResetPose();
        g.StepUntil(() => m.biPlay[1]!.ActiveSelf, 4);
        g.Step(0.2);
        SwipeProbe.Swipe(g, new Vector2(-300f, 300f));
        g.StepUntil(() => m.numberShootAI == 2, 6);
        var late = g.RivalMarble(1);
        late.GetComponent<LaunchBody>()!.ResetPose();
        Assert.False(m.IsDecided);

        Assert.True(g.StepUntil(() => m.IsDecided, 1));
        Assert.Equal(true, m.PlayerWon);
        // The line logged when time runs out. The clock ended the round, yet the player wins by 1
        // to 0.
        Assert.Contains("lose_1", g.Game.Lines);

        // The rival's second marble drops in after the decision, and its ShowBIPlayer comes due.
        late.GetComponent<LaunchBody>()!.Launch(late.Impulse(0f, 0f));
        g.Step(2.5);
        Assert.True(late.isCol);
        Assert.Equal(0, m.numberBiAI);
        Assert.Equal("0", m.txtBiAI!.Text);
        Assert.False(m.biPlay[2]!.ActiveSelf);
        Assert.True(g.StepUntil(() => g.Ended, 6));
        Assert.True(g.WinShown);
    }

    /// <summary>
    /// A name for the failure message, the swipe in pixels, and whether it should score. The
    /// percentages are shares of the 1920 pixel screen height: 960 is half. Straight swipes from
    /// 690 to 1130 go in, while 560 falls short and 1900 goes too far.
    /// </summary>
    public static TheoryData<string, Vector2, bool> Swipes => new()
    {
        { "perfect", SwipeToShoot.PerfectSwipe, true },
        { "35 %", new Vector2(0f, 690f), true },
        { "half", new Vector2(0f, 960f), true },
        { "60 %", new Vector2(0f, 1130f), true },
        { "slightly off", new Vector2(-40f, 900f), true },
        { "short", new Vector2(0f, 560f), false },
        { "full height", new Vector2(0f, 1900f), false },
        { "wide", new Vector2(300f, 900f), false },
        { "downward", new Vector2(0f, -900f), false },
    };

    [Theory]
    [MemberData(nameof(Swipes))]
    public void A_sensible_swipe_drops_in_and_a_short_long_or_wide_one_does_not(string name, Vector2 swipe, bool scores)
    {
        using var g = new Level6Game();
        g.Start();
        var marble = g.PlayerMarble(0);
        SwipeProbe.Swipe(g, swipe);
        // Down in the cup or all but still (a tenth of a metre a second) soon after the flick.
        var settled = g.StepUntil(() => marble.isCol || marble.ball!.Velocity.Length() < 0.1f, 2.2);
        SwipeProbe.Settle(g, 2, marble.ball!);
        Assert.True(scores == marble.isCol, name);
        Assert.True(settled, $"{name}: still rolling");
        // Only a forward swipe has to carry the marble forward; the downward one is left out.
        if (swipe.Y > 0)
        {
            Assert.True(marble.Transform.Position.Z > 0.5f, name);
        }
    }

    [Theory]
    [InlineData(0f, 0.8f, true)]
    [InlineData(-2f, 0.95f, true)]
    [InlineData(0f, 0.2f, false)]
    [InlineData(-40f, 0.2f, false)]
    [InlineData(20f, 0.9f, false)]
    public void The_keys_throw_what_the_same_swipe_throws(float angle, float power, bool scores)
    {
        using var keys = new Level6Game();
        keys.Start();
        SwipeProbe.Keys(keys, keys.Manager.aim!, angle, power);
        SwipeProbe.Settle(keys, 2.5, keys.PlayerMarble(0).ball!);

        using var mouse = new Level6Game();
        mouse.Start();
        // KeyVectorOf turns angle and power into the matching swipe, so both games get the same
        // throw. The keys game has come to rest before this one is built, and only its result is
        // read afterwards.
        mouse.Flick(SwipeAim.KeyVectorOf(angle, power), 0);

        Assert.Equal(scores, keys.PlayerMarble(0).isCol);
        Assert.Equal(scores, mouse.PlayerMarble(0).isCol);
        // The two resting places may differ slightly, but by less than a quarter of a unit.
        Assert.True(Vector3.Distance(keys.PlayerMarble(0).Transform.Position, mouse.PlayerMarble(0).Transform.Position) < 0.25f);
    }

    [Fact]
    public void The_rivals_unobstructed_flick_drops_in_at_every_extreme_of_its_error()
    {
        // The error is bounded, so its four corners and the middle stand for every seed.
        var draws = new (float R1, float R2)[] { (-1f, -1f), (-1f, 1f), (1f, -1f), (1f, 1f), (0f, 0f) };
        foreach (var (r1, r2) in draws)
        {
            using var g = new Level6Game();
            g.Start();
            g.Manager.biAI[0]!.Show();
            g.Step(0.05);
            var rival = g.RivalMarble(0);
            // Stops the shot the rival has planned for itself, so that the only launch is the one
            // with the chosen error.
            rival.CancelScheduled();
            rival.GetComponent<LaunchBody>()!.Launch(rival.Impulse(r1, r2));
            SwipeProbe.Settle(g, 3, rival.ball!);
            Assert.True(rival.isCol, $"{r1}, {r2}");
            Assert.Equal(1, g.Manager.numberBiAI);
        }
    }

    [Fact]
    public void The_bots_win_with_three_in_and_lose_wide_and_short()
    {
        using var win = new Level6Game();
        // Runs the bot until the round has ended; RunBot reports whether that happened within the
        // limit of 90.
        Assert.True(win.RunBot(BotMode.Win, () => win.Ended, 90));
        Assert.True(win.WinShown);
        Assert.Equal(3, win.Manager.numberBiPlayer);

        using var lose = new Level6Game();
        Assert.True(lose.RunBot(BotMode.Lose, () => lose.Ended, 90));
        Assert.True(lose.LoseShown);
        Assert.Equal(0, lose.Manager.numberBiPlayer);
        Assert.Equal(3, lose.Manager.numberBiAI);
        // All three marbles were really flicked and missed, so the loss does not come from a bot
        // that stood still.
        Assert.Equal(3, lose.Manager.numberShootPlayer);
    }
}
