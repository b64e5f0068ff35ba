using System.Buffers.Binary;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;

namespace Ropeway.Desktop.Input;

/// <summary>
/// Sees a press of the left button that raylib's once-a-frame button state loses: raylib keeps only the state
/// after the frame's events, so a press and release that both arrive between two frames (a touchpad tap, a
/// synthetic click) leave no trace in it. GLFW's sticky mouse buttons keep such a press until it is read; raylib
/// builds GLFW in without exporting it, so on Linux the two GLFW calls are found in raylib's own symbol table
/// (checked against an exported function first). Elsewhere, or when they cannot be found, there is no latch and
/// quick clicks stay unseen, as before.
/// </summary>
public sealed unsafe class ClickLatch
{
    private const int StickyMouseButtons = 0x00033003;
    private const int Press = 1;

    private readonly nint window;
    private readonly delegate* unmanaged[Cdecl]<nint, int, int> getMouseButton;

    private ClickLatch(nint window, delegate* unmanaged[Cdecl]<nint, int, int> getMouseButton)
    {
        this.window = window;
        this.getMouseButton = getMouseButton;
    }

    /// <summary>
    /// True when the left button went down since the last call, even if it is up again; also true while it is
    /// held. Call once a frame.
    /// </summary>
    public bool PressedSinceLastCall() => getMouseButton(window, 0) == Press;

    /// <summary>The latch for the open raylib window, or null (with the reason) where it cannot be had.</summary>
    public static ClickLatch? TryCreate(nint window, out string reason)
    {
        reason = "";
        if (!OperatingSystem.IsLinux())
        {
            reason = "only on Linux";
            return null;
        }

        try
        {
            if (!FindRaylib(out var path, out var loadBase))
            {
                reason = "libraylib.so is not mapped";
                return null;
            }

            var symbols = ReadSymbols(path, ["glfwSetInputMode", "glfwGetMouseButton", "IsMouseButtonDown"]);
            if (symbols.Count < 3)
            {
                reason = "GLFW's symbols are not in libraylib.so";
                return null;
            }

            // The symbol table must describe the library as loaded: an exported function lands where it says.
            if (!NativeLibrary.TryLoad(path, out var handle) || !NativeLibrary.TryGetExport(handle, "IsMouseButtonDown", out var exported)
                || exported != (nint)(loadBase + symbols["IsMouseButtonDown"]))
            {
                reason = "libraylib.so's symbol table does not match the loaded library";
                return null;
            }

            var setInputMode = (delegate* unmanaged[Cdecl]<nint, int, int, void>)(nint)(loadBase + symbols["glfwSetInputMode"]);
            var getMouseButton = (delegate* unmanaged[Cdecl]<nint, int, int>)(nint)(loadBase + symbols["glfwGetMouseButton"]);
            setInputMode(window, StickyMouseButtons, 1);
            return new ClickLatch(window, getMouseButton);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or ArgumentException or IndexOutOfRangeException)
        {
            reason = e.Message;
            return null;
        }
    }

    // The first mapping of libraylib.so at file offset 0 is where the library is loaded.
    internal static bool FindRaylib(out string path, out ulong loadBase)
    {
        foreach (var line in File.ReadLines("/proc/self/maps"))
        {
            var parts = line.Split(' ', 6, StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length < 6 || !parts[5].EndsWith("/libraylib.so", StringComparison.Ordinal))
                continue;
            if (ulong.Parse(parts[2], NumberStyles.HexNumber, CultureInfo.InvariantCulture) != 0)
                continue;
            path = parts[5].Trim();
            loadBase = ulong.Parse(parts[0][..parts[0].IndexOf('-', StringComparison.Ordinal)], NumberStyles.HexNumber, CultureInfo.InvariantCulture);
            return true;
        }

        path = "";
        loadBase = 0;
        return false;
    }

    // Values of the wanted names in a 64-bit little-endian ELF file's symbol table (.symtab).
    internal static Dictionary<string, ulong> ReadSymbols(string path, string[] wanted)
    {
        var elf = File.ReadAllBytes(path);
        var found = new Dictionary<string, ulong>(StringComparer.Ordinal);
        if (elf.Length < 64 || elf[0] != 0x7f || elf[1] != (byte)'E' || elf[2] != (byte)'L' || elf[3] != (byte)'F' || elf[4] != 2 || elf[5] != 1)
            return found;
        var span = elf.AsSpan();
        var shoff = (int)BinaryPrimitives.ReadUInt64LittleEndian(span[0x28..]);
        var shentsize = BinaryPrimitives.ReadUInt16LittleEndian(span[0x3A..]);
        var shnum = BinaryPrimitives.ReadUInt16LittleEndian(span[0x3C..]);
        for (var s = 0; s < shnum; s++)
        {
            var sh = span[(shoff + (s * shentsize))..];
            if (BinaryPrimitives.ReadUInt32LittleEndian(sh[4..]) != 2) // SHT_SYMTAB
                continue;
            var offset = (int)BinaryPrimitives.ReadUInt64LittleEndian(sh[0x18..]);
            var size = (int)BinaryPrimitives.ReadUInt64LittleEndian(sh[0x20..]);
            var link = (int)BinaryPrimitives.ReadUInt32LittleEndian(sh[0x28..]);
            var strtab = span[(shoff + (link * shentsize))..];
            var strOffset = (int)BinaryPrimitives.ReadUInt64LittleEndian(strtab[0x18..]);
            for (var at = offset; at + 24 <= offset + size; at += 24)
            {
                var nameAt = strOffset + (int)BinaryPrimitives.ReadUInt32LittleEndian(span[at..]);
                var value = BinaryPrimitives.ReadUInt64LittleEndian(span[(at + 8)..]);
                if (value == 0)
                    continue;
                var end = span[nameAt..].IndexOf((byte)0);
                var name = Encoding.ASCII.GetString(span.Slice(nameAt, end));
                if (Array.IndexOf(wanted, name) >= 0)
                    found[name] = value;
            }
        }

        return found;
    }
}
