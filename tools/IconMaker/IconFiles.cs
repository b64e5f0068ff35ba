using System.Buffers.Binary;

namespace Ropeway.IconMaker;

/// <summary>Packs PNG images into a Windows .ico and a macOS .icns (both formats take PNG data as it is).</summary>
public static class IconFiles
{
    /// <summary>An .ico of PNG entries, <paramref name="images"/> by side in pixels (at most 256).</summary>
    public static byte[] Ico(IReadOnlyList<(int Side, byte[] Png)> images)
    {
        using var s = new MemoryStream();
        var head = new byte[6 + (16 * images.Count)];
        BinaryPrimitives.WriteUInt16LittleEndian(head.AsSpan(2), 1); // icon
        BinaryPrimitives.WriteUInt16LittleEndian(head.AsSpan(4), (ushort)images.Count);
        var offset = head.Length;
        for (var i = 0; i < images.Count; i++)
        {
            var (side, png) = images[i];
            if (side > 256)
                throw new ArgumentException($"an .ico entry is at most 256 pixels, not {side}", nameof(images));
            var e = head.AsSpan(6 + (16 * i));
            e[0] = (byte)(side == 256 ? 0 : side);
            e[1] = (byte)(side == 256 ? 0 : side);
            BinaryPrimitives.WriteUInt16LittleEndian(e[4..], 1); // planes
            BinaryPrimitives.WriteUInt16LittleEndian(e[6..], 32); // bits per pixel
            BinaryPrimitives.WriteInt32LittleEndian(e[8..], png.Length);
            BinaryPrimitives.WriteInt32LittleEndian(e[12..], offset);
            offset += png.Length;
        }

        s.Write(head);
        foreach (var (_, png) in images)
            s.Write(png);
        return s.ToArray();
    }

    /// <summary>The .icns element type of each side it holds as PNG.</summary>
    public static readonly IReadOnlyDictionary<int, string> IcnsTypes = new Dictionary<int, string>
    {
        [16] = "icp4",
        [32] = "icp5",
        [64] = "icp6",
        [128] = "ic07",
        [256] = "ic08",
        [512] = "ic09",
        [1024] = "ic10",
    };

    /// <summary>An .icns of PNG elements, one per side in <see cref="IcnsTypes"/>.</summary>
    public static byte[] Icns(IReadOnlyList<(int Side, byte[] Png)> images)
    {
        using var body = new MemoryStream();
        Span<byte> word = stackalloc byte[4];
        foreach (var (side, png) in images)
        {
            if (!IcnsTypes.TryGetValue(side, out var type))
                continue;
            foreach (var ch in type)
                body.WriteByte((byte)ch);
            BinaryPrimitives.WriteInt32BigEndian(word, png.Length + 8);
            body.Write(word);
            body.Write(png);
        }

        using var s = new MemoryStream();
        s.Write("icns"u8);
        BinaryPrimitives.WriteInt32BigEndian(word, (int)body.Length + 8);
        s.Write(word);
        body.Position = 0;
        body.CopyTo(s);
        return s.ToArray();
    }
}
