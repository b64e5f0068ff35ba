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
}
