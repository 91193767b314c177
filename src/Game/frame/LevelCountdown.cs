using System.Globalization;
using Trials.Engine.Core;
using Trials.Engine.Scheduling;
using Trials.Engine.UI;

namespace Trials.Game.Frame;

/// <summary>How a countdown writes its seconds.</summary>
public enum CountdownFormat
{
    /// <summary>"m:ss", the round clock.</summary>
    MinutesSeconds,

    /// <summary>Whole seconds alone, for short turn clocks.</summary>
    Seconds,
}

/// <summary>
/// A challenge's countdown, on the manager's object: counts whole seconds on its label from the tap,
/// takes the revive time, and ends the round at zero unless the outcome is already settled.
/// </summary>
public abstract class LevelCountdown : Component
{
    public float remainingTime;
    public Label? timerText;

    // Labels are made once per value and format, so counting allocates nothing after the first pass.
    private static readonly string?[][] LabelCache = [new string?[3600], new string?[3600]];

    private Routine? _routine;
    private bool _halted;

    /// <summary>True when the start time is copied from the manager's <c>time</c> at play start.</summary>
    public virtual bool TakesManagerTime => true;

    /// <summary>False for a countdown the challenge starts itself (a turn clock), not at the tap.</summary>
    protected virtual bool StartsWithPlay => true;

    protected virtual CountdownFormat Format => CountdownFormat.MinutesSeconds;

    /// <summary>The time a revive adds: the manager's, 0 for a challenge without revive.</summary>
    protected virtual float ReviveTime => Manager?.ReviveTime ?? 0f;

    protected LevelManager? Manager => Object.GetComponent<LevelManager>() ?? Object.GetComponentInParent<LevelManager>();

    /// <summary>True while the counting routine runs.</summary>
    public bool IsCounting => _routine != null;

    protected override void OnStart()
    {
        if (Manager is not { } m)
        {
            return;
        }
        if (StartsWithPlay)
        {
            m.m_PlayAction.Subscribe(Action);
        }
        if (ReviveTime > 0f)
        {
            m.m_Revive.Subscribe(Revive);
        }
    }

    public void Action()
    {
        if (_halted)
        {
            return;
        }
        if (TakesManagerTime && Manager is { } m)
        {
            remainingTime = m.time;
        }
        // Every label this round can show is made now, at the tap, not one a second during play.
        Prewarm(remainingTime + ReviveTime + 1f, Format);
        Restart();
    }

    /// <summary>Makes the labels from 0 up to <paramref name="seconds"/> ahead of time.</summary>
    public static void Prewarm(float seconds, CountdownFormat format)
    {
        var top = Math.Min((int)MathF.Ceiling(MathF.Max(seconds, 0f)), LabelCache[(int)format].Length - 1);
        for (var i = 0; i <= top; i++)
        {
            _ = Text(i, format);
        }
    }

    public void Revive()
    {
        if (_halted)
        {
            return;
        }
        remainingTime += ReviveTime;
        Restart();
    }

    /// <summary>Sets the seconds left while counting (a time booster during play) and shows them at once.</summary>
    public void SetRemaining(float seconds)
    {
        if (_halted)
        {
            return;
        }
        remainingTime = seconds;
        if (IsCounting)
        {
            SetLabel(remainingTime);
        }
    }

    /// <summary>Stops counting for good; a time-up can no longer happen.</summary>
    public void Halt()
    {
        _halted = true;
        Stop();
    }

    private void Stop()
    {
        if (_routine != null)
        {
            StopRoutine(_routine);
            _routine = null;
        }
    }

    private void Restart()
    {
        Stop();
        _routine = StartRoutine(StartCountdown());
    }

    public IEnumerator<Wait> StartCountdown()
    {
        while (remainingTime > 0f)
        {
            SetLabel(remainingTime);
            yield return Wait.Seconds(1f);
            remainingTime -= 1f;
        }
        if (timerText != null)
        {
            timerText.Text = Text(0f, Format);
        }
        _routine = null;
        if (!_halted && Manager is not { IsDecided: true })
        {
            OnTimerEnd();
        }
    }

    private void SetLabel(float seconds)
    {
        if (timerText != null)
        {
            timerText.Text = Text(seconds, Format);
        }
    }

    /// <summary>The label for a number of seconds: "{0}:{1:00}" of whole minutes and seconds, or the seconds alone.</summary>
    public static string Text(float seconds, CountdownFormat format)
    {
        var whole = (int)MathF.Floor(MathF.Max(seconds, 0f));
        var cache = LabelCache[(int)format];
        if (whole < cache.Length && cache[whole] is { } cached)
        {
            return cached;
        }
        var text = format == CountdownFormat.Seconds
            ? whole.ToString(CultureInfo.InvariantCulture)
            : string.Format(CultureInfo.InvariantCulture, "{0}:{1:00}", whole / 60, whole % 60);
        if (whole < cache.Length)
        {
            cache[whole] = text;
        }
        return text;
    }

    /// <summary>Time is up: by default the round is lost at once.</summary>
    protected virtual void OnTimerEnd()
    {
        if (Manager is not { } m)
        {
            return;
        }
        m.Lose(0f);
        World.Log(TimeUpLogLine);
    }

    protected virtual string TimeUpLogLine => "lose_1";
}
