/*
 * Plays the candy carving level and checks how taps, touches on the shape, the clock and the keys
 * decide a round. Level2Game spawns a stage and holds two lists: outside pieces, which have to be
 * carved, and shape pieces, which must stay untouched. Play has to run before the first Tap; Tap
 * aims at a piece on screen, sends the tap to the host and steps two frames, so a test can assert
 * straight after it. The tests move time by hand with Step and check just before and just after a
 * delay is due.
 */
using System.Numerics;
using Trials.Engine.Input;
using Trials.Game.Frame;
using Trials.Game.Levels;
using Trials.Game.Levels.Level02;

namespace Trials.Game.Tests.Levels.Level02;

/// <summary>A candy carving stage spawned through the controller, its pieces at hand.</summary>
public sealed class Level2Game : ChallengeGame
{
    public Level2Game(int stage = 0, GameFixture? fixture = null)
        : base(2, stage, fixture)
    {
        // Both lists are filled once, before play starts, and include hidden pieces, so an index
        // such as Shape[0] means the same piece for the whole test.
        Outside = Manager.Object.GetComponentsInChildren<Interact_Lose>(includeHidden: true);
        Shape = Manager.Object.GetComponentsInChildren<Interact_Win>(includeHidden: true);
    }

    public new Level_2_Manager Manager => (Level_2_Manager)base.Manager!;

    public List<Interact_Lose> Outside { get; }

    public List<Interact_Win> Shape { get; }

    public TapFocus Focus => Manager.GetComponent<TapFocus>()!;

    /// <summary>
    /// Projects the piece's tap point with the level's own TapPick and keeps X and Y, the pixel
    /// pair that Host.Tap takes.
    /// </summary>
    public Vector2 ScreenOf(ITapTarget t)
    {
        var p = Manager.GetComponent<TapPick>()!.ToScreen(t.TapPoint);
        return new Vector2(p.X, p.Y);
    }

    public void Tap(ITapTarget t)
    {
        var at = ScreenOf(t);
        Game.Host.Tap(at.X, at.Y);
        Game.Host.StepFrames(2);
    }

    /// <summary>Taps play and waits for the lid to open on the candy.</summary>
    public void Play()
    {
        TapToPlay();
        Step(0.6);
    }
}

public sealed class Level2Tests
{
    /// <summary>
    /// One case per layout, numbered from 0, so a layout added to Level2Layout.All is tested
    /// without a change here.
    /// </summary>
    public static TheoryData<int> Stages() => [.. Enumerable.Range(0, Level2Layout.All.Count)];

    [Theory]
    [MemberData(nameof(Stages))]
    public void Every_outside_piece_is_picked_where_it_shows_and_the_last_counted_tap_in_any_order_wins_a_second_later(int stage)
    {
        using var g = new Level2Game(stage);
        var layout = Level2Layout.All[stage];
        Assert.Equal(layout.Outside, g.Outside.Count);
        // Each piece carries the stage's total in num, not a number of its own.
        Assert.All(g.Outside, p => Assert.Equal(layout.Outside, p.num));
        g.Play();
        // The seed depends on the stage alone, so the order is shuffled but the same on every run,
        // and a failure can be repeated.
        var random = new Trials.Engine.Core.GameRandom(stage + 11);
        var order = g.Outside.OrderBy(_ => random.Value).ToList();
        for (var i = 0; i < order.Count; i++)
        {
            g.Tap(order[i]);
            Assert.True(order[i].isTap, $"piece {i} of stage {stage + 1} was not picked");
            Assert.Equal(i + 1, g.Manager.number);
            Assert.Contains("tap " + (i + 1), g.Game.Host.LogLines);
            Assert.Contains("Object " + order[i].Object.Name + " touched!", g.Game.Host.LogLines);
        }
        // The last tap decides the round at once; the panel follows a second later, hence the
        // check on each side of the 1.05 s step.
        Assert.True(g.Manager.IsDecided);
        Assert.False(g.WinShown);
        g.Step(1.05);
        Assert.True(g.WinShown);
        // No tap aimed at an outside piece may have landed on the shape beside it.
        Assert.All(g.Shape, s => Assert.False(s.isTap));
    }

