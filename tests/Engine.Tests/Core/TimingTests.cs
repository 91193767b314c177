/*
 * Checks how routines, scheduled calls, tweens and the clock behave as a world is stepped in
 * frames of 0.02 s. Most tests get a stepped world and an empty Host component from Make, start
 * work on that component, step a counted number of frames and compare what ran with the clock. The
 * tests of calls by name use small components with counters or lists in place of lambdas, because
 * the engine has to find their methods from a string. Delays are chosen against the frame length,
 * so changing TestWorld.Frame would shift many of the expected counts.
 */
using System.Numerics;
using Trials.Engine.Core;
using Trials.Engine.Scheduling;
using Trials.Engine.Tweening;

namespace Trials.Engine.Tests.Core;

public class TimingTests
{
    private sealed class Host : Component
    {
    }

    private sealed class Watch : Component
    {
        public int PhysicsSteps;
        public int Frames;
        /// <summary>
        /// Starts at a value no frame delta takes, so a later reading of 0 shows that a frame
        /// really ran with time stopped.
        /// </summary>
        public float LastDelta = -1f;
        public int Pauses;

        protected override void OnPhysicsStep() => PhysicsSteps++;

        protected override void OnFrame()
        {
            Frames++;
            LastDelta = World.Clock.DeltaTime;
        }

        protected override void OnAppPause(bool paused) => Pauses++;
    }

    /// <summary>
    /// Suspensions nest: after two calls to Suspend, one EndSuspension leaves the world suspended,
    /// and only the second lets game time go on.
    /// </summary>
    [Fact]
    public void A_suspended_world_holds_game_time_still_and_lets_real_time_run()
    {
        var tw = new TestWorld(scene => scene.Add("Watch").AddComponent<Watch>());
        tw.Step();
        var w = tw.World;
        var watch = w.FindObjectOfType<Watch>()!;
        var called = 0;
        var ticks = 0;
        IEnumerator<Wait> Ticking()
        {
            while (true)
            {
                ticks++;
                yield return Wait.NextFrame;
            }
        }
        watch.StartRoutine(Ticking());
        watch.Schedule(() => called++, 0.1f);
        var scaled = w.CreateObject("Scaled").Transform;
        var real = w.CreateObject("Real").Transform;
        scaled.MoveTo(new Vector3(10f, 0f, 0f), 1f).SetEase(Ease.Linear);
        real.MoveTo(new Vector3(10f, 0f, 0f), 1f).SetEase(Ease.Linear).SetRealTime();
        tw.Step();

        w.Suspend();
        w.Suspend();
        w.EndSuspension();
        // Taken after the suspension has begun, so every later difference comes from suspended
        // frames alone.
        var (time, realTime, steps, frames, ticksBefore, at) = (w.Clock.TimeAsDouble, w.Clock.RealTimeAsDouble, watch.PhysicsSteps, watch.Frames, ticks, scaled.Position);
        tw.StepSeconds(0.5);

        Assert.True(w.IsSuspended);
        Assert.Equal(time, w.Clock.TimeAsDouble);
        Assert.Equal(realTime + 0.5, w.Clock.RealTimeAsDouble, 6);
        Assert.Equal((steps, ticksBefore, 0, at), (watch.PhysicsSteps, ticks, called, scaled.Position));
        // Frames still run while suspended: 0.5 s adds 25 of them, each with a delta of zero.
        Assert.Equal((frames + 25, 0f), (watch.Frames, watch.LastDelta));
        // A linear move of 10 units in 1 s covers about 5 in the half second, so 4 leaves room for
        // a frame either way.
        Assert.True(real.Position.X > at.X + 4f, "a real-time tween stood still too");
        Assert.Equal(0, watch.Pauses);

        w.EndSuspension();
        // The 0.2 s is more than what is left of the 0.1 s delay, so the held call runs now, and
        // once.
        tw.StepSeconds(0.2);
        Assert.False(w.IsSuspended);
        Assert.Equal(1, called);
        Assert.True(ticks > ticksBefore && watch.PhysicsSteps > steps && scaled.Position.X > at.X);
        Assert.Equal(0, watch.Pauses);
    }

    /// <summary>
    /// Steps one frame before handing the world over, so the tests start from a scene that is
    /// already running.
    /// </summary>
    private static (TestWorld, Host) Make()
    {
        var tw = new TestWorld(scene => scene.Add("Host").AddComponent<Host>());
        tw.Step();
        return (tw, tw.World.FindObjectOfType<Host>()!);
    }

    [Fact]
    public void First_step_of_a_routine_runs_inside_the_call_that_starts_it()
    {
        var (_, host) = Make();
        var log = new List<string>();
        IEnumerator<Wait> Body()
        {
            log.Add("first");
            yield return Wait.NextFrame;
            log.Add("second");
        }
        host.StartRoutine(Body());
        // No frame is stepped after StartRoutine, so "first" can only have been logged inside that
        // call, and "second" must still be waiting.
        Assert.Equal(["first"], log);
    }

