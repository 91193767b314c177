using System.Globalization;
using Trials.Engine.Core;
using Trials.Engine.Scheduling;
using Trials.Engine.UI;

namespace Trials.Game.Frame;

/// <summary>
/// A challenge's countdown, on the manager's object: counts whole seconds on its label from the tap,
/// takes the revive time, and ends the round at zero unless the outcome is already settled.
/// </summary>
public abstract class LevelCountdown : Component
{
    public float remainingTime;
    public Label? timerText;

    private Routine? _routine;
    private bool _halted;

    /// <summary>True when the start time is copied from the manager's <c>time</c> at play start.</summary>
    protected virtual bool TimeFromManager => true;

    /// <summary>The time a revive adds; 0 for a challenge without revive.</summary>
    protected virtual float ReviveTime => 10f;

    protected LevelManager? Manager => Object.GetComponent<LevelManager>() ?? Object.GetComponentInParent<LevelManager>();

    /// <summary>True while the counting routine runs.</summary>
    public bool IsCounting => _routine != null;

    protected override void OnStart()
    {
        if (Manager is not { } m)
        {
            return;
        }
        m.m_PlayAction.Subscribe(Action);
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
        if (TimeFromManager && Manager is { } m)
        {
            remainingTime = m.time;
        }
        Restart();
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
            timerText.Text = "0:00";
        }
        _routine = null;
        if (!_halted && Manager is not { IsDecided: true })
        {
            OnTimerEnd();
        }
    }

    private void SetLabel(float seconds)
    {
        if (timerText == null)
        {
            return;
        }
        var minutes = (int)MathF.Floor(seconds / 60f);
        var rest = (int)MathF.Floor(seconds % 60f);
        timerText.Text = string.Format(CultureInfo.InvariantCulture, "{0}:{1:00}", minutes, rest);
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
