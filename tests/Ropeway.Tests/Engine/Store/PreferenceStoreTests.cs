/*
 * Runs PreferenceStore against real files to pin down what survives when prefs.json is written,
 * broken, replaced or missing. The tests work in a TempFolder of their own: they plant or write
 * prefs.json and sometimes prefs.json.bak, open a store, then judge it by its values, its log
 * lines and the files left behind. Opening a second store on the same folder is the usual proof
 * that a value reached the disk and not just memory. Text turns a store's values into one
 * comparable string, and Read parses a file without going through the store, so a reading error in
 * the store cannot hide a writing error.
 */
using System.Text;

namespace Ropeway.Tests.Engine.Store;

public class PreferenceStoreTests
{
    public enum WriteKind
    {
        NewKey,
        ChangedValue,
        /// <summary>
        /// Memory already holds the value being set while the disk holds a different one, so a
        /// store that skipped writes of unchanged values would fail here.
        /// </summary>
        SameValueAfterAnotherStoreChangedIt,
        DeletedKey,
        Save,
        /// <summary>
        /// No earlier write is made, so the folder is still without prefs.json when the write under
        /// test happens.
        /// </summary>
        FirstWriteEver,
    }

    /// <summary>
    /// Runs one kind of write per case and then opens a second store without closing or saving the
    /// first. This holds SetInt and DeleteKey to writing at once: a value that waited for Save
    /// would be missing from the second store.
    /// </summary>
    [Theory]
    [InlineData(WriteKind.NewKey)]
    [InlineData(WriteKind.ChangedValue)]
    [InlineData(WriteKind.SameValueAfterAnotherStoreChangedIt)]
    [InlineData(WriteKind.DeletedKey)]
    [InlineData(WriteKind.Save)]
    [InlineData(WriteKind.FirstWriteEver)]
    public void A_second_store_opened_after_any_write_sees_that_write(WriteKind kind)
    {
        using var dir = new TempFolder();
        var store = new PreferenceStore(dir.Path);
        // Starting values for all cases but the first write. They are also what the cases that do
        // not touch levelNow expect to find again.
        if (kind != WriteKind.FirstWriteEver)
        {
            store.SetInt("levelNow", 3);
            store.SetInt("pointGem", 40);
        }

        switch (kind)
        {
            case WriteKind.NewKey:
            case WriteKind.FirstWriteEver:
                store.SetInt("stateSkin4", 1);
                break;
            case WriteKind.ChangedValue:
                store.SetInt("levelNow", 4);
                break;
            case WriteKind.SameValueAfterAnotherStoreChangedIt:
                // The other store puts 9 on the disk while this one still remembers 3; the next
                // line must bring the disk back to 3.
                new PreferenceStore(dir.Path).SetInt("levelNow", 9);
                store.SetInt("levelNow", 3);
                break;
            case WriteKind.DeletedKey:
                store.DeleteKey("pointGem");
                break;
            case WriteKind.Save:
                store.Save();
                break;
        }

        var again = new PreferenceStore(dir.Path);
        // Compares all the values, so a write that saved its own key but lost another one fails
        // too.
        Assert.Equal(store.Values, again.Values);
        // The last arm serves DeletedKey and Save, which leave levelNow at its starting 3.
        var expected = kind switch
        {
            WriteKind.NewKey => ("stateSkin4", 1),
            WriteKind.FirstWriteEver => ("stateSkin4", 1),
            WriteKind.ChangedValue => ("levelNow", 4),
            WriteKind.SameValueAfterAnotherStoreChangedIt => ("levelNow", 3),
            _ => ("levelNow", 3),
        };
        // The fallback -1 differs from every expected number, so a key missing from the disk
        // cannot pass as a right value.
        Assert.Equal(expected.Item2, again.GetInt(expected.Item1, -1));
        if (kind == WriteKind.DeletedKey)
            Assert.False(again.HasKey("pointGem"));
    }

