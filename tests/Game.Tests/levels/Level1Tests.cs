/*
 * Exercises challenge 1, the red-light run, through Level1Game, which spawns a stage and exposes
 * its manager, countdown, player and watcher. Tests set fields such as time while the game waits,
 * tap to start play, then step the headless clock and read labels, panels, flags and logged lines.
 * Time moves only when a test steps it, so durations are exact to about a frame, and steps run
 * slightly past a deadline to land after it. Some tests call the manager or player directly to
 * reach a state quickly.
 */
using System.Numerics;
using Trials.Game.Frame;
using Trials.Game.Levels.Level01;
using Trials.Game.Shell;

namespace Trials.Game.Tests.Levels;

public sealed class Level1Tests
{
    [Fact]
    public void Waiting_then_the_tap_starts_play_with_the_stage_caption_and_event()
    {
        using var g = new Level1Game();
        var m = g.Manager;
        Assert.True(m.btnPlay!.ActiveSelf);
        Assert.True(m.booster1!.ActiveSelf && m.booster2!.ActiveSelf);
        Assert.False(m.topNew!.ActiveSelf);

        g.TapToPlay();

        Assert.False(m.btnPlay.ActiveSelf);
        Assert.False(m.booster1.ActiveSelf || m.booster2.ActiveSelf);
        Assert.True(m.topNew.ActiveSelf && m.objTutoDrag!.ActiveSelf && m.objJoytick!.ActiveSelf);
        Assert.Equal("Level 1", m.txtLevel!.Text);
        Assert.Contains("Countdown has ended!", g.Game.Lines);
        Assert.Contains(g.Game.Analytics.Events, e => e.Name == "Play_RedLight1");
        // The drag hint, shown by the tap, must have hidden itself by 2.1 s into play.
        g.Step(2.1);
        Assert.False(m.objTutoDrag.ActiveSelf);
    }

    [Fact]
    public void A_tap_while_the_native_panel_is_open_does_nothing()
    {
        using var g = new Level1Game();
        UIController.Instance.isNative = true;
        // Calls the handler directly, so the refusal has to come from the handler and not from a
        // panel covering the button.
        g.Manager.BtnTapToPlay();
        Assert.False(g.Manager.IsPlaying);
        Assert.True(g.Manager.btnPlay!.ActiveSelf);
    }

    [Fact]
    public void The_time_booster_bought_directly_starts_at_1_20_and_sets_no_flag()
    {
        using var g = new Level1Game();
        // Level1Game has switched ads off, so the boosters apply at once without a reward; the
        // time booster makes the countdown 80 s, which reads 1:20.
        g.Manager.BoosterTimeUp();
        g.Manager.BoosterSpeed();
        Assert.False(g.Manager.booster2!.ActiveSelf || g.Manager.booster2a!.ActiveSelf);
        g.TapToPlay();
        Assert.Equal("1:20", g.Timer);
        Assert.Equal(2.25f, g.Manager.speed);
        Assert.Equal(0, GameController.Instance.booster_time + GameController.Instance.booster_speed);
        g.Step(1.05);
        Assert.Equal("1:19", g.Timer);
    }

    [Fact]
    public void The_time_booster_through_an_advertisement_sets_its_flag()
    {
        using var ad = new Ads.AdGame();
        using var g = new Level1Game(fixture: ad.Game);
        // Must follow the construction of Level1Game, which switches ads off. The wait below then
        // lets a reward load before the booster asks for one.
        RootManager.Instance!.isShowAds = true;
        Assert.True(ad.StepUntil(() => ad.Ads.IsRewardReady));
        g.Manager.BoosterTimeUp();
        // The flag is set only some steps after the request, so the test waits for it before
        // reading the time.
        Assert.True(ad.StepUntil(() => GameController.Instance.booster_time == 1));
        Assert.Equal(80f, g.Manager.time);
        Assert.Equal(0, GameController.Instance.booster_speed);
    }

    [Fact]
    public void A_countdown_of_zero_ends_at_once()
    {
        using var g = new Level1Game();
        // Set before the tap, since play starts from this value. The single frame stepped by
        // TapToPlay is enough to lose.
        g.Manager.time = 0f;
        g.TapToPlay();
        Assert.Equal("0:00", g.Timer);
        Assert.True(g.LoseShown);
        Assert.Contains("lose_1", g.Game.Lines);
    }

