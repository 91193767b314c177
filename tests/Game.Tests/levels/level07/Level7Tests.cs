/*
 * Plays whole rounds of the balance walk with stepped time and checks when a tilt throws the
 * walker off, how fast the needle turns, and how falls, the revive, arrival and the clock settle
 * the round. Each test builds its own Level7Game and sets boosters, walking speed or remaining
 * time before the tap that starts play. It then steps time and reads the player, manager and
 * countdown. A delayed screen is checked once before it is due and once after, so the delay itself
 * is held between two bounds.
 */
using System.Numerics;
using Trials.Engine.Input;
using Trials.Engine.UI;
using Trials.Game.Frame;
using Trials.Game.Levels.Level07;

namespace Trials.Game.Tests.Levels;

public sealed class Level7Tests
{
    /// <summary>
    /// The limit itself counts as a fall: 44 throws the walker off and 43.9 does not. 316 is the
    /// same angle as -44 (316 - 360), so it must give Die2 and not pass for a large positive tilt.
    /// </summary>
    [Theory]
    [InlineData(44f, true, "Die1")]
    [InlineData(-44f, true, "Die2")]
    [InlineData(316f, true, "Die2")]
    [InlineData(43.9f, false, null)]
    [InlineData(-43.9f, false, null)]
    public void A_tilt_of_44_degrees_either_way_throws_the_walker_off(float tilt, bool falls, string? line)
    {
        using var g = new Level7Game();
        g.TapToPlay();
        g.Step(0.1);

        g.Player.SetTilt(tilt);
        // The check is called by hand straight after the tilt is set, because even a little drift
        // in between would carry 43.9 over the limit.
        g.Player.CheckObjKimDo();

        Assert.Equal(falls, g.Player.IsFallen);
        Assert.Equal(falls, g.Player.isEndGame);
        if (line != null)
        {
            Assert.Contains(line, g.Game.Lines);
        }
    }

    [Theory]
    [InlineData(false, 8f, 10f, 12f)]
    [InlineData(true, 6f, 8f, 10f)]
    public void The_needle_drifts_is_pushed_and_drifts_again_at_speeds_the_steadiness_slows(bool booster, float drift, float push, float resume)
    {
        using var g = new Level7Game();
        if (booster)
        {
            // Taken before the tap, since the drift speed is read as soon as play starts. It
            // lowers all three speeds by 2, for example 8 to 6.
            g.Manager.BoosterSteady();
            Assert.False(g.Manager.booster2!.ActiveSelf);
        }
        g.TapToPlay();
        Assert.Equal(drift, g.Player.rotationSpeed);
        g.Step(1);
        // Within a frame's step of the rate.
        Assert.InRange(g.Player.Tilt, drift - 0.5f, drift + 0.5f);

        // Right (D) pushes toward -45° at the push speed.
        g.Key(Key.D, true);
        Assert.Equal(push, g.Player.rotationSpeed);
        var before = g.Player.Tilt;
        g.Step(0.5);
        // Half a second at a push speed of 10 takes about 5 degrees off, so 4.5 to 5.5 is
        // accepted.
        Assert.InRange(before - g.Player.Tilt, (push * 0.5f) - 0.5f, (push * 0.5f) + 0.5f);

        // Letting go resumes the drift, faster, toward the side of the moment (+45° in the first 8 s).
        g.Key(Key.D, false);
        Assert.Equal(resume, g.Player.rotationSpeed);
        before = g.Player.Tilt;
        g.Step(0.5);
        Assert.InRange(g.Player.Tilt - before, (resume * 0.5f) - 0.5f, (resume * 0.5f) + 0.5f);
    }

