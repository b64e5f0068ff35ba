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

    /// <summary>
    /// Gives the free pages inside glibc's heaps back to the system: the shader compiler's working memory, freed
    /// after each compile, is left between live blocks that keep the heap's top from shrinking. Linux only.
    /// </summary>
    public static void Trim()
    {
        if (!OperatingSystem.IsLinux())
            return;
        try
        {
            _ = MallocTrim(0);
        }
        catch (DllNotFoundException)
        {
        }
        catch (EntryPointNotFoundException)
        {
        }
    }

    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int MallocTrim(nuint pad);

    [LibraryImport("libc", EntryPoint = "mallopt")]
    private static partial int SetOption(int option, int value);
}
