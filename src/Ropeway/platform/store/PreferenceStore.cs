using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Ropeway.Platform;

/// <summary>
/// Persistent 32-bit integers by string key, in "prefs.json" (one flat JSON object) in the profile folder.
/// Every write is durable on its own: the new contents go to a temporary file in the same folder, are flushed
/// to the disk, and replace the file, the previous good copy becoming "prefs.json.bak". A file that cannot be
/// read is moved aside (never deleted) and the store falls back to the backup, or to empty.
/// </summary>
public sealed class PreferenceStore
{
    public const string FileName = "prefs.json";
    private readonly SortedDictionary<string, int> values = new(StringComparer.Ordinal);
    private readonly Action<string> log;

    public PreferenceStore(string folder, Action<string>? log = null)
    {
        Folder = folder;
        this.log = log ?? (_ => { });
        Directory.CreateDirectory(folder);
        Load();
    }

    public string Folder { get; }
    public string FilePath => Path.Combine(Folder, FileName);
    public string BackupPath => FilePath + ".bak";
    public IReadOnlyDictionary<string, int> Values => values;

    /// <summary>The per-user data folder of the OS, created on first use.</summary>
    public static string DefaultFolder()
    {
        var root = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create);
        if (string.IsNullOrEmpty(root))
            root = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        var dir = Path.Combine(root, "Ropeway");
        Directory.CreateDirectory(dir);
        return dir;
    }

    public int GetInt(string key, int defaultValue = 0) => values.TryGetValue(key, out var v) ? v : defaultValue;

    public bool HasKey(string key) => values.ContainsKey(key);

    /// <summary>Stores the value and writes the file out at once.</summary>
    public void SetInt(string key, int value)
    {
        if (values.TryGetValue(key, out var old) && old == value && File.Exists(FilePath))
            return;
        values[key] = value;
        Save();
    }

    public void DeleteKey(string key)
    {
        if (values.Remove(key))
            Save();
    }

    /// <summary>Writes the store out (also done by every write).</summary>
    public void Save()
    {
        var json = Serialize();
        var tmp = Path.Combine(Folder, FileName + ".tmp");
        using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            fs.Write(json);
            fs.Flush(flushToDisk: true);
        }

        if (File.Exists(FilePath) && IsReadable(FilePath))
            File.Replace(tmp, FilePath, BackupPath, ignoreMetadataErrors: true);
        else
            File.Move(tmp, FilePath, overwrite: true);
    }

    private byte[] Serialize()
    {
        var sb = new StringBuilder("{\n");
        var first = true;
        foreach (var (k, v) in values)
        {
            if (!first)
                sb.Append(",\n");
            first = false;
            sb.Append("  ").Append(JsonSerializer.Serialize(k)).Append(": ").Append(v.ToString(CultureInfo.InvariantCulture));
        }

        sb.Append("\n}\n");
        return Encoding.UTF8.GetBytes(sb.ToString());
    }

    private void Load()
    {
        if (!File.Exists(FilePath))
        {
            if (File.Exists(BackupPath) && TryRead(BackupPath, out var fromBackup, out _))
            {
                Fill(fromBackup);
                log("prefs: prefs.json missing, restored from prefs.json.bak");
                Save();
            }

            return;
        }

        if (TryRead(FilePath, out var parsed, out var error))
        {
            Fill(parsed);
            return;
        }

        var aside = Path.Combine(Folder, $"prefs.corrupt-{DateTime.UtcNow:yyyyMMdd-HHmmss-fff}.json");
        File.Move(FilePath, aside);
        if (File.Exists(BackupPath) && TryRead(BackupPath, out var backup, out _))
        {
            Fill(backup);
            log($"prefs: {FileName} unreadable ({error}); kept as {Path.GetFileName(aside)}, restored from prefs.json.bak");
            // Write the restored values as the main file; the good backup stays as it is.
            var json = Serialize();
            var tmp = Path.Combine(Folder, FileName + ".tmp");
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                fs.Write(json);
                fs.Flush(flushToDisk: true);
            }

            File.Move(tmp, FilePath, overwrite: true);
        }
        else
        {
            log($"prefs: {FileName} unreadable ({error}); kept as {Path.GetFileName(aside)}, starting with defaults");
        }
    }

    private void Fill(Dictionary<string, int> parsed)
    {
        values.Clear();
        foreach (var (k, v) in parsed)
            values[k] = v;
    }

    private static bool IsReadable(string path) => TryRead(path, out _, out _);

    private static bool TryRead(string path, out Dictionary<string, int> result, out string error)
    {
        result = new Dictionary<string, int>(StringComparer.Ordinal);
        error = "";
        try
        {
            var bytes = File.ReadAllBytes(path);
            if (bytes.Length == 0)
            {
                error = "empty file";
                return false;
            }

            using var doc = JsonDocument.Parse(bytes);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                error = "not a JSON object";
                return false;
            }

            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (p.Value.ValueKind != JsonValueKind.Number || !p.Value.TryGetInt32(out var v))
                {
                    error = $"key \"{p.Name}\" is not a 32-bit integer";
                    return false;
                }

                result[p.Name] = v;
            }

            return true;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or DecoderFallbackException)
        {
            error = e.Message;
            return false;
        }
    }
}
