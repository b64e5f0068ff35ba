namespace Ropeway.Desktop.Runner;

/// <summary>
/// The files a run writes (--state-out, --record, the screenshots, the contact sheet) and its profile folder, checked
/// before the run starts: a path that cannot be written ends the run at once with one line (exit 2), instead of
/// a stack trace, or a state lost after the whole run.
/// </summary>
public static class OutputPaths
{
    /// <summary>Throws a <see cref="UsageException"/> naming the option, the path and the cause.</summary>
    public static void Check(RunnerOptions options)
    {
        if (options.Profile is { } profile && string.IsNullOrWhiteSpace(profile))
            throw new UsageException("--profile needs a folder, not an empty name");
        Writable("--state-out", options.StateOut, replaced: true);
        Writable("--record", options.Record, replaced: false);
        Writable("--screenshot", options.Screenshot, replaced: true);
        Writable("--shapes-screenshot", options.ShapesScreenshot, replaced: true);
        Writable("--floor-screenshot", options.FloorScreenshot, replaced: true);
        Writable("--contact-sheet", options.ContactSheet, replaced: true);
    }

    // The system's own file systems (devices, processes): a file there is not one a run may replace.
    private static readonly string[] SystemFolders = ["/dev/", "/proc/", "/sys/"];

    /// <param name="replaced">The file is written beside and renamed over the path (so it must be an ordinary file, in a folder that takes a new one).</param>
    private static void Writable(string option, string? path, bool replaced)
    {
        if (path == null)
            return;
        if (string.IsNullOrWhiteSpace(path))
            throw new UsageException($"{option} needs a file name, not an empty one");
        string full;
        try
        {
            full = Path.GetFullPath(path);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            throw new UsageException($"{option} {path}: not a usable file name ({e.Message})");
        }

        if (Directory.Exists(full))
            throw new UsageException($"{option} {path}: is a folder; give a file name");
        if (replaced && !OperatingSystem.IsWindows() && SystemFolders.Any(f => full.StartsWith(f, StringComparison.Ordinal)))
            throw new UsageException($"{option} {path}: not an ordinary file; give a file in a folder of yours");
        var existed = File.Exists(full);
        try
        {
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir))
                Directory.CreateDirectory(dir);

            // Opened as it will be, without changing a byte of what is there. An empty one takes a newline and is
            // emptied again (a full device refuses the newline); a new file is removed again, so a run that fails
            // early leaves nothing behind.
            using (var fs = new FileStream(full, FileMode.OpenOrCreate, FileAccess.Write, FileShare.ReadWrite, bufferSize: 1))
            {
                if (fs.Length == 0)
                {
                    fs.WriteByte((byte)'\n');
                    fs.Flush();
                    TryEmpty(fs);
                }
            }

            if (!existed && File.Exists(full))
                File.Delete(full);
            if (replaced && !string.IsNullOrEmpty(dir))
            {
                var probe = Path.Combine(dir, $".ropeway-check-{Guid.NewGuid():N}");
                using (new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None))
                {
                }

                File.Delete(probe);
            }
        }
        catch (Exception e) when (FileFault.IsFileFault(e))
        {
            throw new UsageException($"{option} {path}: cannot be written ({FileFault.Cause(e)}: {e.Message})");
        }
    }

    private static void TryEmpty(FileStream fs)
    {
        try
        {
            fs.SetLength(0);
        }
        catch (IOException)
        {
            // A device has no length to set.
        }
    }
}
