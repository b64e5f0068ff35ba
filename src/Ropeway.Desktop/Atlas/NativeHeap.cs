using System.Runtime.InteropServices;

namespace Ropeway.Desktop.Atlas;

/// <summary>
/// glibc raises its threshold for serving large blocks straight from the system each time such a block is
/// freed, so textures baked and dropped while playing (font sizes, atlas pages) end up in its heap, which never
/// shrinks: the window grew by 16 MB over six levels. A fixed threshold gives them back when they go (Linux only).
/// </summary>
public static partial class NativeHeap
{
    private const int MmapThreshold = -3; // M_MMAP_THRESHOLD

    public static void KeepLargeBlocksApart()
    {
        if (!OperatingSystem.IsLinux())
            return;
        try
        {
            _ = SetOption(MmapThreshold, 128 * 1024);
        }
        catch (DllNotFoundException)
        {
            // not glibc: nothing to tune
        }
        catch (EntryPointNotFoundException)
        {
        }
    }

    [LibraryImport("libc", EntryPoint = "mallopt")]
    private static partial int SetOption(int option, int value);
}
