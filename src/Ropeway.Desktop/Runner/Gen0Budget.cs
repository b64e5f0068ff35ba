namespace Ropeway.Desktop.Runner;

/// <summary>
/// The window's young-generation budget. The collector sizes its first generation by the processor's cache (10 to
/// 16 MB here) and keeps that much committed beside the live heap, which grew the window by 20 MB over a session;
/// its own setting for it (GCgen0size) is read from the environment only, never from the runtime's configuration.
/// The window allocates under a megabyte a second, so a young collection once <see cref="Bytes"/> have been
/// allocated since the last one costs well under a millisecond every few seconds, right after a buffer swap.
/// </summary>
public sealed class Gen0Budget
{
    public const long Bytes = 4L << 20;

    private readonly Func<long> allocatedBytes;
    private readonly Func<int> youngCollections;
    private readonly Action collectYoung;
    private long since;
    private int collections;

    public Gen0Budget()
        : this(() => GC.GetTotalAllocatedBytes(), () => GC.CollectionCount(0), () => GC.Collect(0, GCCollectionMode.Forced, blocking: true))
    {
    }

    /// <summary>A budget over given counters: the process's own are shared with whatever else runs in it (tests).</summary>
    public Gen0Budget(Func<long> allocatedBytes, Func<int> youngCollections, Action collectYoung)
    {
        (this.allocatedBytes, this.youngCollections, this.collectYoung) = (allocatedBytes, youngCollections, collectYoung);
        (since, collections) = (allocatedBytes(), youngCollections());
    }

    /// <summary>Young collections this budget asked for (the memory log reads it).</summary>
    public int Forced { get; private set; }

    /// <summary>
    /// A full collection, compacting the large objects' heap too, with the free room given back: at the frame a level
    /// is loaded (the first levels frame, and each level after). The young budget promotes what lives through a few
    /// megabytes of allocation, and the level that just ended dies in the oldest generation, which play seldom
    /// collects; large objects (the start's above all) are freed only there. 2 to 5 ms, in a frame that loads a level.
    /// </summary>
    public static void Settle() =>
        GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true); // the large objects' too

    /// <summary>After a frame: collects the young generation once the budget is spent.</summary>
    public void AfterFrame()
    {
        var allocated = allocatedBytes();
        var count = youngCollections();
        if (count != collections)
        {
            // The collector ran by itself meanwhile: the budget starts again from here.
            (collections, since) = (count, allocated);
            return;
        }

        if (allocated - since < Bytes)
            return;
        collectYoung();
        Forced++;
        (collections, since) = (youngCollections(), allocated);
    }
}
