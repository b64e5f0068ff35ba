using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Ropeway.Engine.Store;

/// <summary>
/// Persistent 32-bit integers by string key, in "prefs.json" (one flat JSON object) in the profile folder.
/// Every write is durable on its own: the new contents go to a temporary file in the same folder (created afresh,
/// never through a file or link already there), are flushed to the disk, and replace the file, the previous good copy
/// becoming "prefs.json.bak"; then the folder itself is flushed. A write that cannot reach the disk (a full disk, a
/// failed flush, a folder that cannot be written) leaves the file as it was and the value kept for the session; one
/// that fails because another program holds the file for a moment is tried again briefly first.
/// Reading forgives what it can (see <see cref="PrefsText"/>): values of the wrong type are dropped one by one and the
/// original is kept aside. A broken file (its text breaks off, it is not JSON) is moved aside under a new name (kept,
/// never deleted) and the store falls back to the backup, or to what could be read of it; the fallback never
/// overwrites the backup. A file that cannot be read at all (permission denied, held by another program, an I/O
/// error) is never moved or overwritten: after a few tries the store plays on in memory and saves nothing. The log
/// says what happened, and <see cref="WriteProblem"/> tells the player when progress will not be kept.
/// One store per folder at a time: each save writes the whole store (the host holds a <see cref="ProfileLock"/>).
/// Values that belong together (a payment and the mark that it was paid) are written inside <see cref="Group"/>,
/// so that they reach the disk in one replace: a crash leaves either all of them or none.
/// After <see cref="WriteInBackground"/> the writes go to the disk from a thread of their own (see
/// <see cref="StoreWriter"/>): a write returns at once, the values read back at once, and what a failed write has
/// to say reaches the log and <see cref="WriteProblem"/> on the game's thread, at its next frame or
/// <see cref="Flush"/>.
/// </summary>
public sealed class PreferenceStore
{
    public const string FileName = "prefs.json";

    /// <summary>Largest file read: a real profile is a few kilobytes; a bigger one is not ours and would make every save slow.</summary>
    public const int MaxFileBytes = 1 << 20;

    private static readonly int[] DefaultRetryMs = [10, 20, 40, 80, 160];
    private readonly SortedDictionary<string, int> values = new(StringComparer.Ordinal);
    private readonly Action<string> log;
    private readonly Action<string, string>? fileCall;
    private readonly int[] retryMs;

    // Length and time of the file as this store last wrote or read it: tells whether someone else changed it.
    private (long Length, DateTime Time)? stamp;

    // Open groups (nested ones join the outermost), whether a write is owed at its end, and the values at its start.
    private int groupDepth;
    private bool groupOwesWrite;
    private KeyValuePair<string, int>[]? groupStart;

    // Set once writes go to the disk from a thread of their own; what that thread has to tell waits in reports.
    private StoreWriter? writer;
    private readonly object reportGate = new();
    private readonly List<(string Line, string? Problem, string? Cause)> reports = [];
    private volatile bool hasReports;

    /// <param name="folder">The profile folder.</param>
    /// <param name="log">Where the store says what it did.</param>
    /// <param name="readOnlyBecause">When set, the store reads but never writes, and tells the player why (another game holds the profile).</param>
    public PreferenceStore(string folder, Action<string>? log = null, string? readOnlyBecause = null)
        : this(folder, log, readOnlyBecause, null, null)
    {
    }

