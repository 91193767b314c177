/*
 * Plays the glass bridge and checks hops, falls, the revive, the lamp hint, key control and the
 * way a pane breaks into shards. Level4Game finds panels by row and by whether they break, and
 * HopTo taps one and waits until the jump has come to an end. Jump.indexJump is the row the player
 * may jump to next and Jump.isPlay tells whether a tap is accepted, so most checks read these two.
 * Tests call StillRivals before play to keep other jumpers from changing the glass. The shard test
 * needs no level and calls MeshDestroy.Cut directly.
 */
using System.Numerics;
using Trials.Engine.Rendering;
using Trials.Game.Frame;
using Trials.Game.Levels.Level04;
using Trials.Game.Shell;

namespace Trials.Game.Tests.Levels.Level04;

/// <summary>The glass bridge spawned through the controller.</summary>
public sealed class Level4Game : ChallengeGame
{
    public Level4Game()
        : base(4)
    {
        Player = Manager.Object.GetComponentInChildren<Jump>()!;
        Panels = Manager.Object.GetComponentsInChildren<PressGlassPanel>();
    }

    public new Level_4_Manager Manager => (Level_4_Manager)base.Manager!;

    public Jump Player { get; }

    public List<PressGlassPanel> Panels { get; }

    /// <summary>
    /// Rows count from 1. First throws if no panel matches, so a wrong row fails at once.
    /// </summary>
    public PressGlassPanel Panel(int row, bool right) => Panels.First(p => p.index == row && p.isRight == right);

    public PressGlassPanel Safe(int row) => Panels.First(p => p.index == row && !p.isBreaking);

    public PressGlassPanel Breaking(int row) => Panels.First(p => p.index == row && p.isBreaking);

    public Vector2 ScreenOf(PressGlassPanel p)
    {
        var s = Manager.GetComponent<TapPick>()!.ToScreen(p.TapPoint);
        return new Vector2(s.X, s.Y);
    }

    public void Press(PressGlassPanel p)
    {
        var at = ScreenOf(p);
        Game.Host.Tap(at.X, at.Y);
        Game.Host.StepFrames(2);
    }

    /// <summary>Taps a panel and waits for the landing.</summary>
    public void HopTo(PressGlassPanel p)
    {
        // Press steps two frames before the wait begins. Without them isPlay would still be true
        // from before the tap, and the wait would end before the hop had started.
        Press(p);
        // Three ways to end: landed and ready for the next tap, falling through broken glass, or
        // the round decided, as on the last row.
        StepUntil(() => Player.isPlay || Player.IsFalling || Manager.IsDecided, 3);
    }

    /// <summary>Kept off the bridge, so only the player breaks glass.</summary>
    public void StillRivals()
    {
        foreach (var r in Manager.Object.GetComponentsInChildren<AI_Jump>())
        {
            r.index = 0;
        }
    }
}

public sealed class Level4Tests
{
    [Fact]
    public void Taps_are_refused_on_other_rows_during_a_hop_twice_and_on_the_row_left_behind_and_two_presses_in_one_frame_take_the_first()
    {
        using var g = new Level4Game();
        g.StillRivals();
        g.TapToPlay();
        g.Step(0.2);
        // Row 2 is out of reach while row 1 is next, so nothing changes.
        g.Press(g.Panel(2, false));
        Assert.Equal(1, g.Player.indexJump);
        Assert.True(g.Player.isPlay);

        // Both of row 1 in the same frame: the first starts the hop, the second finds it under way.
        var first = g.Safe(1);
        var other = g.Breaking(1);
        // Both points are read first and no frame is stepped between the taps, so the two presses
        // arrive together.
        var a = g.ScreenOf(first);
        var b = g.ScreenOf(other);
        g.Game.Host.Tap(a.X, a.Y);
        g.Game.Host.Tap(b.X, b.Y);
        g.Step(0.1);
        Assert.False(g.Player.isPlay);
        // Sent in mid-air. The panel is the right one for the next hop, but it must not be stored
        // up: after the landing its isJump is still false.
        g.Press(g.Safe(2));
        Assert.True(g.StepUntil(() => g.Player.isPlay, 2));
        Assert.Equal(2, g.Player.indexJump);
        Assert.True(first.isJump);
        Assert.False(other.isJump);
        Assert.False(g.Safe(2).isJump);
        Assert.Equal(first.LandingPoint, g.Player.Transform.Position);

        // Both panels of row 1 are now behind the player, including the one that was never stepped
        // on.
        g.Press(first);
        g.Press(other);
        Assert.Equal(2, g.Player.indexJump);
        Assert.True(g.Player.isPlay);
        Assert.False(g.Player.IsFalling);
    }

