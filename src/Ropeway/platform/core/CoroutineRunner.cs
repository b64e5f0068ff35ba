/*
 * Drives iterators that yield null to wait a frame or WaitForSeconds to wait a time. Start runs a
 * sequence up to its first yield and lists it if it has more to do; Tick counts the waits down and
 * calls Step for those that are due. Ending a sequence only sets IsDone, and Tick removes the
 * marked ones after its walk.
 */
using System.Collections;

namespace Ropeway.Platform;

/// <summary>Advances timed sequences once per frame, after the behaviours' per-frame calls.</summary>
public sealed class CoroutineRunner
{
    // Small tolerance so that a 1 s wait at 60 fps resumes after exactly 60 frames despite float sums.
    private const float Epsilon = 1e-5f;
    private readonly List<Coroutine> running = [];

    public int Count => running.Count;

    internal Coroutine Start(Behaviour owner, IEnumerator routine)
    {
        var co = new Coroutine(owner, routine);
        // The first part runs inside this call, before the caller gets the Coroutine; a sequence
        // that ends without yielding never enters the list.
        Step(co);
        if (!co.IsDone)
            running.Add(co);
        return co;
    }

    internal void StopAll(Behaviour owner)
    {
        // Marks instead of removing, so a sequence may cause this call during Tick without
        // shifting the entries being walked.
        foreach (var co in running)
        {
            if (co.Owner == owner)
                co.IsDone = true;
        }
    }

    /// <summary>One frame of every sequence that was waiting before this frame.</summary>
    internal void Tick(float dt)
    {
        // The count is taken first: sequences started by a step are added behind it and get their
        // first tick next frame.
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

            if (co.WaitFrame)
            {
                co.WaitFrame = false;
                Step(co);
                continue;
            }

            // At most one step runs per frame, and time overrun is not carried into the next wait.
            // With 0.2 s frames a 0.5 s wait goes 0.3, 0.1, -0.1 and resumes on the third.
            co.WaitLeft -= dt;
            if (co.WaitLeft <= Epsilon)
                Step(co);
        }

        running.RemoveAll(static c => c.IsDone);
    }

    private static void Step(Coroutine co)
    {
        if (!co.Routine.MoveNext())
        {
            co.IsDone = true;
            return;
        }

        switch (co.Routine.Current)
        {
            case WaitForSeconds w:
                co.WaitFrame = false;
                co.WaitLeft = w.Seconds;
                break;
            case null:
                co.WaitFrame = true;
                break;
            default:
                throw new InvalidOperationException($"a timed sequence of {co.Owner.GetType().Name} yielded {co.Routine.Current.GetType().Name}; yield null or a WaitForSeconds");
        }
    }

    internal void Clear() => running.Clear();
}
