/*
 * Checks what the store does when single file operations fail. Most tests pass the constructor a
 * hook that receives the name of each step (read, write, flush, replace, syncdir or probe) and its
 * path, and throws or records there, together with a list of retry waits. The outcome is then
 * judged through WriteProblemCause, ReadOnly, a second store without a hook, or Snapshot, which
 * shows whether any file changed. The remaining tests use real obstacles instead: a symbolic link,
 * a folder in place of the file, a read-only reason, and ProfileLock.
 */
namespace Ropeway.Tests.Engine.Store;

/// <summary>
/// The store on a disk that fails: every file call goes through a hook that throws as the operating system would
/// (the errors are Linux's). A file that cannot be read is never moved or overwritten; a write that fails leaves the
/// file as it was and no temporary file behind; a fault that may pass is tried again.
/// </summary>
public class StoreFaultTests
{
    /// <summary>
    /// One entry per retry, so five entries allow six attempts in all; the zeros spare the tests
    /// the waiting.
    /// </summary>
    private static readonly int[] NoWait = [0, 0, 0, 0, 0];

    /// <summary>
    /// The second argument sets HResult, where .NET on Linux carries the system's error number, so
    /// the store can tell these faults apart without reading the message.
    /// </summary>
    private static IOException InUse() => new("Resource temporarily unavailable", 11);

    private static IOException IoError() => new("Input/output error", 5);

    private static IOException DiskFull() => new("No space left on device", 28);

    /// <summary>
    /// The flag says whether the store is expected to retry: a held file or an I/O error may pass,
    /// a refused permission is reported at the first attempt.
    /// </summary>
    public static TheoryData<string, bool> ReadFaults => new()
    {
        { "held by another program", true },
        { "an I/O error", true },
        { "permission denied", false },
    };

    /// <summary>
    /// Makes a new exception for each call. The last arm stands for "permission denied".
    /// </summary>
    private static Exception Fault(string what) => what switch
    {
        "held by another program" => InUse(),
        "an I/O error" => IoError(),
        _ => new UnauthorizedAccessException("Access to the path is denied."),
    };

    /// <summary>
    /// An unreadable file may still be good, so the store must neither set it aside nor save over
    /// it. It plays from the backup in memory and turns read-only.
    /// </summary>
    [Theory]
    [MemberData(nameof(ReadFaults))]
    public void A_file_that_cannot_be_read_is_never_moved_or_overwritten_and_the_game_plays_on_without_saving(string what, bool retried)
    {
        using var dir = new TempFolder();
        var good = new PreferenceStore(dir.Path);
        good.SetInt("levelNow", 4);
        good.SetInt("levelNow", 5); // the backup holds 4
        var before = Snapshot(dir);
        var reads = 0;
        var logs = new List<string>();

        var store = new PreferenceStore(dir.Path, logs.Add, null, (call, path) =>
        {
            // The path test leaves prefs.json.bak readable, since that name does not end in
            // prefs.json.
            if (call == "read" && path.EndsWith("prefs.json", StringComparison.Ordinal))
            {
                reads++;
                throw Fault(what);
            }
        }, NoWait);

        // Six reads for a fault that may pass, one for a refused permission.
        Assert.Equal(retried ? 1 + NoWait.Length : 1, reads);
        Assert.True(store.ReadOnly);
        Assert.Equal(4, store.GetInt("levelNow")); // from the backup, in memory
        Assert.Contains("prefs.json cannot be read", store.WriteProblemCause, StringComparison.Ordinal);
        Assert.Contains(FileFault.Cause(Fault(what)), store.WriteProblemCause, StringComparison.Ordinal);
        Assert.Contains(logs, l => l.Contains("nothing was moved", StringComparison.Ordinal));
        // Both calls must change memory only; the snapshot below still shows 5 in the file and 4
        // in the backup.
        store.SetInt("levelNow", 6);
        store.Save();
        Assert.Equal(6, store.GetInt("levelNow"));
        Assert.Equal(before, Snapshot(dir));
    }

    /// <summary>
    /// Two failures are fewer than the five retries allowed, so the store must end up fully usable,
    /// with no trace of the trouble.
    /// </summary>
    [Fact]
    public void A_read_that_fails_for_a_moment_is_tried_again_and_the_file_read_as_it_is()
    {
        using var dir = new TempFolder();
        new PreferenceStore(dir.Path).SetInt("levelNow", 5);
        var fails = 2;

        var store = new PreferenceStore(dir.Path, null, null, (call, _) =>
        {
            // The counter drops only on reads, since && stops early on other calls: reads one and
            // two throw, the third goes through.
            if (call == "read" && fails-- > 0)
                throw InUse();
        }, NoWait);

        Assert.False(store.ReadOnly);
        Assert.Null(store.WriteProblem);
        Assert.Equal(5, store.GetInt("levelNow"));
    }

