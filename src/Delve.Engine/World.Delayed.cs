/*
 * Keeps a world's delayed method calls and delayed destroys in one list sorted by due time.
 * Schedule and ScheduleDestroy insert entries, and RunDue, which Step runs after the Updates,
 * takes the due ones off the front and fires them. UnloadActiveScene edits the same list, dropping
 * entries whose target is dead.
 */
namespace Delve.Engine;

public sealed partial class World
{
    private readonly List<Pending> pending = [];
    private readonly List<Pending> dueBuffer = [];

    /// <summary>Delayed calls and delayed destroys still waiting.</summary>
    public int PendingCallCount => pending.Count;

    internal void Schedule(Behaviour target, string methodName, float delay)
    {
        ArgumentNullException.ThrowIfNull(methodName);
        // The name is resolved here, so a wrong one throws at the caller and not when the call
        // falls due.
        var call = Info(target.GetType()).Invoker(methodName) ?? throw new ArgumentException(
            $"{target.GetType().Name} has no parameterless operation '{methodName}' to call later.", nameof(methodName));
        Add(new Pending(DueAt(delay), NextSequence(), target, methodName, call, null));
    }

    /// <summary>
    /// A null methodName matches every call of the target. Kept entries slide down in place, so the
    /// due order survives; delayed destroys have no Call and stay.
    /// </summary>
    internal void CancelScheduled(Behaviour target, string? methodName)
    {
        var kept = 0;
        for (var i = 0; i < pending.Count; i++)
        {
            var p = pending[i];
            if (!(p.Target == target && p.Call is not null && (methodName is null || p.Name == methodName)))
            {
                pending[kept++] = p;
            }
        }

        pending.RemoveRange(kept, pending.Count - kept);
    }

    internal bool IsScheduled(Behaviour target, string methodName)
    {
        foreach (var p in pending)
        {
            if (p.Target == target && p.Call is not null && p.Name == methodName)
            {
                return true;
            }
        }

        return false;
    }

    private void ScheduleDestroy(GameObject target, float delay) =>
        Add(new Pending(DueAt(delay), NextSequence(), null, null, null, target));

    /// <summary>
    /// A negative delay counts as zero.
    /// </summary>
    private double DueAt(float delay) => Time.TimeAsDouble + Math.Max(0f, delay);

    private void Add(in Pending call)
    {
        // Kept in (due, sequence) order so equal deadlines fire in the order they were asked for.
        var i = pending.Count;
        // With entries due at 1.0 and 2.0, a new one due at 1.0 passes the second, stops behind
        // the first and lands at index 1.
        while (i > 0 && pending[i - 1].CompareTo(call) > 0)
        {
            i--;
        }

        pending.Insert(i, call);
    }

    /// <summary>Fires every delayed call and delayed destroy whose time has come.</summary>
    private void RunDue()
    {
        // Delays are floats and the clock a double: a microsecond of slack keeps 15 x 0.02 s at 0.3 s.
        var now = Time.TimeAsDouble + 1e-6;
        if (pending.Count == 0 || pending[0].Due > now)
        {
            return;
        }

        dueBuffer.Clear();
        var n = 0;
        while (n < pending.Count && pending[n].Due <= now)
        {
            dueBuffer.Add(pending[n]);
            n++;
        }

        // Due entries leave the list before any fires, so a call that schedules another, even with
        // zero delay, adds it for the next RunDue and cannot keep this loop going.
        pending.RemoveRange(0, n);
        for (var i = 0; i < dueBuffer.Count; i++)
        {
            var p = dueBuffer[i];
            if (p.Call is not null)
            {
                // Dropped when the behaviour is gone.
                if (p.Target is not null && p.Target.IsAlive)
                {
                    p.Call(p.Target);
                }
            }
            else if (p.DestroyTarget is not null)
            {
                Destroy(p.DestroyTarget);
            }
        }

        dueBuffer.Clear();
    }

    /// <summary>
    /// Holds either Target, Name and Call, or DestroyTarget alone; RunDue tells them apart by Call.
    /// </summary>
    private readonly record struct Pending(
        double Due,
        long Sequence,
        Behaviour? Target,
        string? Name,
        Action<Behaviour>? Call,
        GameObject? DestroyTarget) : IComparable<Pending>
    {
        public int CompareTo(Pending other) =>
            Due != other.Due ? Due.CompareTo(other.Due) : Sequence.CompareTo(other.Sequence);
    }
}