    [Fact]
    public void A_revive_with_7_s_left_restarts_at_0_17_and_none_acts_after_time_up()
    {
        using var g = new Level1Game();
        g.Manager.time = 12f;
        g.TapToPlay();
        // Five whole seconds of the 12 have gone, leaving 0:07; the revive adds 10 and gives 0:17.
        g.Step(5.05);
        Assert.Equal("0:07", g.Timer);
        g.Manager.panelRevive!.Show();
        g.Manager.Revivie();
        Assert.Equal("0:17", g.Timer);
        Assert.False(g.Manager.panelRevive.ActiveSelf);

        // Runs past the 17 s left. A revive after that must leave remainingTime as it was.
        g.Step(17.1);
        Assert.Equal("0:00", g.Timer);
        Assert.True(g.LoseShown);
        var left = g.Countdown.remainingTime;
        g.Manager.Revivie();
        Assert.Equal(left, g.Countdown.remainingTime);
    }

    [Fact]
    public void Finishing_with_2_s_left_wins_and_the_time_up_never_comes()
    {
        using var g = new Level1Game();
        g.Manager.time = 4f;
        g.TapToPlay();
        g.Step(2.05);
        var p = g.Player.Transform.Position;
        // Puts the player half a unit short of the first stage's finish line, so a short run
        // crosses it with about 2 s on the clock.
        g.Player.Transform.Position = new Vector3(p.X, p.Y, Level1Layout.All[0].Finish - 0.5f);
        g.Hold(true);
        Assert.True(g.StepUntil(() => g.Player.isWon, 2));
        Assert.Equal("0:02", g.Timer);
        // Four seconds outlast the 2 s that were left, so a countdown still running after the win
        // would have logged lose_1 by now.
        g.Step(4);
        Assert.True(g.WinShown);
        Assert.False(g.LoseShown);
        Assert.DoesNotContain("lose_1", g.Game.Lines);
        Assert.Contains("Win_level_1", g.Game.Lines);
    }

    [Fact]
    public void The_watcher_turns_back_time_check_less_2_s_after_it_starts_and_again_5_s_later_and_the_lights_follow()
    {
        using var g = new Level1Game();
        var cue = g.Manager.Object.GetComponentInChildren<RedLightCue>(includeHidden: true)!;
        (bool Red, string Text, bool Edges) Cue() => (cue.IsRed, cue.captions[0].Text, cue.edges!.ActiveSelf);
        g.TapToPlay();
        // Read after the tap's own frame, so the first turn is expected about 4 s from here; the
        // range allows for that frame.
        var start = g.Game.World.Clock.Time;
        g.Step(0.1);
        Assert.Equal((false, RedLightCue.GreenText, false), Cue());
        Assert.True(g.StepUntil(() => g.Watcher.IsTurning, 6));
        var turned = g.Game.World.Clock.Time;
        Assert.InRange(turned - start, 3.95f, 4.1f);
        // IsTurning comes first and isRotation, the flag under which movement kills, follows
        // within 2 s; the cue must already be red by then.
        Assert.True(g.StepUntil(() => g.Watcher.isRotation, 2));
        // Red from the start of the turn to its end: never green while moving kills.
        Assert.Equal((true, RedLightCue.RedText, true), Cue());
        Assert.True(g.StepUntil(() => !g.Watcher.IsTurning, 5));
        // Gives the cue three frames to follow the watcher back to green.
        g.Step(0.05);
        Assert.Equal((false, RedLightCue.GreenText, false), Cue());
        Assert.InRange(g.Game.World.Clock.Time - turned, g.Watcher.timeCheck - 2f - 0.05f, g.Watcher.timeCheck - 2f + 0.1f);
        var back = g.Game.World.Clock.Time;
        Assert.True(g.StepUntil(() => g.Watcher.IsTurning, 8));
        Assert.InRange(g.Game.World.Clock.Time - back, 4.95f, 5.1f);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(7)]
    public void The_watch_cycle_keeps_its_frames_lamps_counting_a_second_apart_from_the_turn_back(int stage)
    {
        // Every change of the cycle, each on its frame (within half a frame): from play a lamp a
        // second up to timeCheck, the turn at 4 s, the turn back timeCheck - 2 s later with the
        // lamps counting from one again, the next turn 5 s after the turn back.
        using var g = new Level1Game(stage);
        var lights = g.Watcher.lights!;
        var quest = g.Watcher.objQuest!;
        var check = (int)g.Watcher.timeCheck;
        g.TapToPlay();
        var changes = new List<(double At, bool Turning, bool Quest, int Lamps)>();
        // Play starts with the tap: the first lamp is lit, and the second one comes a second later.
        var last = (g.Watcher.IsTurning, quest.ActiveSelf, lights.LampsLit);
        Assert.Equal((false, false, 1), last);
        double? start = null;
        var clock = g.Game.World.Clock;
        // The last expected change is at 2 * check + 6 s, so this many frames at 60 a second
        // leaves about 3 s to spare.
        for (var frame = 0; frame < 60 * (2 * check + 9); frame++)
        {
            var now = (g.Watcher.IsTurning, quest.ActiveSelf, lights.LampsLit);
            if (now != last)
            {
                // The first change seen is the second lamp, due one second into play, so play
                // began a second before it. All later times are measured from there.
                start ??= clock.TimeAsDouble - 1;
                changes.Add((clock.TimeAsDouble - start.Value, now.IsTurning, now.ActiveSelf, now.LampsLit));
                last = now;
            }
            g.Game.Host.StepFrames(1);
        }
        // The second at which the watcher turns back: it turns at 4 and watches for check - 2.
        // With check = 6 that is 8; the next turn is at 13 and its end, again, at 17.
        var back = check + 2;
        var again = back + 5 + check - 2;
        (bool, bool, int) State(int t)
        {
            var turning = (t >= 4 && t < back) || (t >= back + 5 && t < again);
            // Seconds since play began or since the latest turn back. With check = 6, t = 7 gives
            // min(8, 6) = 6 lamps, and t = 8 starts over with 1.
            var counted = t < back ? t : t < again ? t - back : t - again;
            var lamps = Math.Min(counted + 1, check);
            return (turning, turning, lamps);
        }
        var expected = new List<(double At, bool Turning, bool Quest, int Lamps)>();
        for (var t = 1; t <= again + 1; t++)
        {
            // Only seconds that alter the state are expected: with every lamp lit and no turn due,
            // nothing is recorded.
            if (State(t) != State(t - 1))
            {
                var (turning, shown, lamps) = State(t);
                expected.Add((t, turning, shown, lamps));
            }
        }
        // Requires at least as many changes as expected; extra ones after the last expected change
        // are ignored.
        Assert.Equal(expected.Count, Math.Min(changes.Count, expected.Count));
        for (var i = 0; i < expected.Count; i++)
        {
            Assert.Equal((expected[i].Turning, expected[i].Quest, expected[i].Lamps), (changes[i].Turning, changes[i].Quest, changes[i].Lamps));
            // The tolerance is half a frame, 1/120 s, so a change one frame early or late fails.
            Assert.InRange(changes[i].At, expected[i].At - 0.5 / 60, expected[i].At + 0.5 / 60);
        }
    }