    [Fact]
    public void The_first_save_creates_the_file_and_later_ones_keep_the_previous_copy_as_backup()
    {
        using var dir = new TempFolder();
        var logs = new List<string>();
        var store = new PreferenceStore(dir.Path, logs.Add);
        // Opening a store on an empty folder must leave no file there; the first one appears with
        // the first write.
        Assert.Empty(dir.Names());
        Assert.Equal(7, store.GetInt("levelNow", 7));

        store.SetInt("levelNow", 1);
        // There was no earlier file to keep, so the first write makes no backup.
        Assert.Equal(["prefs.json"], dir.Names());
        store.SetInt("levelNow", 2);
        // The second write turns the file of the first into the backup: 1 is now in prefs.json.bak
        // and 2 in prefs.json.
        Assert.Equal(["prefs.json", "prefs.json.bak"], dir.Names());
        Assert.Equal(1, Read(dir.File("prefs.json.bak"))["levelNow"]);
        Assert.Equal(2, Read(dir.File("prefs.json"))["levelNow"]);
        Assert.Empty(logs);
        Assert.StartsWith("{", File.ReadAllText(dir.File("prefs.json")));
    }

    // A file whose text is broken, and what of it is kept when there is no backup: the values read before the break.
    public static TheoryData<string, byte[], string> BrokenFiles => new()
    {
        { "garbage", Encoding.UTF8.GetBytes("{\"levelNow\": 3,, oops"), "levelNow=3" },
        { "cut off", Encoding.UTF8.GetBytes("{\"levelNow\": 3, \"pointGem\": 40"), "levelNow=3 pointGem=40" },
        { "empty", [], "" },
        { "not an object", Encoding.UTF8.GetBytes("[1, 2, 3]"), "" },
        { "not text", [0xFF, 0xFE, 0x00, 0x7B, 0xC3], "" },
        { "an invalid UTF-8 byte in a key", [.. "{\"p"u8, 0xEF, .. "intGem\": 5, \"levelNow\": 4}"u8], "levelNow=4" },
        { "a lone surrogate escape", Encoding.UTF8.GetBytes("{\"\\ud800\": 1, \"levelNow\": 2}"), "levelNow=2" },
    };

    /// <summary>
    /// Opens a store on each broken content with no backup to fall back on. In the last two rows
    /// the damage is confined to one key, and levelNow, which comes after it, is still kept. The
    /// text in what only labels the case.
    /// </summary>
    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void A_broken_file_without_backup_is_kept_aside_and_what_it_held_before_the_break_is_kept(string what, byte[] content, string kept)
    {
        using var dir = new TempFolder();
        File.WriteAllBytes(dir.File("prefs.json"), content);
        var logs = new List<string>();

        var store = new PreferenceStore(dir.Path, logs.Add);

        // For the cut off row this is "levelNow=3 pointGem=40"; for rows with nothing to keep it
        // is the empty string.
        Assert.Equal(kept, Text(store.Values));
        var aside = Assert.Single(dir.Names(), n => n.StartsWith("prefs.corrupt-", StringComparison.Ordinal));
        // Compared as bytes because some rows are not valid text, and decoding them would replace
        // the very bytes that must be preserved.
        Assert.Equal(content, File.ReadAllBytes(dir.File(aside)));
        var line = Assert.Single(logs);
        Assert.Contains("prefs.json unreadable", line);
        Assert.Contains(aside, line);
        // The log has to tell the two outcomes apart: nothing kept means starting from defaults,
        // anything kept means values read before the break.
        Assert.Contains(kept == "" ? "defaults" : "read before the break", line);
        Assert.Null(store.WriteProblem);

        // What was kept is on the disk at once (a crash before the next save loses nothing), the bad file stays.
        Assert.Equal(kept, Text(new PreferenceStore(dir.Path).Values));
        store.SetInt("levelNow", 9);
        Assert.Equal(9, new PreferenceStore(dir.Path).GetInt("levelNow"));
        // A normal save after the recovery must leave the copy kept aside alone.
        Assert.Equal(content, File.ReadAllBytes(dir.File(aside)));
        Assert.NotEmpty(what);
    }