    [Theory]
    [MemberData(nameof(Stages))]
    public void No_outside_piece_is_under_44_pixels_across_on_a_540_by_960_screen(int stage)
    {
        using var g = new Level2Game(stage);
        g.Play();
        var camera = Trials.Engine.Rendering.RenderWorld.Of(g.Game.World).DrawingCamera!;
        // The host's screen is 1080 x 1920: half of it is the 540 x 960 phone.
        var scale = 540f / g.Game.World.Screen.Width;
        foreach (var piece in g.Outside)
        {
            var r = piece.GetComponent<Trials.Engine.Rendering.MeshRenderer>()!;
            var points = r.Mesh!.Vertices.Select(v =>
            {
                // Places each vertex in the world by scale, rotation and position in that order,
                // then projects it and scales it to phone pixels. Only the piece's own LocalScale
                // is applied, so this holds while its parents are unscaled.
                var s = camera.WorldToScreenPoint(Vector3.Transform(v * r.Transform.LocalScale, r.Transform.Rotation) + r.Transform.Position);
                return new Vector2(s.X, s.Y) * scale;
            }).ToList();
            // Measures the outline's width along 60 directions, 3 degrees apart, and keeps the
            // smallest. Half a turn is enough, as opposite directions give the same width. An
            // upright 100 by 50 rectangle gives 100 at i = 0 and 50 at i = 30, so 50 counts.
            var narrowest = Enumerable.Range(0, 60).Min(i =>
            {
                var d = new Vector2(MathF.Cos(i * MathF.PI / 60f), MathF.Sin(i * MathF.PI / 60f));
                return points.Max(p => Vector2.Dot(p, d)) - points.Min(p => Vector2.Dot(p, d));
            });
            Assert.True(narrowest >= 44f, $"{piece.Object.Name} of stage {stage + 1} is {narrowest:F1} px across");
        }
    }

    [Fact]
    public void A_first_shape_touch_offers_the_revive_a_second_later_and_after_it_the_fallen_piece_lies_as_before_and_the_next_touch_loses_eight_seconds_later()
    {
        using var g = new Level2Game();
        g.Play();
        var first = g.Shape[0];
        // The pose is noted before the touch, because the touched piece falls and the revive has
        // to put it back exactly.
        var lay = (first.Transform.LocalPosition, first.Transform.LocalRotation);
        g.Tap(first);
        Assert.True(first.isTap);
        // While the offer is coming, the shape is closed and outside pieces still count.
        g.Tap(g.Shape[1]);
        Assert.False(g.Shape[1].isTap);
        g.Tap(g.Outside[0]);
        Assert.Equal(1, g.Manager.number);
        // The three taps since the touch took about 0.1 s, so this check falls near 0.85 s and the
        // next near 1.05 s, on either side of the one second delay.
        g.Step(0.75);
        Assert.False(g.ReviveShown);
        g.Step(0.2);
        Assert.True(g.ReviveShown);

        // The revive adds ten seconds: 20 becomes 30.
        g.Countdown!.SetRemaining(20f);
        g.Manager.Revivie();
        g.Game.Host.StepFrames(1);
        Assert.Equal("0:30", g.Timer);
        Assert.Equal(lay, (first.Transform.LocalPosition, first.Transform.LocalRotation));
        Assert.True(first.Object.ActiveSelf);

        // With the revive used up, a shape touch decides the round at once and cuts to cam2. The
        // steps below add up to about 7.8 s before the last wait and 8.2 s after it.
        g.Tap(g.Shape[2]);
        Assert.True(g.Manager.IsDecided);
        Assert.Same(g.Manager.cam2, g.Manager.cameras!.Current);
        // Taps in the losing sequence count for nothing.
        g.Tap(g.Outside[1]);
        Assert.Equal(1, g.Manager.number);
        g.Step(2.1);
        Assert.Same(g.Manager.cam1, g.Manager.cameras.Current);
        g.Step(2.1);
        Assert.True(g.Manager.AIAnimator!.GetBool(Level_2_Manager.AI_DIE2));
        g.Step(3.5);
        Assert.False(g.LoseShown);
        g.Step(0.4);
        Assert.True(g.LoseShown);
        Assert.False(g.ReviveShown);
    }

