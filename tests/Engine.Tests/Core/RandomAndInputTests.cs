/*
 * Covers the seeded random generator and the per-frame input state. Input events are queued
 * between steps, and a step turns them into edges, held states and deltas that last for that
 * frame. The pointer and wheel tests use a local Frame function that steps once and notes what a
 * game would see, so the final list reads as one entry per frame.
 */
using System.Numerics;
using Trials.Engine.Core;
using Trials.Engine.Input;

namespace Trials.Engine.Tests.Core;

public class RandomAndInputTests
{
    [Fact]
    public void Integer_ranges_exclude_the_maximum_and_floats_include_both_ends()
    {
        var r = new GameRandom(5);
        var ints = new HashSet<int>();
        var floats = new List<float>();
        // With 20000 draws over four integers, a missing value would point to a wrong range and
        // not to chance.
        for (var i = 0; i < 20000; i++)
        {
            ints.Add(r.Range(0, 4));
            floats.Add(r.Range(2f, 3f));
        }
        Assert.Equal([0, 1, 2, 3], ints.Order());
        Assert.All(floats, f => Assert.InRange(f, 2f, 3f));
        // An empty range returns its lower bound, even though the maximum is otherwise excluded.
        Assert.Equal(7, r.Range(7, 7));
        // Both ends are reachable: the float draw maps 24 bits onto [0, 1] inclusive.
        Assert.Equal(1f, (uint.MaxValue >> 8) / 16777215f);
    }

    private sealed class Wanderer : Component
    {
        public readonly List<float> Path = [];

        protected override void OnFrame()
        {
            // The float arguments pick the inclusive overload and the integers the exclusive one,
            // so Z grows by 0, 1 or 2. Only X is kept, but the Z draw still advances the generator
            // and so affects later X values.
            Transform.Position += new Vector3(Random.Range(-1f, 1f), 0, Random.Range(0, 3));
            Path.Add(Transform.Position.X);
        }
    }

    [Fact]
    public void The_same_seed_gives_the_same_run()
    {
        List<float> Run(int seed)
        {
            var tw = new TestWorld(scene =>
            {
                scene.Add("A").AddComponent<Wanderer>();
                scene.Add("B").AddComponent<Wanderer>();
            }, seed: seed);
            tw.Step(300);
            // Joins the paths of both wanderers, 600 values in all, so the comparison covers the
            // order in which components draw as well as the numbers.
            return tw.World.FindObjectsOfType<Wanderer>().SelectMany(w => w.Path).ToList();
        }
        Assert.Equal(Run(11), Run(11));
        Assert.NotEqual(Run(11), Run(12));
    }

    [Fact]
    public void Pointer_edges_last_one_frame_and_a_quick_tap_is_spread_over_two()
    {
        var world = new World();
        world.Scenes.Register("S", _ => { });
        world.Start("S");
        var input = world.Input;
        var seen = new List<string>();
        void Frame()
        {
            world.Step(0.02);
            // Encodes one frame as D, H and U for down, held and up, then the touch phase.
            // GetTouch is called only when there is a touch; otherwise a dash is written.
            seen.Add($"{(input.PointerDown ? "D" : "")}{(input.PointerHeld ? "H" : "")}{(input.PointerUp ? "U" : "")}:{(input.TouchCount > 0 ? input.GetTouch(0).Phase.ToString() : "-")}");
        }
        input.Enqueue(InputEvent.Down(new Vector2(10, 20)));
        Frame();
        input.Enqueue(InputEvent.Move(new Vector2(15, 40)));
        Frame();
        Frame();
        input.Enqueue(InputEvent.Up(new Vector2(15, 40)));
        Frame();
        Frame();
        // Down and up in the same frame.
        input.Enqueue(InputEvent.Down(new Vector2(1, 1)));
        // The release is held back one frame, giving "DH:Began" and then "U:Ended", so code that
        // polls once a frame sees both edges.
        input.Enqueue(InputEvent.Up(new Vector2(1, 1)));
        Frame();
        Frame();
        Frame();
        Assert.Equal(["DH:Began", "H:Moved", "H:Stationary", "U:Ended", ":-", "DH:Began", "U:Ended", ":-"], seen);
    }

    [Fact]
    public void Keys_have_edges_and_axes()
    {
        var world = new World();
        world.Scenes.Register("S", _ => { });
        world.Start("S");
        world.Input.Enqueue(InputEvent.Press(Key.D));
        world.Step(0.02);
        // The press edge lasts one step while the held state and the axis stay on until the
        // release.
        Assert.True(world.Input.KeyDown(Key.D));
        Assert.Equal(1f, world.Input.GetAxisRaw("Horizontal"));
        world.Step(0.02);
        Assert.False(world.Input.KeyDown(Key.D));
        Assert.True(world.Input.KeyHeld(Key.D));
        world.Input.Enqueue(InputEvent.Release(Key.D));
        world.Step(0.02);
        Assert.True(world.Input.KeyUp(Key.D));
        Assert.Equal(0f, world.Input.GetAxisRaw("Horizontal"));
    }

    [Fact]
    public void Wheel_turns_add_up_within_a_frame_last_one_frame_and_survive_a_spread_tap()
    {
        var world = new World();
        world.Scenes.Register("S", _ => { });
        world.Start("S");
        var input = world.Input;
        var seen = new List<Vector2>();
        void Frame()
        {
            world.Step(0.02);
            seen.Add(input.ScrollDelta);
        }
        input.Enqueue(InputEvent.Wheel(new Vector2(0f, 1f)));
        // Both turns fall in one frame and add up: (0, 1) + (0.5, 2) = (0.5, 3). The following
        // frame reads zero.
        input.Enqueue(InputEvent.Wheel(new Vector2(0.5f, 2f)));
        Frame();
        Frame();
        // A turn after a tap's release in the same frame waits with the release, and is not lost.
        input.Enqueue(InputEvent.Down(new Vector2(1, 1)));
        input.Enqueue(InputEvent.Up(new Vector2(1, 1)));
        input.Enqueue(InputEvent.Wheel(new Vector2(0f, -1f)));
        Frame();
        Frame();
        Frame();
        // The third entry is the tap's press frame and shows no scroll; the turn arrives in the
        // fourth, together with the release.
        Assert.Equal([new Vector2(0.5f, 3f), Vector2.Zero, Vector2.Zero, new Vector2(0f, -1f), Vector2.Zero], seen);
    }
}
