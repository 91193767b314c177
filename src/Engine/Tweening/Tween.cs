using Trials.Engine.Core;

namespace Trials.Engine.Tweening;

public enum LoopType
{
    /// <summary>Each cycle starts again from the beginning.</summary>
    Restart,
    /// <summary>Cycles alternate forwards and backwards.</summary>
    Yoyo,
}

/// <summary>
/// A change over time: a value driven from a start to an end over a duration with an ease, or a
/// sequence of such. A tween belongs to its target object and dies with it; it advances once per
/// frame after the routines, on scaled time unless <see cref="SetRealTime"/> is asked for.
/// Start values are read when the tween first runs, so a sequence's later steps start where the
/// earlier ones ended.
/// </summary>
public class Tween
{
    private Action? _onComplete;
    private Action? _onStepComplete;
    private float _elapsed;
    private int _cycle;
    private bool _begun;

    internal Tween(SceneObject? target, float duration)
    {
        Target = target;
        Duration = MathF.Max(0f, duration);
    }

    public SceneObject? Target { get; }

    public float Duration { get; }

    public Ease Ease { get; private set; } = Ease.OutQuad;

    public float Delay { get; private set; }

    /// <summary>Cycles to play; -1 loops for ever.</summary>
    public int Loops { get; private set; } = 1;

    public LoopType LoopType { get; private set; }

    public bool RealTime { get; private set; }

    public bool IsPlaying => !IsComplete && !IsKilled;

    public bool IsComplete { get; private set; }

    public bool IsKilled { get; private set; }

    internal bool InSequence;

    public Tween SetEase(Ease ease)
    {
        Ease = ease;
        return this;
    }

    public Tween SetDelay(float seconds)
    {
        Delay = MathF.Max(0f, seconds);
        return this;
    }

    public Tween SetLoops(int loops, LoopType type = LoopType.Restart)
    {
        Loops = loops == 0 ? 1 : loops;
        LoopType = type;
        return this;
    }

    public Tween SetRealTime(bool realTime = true)
    {
        RealTime = realTime;
        return this;
    }

    public Tween OnComplete(Action callback)
    {
        _onComplete += callback;
        return this;
    }

    public Tween OnStepComplete(Action callback)
    {
        _onStepComplete += callback;
        return this;
    }

    /// <summary>Stops it where it is; with <paramref name="complete"/> it first jumps to its end and calls its completion.</summary>
    public void Kill(bool complete = false)
    {
        if (IsKilled || IsComplete)
        {
            return;
        }
        if (complete)
        {
            Begin();
            Apply(LoopType == LoopType.Yoyo && Loops > 0 && Loops % 2 == 0 ? 0f : 1f);
            IsComplete = true;
            _onComplete?.Invoke();
        }
        IsKilled = true;
    }

    internal bool TargetGone => Target != null && !Target.Exists;

    /// <summary>Advances to a time measured from its own start (inside a sequence).</summary>
    internal void AdvanceTo(float localTime)
    {
        var dt = localTime - _elapsed;
        if (dt > 0f)
        {
            Advance(dt);
        }
    }

    /// <summary>Total length including loops and the delay; infinite for endless loops.</summary>
    public float TotalDuration => Loops < 0 ? float.PositiveInfinity : Delay + (CycleDuration * Loops);

    internal virtual float CycleDuration => Duration;

    /// <summary>Advances by dt; returns the time left over once it has completed, or -1 while it runs.</summary>
    internal float Advance(float dt)
    {
        if (IsKilled || IsComplete)
        {
            return dt;
        }
        _elapsed += dt;
        if (_elapsed < Delay)
        {
            return -1f;
        }
        Begin();
        var cycleLength = CycleDuration;
        var local = _elapsed - Delay;
        while (true)
        {
            var inCycle = local - (_cycle * cycleLength);
            if (cycleLength <= 0f || inCycle >= cycleLength)
            {
                ApplyCycle(1f);
                if (CycleDuration > cycleLength)
                {
                    // A step's callback appended to this sequence: it plays on into the new steps.
                    cycleLength = CycleDuration;
                    continue;
                }
                _onStepComplete?.Invoke();
                _cycle++;
                if (IsKilled)
                {
                    return -1f;
                }
                if ((Loops >= 0 && _cycle >= Loops) || cycleLength <= 0f)
                {
                    IsComplete = true;
                    _onComplete?.Invoke();
                    return cycleLength <= 0f ? dt : inCycle - cycleLength;
                }
                Restart();
            }
            ApplyCycle(inCycle / cycleLength);
            return -1f;
        }
    }

