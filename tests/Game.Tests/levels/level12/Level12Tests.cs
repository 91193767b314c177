/*
 * Plays the spinning toy memory level from first tap to win or lose screen in stepped game time.
 * Level12Game opens the real game at level 12 and turns toys into screen taps, stepping briefly
 * after each so that the game has handled it before a check. The tests wait for isPlay to open
 * input, read the toys just shown from objectsSave, answer them rightly or wrongly, and compare
 * the manager's state with the time passed. Waiting comes first because taps during a show are
 * dropped.
 */
using System.Numerics;
using Trials.Engine.Core;
using Trials.Engine.Input;
using Trials.Game.Frame;
using Trials.Game.Levels.Level12;
using Trials.Game.Shell;

namespace Trials.Game.Tests.Levels.Level12;

/// <summary>The spin order memory spawned through the controller.</summary>
public sealed class Level12Game : ChallengeGame
{
    public Level12Game()
        : base(12)
    {
    }

    public new Level_12_Manager Manager => (Level_12_Manager)base.Manager!;

    public TapPick Pick => Manager.GetComponent<TapPick>()!;

    public TapFocus Focus => Manager.GetComponent<TapFocus>()!;

    public ObjXoayManager Toy(SceneObject o) => o.GetComponent<ObjXoayManager>()!;

    /// <summary>
    /// Projects the toy's own tap point through the picker at each call, so a tap aims by the
    /// positions of that moment.
    /// </summary>
    public Vector2 ScreenOf(SceneObject toy)
    {
        var p = Pick.ToScreen(Toy(toy).TapPoint);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>
    /// The 0.1 s step is part of the tap, so answering five toys also moves the clock on by 0.5 s.
    /// Time checks after an answer must count the last of these steps.
    /// </summary>
    public void Tap(SceneObject toy)
    {
        var at = ScreenOf(toy);
        Game.Host.Tap(at.X, at.Y);
        Step(0.1);
    }

    public bool WaitForInput(double seconds = 10) => StepUntil(() => Manager.isPlay, seconds);

    /// <summary>The toys of the show now open for answers, in order.</summary>
    public List<SceneObject> Shown() => [.. Manager.objectsSave];

    public void Answer(IEnumerable<SceneObject> toys)
    {
        foreach (var t in toys)
        {
            Tap(t);
        }
    }
}

public sealed class Level12Tests
{
    [Fact]
    public void Four_turns_of_two_to_five_distinct_toys_answered_in_order_win_three_seconds_after_the_last_while_stray_taps_count_for_nothing()
    {
        using var g = new Level12Game();
        g.TapToPlay();
        var sizes = new List<int>();
        // Turn 0 shows two toys and turn 3 shows five, which the sizes list confirms after the
        // loop.
        for (var turn = 0; turn < 4; turn++)
        {
            // Taps during the show are ignored.
            g.Step(0.5);
            Assert.False(g.Manager.isPlay);
            g.Tap(g.Manager.objects[turn]);
            Assert.Empty(g.Manager.clickedOrder);

            Assert.True(g.WaitForInput());
            // Shown returns a copy, so the toys stay at hand for the extra taps after the manager
            // has emptied its own list.
            var shown = g.Shown();
            sizes.Add(shown.Count);
            Assert.Equal(shown.Count, shown.Distinct().Count());
            g.Answer(shown);
            if (turn == 3)
            {
                break;
            }
            // The last toy tapped twice and taps in the gap before the next show: nothing carries over.
            g.Tap(shown[^1]);
            // The index runs 5, 4, 3 over the first three turns, so a different toy is tapped in
            // each gap.
            g.Tap(g.Manager.objects[5 - turn]);
            Assert.False(g.Manager.IsDecided);
        }
        Assert.Equal([2, 3, 4, 5], sizes);
        Assert.True(g.Manager.IsDecided);
        Assert.Contains("Win", g.Game.Lines);
        // The deciding tap has already stepped 0.1 s, so the two checks fall at about 2.9 s and
        // 3.2 s, either side of the three seconds.
        g.Step(2.8);
        Assert.False(g.WinShown);
        g.Step(0.3);
        Assert.True(g.WinShown);
        Assert.False(g.LoseShown);
    }

