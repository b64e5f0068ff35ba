/*
 * Checks that PreferenceStore.Group makes its writes one unit, on the disk together or not at all.
 * A second store opened on the same folder shows what the disk holds, and the WriteStep hook
 * records the steps of each write.
 */
namespace Ropeway.Tests.Profile;

public class PreferenceGroupTests
{
    [Fact]
    public void A_group_reads_every_write_back_at_once_and_puts_them_all_on_the_disk_in_one_replace()
    {
        using var dir = new TempFolder();
        var store = new PreferenceStore(dir.Path);
        store.SetInt("pointGem", 30);
        var steps = new List<string>();
        // Set after the first SetInt, so that write's steps are not in the list.
        store.WriteStep = steps.Add;

        store.Group(() =>
        {
            store.SetInt("pointGem", 40);
            Assert.Equal(40, store.GetInt("pointGem"));
            Assert.Equal(30, new PreferenceStore(dir.Path).GetInt("pointGem")); // not on the disk yet
            store.Group(() => store.SetInt("levelNow", 1)); // joins the outer group
            store.SetInt("leverPlayed", 1);
            // Inside a group even an explicit Save is held back until the outermost group ends.
            store.Save();
            Assert.True(store.InGroup);
            Assert.Empty(steps);
        });

        Assert.False(store.InGroup);
        Assert.Equal(["write", "replace", "done"], steps);
        var again = new PreferenceStore(dir.Path);
        Assert.Equal(40, again.GetInt("pointGem"));
        Assert.Equal(1, again.GetInt("levelNow"));
        Assert.Equal(1, again.GetInt("leverPlayed"));

        // A group that changes nothing writes nothing.
        steps.Clear();
        // The value is already 40, so there is no change to write.
        store.Group(() => store.SetInt("pointGem", 40));
        Assert.Empty(steps);
    }

    [Fact]
    public void A_step_that_throws_puts_the_values_back_and_writes_nothing()
    {
        using var dir = new TempFolder();
        var store = new PreferenceStore(dir.Path);
        store.SetInt("pointGem", 30);
        store.SetInt("stateSkin2", 1);

        // Covers the three kinds of change to undo: an overwritten value, a deleted key and a new
        // one. The exception still reaches the caller.
        Assert.Throws<InvalidOperationException>(() => store.Group(() =>
        {
            store.SetInt("pointGem", 0);
            store.DeleteKey("stateSkin2");
            store.SetInt("stateSkin3", 1);
            throw new InvalidOperationException("boom");
        }));

        Assert.False(store.InGroup);
        Assert.Equal(30, store.GetInt("pointGem"));
        Assert.Equal(1, store.GetInt("stateSkin2"));
        Assert.False(store.HasKey("stateSkin3"));
        // Compares the whole set in memory with the whole set on the disk.
        Assert.Equal(store.Values, new PreferenceStore(dir.Path).Values);

        // The store works as before afterwards.
        store.SetInt("pointGem", 31);
        Assert.Equal(31, new PreferenceStore(dir.Path).GetInt("pointGem"));
    }
}
