/*
 * Checks easing curves, tweens, sequences, loops and time scaling against values worked out by
 * hand. The world tests get a fresh world and target from NewWorld, set up their tweens, then
 * advance time through Frames and read the transforms at chosen instants. Linear easing is used
 * where a value is read partway, so it follows directly from elapsed time over duration.
 */
using System.Numerics;
using Trials.Engine.Core;
using Trials.Engine.Tweening;

namespace Trials.Engine.Tests.Tweening;

public sealed class TweenTests
{
    // Frames of 0.05 s make the instants exact.
    private static World NewWorld(out SceneObject target)
    {
        // Errors in components are thrown rather than logged, so a failure inside a step ends the
        // test.
        var world = new World(new WorldOptions { ThrowOnComponentError = true });
        target = world.CreateObject("Target");
        return world;
    }

    private static void Frames(World world, int n, double dt = 0.05)
    {
        for (var i = 0; i < n; i++)
        {
            world.Step(dt);
        }
    }

    /// <summary>
    /// The expected numbers follow from the curve formulas: InOutCubic at 0.25 is 4 x 0.25 cubed =
    /// 0.0625, and OutSine at one third is the sine of 30 degrees, 0.5.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.25f, 0.25f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.InOutCubic, 0.25f, 0.0625f)]
    [InlineData(Ease.InOutSine, 0.5f, 0.5f)]
    [InlineData(Ease.OutSine, 1f / 3f, 0.5f)]
    [InlineData(Ease.OutBounce, 1f, 1f)]
    [InlineData(Ease.InElastic, 0f, 0f)]
    public void CurvesHaveTheirKnownValues(Ease ease, float t, float expected) =>
        Assert.Equal(expected, Easing.Evaluate(ease, t), 4);

    [Fact]
    public void BackOvershootsAndElasticAndBounceEndOnTheTarget()
    {
        // The overshoot lies between the ends, where the curve is 0 and 1, so it takes samples
        // along the way to see it.
        var samples = Enumerable.Range(0, 101).Select(i => Easing.Evaluate(Ease.OutBack, i / 100f)).ToArray();
        Assert.True(samples.Max() > 1.05f);
        foreach (var ease in Enum.GetValues<Ease>())
        {
            Assert.Equal(0f, Easing.Evaluate(ease, 0f), 4);
            Assert.Equal(1f, Easing.Evaluate(ease, 1f), 4);
        }
    }

    [Fact]
    public void MoveHasItsValueAtExactInstantsAndCompletesOnce()
    {
        var world = NewWorld(out var target);
        var done = 0;
        target.Transform.MoveTo(new Vector3(10, 0, 0), 1f).SetEase(Ease.Linear).OnComplete(() => done++);
        Frames(world, 1); // made before the frame, so the first frame already counts
        Assert.Equal(0.5f, target.Transform.Position.X, 4);
        // Ten frames of 0.05 s make 0.5 s, half of the one-second move.
        Frames(world, 9);
        Assert.Equal(5f, target.Transform.Position.X, 4);
        Frames(world, 10);
        Assert.Equal(10f, target.Transform.Position.X, 4);
        Assert.Equal(1, done);
        // Frames after the end must not fire the completion callback again.
        Frames(world, 5);
        Assert.Equal(1, done);
    }