    [Fact]
    public void A_wrong_first_tap_of_three_loses_at_the_third_distinct_tap_with_the_cross_the_wide_view_the_shot_and_the_lose_screen_at_five_seconds()
    {
        using var g = new Level12Game();
        g.TapToPlay();
        Assert.True(g.WaitForInput());
        g.Answer(g.Shown());
        // Waits for the first turn to be closed and its list emptied. Otherwise the next wait
        // could return on the turn just answered.
        Assert.True(g.StepUntil(() => !g.Manager.isPlay && g.Manager.objectsSave.Count == 0));
        Assert.True(g.WaitForInput());
        var shown = g.Shown();
        Assert.Equal(3, shown.Count);
        var wrong = g.Manager.objects.First(o => !shown.Contains(o));
        g.Tap(wrong);
        // A repeated tap on the same toy adds nothing: wrong, wrong, shown[0] leaves two entries
        // in clickedOrder, so the turn of three is still undecided.
        g.Tap(wrong);
        g.Tap(shown[0]);
        Assert.Equal(2, g.Manager.clickedOrder.Count);
        Assert.False(g.Manager.IsDecided);
        // The mistake is judged only when as many distinct toys are tapped as were shown. With the
        // 0.1 s of this tap, the later checks fall at about 1.1, 2.1, 4.7 and 5.1 s.
        g.Tap(shown[1]);
        Assert.True(g.Manager.IsDecided);
        Assert.True(g.Manager.objX!.ActiveSelf);
        Assert.Same(g.Manager.cam2, g.Manager.cameras!.Current);
        g.Step(1.0);
        Assert.False(g.Manager.objX.ActiveSelf);
        Assert.Same(g.Manager.cam1, g.Manager.cameras.Current);
        g.Step(1.0);
        Assert.True(g.Manager.playerAnimator!.GetBool(Level_12_Manager.DIE));
        g.Step(2.6);
        Assert.False(g.LoseShown);
        g.Step(0.4);
        Assert.True(g.LoseShown);
        Assert.False(g.WinShown);
    }

    [Fact]
    public void Time_running_out_during_a_show_loses_at_once_and_no_turn_opens_after()
    {
        using var g = new Level12Game();
        g.TapToPlay();
        Assert.True(g.WaitForInput());
        g.Answer(g.Shown());
        // Into the next show, then the clock runs out in the middle of it.
        g.Step(2.5);
        // One second is left and 1.2 s are stepped, so the clock ends while the show still runs
        // and input is closed.
        g.Countdown!.SetRemaining(1f);
        g.Step(1.2);
        Assert.True(g.Manager.IsDecided);
        Assert.Contains("lose_1", g.Game.Lines);
        Assert.True(g.Manager.objX!.ActiveSelf);
        // StepUntil gives false when the time passes without the condition, so this proves that
        // input stayed closed for 4.5 s.
        Assert.False(g.StepUntil(() => g.Manager.isPlay, 4.5));
        Assert.True(g.StepUntil(() => g.LoseShown, 1));
        Assert.False(g.WinShown);
    }

    [Fact]
    public void The_hint_booster_replays_each_show_a_toy_every_seven_tenths_of_a_second_with_input_already_open()
    {
        using var g = new Level12Game();
        g.Manager.BoosterBall();
        Assert.True(g.Manager.perfect);
        Assert.False(g.Manager.booster1!.ActiveSelf);
        Assert.Equal(0, GameController.Instance.booster_unhidden);
        g.TapToPlay();
        Assert.True(g.WaitForInput());
        var shown = g.Shown().Select(g.Toy).ToList();
        var opened = g.Game.World.Clock.Time;
        Assert.True(shown[0].IsSpinning);
        Assert.False(shown[1].IsSpinning);
        g.Step(0.75);
        Assert.True(shown[1].IsSpinning);
        // The second toy starts 0.7 s after input opens. The range leaves room for the frame on
        // which the start falls.
        Assert.InRange(shown[1].SpinStartedAt - opened, 0.69f, 0.75f);
        Assert.True(g.Manager.isPlay);
    }

    [Fact]
    public void Keys_alone_start_play_without_a_pick_and_answer_a_turn_through_the_ring()
    {
        using var g = new Level12Game();
        g.Step(0.6);
        g.Game.Host.PressKey(Key.Space);
        g.Step(0.1);
        Assert.Equal(RoundState.Playing, g.Manager.State);
        Assert.Null(g.Focus.Current);
        Assert.True(g.WaitForInput());
        // Nothing ringed while the show ran.
        foreach (var target in g.Shown())
        {
            // Moves the ring toward the target one key at a time, for at most eight presses. If it
            // never arrives, the Assert.Same below fails instead of the loop running on.
            for (var i = 0; i < 8 && g.Focus.Current as ObjXoayManager != g.Toy(target); i++)
            {
                var from = g.Focus.Current is ObjXoayManager c ? g.ScreenOf(c.Object) : new Vector2(270f, 480f);
                var d = g.ScreenOf(target) - from;
                // With nothing ringed, Right brings up the ring. After that the longer axis
                // decides: an offset of (30, -80) gives Down, and equal lengths go to the
                // vertical.
                g.Game.Host.PressKey(g.Focus.Current == null ? Key.Right
                    : MathF.Abs(d.X) > MathF.Abs(d.Y) ? (d.X > 0 ? Key.Right : Key.Left) : (d.Y > 0 ? Key.Up : Key.Down));
                g.Step(0.05);
            }
            Assert.Same(g.Toy(target), g.Focus.Current);
            g.Game.Host.PressKey(Key.Enter);
            g.Step(0.1);
        }
        Assert.Contains("Bạn đã nhấn đúng thứ tự!", g.Game.Lines);
        Assert.False(g.Manager.IsDecided);
        // A show closes every toy, and the ring with it.
        g.Step(2.2);
        Assert.Null(g.Focus.Current);
    }
}
