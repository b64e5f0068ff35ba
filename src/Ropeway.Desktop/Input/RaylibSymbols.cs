using System.Runtime.InteropServices;

namespace Ropeway.Desktop.Input;

/// <summary>
/// Addresses of functions that raylib's library holds but does not export (GLFW's, built in), found in the library's
/// own symbol table: the ELF .symtab of libraylib.so on Linux, the Mach-O symbol table of libraylib.dylib on macOS.
/// The table must describe the library as loaded: exported functions must land where it says. Not on Windows
/// (raylib.dll keeps no symbol table).
/// </summary>
public static unsafe class RaylibSymbols
{
    /// <summary>The export each lookup checks the table against (read ahead with the window's first names).</summary>
    public const string CheckExport = "IsMouseButtonDown";

    /// <summary>The addresses of <paramref name="names"/> (GLFW's C names), or null with the reason.</summary>
    public static Dictionary<string, nint>? Resolve(string[] names, out string reason)
    {
        try
        {
            if (OperatingSystem.IsLinux())
                return ResolveLinux(names, out reason);
            if (OperatingSystem.IsMacOS())
                return ResolveMac(names, out reason);
            reason = "raylib's library keeps no symbol table here";
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or ArgumentException or IndexOutOfRangeException or DllNotFoundException or EntryPointNotFoundException)
        {
            reason = e.Message;
            return null;
        }
    }

    private static Dictionary<string, nint>? ResolveLinux(string[] names, out string reason)
    {
        if (!ClickLatch.FindRaylib(out var path, out var loadBase))
        {
            reason = "libraylib.so is not mapped";
            return null;
        }

        var symbols = ClickLatch.ReadSymbols(path, [.. names, CheckExport]);
        if (symbols.Count < names.Length + 1)
        {
            reason = "GLFW's symbols are not in libraylib.so";
            return null;
        }

        if (!NativeLibrary.TryLoad(path, out var handle) || !NativeLibrary.TryGetExport(handle, CheckExport, out var exported)
            || exported != (nint)(loadBase + symbols[CheckExport]))
        {
            reason = "libraylib.so's symbol table does not match the loaded library";
            return null;
        }

        reason = "";
        return names.ToDictionary(n => n, n => (nint)(loadBase + symbols[n]), StringComparer.Ordinal);
    }

    private static Dictionary<string, nint>? ResolveMac(string[] names, out string reason)
    {
        if (!NativeLibrary.TryLoad("raylib", typeof(Raylib_cs.Raylib).Assembly, null, out var handle)
            || !NativeLibrary.TryGetExport(handle, "IsMouseButtonDown", out var exported)
            || !NativeLibrary.TryGetExport(handle, "GetWindowHandle", out var second))
        {
            reason = "libraylib.dylib is not loaded";
            return null;
        }

        DlInfo info;
        if (dladdr(exported, &info) == 0 || info.FileName == 0)
        {
            reason = "libraylib.dylib's file is not known";
            return null;
        }

        var path = Marshal.PtrToStringUTF8(info.FileName)!;
        var symbols = MachOSymbols.Read(path, [.. names.Select(n => "_" + n), "_IsMouseButtonDown", "_GetWindowHandle"]);
        if (symbols.Count < names.Length + 2)
        {
            reason = "GLFW's symbols are not in libraylib.dylib";
            return null;
        }

        // Symbol values are offsets in the image: one export gives the slide, a second confirms it.
        var slide = exported - (nint)symbols["_IsMouseButtonDown"];
        if (second != slide + (nint)symbols["_GetWindowHandle"])
        {
            reason = "libraylib.dylib's symbol table does not match the loaded library";
            return null;
        }

        reason = "";
        return names.ToDictionary(n => n, n => slide + (nint)symbols["_" + n], StringComparer.Ordinal);
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct DlInfo
    {
        public nint FileName;
        public nint FileBase;
        public nint SymbolName;
        public nint SymbolAddress;
    }

    [DllImport("libSystem.dylib")]
    private static extern int dladdr(nint address, DlInfo* info);
}