    [Fact]
    public void The_winning_tap_at_one_second_left_wins_and_time_up_in_the_offer_or_the_sequence_loses_at_once()
    {
        using (var g = new Level2Game())
        {
            g.Play();
            // Leaves one piece uncarved, so that the winning tap can be made with the clock at one
            // second.
            foreach (var p in g.Outside.Skip(1))
            {
                g.Tap(p);
            }
            g.Countdown!.SetRemaining(1f);
            g.Tap(g.Outside[0]);
            // Longer than both the clock's last second and the win delay: a win once decided is
            // not overturned by time running out.
            g.Step(1.5);
            Assert.True(g.WinShown);
            Assert.False(g.LoseShown);
        }
        using (var g = new Level2Game())
        {
            g.Play();
            g.Tap(g.Shape[0]);
            Assert.True(g.StepUntil(() => g.ReviveShown, 2));
            g.Countdown!.SetRemaining(1f);
            g.Step(1.1);
            Assert.True(g.LoseShown);
        }
        using (var g = new Level2Game())
        {
            g.Play();
            g.Tap(g.Shape[0]);
            Assert.True(g.StepUntil(() => g.ReviveShown, 2));
            g.Countdown!.SetRemaining(3f);
            // "No, thanks": the sequence would take 6 s, the clock has 3.
            g.Manager.NoThank();
            // Unlike a win, a decided loss does not hold off the clock: the panel comes after 3 s,
            // when time is up, not after the full sequence.
            Assert.True(g.Manager.IsDecided);
            g.Step(2.9);
            Assert.False(g.LoseShown);
            g.Step(0.3);
            Assert.True(g.LoseShown);
        }
    }

    [Theory]
    [InlineData(5, true)]
    [InlineData(6, false)]
    public void The_caption_counts_cleared_stages_and_the_start_event_stops_after_the_sixth(int cleared, bool logged)
    {
        var fixture = new GameFixture();
        fixture.BootToMain();
        // Set before the level is spawned on the same fixture. The stage argument is 0 in both
        // cases, so the caption follows this count: 5 gives "Level 6" with an event, 6 gives
        // "Level 7" without one.
        LevelCatalog.ByNumber(2).Staged!.ClearedStages = cleared;
        using var g = new Level2Game(0, fixture);
        g.Play();
        Assert.Equal($"Level {cleared + 1}", g.Manager.txtLevel!.Text);
        Assert.Equal(logged, g.Game.Analytics.Events.Any(e => e.Name == $"Play_Dalgona{cleared + 1}"));
    }

    [Fact]
    public void Keys_alone_carve_the_first_stage_through_the_ring()
    {
        using var g = new Level2Game();
        g.Step(0.6);
        g.Game.Host.PressKey(Key.Space);
        g.Step(0.7);
        // The first Space only started play; it must not carve as well.
        Assert.Equal(0, g.Manager.number);
        // The guard ends the loop if the ring gets stuck, and the count after the loop then fails
        // the test.
        for (var guard = 0; guard < 400 && !g.Manager.IsDecided; guard++)
        {
            var current = g.Focus.Current;
            if (current is Interact_Lose)
            {
                g.Game.Host.PressKey(Key.Space);
                g.Game.Host.StepFrames(2);
                continue;
            }
            // Towards the nearest piece still to carve.
            var from = current != null ? g.ScreenOf(current) : new Vector2(270f, 480f);
            // The nearest piece is worked out afresh each round, since carving and moving both
            // change it.
            var next = g.Outside.Where(p => !p.isTap).OrderBy(p => Vector2.Distance(g.ScreenOf(p), from)).First();
            var d = g.ScreenOf(next) - from;
            // Moves along the longer axis, with a tie going to the vertical. An offset of (30,
            // -50) gives Down. With no piece in focus, Up is pressed just to bring the ring out.
            g.Game.Host.PressKey(current == null ? Key.Up : MathF.Abs(d.X) > MathF.Abs(d.Y) ? (d.X > 0 ? Key.Right : Key.Left) : (d.Y > 0 ? Key.Up : Key.Down));
            g.Game.Host.StepFrames(2);
        }
        Assert.Equal(g.Outside.Count, g.Manager.number);
        Assert.True(g.StepUntil(() => g.WinShown, 2));
    }
}
