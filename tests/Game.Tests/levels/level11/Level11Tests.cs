/*
 * Throws the brick by pointer and by keys and checks aiming, the return after a miss, the fixed
 * swipe of the booster, strikes on the target and the race against the clock. Each test builds a
 * Level11Game, starts play and sends swipes through SwipeProbe, then steps until the brick
 * strikes, rests or comes back. While a throw is under way isVuot is set and further swipes are
 * ignored; about 2 s after release the brick is back in place. Swipes appear as text in the game's
 * lines, which lets tests check the exact vector used.
 */
using System.Numerics;
using Trials.Engine.Mathematics;
using Trials.Game.Frame;
using Trials.Game.Levels.Level11;

namespace Trials.Game.Tests.Levels;

public sealed class Level11Tests
{
    /// <summary>
    /// Makes a swipe of the given length towards the target, turned by off degrees, negative being
    /// left. KeyVectorOf takes a power and not a length, so the length is divided by KeyReach
    /// first.
    /// </summary>
    private static Vector2 AtTarget(float length, float off = 0f) => SwipeAim.KeyVectorOf(Level11Layout.Bearing + off, length / SwipeAim.KeyReach);

    [Fact]
    public void The_space_that_starts_play_throws_nothing_and_the_keys_arrow_turns_at_most_sixty_degrees()
    {
        using var g = new Level11Game();
        g.Game.Host.PressKey(Trials.Engine.Input.Key.Space);
        g.Step(0.5);
        Assert.True(g.Manager.IsPlaying);
        // The press that starts play must not also count as a throw.
        Assert.Equal(0, g.Launch.Launches);
        var aim = g.Manager.aim!;
        Assert.Equal((0f, SwipeAim.StartPower), (aim.Angle, aim.Power));

        g.Game.Host.KeyDown(Trials.Engine.Input.Key.Left);
        g.Step(1.0);
        // The arrow turns at about 45 degrees a second. The next second would take it to 90, but
        // it stops at the limit.
        Assert.InRange(aim.Angle, -46f, -44f);
        g.Step(1.0);
        Assert.Equal(-SwipeAim.MaxAngle, aim.Angle);
        g.Game.Host.KeyUp(Trials.Engine.Input.Key.Left);
        g.Game.Host.KeyDown(Trials.Engine.Input.Key.Up);
        g.Step(3.0);
        g.Game.Host.KeyUp(Trials.Engine.Input.Key.Up);
        Assert.Equal(1f, aim.Power);
        Assert.True(aim.arrow!.ActiveSelf);
        g.Game.Host.PressKey(Trials.Engine.Input.Key.Space);
        Assert.Equal(1, g.Launch.Launches);
        // At full power the swipe is 1000 long, so 60 degrees to the left gives -1000 * sin 60 =
        // -866.03 across and 1000 * cos 60 = 500 forward.
        Assert.Contains("(-866.03, 500.00)", g.Game.Lines);
    }

    [Fact]
    public void Misses_are_unlimited_and_each_brings_the_brick_back_still_two_seconds_after_release()
    {
        using var g = new Level11Game();
        g.Start();
        var brick = g.Brick;
        var body = brick.ball!;
        var start = brick.posOld;
        for (var i = 0; i < 3; i++)
        {
            SwipeProbe.Swipe(g, new Vector2(200f, 300f));
            var released = g.Game.World.Clock.Time;
            Assert.True(brick.isVuot && g.Launch.IsUnderWay);
            Assert.False(body.IsKinematic);
            // A swipe while the brick is away throws nothing.
            g.Step(0.6);
            SwipeProbe.Swipe(g, new Vector2(0f, 900f));
            // The launch count goes up by one per round, so the second swipe, made in flight, must
            // leave it at i + 1.
            Assert.Equal(i + 1, g.Launch.Launches);
            Assert.True(g.StepUntil(() => !brick.isVuot, 2));
            Assert.InRange(g.Game.World.Clock.Time - released, 1.95, 2.05);
            Assert.Equal(start, brick.Transform.LocalPosition);
            Assert.True(Rotation.Angle(Rotation.Euler(0f, SwipeToShoot11.ResetYaw, 0f), brick.Transform.LocalRotation) < 0.01f);
            // Back in place, the brick is kinematic and has no speed, so it stays put until the
            // next throw.
            Assert.True(body.IsKinematic);
            Assert.Equal(Vector3.Zero, body.Velocity);
            g.Step(0.2);
        }
        Assert.False(g.Manager.IsDecided);
    }

