using System.Numerics;
using System.Text;
using Raylib_cs;
using GameColor = Ropeway.Engine.Core.Color;

namespace Ropeway.Desktop.Drawing;

/// <summary>
/// Draws text from the embedded TTF, baked at the pixel size it is drawn at (so it stays crisp at any window
/// size). Atlases are kept per size; a size not seen yet is baked on the spot, at most
/// <see cref="BakesPerFrame"/> a frame; beyond that (a text whose scale is being animated) the nearest baked
/// size is scaled for that frame; a size not drawn for <see cref="IdleFrames"/> frames is let go. No allocation
/// per frame once the sizes in use are baked. Glyph textures and colours are premultiplied, as the frame's
/// blending expects; a size's outline is a texture of its own, made when first needed.
/// </summary>
public sealed class TextPainter : IDisposable
{
    public const int BakesPerFrame = 2;
    public const int MaxAtlases = 24;
    public const string FontResource = "Ropeway.Desktop.fonts.DejaVuSans-Bold.ttf";

    private readonly byte[] ttf;
    private readonly int[] codepoints;
    private readonly int[] ascii;
    // Each size is baked with printable ASCII first (half the texture), with every glyph once a text needs more.
    private readonly Dictionary<int, (Font Font, Texture2D Outline, long LastUsed, bool Full)> atlases = [];
    private byte[] utf8 = new byte[512];
    private int bakesLeft;
    private long frame;

    public TextPainter()
    {
        using var stream = typeof(TextPainter).Assembly.GetManifestResourceStream(FontResource)
            ?? throw new InvalidOperationException($"embedded font '{FontResource}' is missing from the build");
        using var ms = new MemoryStream();
        stream.CopyTo(ms);
        ttf = ms.ToArray();
        var cps = new List<int>();
        for (var c = 32; c < 127; c++)
            cps.Add(c);
        for (var c = 160; c < 256; c++)
            cps.Add(c);
        cps.AddRange([0x2013, 0x2014, 0x2022, 0x2026, 0x2190, 0x2192, 0x2605, 0x2713, 0x00D7]);
        codepoints = [.. cps.Distinct()];
        ascii = [.. codepoints.Where(static c => c < 127)];
    }

    public int AtlasCount => atlases.Count;

    /// <summary>Sizes not drawn for this many frames give their textures back (a screen that has gone).</summary>
    public const int IdleFrames = 300;

    public void BeginFrame()
    {
        frame++;
        bakesLeft = BakesPerFrame;
        if (frame % 60 == 0)
            EvictIdle();
    }

    /// <summary>
    /// Draws <paramref name="text"/> at <paramref name="pixelSize"/> in a box of <paramref name="boxWidth"/>
    /// pixels centred on <paramref name="center"/> (window pixels), aligned inside the box, vertically centred.
    /// <paramref name="bakeSize"/> is the size to keep an atlas for (the size without a passing animation).
    /// </summary>
    public void Draw(string text, Vector2 center, float boxWidth, float pixelSize, float bakeSize, TextAlign align, GameColor color, bool outline) =>
        Draw(text.AsSpan(), center, boxWidth, pixelSize, bakeSize, align, color, outline);

    /// <summary>As <see cref="Draw(string, Vector2, float, float, float, TextAlign, GameColor, bool)"/>, for text formatted into a buffer.</summary>
    public unsafe void Draw(ReadOnlySpan<char> text, Vector2 center, float boxWidth, float pixelSize, float bakeSize, TextAlign align, GameColor color, bool outline)
    {
        if (text.Length == 0 || pixelSize < 1f || color.A <= 0f)
            return;
        var full = false;
        foreach (var c in text)
            full |= c > '~';
        var (key, font) = Get(bakeSize, pixelSize, full);
        var n = Encoding.UTF8.GetMaxByteCount(text.Length) + 1;
        if (utf8.Length < n)
            utf8 = new byte[Math.Max(n, utf8.Length * 2)];
        var len = Encoding.UTF8.GetBytes(text, utf8);
        utf8[len] = 0;
        fixed (byte* p = utf8)
        {
            var s = (sbyte*)p;
            var size = Raylib.MeasureTextEx(font, s, pixelSize, 0f);
            var x = align switch
            {
                TextAlign.Left => center.X - (boxWidth / 2f),
                TextAlign.Right => center.X + (boxWidth / 2f) - size.X,
                _ => center.X - (size.X / 2f),
            };
            var pos = new Vector2(MathF.Round(x), MathF.Round(center.Y - (size.Y / 2f)));
            if (outline)
            {
                var shade = Painter.ToPremultiplied(new GameColor(0.05f, 0.05f, 0.1f, color.A));
                Raylib.DrawTextEx(font with { Texture = Outline(key) }, s, pos, pixelSize, 0f, shade);
            }

            Raylib.DrawTextEx(font, s, pos, pixelSize, 0f, Painter.ToPremultiplied(color));
        }
    }