    // One value of a wrong type or out of range among good ones: the good ones stay, only the bad one goes.
    public static TheoryData<string, string, int?> OddValues => new()
    {
        { "a whole double", "777.0", 777 },
        { "an exponent", "7.77e2", 777 },
        { "a numeric string", "\"777\"", 777 },
        { "past the int range", "99999999999", int.MaxValue },
        { "below the int range", "-1e300", int.MinValue },
        { "a fraction", "3.5", null },
        { "true", "true", null },
        { "null", "null", null },
        { "a list", "[777]", null },
        { "a nested object", "{\"a\": {\"b\": [1, \"}\"]}}", null },
        { "NaN", "NaN", null },
        { "a word in a string", "\"lots\"", null },
    };

    /// <summary>
    /// Puts one odd value between two good ones, so the store must also find its way past it to
    /// reach stateSkin2. A null in read means that the key must be gone. Whole numbers in another
    /// notation are converted, numbers beyond the int range are clamped to its ends, and 3.5 is
    /// dropped rather than rounded. The nested object has a closing brace inside a string, which
    /// would mislead a reader that merely counted braces.
    /// </summary>
    [Theory]
    [MemberData(nameof(OddValues))]
    public void A_value_of_the_wrong_type_is_dropped_or_read_as_a_number_and_the_rest_kept(string what, string value, int? read)
    {
        using var dir = new TempFolder();
        // Doubled braces are literal ones in an interpolated string, so the fraction row gives
        // {"levelNow": 5, "pointGem": 3.5, "stateSkin2": 1}.
        var original = Encoding.UTF8.GetBytes($"{{\"levelNow\": 5, \"pointGem\": {value}, \"stateSkin2\": 1}}");
        File.WriteAllBytes(dir.File("prefs.json"), original);
        // The backup has a different levelNow, so reading 5 below proves that one odd value does
        // not make the store fall back to the backup.
        File.WriteAllText(dir.File("prefs.json.bak"), "{\"levelNow\": 1}");
        var logs = new List<string>();

        var store = new PreferenceStore(dir.Path, logs.Add);

        Assert.Equal(5, store.GetInt("levelNow"));
        Assert.Equal(1, store.GetInt("stateSkin2"));
        // HasKey is asked first because GetInt answers with a fallback for a missing key, which
        // would hide the difference between dropped and read.
        Assert.Equal(read, store.HasKey("pointGem") ? store.GetInt("pointGem") : null);
        // The key is named in the log even when its value could be converted, as with 777.0.
        Assert.Contains(logs, l => l.Contains("pointGem", StringComparison.Ordinal));
        Assert.Null(store.WriteProblem);

        // The original kept aside, the file holds the repaired values, the backup is as it was.
        var aside = Assert.Single(dir.Names(), n => n.StartsWith("prefs.original-", StringComparison.Ordinal));
        Assert.Equal(original, File.ReadAllBytes(dir.File(aside)));
        // The repair is written during opening, since no SetInt or Save has been called on this
        // store.
        Assert.Equal(store.Values, new PreferenceStore(dir.Path).Values);
        Assert.Equal("{\"levelNow\": 1}", File.ReadAllText(dir.File("prefs.json.bak")));
        Assert.NotEmpty(what);
    }

    /// <summary>
    /// Each row holds the same two values and differs only in comments, commas or encoding, so one
    /// expected text serves them all. A byte-order mark alone does not make a file readable: the
    /// "not text" row of BrokenFiles starts with the same FF FE as the UTF-16 row here.
    /// </summary>
    public static TheoryData<string, byte[]> ForgivenFiles => new()
    {
        { "a comment", Encoding.UTF8.GetBytes("{\n  // progress\n  \"levelNow\": 5, /* gems */ \"pointGem\": 777\n}") },
        { "a trailing comma", Encoding.UTF8.GetBytes("{\"levelNow\": 5, \"pointGem\": 777,}") },
        { "a byte-order mark", [0xEF, 0xBB, 0xBF, .. "{\"levelNow\": 5, \"pointGem\": 777}"u8] },
        { "UTF-16 text", [0xFF, 0xFE, .. Encoding.Unicode.GetBytes("{\"levelNow\": 5, \"pointGem\": 777}")] },
        { "UTF-16 big-endian text", [0xFE, 0xFF, .. Encoding.BigEndianUnicode.GetBytes("{\"levelNow\": 5, \"pointGem\": 777}")] },
    };

