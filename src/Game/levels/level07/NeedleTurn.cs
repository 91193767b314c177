namespace Trials.Game.Levels.Level07;

/// <summary>
/// One needle movement toward a target angle: the start is taken once, then each step moves it by
/// at most the frame's share of the needle speed until it is within 0.01° and lands exactly.
/// Reused for every push and release, so the walk allocates nothing.
/// </summary>
public sealed class NeedleTurn
{
    private const float Close = 0.01f;

    private float _current;

    public float Target { get; private set; }

    public bool IsRunning { get; private set; }

    public void Start(float from, float target)
    {
        _current = from;
        Target = target;
        IsRunning = true;
    }

    public void Stop() => IsRunning = false;

    /// <summary>Moves by at most <paramref name="maxDelta"/> degrees; true on the step that lands on the target.</summary>
    public bool Step(float maxDelta, out float angle)
    {
        if (MathF.Abs(_current - Target) > Close)
        {
            var d = Target - _current;
            _current += MathF.Abs(d) <= maxDelta ? d : MathF.Sign(d) * maxDelta;
            angle = _current;
            return false;
        }
        _current = Target;
        angle = Target;
        IsRunning = false;
        return true;
    }

    /// <summary>An angle in degrees mapped into (-180, 180].</summary>
    public static float Wrap(float degrees)
    {
        var a = degrees % 360f;
        if (a > 180f)
        {
            a -= 360f;
        }
        else if (a <= -180f)
        {
            a += 360f;
        }
        return a;
    }
}
