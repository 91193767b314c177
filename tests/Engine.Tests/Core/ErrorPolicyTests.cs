/*
 * Checks both ways a world can treat an exception from a component: let it out of the step, or log
 * it and carry on.
 */
using Trials.Engine.Core;

namespace Trials.Engine.Tests.Core;

public class ErrorPolicyTests
{
    private sealed class Faulty : Component
    {
        public int Frames;

        protected override void OnFrame()
        {
            // Counted before the throw, so the total shows that the component is still called
            // after it has failed.
            Frames++;
            throw new InvalidOperationException("boom");
        }
    }

    private sealed class Healthy : Component
    {
        public int Frames;

        protected override void OnFrame() => Frames++;
    }

    [Fact]
    public void In_tests_a_throwing_component_fails_the_step()
    {
        var tw = new TestWorld(scene => scene.Add("F").AddComponent<Faulty>(), throwOnError: true);
        Assert.Throws<InvalidOperationException>(() => tw.Step());
    }

    [Fact]
    public void At_run_time_the_error_is_logged_once_and_the_frame_goes_on()
    {
        var tw = new TestWorld(scene =>
        {
            scene.Add("F").AddComponent<Faulty>();
            // Added after the faulty component, so its count shows that the rest of the pass still
            // runs.
            scene.Add("H").AddComponent<Healthy>();
        }, throwOnError: false);
        tw.Step(5);
        Assert.Equal(5, tw.World.FindObjectOfType<Healthy>()!.Frames);
        Assert.Equal(5, tw.World.FindObjectOfType<Faulty>()!.Frames);
        // Five failing frames leave a single line, so repeats of the same error are not logged
        // again.
        var line = Assert.Single(tw.Log.Lines);
        Assert.Equal("Error in Frame of Faulty on 'F': InvalidOperationException: boom", line);
    }
}