    /// <summary>
    /// These files count as good: nothing is logged, kept aside or backed up, in contrast to the
    /// repaired and broken files above.
    /// </summary>
    [Theory]
    [MemberData(nameof(ForgivenFiles))]
    public void A_file_an_editor_saved_its_own_way_reads_whole(string what, byte[] content)
    {
        using var dir = new TempFolder();
        File.WriteAllBytes(dir.File("prefs.json"), content);
        var logs = new List<string>();

        var store = new PreferenceStore(dir.Path, logs.Add);

        Assert.Equal("levelNow=5 pointGem=777", Text(store.Values));
        Assert.Empty(logs);
        Assert.Equal(["prefs.json"], dir.Names());
        Assert.NotEmpty(what);
    }

    /// <summary>
    /// Builds a valid but oversized file and checks that opening it limits the number of keys,
    /// writes a small file back and keeps the big one aside. levelNow stands first in the file and
    /// must be among the keys kept.
    /// </summary>
    [Fact]
    public void A_file_of_thousands_of_strange_keys_is_cut_to_size_so_saves_stay_quick()
    {
        using var dir = new TempFolder();
        var big = new StringBuilder("{\"levelNow\": 7");
        // Grows the text past three times the size limit. All of it is ASCII, so the character
        // count equals the byte count, which the length check at the end relies on.
        for (var i = 0; big.Length <= 3 * PreferenceStore.MaxFileBytes; i++)
            big.Append(",\n  \"junk").Append(i).Append("\": ").Append(i);
        big.Append('}');
        File.WriteAllText(dir.File("prefs.json"), big.ToString());
        var logs = new List<string>();

        var store = new PreferenceStore(dir.Path, logs.Add);

        Assert.Equal(7, store.GetInt("levelNow"));
        // Exactly the maximum is expected: the limit cuts the surplus and does not reject the
        // whole file.
        Assert.Equal(PrefsText.MaxKeys, store.Values.Count);
        Assert.Contains(logs, l => l.Contains($"larger than {PreferenceStore.MaxFileBytes / 1024} KB", StringComparison.Ordinal));
        Assert.True(new FileInfo(dir.File("prefs.json")).Length < PreferenceStore.MaxFileBytes / 4, "the file written back is small");
        var aside = Assert.Single(dir.Names(), n => n.StartsWith("prefs.corrupt-", StringComparison.Ordinal));
        Assert.Equal(big.Length, new FileInfo(dir.File(aside)).Length); // the original is kept whole
    }

    /// <summary>
    /// Covers damage that happens after the store was opened, so it is the next write, not the
    /// constructor, that meets the bad bytes.
    /// </summary>
    [Fact]
    public void A_file_replaced_by_an_undecodable_one_while_the_game_runs_does_not_stop_the_next_save()
    {
        using var dir = new TempFolder();
        var logs = new List<string>();
        var store = new PreferenceStore(dir.Path, logs.Add);
        store.SetInt("levelNow", 3);
        // 0xEF announces a three-byte UTF-8 character, but the letter i follows, so the key cannot
        // be decoded.
        byte[] bad = [.. "{\"p"u8, 0xEF, .. "intGem\": 5}"u8];
        File.WriteAllBytes(dir.File("prefs.json"), bad);

        store.SetInt("levelNow", 4);

        Assert.Equal(4, new PreferenceStore(dir.Path).GetInt("levelNow"));
        var aside = Assert.Single(dir.Names(), n => n.StartsWith("prefs.corrupt-", StringComparison.Ordinal));
        Assert.Equal(bad, File.ReadAllBytes(dir.File(aside)));
        // Having to move a bad file away is not a write problem, since the save itself succeeded.
        Assert.Null(store.WriteProblem);
    }

