using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Ropeway.Engine.Store;

/// <summary>
/// Puts a file's data, or a folder's entries, on the disk and says when that failed. On Linux and macOS .NET's
/// <c>Flush(flushToDisk: true)</c> lets an fsync error pass unseen, so the store calls fsync itself; the folder's fsync
/// keeps a file renamed into it across a power loss. Windows keeps folder entries in its file system's journal, and
/// its flush reports its errors.
/// </summary>
internal static class DiskSync
{
    /// <summary>Flushes the open file <paramref name="file"/> to the disk; throws an <see cref="IOException"/> when that fails.</summary>
    public static void File(FileStream file)
    {
        file.Flush(flushToDisk: false);
        if (OperatingSystem.IsWindows())
        {
            file.Flush(flushToDisk: true);
            return;
        }

        var handle = file.SafeFileHandle;
        var added = false;
        try
        {
            handle.DangerousAddRef(ref added);
            if (Fsync((int)handle.DangerousGetHandle()) != 0)
            {
                var errno = Marshal.GetLastPInvokeError();
                throw new IOException($"flushing {file.Name} to the disk failed ({Marshal.GetPInvokeErrorMessage(errno)})", errno);
            }
        }
        finally
        {
            if (added)
                handle.DangerousRelease();
        }
    }

    /// <summary>Flushes the entries of <paramref name="folder"/> to the disk (nothing on Windows).</summary>
    public static void Folder(string folder)
    {
        if (OperatingSystem.IsWindows())
            return;
        using var handle = new SafeFileHandle(Open(folder, 0), ownsHandle: true);
        if (handle.IsInvalid)
        {
            var errno = Marshal.GetLastPInvokeError();
            throw new IOException($"cannot open the folder {folder} to flush it ({Marshal.GetPInvokeErrorMessage(errno)})", errno);
        }

        if (Fsync((int)handle.DangerousGetHandle()) != 0)
        {
            var errno = Marshal.GetLastPInvokeError();
            throw new IOException($"flushing the folder {folder} failed ({Marshal.GetPInvokeErrorMessage(errno)})", errno);
        }
    }

    // Strings go to libc as UTF-8 (the ANSI code page of .NET on Unix).
    [DllImport("libc", EntryPoint = "open", SetLastError = true, CharSet = CharSet.Ansi, BestFitMapping = false, ThrowOnUnmappableChar = true)]
    private static extern nint Open(string path, int flags);

    [DllImport("libc", EntryPoint = "fsync", SetLastError = true)]
    private static extern int Fsync(int fd);
}