    /// <summary>
    /// With 2 failures the third attempt succeeds, so tries is 3. With 99 the store gives up after
    /// 1 + 5 = 6 attempts and the disk keeps 5. In both cases memory holds 6 and the temporary file
    /// is gone.
    /// </summary>
    [Theory]
    [InlineData(2, true)]
    [InlineData(99, false)]
    public void A_save_while_another_program_holds_the_file_is_tried_again_briefly_before_the_player_is_told(int fails, bool saved)
    {
        using var dir = new TempFolder();
        new PreferenceStore(dir.Path).SetInt("levelNow", 5);
        var tries = 0;
        var store = new PreferenceStore(dir.Path, null, null, (call, _) =>
        {
            if (call == "replace" && tries++ < fails)
                throw InUse();
        }, NoWait);

        store.SetInt("levelNow", 6);

        Assert.Equal(saved ? 6 : 5, new PreferenceStore(dir.Path).GetInt("levelNow"));
        Assert.Equal(saved ? fails + 1 : 1 + NoWait.Length, tries);
        Assert.Equal(saved ? null : "another program has it open", store.WriteProblemCause);
        Assert.DoesNotContain("prefs.json.tmp", dir.Names());
        Assert.Equal(6, store.GetInt("levelNow"));
    }

    // A failure at any step of a save, before the new file is in place, leaves the old one exactly as it was.
    [Theory]
    [InlineData("write", "disk full", "the disk is full")]
    [InlineData("flush", "disk full", "the disk is full")]
    [InlineData("flush", "I/O error", "an I/O error")]
    [InlineData("replace", "I/O error", "an I/O error")]
    [InlineData("write", "permission denied", "the profile folder cannot be written")]
    public void A_save_that_fails_before_the_replace_keeps_the_old_file_and_names_the_cause(string step, string fault, string cause)
    {
        using var dir = new TempFolder();
        new PreferenceStore(dir.Path).SetInt("levelNow", 5);
        var bytes = File.ReadAllBytes(dir.File("prefs.json"));
        var calls = new List<string>();
        var store = new PreferenceStore(dir.Path, null, null, (call, _) =>
        {
            calls.Add(call);
            if (call == step)
            {
                throw fault switch
                {
                    "disk full" => DiskFull(),
                    "I/O error" => IoError(),
                    _ => new UnauthorizedAccessException("Access to the path is denied."),
                };
            }
        }, NoWait);

        store.SetInt("levelNow", 6);

        Assert.Equal(bytes, File.ReadAllBytes(dir.File("prefs.json")));
        Assert.DoesNotContain("prefs.json.tmp", dir.Names());
        // Only the start is compared, so the message may go on after the cause.
        Assert.StartsWith(cause, store.WriteProblemCause, StringComparison.Ordinal);
        // The folder is synced only after a replace, so this step must not be reached by a save
        // that failed earlier.
        Assert.DoesNotContain("syncdir", calls);
        Assert.Equal(6, store.GetInt("levelNow"));
    }

    /// <summary>
    /// The order is what protects against a power cut: the content must be on the disk before the
    /// name points to it, and the folder entry is made durable last.
    /// </summary>
    [Fact]
    public void A_save_flushes_the_file_before_the_replace_and_the_folder_after_it()
    {
        using var dir = new TempFolder();
        var calls = new List<string>();
        var store = new PreferenceStore(dir.Path, null, null, (call, _) => calls.Add(call), NoWait);
        store.SetInt("levelNow", 1);
        // Drops the steps recorded while opening and during the first save, leaving only those of
        // a save that replaces an existing file.
        calls.Clear();

        store.SetInt("levelNow", 2);

        Assert.Equal(["write", "flush", "replace", "syncdir"], calls.Where(c => c != "read"));
        Assert.Equal(2, new PreferenceStore(dir.Path).GetInt("levelNow"));
    }