    /// <summary>
    /// As the public constructor, with a hook called before every file call (its name and path; a test throws from it
    /// to play a failing disk) and the waits between tries of a call that may pass, milliseconds.
    /// </summary>
    internal PreferenceStore(string folder, Action<string>? log, string? readOnlyBecause, Action<string, string>? fileCall, int[]? retryMs)
    {
        Folder = folder;
        this.log = log ?? (_ => { });
        this.fileCall = fileCall;
        this.retryMs = retryMs ?? DefaultRetryMs;
        if (readOnlyBecause != null)
            StopWriting(readOnlyBecause, readOnlyBecause);
        try
        {
            Call("mkdir", folder);
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (FileFault.IsFileFault(e))
        {
            var cause = FileFault.Cause(e);
            NoteWriteProblem($"cannot create the folder {folder} ({e.Message})", cause == "the disk is full" ? cause : "the profile folder cannot be created");
            return;
        }

        Load();
        if (WriteProblem == null)
            ProbeWrite();
    }

    /// <summary>
    /// Why progress cannot be kept (the folder cannot be written, "prefs.json" is a directory, a write failed, the file
    /// cannot be read), or null while every write reaches the disk. Set once, at start or at the first write that fails.
    /// </summary>
    public string? WriteProblem { get; private set; }

    /// <summary>The cause of <see cref="WriteProblem"/> in a few words for the player ("the disk is full"), or null.</summary>
    public string? WriteProblemCause { get; private set; }

    /// <summary>Set once the player has been told about <see cref="WriteProblem"/>, so that it is told once.</summary>
    public bool WriteProblemShown { get; set; }

    /// <summary>The store plays on in memory and writes nothing (the file could not be read, or another game holds the profile).</summary>
    public bool ReadOnly { get; private set; }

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

    /// <summary>
    /// From now on every write goes to the disk from a thread of its own, in order, the newest state waiting
    /// standing for the older ones. The game's thread calls <see cref="Flush"/> wherever a write must be on the
    /// disk (a level's end, the end of the run); the end of the process flushes too.
    /// </summary>
    public void WriteInBackground()
    {
        if (writer != null)
            return;
        var w = new StoreWriter(WriteOut);
        writer = w;
        AppDomain.CurrentDomain.ProcessExit += (_, _) => w.Flush();
    }

    /// <summary>True while written from a thread of its own.</summary>
    public bool WritesInBackground => writer != null;

    /// <summary>
    /// Returns once every write asked for so far is on the disk, or has failed and said so (its log line written
    /// and <see cref="WriteProblem"/> set, as a write on the game's thread does). Without a background writer,
    /// every write is on the disk already.
    /// </summary>
    public void Flush()
    {
        writer?.Flush();
        DeliverReports();
    }

    /// <summary>Passes on, on the calling (game's) thread, what the background writes have had to say since the last call.</summary>
    public void DeliverReports()
    {
        if (!hasReports)
            return;
        (string Line, string? Problem, string? Cause)[] now;
        lock (reportGate)
        {
            now = [.. reports];
            reports.Clear();
            hasReports = false;
        }

        foreach (var (line, problem, cause) in now)
        {
            log(line);
            if (problem != null)
                WriteProblem ??= problem;
            if (cause != null)
                WriteProblemCause ??= cause;
        }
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
        // An unchanged value needs no write, unless the file no longer holds what this store last wrote (a write
        // still waiting or running writes it anyway).
        if (values.TryGetValue(key, out var old) && old == value && (writer is { Idle: false } || FileIsAsLastSeen()))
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

        if (ReadOnly)
            return;
        if (writer != null)
            writer.Hand([.. values]); // made into text on the writer's thread (a first JSON call costs milliseconds)
        else
            WriteOut(Serialize(values));
    }

    private void WriteOut(KeyValuePair<string, int>[] state) => WriteOut(Serialize(state));

    // Puts one whole state on the disk, trying again a fault that may pass; one that does not is told, not thrown.
    private void WriteOut(byte[] json)
    {
        for (var attempt = 0; ; attempt++)
        {
            try
            {
                SaveOnce(json);
                return;
            }
            catch (Exception e) when (FileFault.IsFileFault(e))
            {
                DeleteTemp();
                if (attempt < retryMs.Length && FileFault.MayPass(e))
                {
                    Thread.Sleep(retryMs[attempt]);
                    continue;
                }

                var cause = FileFault.Cause(e);
                var tries = attempt + 1;
                Tell(
                    $"prefs: could not write {FilePath} ({cause}; {e.Message}{(tries > 1 ? $"; tried {tries} times" : "")}); the values stay for this session only",
                    $"cannot write {FilePath} ({e.Message})",
                    cause == "permission denied" ? "the profile folder cannot be written" : cause);
                return;
            }
        }
    }

    // The log and the problem belong to the game's thread: the writer's thread leaves them for DeliverReports.
    private void Tell(string line, string? problem = null, string? cause = null)
    {
        if (writer is { OnWriterThread: true })
        {
            lock (reportGate)
            {
                reports.Add((line, problem, cause));
                hasReports = true;
            }

            return;
        }

        log(line);
        if (problem != null)
            WriteProblem ??= problem;
        if (cause != null)
            WriteProblemCause ??= cause;
    }

    private void SaveOnce(byte[] json)
    {
        WriteTemp(json);
        if (!File.Exists(FilePath))
        {
            WriteStep?.Invoke("replace");
            Call("replace", FilePath);
            File.Move(TempPath, FilePath, overwrite: true);
        }
        else if (FileIsAsLastSeen() || ReadFile(FilePath, retry: false) is var now && now.Kind == ReadKind.Good)
        {
            WriteStep?.Invoke("replace");
            Call("replace", FilePath);
            File.Replace(TempPath, FilePath, BackupPath, ignoreMetadataErrors: true);
        }
        else if (now.Kind == ReadKind.Unreadable)
        {
            throw now.Fault!; // someone holds the file: it is neither replaced nor moved, and the write is tried again
        }
        else
        {
            // Someone broke the file since: keep it aside rather than letting it become the backup.
            var aside = MoveAside(FilePath, "prefs.corrupt");
            Tell($"prefs: {FileName} became unreadable; kept as {Path.GetFileName(aside)}");
            WriteStep?.Invoke("replace");
            Call("replace", FilePath);
            File.Move(TempPath, FilePath, overwrite: false);
        }

        Remember();
        SyncFolder();
        WriteStep?.Invoke("done");
    }

    private void Call(string what, string path) => fileCall?.Invoke(what, path);

    private void NoteWriteProblem(string problem, string cause)
    {
        WriteProblem ??= problem;
        WriteProblemCause ??= cause;
        log($"prefs: {problem}; progress will not be kept");
    }

    private void StopWriting(string problem, string cause)
    {
        ReadOnly = true;
        NoteWriteProblem(problem, cause);
    }

    // A folder that cannot be written (or a full disk) is found at start, not at the first win. The probe has a name
    // of its own, created new, so no file or link already there is followed or truncated.
    private void ProbeWrite()
    {
        var probe = FilePath + ".probe-" + Guid.NewGuid().ToString("N");
        try
        {
            Call("probe", probe);
            using (var fs = new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, bufferSize: 1))
            {
                fs.WriteByte((byte)'\n'); // an empty file fits on a full disk; a byte does not
                DiskSync.File(fs);
            }
        }
        catch (Exception e) when (FileFault.IsFileFault(e))
        {
            var cause = FileFault.Cause(e);
            NoteWriteProblem($"cannot write in {Folder} ({e.Message})", cause == "permission denied" ? "the profile folder cannot be written" : cause);
        }
        finally
        {
            try
            {
                File.Delete(probe);
            }
            catch (Exception e) when (FileFault.IsFileFault(e))
            {
            }
        }
    }