    /// <summary>
    /// Follows the backup through damage, restore and the next save. The value of the last write,
    /// 6, is lost with the bad file; the state one write earlier comes back.
    /// </summary>
    [Fact]
    public void A_bad_file_falls_back_to_the_backup_which_stays_untouched()
    {
        using var dir = new TempFolder();
        var first = new PreferenceStore(dir.Path);
        first.SetInt("levelNow", 5);
        first.SetInt("pointGem", 120);
        first.SetInt("levelNow", 6); // backup now holds levelNow 5, pointGem 120
        var backupBytes = File.ReadAllBytes(dir.File("prefs.json.bak"));
        // Breaks off before the first value, so 5 and 120 can only come from the backup.
        File.WriteAllText(dir.File("prefs.json"), "{\"levelNow\": ");
        var logs = new List<string>();

        var store = new PreferenceStore(dir.Path, logs.Add);

        Assert.Equal(5, store.GetInt("levelNow"));
        Assert.Equal(120, store.GetInt("pointGem"));
        Assert.Contains("restored from prefs.json.bak", Assert.Single(logs));
        Assert.Equal(backupBytes, File.ReadAllBytes(dir.File("prefs.json.bak")));
        Assert.Equal(3, dir.Names().Length); // the bad file kept aside, the restored file, the backup
        Assert.Equal("{\"levelNow\": ", File.ReadAllText(dir.File(dir.Names().Single(n => n.StartsWith("prefs.corrupt-", StringComparison.Ordinal)))));

        // The next write keeps a good backup: the restored values.
        store.SetInt("levelNow", 7);
        // Had the next save backed up the bad file, or lost the restored one, this would not be 5.
        Assert.Equal(5, Read(dir.File("prefs.json.bak"))["levelNow"]);
        Assert.Equal(7, new PreferenceStore(dir.Path).GetInt("levelNow"));
    }

    /// <summary>
    /// With both files unreadable the store starts from defaults. Both bad files must be moved to
    /// names of their own, because the normal backup step would otherwise replace the bad
    /// prefs.json.bak.
    /// </summary>
    [Fact]
    public void A_bad_backup_is_kept_aside_too_and_never_overwritten_by_later_saves()
    {
        using var dir = new TempFolder();
        File.WriteAllText(dir.File("prefs.json"), "");
        File.WriteAllText(dir.File("prefs.json.bak"), "not json");
        var logs = new List<string>();

        var store = new PreferenceStore(dir.Path, logs.Add);
        // The second and third saves each have an earlier file to back up, so they exercise the
        // step that overwrites prefs.json.bak.
        store.SetInt("levelNow", 1);
        store.SetInt("levelNow", 2);
        store.SetInt("levelNow", 3);

        Assert.Equal(3, new PreferenceStore(dir.Path).GetInt("levelNow"));
        var names = dir.Names();
        var badBackup = Assert.Single(names, n => n.StartsWith("prefs.bak.corrupt-", StringComparison.Ordinal));
        Assert.Equal("not json", File.ReadAllText(dir.File(badBackup)));
        Assert.Single(names, n => n.StartsWith("prefs.corrupt-", StringComparison.Ordinal));
        // A single line reports both files, and the three saves add none of their own.
        var line = Assert.Single(logs);
        Assert.Contains("prefs.json.bak unreadable too", line);
        Assert.Contains("defaults", line);
    }

