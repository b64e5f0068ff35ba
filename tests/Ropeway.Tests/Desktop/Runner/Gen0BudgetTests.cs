namespace Ropeway.Tests.Desktop.Runner;

/// <summary>The window's young-generation budget: a collection at least every few megabytes, whatever the collector's own budget.</summary>
public class Gen0BudgetTests
{
    private static object? sink;

    private static void Allocate(long bytes)
    {
        for (var done = 0L; done < bytes; done += 1024)
            sink = new byte[1000];
    }

    [Fact]
    public void Young_collections_come_at_least_once_a_budget_and_not_before_it()
    {
        var budget = new Gen0Budget();
        Allocate(Gen0Budget.Bytes / 4);
        budget.AfterFrame();
        Assert.Equal(0, budget.Forced);

        // Other tests may allocate meanwhile (more collections, never fewer); the collector's own budget here is larger.
        const int frames = 48;
        var before = GC.CollectionCount(0);
        for (var i = 0; i < frames; i++)
        {
            Allocate(Gen0Budget.Bytes / 4);
            budget.AfterFrame();
        }

        Assert.True(budget.Forced > 0);
        Assert.True(GC.CollectionCount(0) - before >= frames / 5, $"{GC.CollectionCount(0) - before} young collections over {frames / 4} budgets");
        GC.KeepAlive(sink);
    }

    [Fact]
    public void Settling_gives_back_the_room_of_dead_large_objects()
    {
        // Large arrays every other one kept: a heap that is swept but not compacted keeps the holes between them.
        var kept = new List<byte[]>();
        for (var i = 0; i < 64; i++)
        {
            var a = new byte[128 * 1024];
            if (i % 2 == 0)
                kept.Add(a);
        }

        GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: false);
        var before = GC.GetGCMemoryInfo().GenerationInfo[3].FragmentationAfterBytes;
        Gen0Budget.Settle();
        var after = GC.GetGCMemoryInfo().GenerationInfo[3].FragmentationAfterBytes;

        Assert.True(before >= 2L << 20, $"the test's holes: {before} bytes");
        Assert.True(after < before / 8, $"{after} bytes of holes left of {before}");
        GC.KeepAlive(kept);
    }
}
