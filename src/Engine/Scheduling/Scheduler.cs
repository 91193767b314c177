/*
 * Keeps timed calls in reusable slots and runs them by due time, ties going to the lower sequence
 * number. Add fills a slot and pushes its index onto the heap; RunDue pops what is due, invokes it
 * through the world, and puts repeating entries back when the pass ends. Cancelling only marks an
 * entry dead or stale, and RunDue recycles its slot once it reaches the top. The owner's
 * PendingScheduled and ScheduleEpoch are updated along the way.
 */
using Trials.Engine.Core;

namespace Trials.Engine.Scheduling;

/// <summary>
/// Calls due at a scaled time, owned by a component. A call runs on the first frame whose scaled
/// time reaches its due time, whether or not its owner is shown; destroying the owner drops it.
/// Entries live in a slot array ordered by a binary heap, so steady use allocates nothing.
/// </summary>
public sealed class Scheduler
{
    // Tolerance for due times accumulated from float frame lengths.
    private const double DueEpsilon = 1e-6;

    private readonly World _world;
    /// <summary>
    /// Slots popped during a pass that must return to the heap after it; pushing them back at once
    /// could make the same pass meet them again.
    /// </summary>
    private readonly List<int> _deferred = [];
    private Entry[] _slots = new Entry[64];
    /// <summary>
    /// Holds indices into _slots, not entries, so sifting swaps only ints and an entry stays in its
    /// slot for life.
    /// </summary>
    private int[] _heap = new int[64];
    private int _heapCount;
    private readonly Stack<int> _free = new();
    private int _used;
    private long _sequence;

    internal Scheduler(World world)
    {
        _world = world;
    }

    private struct Entry
    {
        public Component? Owner;
        public Action? Call;
        public Action<Component>? Named;
        public SceneObject? Doomed;
        public string? Method;
        public double Due;
        public double Period;
        public long Sequence;
        /// <summary>
        /// Goes up each time the slot is filled and is not reset on release, which is how old
        /// handles are told apart from the current entry.
        /// </summary>
        public int Version;
        public int Epoch;
        public bool Alive;
    }

    /// <summary>Pending entries, including ones already cancelled but not yet swept.</summary>
    public int Count => _heapCount;

    internal ScheduledCall Add(Component? owner, Action call, float delay, float period) => Add(owner, call, null, delay, period, null);

    /// <summary>A call of the owner's method by name, through the delegate its type shares for that name.</summary>
    internal ScheduledCall Add(Component owner, string method, float delay, float period) =>
        Add(owner, null, Component.CallByName(owner.GetType(), method), delay, period, method);

    private ScheduledCall Add(Component? owner, Action? call, Action<Component>? named, float delay, float period, string? method)
    {
        // Released slots are reused first; _used counts the slots ever handed out and so bounds
        // the scans by method name.
        var slot = _free.Count > 0 ? _free.Pop() : _used++;
        if (slot >= _slots.Length)
        {
            Array.Resize(ref _slots, _slots.Length * 2);
        }
        ref var e = ref _slots[slot];
        e.Owner = owner;
        e.Call = call;
        e.Named = named;
        e.Method = method;
        // A negative delay counts as zero, so the call is due at the current scaled time.
        e.Due = _world.Clock.TimeAsDouble + Math.Max(0f, delay);
        e.Period = Math.Max(0f, period);
        e.Sequence = _sequence++;
        e.Version++;
        e.Epoch = owner?.ScheduleEpoch ?? 0;
        e.Alive = true;
        if (owner != null)
        {
            owner.PendingScheduled++;
        }
        // Due and Sequence must be set before this, because the heap compares them while placing
        // the slot.
        Push(slot);
        return new ScheduledCall(this, slot, e.Version);
    }

    private static readonly Action DestroyDoomed = static () => { };

    /// <summary>A delayed destroy, kept in its entry so it needs no closure.</summary>
    internal void AddDestroy(SceneObject obj, float delay)
    {
        // The entry has no owner, so no component's destruction or epoch can drop it; RunDue sees
        // Doomed and destroys the object instead of invoking the empty delegate.
        var call = Add(null, DestroyDoomed, delay, 0f);
        _slots[call.Slot].Doomed = obj;
    }

    internal bool IsPending(int slot, int version)
    {
        ref var e = ref _slots[slot];
        return e.Alive && e.Version == version && !IsStale(ref e);
    }

    internal void Cancel(int slot, int version)
    {
        ref var e = ref _slots[slot];
        if (e.Alive && e.Version == version && !IsStale(ref e))
        {
            Kill(ref e);
        }
    }

    /// <summary>
    /// Takes constant time however many calls are pending. The count is zeroed here because stale
    /// entries are later released without passing through Kill.
    /// </summary>
    internal void CancelAll(Component owner)
    {
        // Entries of older epochs read as cancelled when they come up.
        owner.ScheduleEpoch++;
        owner.PendingScheduled = 0;
    }

    /// <summary>
    /// Reaches only calls added by name, since entries added with a delegate have no Method to
    /// match.
    /// </summary>
    internal void Cancel(Component owner, string method)
    {
        for (var i = 0; i < _used; i++)
        {
            ref var e = ref _slots[i];
            if (e.Alive && e.Owner == owner && e.Method == method && !IsStale(ref e))
            {
                Kill(ref e);
            }
        }
    }