    [Theory]
    // kind, time scale, seconds waited, expected resume time (scaled clock) within one frame
    [InlineData(WaitKind.Seconds, 1f, 1f, 1.0)]
    [InlineData(WaitKind.Seconds, 0.5f, 1f, 1.0)]
    [InlineData(WaitKind.RealSeconds, 0.5f, 1f, 0.5)]
    [InlineData(WaitKind.Seconds, 1f, 0.001f, 0.02)]
    public void Waits_follow_scaled_or_real_time(WaitKind kind, float scale, float seconds, double expectedScaled)
    {
        var (tw, host) = Make();
        tw.World.Clock.TimeScale = scale;
        var start = tw.World.Clock.TimeAsDouble;
        double? resumed = null;
        IEnumerator<Wait> Body()
        {
            yield return kind == WaitKind.Seconds ? Wait.Seconds(seconds) : Wait.RealSeconds(seconds);
            resumed = tw.World.Clock.TimeAsDouble - start;
        }
        host.StartRoutine(Body());
        // 200 frames are 4 s of real time, or 2 s of scaled time at half speed, which is past
        // every due time in the rows. At scale 0.5 a real wait of 1 s ends when the scaled clock
        // has moved 0.5 s. The wait of 0.001 s still lasts until the next frame, at 0.02 s.
        tw.Step(200);
        Assert.NotNull(resumed);
        // Resumes on the first frame at or after its due time (a frame is 0.02 s real, 0.02 * scale scaled).
        Assert.InRange(resumed!.Value, expectedScaled - 1e-6, expectedScaled + (TestWorld.Frame * scale) + 1e-6);
    }

    [Fact]
    public void Stopping_a_routine_and_waiting_for_another()
    {
        var (tw, host) = Make();
        var log = new List<string>();
        IEnumerator<Wait> Child()
        {
            log.Add("child 0");
            yield return Wait.Seconds(0.1f);
            log.Add("child 1");
        }
        IEnumerator<Wait> Parent()
        {
            yield return Wait.For(host.StartRoutine(Child()));
            log.Add("parent after child");
        }
        IEnumerator<Wait> Forever()
        {
            while (true)
            {
                log.Add("tick");
                yield return Wait.NextFrame;
            }
        }
        host.StartRoutine(Parent());
        var forever = host.StartRoutine(Forever());
        tw.Step();
        forever.Stop();
        tw.Step(10);
        // The child's first entry comes from the nested StartRoutine, before the parent yields.
        // Forever then ticks once when started and once in the single step before Stop. The
        // child's 0.1 s runs out during the ten steps, and only then does the parent go on.
        Assert.Equal(["child 0", "tick", "tick", "child 1", "parent after child"], log);
        Assert.True(forever.IsDone);
    }

    [Fact]
    public void Scheduled_call_runs_on_the_first_frame_whose_time_reaches_its_delay()
    {
        var (tw, host) = Make();
        var ranAt = new List<float>();
        var start = tw.World.Clock.Time;
        host.Schedule(() => ranAt.Add(tw.World.Clock.Time - start), 0.1f);
        // Four frames reach 0.08 s and the fifth reaches 0.1 s.
        tw.Step(4);
        Assert.Empty(ranAt);
        tw.Step();
        Assert.Single(ranAt);
        Assert.Equal(0.1f, ranAt[0], 4);
    }

    [Fact]
    public void Cancel_one_by_handle_by_method_or_all()
    {
        var (tw, host) = Make();
        var ran = new List<string>();
        var a = host.Schedule(() => ran.Add("a"), 0.1f);
        // Has the same delay as the cancelled call, so its running shows that a handle cancels
        // just its own entry.
        host.Schedule(() => ran.Add("b"), 0.1f);
        a.Cancel();
        Assert.False(a.IsPending);
        tw.StepSeconds(0.2);
        Assert.Equal(["b"], ran);

        host.Schedule(() => ran.Add("c"), 0.1f);
        host.ScheduleRepeating(() => ran.Add("r"), 0.1f, 0.1f);
        Assert.True(host.IsScheduled());
        // Without a name it clears the one-shot and the repeating call together; 0.5 s later
        // neither "c" nor "r" has been added.
        host.CancelScheduled();
        Assert.False(host.IsScheduled());
        tw.StepSeconds(0.5);
        Assert.Equal(["b"], ran);
    }

    private sealed class Named : Component
    {
        public int Pings;
        public int Pongs;

        public void Ping() => Pings++;

        /// <summary>
        /// Private, so a call by name must reach non-public methods too; the tests have to spell it
        /// as a string, as nameof cannot see it from outside the class.
        /// </summary>
        private void Pong() => Pongs++;
    }

