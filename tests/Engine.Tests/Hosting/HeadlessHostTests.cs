/*
 * Runs a small game through HeadlessHost, with time, taps and keys supplied by the test. Compose
 * registers a boot scene holding one Counter, which tallies physics steps, taps low on the screen
 * and frames with the right key held. The tests step the host, then read those tallies and the
 * host's clocks. Disposing the host also removes its data directory.
 */
using Trials.Engine.Core;
using Trials.Engine.Hosting;
using Trials.Engine.Input;

namespace Trials.Engine.Tests.Hosting;

public class HeadlessHostTests
{
    private sealed class Counter : Component
    {
        public int Taps;
        public int Steps;
        public int RightFrames;

        protected override void OnStart() => Log("Counter started");

        protected override void OnPhysicsStep() => Steps++;

        protected override void OnFrame()
        {
            // Counts taps with y above 900, so of the test's two taps the one at 960 counts and
            // the one at 100 does not.
            if (Input.PointerDown && Input.PointerPosition.Y > 900)
            {
                Taps++;
            }
            if (Input.KeyHeld(Key.Right))
            {
                RightFrames++;
            }
        }
    }

    private static void Compose(GameSetup setup)
    {
        setup.Scenes.Register("Boot", scene => scene.Add("Counter").AddComponent<Counter>());
        setup.BootScene = "Boot";
    }

    [Fact]
    public void Drives_a_game_with_steps_taps_and_keys()
    {
        string dataDir;
        using (var host = new HeadlessHost(new HostOptions { Seed = 42, FrameTime = 1 / 60.0 }, Compose))
        {
            dataDir = host.DataDirectory;
            Assert.True(Directory.Exists(dataDir));
            host.StepSeconds(2.0);
            // Time may overshoot by up to one frame but may not fall short.
            Assert.InRange(host.Time, 2f, 2f + (1f / 60f) + 1e-4f);
            host.Tap(540, 960);
            host.Tap(540, 100);
            host.KeyDown(Key.Right);
            host.StepFrames(10);
            host.KeyUp(Key.Right);
            // Two more frames after the key goes up must leave the count at ten.
            host.StepFrames(2);
            var counter = host.Find<Counter>()!;
            Assert.Equal(1, counter.Taps);
            Assert.Equal(10, counter.RightFrames);
            Assert.Contains("Counter started", host.LogLines);
            Assert.Same(counter.Object, host.FindObject("Counter"));
        }
        Assert.False(Directory.Exists(dataDir));
    }

    [Fact]
    public void A_stall_runs_at_most_five_physics_steps_and_time_moves_by_a_clamped_frame()
    {
        using var host = new HeadlessHost(new HostOptions { FrameTime = 0.02 }, Compose);
        host.StepFrames(2);
        var counter = host.Find<Counter>()!;
        var steps = counter.Steps;
        var before = host.Time;
        // Three seconds would need 150 steps of 0.02 s, but five run and time moves 0.1 s. The
        // next frame adds a single step, so the excess is dropped and not caught up.
        host.World.Step(3.0);
        Assert.Equal(5, counter.Steps - steps);
        Assert.Equal(0.1f, host.Time - before, 4);
        host.StepFrames(1);
        Assert.Equal(6, counter.Steps - steps);
    }

    [Fact]
    public void The_local_clock_starts_where_asked_and_follows_game_time()
    {
        var start = new DateTime(2026, 3, 5, 8, 59, 0);
        using var host = new HeadlessHost(new HostOptions { ClockStart = start }, Compose);
        host.StepSeconds(61);
        var now = host.World.LocalClock.Now;
        Assert.InRange(now, start.AddSeconds(61), start.AddSeconds(61.1));
    }
}
