namespace Ropeway.Engine.Core;

/// <summary>
/// Advances timed sequences once per frame, after the behaviours' per-frame calls. A wait counts the frame times
/// of the frames after the one in which it began: a sequence started at 60 frames per second that waits 1 s
/// resumes exactly 60 frames later, and one that yields null resumes in the next frame (never the same one).
/// A sequence ends when it finishes, is stopped, or its owner is destroyed; it keeps running while its owner
/// is disabled or inactive.
/// </summary>
public sealed class CoroutineRunner
{
    // Tolerance for float sums: 60 frames of 1/60 s add up to 1 s within it.
    private const float Epsilon = 1e-5f;
    private readonly List<Coroutine> running = [];

    public int Count => running.Count;

    internal Coroutine Start(Behaviour owner, System.Collections.IEnumerator routine)
    {
        var co = new Coroutine(owner, routine);
        Step(co, owner.Game.Time.FrameCount);
        if (!co.IsDone)
            running.Add(co);
        return co;
    }

    internal void StopAll(Behaviour owner)
    {
        foreach (var co in running)
        {
            if (co.Owner == owner)
                co.IsDone = true;
        }
    }

    /// <summary>One frame of every running sequence whose wait began before this frame.</summary>
    internal void Tick(float dt, int frame)
    {
        var n = running.Count;
        for (var i = 0; i < n; i++)
        {
            var co = running[i];
            if (co.IsDone)
                continue;
            if (co.Owner.IsDestroyed || co.Owner.GameObject.IsDestroyed)
            {
                co.IsDone = true;
                continue;
            }

            if (co.WaitSince == frame)
                continue;
            if (co.WaitFor != null)
            {
                if (co.WaitFor.IsDone)
                    Step(co, frame);
                continue;
            }

            if (co.WaitFrame)
            {
                Step(co, frame);
                continue;
            }

            co.WaitLeft -= dt;
            if (co.WaitLeft <= Epsilon)
                Step(co, frame);
        }

        running.RemoveAll(static c => c.IsDone);
    }

    private static void Step(Coroutine co, int frame)
    {
        co.WaitFrame = false;
        co.WaitFor = null;
        co.WaitSince = frame;
        if (!co.Routine.MoveNext())
        {
            co.IsDone = true;
            return;
        }

        switch (co.Routine.Current)
        {
            case WaitForSeconds w:
                co.WaitLeft = w.Seconds;
                break;
            case null:
                co.WaitFrame = true;
                break;
            case Coroutine other:
                co.WaitFor = other;
                break;
            default:
                throw new InvalidOperationException($"a timed sequence of {co.Owner.GetType().Name} on '{co.Owner.GameObject.Name}' yielded {co.Routine.Current.GetType().Name}; yield null, a WaitForSeconds or a Coroutine");
        }
    }

    internal void Clear() => running.Clear();
}
