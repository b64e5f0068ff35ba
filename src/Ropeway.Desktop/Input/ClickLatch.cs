using System.Buffers.Binary;
using System.Globalization;
using System.Text;

namespace Ropeway.Desktop.Input;

/// <summary>
/// Sees a press of the left button that raylib's once-a-frame button state loses: raylib keeps only the state
/// after the frame's events, so a press and release that both arrive between two frames (a touchpad tap, a
/// synthetic click) leave no trace in it. Each system has its own way to keep such a press until it is read: GLFW's
/// sticky mouse buttons on Linux and macOS (raylib builds GLFW in without exporting it, so its functions are found
/// in raylib's own symbol table, checked against an exported function first), and on Windows the window's own
/// procedure, which sees every button message. Where neither can be had there is no latch and quick clicks stay
/// unseen, as before.
/// </summary>
public abstract class ClickLatch
{
    /// <summary>
    /// True when the left button went down since the last call, even if it is up again; also true while it is
    /// held. Call once a frame.
    /// </summary>
    public abstract bool PressedSinceLastCall();

    /// <summary>The latch for the open raylib window (its handle as raylib gives it), or null with the reason.</summary>
    public static ClickLatch? TryCreate(nint window, out string reason)
    {
        if (OperatingSystem.IsWindows())
            return WindowProcLatch.Hook(window, out reason);
        if (OperatingSystem.IsLinux() || OperatingSystem.IsMacOS())
            return GlfwStickyLatch.Start(window, out reason);
        reason = "no way known on this system";
        return null;
    }

    // Where libraylib.so was found loaded: it stays there, and the process's map is long (a read cost milliseconds).
    // Looked up under the lock of the symbols: the window's start asks from two threads.
    private static (string Path, ulong Base)? raylibAt;

    // Where libraylib.so is loaded: the base of its first mapping, at file offset 0.
    public static bool FindRaylib(out string path, out ulong loadBase)
    {
        lock (Symbols)
            return FindRaylibOnce(out path, out loadBase);
    }

    private static bool FindRaylibOnce(out string path, out ulong loadBase)
    {
        if (raylibAt is { } known)
        {
            (path, loadBase) = known;
            return true;
        }

        // An export of raylib's tells the library and its base at once; the process's map is the way without it.
        if (System.Runtime.InteropServices.NativeLibrary.TryLoad("raylib", typeof(Raylib_cs.Raylib).Assembly, null, out var handle)
            && System.Runtime.InteropServices.NativeLibrary.TryGetExport(handle, "IsWindowReady", out var export)
            && LoadedLibrary.Find(export, out path, out loadBase) && path.EndsWith("/libraylib.so", StringComparison.Ordinal))
        {
            raylibAt = (path, loadBase);
            return true;
        }

        if (!FindRaylibInMap(out path, out loadBase))
            return false;
        raylibAt = (path, loadBase);
        return true;
    }

    /// <summary>Where libraylib.so is loaded, read from the process's map (/proc/self/maps).</summary>
    public static bool FindRaylibInMap(out string path, out ulong loadBase)
    {
        foreach (var line in File.ReadLines("/proc/self/maps"))
        {
            if (!line.EndsWith("/libraylib.so", StringComparison.Ordinal))
                continue;
            var parts = line.Split(' ', 6, StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length < 6 || ulong.Parse(parts[2], NumberStyles.HexNumber, CultureInfo.InvariantCulture) != 0)
                continue;
            path = parts[5].Trim();
            loadBase = ulong.Parse(parts[0][..parts[0].IndexOf('-', StringComparison.Ordinal)], NumberStyles.HexNumber, CultureInfo.InvariantCulture);
            return true;
        }

        path = "";
        loadBase = 0;
        return false;
    }

    // Values of the wanted names in a 64-bit little-endian ELF file's symbol table (.symtab), and of every GLFW name
    // there. The other names are compared as bytes: a string for each of the table's thousands of names is not needed.
    public static Dictionary<string, ulong> ReadSymbols(string path, string[] wanted)
    {
        lock (Symbols)
        {
            // One read keeps every GLFW name of the table (a name not kept is not there) and the other names asked for.
            if (!Symbols.TryGetValue(path, out var known) || !Array.TrueForAll(wanted, n => known.ContainsKey(n) || n.StartsWith("glfw", StringComparison.Ordinal)))
                Symbols[path] = known = ReadSymbolTable(path, [.. wanted, .. known?.Keys.Where(static n => !n.StartsWith("glfw", StringComparison.Ordinal)) ?? []]);
            var found = new Dictionary<string, ulong>(StringComparer.Ordinal);
            foreach (var name in wanted)
            {
                if (known.TryGetValue(name, out var value))
                    found[name] = value;
            }

            return found;
        }
    }

    // Names read so far, by file: the window's start looks in the same library four times.
    private static readonly Dictionary<string, Dictionary<string, ulong>> Symbols = new(StringComparer.Ordinal);

    private static Dictionary<string, ulong> ReadSymbolTable(string path, string[] wanted)
    {
        var elf = File.ReadAllBytes(path);
        var found = new Dictionary<string, ulong>(StringComparer.Ordinal);
        if (elf.Length < 64 || elf[0] != 0x7f || elf[1] != (byte)'E' || elf[2] != (byte)'L' || elf[3] != (byte)'F' || elf[4] != 2 || elf[5] != 1)
            return found;
        var names = Array.ConvertAll(wanted, Encoding.ASCII.GetBytes);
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
                var name = span.Slice(nameAt, end);
                if (name.StartsWith("glfw"u8))
                {
                    found[Encoding.ASCII.GetString(name)] = value;
                    continue;
                }

                for (var k = 0; k < names.Length; k++)
                {
                    if (name.SequenceEqual(names[k]))
                        found[wanted[k]] = value;
                }
            }
        }

        return found;
    }
}
