/*
 * Decodes a PNG in three passes: it walks the chunks for the header and the compressed data,
 * inflates that data as one stream, then undoes each row's filter and packs the pixels. Rows must
 * be decoded from the top down, because a filter may refer to the row above. Formats it does not
 * handle throw InvalidDataException.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Ropeway.Tests.Desktop.Drawing;

/// <summary>Reads 8-bit RGB or RGBA PNG files (not interlaced) into pixels, enough to check a screenshot.</summary>
public static class PngReader
{
    /// <summary>
    /// Pixels come row by row from the top as 0xRRGGBB; alpha is dropped, so two images differing
    /// only in alpha compare equal.
    /// </summary>
    public static (int Width, int Height, uint[] Pixels) Read(string path)
    {
        var bytes = File.ReadAllBytes(path);
        ReadOnlySpan<byte> signature = [137, 80, 78, 71, 13, 10, 26, 10];
        // 33 bytes are the 8-byte signature plus a whole IHDR chunk: 12 bytes of framing and 13 of
        // data.
        if (bytes.Length < 33 || !bytes.AsSpan(0, 8).SequenceEqual(signature))
            throw new InvalidDataException($"{path} is not a PNG file");
        int width = 0, height = 0, channels = 0;
        using var idat = new MemoryStream();
        for (var at = 8; at + 8 <= bytes.Length;)
        {
            var len = BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(at));
            var type = System.Text.Encoding.ASCII.GetString(bytes, at + 4, 4);
            var data = bytes.AsSpan(at + 8, len);
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(data);
                height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                if (data[8] != 8 || data[12] != 0)
                    throw new InvalidDataException($"{path}: only 8-bit, non-interlaced images are read here");
                channels = data[9] switch
                {
                    2 => 3,
                    6 => 4,
                    _ => throw new InvalidDataException($"{path}: colour type {data[9]} is not read here"),
                };
            }
            else if (type == "IDAT")
            {
                // One zlib stream may be split over several IDAT chunks, so they are joined before
                // inflating.
                idat.Write(data);
            }

            // The 12 bytes are the length, type and checksum around the data.
            at += 12 + len;
        }

        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        using var raw = new MemoryStream();
        z.CopyTo(raw);
        var src = raw.ToArray();
        var stride = width * channels;
        // Starts as zeros, which is what the filters expect above the first row.
        var prev = new byte[stride];
        var cur = new byte[stride];
        var pixels = new uint[width * height];
        for (var y = 0; y < height; y++)
        {
            var row = y * (stride + 1);
            var filter = src[row];
            for (var x = 0; x < stride; x++)
            {
                // Decoded neighbours: left, above and above left, with zero beyond the left edge.
                int a = x >= channels ? cur[x - channels] : 0, b = prev[x], c = x >= channels ? prev[x - channels] : 0;
                var v = src[row + 1 + x];
                // The cast keeps the sum modulo 256, as the filters require: 200 + 100 gives 44.
                cur[x] = (byte)(filter switch
                {
                    0 => v,
                    1 => v + a,
                    2 => v + b,
                    3 => v + ((a + b) / 2),
                    4 => v + Paeth(a, b, c),
                    _ => throw new InvalidDataException($"{path}: bad filter {filter} on row {y}"),
                });
            }

            for (var x = 0; x < width; x++)
            {
                var i = x * channels;
                pixels[(y * width) + x] = (uint)((cur[i] << 16) | (cur[i + 1] << 8) | cur[i + 2]);
            }

            (prev, cur) = (cur, prev);
        }

        return (width, height, pixels);
    }

    private static int Paeth(int a, int b, int c)
    {
        // Picks the neighbour nearest to a + b - c, ties going to a, then b. For 10, 20 and 12 the
        // estimate is 18, the distances are 8, 2 and 6, and b wins.
        var p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
