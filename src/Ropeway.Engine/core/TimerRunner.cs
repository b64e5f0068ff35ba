namespace Ropeway.Engine.Core;

/// <summary>
/// Delayed and repeating calls owned by behaviours. The delay counts the frame times of the frames after the one
/// in which the call was set up (a delay of 0 fires in the same frame's pass when set up before it); a repeating
/// call then fires every period, several times in one frame when a long frame owes them. While the owner's object
/// is inactive the calls are skipped but the schedule keeps running; everything ends with the owner.
/// </summary>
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
        public int Since;
        public bool Done;
    }

    public int Count => entries.Count;

    internal void Add(Behaviour owner, Action action, float delay, float period)
    {
        entries.Add(new Entry { Owner = owner, Action = action, Left = Math.Max(0f, delay), Period = period, Since = owner.Game.Time.FrameCount });
    }

    internal void Cancel(Behaviour owner)
    {
        foreach (var e in entries)
        {
            if (e.Owner == owner)
                e.Done = true;
        }
    }

    internal void Tick(float dt, int frame)
    {
        var n = entries.Count;
        for (var i = 0; i < n; i++)
        {
            var e = entries[i];
            if (e.Done)
                continue;
            if (e.Owner.IsDestroyed || e.Owner.GameObject.IsDestroyed)
            {
                e.Done = true;
                continue;
            }

            if (e.Since != frame)
                e.Left -= dt;
            while (!e.Done && e.Left <= Epsilon)
            {
                if (e.Period > 0f)
                    e.Left += e.Period;
                else
                    e.Done = true;
                if (e.Owner.GameObject.ActiveInHierarchy && !e.Owner.IsDestroyed)
                    e.Action();
            }
        }

        entries.RemoveAll(static e => e.Done);
    }

    internal void Clear() => entries.Clear();
}
