using System.Text;

namespace Ropeway.Engine.Core;

/// <summary>
/// One run's log file, buffered and written out once per frame. Opening it starts the file afresh and keeps the
/// previous run's file beside it ("ropeway.log" becomes "ropeway.previous.log"); a run's file stops growing at
/// <see cref="MaxBytes"/>, with one line saying so (the in-memory tail keeps the latest lines).
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    public const long DefaultMaxBytes = 4L * 1024 * 1024;
    private static readonly UTF8Encoding Utf8 = new(false);
    private readonly StreamWriter writer;
    private long bytes;
    private bool capped;

    public FileLogSink(string path, long maxBytes = DefaultMaxBytes)
    {
        Path = System.IO.Path.GetFullPath(path);
        MaxBytes = maxBytes;
        var dir = System.IO.Path.GetDirectoryName(Path);
        if (!string.IsNullOrEmpty(dir))
            Directory.CreateDirectory(dir);
        if (File.Exists(Path))
            File.Move(Path, PreviousPath(Path), overwrite: true);
        writer = new StreamWriter(new FileStream(Path, FileMode.Create, FileAccess.Write, FileShare.Read | FileShare.Delete), Utf8, 64 * 1024)
        {
            AutoFlush = false,
        };
    }

    public string Path { get; }

    public long MaxBytes { get; }

    /// <summary>Where the file of the run before is kept: "name.log" beside it as "name.previous.log".</summary>
    public static string PreviousPath(string path) => System.IO.Path.ChangeExtension(path, null) + ".previous" + System.IO.Path.GetExtension(path);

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
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            why = e.Message;
        }

        var temp = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "ropeway-" + Environment.UserName, System.IO.Path.GetFileName(path));
        try
        {
            var sink = new FileLogSink(temp, maxBytes);
            notice = $"log: cannot open {path} ({why}); the log goes to {sink.Path}";
            return sink;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            notice = $"log: cannot open {path} ({why}) nor {temp} ({e.Message}); the log goes to standard error";
            return new ConsoleLogSink(Console.Error);
        }
    }

    public void WriteLine(string line)
    {
        if (capped)
            return;
        var size = Utf8.GetByteCount(line) + 1;
        if (bytes + size > MaxBytes)
        {
            capped = true;
            writer.WriteLine($"log: this run's log reached {MaxBytes / 1024} KB; later lines are left out");
            return;
        }

        bytes += size;
        writer.WriteLine(line);
    }

    public void Flush() => writer.Flush();

    public void Dispose() => writer.Dispose();
}