    internal bool IsPending(Component owner, string method)
    {
        for (var i = 0; i < _used; i++)
        {
            ref var e = ref _slots[i];
            if (e.Alive && e.Owner == owner && e.Method == method && !IsStale(ref e))
            {
                return true;
            }
        }
        return false;
    }

    private static bool IsStale(ref Entry e) =>
        e.Owner != null && (e.Owner.IsDestroyed || e.Epoch != e.Owner.ScheduleEpoch);

    /// <summary>
    /// Leaves the slot in the heap, so it must not be freed here. Callers check Alive and IsStale
    /// first, so PendingScheduled drops once per entry.
    /// </summary>
    private static void Kill(ref Entry e)
    {
        e.Alive = false;
        if (e.Owner != null)
        {
            e.Owner.PendingScheduled--;
        }
    }

    /// <summary>Runs every call due by now that was scheduled before this pass began.</summary>
    internal void RunDue()
    {
        var now = _world.Clock.TimeAsDouble + DueEpsilon;
        // Entries numbered from here on were added or rescheduled during this pass. If it starts
        // at 10, a callback's new zero-delay call gets 10 or more and is deferred.
        var passStart = _sequence;
        while (_heapCount > 0)
        {
            var slot = _heap[0];
            ref var e = ref _slots[slot];
            if (!e.Alive || IsStale(ref e))
            {
                // The index leaves the heap before the slot is freed; otherwise a reused slot
                // could sit in the heap twice.
                PopTop();
                Release(slot);
                continue;
            }
            if (e.Due > now)
            {
                break;
            }
            PopTop();
            if (e.Sequence >= passStart)
            {
                // Scheduled during this pass: it waits for the next frame.
                _deferred.Add(slot);
                continue;
            }
            // Copied out first because Release clears these fields, and a callback that schedules
            // more calls may resize _slots, leaving e pointing into the old array.
            var call = e.Call;
            var named = e.Named;
            var owner = e.Owner;
            var doomed = e.Doomed;
            if (e.Period > 0)
            {
                // Counts from the previous due time, not from now, so late frames cause no drift.
                // With period 0.5 and due 1.0, a pass at 2.2 runs it once and sets 1.5; later
                // passes catch up one run at a time.
                e.Due += e.Period;
                e.Sequence = _sequence++;
                _deferred.Add(slot);
            }
            else
            {
                // A one-shot is retired before it is invoked, so inside its own callback its
                // handle is no longer pending and its slot can already be reused.
                Kill(ref e);
                Release(slot);
            }
            if (doomed != null)
            {
                _world.Destroy(doomed);
                continue;
            }
            if (named != null)
            {
                _world.InvokeScheduled(owner!, named);
            }
            else
            {
                _world.InvokeScheduled(owner, call!);
            }
        }
        foreach (var s in _deferred)
        {
            Push(s);
        }
        _deferred.Clear();
    }

    private void Release(int slot)
    {
        ref var e = ref _slots[slot];
        e.Alive = false;
        e.Owner = null;
        e.Call = null;
        e.Named = null;
        e.Doomed = null;
        e.Method = null;
        _free.Push(slot);
    }

    /// <summary>
    /// Sequence breaks ties in Due, as a binary heap alone does not keep equal entries in insertion
    /// order.
    /// </summary>
    private bool Less(int a, int b)
    {
        ref var ea = ref _slots[a];
        ref var eb = ref _slots[b];
        return ea.Due < eb.Due || (ea.Due == eb.Due && ea.Sequence < eb.Sequence);
    }

    /// <summary>
    /// Appends the slot at the end and swaps it upwards while it sorts before its parent; index 5,
    /// for example, is compared with index 2.
    /// </summary>
    private void Push(int slot)
    {
        if (_heapCount == _heap.Length)
        {
            Array.Resize(ref _heap, _heap.Length * 2);
        }
        var i = _heapCount++;
        _heap[i] = slot;
        while (i > 0)
        {
            var parent = (i - 1) / 2;
            if (!Less(_heap[i], _heap[parent]))
            {
                break;
            }
            (_heap[i], _heap[parent]) = (_heap[parent], _heap[i]);
            i = parent;
        }
    }

    /// <summary>
    /// Moves the last slot to the root, then swaps it down with the smaller child until neither
    /// child sorts before it.
    /// </summary>
    private void PopTop()
    {
        _heapCount--;
        if (_heapCount == 0)
        {
            return;
        }
        _heap[0] = _heap[_heapCount];
        var i = 0;
        while (true)
        {
            var l = (2 * i) + 1;
            var r = l + 1;
            var smallest = i;
            if (l < _heapCount && Less(_heap[l], _heap[smallest]))
            {
                smallest = l;
            }
            if (r < _heapCount && Less(_heap[r], _heap[smallest]))
            {
                smallest = r;
            }
            if (smallest == i)
            {
                break;
            }
            (_heap[i], _heap[smallest]) = (_heap[smallest], _heap[i]);
            i = smallest;
        }
    }
}
