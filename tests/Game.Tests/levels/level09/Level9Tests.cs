/*
 * Runs the group's wall push with stepped time and checks the band around the marker, the effect
 * of presses and holds on the fill, and the ways a round ends. Tests that need a steady push pin
 * the marker before the tap and freeze the fill once play has begun, which leaves the band check
 * as the only thing deciding whether the wall moves. Endings are timed from the frame in which the
 * death or arrival is first seen, so the ranges allow a small error either way.
 */
using System.Numerics;
using Trials.Engine.Mathematics;
using Trials.Game.Frame;
using Trials.Game.Levels.Level09;

namespace Trials.Game.Tests.Levels.Level09;

public sealed class Level9Tests
{
    // Marker at 0.25: the band runs from 0.10 to 0.40, both ends in.
    [Theory]
    [InlineData(0.40f, true)]
    [InlineData(0.10f, true)]
    [InlineData(0.25f, true)]
    [InlineData(0.41f, false)]
    [InlineData(0.09f, false)]
    public void In_the_band_the_group_pushes_and_outside_it_stands_with_the_arrow_pointing_back(float fill, bool pushes)
    {
        using var g = new Level9Game();
        // Pinned before play starts, so that the targets picked from then on are 0.25.
        g.PinMarker(0.25f);
        g.TapToPlay();
        g.FreezeFill(fill);
        g.Step(1);
        Assert.Equal(0.25f, g.Contest.Target, 4);

        Assert.Equal(pushes, g.Move.isMoving);
        Assert.True(g.AllMembers(AnimCharacter9.RUN_WALL, pushes));
        Assert.Equal(pushes ? g.Contest.green : g.Contest.red, g.Contest.imgFit!.Color);
        if (!pushes)
        {
            // The arrow depends on the side of the marker the fill is on: 0.41 gives ArrowAbove
            // and 0.09 gives ArrowBelow. The rotations are compared by the angle between them,
            // which tolerates rounding.
            var expected = Rotation.Euler(fill > 0.25f ? FillContest.ArrowAbove : FillContest.ArrowBelow);
            Assert.True(Rotation.Angle(g.Contest.arrow!.Transform.LocalRotation, expected) < 0.5f);
        }
    }

    [Fact]
    public void Nothing_moves_before_the_tap_and_the_wall_follows_the_path_while_pushed()
    {
        using var g = new Level9Game();
        var start = g.Move.target!.LocalPosition;
        g.Step(2);
        Assert.Equal(start, g.Move.target.LocalPosition);

        g.PinMarker(0.5f);
        g.TapToPlay();
        g.FreezeFill(0.5f);
        g.Step(3);
        var travelled = Vector3.Distance(start, g.Move.target.LocalPosition);
        // Three seconds of unbroken pushing must carry the wall at roughly 1.7 to 2.1 units a
        // second.
        Assert.InRange(travelled, 5f, 6.2f);
        Assert.False(g.Manager.objTutoDrag!.ActiveSelf);
        Assert.True(g.Manager.panelBar!.ActiveSelf);
    }

    [Fact]
    public void A_held_finger_keeps_the_fill_and_the_band_check_keeps_running()
    {
        using var g = new Level9Game();
        // The band reaches 0.15 to either side, so here it runs from 0 to 0.30 and a single press
        // worth 0.05 is enough to push.
        g.PinMarker(0.15f);
        g.TapToPlay();
        g.Space(true);
        Assert.Equal(0.05f, g.Contest.Fill, 5);
        g.Step(1.5);
        Assert.Equal(0.05f, g.Contest.Fill, 5);
        Assert.True(g.Move.isMoving);

        // The marker moves off while the finger stays down: the group stops pushing.
        g.PinMarker(0.6f);
        // The wait gives the marker time to pick its new target. The band then starts at 0.45, far
        // above the held 0.05.
        g.Step(1.5);
        Assert.Equal(0.05f, g.Contest.Fill, 5);
        Assert.False(g.Move.isMoving);
        Assert.True(g.AllMembers(AnimCharacter9.RUN_WALL, false));
        g.Space(false);
        // Releasing lets the fill sink again, and the one frame stepped by Space is enough to show
        // it.
        Assert.True(g.Contest.Fill < 0.05f);
    }