    [Fact]
    public void With_the_perfect_booster_every_throw_uses_the_fixed_swipe()
    {
        using var g = new Level11Game();
        g.Manager.BoosterBall();
        Assert.False(g.Manager.booster1!.ActiveSelf || g.Manager.booster1a!.ActiveSelf);
        // Out of reach, so the throws keep coming back.
        g.Target.Transform.Position += new Vector3(0f, 0f, 40f);
        g.Start();
        // The throw acts as an impulse, so the speed is the swipe times forceMultiplier divided by
        // the mass. The swipe's Y becomes Z, the direction away from the player.
        var expected = new Vector3(SwipeToShoot11.PerfectSwipe.X, 0f, SwipeToShoot11.PerfectSwipe.Y) * g.Brick.forceMultiplier / g.Brick.ball!.Mass;
        var swipes = new[] { new Vector2(300f, 100f), new Vector2(-50f, 1500f) };
        for (var i = 0; i < swipes.Length; i++)
        {
            SwipeProbe.Swipe(g, swipes[i]);
            // The two swipes differ widely, yet each must add one more line with the same fixed
            // vector.
            Assert.Equal(i + 1, g.Game.Lines.Count(l => l == "(-116.69, 725.57)"));
            // No drag: the brick keeps its throw's level speed in flight.
            var v = g.Brick.ball.Velocity;
            Assert.Equal(expected.X, v.X, 1);
            Assert.Equal(expected.Z, v.Z, 1);
            Assert.True(g.StepUntil(() => !g.Brick.isVuot, 2.5));
        }
    }

    [Fact]
    public void A_tap_without_movement_throws_nothing_but_the_brick_still_comes_back()
    {
        using var g = new Level11Game();
        g.Start();
        SwipeProbe.Swipe(g, Vector2.Zero, new Vector2(540f, 700f));
        Assert.Contains("(0.00, 0.00)", g.Game.Lines);
        Assert.True(g.Brick.isVuot);
        var v = g.Brick.ball!.Velocity;
        // Only the level speed is checked, as X and Z are the parts that come from the swipe.
        Assert.Equal(0f, v.X, 3);
        Assert.Equal(0f, v.Z, 3);
        Assert.True(g.StepUntil(() => !g.Brick.isVuot, 2.1));
        Assert.Equal(g.Brick.posOld, g.Brick.Transform.LocalPosition);
    }

    [Fact]
    public void A_strike_with_under_a_second_left_wins_two_seconds_later_and_the_time_up_shoots_nobody()
    {
        using var g = new Level11Game();
        // With 1 s on the clock the time up falls within the 2 s between the strike and the win
        // screen, and must then change nothing.
        g.Manager.time = 1f;
        g.Start();
        g.Throw(AtTarget(900f));
        Assert.True(g.Brick.isCol);
        var struck = g.Game.World.Clock.Time;
        Assert.True(g.Manager.IsDecided);
        Assert.Equal(true, g.Manager.PlayerWon);
        Assert.Contains("Win", g.Game.Lines);
        Assert.True(g.StepUntil(() => g.WinShown, 3));
        Assert.InRange(g.Game.World.Clock.Time - struck, 1.95, 2.05);
        Assert.DoesNotContain("lose_1", g.Game.Lines);
        Assert.Empty(g.Game.World.FindObjectsOfType<Bullet_1>());
        Assert.False(g.LoseShown);
    }

