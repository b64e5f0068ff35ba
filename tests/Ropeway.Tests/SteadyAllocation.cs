namespace Ropeway.Tests;

/// <summary>
/// Measures what the current thread allocates over a steady stretch of work. A one-off runtime event (a method's
/// promotion to optimised code, a lazily built runtime structure) can land inside any stretch once the machine is
/// loaded; its timing is wall-clock based, so no count of warm-up frames waits it out. A real allocation in the work
/// shows in every stretch, so up to <see cref="Attempts"/> consecutive stretches are measured and the first clean one
/// ends the measurement.
/// </summary>
public static class SteadyAllocation
{
    public const int Attempts = 4;

    /// <summary>
    /// The bytes of the first stretch that allocated nothing (0), else the fewest any stretch allocated.
    /// <paramref name="stretch"/> gets the stretch's number and must do the same kind of work every time.
    /// </summary>
    public static long Fewest(Action<int> stretch)
    {
        var fewest = long.MaxValue;
        for (var n = 0; n < Attempts && fewest > 0; n++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            stretch(n);
            fewest = Math.Min(fewest, GC.GetAllocatedBytesForCurrentThread() - before);
        }

        return fewest;
    }
}
