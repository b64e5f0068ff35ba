using System.Text;

namespace Ropeway.Engine.Core;

/// <summary>
/// One run's log file, buffered and written out once per frame. Opening it starts the file afresh and keeps the
/// previous run's file beside it ("ropeway.log" becomes "ropeway.previous.log"). A run keeps its latest lines: once the
/// file holds half of <see cref="MaxBytes"/> it becomes "ropeway.earlier.log" and a new file goes on, so a long
/// session's end is always there. A write that fails (a full disk, an I/O error, a file past its size limit) never
/// stops the game: the log moves, once, to the temporary folder, or else to standard error, with a line saying why,
/// and the lines of that frame go there.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    public const long DefaultMaxBytes = 4L * 1024 * 1024;
    private static readonly UTF8Encoding Utf8 = new(false);
    private readonly string fileName;
    private readonly Func<string, FileMode, Stream> open;
    private Stream? file;
    private char[] chars = new char[16 * 1024];
    private int charCount;
    private byte[] bytes = new byte[48 * 1024];
    private long written;
    private bool toStandardError;

    public FileLogSink(string path, long maxBytes = DefaultMaxBytes)
        : this(path, maxBytes, null)
    {
    }

    /// <summary>As the public constructor, opening every file through <paramref name="open"/> (a test's failing disk).</summary>
    internal FileLogSink(string path, long maxBytes, Func<string, FileMode, Stream>? open)
    {
        this.open = open ?? OpenFile;
        Path = System.IO.Path.GetFullPath(path);
        fileName = System.IO.Path.GetFileName(Path);
        MaxBytes = maxBytes;
        var dir = System.IO.Path.GetDirectoryName(Path);
        if (!string.IsNullOrEmpty(dir))
            Directory.CreateDirectory(dir);
        if (File.Exists(Path))
            File.Move(Path, PreviousPath(Path), overwrite: true);
        if (File.Exists(EarlierPath(Path)))
            File.Delete(EarlierPath(Path)); // the run before's middle part: its end is the previous log
        file = this.open(Path, FileMode.Create);
    }

    /// <summary>The file the log goes to now (it moves to the temporary folder when a write fails), or null for standard error.</summary>
    public string? Path { get; private set; }

    public long MaxBytes { get; }

    /// <summary>Where the file of the run before is kept: "name.log" beside it as "name.previous.log".</summary>
    public static string PreviousPath(string path) => System.IO.Path.ChangeExtension(path, null) + ".previous" + System.IO.Path.GetExtension(path);

    /// <summary>Where this run's earlier lines go once the file is half of <see cref="MaxBytes"/>: "name.earlier.log".</summary>
    public static string EarlierPath(string path) => System.IO.Path.ChangeExtension(path, null) + ".earlier" + System.IO.Path.GetExtension(path);

    /// <summary>
    /// The log file at <paramref name="path"/>, or, when it cannot be opened (a folder that cannot be written, a
    /// directory of that name), the same file name in the temporary folder, or else standard error. A fallback
    /// sets <paramref name="notice"/> to a line saying where the log went and why.
    /// </summary>
    public static ILogSink OpenWithFallback(string path, out string? notice, long maxBytes = DefaultMaxBytes)
    {
        notice = null;
        string why;
        try
        {
            return new FileLogSink(path, maxBytes);
        }
        catch (Exception e) when (FileFault.IsFileFault(e) || e is ArgumentException)
        {
            why = e.Message;
        }

        var temp = TempPath(System.IO.Path.GetFileName(path));
        try
        {
            var sink = new FileLogSink(temp, maxBytes);
            notice = $"log: cannot open {path} ({why}); the log goes to {sink.Path}";
            return sink;
        }
        catch (Exception e) when (FileFault.IsFileFault(e) || e is ArgumentException)
        {
            notice = $"log: cannot open {path} ({why}) nor {temp} ({e.Message}); the log goes to standard error";
            return new ConsoleLogSink(Console.Error);
        }
    }

    private static string TempPath(string name) => System.IO.Path.Combine(System.IO.Path.GetTempPath(), "ropeway-" + Environment.UserName, name);

    public void WriteLine(string line)
    {
        var need = charCount + line.Length + 1;
        if (need > chars.Length)
            Array.Resize(ref chars, Math.Max(need, chars.Length * 2));
        line.CopyTo(0, chars, charCount, line.Length);
        charCount += line.Length;
        chars[charCount++] = '\n';
    }

    public void Flush()
    {
        if (charCount == 0)
            return;
        var need = Utf8.GetMaxByteCount(charCount);
        if (need > bytes.Length)
            bytes = new byte[Math.Max(need, bytes.Length * 2)];
        var n = Utf8.GetBytes(chars, 0, charCount, bytes, 0);
        charCount = 0;
        Write(n);
    }

    private void Write(int n)
    {
        if (toStandardError)
        {
            ToStandardError(n);
            return;
        }

        try
        {
            if (written > 0 && written + n > MaxBytes / 2)
                StartAfresh();
            file!.Write(bytes, 0, n);
            file.Flush();
            written += n;
        }
        catch (Exception e) when (FileFault.IsFileFault(e))
        {
            MoveOn(e, n);
        }
    }

    // The file so far becomes the earlier part; the new file begins by saying where that is.
    private void StartAfresh()
    {
        file!.Dispose();
        file = null;
        File.Move(Path!, EarlierPath(Path!), overwrite: true);
        file = open(Path!, FileMode.Create);
        var head = Utf8.GetBytes($"log: this run's earlier lines are in {System.IO.Path.GetFileName(EarlierPath(Path!))}\n");
        file.Write(head);
        written = head.Length;
    }

    // Once: the temporary folder (unless the log is there already), else standard error; never an exception.
    private void MoveOn(Exception e, int n)
    {
        var failed = Path;
        try
        {
            file?.Dispose();
        }
        catch (Exception again) when (FileFault.IsFileFault(again))
        {
        }

        file = null;
        // A name of this process's own: another run may use the temporary folder's log at the same time.
        var temp = TempPath(System.IO.Path.GetFileNameWithoutExtension(fileName) + "-" + Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture) + System.IO.Path.GetExtension(fileName));
        var why = FileFault.Cause(e) + ": " + e.Message;
        if (!string.Equals(failed, System.IO.Path.GetFullPath(temp), StringComparison.Ordinal))
        {
            try
            {
                Directory.CreateDirectory(System.IO.Path.GetDirectoryName(temp)!);
                var fs = open(temp, FileMode.Append);
                var head = Utf8.GetBytes($"log: writing {failed} failed ({why}); the log goes on here\n");
                fs.Write(head);
                fs.Write(bytes, 0, n);
                fs.Flush();
                file = fs;
                Path = System.IO.Path.GetFullPath(temp);
                written = head.Length + n;
                return;
            }
            catch (Exception e2) when (FileFault.IsFileFault(e2))
            {
                why += $"; {temp} failed too ({FileFault.Cause(e2)})";
            }
        }

        toStandardError = true;
        Path = null;
        try
        {
            Console.Error.WriteLine($"log: writing {failed} failed ({why}); the log goes on on standard error");
        }
        catch (IOException)
        {
        }

        ToStandardError(n);
    }

    private void ToStandardError(int n)
    {
        try
        {
            Console.Error.Write(Utf8.GetString(bytes, 0, n));
            Console.Error.Flush();
        }
        catch (IOException)
        {
            // Nowhere left to write: the in-memory tail still has the lines.
        }
    }

    // Unbuffered: the sink keeps its own buffer, so a failed write still has the frame's lines to write elsewhere.
    private static FileStream OpenFile(string path, FileMode mode) => new(path, mode, FileAccess.Write, FileShare.Read | FileShare.Delete, 1);

    public void Dispose()
    {
        Flush();
        try
        {
            file?.Dispose();
        }
        catch (Exception e) when (FileFault.IsFileFault(e))
        {
        }

        file = null;
    }
}