    private void ApplyCycle(float progress)
    {
        var backwards = LoopType == LoopType.Yoyo && (_cycle % 2) == 1;
        Apply(backwards ? 1f - progress : progress);
    }

    private void Begin()
    {
        if (!_begun)
        {
            _begun = true;
            OnBegin();
        }
    }

    internal virtual void OnBegin() { }

    internal virtual void Restart() { }

    /// <summary>Sets the value at progress t of one cycle.</summary>
    internal virtual void Apply(float t) { }
}

/// <summary>A tween over a value read and written through two functions.</summary>
public sealed class ValueTween<T> : Tween
{
    private readonly Func<T> _get;
    private readonly Action<T> _set;
    private readonly Func<T, T, float, T> _lerp;
    private readonly T _end;
    private T _start = default!;

    internal ValueTween(SceneObject? target, float duration, Func<T> get, Action<T> set, T end, Func<T, T, float, T> lerp)
        : base(target, duration)
    {
        _get = get;
        _set = set;
        _end = end;
        _lerp = lerp;
    }

    internal override void OnBegin() => _start = _get();

    internal override void Apply(float t)
    {
        if (!TargetGone)
        {
            _set(_lerp(_start, _end, Easing.Evaluate(Ease, t)));
        }
    }
}

/// <summary>Calls an action once its delay has passed.</summary>
public sealed class DelayedCall : Tween
{
    private readonly Action _call;

    internal DelayedCall(SceneObject? target, float delay, Action call) : base(target, 0f)
    {
        _call = call;
        SetDelay(delay);
    }

    internal override void Apply(float t)
    {
        if (t >= 1f && !TargetGone)
        {
            _call();
        }
    }
}

/// <summary>
/// Tweens, intervals and callbacks played in order. <see cref="Append"/> adds a step after the
/// end; <see cref="Join"/> plays alongside the step appended last.
/// </summary>
public sealed class Sequence : Tween
{
    private readonly List<(float Start, Tween Tween)> _items = [];
    private readonly List<(float At, Action Call)> _callbacks = [];
    private float _length;
    private float _lastStart;
    private float _time;
    private int _nextCallback;

    internal Sequence(SceneObject? target) : base(target, 0f)
    {
    }

    internal override float CycleDuration => _length;

    public Sequence Append(Tween tween)
    {
        Adopt(tween);
        _lastStart = _length;
        _items.Add((_length, tween));
        _length += tween.TotalDuration;
        return this;
    }

    public Sequence Join(Tween tween)
    {
        Adopt(tween);
        _items.Add((_lastStart, tween));
        _length = MathF.Max(_length, _lastStart + tween.TotalDuration);
        return this;
    }

    public Sequence AppendInterval(float seconds)
    {
        _lastStart = _length;
        _length += MathF.Max(0f, seconds);
        return this;
    }

    public Sequence AppendCallback(Action callback)
    {
        _callbacks.Add((_length, callback));
        return this;
    }

    private static void Adopt(Tween tween)
    {
        if (tween.InSequence)
        {
            throw new InvalidOperationException("A tween can be in one sequence only.");
        }
        tween.InSequence = true;
    }

    internal override void Restart()
    {
        // Restarting replays the steps from their first pose.
        _time = 0f;
        _nextCallback = 0;
    }

    internal override void Apply(float t)
    {
        var target = t * _length;
        var dt = target - _time;
        if (dt < 0f)
        {
            return; // a sequence does not play backwards; yo-yo restarts it instead
        }
        _time = target;
        // Children and callbacks run in time order, earlier starts first. A step's callback may
        // append to the sequence, so the count is read each time.
        for (var i = 0; i < _items.Count; i++)
        {
            var (start, tween) = _items[i];
            if (_time >= start && !tween.IsComplete && !tween.IsKilled)
            {
                tween.AdvanceTo(_time - start);
            }
        }
        while (_nextCallback < _callbacks.Count && _callbacks[_nextCallback].At <= _time + 1e-6f)
        {
            _callbacks[_nextCallback++].Call();
        }
    }
}