    /// <summary>
    /// Writing through either link would change a file outside the profile folder. The store must
    /// save normally and leave the target's text as it was.
    /// </summary>
    [Fact]
    public void A_link_planted_as_the_temporary_file_is_never_followed()
    {
        using var dir = new TempFolder();
        using var outside = new TempFolder();
        var victim = outside.File("victim.txt");
        File.WriteAllText(victim, "keep me");
        File.CreateSymbolicLink(dir.File("prefs.json.tmp"), victim);
        File.CreateSymbolicLink(dir.File("prefs.json.probe"), victim);

        var store = new PreferenceStore(dir.Path);
        store.SetInt("levelNow", 3);
        store.SetInt("levelNow", 4);

        Assert.Equal("keep me", File.ReadAllText(victim));
        Assert.Equal(4, new PreferenceStore(dir.Path).GetInt("levelNow"));
        // LinkTarget is non-null for a link whatever it points to, so neither a file nor a link
        // may remain under the temporary name.
        Assert.False(File.Exists(dir.File("prefs.json.tmp")) || new FileInfo(dir.File("prefs.json.tmp")).LinkTarget != null);
    }

    /// <summary>
    /// A folder cannot be read or replaced as a file, so the store treats it like an unreadable
    /// file: values come from the backup, and 310 stays in memory.
    /// </summary>
    [Fact]
    public void When_the_file_is_a_folder_the_good_backup_is_played_and_nothing_is_written()
    {
        using var dir = new TempFolder();
        File.WriteAllText(dir.File("prefs.json.bak"), "{\"levelNow\": 8, \"pointGem\": 300}");
        Directory.CreateDirectory(dir.File("prefs.json"));
        var logs = new List<string>();

        var store = new PreferenceStore(dir.Path, logs.Add);
        store.SetInt("pointGem", 310);

        Assert.Equal(8, store.GetInt("levelNow"));
        Assert.True(store.ReadOnly);
        Assert.Equal("prefs.json is a folder, not a file", store.WriteProblemCause);
        Assert.Equal("{\"levelNow\": 8, \"pointGem\": 300}", File.ReadAllText(dir.File("prefs.json.bak")));
        // Names lists files only, so the folder prefs.json is absent here; the point is that no
        // temporary or set-aside file was added.
        Assert.Equal(["prefs.json.bak"], dir.Names());
    }

    /// <summary>
    /// The problem must be known from the constructor alone, before anything is set, because the
    /// store tries out a new file while opening.
    /// </summary>
    [Theory]
    [InlineData("disk full", "the disk is full")]
    [InlineData("permission denied", "the profile folder cannot be written")]
    [InlineData("I/O error", "an I/O error")]
    public void A_folder_that_cannot_take_a_new_file_is_found_at_start_with_its_cause(string fault, string cause)
    {
        using var dir = new TempFolder();
        var store = new PreferenceStore(dir.Path, null, null, (call, _) =>
        {
            if (call == "probe")
            {
                throw fault switch
                {
                    "disk full" => DiskFull(),
                    "I/O error" => IoError(),
                    _ => new UnauthorizedAccessException("Access to the path is denied."),
                };
            }
        }, NoWait);

        Assert.StartsWith(cause, store.WriteProblemCause, StringComparison.Ordinal);
        Assert.Empty(dir.Names());
    }

    /// <summary>
    /// A reason passed as the third argument makes the store read-only from the start and is
    /// reported word for word as the cause.
    /// </summary>
    [Fact]
    public void A_store_for_another_game_reads_the_profile_and_writes_nothing()
    {
        using var dir = new TempFolder();
        new PreferenceStore(dir.Path).SetInt("levelNow", 5);
        var before = Snapshot(dir);

        var store = new PreferenceStore(dir.Path, null, "another Ropeway is using this profile");
        store.SetInt("levelNow", 6);

        Assert.True(store.ReadOnly);
        Assert.Equal(6, store.GetInt("levelNow"));
        Assert.Equal("another Ropeway is using this profile", store.WriteProblemCause);
        Assert.Equal(before, Snapshot(dir));
    }

    [Fact]
    public void The_profile_lock_is_held_by_one_holder_at_a_time()
    {
        using var dir = new TempFolder();
        // The block ends the first hold before the lock is taken again below. A refused attempt
        // returns null and gives the reason; a granted one leaves the reason null.
        using (var first = ProfileLock.TryTake(dir.Path, out var none))
        {
            Assert.NotNull(first);
            Assert.Null(none);
            Assert.Null(ProfileLock.TryTake(dir.Path, out var heldBy));
            Assert.Equal("another Ropeway is using this profile", heldBy);
        }

        using var again = ProfileLock.TryTake(dir.Path, out var after);
        Assert.NotNull(again);
        Assert.Null(after);
    }

    /// <summary>
    /// Joins each file's name and content in hex, so a renamed, added, removed or altered file
    /// changes the string. Subfolders are not included.
    /// </summary>
    private static string Snapshot(TempFolder dir) =>
        string.Join("\n", dir.Names().Select(n => n + ":" + Convert.ToHexString(File.ReadAllBytes(dir.File(n)))));
}