    [Fact]
    public void Calls_by_name_reach_their_own_method_on_their_own_component()
    {
        var tw = new TestWorld(scene =>
        {
            scene.Add("A").AddComponent<Named>();
            scene.Add("B").AddComponent<Named>();
        });
        var a = tw.World.Find("A")!.GetComponent<Named>()!;
        var b = tw.World.Find("B")!.GetComponent<Named>()!;
        // The first name a component calls, a second one, the first again; and the same names on another.
        a.Schedule(nameof(Named.Ping), 0.1f);
        a.Schedule("Pong", 0.1f);
        a.Schedule(nameof(Named.Ping), 0.1f);
        b.Schedule("Pong", 0.1f);
        b.Schedule(nameof(Named.Ping), 0.1f);
        b.Schedule("Pong", 0.1f);
        tw.StepSeconds(0.2);
        // The expected pairs mirror each other, so mixing up the two names or the two components
        // would change the counts.
        Assert.Equal((2, 1), (a.Pings, a.Pongs));
        Assert.Equal((1, 2), (b.Pings, b.Pongs));
    }

    private class Counter : Component
    {
        public readonly List<string> Heard = [];

        public void Tick() => Heard.Add("tick");

        public virtual void Tock() => Heard.Add("tock");

        /// <summary>
        /// Returns a value, which makes it unfit for a call by name: the test expects
        /// ArgumentException for it, and MissingMethodException for a name that does not exist.
        /// </summary>
        public int Count() => Heard.Count;
    }

    private sealed class LoudCounter : Counter
    {
        public override void Tock() => Heard.Add("TOCK");
    }

    [Fact]
    public void A_call_by_name_reaches_an_inherited_method_and_a_virtual_one_s_override_and_a_bad_name_throws_at_once()
    {
        var tw = new TestWorld(scene =>
        {
            scene.Add("Plain").AddComponent<Counter>();
            scene.Add("Loud").AddComponent<LoudCounter>();
        });
        var plain = tw.World.Find("Plain")!.GetComponent<Counter>()!;
        var loud = tw.World.Find("Loud")!.GetComponent<Counter>()!;
        // The plain counter comes before and after the derived one, so a method remembered for one
        // type and wrongly used for the other would show up in the lists.
        foreach (var c in new[] { plain, loud, plain })
        {
            c.Schedule(nameof(Counter.Tick), 0.1f);
            c.Schedule(nameof(Counter.Tock), 0.1f);
        }
        tw.StepSeconds(0.2);
        Assert.Equal(["tick", "tock", "tick", "tock"], plain.Heard);
        Assert.Equal(["tick", "TOCK"], loud.Heard);

        Assert.Throws<ArgumentException>(() => loud.Schedule(nameof(Counter.Count), 0.1f));
        Assert.Throws<MissingMethodException>(() => loud.Schedule("Tack", 0.1f));
        // The earlier calls have already run, so this shows that neither failed attempt left an
        // entry behind.
        Assert.False(loud.IsScheduled());
    }

    [Fact]
    public void Calls_by_method_name_coexist_and_cancel_by_name()
    {
        var tw = new TestWorld(scene => scene.Add("N").AddComponent<Named>());
        var n = tw.World.FindObjectOfType<Named>()!;
        n.Schedule(nameof(Named.Ping), 0.1f);
        n.Schedule(nameof(Named.Ping), 0.2f);
        Assert.True(n.IsScheduled(nameof(Named.Ping)));
        // 0.15 s is seven and a half frames, so either way of rounding stops at 0.14 or 0.16 s,
        // between the two delays.
        tw.StepSeconds(0.15);
        Assert.Equal(1, n.Pings);
        n.CancelScheduled(nameof(Named.Ping));
        tw.StepSeconds(0.5);
        Assert.Equal(1, n.Pings);
    }

    [Fact]
    public void Repeating_call_keeps_its_period()
    {
        var (tw, host) = Make();
        var times = new List<double>();
        var start = tw.World.Clock.TimeAsDouble;
        host.ScheduleRepeating(() => times.Add(tw.World.Clock.TimeAsDouble - start), 1f, 0.1f);
        tw.StepSeconds(1.5);
        // The calls fall at 1.0, 1.1 and so on up to 1.5 s, which makes six. Each is compared with
        // the start time and not with the call before it, so a drift that adds up would be caught.
        Assert.Equal(6, times.Count);
        for (var i = 0; i < times.Count; i++)
        {
            Assert.Equal(1.0 + (0.1 * i), times[i], 3);
        }
    }

    [Fact]
    public void A_call_scheduled_from_a_due_call_waits_for_the_next_frame()
    {
        var (tw, host) = Make();
        var frames = new List<long>();
        // Reschedules itself with no delay until it has run three times. If a due call's new entry
        // ran in the same frame, the recorded frame numbers would be equal instead of one apart.
        void Again()
        {
            frames.Add(tw.World.Clock.FrameCount);
            if (frames.Count < 3)
            {
                host.Schedule(Again, 0f);
            }
        }
        host.Schedule(Again, 0f);
        tw.Step(5);
        Assert.Equal(3, frames.Count);
        Assert.Equal(frames[0] + 1, frames[1]);
        Assert.Equal(frames[1] + 1, frames[2]);
    }
}
