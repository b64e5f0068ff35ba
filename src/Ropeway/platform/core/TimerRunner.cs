/*
 * Counts down the calls that behaviours have scheduled and runs them when due. Add queues an
 * entry, Tick advances them all, and Cancel or a destroyed owner only marks entries as done; Tick
 * removes those after its walk, so actions may add or cancel calls while it runs.
 */
namespace Ropeway.Platform;

/// <summary>Delayed and repeating calls owned by behaviours; a call ends with its owner.</summary>
public sealed class TimerRunner
{
    private const float Epsilon = 1e-5f;
    private readonly List<Entry> entries = [];

    private sealed class Entry
    {
        public required Behaviour Owner;
        public required Action Action;
        public float Left;
        public float Period;
        public bool Done;
    }

    /// <summary>
    /// A period of 0 or less means a single call.
    /// </summary>
    internal void Add(Behaviour owner, Action action, float delay, float period) =>
        entries.Add(new Entry { Owner = owner, Action = action, Left = delay, Period = period });

    internal void Cancel(Behaviour owner)
    {
        foreach (var e in entries)
        {
            if (e.Owner == owner)
                e.Done = true;
        }
    }

    internal void Tick(float dt)
    {
        // Calls added by an action during this walk lie beyond the count and start their countdown
        // next frame.
        var n = entries.Count;
        for (var i = 0; i < n; i++)
        {
            var e = entries[i];
            if (e.Done)
                continue;
            if (e.Owner.IsDestroyed)
            {
                e.Done = true;
                continue;
            }

            e.Left -= dt;
            // A long frame may owe several calls of a short period.
            while (!e.Done && e.Left <= Epsilon)
            {
                // An inactive owner misses the call, but its time runs on: a single call is used
                // up, a repeating one keeps its rhythm.
                if (e.Owner.GameObject.ActiveInHierarchy)
                    e.Action();
                // Adding the period keeps the overrun. With 0.1 s left, a 0.1 s period and a 0.25
                // s frame, Left goes -0.15, -0.05, 0.05, which makes two calls.
                if (e.Period > 0f)
                    e.Left += e.Period;
                else
                    e.Done = true;
            }
        }

        entries.RemoveAll(static e => e.Done);
    }

    internal void Clear() => entries.Clear();
}