    [Fact]
    public void The_on_screen_buttons_push_while_held_and_only_during_play()
    {
        using var g = new Level7Game();
        Assert.False(g.Manager.btnInterac!.ActiveSelf);
        g.TapToPlay();
        Assert.True(g.Manager.btnInterac.ActiveSelf && g.Manager.bar!.ActiveSelf);
        g.Step(1);

        var right = GameFixture.Find(g.Manager.btnInterac, "BtnRight");
        // The button's centre is in canvas units while the pointer works in screen units, so it
        // has to be converted first.
        var at = right.Object.GetComponentInParent<Canvas>()!.CanvasToScreen(right.Object.GetComponent<RectTransform>()!.CanvasRect.Center);
        g.Game.Host.PointerDown(at.X, at.Y);
        g.Step(0.5);
        Assert.Equal(1, g.Buttons.Side);
        Assert.Equal(-Player_7.DriftAngle, g.Player.rotationHandle.Target);
        // One second of drift at 8 less half a second of push at 10 leaves about 8 - 5 = 3
        // degrees.
        Assert.InRange(g.Player.Tilt, 2f, 4f);

        g.Game.Host.PointerUp(at.X, at.Y);
        g.Step(0.1);
        Assert.Equal(0, g.Buttons.Side);
        Assert.Equal(Player_7.DriftAngle, g.Player.rotationHandle.Target);
    }

    [Fact]
    public void The_first_fall_offers_a_revive_at_the_fall_point_and_the_second_loses_without_one()
    {
        using var g = new Level7Game();
        g.TapToPlay();
        // Untouched, the needle needs about 44 / 8 = 5.5 s to reach the limit, well inside the 10
        // s that FallFree allows.
        Assert.True(g.FallFree());
        var fellAt = g.Player.posOld;
        Assert.Equal(1.7f, fellAt.Y, 3);

        // The revive panel must open between 1.4 s and 1.55 s after the fall.
        g.Step(1.4);
        Assert.False(g.ReviveShown);
        g.Step(0.15);
        Assert.True(g.ReviveShown);
        Assert.False(g.Player.model!.ActiveSelf);
        // Read while the panel is open. The exact comparison with left + 10 below also requires
        // that the clock loses nothing up to that check.
        var left = g.Countdown.remainingTime;

        g.Game.Tap(g.Manager.panelRevive!, "BtnRevive");
        g.Game.Host.StepFrames(1);

        Assert.Equal(RoundState.Playing, g.Manager.State);
        Assert.True(g.Player.model.ActiveSelf);
        Assert.Equal(left + 10f, g.Countdown.remainingTime);
        Assert.True(Vector3.Distance(fellAt, g.Player.Transform.Position) < 0.02f, $"revived at {g.Player.Transform.Position}, fell at {fellAt}");
        // The revive sets the needle back to the middle; the margin covers the drift of the frame
        // stepped after the tap.
        Assert.InRange(g.Player.Tilt, 0f, 0.5f);
        Assert.Equal(Player_7.DriftAngle, g.Player.rotationHandle.Target);
        Assert.Equal(8f, g.Player.rotationSpeed);

        Assert.True(g.FallFree());
        // With the revive used up, the lose screen follows the second fall after 2.4 s to 2.55 s.
        g.Step(2.4);
        Assert.False(g.LoseShown);
        g.Step(0.15);
        Assert.True(g.LoseShown);
        Assert.False(g.ReviveShown);
        Assert.False(g.WinShown);
    }

    [Fact]
    public void Arriving_half_a_second_before_the_clock_runs_out_wins()
    {
        using var g = new Level7Game();
        // A 25.5 s walk against a clock that would run out at 26 s.
        g.Manager.speed = 10f / 25.5f;
        g.Countdown.remainingTime = 26f;

        Assert.True(g.RunBot(BotMode.Win, () => g.Player.isWin, 30));
        Assert.True(g.Manager.IsDecided);
        Assert.Contains("End", g.Game.Lines);
        g.Step(0.95);
        Assert.False(g.WinShown);
        // The clock would have run out about half a second after the arrival, so these waits go
        // past that moment and show that it no longer counts.
        g.Step(1.5);

        Assert.True(g.WinShown);
        Assert.False(g.LoseShown);
        Assert.DoesNotContain("lose_1", g.Game.Lines);
    }

    [Fact]
    public void Time_up_on_the_plank_loses_at_once_and_stops_the_walker()
    {
        using var g = new Level7Game();
        g.Countdown.remainingTime = 3f;
        g.TapToPlay();
        g.Step(3.05);

        Assert.True(g.LoseShown);
        Assert.Contains("lose_1", g.Game.Lines);
        var stood = g.Player.Transform.Position;
        g.Step(1);
        Assert.Equal(stood, g.Player.Transform.Position);
        // Running out of time is a loss of its own and does not mark the walker as fallen.
        Assert.False(g.Player.IsFallen);
        Assert.False(g.Manager.btnInterac!.ActiveSelf);
    }
}
