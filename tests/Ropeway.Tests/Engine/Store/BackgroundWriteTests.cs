using System.Text.Json;

namespace Ropeway.Tests.Engine.Store;

/// <summary>
/// The store writing from a thread of its own: a write returns before the disk has it, the newest state always
/// reaches the disk and never an older one after it, and a failed write is told on the game's thread as before.
/// </summary>
public sealed class BackgroundWriteTests
{
    private static readonly int[] NoWait = [0, 0, 0, 0, 0];

    private static int StoredLevel(string path) =>
        JsonDocument.Parse(File.ReadAllBytes(path)).RootElement.GetProperty("levelNow").GetInt32();

    [Fact]
    public void Writes_return_while_the_disk_is_busy_and_only_the_newest_waiting_state_is_written_after_the_one_in_hand()
    {
        using var dir = new TempFolder();
        using var diskBusy = new ManualResetEventSlim(false);
        using var inFlush = new ManualResetEventSlim(false);
        var written = new List<int>();
        var store = new PreferenceStore(dir.Path, null, null, (call, path) =>
        {
            if (call == "replace")
                written.Add(StoredLevel(path + ".tmp"));
            if (call == "flush")
            {
                inFlush.Set();
                diskBusy.Wait();
            }
        }, NoWait);
        store.WriteInBackground();

        store.SetInt("levelNow", 1);
        Assert.True(inFlush.Wait(TimeSpan.FromSeconds(10)), "the first write reached its flush");
        for (var level = 2; level <= 50; level++)
            store.SetInt("levelNow", level); // returns although the disk is held up

        Assert.Equal(50, store.GetInt("levelNow"));
        Assert.False(File.Exists(store.FilePath), "nothing is on the disk yet");
        diskBusy.Set();
        store.Flush();

        Assert.Equal([1, 50], written); // 2..49 were each replaced by a newer state while the first write ran
        Assert.Equal(50, StoredLevel(store.FilePath));
        Assert.Equal(1, StoredLevel(store.BackupPath));
        Assert.Equal(50, new PreferenceStore(dir.Path).GetInt("levelNow"));
    }

    public static TheoryData<string, int, string?> Faults => new()
    {
        // fault, times it happens, the cause the player is told (null: the write gets through)
        { "disk full", int.MaxValue, "the disk is full" },
        { "held by another program", 2, null },
        { "held by another program", int.MaxValue, "another program has it open" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_failed_background_write_is_logged_and_shown_on_the_games_thread_at_its_next_frame(string fault, int times, string? told)
    {
        using var dir = new TempFolder();
        new PreferenceStore(dir.Path).SetInt("levelNow", 4);
        var logs = new List<(string Line, int Thread)>();
        var left = times;
        var store = new PreferenceStore(dir.Path, line => logs.Add((line, Environment.CurrentManagedThreadId)), null, (call, _) =>
        {
            if (call == "write" && Thread.CurrentThread.Name == "prefs writer" && left-- > 0)
                throw fault == "disk full" ? new IOException("No space left on device", 28) : new IOException("Resource temporarily unavailable", 11);
        }, NoWait);
        store.WriteInBackground();
        var game = new Game(0) { Prefs = store };

        store.SetInt("levelNow", 5);
        Assert.Equal(5, store.GetInt("levelNow"));
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (told != null && store.WriteProblem == null && DateTime.UtcNow < deadline)
        {
            game.Tick(1f / 60f);
            Thread.Sleep(1);
        }

        Assert.Equal(told != null, store.WriteProblem != null); // told by the game's frames, before any flush
        store.Flush();
        Assert.All(logs, l => Assert.Equal(Environment.CurrentManagedThreadId, l.Thread));
        if (told == null)
        {
            Assert.Null(store.WriteProblem);
            Assert.Equal(5, StoredLevel(store.FilePath));
            return;
        }

        Assert.Equal(told, store.WriteProblemCause);
        Assert.Contains(logs, l => l.Line.Contains("could not write", StringComparison.Ordinal) && l.Line.Contains("the values stay for this session only", StringComparison.Ordinal));
        Assert.Equal(4, StoredLevel(store.FilePath)); // the file as it was, no temporary file left
        Assert.False(File.Exists(store.FilePath + ".tmp"));
        Assert.Equal(5, store.GetInt("levelNow"));
    }

    [Fact]
    public void A_fault_in_the_writers_own_code_is_thrown_on_the_games_thread()
    {
        using var dir = new TempFolder();
        var store = new PreferenceStore(dir.Path);
        store.WriteInBackground();
        store.WriteStep = step =>
        {
            if (step == "replace")
                throw new InvalidOperationException("broken write");
        };
        store.SetInt("levelNow", 2);
        Assert.Equal("broken write", Assert.Throws<InvalidOperationException>(store.Flush).Message);
    }
}