    private void WriteTemp(byte[] json)
    {
        WriteStep?.Invoke("write");

        // A stale temporary file (or a link planted there) is removed, not opened: the new one is created new.
        Call("write", TempPath);
        File.Delete(TempPath);
        using var fs = new FileStream(TempPath, FileMode.CreateNew, FileAccess.Write, FileShare.None);
        fs.Write(json);
        Call("flush", TempPath);
        DiskSync.File(fs);
    }

    // A write that failed leaves no temporary file behind.
    private void DeleteTemp()
    {
        try
        {
            if (File.Exists(TempPath))
                File.Delete(TempPath);
        }
        catch (Exception e) when (FileFault.IsFileFault(e))
        {
        }
    }

    // The rename is in the folder's entry: flushed too, so a power loss after the win panel keeps the win.
    private void SyncFolder()
    {
        Call("syncdir", Folder);
        DiskSync.Folder(Folder);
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

    private static byte[] Serialize(IEnumerable<KeyValuePair<string, int>> values)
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
        catch (Exception e) when (FileFault.IsFileFault(e))
        {
            // Whatever was read so far stays; an unreadable file left in place is never overwritten (see Save).
            log($"prefs: could not repair the files in {Folder} ({e.Message}); going on with {values.Count} values");
        }
    }

