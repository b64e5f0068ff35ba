using System.Runtime.InteropServices;

namespace Ropeway.Desktop.Input;

/// <summary>
/// Which loaded library holds an address, and where that library was loaded (glibc's dladdr): found without reading
/// the process's map, which is long in a .NET process (Linux only).
/// </summary>
public static unsafe partial class LoadedLibrary
{
    /// <summary>The file and load base of the library holding <paramref name="address"/>; false where it cannot be told.</summary>
    public static bool Find(nint address, out string path, out ulong loadBase)
    {
        path = "";
        loadBase = 0;
        if (!OperatingSystem.IsLinux() || address == 0)
            return false;
        try
        {
            Info info;
            if (AddressInfo(address, &info) == 0 || info.FileName == 0 || info.Base == 0)
                return false;
            path = Marshal.PtrToStringUTF8(info.FileName) ?? "";
            loadBase = (ulong)info.Base;
            return path.Length > 0;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false; // a libc without dladdr (before glibc 2.34 it lives in libdl)
        }
    }

    [LibraryImport("libc", EntryPoint = "dladdr")]
    private static partial int AddressInfo(nint address, Info* info);

    [StructLayout(LayoutKind.Sequential)]
    private struct Info
    {
        public nint FileName;
        public nint Base;
        public nint SymbolName;
        public nint SymbolAddress;
    }
}
