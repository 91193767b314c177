using Trials.Engine.Core;

namespace Trials.Engine.Scheduling;

/// <summary>A running timed routine: the handle to stop it and to wait for it.</summary>
public sealed class Routine
{
    private readonly RoutineRunner? _runner;

    internal Routine(RoutineRunner? runner, Component? owner, IEnumerator<Wait>? body)
    {
        _runner = runner;
        Owner = owner;
        Body = body;
        IsDone = body == null;
    }

    public Component? Owner { get; }

    internal IEnumerator<Wait>? Body { get; private set; }

    internal Wait Current;
    internal double Due;
    internal long LastStepFrame;
    internal bool Stepping;
    internal bool StoppedInStep;

    /// <summary>True once the routine has finished, was stopped, or never ran.</summary>
    public bool IsDone { get; private set; }

    public void Stop() => _runner?.Finish(this);

    internal void MarkDone()
    {
        if (IsDone)
        {
            return;
        }
        IsDone = true;
        Body = null;
        if (Owner != null)
        {
            Owner.RoutineCount--;
        }
    }
}
