using System.Numerics;
using Trials.Engine.Core;

namespace Trials.Engine.Tweening;

/// <summary>Runs the tweens of one world, once per frame; a tween whose target is destroyed is dropped.</summary>
public sealed class Tweens : IFrameSystem
{
    private readonly World _world;
    private readonly List<Tween> _running = [];
    private readonly List<Tween> _added = [];

    private Tweens(World world)
    {
        _world = world;
    }

    public static Tweens Of(World world)
    {
        if (world.Services.TryGet<Tweens>(out var tweens))
        {
            return tweens;
        }
        tweens = new Tweens(world);
        world.Services.Add(tweens);
        world.AddSystem(tweens);
        return tweens;
    }

    public int Count => _running.Count + _added.Count;

    internal T Add<T>(T tween) where T : Tween
    {
        _added.Add(tween);
        return tween;
    }

    /// <summary>Kills every running tween of the target; with <paramref name="complete"/> they jump to their end first.</summary>
    public int Kill(SceneObject target, bool complete = false)
    {
        // Completion callbacks may make tweens: those are newer than the kill and keep playing.
        var running = _running.Count;
        var added = _added.Count;
        var n = KillIn(_running, running, target, complete);
        return n + KillIn(_added, added, target, complete);
    }

    private static int KillIn(List<Tween> list, int count, SceneObject target, bool complete)
    {
        var n = 0;
        for (var i = 0; i < count && i < list.Count; i++)
        {
            var t = list[i];
            if (t.Target == target && t.IsPlaying && !t.InSequence)
            {
                t.Kill(complete);
                n++;
            }
        }
        return n;
    }

    public void Advance(float dt)
    {
        // Tweens made during this pass start next frame.
        _running.AddRange(_added);
        _added.Clear();
        var real = _world.Clock.RealDeltaTime;
        for (var i = 0; i < _running.Count; i++)
        {
            var t = _running[i];
            if (t.InSequence || t.TargetGone || !t.IsPlaying)
            {
                continue;
            }
            try
            {
                t.Advance(t.RealTime ? real : dt);
            }
            catch (Exception ex)
            {
                t.Kill();
                _world.ReportError(null, "tween", ex);
            }
        }
        // Compacted after the pass, so a kill from a callback sees every running tween once.
        var write = 0;
        for (var i = 0; i < _running.Count; i++)
        {
            var t = _running[i];
            if (t.IsPlaying && !t.InSequence && !t.TargetGone)
            {
                _running[write++] = t;
            }
        }
        _running.RemoveRange(write, _running.Count - write);
    }
}

/// <summary>Tween makers. Each tween first advances in this frame's tween phase and belongs to the object it changes.</summary>
public static class TweenExtensions
{
    private static Tweens Runner(SceneObject o) => Tweens.Of(o.World ?? World.Current ?? throw new InvalidOperationException($"'{o.Name}' is not in a world."));

    public static Tween MoveTo(this Transform t, Vector3 to, float duration) =>
        Runner(t.Object).Add(new ValueTween<Vector3>(t.Object, duration, () => t.Position, v => t.Position = v, to, Vector3.Lerp));

    public static Tween LocalMoveTo(this Transform t, Vector3 to, float duration) =>
        Runner(t.Object).Add(new ValueTween<Vector3>(t.Object, duration, () => t.LocalPosition, v => t.LocalPosition = v, to, Vector3.Lerp));

    public static Tween ScaleTo(this Transform t, Vector3 to, float duration) =>
        Runner(t.Object).Add(new ValueTween<Vector3>(t.Object, duration, () => t.LocalScale, v => t.LocalScale = v, to, Vector3.Lerp));

    public static Tween ScaleTo(this Transform t, float to, float duration) => t.ScaleTo(new Vector3(to), duration);

    /// <summary>Turns the local rotation to the given Euler angles (degrees), the short way.</summary>
    public static Tween RotateTo(this Transform t, Vector3 localEuler, float duration) =>
        t.RotateTo(Mathematics.Rotation.Euler(localEuler), duration);

    public static Tween RotateTo(this Transform t, Quaternion localRotation, float duration) =>
        Runner(t.Object).Add(new ValueTween<Quaternion>(t.Object, duration, () => t.LocalRotation, q => t.LocalRotation = q, localRotation, Quaternion.Slerp));

    /// <summary>Any value through a getter and a setter, owned by <paramref name="owner"/>.</summary>
    public static Tween To(this SceneObject owner, Func<float> get, Action<float> set, float to, float duration) =>
        Runner(owner).Add(new ValueTween<float>(owner, duration, get, set, to, static (a, b, t) => a + ((b - a) * t)));

    public static Tween DelayedCall(this SceneObject owner, float delay, Action call) =>
        Runner(owner).Add(new DelayedCall(owner, delay, call));

    public static Sequence Sequence(this SceneObject owner) => Runner(owner).Add(new Sequence(owner));

    public static int KillTweens(this SceneObject owner, bool complete = false) => Runner(owner).Kill(owner, complete);
}
