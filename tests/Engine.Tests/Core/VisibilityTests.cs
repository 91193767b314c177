/*
 * Checks what stops and what goes on when an object is hidden, disabled or destroyed, and how
 * hiding passes down the hierarchy. Busy counts its frames, physics steps, routine steps and
 * scheduled calls. The theory lets it run, applies one action, compares the counters a second
 * later, then undoes the action and compares again. The second test follows visibility and lookup
 * by name through a chain of three objects.
 */
using Trials.Engine.Core;
using Trials.Engine.Scheduling;

namespace Trials.Engine.Tests.Core;

public class VisibilityTests
{
    private sealed class Busy : Component
    {
        public int Frames;
        public int Steps;
        public int RoutineSteps;
        public int Calls;

        protected override void OnStart()
        {
            // The routine and the call are launched from OnStart and nowhere else, so a routine
            // that ends when its object is hidden has nothing to launch it again on Show.
            StartRoutine(Loop());
            // The delay outlasts the 0.1 s of warm-up, so the call is still pending when the
            // action is applied, and it falls due within the second that follows.
            Schedule(nameof(Call), 0.5f);
        }

        protected override void OnFrame() => Frames++;

        protected override void OnPhysicsStep() => Steps++;

        private void Call() => Calls++;

        private IEnumerator<Wait> Loop()
        {
            while (true)
            {
                RoutineSteps++;
                yield return Wait.NextFrame;
            }
        }
    }

    public enum Action
    {
        HideSelf,
        HideParent,
        DisableComponent,
        Destroy,
    }

    [Theory]
    // Hidden: frames, steps and routines stop; the scheduled call still runs; showing again does not resume the routine.
    [InlineData(Action.HideSelf, false, false, true, false)]
    [InlineData(Action.HideParent, false, false, true, false)]
    // Disabled component: its own callbacks stop, its routine and scheduled calls go on.
    [InlineData(Action.DisableComponent, false, true, true, true)]
    // Destroyed: everything stops, including the scheduled call.
    [InlineData(Action.Destroy, false, false, false, false)]
    public void What_keeps_running(Action action, bool framesGoOn, bool routineGoesOn, bool callRuns, bool routineAfterRestore)
    {
        var tw = new TestWorld(scene =>
        {
            var parent = scene.Add("Parent");
            var child = new SceneObject("Child");
            // The child is never added to the scene by name; hanging it under a scene object is
            // what brings it into the world.
            child.Transform.SetParent(parent.Transform);
            child.AddComponent<Busy>();
        });
        var busy = tw.World.FindObjectOfType<Busy>()!;
        tw.Step(5);
        Assert.True(busy.Frames > 0 && busy.Steps > 0 && busy.RoutineSteps > 0);

        var child = busy.Object;
        var parent = child.Parent!;
        switch (action)
        {
            case Action.HideSelf: child.Hide(); break;
            case Action.HideParent: parent.Hide(); break;
            case Action.DisableComponent: busy.Enabled = false; break;
            case Action.Destroy: tw.World.Destroy(child); break;
        }
        // Read after the action, so growth from here on belongs to the changed state.
        var (frames, steps, routine) = (busy.Frames, busy.Steps, busy.RoutineSteps);
        tw.StepSeconds(1);

        Assert.Equal(framesGoOn, busy.Frames > frames);
        Assert.Equal(framesGoOn, busy.Steps > steps);
        Assert.Equal(routineGoesOn, busy.RoutineSteps > routine);
        Assert.Equal(callRuns ? 1 : 0, busy.Calls);

        // Undo the action: frames come back, a stopped routine does not.
        switch (action)
        {
            case Action.HideSelf: child.Show(); break;
            case Action.HideParent: parent.Show(); break;
            case Action.DisableComponent: busy.Enabled = true; break;
            // A destroyed object cannot be brought back, so this row ends here and its last column
            // is not checked.
            case Action.Destroy: return;
        }
        routine = busy.RoutineSteps;
        frames = busy.Frames;
        tw.Step(3);
        Assert.True(busy.Frames > frames);
        Assert.Equal(routineAfterRestore, busy.RoutineSteps > routine);
    }

    [Fact]
    public void Active_in_scene_follows_every_ancestor()
    {
        var tw = new TestWorld(scene =>
        {
            var a = scene.Add("A");
            var b = new SceneObject("B");
            b.Transform.SetParent(a.Transform);
            var c = new SceneObject("C");
            c.Transform.SetParent(b.Transform);
        });
        var a = tw.World.Find("A")!;
        var c = tw.World.Find("A/B/C")!;
        a.Hide();
        // Hiding the top object changes what its descendants report for the scene but not their
        // own flag, which is why showing it again is enough to restore them.
        Assert.False(c.ActiveInScene);
        Assert.True(c.ActiveSelf);
        // A lookup by name passes over hidden objects unless it is told to include them.
        Assert.Null(tw.World.Find("C"));
        Assert.Same(c, tw.World.Find("C", includeHidden: true));
        a.Show();
        Assert.True(c.ActiveInScene);

        // Moving a shown object under a hidden one hides it.
        var d = tw.World.CreateObject("D");
        a.Hide();
        d.Transform.SetParent(a.Transform);
        Assert.False(d.ActiveInScene);
    }
}