    private void LoadFiles()
    {
        if (Directory.Exists(FilePath))
        {
            // Nothing can replace a folder: play from the backup, if it is good, and save nothing.
            var fromBak = ReadFile(BackupPath, retry: true);
            if (fromBak.Kind == ReadKind.Good)
                Fill(fromBak.Text!.Values);
            StopWriting($"{FilePath} is a directory, not a file" + (fromBak.Kind == ReadKind.Good ? $"; playing from {FileName}.bak" : ""), $"{FileName} is a folder, not a file");
            return;
        }

        var main = ReadFile(FilePath, retry: true);
        switch (main.Kind)
        {
            case ReadKind.Good:
                Fill(main.Text!.Values);
                Remember();
                if (main.Text.Notes.Count > 0)
                    Repair(main.Text);
                return;
            case ReadKind.Unreadable:
                CannotRead(FileName, main);
                return;
            case ReadKind.Missing:
                LoadMissingMain();
                return;
        }

        var aside = MoveAside(FilePath, "prefs.corrupt");
        var bak = ReadFile(BackupPath, retry: true);
        if (bak.Kind == ReadKind.Good)
        {
            Fill(bak.Text!.Values);
            log($"prefs: {FileName} unreadable ({main.Why}); kept as {Path.GetFileName(aside)}, restored from {FileName}.bak");
            WriteMainBesideBackup();
            return;
        }

        if (bak.Kind == ReadKind.Unreadable)
        {
            Fill(main.Text!.Values);
            log($"prefs: {FileName} unreadable ({main.Why}); kept as {Path.GetFileName(aside)}; going on with the {values.Count} values read before its break");
            CannotRead(FileName + ".bak", bak);
            return;
        }

        var bakNote = "";
        if (bak.Kind == ReadKind.Broken)
        {
            var asideBak = MoveAside(BackupPath, "prefs.bak.corrupt");
            bakNote = $"; {FileName}.bak unreadable too ({bak.Why}); kept as {Path.GetFileName(asideBak)}";
        }

        Salvage(main.Text!, $"prefs: {FileName} unreadable ({main.Why}); kept as {Path.GetFileName(aside)}{bakNote}");
    }

    private void LoadMissingMain()
    {
        var bak = ReadFile(BackupPath, retry: true);
        switch (bak.Kind)
        {
            case ReadKind.Missing:
                return; // first run
            case ReadKind.Good:
                Fill(bak.Text!.Values);
                log($"prefs: {FileName} missing; restored from {FileName}.bak");
                WriteMainBesideBackup();
                return;
            case ReadKind.Unreadable:
                CannotRead(FileName + ".bak", bak);
                return;
        }

        var asideBak = MoveAside(BackupPath, "prefs.bak.corrupt");
        Salvage(bak.Text!, $"prefs: {FileName} missing and {FileName}.bak unreadable ({bak.Why}); kept as {Path.GetFileName(asideBak)}");
    }

    // What a broken file held before its break is better than nothing: kept, and written as the file.
    private void Salvage(PrefsText broken, string line)
    {
        if (broken.Values.Count == 0)
        {
            log(line + ", starting with defaults");
            return;
        }

        Fill(broken.Values);
        log(line + $"; going on with the {values.Count} values read before the break");
        WriteMainBesideBackup();
    }

