/*
 * Checks that systems first created from inside a queued callback, in the middle of a frame, join
 * the running world without breaking its loop over systems.
 */
using System.Numerics;
using Trials.Engine.Animation;
using Trials.Engine.Core;
using Trials.Engine.Tweening;
using Trials.Engine.UI;

namespace Trials.Engine.Tests.Robustness;

public class SystemListTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_queued_item_that_makes_the_worlds_first_tween_canvas_and_controller_keeps_the_frame_going(bool throwOnError)
    {
        var world = new World(new WorldOptions { ThrowOnComponentError = throwOnError });
        var log = new CapturingLogSink();
        world.AddLogSink(log);
        var queue = ItemQueue.For(world);
        var box = world.CreateObject("Box");
        Tween? tween = null;
        // The first tween, canvas and controller are made here, while the step that runs the queue
        // is under way.
        queue.Post(() =>
        {
            tween = box.Transform.MoveTo(new Vector3(0, 1, 0), 0.1f);
            var ui = world.CreateObject("Ui");
            ui.AddComponent<RectTransform>();
            ui.AddComponent<Canvas>();
            world.CreateObject("Model").AddComponent<AnimationController>();
        });

        world.Step(0.02);
        world.Step(0.02);

        // With throwOnError false a failure would not stop the test by itself; it would only show
        // up here.
        Assert.Empty(log.Lines);
        Assert.True(world.Services.TryGet<Tweens>(out _));
        Assert.True(world.Services.TryGet<UiSystem>(out _));
        Assert.True(world.Services.TryGet<AnimationSystem>(out _));
        // The new system joined the pass it was made in, so the tween already moved.
        Assert.True(box.Transform.Position.Y > 0f);
        // Brings the total to 0.14 s, past the tween's 0.1 s.
        world.Step(0.1);
        Assert.True(tween!.IsComplete);
    }
}