    [Fact]
    public void A_first_fall_offers_the_revive_after_three_and_a_half_seconds_and_the_revive_restarts_on_the_start_with_ten_seconds_more_and_the_gap_still_open()
    {
        using var g = new Level4Game();
        g.StillRivals();
        g.TapToPlay();
        g.Step(0.3);
        var breaking = g.Breaking(1);
        g.HopTo(breaking);
        // The pane breaks on landing and the controls stay closed from then on.
        Assert.True(breaking.Shattered);
        Assert.False(g.Player.isPlay);
        g.Step(0.6);
        Assert.True(g.Player.IsFalling);
        Assert.True(g.StepUntil(() => g.Manager.GlassShards() >= 8, 1));
        g.Step(2.2);
        // The offer must not come early; half a second later it has to be there.
        Assert.False(g.ReviveShown);
        g.Step(0.5);
        Assert.True(g.ReviveShown);

        // The revive adds ten seconds to what is left: 5 becomes 15.
        g.Countdown!.SetRemaining(5f);
        g.Manager.Revivie();
        g.Game.Host.StepFrames(1);
        Assert.Equal("0:15", g.Timer);
        // Back on the start, with row 1 next again and taps accepted.
        Assert.Equal((1, true), (g.Player.indexJump, g.Player.isPlay));
        Assert.Equal(g.Player.posOld, g.Player.Transform.LocalPosition);
        Assert.True(g.Player.Object.ActiveSelf);
        Assert.False(breaking.isJump);
        // The glass must be gone, either as a null reference or as an object that no longer
        // Exists. The conditional turns both into null for the check.
        Assert.Null(breaking.glass?.Exists == true ? breaking.glass : null);

        // Into the gap it left: down again without a second shatter, and this time the loss.
        var shardsBefore = g.Manager.GlassShards();
        g.HopTo(breaking);
        Assert.Contains("Lose", g.Game.Lines);
        Assert.True(g.Manager.IsDecided);
        g.Step(0.6);
        Assert.True(g.Player.IsFalling);
        // At most as many as before: a second shatter would add shards, while old ones may have
        // disappeared in the meantime.
        Assert.True(g.Manager.GlassShards() <= shardsBefore);
        // Together with the 0.6 s above this is 3.3 s after the fall; the next step brings it to
        // 3.6 s, past the delay of three and a half.
        g.Step(2.7);
        Assert.False(g.LoseShown);
        g.Step(0.3);
        Assert.True(g.LoseShown);
        Assert.False(g.ReviveShown);
    }

    [Fact]
    public void The_far_end_reached_at_two_seconds_left_wins_four_seconds_later_and_time_up_under_the_revive_panel_loses_at_once()
    {
        using (var g = new Level4Game())
        {
            g.StillRivals();
            g.TapToPlay();
            for (var r = 1; r <= 7; r++)
            {
                // Set just before the last hop. The win panel takes four seconds, so the two
                // seconds left would run out first if the clock still counted for anything.
                if (r == 7)
                {
                    g.Countdown!.SetRemaining(2f);
                }
                g.HopTo(g.Safe(r));
            }
            Assert.True(g.Manager.IsDecided);
            g.Step(3.8);
            Assert.False(g.WinShown);
            g.Step(0.3);
            Assert.True(g.WinShown);
            Assert.False(g.LoseShown);
            Assert.True(g.Player.playerAnimator!.GetBool(Jump.VICTORY));
        }
        using (var g = new Level4Game())
        {
            g.StillRivals();
            g.TapToPlay();
            g.HopTo(g.Breaking(1));
            Assert.True(g.StepUntil(() => g.ReviveShown, 4));
            // Time goes on under the revive panel. When it runs out the round is lost and the
            // spawned level is removed.
            g.Countdown!.SetRemaining(1f);
            g.Step(1.1);
            Assert.True(g.LoseShown);
            Assert.False(g.Instance.Exists);
        }
    }

    [Fact]
    public void The_hint_blinks_red_and_blue_for_three_seconds_then_stays_red_and_the_reveal_keeps_it_blue_without_a_blink()
    {
        using (var g = new Level4Game())
        {
            // The lamps of safe panels share this one material, so a single colour tells what the
            // hint is showing.
            var lamp = g.Manager.targetMaterial!;
            g.StillRivals();
            Assert.Equal(g.Manager.color1, lamp.Color);
            g.TapToPlay();
            var seen = new List<bool>();
            for (var i = 0; i < 7; i++)
            {
                // Samples in the middle of each half-second phase, at 0.25, 0.75 and so on to 3.25
                // s, to stay clear of the moments of change. The sixth sample, at 2.75 s, is the
                // last blue one.
                g.Step(0.25);
                seen.Add(lamp.Color == g.Manager.color2);
                g.Step(0.25);
            }
            Assert.Equal([false, true, false, true, false, true, false], seen);
            // A breaking panel keeps the first colour, which is how the hint tells the two kinds
            // apart.
            Assert.Equal(g.Manager.color1, g.Breaking(3).lamp!.SharedMaterial.Color);
        }
        using (var g = new Level4Game())
        {
            g.Manager.BoosterSpeed();
            g.Manager.BoosterTimeUp();
            Assert.Equal(0, GameController.Instance.booster_unhidden);
            g.TapToPlay();
            Assert.Null(g.Manager.blinkHandle);
            Assert.Equal("1:20", g.Timer);
            // Four seconds in all, longer than the blink would last, so a late return to red would
            // be noticed.
            for (var i = 0; i < 8; i++)
            {
                g.Step(0.5);
                Assert.Equal(g.Manager.color2, g.Manager.targetMaterial!.Color);
            }
        }
    }