    [Fact]
    public void SequenceRunsItsStepsAndCallbacksInOrder()
    {
        var world = NewWorld(out var target);
        var log = new List<string>();
        var seq = target.Sequence();
        // The timeline is: move 0 to 0.2 s with the scaling joined from 0 to 0.1, callback at 0.2,
        // pause to 0.3, move across to 0.5, shrink to 0.6. The joined step adds nothing to the
        // length, hence the total of 0.6.
        seq.Append(target.Transform.LocalMoveTo(new Vector3(0, 2, 0), 0.2f).SetEase(Ease.OutBack).OnComplete(() => log.Add("up")))
            .Join(target.Transform.ScaleTo(2f, 0.1f).OnComplete(() => log.Add("grow")))
            .AppendCallback(() => log.Add("callback"))
            .AppendInterval(0.1f)
            .Append(target.Transform.MoveTo(new Vector3(4, 2, 0), 0.2f).SetEase(Ease.Linear).OnComplete(() => log.Add("across")))
            .Append(target.Transform.ScaleTo(0f, 0.1f).OnComplete(() => log.Add("shrink")));
        seq.OnComplete(() => log.Add("done"));

        Frames(world, 4); // 0.2 s
        // "grow" comes before "up" because the joined step is the shorter one, although it was
        // added second.
        Assert.Equal(["grow", "up", "callback"], log);
        Assert.Equal(new Vector3(0, 2, 0), target.Transform.Position);
        Frames(world, 4); // 0.4 s: halfway across
        Assert.Equal(2f, target.Transform.Position.X, 4);
        Frames(world, 4);
        Assert.Equal(["grow", "up", "callback", "across", "shrink", "done"], log);
        Assert.Equal(Vector3.Zero, target.Transform.LocalScale);
        Assert.Equal(0.6f, seq.TotalDuration, 4);
    }

    [Fact]
    public void LoopsRestartOrYoyoAndKillStops()
    {
        var world = NewWorld(out var target);
        var other = world.CreateObject("Other");
        target.To(() => target.Transform.LocalPosition.X, x => target.Transform.LocalPosition = new Vector3(x, 0, 0), 1f, 0.2f)
            .SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo);
        other.To(() => other.Transform.LocalPosition.X, x => other.Transform.LocalPosition = new Vector3(x, 0, 0), 1f, 0.2f)
            .SetEase(Ease.Linear).SetLoops(3, LoopType.Restart);
        Frames(world, 6); // 0.3 s: yo-yo on its way back, restart half into its second cycle
        Assert.Equal(0.5f, target.Transform.LocalPosition.X, 4);
        Assert.Equal(0.5f, other.Transform.LocalPosition.X, 4);
        // Now at 0.8 s. Three cycles of 0.2 s ended at 0.6, and the restarting tween rests on its
        // end value instead of jumping back to 0.
        Frames(world, 10);
        Assert.Equal(1f, other.Transform.LocalPosition.X, 4);

        // The endless yo-yo can only be ended by killing it, and without completion it stays where
        // it was. The other tween has already finished, so none is left in the count.
        Assert.Equal(1, target.KillTweens());
        var x = target.Transform.LocalPosition.X;
        Frames(world, 3);
        Assert.Equal(x, target.Transform.LocalPosition.X);
        Assert.Equal(0, Tweens.Of(world).Count);
    }

    [Fact]
    public void TweenDiesWithItsTargetAndRealTimeIgnoresTheTimeScale()
    {
        var world = NewWorld(out var target);
        var calls = 0;
        target.DelayedCall(0.1f, () => calls++);
        var slow = world.CreateObject("Slow");
        slow.Transform.MoveTo(new Vector3(1, 0, 0), 1f).SetEase(Ease.Linear);
        var fast = world.CreateObject("Fast");
        fast.Transform.MoveTo(new Vector3(1, 0, 0), 1f).SetEase(Ease.Linear).SetRealTime();
        // Destroyed before the first frame. The ten frames below give 0.25 s of scaled time,
        // enough for the 0.1 s delay to run out if the call were still alive.
        world.Destroy(target);
        world.Clock.TimeScale = 0.5f;
        Frames(world, 10);
        Assert.Equal(0, calls);
        // Half a second of frames at half speed moves the scaled tween by 0.25, while the
        // real-time one covers the full 0.5.
        Assert.Equal(0.25f, slow.Transform.Position.X, 4);
        Assert.Equal(0.5f, fast.Transform.Position.X, 4);
    }
}
