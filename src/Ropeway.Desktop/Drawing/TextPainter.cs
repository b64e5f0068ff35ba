using System.Numerics;
using System.Text;
using Raylib_cs;
using GameColor = Ropeway.Engine.Core.Color;

namespace Ropeway.Desktop.Drawing;

/// <summary>
/// Draws text from the embedded TTF, baked at the pixel size it is drawn at (so it stays crisp at any window
/// size). Atlases are kept per size, up to <see cref="MaxAtlases"/> (the least lately drawn goes first) and while drawn
/// within <see cref="IdleFrames"/> frames. A size not baked yet is drawn from the nearest baked size, scaled (with
/// its outline), and baked at the start of a later frame, one size (and its outline) a frame, so that no bake
/// lands in a busy frame; only the very first size, and glyphs past the baked set, are baked on the spot (at most
/// <see cref="BakesPerFrame"/> bakes a frame, outlines included). Sizes asked for ahead with
/// <see cref="Prepare"/> (the texts of screens not shown yet) wait in the same queue. No allocation per
/// frame once the sizes in use are baked. Glyph textures and colours are premultiplied, as the frame's blending
/// expects; a size's outline is a texture of its own, drawn on the graphics side from four offset copies of the
/// glyphs.
/// </summary>
public sealed class TextPainter : IDisposable
{
    public const int BakesPerFrame = 2;
    // The panels of the game use about 21 sizes at one window size: fewer would have the look-ahead bake
    // some again every time it looks (four bakes every two seconds).
    public const int MaxAtlases = 24;
    public const string FontResource = "Ropeway.Desktop.fonts.DejaVuSans-Bold.ttf";

    private readonly byte[] ttf;
    private readonly int[] codepoints;
    private readonly int[] ascii;
    // Each size is baked with printable ASCII first (half the texture), with every glyph once a text needs more.
    private readonly Dictionary<int, (Font Font, Texture2D Outline, long LastUsed, bool Full)> atlases = [];
    private readonly List<(int Key, bool Outline, bool Full)> wanted = [];
    // Sizes rasterised ahead on another thread (the first frame's, while the window opens; under its own lock), and
    // the outlines of those handed over, waiting for the bake that would have rasterised them.
    private readonly Dictionary<int, PreparedSize> prepared = [];
    private readonly Dictionary<int, PreparedSize> preparedOutlines = [];
    private byte[] utf8 = new byte[512];
    private int bakesLeft;
    private int waited;
    private long frame;

