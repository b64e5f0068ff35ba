using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Ropeway.Engine.Store;

/// <summary>
/// Persistent 32-bit integers by string key, in "prefs.json" (one flat JSON object) in the profile folder.
/// Every write is durable on its own: the new contents go to a temporary file in the same folder, are flushed
/// to the disk, and replace the file, the previous good copy becoming "prefs.json.bak". The file is only ever
/// replaced by a complete, readable one, so the backup is always good.
/// A file that cannot be read (corrupt, empty, not a flat object of integers, not readable) is moved aside under
/// a new name (kept, never deleted) and the store falls back to the backup, or to empty; the log says what
/// happened, and the fallback never overwrites the backup. A write that cannot reach the disk is logged and the
/// value kept for the session. One store per folder at a time: each save writes the whole store.
/// Values that belong together (a payment and the mark that it was paid) are written inside <see cref="Group"/>,
/// so that they reach the disk in one replace: a crash leaves either all of them or none.
/// </summary>
public sealed class PreferenceStore
{
    public const string FileName = "prefs.json";
    private readonly SortedDictionary<string, int> values = new(StringComparer.Ordinal);
    private readonly Action<string> log;

    // Length and time of the file as this store last wrote or read it: tells whether someone else changed it.
    private (long Length, DateTime Time)? stamp;

    // Open groups (nested ones join the outermost), whether a write is owed at its end, and the values at its start.
    private int groupDepth;
    private bool groupOwesWrite;
    private KeyValuePair<string, int>[]? groupStart;

    public PreferenceStore(string folder, Action<string>? log = null)
    {
        Folder = folder;
        this.log = log ?? (_ => { });
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            NoteWriteProblem($"cannot create the folder {folder} ({e.Message})");
            return;
        }

