/*
 * Ties a slot to the version it had when the call was added, so a handle kept after its slot is
 * reused matches nothing; a default handle is never pending.
 */
namespace Trials.Engine.Scheduling;

/// <summary>Handle of one scheduled call, for cancelling it alone.</summary>
public readonly struct ScheduledCall
{
    private readonly Scheduler? _scheduler;
    private readonly int _slot;
    private readonly int _version;

    internal ScheduledCall(Scheduler scheduler, int slot, int version)
    {
        _scheduler = scheduler;
        _slot = slot;
        _version = version;
    }

    internal int Slot => _slot;

    public bool IsPending => _scheduler?.IsPending(_slot, _version) ?? false;

    public void Cancel() => _scheduler?.Cancel(_slot, _version);
}