    [Fact]
    public void Standing_still_when_it_turns_is_safe_but_any_input_while_it_watches_kills_even_when_blocked()
    {
        using var g = new Level1Game();
        g.TapToPlay();
        g.Hold(true);
        g.Step(1);
        // The key is released well before the first turn at 4 s, so the player stands still when
        // the watching starts.
        g.Hold(false);
        Assert.True(g.StepUntil(() => g.Watcher.isRotation, 6));
        g.Step(0.3);
        Assert.False(g.Player.isDie);

        // Pressing backwards into the start wall moves nothing, yet it is movement on the stick.
        var at = g.Player.Transform.Position;
        g.Game.Host.KeyDown(Engine.Input.Key.Down);
        g.Game.Host.StepFrames(3);
        Assert.True(g.Player.isDie);
        Assert.Equal(at.Z, g.Player.Transform.Position.Z, 0.3f);
        g.Game.Host.KeyUp(Engine.Input.Key.Down);

        // The first death offers the revive; the second, after it, loses.
        g.Step(3.1);
        Assert.True(g.Manager.panelRevive!.ActiveSelf);
        g.Manager.Revivie();
        Assert.False(g.Player.isDie);
        Assert.True(g.Player.isBatTu);

        // Shielded for 4 s: running while it watches is not caught.
        g.Watcher.isRotation = true;
        g.Hold(true);
        g.Game.Host.StepFrames(3);
        Assert.False(g.Player.isDie);
        g.Hold(false);
        // Outlasts the 4 s shield, so that the death below counts.
        g.Step(4.1);
        g.Player.PlayerDie();
        g.Step(3.1);
        Assert.False(g.Manager.panelRevive.ActiveSelf);
        Assert.True(g.LoseShown);
    }

    [Fact]
    public void A_doomed_rival_with_die_end_2_is_shot_while_watching_in_its_third_counted_freeze()
    {
        using var g = new Level1Game();
        var rival = g.Game.World.FindObjectsOfType<AI_Player>().First();
        rival.isDie = true;
        rival.numberDieEnd = 2;
        g.TapToPlay();
        var freezes = new List<int>();
        Assert.True(g.StepUntil(() =>
        {
            if (freezes.Count == 0 || freezes[^1] != rival.numberDie)
            {
                freezes.Add(rival.numberDie);
            }
            return rival.isShot;
        }, 60));
        // The shot comes when the count passes numberDieEnd, not when it equals it: with 2, at the
        // third freeze.
        Assert.Equal(3, rival.numberDie);
        Assert.True(g.Watcher.isRotation);
        Assert.True(rival.Object.Exists);
        g.Step(4.1);
        Assert.False(rival.Object.Exists);
    }

