using System.Numerics;
using Raylib_cs;
using Ropeway.Desktop.Drawing;

namespace Ropeway.IconMaker;

/// <summary>
/// Renders <see cref="IconPicture"/> supersampled on the GPU, then averages it down on the CPU inside a rounded
/// square, whose edge is measured at the same samples, so the icon's corners are clean at every size.
/// </summary>
public static class IconRaster
{
    /// <summary>The rounded square's corner radius, as a share of the side.</summary>
    public const float CornerRadius = 0.19f;

    /// <summary>Samples per pixel along each axis for an icon of <paramref name="side"/> pixels.</summary>
    public static int Supersample(int side) => side <= 64 ? 8 : side <= 256 ? 4 : 2;

    /// <summary>The icon's RGBA pixels (straight alpha), <paramref name="side"/> by <paramref name="side"/>, top row first.</summary>
    public static unsafe byte[] Render(SpritePainter sprites, int side)
    {
        var k = Supersample(side);
        var n = side * k;
        var target = Raylib.LoadRenderTexture(n, n);
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 255));
        Rlgl.SetBlendMode(BlendMode.AlphaPremultiply);
        sprites.Painter.BeginFrame();
        IconPicture.Draw(sprites, n);
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Raylib.EndTextureMode();
        var image = Raylib.LoadImageFromTexture(target.Texture);
        Raylib.UnloadRenderTexture(target);
        Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        Raylib.ImageFlipVertical(ref image);
        var big = new ReadOnlySpan<byte>(image.Data, n * n * 4).ToArray();
        Raylib.UnloadImage(image);
        return Downsample(big, side, k);
    }

    /// <summary>Box-filters <paramref name="big"/> (opaque, side·k square) by k inside the rounded square.</summary>
    public static byte[] Downsample(byte[] big, int side, int k)
    {
        var n = side * k;
        var result = new byte[side * side * 4];
        var half = n / 2f;
        var radius = CornerRadius * n;
        for (var y = 0; y < side; y++)
        {
            for (var x = 0; x < side; x++)
            {
                float r = 0f, g = 0f, b = 0f;
                var inside = 0;
                for (var sy = 0; sy < k; sy++)
                {
                    for (var sx = 0; sx < k; sx++)
                    {
                        var px = (x * k) + sx;
                        var py = (y * k) + sy;
                        if (!InRoundedSquare(new Vector2(px + 0.5f - half, py + 0.5f - half), half, radius))
                            continue;
                        var at = ((py * n) + px) * 4;
                        r += big[at];
                        g += big[at + 1];
                        b += big[at + 2];
                        inside++;
                    }
                }

                var o = ((y * side) + x) * 4;
                if (inside == 0)
                    continue;
                result[o] = (byte)MathF.Round(r / inside);
                result[o + 1] = (byte)MathF.Round(g / inside);
                result[o + 2] = (byte)MathF.Round(b / inside);
                result[o + 3] = (byte)MathF.Round(255f * inside / (k * k));
            }
        }

        return result;
    }

    private static bool InRoundedSquare(Vector2 p, float half, float radius)
    {
        var q = Vector2.Abs(p) - new Vector2(half - radius);
        var outside = Vector2.Max(q, Vector2.Zero).Length();
        return outside + MathF.Min(MathF.Max(q.X, q.Y), 0f) <= radius;
    }
}