    [Fact]
    public void A_brick_in_flight_at_time_up_that_strikes_after_it_never_wins()
    {
        using var g = new Level11Game();
        g.Manager.time = 1f;
        g.TapToPlay();
        var tap = g.Game.World.Clock.Time;
        // Three quarters of the only second pass before the swipe, so the brick is still in the
        // air when time runs out.
        g.StepUntil(() => g.Game.World.Clock.Time - tap >= 0.75, 1);
        SwipeProbe.Swipe(g, AtTarget(700f));
        Assert.True(g.StepUntil(() => g.Manager.IsDecided, 1));
        var timeUp = g.Game.World.Clock.Time;
        Assert.Equal(false, g.Manager.PlayerWon);
        Assert.Same(g.Manager.cam2!.GetComponent<Engine.Rendering.Camera>(), g.Manager.cameras!.Current);
        g.Step(1.2);
        Assert.False(g.Brick.isCol);
        // The brick stays a physical body after the time up and still pushes the board back, but
        // isCol stays false and no win follows.
        Assert.True(g.Target.Transform.Position.Z > 6.5f, "the brick still knocks the board");
        Assert.True(g.Manager.playerAnimator!.GetBool(Level_11_Manager.DIE));
        Assert.True(g.StepUntil(() => g.Ended, 3));
        Assert.True(g.LoseShown);
        Assert.InRange(g.Game.World.Clock.Time - timeUp, 2.95, 3.05);
        Assert.DoesNotContain("Win", g.Game.Lines);
    }

    /// <summary>
    /// The cases bracket what counts as a good throw: a length of 640 reaches the target and 500
    /// does not, 4 degrees to either side still strikes and 20 misses. The name only labels a
    /// failure.
    /// </summary>
    public static TheoryData<string, Vector2, bool> Throws => new()
    {
        { "perfect", SwipeToShoot11.PerfectSwipe, true },
        { "a third of the height", AtTarget(640f), true },
        { "4 degrees left", AtTarget(700f, -4f), true },
        { "4 degrees right", AtTarget(700f, 4f), true },
        { "full height", AtTarget(1900f), true },
        { "short", AtTarget(500f), false },
        { "wide", AtTarget(800f, 20f), false },
    };

    [Theory]
    [MemberData(nameof(Throws))]
    public void A_throw_at_the_target_of_a_third_of_the_screen_or_more_strikes_and_never_passes_through(string name, Vector2 swipe, bool strikes)
    {
        using var g = new Level11Game();
        g.Start();
        // Read before the throw, because a strike can move the board.
        var face = g.Target.Transform.Position.Z;
        g.Throw(swipe);
        Assert.True(strikes == g.Brick.isCol, name);
        if (strikes)
        {
            Assert.True(g.Brick.Transform.Position.Z < face, $"{name}: the brick went through");
        }
        else
        {
            // Throw waits 1.8 s at most, so a miss may still be rolling here and gets up to 2 s
            // more to come to rest.
            Assert.True(g.StepUntil(() => g.Brick.ball!.Velocity.Length() < 0.05f, 2), $"{name}: still moving");
        }
    }

    [Theory]
    [InlineData(-9.1f, 0.8f, true)]
    [InlineData(-9.1f, 0.5f, false)]
    [InlineData(10f, 0.9f, false)]
    public void The_keys_throw_what_the_same_swipe_throws(float angle, float power, bool strikes)
    {
        using var keys = new Level11Game();
        keys.Start();
        SwipeProbe.Keys(keys, keys.Manager.aim!, angle, power);
        keys.StepUntil(() => keys.Brick.isCol, 1.5);

        // A second game takes the same throw by pointer, so the two results cannot affect each
        // other.
        using var mouse = new Level11Game();
        mouse.Start();
        mouse.Throw(SwipeAim.KeyVectorOf(angle, power));

        Assert.Equal(strikes, keys.Brick.isCol);
        Assert.Equal(strikes, mouse.Brick.isCol);
    }
}