    private (int Key, Font Font) Get(float bakeSize, float drawSize, bool full)
    {
        var key = Math.Clamp((int)MathF.Round(bakeSize), 6, 256);
        var have = atlases.TryGetValue(key, out var hit);
        if (have && (hit.Full || !full || bakesLeft <= 0))
        {
            atlases[key] = hit with { LastUsed = frame };
            return (key, hit.Font);
        }

        if (bakesLeft > 0 || atlases.Count == 0)
        {
            bakesLeft--;
            if (have)
            {
                Rlgl.DrawRenderBatchActive(); // texts of this size may wait in the batch: send them before their texture goes
                Unload(key);
            }

            var font = Bake(key, full ? codepoints : ascii);
            atlases[key] = (font, default, frame, full);
            if (atlases.Count > MaxAtlases)
                EvictOldest();
            return (key, font);
        }

        // Out of bakes this frame: the smallest size at or above the drawn one, else the largest.
        var want = (int)MathF.Ceiling(drawSize);
        var bestSize = -1;
        foreach (var (size, _) in atlases)
        {
            var better = bestSize < 0
                || (size >= want && (bestSize < want || size < bestSize))
                || (size < want && bestSize < want && size > bestSize);
            if (better)
                bestSize = size;
        }

        return (bestSize, atlases[bestSize].Font);
    }

    // The outline texture of a size, made the first time a text of that size is drawn with an outline.
    private Texture2D Outline(int key)
    {
        var entry = atlases[key];
        if (entry.Outline.Id == 0)
        {
            entry = entry with { Outline = BakeOutline(entry.Font.Texture, OutlineOffset(key)) };
            atlases[key] = entry;
        }

        return entry.Outline;
    }

    /// <summary>How far the outline reaches beyond a glyph, in pixels of a font baked at <paramref name="size"/>.</summary>
    public static int OutlineOffset(int size) => Math.Max(1, (int)MathF.Round(size / 18f));

    // As raylib's own loader, with room around each glyph for its outline.
    private unsafe Font Bake(int size, int[] set)
    {
        var padding = Math.Max(4, OutlineOffset(size) + 1);
        fixed (byte* data = ttf)
        fixed (int* cps = set)
        {
            var glyphs = Raylib.LoadFontData(data, ttf.Length, size, cps, set.Length, FontType.Default);
            Rectangle* recs = null;
            var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, set.Length, size, padding, 0);
            var font = new Font
            {
                BaseSize = size,
                GlyphCount = set.Length,
                GlyphPadding = padding,
                Glyphs = glyphs,
                Recs = recs,
                Texture = Raylib.LoadTextureFromImage(atlas),
            };
            Raylib.UnloadImage(atlas);
            Premultiply(font.Texture);
            Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
            return font;
        }
    }

    // The four diagonal copies of the glyphs that read as an outline, each at three quarters, merged into one
    // texture: one draw instead of four, the same picture.
    private static unsafe Texture2D BakeOutline(Texture2D glyphs, int o)
    {
        var image = Raylib.LoadImageFromTexture(glyphs);
        var (w, h) = (image.Width, image.Height);
        var data = (byte*)image.Data;
        var alpha = new byte[w * h];
        for (var i = 0; i < alpha.Length; i++)
            alpha[i] = data[(2 * i) + 1];
        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
            {
                var keep = 1f;
                for (var k = 0; k < 4; k++)
                {
                    var (sx, sy) = (x + ((k & 1) == 0 ? o : -o), y + ((k & 2) == 0 ? o : -o));
                    if (sx >= 0 && sy >= 0 && sx < w && sy < h)
                        keep *= 1f - (0.75f * alpha[(sy * w) + sx] / 255f);
                }

                var c = (byte)Math.Clamp((int)MathF.Round((1f - keep) * 255f), 0, 255);
                data[2 * ((y * w) + x)] = c;
                data[(2 * ((y * w) + x)) + 1] = c;
            }
        }

        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        return texture;
    }

    // The glyphs are white with coverage in alpha; the frame blends premultiplied colour, so white becomes the coverage.
    private static unsafe void Premultiply(Texture2D texture)
    {
        if (texture.Format != PixelFormat.UncompressedGrayAlpha)
            return;
        var image = Raylib.LoadImageFromTexture(texture);
        var data = (byte*)image.Data;
        var n = image.Width * image.Height;
        for (var i = 0; i < n; i++)
            data[2 * i] = data[(2 * i) + 1];
        Raylib.UpdateTexture(texture, image.Data);
        Raylib.UnloadImage(image);
    }

    private void EvictOldest()
    {
        var oldestKey = -1;
        var oldest = long.MaxValue;
        foreach (var (size, entry) in atlases)
        {
            if (entry.LastUsed < oldest)
            {
                oldest = entry.LastUsed;
                oldestKey = size;
            }
        }

        // An atlas used this frame may still be waiting in the draw batch: keep it.
        if (oldestKey >= 0 && oldest < frame)
            Unload(oldestKey);
    }

    private void EvictIdle()
    {
        foreach (var (size, entry) in atlases)
        {
            if (entry.LastUsed < frame - IdleFrames)
                Unload(size);
        }
    }

    private void Unload(int size)
    {
        if (!atlases.Remove(size, out var gone))
            return;
        Raylib.UnloadFont(gone.Font);
        if (gone.Outline.Id != 0)
            Raylib.UnloadTexture(gone.Outline);
    }

    public void Dispose()
    {
        foreach (var size in atlases.Keys.ToArray())
            Unload(size);
    }
}
