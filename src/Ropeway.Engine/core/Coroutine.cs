using System.Collections;

namespace Ropeway.Engine.Core;

/// <summary>A running timed sequence owned by a behaviour. Yield it from another sequence to wait for its end.</summary>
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
    internal Coroutine? WaitFor;

    // Frame in which the current wait began: that frame's time does not count towards it.
    internal int WaitSince;

    public bool IsDone { get; internal set; }

    public void Stop() => IsDone = true;
}