    [Fact]
    public void Time_up_kills_the_group_offers_the_revive_and_a_second_time_up_loses_3_s_later()
    {
        using var g = new Level9Game();
        g.Manager.time = 3f;
        g.PinMarker(0.5f);
        g.TapToPlay();
        g.FreezeFill(0.5f);
        g.Step(2.5);
        Assert.True(g.Move.isMoving);

        Assert.True(g.StepUntil(() => g.ReviveShown, 2));
        Assert.False(g.Move.isMoving);
        Assert.True(g.AllMembers(AnimCharacter9.RUN_DIE, true));
        Assert.Contains("revie_1", g.Game.Lines);
        // The wall must stay at this spot while the panel is open, since a dead group does not
        // push.
        var at = g.Move.target!.LocalPosition;
        g.Step(1);
        Assert.Equal(at, g.Move.target.LocalPosition);

        g.Manager.Revivie();
        Assert.False(g.ReviveShown);
        // The revive gives a fresh 20 s and not the 3 s this round was set to.
        Assert.Equal("0:20", g.Timer);
        Assert.True(g.AllMembers(AnimCharacter9.RUN_DIE, false));
        g.FreezeFill(0.5f);
        g.Step(0.5);
        Assert.True(g.Move.isMoving);
        // Out of the band from here, so the wall stays short of the end.
        g.FreezeFill(0f);

        // At most 19.5 s of the new clock are left here, so 20 s is enough to reach the second
        // time up.
        Assert.True(g.StepUntil(() => g.Contest.isDie, 20));
        var dead = g.Now;
        Assert.True(g.AllMembers(AnimCharacter9.RUN_DIE, true));
        // The result is fixed at the moment of death, although the lose screen only opens about 3
        // s later.
        Assert.True(g.Manager.IsDecided);
        Assert.True(g.StepUntil(() => g.LoseShown, 4));
        Assert.InRange(g.Now - dead, 2.95f, 3.05f);
        Assert.False(g.ReviveShown);
        Assert.Contains("lose_1", g.Game.Lines);
    }

    [Fact]
    public void The_power_booster_makes_every_press_add_0_08_also_after_a_revive()
    {
        using var g = new Level9Game();
        g.Manager.BoosterSpeed();
        g.Manager.time = 2f;
        g.TapToPlay();
        g.Space(true);
        Assert.Equal(0.08f, g.Contest.Fill, 5);
        g.Space(false);
        Assert.True(g.StepUntil(() => g.ReviveShown, 3));
        g.Manager.Revivie();
        // The fill after a revive need not be zero, so the press is measured as a difference.
        var before = g.Contest.Fill;
        g.Space(true);
        Assert.Equal(before + 0.08f, g.Contest.Fill, 4);
    }

    [Fact]
    public void Declining_the_revive_loses_at_once_and_the_death_list_is_cleared()
    {
        using var g = new Level9Game();
        g.Manager.time = 1f;
        g.TapToPlay();
        Assert.True(g.StepUntil(() => g.ReviveShown, 2));
        g.Manager.NoThank();
        // No time is stepped after declining, so the lose screen has to open within the call
        // itself.
        Assert.True(g.LoseShown);
        Assert.False(g.Manager.m_Die.HasSubscribers);
    }

    [Fact]
    public void Reaching_the_last_waypoint_wins_2_s_later_even_if_the_clock_runs_out_meanwhile()
    {
        using var g = new Level9Game();
        // About 1 s is left after the 4 s step below, so the clock runs out inside the 2 s between
        // arrival and the win screen.
        g.Manager.time = 5f;
        g.PinMarker(0.5f);
        g.TapToPlay();
        g.FreezeFill(0.5f);
        g.Step(4);
        // Put the wall just short of the end.
        var last = g.Move.points[^1];
        // The index is moved along with the wall; otherwise the wall would head for the waypoint
        // it was on its way to before.
        g.Move.currentPointIndex = g.Move.points.Count - 1;
        g.Move.target!.LocalPosition = last + new Vector3(0f, 0f, 0.5f);
        Assert.True(g.StepUntil(() => g.Manager.isWin, 1));
        var arrived = g.Now;
        Assert.True(g.Manager.IsDecided);
        Assert.True(g.AllMembers(AnimCharacter9.RUN_VICTORY, true));
        Assert.True(g.Contest.isEnd);
        Assert.Contains("Win", g.Game.Lines);

        Assert.True(g.StepUntil(() => g.Ended, 3));
        Assert.InRange(g.Now - arrived, 1.95f, 2.05f);
        Assert.True(g.WinShown);
        Assert.False(g.ReviveShown);
        Assert.DoesNotContain("revie_1", g.Game.Lines);
    }
}
