/*
 * Collects log lines in a 64 K buffer and appends them to the file when Flush or Dispose is
 * called, or when the buffer fills up.
 */
namespace Ropeway.Platform;

/// <summary>Appends log lines to a file, buffered and written out once per frame.</summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private readonly StreamWriter writer;

    public FileLogSink(string path)
    {
        // A bare file name has an empty directory part, which CreateDirectory would reject.
        var dir = Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(dir))
            Directory.CreateDirectory(dir);
        // Append keeps earlier lines, FileShare.Read lets other programs read the open log, and
        // the encoding writes no byte order mark.
        writer = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read), new System.Text.UTF8Encoding(false), 64 * 1024)
        {
            AutoFlush = false,
        };
    }

    public void WriteLine(string line) => writer.WriteLine(line);

    public void Flush() => writer.Flush();

    public void Dispose() => writer.Dispose();
}