    /// <summary>
    /// A missing prefs.json beside a backup is treated as a loss, not as a new profile. The backup
    /// is one write behind, so 2 comes back and not 3.
    /// </summary>
    [Fact]
    public void A_missing_file_is_restored_from_the_backup()
    {
        using var dir = new TempFolder();
        var first = new PreferenceStore(dir.Path);
        first.SetInt("indexBg", 2);
        first.SetInt("indexBg", 3);
        File.Delete(dir.File("prefs.json"));
        var logs = new List<string>();

        var store = new PreferenceStore(dir.Path, logs.Add);

        Assert.Equal(2, store.GetInt("indexBg"));
        Assert.Contains("missing", Assert.Single(logs));
        // Opening alone has put the file back; nothing was set on this store.
        Assert.Equal(2, Read(dir.File("prefs.json"))["indexBg"]);
    }

    /// <summary>
    /// Breaks the file three times in quick succession, so names for the copies must differ even
    /// when they are made almost at the same moment.
    /// </summary>
    [Fact]
    public void Repeated_corruption_keeps_every_bad_file_under_its_own_name()
    {
        using var dir = new TempFolder();
        for (var i = 0; i < 3; i++)
        {
            File.WriteAllText(dir.File("prefs.json"), $"bad {i}");
            // Constructing the store is enough to move the bad file away, which frees prefs.json
            // for the next round.
            _ = new PreferenceStore(dir.Path);
        }

        // Sorted by content, so the check does not depend on how the names of the copies sort.
        var kept = dir.Names().Where(n => n.StartsWith("prefs.corrupt-", StringComparison.Ordinal)).Select(n => File.ReadAllText(dir.File(n))).Order(StringComparer.Ordinal);
        Assert.Equal(["bad 0", "bad 1", "bad 2"], kept);
    }

    /// <summary>
    /// Before the damage the file holds 2 and the backup 1. The write of 3 must leave the backup at
    /// 1, because copying the broken file over it would destroy the only good copy on disk.
    /// </summary>
    [Fact]
    public void A_file_broken_while_the_game_runs_is_kept_aside_at_the_next_write_not_made_the_backup()
    {
        using var dir = new TempFolder();
        var logs = new List<string>();
        var store = new PreferenceStore(dir.Path, logs.Add);
        store.SetInt("levelNow", 1);
        store.SetInt("levelNow", 2);
        File.WriteAllText(dir.File("prefs.json"), "{ broken");

        store.SetInt("levelNow", 3);

        Assert.Equal(1, Read(dir.File("prefs.json.bak"))["levelNow"]);
        Assert.Equal(3, Read(dir.File("prefs.json"))["levelNow"]);
        Assert.Contains(dir.Names(), n => n.StartsWith("prefs.corrupt-", StringComparison.Ordinal));
        Assert.Contains("became unreadable", Assert.Single(logs));
    }

    /// <summary>
    /// A failed write must not throw out of SetInt: the value stays readable in memory and the
    /// failure is logged once, with the full path.
    /// </summary>
    [Fact]
    public void A_folder_that_cannot_be_written_is_logged_and_the_value_kept_for_the_session()
    {
        using var dir = new TempFolder();
        var logs = new List<string>();
        var store = new PreferenceStore(dir.Path, logs.Add);
        Directory.CreateDirectory(dir.File("prefs.json.tmp")); // the temporary file cannot be created

        store.SetInt("muteSound", 1);

        Assert.Equal(1, store.GetInt("muteSound"));
        Assert.Contains("could not write", Assert.Single(logs));
        Assert.Contains(dir.File("prefs.json"), logs[0]);
    }

    /// <summary>
    /// Sorts by key, so the expected strings do not depend on the order in which the store holds
    /// its values. An empty store gives an empty string.
    /// </summary>
    private static string Text(IEnumerable<KeyValuePair<string, int>> values) =>
        string.Join(" ", values.OrderBy(p => p.Key, StringComparer.Ordinal).Select(p => $"{p.Key}={p.Value}"));

    /// <summary>
    /// A plain JsonSerializer call with default options, stricter than the store: comments,
    /// trailing commas and values that are not whole numbers make it throw, so it also checks that
    /// the store writes standard JSON.
    /// </summary>
    private static Dictionary<string, int> Read(string path) =>
        System.Text.Json.JsonSerializer.Deserialize<Dictionary<string, int>>(File.ReadAllText(path))!;
}
