using System.Buffers.Binary;
using System.Text;

namespace Ropeway.Desktop.Input;

/// <summary>Reads a 64-bit little-endian Mach-O file: its symbol table, CPU type and declared minimum macOS.</summary>
public static class MachOSymbols
{
    public const uint Magic64 = 0xFEEDFACF;
    public const uint CpuX64 = 0x01000007;
    public const uint CpuArm64 = 0x0100000C;
    private const uint LcSymtab = 0x2;
    private const uint LcBuildVersion = 0x32;
    private const uint LcCodeSignature = 0x1D;

    /// <summary>Values (offsets from the image's start) of the wanted names, local and private ones included.</summary>
    public static Dictionary<string, ulong> Read(string path, string[] wanted)
    {
        var file = File.ReadAllBytes(path);
        var found = new Dictionary<string, ulong>(StringComparer.Ordinal);
        foreach (var (cmd, at) in Commands(file))
        {
            if (cmd != LcSymtab)
                continue;
            var span = file.AsSpan();
            var symoff = (int)BinaryPrimitives.ReadUInt32LittleEndian(span[(at + 8)..]);
            var nsyms = (int)BinaryPrimitives.ReadUInt32LittleEndian(span[(at + 12)..]);
            var stroff = (int)BinaryPrimitives.ReadUInt32LittleEndian(span[(at + 16)..]);
            for (var i = 0; i < nsyms; i++)
            {
                var entry = span[(symoff + (16 * i))..];
                var type = entry[4];
                if ((type & 0xE0) != 0 || (type & 0x0E) != 0x0E) // debugging entries out; defined in a section only
                    continue;
                var nameAt = stroff + (int)BinaryPrimitives.ReadUInt32LittleEndian(entry);
                var end = span[nameAt..].IndexOf((byte)0);
                var name = Encoding.ASCII.GetString(span.Slice(nameAt, end));
                if (Array.IndexOf(wanted, name) >= 0)
                    found[name] = BinaryPrimitives.ReadUInt64LittleEndian(entry[8..]);
            }
        }

        return found;
    }

    /// <summary>The file's CPU type, or 0 when it is not a thin 64-bit Mach-O file.</summary>
    public static uint CpuType(string path)
    {
        Span<byte> head = stackalloc byte[8];
        using var f = File.OpenRead(path);
        if (f.Read(head) < 8 || BinaryPrimitives.ReadUInt32LittleEndian(head) != Magic64)
            return 0;
        return BinaryPrimitives.ReadUInt32LittleEndian(head[4..]);
    }

    /// <summary>The minimum macOS the file declares (LC_BUILD_VERSION), as major.minor, or null.</summary>
    public static Version? MinimumMacOS(string path)
    {
        var file = File.ReadAllBytes(path);
        foreach (var (cmd, at) in Commands(file))
        {
            if (cmd != LcBuildVersion)
                continue;
            var minos = BinaryPrimitives.ReadUInt32LittleEndian(file.AsSpan(at + 12));
            return new Version((int)(minos >> 16), (int)((minos >> 8) & 0xFF));
        }

        return null;
    }

    /// <summary>Whether the file carries a code signature (Apple silicon runs no unsigned code).</summary>
    public static bool IsSigned(string path) => Commands(File.ReadAllBytes(path)).Any(c => c.Cmd == LcCodeSignature);

    private static List<(uint Cmd, int At)> Commands(byte[] file)
    {
        var list = new List<(uint, int)>();
        if (file.Length < 32 || BinaryPrimitives.ReadUInt32LittleEndian(file) != Magic64)
            return list;
        var count = BinaryPrimitives.ReadUInt32LittleEndian(file.AsSpan(16));
        var at = 32;
        for (var i = 0; i < count && at + 8 <= file.Length; i++)
        {
            var cmd = BinaryPrimitives.ReadUInt32LittleEndian(file.AsSpan(at));
            var size = (int)BinaryPrimitives.ReadUInt32LittleEndian(file.AsSpan(at + 4));
            list.Add((cmd, at));
            if (size <= 0)
                break;
            at += size;
        }

        return list;
    }
}
