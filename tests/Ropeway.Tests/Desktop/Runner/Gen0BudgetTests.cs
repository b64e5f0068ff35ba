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

    /// <summary>Counters of its own, so tests running beside it in the process cannot move them.</summary>
    private sealed class FakeHeap
    {
        public long Allocated;
        public int Collections;

        public Gen0Budget Budget() => new(() => Allocated, () => Collections, () => Collections++);
    }

    [Theory]
    // Megabytes allocated before each frame's end; a negative figure: the collector ran by itself in that frame.
    [InlineData(new[] { 1, 1, 1 }, 0)]
    [InlineData(new[] { 1, 1, 1, 1 }, 1)]
    [InlineData(new[] { 4, 4, 4 }, 3)]
    [InlineData(new[] { 3, -1, 3 }, 0)]
    [InlineData(new[] { 3, -1, 3, 1 }, 1)]
    [InlineData(new[] { 9 }, 1)]
    public void Young_collections_come_once_a_budget_is_spent_and_the_collectors_own_start_it_again(int[] frames, int forced)
    {
        var heap = new FakeHeap();
        var budget = heap.Budget();
        foreach (var mb in frames)
        {
            heap.Allocated += Math.Abs(mb) * (Gen0Budget.Bytes / 4);
            if (mb < 0)
                heap.Collections++;
            budget.AfterFrame();
        }

        Assert.Equal(forced, budget.Forced);
        Assert.Equal(forced + frames.Count(mb => mb < 0), heap.Collections);
    }

    [Fact]
    public void The_process_budget_collects_the_young_generation()
    {
        // The real counters: other tests may allocate meanwhile, which only brings more collections, never fewer.
        var budget = new Gen0Budget();
        const int frames = 48;
        var before = GC.CollectionCount(0);
        for (var i = 0; i < frames; i++)
        {
            Allocate(Gen0Budget.Bytes / 4);
            budget.AfterFrame();
        }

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
