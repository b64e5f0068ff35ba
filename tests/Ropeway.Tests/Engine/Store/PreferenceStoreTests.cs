using System.Text;

namespace Ropeway.Tests.Engine.Store;

public class PreferenceStoreTests
{
    public enum WriteKind
    {
        NewKey,
        ChangedValue,
        SameValueAfterAnotherStoreChangedIt,
        DeletedKey,
        Save,
        FirstWriteEver,
    }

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
        Assert.Equal(store.Values, again.Values);
        var expected = kind switch
        {
            WriteKind.NewKey => ("stateSkin4", 1),
            WriteKind.FirstWriteEver => ("stateSkin4", 1),
            WriteKind.ChangedValue => ("levelNow", 4),
            WriteKind.SameValueAfterAnotherStoreChangedIt => ("levelNow", 3),
            _ => ("levelNow", 3),
        };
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
        Assert.Empty(dir.Names());
        Assert.Equal(7, store.GetInt("levelNow", 7));

        store.SetInt("levelNow", 1);
        Assert.Equal(["prefs.json"], dir.Names());
        store.SetInt("levelNow", 2);
        Assert.Equal(["prefs.json", "prefs.json.bak"], dir.Names());
        Assert.Equal(1, Read(dir.File("prefs.json.bak"))["levelNow"]);
        Assert.Equal(2, Read(dir.File("prefs.json"))["levelNow"]);
        Assert.Empty(logs);
        Assert.StartsWith("{", File.ReadAllText(dir.File("prefs.json")));
    }

    public static TheoryData<string, byte[]> BadFiles => new()
    {
        { "garbage", Encoding.UTF8.GetBytes("{\"levelNow\": 3,, oops") },
        { "empty", [] },
        { "not an object", Encoding.UTF8.GetBytes("[1, 2, 3]") },
        { "not an integer", Encoding.UTF8.GetBytes("{\"levelNow\": 3.5}") },
        { "too big", Encoding.UTF8.GetBytes("{\"pointGem\": 99999999999}") },
        { "not text", [0xFF, 0xFE, 0x00, 0x7B, 0xC3] },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_bad_file_without_backup_is_kept_aside_and_the_store_starts_from_defaults(string what, byte[] content)
    {
        using var dir = new TempFolder();
        File.WriteAllBytes(dir.File("prefs.json"), content);
        var logs = new List<string>();

        var store = new PreferenceStore(dir.Path, logs.Add);

        Assert.Empty(store.Values);
        Assert.Equal(1, store.GetInt("levelNow", 1));
        var aside = Assert.Single(dir.Names());
        Assert.StartsWith("prefs.corrupt-", aside);
        Assert.Equal(content, File.ReadAllBytes(dir.File(aside)));
        var line = Assert.Single(logs);
        Assert.Contains("prefs.json unreadable", line);
        Assert.Contains(aside, line);
        Assert.Contains("defaults", line);
        Assert.NotEmpty(what);

        store.SetInt("levelNow", 2);
        Assert.Equal(2, new PreferenceStore(dir.Path).GetInt("levelNow"));
        Assert.Equal(content, File.ReadAllBytes(dir.File(aside)));
    }

    [Fact]
    public void A_bad_file_falls_back_to_the_backup_which_stays_untouched()
    {
        using var dir = new TempFolder();
        var first = new PreferenceStore(dir.Path);
        first.SetInt("levelNow", 5);
        first.SetInt("pointGem", 120);
        first.SetInt("levelNow", 6); // backup now holds levelNow 5, pointGem 120
        var backupBytes = File.ReadAllBytes(dir.File("prefs.json.bak"));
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
        Assert.Equal(5, Read(dir.File("prefs.json.bak"))["levelNow"]);
        Assert.Equal(7, new PreferenceStore(dir.Path).GetInt("levelNow"));
    }

    [Fact]
    public void A_bad_backup_is_kept_aside_too_and_never_overwritten_by_later_saves()
    {
        using var dir = new TempFolder();
        File.WriteAllText(dir.File("prefs.json"), "");
        File.WriteAllText(dir.File("prefs.json.bak"), "not json");
        var logs = new List<string>();

        var store = new PreferenceStore(dir.Path, logs.Add);
        store.SetInt("levelNow", 1);
        store.SetInt("levelNow", 2);
        store.SetInt("levelNow", 3);

        Assert.Equal(3, new PreferenceStore(dir.Path).GetInt("levelNow"));
        var names = dir.Names();
        var badBackup = Assert.Single(names, n => n.StartsWith("prefs.bak.corrupt-", StringComparison.Ordinal));
        Assert.Equal("not json", File.ReadAllText(dir.File(badBackup)));
        Assert.Single(names, n => n.StartsWith("prefs.corrupt-", StringComparison.Ordinal));
        var line = Assert.Single(logs);
        Assert.Contains("prefs.json.bak unreadable too", line);
        Assert.Contains("defaults", line);
    }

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
        Assert.Equal(2, Read(dir.File("prefs.json"))["indexBg"]);
    }

    [Fact]
    public void Repeated_corruption_keeps_every_bad_file_under_its_own_name()
    {
        using var dir = new TempFolder();
        for (var i = 0; i < 3; i++)
        {
            File.WriteAllText(dir.File("prefs.json"), $"bad {i}");
            _ = new PreferenceStore(dir.Path);
        }

        var kept = dir.Names().Where(n => n.StartsWith("prefs.corrupt-", StringComparison.Ordinal)).Select(n => File.ReadAllText(dir.File(n))).Order(StringComparer.Ordinal);
        Assert.Equal(["bad 0", "bad 1", "bad 2"], kept);
    }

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

    private static Dictionary<string, int> Read(string path) =>
        System.Text.Json.JsonSerializer.Deserialize<Dictionary<string, int>>(File.ReadAllText(path))!;
}