    public TextPainter()
    {
        using var stream = typeof(TextPainter).Assembly.GetManifestResourceStream(FontResource)
            ?? throw new InvalidOperationException($"embedded font '{FontResource}' is missing from the build");
        // Read straight into its array: a growing copy leaves a few large arrays behind that only a full collection frees.
        ttf = new byte[stream.Length];
        stream.ReadExactly(ttf);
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

    /// <summary>Bytes of texture memory the baked sizes and their outlines hold (the memory log reads it).</summary>
    public long TextureBytes
    {
        get
        {
            var bytes = 0L;
            foreach (var (_, entry) in atlases)
            {
                bytes += (long)CoverageTexture.BytesPerPixel(entry.Font.Texture.Format) * entry.Font.Texture.Width * entry.Font.Texture.Height;
                if (entry.Outline.Id != 0)
                    bytes += (long)CoverageTexture.BytesPerPixel(entry.Outline.Format) * entry.Outline.Width * entry.Outline.Height;
            }

            return bytes;
        }
    }

    /// <summary>The baked sizes with their textures' sides and whether they have an outline (the memory log reads it).</summary>
    public string Sizes => string.Join(' ', atlases.OrderBy(static a => a.Key).Select(static a => $"{a.Key}:{a.Value.Font.Texture.Width}x{a.Value.Font.Texture.Height}{(a.Value.Outline.Id != 0 ? "+o" : "")}"));

    /// <summary>Font sizes and outlines baked since the start (the frame-pacing bench reads it).</summary>
    public int BakeCount { get; private set; }

    /// <summary>
    /// Sizes not drawn for this many frames (a minute) give their textures back: long enough that the panels shown
    /// at every level keep theirs, short enough that the sizes of a window size left behind do not pile up.
    /// </summary>
    public const int IdleFrames = 3600;

    /// <summary>The caller draws under a scissor, which an outline bake lifts for a moment.</summary>
    public bool InScissor { get; set; }

    /// <summary>
    /// Starts a frame; a <paramref name="busy"/> one (its game step was long) bakes nothing it can leave to the next;
    /// without <paramref name="bakeWanted"/>, no size asked for is baked at its start (the frame has other work).
    /// </summary>
    public void BeginFrame(bool busy = false, bool bakeWanted = true)
    {
        // A frame that baked nothing bakes one size asked for, before anything of this frame is drawn (when it
        // has other work, after half a second of waiting at most).
        if (bakesLeft == BakesPerFrame && wanted.Count > 0 && !busy && (bakeWanted || ++waited > 30))
        {
            BakeWanted();
            waited = 0;
        }

        frame++;
        bakesLeft = busy ? 0 : BakesPerFrame;
        if (frame % 60 == 0)
            EvictIdle();
        if (frame == PreparedFrames)
            FreePrepared(); // asked for ahead at a size the window did not take
    }

    // Between frames: no text of these sizes waits in the batch.
    private void EvictIdle()
    {
        foreach (var (size, entry) in atlases)
        {
            if (entry.LastUsed < frame - IdleFrames)
                Unload(size);
        }
    }

    /// <summary>
    /// Asks for <paramref name="text"/>'s size (and outline) to be baked ahead, one size per quiet frame; with
    /// <paramref name="everyGlyph"/>, with every glyph (a text that may change before it shows).
    /// </summary>
    public void Prepare(string text, float bakeSize, bool outline, bool everyGlyph = false)
    {
        if (bakeSize < 1f || (text.Length == 0 && !everyGlyph))
            return;
        var key = Key(bakeSize);
        var full = everyGlyph;
        foreach (var c in text)
            full |= c > '~';
        if (atlases.TryGetValue(key, out var have) && (have.Full || !full) && (have.Outline.Id != 0 || !outline))
            return;
        for (var i = 0; i < wanted.Count; i++)
        {
            if (wanted[i].Key == key)
            {
                wanted[i] = (key, wanted[i].Outline || outline, wanted[i].Full || full);
                return;
            }
        }

        if (wanted.Count < MaxAtlases)
            wanted.Add((key, outline, full));
    }

    /// <summary>Sizes asked for ahead and not baked yet.</summary>
    public int WantedCount => wanted.Count;

    /// <summary>Sizes rasterised ahead and not handed over are freed at this frame.</summary>
    public const int PreparedFrames = 600;

    /// <summary>Set (to anything) in the environment: nothing is rasterised ahead (the two ways are compared by a test).</summary>
    public const string NoAheadVariable = "ROPEWAY_TEXT_NO_AHEAD";

    /// <summary>Set in the environment: the first frame waits for its size rasterised ahead (a test's run, not a race).</summary>
    public const string WaitAheadVariable = "ROPEWAY_TEXT_WAIT_AHEAD";

    /// <summary>Sizes and outlines that bakes took from those rasterised ahead, since the start.</summary>
    public int AheadTaken { get; private set; }

    /// <summary>Sizes rasterised ahead (and their outlines) that no bake has taken yet.</summary>
    public int PreparedCount
    {
        get
        {
            lock (prepared)
                return prepared.Count + preparedOutlines.Count;
        }
    }

    /// <summary>
    /// Rasterises <paramref name="text"/>'s size (with its outline's coverage) on the calling thread, which may be any
    /// while the painter draws: the bake that comes due for this size uploads it instead (the same picture, without
    /// the rasterising), or rasterises it itself if it is not there yet.
    /// </summary>
    public unsafe void RasteriseAhead(string text, float bakeSize, bool outline)
    {
        if (bakeSize < 1f || text.Length == 0)
            return;
        var key = Key(bakeSize);
        var full = false;
        foreach (var c in text)
            full |= c > '~';
        var size = Rasterise(key, full ? codepoints : ascii);
        // The outline is worked out here only where the graphics side would have made it one byte a pixel.
        if (outline && CoverageTexture.Available)
            size.Outline = OutlineCoverage(size);
        lock (prepared)
        {
            if (prepared.Remove(key, out var was))
                was.Free();
            prepared[key] = size;
        }
    }

    private void BakeWanted()
    {
        var (key, outline, full) = wanted[^1];
        wanted.RemoveAt(wanted.Count - 1);
        var have = atlases.TryGetValue(key, out var entry);
        if (!have || (full && !entry.Full))
        {
            if (have)
                Unload(key);
            atlases[key] = (Bake(key, full ? codepoints : ascii), default, frame, full);
            BakeCount++;
            if (atlases.Count > MaxAtlases)
                EvictOldest();
        }

        if (outline)
            Outline(key);
    }

    private static int Key(float bakeSize) => Math.Clamp((int)MathF.Round(bakeSize), 6, 256);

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
        var (key, font) = Get(bakeSize, pixelSize, full, outline);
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
            if (outline && OutlineOf(key) is { Id: not 0 } shadow)
            {
                var shade = Painter.ToPremultiplied(new GameColor(0.05f, 0.05f, 0.1f, color.A));
                Raylib.DrawTextEx(font with { Texture = shadow }, s, pos, pixelSize, 0f, shade);
                FrameCapture.Active?.Text(font with { Texture = shadow }, text.ToString(), pos, pixelSize, shade);
            }

            Raylib.DrawTextEx(font, s, pos, pixelSize, 0f, Painter.ToPremultiplied(color));
            FrameCapture.Active?.Text(font, text.ToString(), pos, pixelSize, Painter.ToPremultiplied(color));
        }
    }

    private (int Key, Font Font) Get(float bakeSize, float drawSize, bool full, bool outline)
    {
        var key = Key(bakeSize);
        var have = atlases.TryGetValue(key, out var hit);
        if (have && (hit.Full || !full || bakesLeft <= 0))
        {
            atlases[key] = hit with { LastUsed = frame };
            return (key, hit.Font);
        }

        // A size (of glyphs the baked sizes hold) is baked at the start of a later frame: meanwhile the nearest.
        if (!full && atlases.Count > 0)
        {
            Want(key, outline, full: false);
            var near = Nearest(drawSize, outline);
            atlases[near] = atlases[near] with { LastUsed = frame };
            return (near, atlases[near].Font);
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
            BakeCount++;
            atlases[key] = (font, default, frame, full);
            if (atlases.Count > MaxAtlases)
                EvictOldest();
            return (key, font);
        }

        // Out of bakes this frame: the nearest size.
        Want(key, outline, full);
        var best = Nearest(drawSize, outline);
        return (best, atlases[best].Font);
    }

    // The smallest size at or above the drawn one, else the largest; with an outline when one is drawn and any has it.
    private int Nearest(float drawSize, bool outline)
    {
        var want = (int)MathF.Ceiling(drawSize);
        var withOutline = false;
        if (outline)
        {
            foreach (var (_, entry) in atlases)
                withOutline |= entry.Outline.Id != 0;
        }

        var bestSize = -1;
        foreach (var (size, entry) in atlases)
        {
            if (withOutline && entry.Outline.Id == 0)
                continue;
            var better = bestSize < 0
                || (size >= want && (bestSize < want || size < bestSize))
                || (size < want && bestSize < want && size > bestSize);
            if (better)
                bestSize = size;
        }

        return bestSize;
    }

    // Queued for a later frame's start (as a size asked for ahead), once.
    private void Want(int key, bool outline, bool full)
    {
        for (var i = 0; i < wanted.Count; i++)
        {
            if (wanted[i].Key == key)
            {
                wanted[i] = (key, wanted[i].Outline || outline, wanted[i].Full || full);
                return;
            }
        }

        if (wanted.Count >= MaxAtlases)
            wanted.RemoveAt(0); // the oldest wish: a size drawn now matters more
        wanted.Add((key, outline, full));
    }

    // A size's outline: made on the spot within the frame's bakes, else next frame (none this frame).
    private Texture2D OutlineOf(int key)
    {
        var entry = atlases[key];
        if (entry.Outline.Id != 0)
            return entry.Outline;
        if (bakesLeft <= 0)
        {
            Want(key, outline: true, entry.Full);
            return default;
        }

        bakesLeft--;
        return Outline(key);
    }

    // The outline texture of a size, made now.
    private Texture2D Outline(int key)
    {
        var entry = atlases[key];
        if (entry.Outline.Id == 0)
        {
            var ahead = preparedOutlines.Remove(key, out var ready) && ready.Full == entry.Full;
            if (ahead)
                AheadTaken++;
            else
                ready?.FreeAtlasAndOutline();
            entry = entry with { Outline = ahead ? UploadOutline(entry.Font.Texture, ready!) : BakeOutline(entry.Font.Texture, OutlineOffset(key)) };
            BakeCount++;
            atlases[key] = entry;
        }

        return entry.Outline;
    }

    /// <summary>How far the outline reaches beyond a glyph, in pixels of a font baked at <paramref name="size"/>.</summary>
    public static int OutlineOffset(int size) => Math.Max(1, (int)MathF.Round(size / 18f));

    // As raylib's own loader, with room around each glyph for its outline: rasterised now, or handed over from
    // RasteriseAhead.
    private unsafe Font Bake(int size, int[] set)
    {
        var full = set == codepoints;
        PreparedSize? ready = null;
        lock (prepared)
        {
            if (prepared.Remove(size, out var p))
            {
                if (p.Full == full)
                    ready = p;
                else
                    p.Free();
            }
        }

        if (ready != null)
            AheadTaken++;
        ready ??= Rasterise(size, set);
        var font = new Font
        {
            BaseSize = size,
            GlyphCount = ready.GlyphCount,
            GlyphPadding = ready.Padding,
            Glyphs = ready.Glyphs,
            Recs = ready.Recs,
            Texture = Raylib.LoadTextureFromImage(ready.Atlas),
        };
        CoverageTexture.Apply(font.Texture);
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        if (ready.Outline != null)
        {
            if (preparedOutlines.Remove(size, out var stale))
                stale.FreeAtlasAndOutline();
            Raylib.UnloadImage(ready.Atlas);
            preparedOutlines[size] = new PreparedSize { Size = size, Full = full, Padding = ready.Padding, GlyphCount = 0, Glyphs = null, Recs = null, Atlas = default, Outline = ready.Outline };
        }
        else
        {
            ready.FreeAtlasAndOutline();
        }

        return font;
    }

    // The glyphs' coverage and boxes, on any thread (no graphics call).
    private unsafe PreparedSize Rasterise(int size, int[] set)
    {
        var padding = Math.Max(4, OutlineOffset(size) + 1);
        fixed (byte* data = ttf)
        fixed (int* cps = set)
        {
            var glyphs = Raylib.LoadFontData(data, ttf.Length, size, cps, set.Length, FontType.Default);
            var atlas = Pack(glyphs, set.Length, padding, out var recs);
            return new PreparedSize { Size = size, Full = set == codepoints, Padding = padding, GlyphCount = set.Length, Glyphs = glyphs, Recs = recs, Atlas = atlas };
        }
    }

    // The outline as the graphics side draws it (see BakeOutline), worked out from the coverage: the four diagonal
    // copies at three quarters, each blended over the last in the order drawn, in the same 8-bit steps.
    private static unsafe byte* OutlineCoverage(PreparedSize size)
    {
        var (w, h) = (size.Atlas.Width, size.Atlas.Height);
        var o = OutlineOffset(size.Size);
        var src = (byte*)size.Atlas.Data;
        var dst = (byte*)Raylib.MemAlloc((uint)(w * h)); // zeroed
        Span<byte> quarter = stackalloc byte[256];
        for (var c = 0; c < 256; c++)
            quarter[c] = (byte)(((c * 191) + 127) / 255);
        for (var k = 0; k < 4; k++)
        {
            // Drawn at (dx, dy) into a target stored bottom row first, from the glyphs flipped: row y reads row y + dy.
            var dx = (k & 1) == 0 ? -o : o;
            var dy = (k & 2) == 0 ? -o : o;
            for (var y = 0; y < h; y++)
            {
                var sy = y + dy;
                if (sy < 0 || sy >= h)
                    continue;
                var from = src + (sy * w);
                var to = dst + (y * w);
                var x0 = Math.Max(0, dx);
                var x1 = Math.Min(w, w + dx);
                for (var x = x0; x < x1; x++)
                {
                    var a = quarter[from[x - dx]];
                    if (a == 0)
                        continue;
                    var m = (to[x] * (255 - a)) + 128;
                    var v = a + ((m + (m >> 8)) >> 8);
                    to[x] = (byte)Math.Min(v, 255);
                }
            }
        }

        return dst;
    }

    // The glyphs' coverage in a texture of its own (see GlyphLayout), premultiplied white (the frame blends
    // premultiplied colour): one byte a pixel where the graphics side can spread it to all channels, else grey and
    // alpha both the coverage. Each glyph's own image is only the atlas's source and is freed: drawing and measuring
    // read the boxes and advances.
    private static unsafe Image Pack(GlyphInfo* glyphs, int count, int padding, out Rectangle* recs)
    {
        var sizes = new (int W, int H)[count];
        for (var i = 0; i < count; i++)
            sizes[i] = (glyphs[i].Image.Width, glyphs[i].Image.Height);
        var (w, h, at) = GlyphLayout.Place(sizes, padding);
        var format = CoverageTexture.Format;
        var bpp = CoverageTexture.BytesPerPixel(format);
        var pixels = (byte*)Raylib.MemAlloc((uint)(w * h * bpp)); // zeroed
        recs = (Rectangle*)Raylib.MemAlloc((uint)(count * sizeof(Rectangle)));
        for (var i = 0; i < count; i++)
        {
            var image = glyphs[i].Image;
            var src = (byte*)image.Data;
            var (x, y) = at[i];
            recs[i] = new Rectangle(x, y, image.Width, image.Height);
            if (src != null && image.Format == PixelFormat.UncompressedGrayscale)
            {
                for (var row = 0; row < image.Height; row++)
                {
                    var from = new ReadOnlySpan<byte>(src + (row * image.Width), image.Width);
                    var to = pixels + ((((y + row) * w) + x) * bpp);
                    if (bpp == 1)
                    {
                        from.CopyTo(new Span<byte>(to, image.Width));
                    }
                    else
                    {
                        for (var c = 0; c < from.Length; c++)
                            to[2 * c] = to[(2 * c) + 1] = from[c];
                    }
                }
            }

            Raylib.UnloadImage(image);
            glyphs[i].Image = default;
        }

        return new Image { Data = pixels, Width = w, Height = h, Mipmaps = 1, Format = format };
    }

    // The four diagonal copies of the glyphs that read as an outline, each at three quarters, merged into one
    // texture: one draw instead of four, the same picture. Drawn by the graphics side into a texture of its own:
    // premultiplied blending of a copy at three quarters leaves 1 - (1 - 0.75 a) (1 - c), so the four copies give
    // 1 - the product of (1 - 0.75 a) over them, in every channel.
    private unsafe Texture2D BakeOutline(Texture2D glyphs, int o)
    {
        var (w, h) = (glyphs.Width, glyphs.Height);
        Rlgl.DrawRenderBatchActive();
        if (InScissor)
            Rlgl.DisableScissorTest();
        // Coverage as the glyphs hold it (one byte a pixel, else grey and alpha), else full colour where such a
        // target cannot be drawn into.
        var (fbo, tex, format) = OutlineTarget(w, h, CoverageTexture.Format);
        if (fbo == 0 && CoverageTexture.Format != PixelFormat.UncompressedGrayAlpha)
            (fbo, tex, format) = OutlineTarget(w, h, PixelFormat.UncompressedGrayAlpha);
        if (fbo == 0)
            (fbo, tex, format) = OutlineTarget(w, h, PixelFormat.UncompressedR8G8B8A8);
        if (fbo == 0)
            throw new InvalidOperationException($"could not make a {w}x{h} render target for a text outline");
        var texture = new Texture2D { Id = tex, Width = w, Height = h, Mipmaps = 1, Format = format };
        var target = new RenderTexture2D { Id = fbo, Texture = texture };
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 0));
        Rlgl.SetBlendMode(BlendMode.AlphaPremultiply);
        var quarter = new Raylib_cs.Color(191, 191, 191, 191);
        for (var k = 0; k < 4; k++)
        {
            var at = new Vector2((k & 1) == 0 ? -o : o, (k & 2) == 0 ? -o : o);
            // Upside down into the target, so the texture is the right way up for the font's glyph boxes.
            Raylib.DrawTextureRec(glyphs, new Rectangle(0f, 0f, w, -h), at, quarter);
        }

        Raylib.EndTextureMode();
        Rlgl.UnloadFramebuffer(fbo); // the texture stays
        Rlgl.SetBlendMode(BlendMode.AlphaPremultiply);
        if (InScissor)
            Rlgl.EnableScissorTest();
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        CoverageTexture.Apply(texture);
        return texture;
    }

    // An outline worked out ahead, as a texture of the glyphs' format.
    private static unsafe Texture2D UploadOutline(Texture2D glyphs, PreparedSize ready)
    {
        var id = Rlgl.LoadTexture(ready.Outline, glyphs.Width, glyphs.Height, PixelFormat.UncompressedGrayscale, 1);
        ready.FreeAtlasAndOutline();
        var texture = new Texture2D { Id = id, Width = glyphs.Width, Height = glyphs.Height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayscale };
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        CoverageTexture.Apply(texture);
        return texture;
    }

    private static unsafe (uint Fbo, uint Texture, PixelFormat Format) OutlineTarget(int w, int h, PixelFormat format)
    {
        var fbo = Rlgl.LoadFramebuffer();
        Rlgl.EnableFramebuffer(fbo);
        var tex = Rlgl.LoadTexture(null, w, h, format, 1);
        Rlgl.FramebufferAttach(fbo, tex, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        var complete = Rlgl.FramebufferComplete(fbo);
        Rlgl.DisableFramebuffer();
        if (complete)
            return (fbo, tex, format);
        Rlgl.UnloadFramebuffer(fbo);
        Rlgl.UnloadTexture(tex);
        return (0, 0, format);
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

    private void Unload(int size)
    {
        if (!atlases.Remove(size, out var gone))
            return;
        Raylib.UnloadFont(gone.Font);
        if (gone.Outline.Id != 0)
            Raylib.UnloadTexture(gone.Outline);
    }

    private unsafe void FreePrepared()
    {
        lock (prepared)
        {
            foreach (var (_, p) in prepared)
                p.Free();
            prepared.Clear();
        }

        foreach (var (_, p) in preparedOutlines)
            p.FreeAtlasAndOutline();
        preparedOutlines.Clear();
    }

    public void Dispose()
    {
        FreePrepared();
        foreach (var size in atlases.Keys.ToArray())
            Unload(size);
    }
}
