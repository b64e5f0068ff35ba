/*
 * Keeps the state of one sequence between frames; CoroutineRunner sets the wait fields after each
 * step and reads them on its next tick.
 */
using System.Collections;

namespace Ropeway.Platform;

/// <summary>A running timed sequence owned by a behaviour.</summary>
public sealed class Coroutine
{
    internal Coroutine(Behaviour owner, IEnumerator routine)
    {
        Owner = owner;
        Routine = routine;
    }

    public Behaviour Owner { get; }
    internal IEnumerator Routine { get; }
    internal float WaitLeft;
    internal bool WaitFrame;

    public bool IsDone { get; internal set; }

    /// <summary>
    /// Only marks the sequence; the runner then skips it and drops it at the end of a tick.
    /// </summary>
    public void Stop() => IsDone = true;
}
