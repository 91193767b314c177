using Trials.Engine.Core;

namespace Trials.Engine.Scheduling;

/// <summary>
/// Steps timed routines. The first step runs inside <see cref="Start"/>; later steps run in the
/// routine phase of the frame (or right after a physics step for <see cref="Wait.PhysicsStep"/>),
/// at most once per frame, in start order.
/// </summary>
public sealed class RoutineRunner
{
    private readonly World _world;
    private readonly List<Routine> _routines = [];
    private static readonly Routine Inert = new(null, null, null);

    internal RoutineRunner(World world)
    {
        _world = world;
    }

    public int Count => _routines.Count;

    internal Routine Start(Component owner, IEnumerator<Wait> body)
    {
        if (owner.IsDestroyed || !owner.Object.ActiveInScene)
        {
            // A hidden or destroyed object runs no routines; starting one there does nothing.
            body.Dispose();
            return Inert;
        }
        var r = new Routine(this, owner, body);
        owner.RoutineCount++;
        _routines.Add(r);
        Step(r);
        return r;
    }

    internal void StopAll(Component owner)
    {
        if (owner.RoutineCount == 0)
        {
            return;
        }
        // The stopped routines' clean-up runs after this walk, so routines it starts are not stopped.
        _world.EnterWalk();
        try
        {
            var count = _routines.Count;
            for (var i = 0; i < count && owner.RoutineCount > 0; i++)
            {
                var r = _routines[i];
                if (r.Owner == owner && !r.IsDone)
                {
                    Finish(r);
                }
            }
        }
        finally
        {
            _world.ExitWalk();
        }
    }

    /// <summary>Stops a routine; its finally and using blocks run once the engine walk in progress is over.</summary>
    internal void Finish(Routine r)
    {
        if (r.IsDone)
        {
            return;
        }
        var body = r.Body;
        r.MarkDone();
        if (body != null && r.Stepping)
        {
            // Stopped from inside its own step: the body is disposed once that step has returned.
            r.StoppedInStep = true;
        }
        else if (body != null)
        {
            _world.CleanUp(r.Owner, body);
        }
    }

    private void Step(Routine r)
    {
        r.LastStepFrame = _world.Clock.FrameCount;
        bool more;
        var body = r.Body!;
        r.Stepping = true;
        try
        {
            more = body.MoveNext();
        }
        catch (Exception ex)
        {
            r.Stepping = false;
            Finish(r);
            _world.ReportError(r.Owner, "routine", ex);
            return;
        }
        r.Stepping = false;
        if (r.IsDone)
        {
            // Stopped from inside its own step.
            if (r.StoppedInStep)
            {
                r.StoppedInStep = false;
                _world.CleanUp(r.Owner, body);
            }
            return;
        }
        if (!more)
        {
            Finish(r);
            return;
        }
        r.Current = r.Body!.Current;
        r.Due = r.Current.Kind switch
        {
            WaitKind.Seconds => _world.Clock.TimeAsDouble + r.Current.Duration,
            WaitKind.RealSeconds => _world.Clock.RealTimeAsDouble + r.Current.Duration,
            _ => 0,
        };
    }

    private bool IsReady(Routine r, long frame)
    {
        if (r.LastStepFrame >= frame)
        {
            return false;
        }
        const double Eps = 1e-6;
        return r.Current.Kind switch
        {
            WaitKind.NextFrame => true,
            WaitKind.Seconds => _world.Clock.TimeAsDouble + Eps >= r.Due,
            WaitKind.RealSeconds => _world.Clock.RealTimeAsDouble + Eps >= r.Due,
            WaitKind.Until => r.Current.Condition!(),
            WaitKind.Routine => r.Current.Other == null || r.Current.Other.IsDone,
            _ => false,
        };
    }

    /// <summary>Resumes the routines whose waits are over (the frame's routine phase).</summary>
    internal void RunDue()
    {
        var frame = _world.Clock.FrameCount;
        var count = _routines.Count;
        for (var i = 0; i < count; i++)
        {
            var r = _routines[i];
            if (r.IsDone || r.Current.Kind == WaitKind.PhysicsStep)
            {
                continue;
            }
            bool ready;
            try
            {
                ready = IsReady(r, frame);
            }
            catch (Exception ex)
            {
                Finish(r);
                _world.ReportError(r.Owner, "routine condition", ex);
                continue;
            }
            if (ready)
            {
                Step(r);
            }
        }
        Sweep();
    }

    /// <summary>Resumes routines waiting for a physics step; called after each step.</summary>
    internal void RunAfterPhysicsStep()
    {
        var count = _routines.Count;
        for (var i = 0; i < count; i++)
        {
            var r = _routines[i];
            if (!r.IsDone && r.Current.Kind == WaitKind.PhysicsStep)
            {
                // Several steps in one frame may each resume it.
                Step(r);
            }
        }
    }

    private void Sweep()
    {
        var write = 0;
        for (var read = 0; read < _routines.Count; read++)
        {
            var r = _routines[read];
            if (!r.IsDone)
            {
                _routines[write++] = r;
            }
        }
        if (write < _routines.Count)
        {
            _routines.RemoveRange(write, _routines.Count - write);
        }
    }
}