    [Fact]
    public void A_shot_rival_falls_into_its_death_pose_and_is_gone_4_s_later()
    {
        using var g = new Level1Game();
        var doomed = g.Manager.Object.GetComponentsInChildren<AI_Player>().First(a => a.isDie);
        var figure = doomed.GetComponent<Trials.Game.Art.Figure>()!;
        // Measured from the rival's own root, so running over uneven ground does not alter the
        // height.
        float Head() => figure.Joints[Trials.Game.Art.HumanRig.Head].Position.Y - doomed.Transform.Position.Y;
        var standing = Head();
        g.TapToPlay();
        Assert.True(g.StepUntil(() => doomed.playerAnimator!.GetBool(AI_Player.RUN_DIE), 30));
        g.Step(1.5);
        Assert.Equal("Die3", figure.Animator.CurrentStateName);
        Assert.True(Head() < standing * 0.5f, $"the head is still {Head():0.00} m up (standing {standing:0.00} m)");
        // Together with the 1.5 s above this makes 4.1 s since the death, just past the 4 s
        // removal.
        g.Step(2.6);
        Assert.False(doomed.Object.Exists);
    }

    [Fact]
    public void A_red_spring_throws_back_and_up_for_0_8_s_and_two_hazards_kill_once()
    {
        using var g = new Level1Game();
        g.TapToPlay();
        var p = g.Player;
        // With no rotation, local and world axes agree, so the push reads directly as 12 up and 6
        // back along Z.
        p.Transform.Rotation = Quaternion.Identity;
        p.PushAffter();
        Assert.Equal(new Vector3(0f, 12f, -6f), p.launchVelocity);
        // The steps of 0.78 s and 0.05 s bracket the 0.8 s launch: still flying at 0.78, landed by
        // 0.83.
        g.Step(0.78);
        Assert.True(p.isLaunched);
        g.Step(0.05);
        Assert.False(p.isLaunched);

        p.PlayerDie();
        p.PlayerDie();
        // The player's death logs this line, so a single copy shows that the second call did
        // nothing.
        Assert.Single(g.Game.Lines, l => l == "vcvvvvvvvvvv");
        var rival = g.Game.World.FindObjectsOfType<AI_Player>().First();
        rival.AI_Die();
        rival.AI_Die();
        Assert.True(rival.isDieEnd);
        // A second AI_Die must not fire again, so only one bullet may be aimed at this rival.
        Assert.Single(g.Game.World.FindObjectsOfType<Bullet_1>(), b => b.target!.IsChildOf(rival.Transform));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Bots_play_stage_1_to_the_end_screens(bool careful)
    {
        using var g = new Level1Game();
        g.TapToPlay();
        var offered = false;
        Assert.True(g.RunBot(careful, () =>
        {
            // Noted on every check while the bot plays, because the revive panel is no longer open
            // once the lose screen is reached.
            offered |= g.ReviveShown;
            return g.Ended;
        }));
        Assert.Equal(careful, g.WinShown);
        // The reckless one is caught, offered the revive, and declines it.
        Assert.Equal(!careful, offered && g.LoseShown);
    }

    [Fact]
    public void Standing_at_the_start_runs_out_the_clock()
    {
        using var g = new Level1Game();
        g.TapToPlay();
        g.Step(g.Manager.time + 0.5);
        Assert.True(g.LoseShown);
        Assert.Contains("lose_1", g.Game.Lines);
    }

    [Fact]
    public void Every_stage_builds_and_a_careful_bot_wins_it()
    {
        for (var s = 0; s < Level1Layout.All.Count; s++)
        {
            using var g = new Level1Game(s);
            g.TapToPlay();
            // The revive panel also ends the wait, so a careful bot that gets caught fails the win
            // check at once instead of playing on.
            Assert.True(g.RunBot(careful: true, () => g.WinShown || g.LoseShown || g.Manager.panelRevive!.ActiveSelf), $"stage {s + 1} never ended");
            Assert.True(g.WinShown, $"stage {s + 1} was not won: at {g.Player.Transform.Position}, {g.Countdown.remainingTime} s left, hazard death {g.Game.Lines.Contains("vcvvvvvvvvvv")}");
        }
    }

    [Fact]
    public void Going_home_before_the_win_screen_opens_cancels_it()
    {
        using var g = new Level1Game();
        g.TapToPlay();
        g.Manager.Win(3f);
        g.Game.World.FindObjectOfType<PanelHome>()!.BtnHome();
        // Outlasts the 3 s delay passed to Win, so a win still pending after going home would have
        // opened its screen.
        g.Step(3.5);
        Assert.False(g.WinShown);
    }
}