    // A file read with values dropped: the original is kept aside and the file holds the rest.
    private void Repair(PrefsText text)
    {
        foreach (var note in text.Notes)
            log($"prefs: {FileName}: {note}");
        var aside = CopyAside(FilePath, "prefs.original");
        WriteTemp(Serialize(values));
        Call("replace", FilePath);
        File.Move(TempPath, FilePath, overwrite: true);
        Remember();
        SyncFolder();
        log($"prefs: {FileName} repaired ({text.Notes.Count} value(s) changed or dropped); the original kept as {Path.GetFileName(aside)}");
    }

    // A file that cannot be read is left exactly where it is; the session plays on in memory.
    private void CannotRead(string name, FileRead read)
    {
        var from = values.Count > 0 ? $"playing on with the {values.Count} values read" : "playing on from defaults";
        StopWriting($"cannot read {Path.Combine(Folder, name)} ({read.Why}: {read.Fault?.Message}); nothing was moved; {from}, without saving", $"{name} cannot be read ({read.Why})");
        if (values.Count == 0 && name == FileName && ReadFile(BackupPath, retry: true) is { Kind: ReadKind.Good } bak)
        {
            Fill(bak.Text!.Values);
            log($"prefs: playing on with the {values.Count} values of {FileName}.bak, without saving");
        }
    }

    // Writes the restored values as the main file; the good backup stays exactly as it is.
    private void WriteMainBesideBackup()
    {
        WriteTemp(Serialize(values));
        Call("replace", FilePath);
        File.Move(TempPath, FilePath, overwrite: false);
        Remember();
        SyncFolder();
    }

    /// <summary>Renames a bad file to a fresh "prefix-time[-n].json" name in the same folder and returns the new path.</summary>
    private string MoveAside(string path, string prefix)
    {
        var target = AsideName(prefix);
        Call("move", path);
        File.Move(path, target, overwrite: false);
        return target;
    }

    private string CopyAside(string path, string prefix)
    {
        var target = AsideName(prefix);
        Call("copy", path);
        File.Copy(path, target, overwrite: false);
        return target;
    }

    private string AsideName(string prefix)
    {
        var time = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture);
        var target = Path.Combine(Folder, $"{prefix}-{time}.json");
        for (var n = 1; File.Exists(target); n++)
            target = Path.Combine(Folder, $"{prefix}-{time}-{n}.json");
        return target;
    }

    private void Fill(Dictionary<string, int> parsed)
    {
        values.Clear();
        foreach (var (k, v) in parsed)
            values[k] = v;
    }

    private enum ReadKind
    {
        Missing,
        Good,
        Broken,
        Unreadable,
    }

    private readonly record struct FileRead(ReadKind Kind, PrefsText? Text = null, string Why = "", Exception? Fault = null);

    // Reads and parses a file; a read that fails in a way that may pass is tried again a few times first.
    private FileRead ReadFile(string path, bool retry)
    {
        for (var attempt = 0; ; attempt++)
        {
            try
            {
                Call("read", path);
                byte[] bytes;
                bool tooLarge;
                using (var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete))
                {
                    tooLarge = fs.Length > MaxFileBytes;
                    bytes = new byte[Math.Min(fs.Length, MaxFileBytes)];
                    fs.ReadExactly(bytes);
                }

                if (tooLarge)
                    return new FileRead(ReadKind.Broken, PrefsText.Read(bytes, strictText: false), $"larger than {MaxFileBytes / 1024} KB");
                var text = PrefsText.Read(bytes);
                if (text.Error == null)
                    return new FileRead(ReadKind.Good, text);
                return new FileRead(ReadKind.Broken, PrefsText.Read(bytes, strictText: false), text.Error);
            }
            catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
            {
                return new FileRead(ReadKind.Missing);
            }
            catch (Exception e) when (FileFault.IsFileFault(e) || e is EndOfStreamException)
            {
                if (retry && attempt < retryMs.Length && FileFault.MayPass(e))
                {
                    Thread.Sleep(retryMs[attempt]);
                    continue;
                }

                return new FileRead(ReadKind.Unreadable, Why: FileFault.Cause(e), Fault: e);
            }
        }
    }
}