    [Fact]
    public void Keys_move_the_ring_between_the_two_open_panels_and_space_jumps_leaving_the_lamps_to_the_hint()
    {
        using var g = new Level4Game();
        g.StillRivals();
        g.Step(0.6);
        g.Game.Host.PressKey(Trials.Engine.Input.Key.Space);
        g.Step(0.2);
        var focus = g.Manager.GetComponent<TapFocus>()!;
        // The first Space starts play and does not bring out the ring; the arrow key after it
        // does.
        Assert.Null(focus.Current);
        g.Game.Host.PressKey(Trials.Engine.Input.Key.Right);
        g.Step(0.1);
        Assert.True(focus.Current is PressGlassPanel { index: 1 });
        var safe = g.Safe(1);
        // The ring may have come out on either side. Pressing towards the safe panel reaches it
        // from both.
        var key = safe.isRight ? Trials.Engine.Input.Key.Right : Trials.Engine.Input.Key.Left;
        g.Game.Host.PressKey(key);
        g.Step(0.1);
        Assert.Same(safe, focus.Current);
        // Focus must not swap the lamp's material, or the ring would spoil the hint.
        Assert.Same(g.Manager.targetMaterial, safe.lamp!.SharedMaterial);
        g.Game.Host.PressKey(Trials.Engine.Input.Key.Space);
        Assert.True(g.StepUntil(() => g.Player.indexJump == 2 && g.Player.isPlay, 2));
        Assert.True(safe.isJump);
        // The row left behind is closed: the ring goes on to the next row.
        g.Game.Host.StepFrames(1);
        Assert.True(focus.Current is PressGlassPanel { index: 2 });
    }

    [Fact]
    public void A_shatter_makes_two_to_the_cascades_closed_shards_inside_the_panes_grown_bounds()
    {
        var pane = Primitives.Box(new Vector3(1.6f, 0.06f, 1.6f));
        var grown = pane.Bounds;
        grown.Expand(0.5f);
        // A fixed seed gives the same cuts on every run, with twenty different ones for each
        // number of cascades.
        var random = new Trials.Engine.Core.GameRandom(3);
        var parts = new List<PartMesh>();
        foreach (var cascades in new[] { 1, 2, 3 })
        {
            for (var trial = 0; trial < 20; trial++)
            {
                MeshDestroy.Cut(pane, cascades, random, parts);
                // Each cascade doubles the parts: 1, 2 and 3 give 2, 4 and 8. The list is reused,
                // so Cut also has to drop what the call before left in it.
                Assert.Equal(1 << cascades, parts.Count);
                foreach (var part in parts)
                {
                    var m = part.Mesh;
                    var open = Vector3.Zero;
                    var volume = 0f;
                    for (var s = 0; s < m.SubMeshCount; s++)
                    {
                        var t = m.GetTriangles(s);
                        for (var i = 0; i < t.Length; i += 3)
                        {
                            var (a, b, c) = (m.Vertices[t[i]], m.Vertices[t[i + 1]], m.Vertices[t[i + 2]]);
                            // On a closed surface the area vectors of the triangles add up to
                            // zero. A missing face would leave a remainder.
                            open += Mesh.FaceNormal(a, b, c);
                            // Signed volume of the tetrahedron between the triangle and the
                            // origin. Added up over a closed mesh, these give its volume; the sign
                            // depends on the winding, so the check below takes the absolute value.
                            volume += Vector3.Dot(a, Vector3.Cross(b, c)) / 6f;
                        }
                    }
                    Assert.True(open.Length() < 1e-3f);
                    Assert.True(MathF.Abs(volume) > 0f);
                    // Two opposite corners are enough, since both boxes are aligned with the axes.
                    Assert.True(grown.Contains(m.Bounds.Min) && grown.Contains(m.Bounds.Max));
                }
            }
        }
    }
}

/// <summary>
/// Shards are recognised by their layer, and hidden ones count too.
/// </summary>
internal static class Level4Probe
{
    /// <summary>Shards flying or fallen so far in the round.</summary>
    public static int GlassShards(this Level_4_Manager m) =>
        m.Object.GetComponentsInChildren<Trials.Engine.Rendering.MeshRenderer>(includeHidden: true).Count(r => r.Object.Layer == MeshDestroy.ShardLayer);
}