        Load();
        if (WriteProblem == null)
            ProbeWrite();
    }

    /// <summary>
    /// Why progress cannot be kept (the folder cannot be written, "prefs.json" is a directory, a write failed), or
    /// null while every write reaches the disk. Set once, at start or at the first write that fails.
    /// </summary>
    public string? WriteProblem { get; private set; }

    /// <summary>Set once the player has been told about <see cref="WriteProblem"/>, so that it is told once.</summary>
    public bool WriteProblemShown { get; set; }

    public string Folder { get; }
    public string FilePath => Path.Combine(Folder, FileName);
    public string BackupPath => FilePath + ".bak";
    private string TempPath => FilePath + ".tmp";
    public IReadOnlyDictionary<string, int> Values => values;

    /// <summary>The per-user data folder of the OS, created on first use.</summary>
    public static string DefaultFolder()
    {
        var root = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create);
        if (string.IsNullOrEmpty(root))
            root = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        var dir = Path.Combine(root, "Ropeway");
        try
        {
            Directory.CreateDirectory(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The store and the log say so when they cannot use it; the game starts anyway.
        }

        return dir;
    }

    public int GetInt(string key, int defaultValue = 0) => values.TryGetValue(key, out var v) ? v : defaultValue;

    public bool HasKey(string key) => values.ContainsKey(key);

    /// <summary>
    /// Called at each step of a file write: "write" before the temporary file is written, "replace" once it is on
    /// the disk and before it replaces the file, "done" after. A test that throws from it stops the write there,
    /// as a crash would.
    /// </summary>
    internal Action<string>? WriteStep { get; set; }

    /// <summary>True while a <see cref="Group"/> step runs.</summary>
    public bool InGroup => groupDepth > 0;

    /// <summary>
    /// Stores the value; <see cref="GetInt"/> returns it at once. Outside a <see cref="Group"/> the file is written
    /// out at once; inside one, at the group's end together with the group's other writes.
    /// </summary>
    public void SetInt(string key, int value)
    {
        // An unchanged value needs no write, unless the file no longer holds what this store last wrote.
        if (values.TryGetValue(key, out var old) && old == value && FileIsAsLastSeen())
            return;
        values[key] = value;
        Save();
    }

    /// <summary>Removes the key (written out as <see cref="SetInt"/> is).</summary>
    public void DeleteKey(string key)
    {
        if (values.Remove(key))
            Save();
    }

    /// <summary>
    /// Runs one step of the game whose writes belong together and puts all of them on the disk in one durable
    /// replace when the step ends, so that a crash or a kill leaves either every write of the step or none of
    /// them. Use it wherever one step changes more than one key (a win's payment with its paid mark, a reward,
    /// a skin unlock with its price):
    /// <code>
    /// store.Group(() =>
    /// {
    ///     store.SetInt(StoredKeys.PointGem, GemMath.Add(profile.gemPlayer, -price));
    ///     profile.gemPlayer = store.GetInt(StoredKeys.PointGem, 0);
    ///     store.SetInt(StoredKeys.StateSkin(n), 1);
    /// });
    /// </code>
    /// Inside the step every <see cref="SetInt"/>, <see cref="DeleteKey"/> and <see cref="Save"/> changes the
    /// values at once (each write reads back as before), but nothing is written to the file until the step
    /// returns; then the file is written once, only if something changed. A group started inside another joins
    /// it: only the outermost writes. If the step throws, every value it changed is put back as it was at the
    /// start of the outermost group, nothing is written, and the exception goes on. A write that cannot reach the
    /// disk is logged and the values kept for the session, as outside a group. Not for use from several threads.
    /// </summary>
    public void Group(Action step)
    {
        ArgumentNullException.ThrowIfNull(step);
        if (groupDepth == 0)
        {
            groupStart = [.. values];
            groupOwesWrite = false;
        }

        groupDepth++;
        var ok = false;
        try
        {
            step();
            ok = true;
        }
        finally
        {
            groupDepth--;
            if (groupDepth == 0)
            {
                var owed = groupOwesWrite;
                groupOwesWrite = false;
                if (!ok)
                {
                    values.Clear();
                    foreach (var (k, v) in groupStart!)
                        values[k] = v;
                }

                groupStart = null;
                if (ok && owed)
                    Save();
            }
        }
    }

    /// <summary>Writes the store out (also done by every write; inside a <see cref="Group"/>, at its end).</summary>
    public void Save()
    {
        if (groupDepth > 0)
        {
            groupOwesWrite = true;
            return;
        }

        try
        {
            WriteTemp();
            if (!File.Exists(FilePath))
            {
                WriteStep?.Invoke("replace");
                File.Move(TempPath, FilePath, overwrite: true);
            }
            else if (FileIsAsLastSeen() || TryRead(FilePath, out _, out _))
            {
                WriteStep?.Invoke("replace");
                File.Replace(TempPath, FilePath, BackupPath, ignoreMetadataErrors: true);
            }
            else
            {
                // Someone broke the file since: keep it aside rather than letting it become the backup.
                var aside = MoveAside(FilePath, "prefs.corrupt");
                log($"prefs: {FileName} became unreadable; kept as {Path.GetFileName(aside)}");
                WriteStep?.Invoke("replace");
                File.Move(TempPath, FilePath, overwrite: false);
            }

            Remember();
            WriteStep?.Invoke("done");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log($"prefs: could not write {FilePath} ({e.Message}); the values stay for this session only");
            WriteProblem ??= $"cannot write {FilePath} ({e.Message})";
        }
    }

    private void NoteWriteProblem(string problem)
    {
        WriteProblem ??= problem;
        log($"prefs: {problem}; progress will not be kept");
    }

    // A folder that cannot be written is found at start, not at the first win.
    private void ProbeWrite()
    {
        try
        {
            using (new FileStream(TempPath, FileMode.Create, FileAccess.Write, FileShare.None))
            {
            }

            File.Delete(TempPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            NoteWriteProblem($"cannot write in {Folder} ({e.Message})");
        }
    }

    private void WriteTemp()
    {
        WriteStep?.Invoke("write");
        var json = Serialize();
        using var fs = new FileStream(TempPath, FileMode.Create, FileAccess.Write, FileShare.None);
        fs.Write(json);
        fs.Flush(flushToDisk: true);
    }

    private bool FileIsAsLastSeen()
    {
        if (stamp is not { } s)
            return false;
        var info = new FileInfo(FilePath);
        return info.Exists && info.Length == s.Length && info.LastWriteTimeUtc == s.Time;
    }

    private void Remember()
    {
        var info = new FileInfo(FilePath);
        stamp = info.Exists ? (info.Length, info.LastWriteTimeUtc) : null;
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
        try
        {
            LoadFiles();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Whatever was read so far stays; an unreadable file left in place is never overwritten (see Save).
            log($"prefs: could not repair the files in {Folder} ({e.Message}); going on with {values.Count} values");
        }
    }

    private void LoadFiles()
    {
        if (Directory.Exists(FilePath))
        {
            NoteWriteProblem($"{FilePath} is a directory, not a file");
            return;
        }

        if (!File.Exists(FilePath))
        {
            if (!File.Exists(BackupPath))
                return; // first run
            if (TryRead(BackupPath, out var fromBackup, out var backupError))
            {
                Fill(fromBackup);
                log($"prefs: {FileName} missing; restored from {FileName}.bak");
                WriteMainBesideBackup();
                return;
            }

            var asideBak = MoveAside(BackupPath, "prefs.bak.corrupt");
            log($"prefs: {FileName} missing and {FileName}.bak unreadable ({backupError}); kept as {Path.GetFileName(asideBak)}, starting with defaults");
            return;
        }

        if (TryRead(FilePath, out var parsed, out var error))
        {
            Fill(parsed);
            Remember();
            return;
        }

        var aside = MoveAside(FilePath, "prefs.corrupt");
        if (!File.Exists(BackupPath))
        {
            log($"prefs: {FileName} unreadable ({error}); kept as {Path.GetFileName(aside)}, starting with defaults");
            return;
        }

        if (TryRead(BackupPath, out var backup, out var backupError2))
        {
            Fill(backup);
            log($"prefs: {FileName} unreadable ({error}); kept as {Path.GetFileName(aside)}, restored from {FileName}.bak");
            WriteMainBesideBackup();
            return;
        }

        var aside2 = MoveAside(BackupPath, "prefs.bak.corrupt");
        log($"prefs: {FileName} unreadable ({error}); kept as {Path.GetFileName(aside)}; {FileName}.bak unreadable too ({backupError2}); kept as {Path.GetFileName(aside2)}; starting with defaults");
    }

    // Writes the restored values as the main file; the good backup stays exactly as it is.
    private void WriteMainBesideBackup()
    {
        WriteTemp();
        File.Move(TempPath, FilePath, overwrite: false);
        Remember();
    }

    /// <summary>Renames a bad file to a fresh "prefix-time[-n].json" name in the same folder and returns the new path.</summary>
    private string MoveAside(string path, string prefix)
    {
        var time = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture);
        var target = Path.Combine(Folder, $"{prefix}-{time}.json");
        for (var n = 1; File.Exists(target); n++)
            target = Path.Combine(Folder, $"{prefix}-{time}-{n}.json");
        File.Move(path, target, overwrite: false);
        return target;
    }

    private void Fill(Dictionary<string, int> parsed)
    {
        values.Clear();
        foreach (var (k, v) in parsed)
            values[k] = v;
    }

    private static bool TryRead(string path, out Dictionary<string, int> result, out string error)
    {
        result = new Dictionary<string, int>(StringComparer.Ordinal);
        error = "";
        try
        {
            ReadOnlyMemory<byte> bytes = File.ReadAllBytes(path);
            if (bytes.Span.StartsWith(Encoding.UTF8.Preamble))
                bytes = bytes[Encoding.UTF8.Preamble.Length..]; // an editor may save it with a byte-order mark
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
