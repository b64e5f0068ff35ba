using System.Numerics;
using Raylib_cs;
using GameColor = Ropeway.Engine.Core.Color;

namespace Ropeway.Desktop.Atlas;

/// <summary>
/// Sprites rasterised once at the size they are drawn at, then drawn as one textured quad each, so the
/// renderer fills a sprite's pixels once instead of once per shape and raylib batches the quads. Any sprite
/// drawn through <see cref="SpritePainter"/> comes here; nothing is specific to a sprite.
/// <para>
/// A raster is made the first time a sprite is asked for, or, for a sprite rasterised lately at another scale,
/// once it is asked for at the same scale on two frames running (a sprite whose size is being animated stays on
/// its largest raster, stretched, or on its shapes until it settles); at most <see cref="MaxRastersPerFrame"/>
/// rasters and about <see cref="MaxPixelsPerFrame"/> pixels a frame, the rest on the following frames. A raster is
/// placed when asked for and drawn at the start of the next frame, before anything else of that frame (a software
/// renderer then has no half-drawn frame to finish first); meanwhile the sprite is drawn from another raster of
/// it, stretched, or from its shapes. Shapes are drawn at
/// <see cref="Supersample"/> times the size and averaged down, so edges stay smooth without a multisampled window.
/// Small rasters share square pages, region by region; larger ones (backgrounds) get a texture of their own.
/// Full pages give up the regions drawn least lately, one by one, and a page left empty goes: nothing is ever
/// thrown away wholesale in play, not even at a change of the view's size (the new scale's rasters come in over a
/// few frames). Textures hold premultiplied colour: the frame is drawn with premultiplied blending
/// (<see cref="Painter"/> premultiplies).
/// </para>
/// </summary>
public sealed class SpriteAtlas(SpritePainter shapes) : IDisposable
{
    public const int PageSize = 512;
    public const int MaxPages = 8;

    /// <summary>Rasters wider or taller than this get a texture of their own.</summary>
    public const int OwnTextureSide = 448;

    /// <summary>Sprites drawn wider or taller than this are kept to their box and a small margin (layer-sized art).</summary>
    public const int ClipSide = 320;
    public const int Supersample = 2;

    /// <summary>
    /// Rasters are drawn through one scratch target of this many pixels a side (at the supersampled size): rasters
    /// that fit together are drawn into it at once, larger ones tile by tile.
    /// </summary>
    public const int Tile = 512;
    public const int Pad = 2;
    public const int ScaleSteps = 1024;
    public const int MaxSide = 4096;
    public const long MaxPixelsPerFrame = 400_000;
    public const int MaxRastersPerFrame = 4;

    /// <summary>Rasters asked for ahead placed in a frame that placed none of its own.</summary>
    public const int AheadPerFrame = 2;


    /// <summary>Rasters asked for ahead and not placed yet, at most (the newest wishes are kept).</summary>
    public const int MaxAhead = 512;

    /// <summary>
    /// Scratch-sized tiles of a raster too large for the scratch drawn a frame; it shows when all are done. A texture
    /// of its own (a background: large and soft) is drawn at its own size with smoothed edges rather than
    /// supersampled, a quarter of the pixels: one frame's tiles hold it.
    /// </summary>
    public const int TilesPerFrame = 6;

    /// <summary>A page raster not drawn for this many frames gives its region back once more than one page is in use.</summary>
    public const int StaleFrames = 1800;

    /// <summary>A sprite drawn from another raster of it, stretched, while that raster is at least this share of the wanted scale.</summary>
    public const float StandScale = 0.75f;

    /// <summary>Frames a scale must hold before its raster is made while another raster of the sprite stands in.</summary>
    public const int SteadyFramesWithStandIn = 4;

    /// <summary>A sprite rasterised within this many frames counts as one whose size may be changing.</summary>
    public const int RecentFrames = 60;

    /// <summary>The tint key of rasters drawn white and tinted per quad.</summary>
    public const uint Untinted = 0xFFFFFFFFu;

    private const int GlOne = 1;
    private const int GlZero = 0;
    private const int GlFuncAdd = 0x8006;

    private readonly Dictionary<AtlasKey, AtlasEntry> entries = [];
    private readonly Dictionary<Sprite, AtlasSprite> sprites = [];
    private readonly List<AtlasPage> pages = [];
    private readonly List<uint> retired = [];
    private readonly List<(AtlasKey Key, AtlasEntry Entry)> victims = [];
    private readonly List<(AtlasKey Key, AtlasEntry Entry, RenderTexture2D Target)> queue = [];
    private readonly List<(int Index, int X, int Y)> batch = [];
    private readonly List<RenderTexture2D> batchTargets = [];
    private readonly List<(AtlasKey Key, AtlasEntry Entry, RenderTexture2D Target)> unfinished = [];
    private readonly List<(AtlasKey Key, AtlasEntry Entry)> ahead = [];
    private int tilesLeft;
    private RenderTexture2D scratch;
    private long frame;
    private long lastRasterFrame;
    private long pixelsLeft;
    private int rastersLeft;

    /// <summary>Quads drawn since the counter was last reset.</summary>
    public int QuadCount { get; set; }

    /// <summary>Rasters made since the start (the comparison test and the overlay read it).</summary>
    public int RasterCount { get; private set; }

    public int EntryCount => entries.Count;
    public int PageCount => pages.Count;

    /// <summary>Regions given back to make room or because they went undrawn (the bench and tests read it).</summary>
    public int EvictionCount { get; private set; }

    /// <summary>Sprites drawn this frame from another raster of theirs, stretched, while theirs waits.</summary>
    public int StandInCount { get; private set; }

    /// <summary>The sprites rasterised this frame with their sizes in pixels (the frame-pacing bench reads it).</summary>
    public List<(string Name, int Width, int Height)> RasteredThisFrame { get; } = [];

    /// <summary>
    /// What the ready rasters hold, in megabytes of texture, by when each was last drawn: textures of their own, page
    /// regions drawn within a second, regions only asked for ahead within a second (what shows next), and regions
    /// not drawn for 1 to 10 s and for longer (the memory log reads it).
    /// </summary>
    public (double Own, double Drawn, double Ahead, double Recent, double Old) Census()
    {
        const double Mb = 1048576.0;
        long own = 0, drawn = 0, ahead = 0, recent = 0, old = 0;
        foreach (var e in entries.Values)
        {
            if (!e.Ready)
                continue;
            var bytes = 4L * e.Width * e.Height;
            if (e.OwnTexture)
                own += 4L * e.TextureWidth * e.TextureHeight;
            else if (e.LastDrawnFrame >= frame - 60)
                drawn += bytes;
            else if (e.LastFrame >= frame - 60)
                ahead += bytes;
            else if (e.LastFrame >= frame - 600)
                recent += bytes;
            else
                old += bytes;
        }

        return (own / Mb, drawn / Mb, ahead / Mb, recent / Mb, old / Mb);
    }

    /// <summary>Bytes of texture memory held by pages, own textures and the scratch target.</summary>
    public long TextureBytes { get; private set; }

    /// <summary>The caller draws under a scissor, which rasterising lifts for a moment.</summary>
    public bool InScissor { get; set; }

    /// <summary>
    /// Starts a frame (before anything of it is drawn); <paramref name="view"/> is the playfield's height in window
    /// pixels. A <paramref name="busy"/> frame (its game step was long) leaves the rasters waiting and places none:
    /// the next frame draws them.
    /// </summary>
    public void BeginFrame(float view, bool busy = false)
    {
        frame++;
        pixelsLeft = MaxPixelsPerFrame;
        rastersLeft = busy ? 0 : MaxRastersPerFrame;
        StandInCount = 0;
        RasteredThisFrame.Clear();
        foreach (var id in retired)
            Rlgl.UnloadTexture(id);
        retired.Clear();
        if (!busy)
            DrawQueued();
        // The view's size is in every key's scale: a new size brings new keys, and the old rasters stand in until
        // they are made (then go as the least lately drawn).
        _ = view;
        if ((frame & 63) == 0)
            Prune();

        if (scratch.Id != 0 && lastRasterFrame < frame - 120)
            UnloadScratch(); // settled: its memory is better given back
    }

    /// <summary>
    /// Draws <paramref name="sprite"/> as a quad if its raster is ready (making it when due); false when the caller
    /// must draw the shapes this frame.
    /// </summary>
    public bool TryDraw(Sprite sprite, in Matrix3x2 m, GameColor tint)
    {
        if (tint.A <= 0f)
            return true;
        if (!KeyFor(sprite, m, tint, out var info, out var key))
            return false;
        if (!entries.TryGetValue(key, out var e))
        {
            e = new AtlasEntry { FirstFrame = frame, LastFrame = frame };
            entries[key] = e;
        }

        if (!e.Ready)
        {
            // A raster drawn tile by tile while another raster of the sprite stands in (a background after a
            // resize) gets one tile a frame; with nothing to stand in (asked for ahead, and on screen now), all.
            var stands = CanStand(info, key);
            e.Slow = stands;
            // A sprite seen for the first time in a while is made at once; one rasterised lately at another scale
            // waits until this scale holds for two frames (its size is being animated), four with a stand-in (the
            // end of an ease holds a scale for two frames before it settles).
            var steady = e.LastFrame >= frame - 1 && e.FirstFrame <= frame - (stands ? SteadyFramesWithStandIn - 1 : 1);
            var fresh = info.LastRasterFrame < frame - RecentFrames;
            e.LastFrame = frame;
            // A sprite with a stand-in near enough waits for its scale to hold before it is rasterised.
            var due = steady || (fresh && !stands);
            if (!e.Queued && !e.Failed && due)
                Place(key, e, info.Extent);
            return DrawStand(info, key, m, tint);
        }

        Use(e);
        Emit(e, key, m, tint);
        return true;
    }

    private bool KeyFor(Sprite sprite, in Matrix3x2 m, GameColor tint, out AtlasSprite info, out AtlasKey key)
    {
        var ax = new Vector2(m.M11, m.M12);
        var ay = new Vector2(m.M21, m.M22);
        var sx = ax.Length();
        var sy = ay.Length();
        info = null!;
        key = default;
        if (sx * sy < 1e-6f)
            return false;
        if (MathF.Abs(Vector2.Dot(ax, ay)) > 1e-3f * sx * sy)
            return false; // sheared: no raster fits
        info = Info(sprite);
        var white = tint.R >= 0.999f && tint.G >= 0.999f && tint.B >= 0.999f;
        key = new AtlasKey(sprite, (int)MathF.Round(sx * ScaleSteps), (int)MathF.Round(sy * ScaleSteps), info.Extent.HasUntinted && !white ? Pack(tint) : Untinted);
        return key.ScaleX > 0 && key.ScaleY > 0;
    }

    /// <summary>
    /// Asks for the raster <see cref="TryDraw"/> would draw with these arguments ahead of its first showing (a
    /// hidden panel's pictures at its open scale, the next level's): it is made in a later frame that makes none of
    /// its own (see <see cref="EndFrame"/>), and a raster already made is kept as if drawn.
    /// </summary>
    public void Prepare(Sprite sprite, in Matrix3x2 m, GameColor tint)
    {
        if (tint.A <= 0f || !KeyFor(sprite, m, tint, out _, out var key))
            return;
        if (entries.TryGetValue(key, out var e))
        {
            e.LastFrame = frame;
            if (e.Ready || e.Queued || e.Failed || e.Ahead)
                return;
        }
        else
        {
            e = new AtlasEntry { FirstFrame = frame, LastFrame = frame };
            entries[key] = e;
        }

        if (ahead.Count >= MaxAhead)
        {
            ahead[0].Entry.Ahead = false;
            ahead.RemoveAt(0);
        }

        e.Ahead = true;
        ahead.Add((key, e));
    }

    /// <summary>Rasters placed and waiting to be drawn at the next frame's start.</summary>
    public bool HasQueued => queue.Count > 0;

    /// <summary>Rasters asked for ahead and not placed yet.</summary>
    public int AheadCount => ahead.Count;

    /// <summary>
    /// Ends the frame's drawing: a frame that placed no raster of its own places up to <see cref="AheadPerFrame"/>
    /// of those asked for ahead (the newest first), into free room only (nothing on screen gives way for them).
    /// </summary>
    public void EndFrame()
    {
        if (rastersLeft < MaxRastersPerFrame || queue.Count > 0)
            return;
        var placed = 0;
        while (ahead.Count > 0 && placed < AheadPerFrame)
        {
            var (key, e) = ahead[^1];
            ahead.RemoveAt(ahead.Count - 1);
            e.Ahead = false;
            if (e.Ready || e.Queued || e.Failed)
                continue;
            if (!entries.TryGetValue(key, out var now))
                entries[key] = e; // pruned while it waited
            else if (now != e)
                continue;
            e.LastFrame = frame;
            e.Slow = true;
            Place(key, e, Info(key.Sprite).Extent, evict: false);
            if (!e.Queued)
                break; // no room or no share left: the rest wait for a later frame (this one is asked again)
            placed++;
        }
    }

    // Another raster of the sprite, stretched, while its own waits; false when there is none near enough in scale.
    private bool DrawStand(AtlasSprite info, in AtlasKey key, in Matrix3x2 m, GameColor tint)
    {
        if (!CanStand(info, key))
            return false;
        var stand = info.Stand!;
        Use(stand);
        Emit(stand, info.StandKey, m, tint);
        StandInCount++;
        return true;
    }

    private static bool CanStand(AtlasSprite info, in AtlasKey key) =>
        info.Stand is { Ready: true } && info.StandKey.Tint == key.Tint
        && info.StandKey.ScaleX >= StandScale * key.ScaleX && info.StandKey.ScaleY >= StandScale * key.ScaleY;

    private void Use(AtlasEntry e)
    {
        e.LastFrame = frame;
        e.LastDrawnFrame = frame;
        if (e.Page != null)
            e.Page.LastUsed = frame;
    }

    private AtlasSprite Info(Sprite sprite)
    {
        if (!sprites.TryGetValue(sprite, out var info))
        {
            info = new AtlasSprite(SpriteExtent.Of(sprite));
            sprites[sprite] = info;
        }

        return info;
    }

    private void Emit(AtlasEntry e, in AtlasKey key, in Matrix3x2 m, GameColor tint)
    {
        var rsx = (float)key.ScaleX / ScaleSteps;
        var rsy = (float)key.ScaleY / ScaleSteps;
        var delta = Vector2.Zero;
        // Unturned at the raster's own scale: put texels on pixels, so the quad is a copy and stays sharp.
        if (MathF.Abs(m.M12) < 1e-4f && MathF.Abs(m.M21) < 1e-4f && MathF.Abs((MathF.Abs(m.M11) / rsx) - 1f) < 1e-3f && MathF.Abs((MathF.Abs(m.M22) / rsy) - 1f) < 1e-3f)
            delta = new Vector2(MathF.Round(m.M31) - m.M31, MathF.Round(m.M32) - m.M32);
        var a = tint.A;
        var c = key.Tint == Untinted
            ? new GameColor(tint.R * a, tint.G * a, tint.B * a, a)
            : new GameColor(a, a, a, a);
        var color = new Raylib_cs.Color(Painter.ToByte(c.R), Painter.ToByte(c.G), Painter.ToByte(c.B), Painter.ToByte(c.A));
        var (p0, t0) = Corner(e, m, rsx, rsy, delta, 0, 0);
        var (p1, t1) = Corner(e, m, rsx, rsy, delta, 0, e.Height);
        var (p2, t2) = Corner(e, m, rsx, rsy, delta, e.Width, e.Height);
        var (p3, t3) = Corner(e, m, rsx, rsy, delta, e.Width, 0);
        var quad = new AtlasQuad(e.TextureId, p0, p1, p2, p3, t0, t1, t2, t3, color);
        FrameCapture.Active?.Quad(quad);
        Draw(quad);
        QuadCount++;
    }

    /// <summary>Sends one quad to raylib's batch.</summary>
    public static void Draw(in AtlasQuad q)
    {
        Rlgl.SetTexture(q.Texture);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(q.Color.R, q.Color.G, q.Color.B, q.Color.A);
        Rlgl.TexCoord2f(q.T0.X, q.T0.Y);
        Rlgl.Vertex2f(q.P0.X, q.P0.Y);
        Rlgl.TexCoord2f(q.T1.X, q.T1.Y);
        Rlgl.Vertex2f(q.P1.X, q.P1.Y);
        Rlgl.TexCoord2f(q.T2.X, q.T2.Y);
        Rlgl.Vertex2f(q.P2.X, q.P2.Y);
        Rlgl.TexCoord2f(q.T3.X, q.T3.Y);
        Rlgl.Vertex2f(q.P3.X, q.P3.Y);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static (Vector2 At, Vector2 Uv) Corner(AtlasEntry e, in Matrix3x2 m, float rsx, float rsy, Vector2 delta, int x, int y)
    {
        var local = new Vector2((x - e.OriginX) / rsx, (e.OriginY - y) / rsy);
        // Render targets are stored bottom row first.
        return (Vector2.Transform(local, m) + delta, new Vector2((e.X + x) / (float)e.TextureWidth, 1f - ((e.Y + y) / (float)e.TextureHeight)));
    }

    // Finds the raster its room and queues it for the next frame's start.
    private void Place(in AtlasKey key, AtlasEntry e, SpriteExtent extent, bool evict = true)
    {
        var rsx = (float)key.ScaleX / ScaleSteps;
        var rsy = (float)key.ScaleY / ScaleSteps;
        if ((extent.Max.X - extent.Min.X) * rsx > ClipSide || (extent.Max.Y - extent.Min.Y) * rsy > ClipSide)
            extent = ClipToBox(extent, key.Sprite.Size);
        var ox = Pad + (int)MathF.Ceiling(-extent.Min.X * rsx);
        var oy = Pad + (int)MathF.Ceiling(extent.Max.Y * rsy);
        var w = ox + (int)MathF.Ceiling(extent.Max.X * rsx) + Pad;
        var h = oy + (int)MathF.Ceiling(-extent.Min.Y * rsy) + Pad;
        if (w > MaxSide || h > MaxSide || w <= 0 || h <= 0)
        {
            e.Failed = true;
            return;
        }

        var pixels = (long)w * h;
        if (rastersLeft <= 0 || (pixels > pixelsLeft && pixelsLeft < MaxPixelsPerFrame))
            return; // the frame's share is spent: next frame
        RenderTexture2D target;
        int x = 0, y = 0;
        if (w > OwnTextureSide || h > OwnTextureSide)
        {
            target = CreateTarget(w, h);
            e.OwnTexture = true;
        }
        else if (!TryPlace(w, h, out target, out x, out y, out var page) && (!evict || !TryPlaceEvicting(w, h, out target, out x, out y, out page)))
        {
            return; // everything on the pages is in use: shapes this frame
        }
        else
        {
            e.Page = page;
        }

        pixelsLeft -= pixels;
        rastersLeft--;
        e.TextureId = target.Texture.Id;
        e.TextureWidth = target.Texture.Width;
        e.TextureHeight = target.Texture.Height;
        (e.X, e.Y, e.Width, e.Height, e.OriginX, e.OriginY) = (x, y, w, h, ox, oy);
        e.Queued = true;
        queue.Add((key, e, target));
    }

    // The rasters placed last frame, before anything of this frame is drawn: as many as fit at once go into the
    // scratch together and are copied out page by page, so a software renderer waits a few times a frame at most.
    private void DrawQueued()
    {
        if (queue.Count == 0)
            return;
        EnsureScratch();
        Rlgl.DrawRenderBatchActive();
        var painter = shapes.Painter;
        var feather = painter.Feather;
        painter.Feather = false;
        const int S = Supersample;
        var side = scratch.Texture.Width;
        tilesLeft = TilesPerFrame;
        unfinished.Clear();
        var i = 0;
        while (i < queue.Count)
        {
            var (key, e, target) = queue[i];
            if (!e.Queued)
            {
                i++;
                continue;
            }

            if (S * e.Width > side || S * e.Height > side)
            {
                if (DrawTiled(key, e, target))
                    Done(i);
                else
                    unfinished.Add(queue[i]);
                i++;
                continue;
            }

            // Rows of rasters in the scratch, each at its supersampled size.
            batch.Clear();
            var (cx, cy, row) = (0, 0, 0);
            var j = i;
            for (; j < queue.Count; j++)
            {
                var q = queue[j].Entry;
                if (!q.Queued)
                    continue;
                var (sw, sh) = (S * q.Width, S * q.Height);
                if (sw > side || sh > side)
                    break;
                if (cx + sw > side)
                    (cx, cy, row) = (0, cy + row, 0);
                if (cy + sh > side)
                    break;
                batch.Add((j, cx, cy));
                cx += sw;
                row = Math.Max(row, sh);
            }

            Raylib.BeginTextureMode(scratch);
            Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 0));
            Rlgl.SetBlendMode(BlendMode.AlphaPremultiply);
            foreach (var (index, x, y) in batch)
            {
                var (k, q, _) = queue[index];
                var tm = new Matrix3x2(S * Scale(k.ScaleX), 0f, 0f, -S * Scale(k.ScaleY), x + (S * q.OriginX), y + (S * q.OriginY));
                shapes.DrawShapes(k.Sprite, tm, TintOf(k));
            }

            Raylib.EndTextureMode();
            batchTargets.Clear();
            foreach (var (index, _, _) in batch)
            {
                var known = false;
                foreach (var t in batchTargets)
                    known |= t.Id == queue[index].Target.Id;
                if (!known)
                    batchTargets.Add(queue[index].Target);
            }

            foreach (var t in batchTargets)
            {
                BeginCopy(t);
                foreach (var (index, x, y) in batch)
                {
                    var (_, q, qt) = queue[index];
                    if (qt.Id == t.Id)
                        Copy(x, y, q.X, q.Y, q.Width, q.Height, side);
                }

                EndCopy();
            }

            foreach (var (index, _, _) in batch)
                Done(index);
            i = j;
        }

        painter.Feather = feather;
        Rlgl.SetBlendMode(BlendMode.AlphaPremultiply);
        queue.Clear();
        queue.AddRange(unfinished); // the rest of their tiles next frame
    }

    private static float Scale(int steps) => (float)steps / ScaleSteps;

    private static GameColor TintOf(in AtlasKey key) => key.Tint == Untinted ? GameColor.White : Unpack(key.Tint);

    private void Done(int index)
    {
        var (key, e, target) = queue[index];
        if (e.OwnTexture)
            Rlgl.UnloadFramebuffer(target.Id); // the texture stays; the framebuffer was only for drawing into it
        e.Queued = false;
        e.Ready = true;
        RasterCount++;
        RasteredThisFrame.Add((key.Sprite.Name, e.Width, e.Height));
        lastRasterFrame = frame;
        var info = Info(key.Sprite);
        info.LastRasterFrame = frame;
        if (info.Stand == null || (long)key.ScaleX * key.ScaleY >= (long)info.StandKey.ScaleX * info.StandKey.ScaleY)
            (info.Stand, info.StandKey) = (e, key);
    }

    private void EnsureScratch()
    {
        if (scratch.Id != 0)
            return;
        scratch = CreateTarget(Tile, Tile);
        Raylib.SetTextureFilter(scratch.Texture, TextureFilter.Bilinear);
    }

    // A layer-sized sprite is kept to its box and a margin of a twentieth of it: a background's hills run on past
    // its edges, where nothing is ever seen, and would double its texture.
    private static SpriteExtent ClipToBox(in SpriteExtent extent, Vector2 size)
    {
        var half = (new Vector2(MathF.Abs(size.X), MathF.Abs(size.Y)) / 2f) + new Vector2(0.05f * MathF.Max(MathF.Abs(size.X), MathF.Abs(size.Y)));
        if (half.X <= 0f || half.Y <= 0f)
            return extent;
        var min = Vector2.Max(extent.Min, -half);
        var max = Vector2.Min(extent.Max, half);
        return min.X < max.X && min.Y < max.Y ? extent with { Min = min, Max = max } : extent;
    }

    private bool TryPlace(int w, int h, out RenderTexture2D target, out int x, out int y, out AtlasPage? page)
    {
        foreach (var p in pages)
        {
            if (p.TryPlace(w, h, out x, out y))
            {
                (target, page) = (p.Target, p);
                return true;
            }
        }

        if (pages.Count < MaxPages)
        {
            var p = new AtlasPage(CreateTarget(PageSize, PageSize)) { LastUsed = frame };
            pages.Add(p);
            if (p.TryPlace(w, h, out x, out y))
            {
                (target, page) = (p.Target, p);
                return true;
            }
        }

        (target, page) = (default, null);
        x = y = 0;
        return false;
    }

    // Every page is full: regions drawn least lately go, a few at a time, until the raster fits. Rasters drawn this
    // frame or the last stay (they are on screen).
    private bool TryPlaceEvicting(int w, int h, out RenderTexture2D target, out int x, out int y, out AtlasPage? page)
    {
        victims.Clear();
        foreach (var (key, e) in entries)
        {
            if (e.Ready && e.Page != null && e.LastFrame < frame - 1)
                victims.Add((key, e));
        }

        victims.Sort(static (a, b) => a.Entry.LastFrame.CompareTo(b.Entry.LastFrame));
        for (var i = 0; i < victims.Count; i++)
        {
            Free(victims[i].Key, victims[i].Entry);
            if ((i & 3) == 3 || i == victims.Count - 1)
            {
                if (TryPlace(w, h, out target, out x, out y, out page))
                {
                    victims.Clear();
                    return true;
                }
            }
        }

        victims.Clear();
        (target, page) = (default, null);
        x = y = 0;
        return false;
    }

    // A page region given back; the pixels stay until a later raster is drawn over them.
    private void Free(in AtlasKey key, AtlasEntry e)
    {
        e.Page!.Free(e.X, e.Y, e.Width);
        e.Page = null;
        e.Ready = false;
        entries.Remove(key);
        if (sprites.TryGetValue(key.Sprite, out var info) && info.Stand == e)
            info.Stand = null;
        EvictionCount++;
    }

    // A raster too large for the scratch: its shapes at Supersample times the size, tile by tile, each tile
    // averaged down into place, a few tiles a frame; true once the last is drawn.
    private bool DrawTiled(in AtlasKey key, AtlasEntry e, RenderTexture2D target)
    {
        var S = e.OwnTexture ? 1 : Supersample;
        var painter = shapes.Painter;
        var feather = painter.Feather;
        painter.Feather = e.OwnTexture;
        var side = scratch.Texture.Width;
        var tile = side / S;
        var (rsx, rsy, tint) = (Scale(key.ScaleX), Scale(key.ScaleY), TintOf(key));
        var columns = (e.Width + tile - 1) / tile;
        var count = columns * ((e.Height + tile - 1) / tile);
        var stop = e.Slow ? Math.Min(count, e.TilesDone + 1) : count;
        for (; e.TilesDone < stop && tilesLeft > 0; e.TilesDone++, tilesLeft--)
        {
            var tx = e.TilesDone % columns * tile;
            var ty = e.TilesDone / columns * tile;
            Raylib.BeginTextureMode(scratch);
            Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 0));
            Rlgl.SetBlendMode(BlendMode.AlphaPremultiply);
            var tm = new Matrix3x2(S * rsx, 0f, 0f, -S * rsy, S * (e.OriginX - tx), S * (e.OriginY - ty));
            shapes.DrawShapes(key.Sprite, tm, tint);
            Raylib.EndTextureMode();
            BeginCopy(target);
            Copy(0, 0, e.X + tx, e.Y + ty, Math.Min(tile, e.Width - tx), Math.Min(tile, e.Height - ty), side, S);
            EndCopy();
        }

        painter.Feather = feather;
        return e.TilesDone >= count;
    }

    // Copies replace what the region held (the room of a raster given back).
    private static void BeginCopy(RenderTexture2D target)
    {
        Raylib.BeginTextureMode(target);
        Rlgl.SetBlendFactors(GlOne, GlZero, GlFuncAdd);
        Rlgl.SetBlendMode(BlendMode.Custom);
    }

    private static void EndCopy() => Raylib.EndTextureMode();

    // The scratch's supersampled block at (sx, sy) averaged down into w x h pixels of the target at (x, y).
    private void Copy(int sx, int sy, int x, int y, int w, int h, float side, int S = Supersample)
    {
        Rlgl.SetTexture(scratch.Texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(255, 255, 255, 255);
        var (x0, y0, x1, y1) = ((float)x, (float)y, (float)(x + w), (float)(y + h));
        // Render targets are stored bottom row first.
        var (u0, v0, u1, v1) = (sx / side, 1f - (sy / side), (sx + (S * w)) / side, 1f - ((sy + (S * h)) / side));
        Rlgl.TexCoord2f(u0, v0);
        Rlgl.Vertex2f(x0, y0);
        Rlgl.TexCoord2f(u0, v1);
        Rlgl.Vertex2f(x0, y1);
        Rlgl.TexCoord2f(u1, v1);
        Rlgl.Vertex2f(x1, y1);
        Rlgl.TexCoord2f(u1, v0);
        Rlgl.Vertex2f(x1, y0);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    // A colour target without a depth buffer (2D needs none), bilinear, edges clamped.
    private RenderTexture2D CreateTarget(int w, int h)
    {
        var fbo = Rlgl.LoadFramebuffer();
        Rlgl.EnableFramebuffer(fbo);
        uint tex;
        unsafe
        {
            tex = Rlgl.LoadTexture(null, w, h, PixelFormat.UncompressedR8G8B8A8, 1);
        }

        Rlgl.FramebufferAttach(fbo, tex, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        var complete = Rlgl.FramebufferComplete(fbo);
        Rlgl.DisableFramebuffer();
        if (!complete)
            throw new InvalidOperationException($"could not make a {w}x{h} render target for the sprite atlas");
        var texture = new Texture2D { Id = tex, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        TextureBytes += 4L * w * h;
        return new RenderTexture2D { Id = fbo, Texture = texture };
    }

    /// <summary>Drops every raster (the next frames make what they need again).</summary>
    public void Reset()
    {
        foreach (var e in entries.Values)
        {
            if (e.OwnTexture && (e.Ready || e.Queued))
                Retire(e);
            e.Queued = false;
        }

        queue.Clear();
        foreach (var (_, e) in ahead)
            e.Ahead = false;
        ahead.Clear();

        entries.Clear();
        sprites.Clear();
        // Called between frames: no quad of a page waits in the batch, so the pages past the first can go now.
        for (var i = pages.Count - 1; i >= 1; i--)
        {
            UnloadTarget(pages[i].Target);
            pages.RemoveAt(i);
        }

        foreach (var page in pages)
            page.Clear();
    }

    private void UnloadTarget(RenderTexture2D target)
    {
        Rlgl.UnloadTexture(target.Texture.Id);
        Rlgl.UnloadFramebuffer(target.Id);
        TextureBytes -= 4L * target.Texture.Width * target.Texture.Height;
    }

    // Rasters not yet made and not asked for lately go; so do large textures not drawn for a while, page regions
    // long undrawn while more than one page is in use, one page left empty, and what is kept of sprites that may
    // be gone (a sprite made anew every frame must not pile up here). Between frames: no quad waits in the batch.
    private void Prune()
    {
        if (sprites.Count > 1024)
        {
            foreach (var info in sprites.Values)
                info.Stand = null;
            sprites.Clear();
        }

        foreach (var (key, e) in entries)
        {
            if (!e.Ready && !e.Queued && e.LastFrame < frame - 30)
            {
                entries.Remove(key);
            }
            else if (e.OwnTexture && e.Ready && e.LastFrame < frame - 120)
            {
                Retire(e);
                e.Ready = false;
                entries.Remove(key);
                if (sprites.TryGetValue(key.Sprite, out var info) && info.Stand == e)
                    info.Stand = null;
            }
            else if (e.Page != null && e.Ready && e.LastFrame < frame - StaleFrames && pages.Count > 1)
            {
                Free(key, e);
            }
        }

        for (var i = pages.Count - 1; i >= 1; i--)
        {
            if (pages[i].LiveCount == 0 && pages[i].LastUsed < frame - 120)
            {
                UnloadTarget(pages[i].Target);
                pages.RemoveAt(i);
                break;
            }
        }
    }

    // Unloaded at the next frame's start: a quad of this frame may still wait in the batch.
    private void Retire(AtlasEntry e)
    {
        retired.Add(e.TextureId);
        TextureBytes -= 4L * e.TextureWidth * e.TextureHeight;
    }

    private static uint Pack(GameColor c) =>
        ((uint)Painter.ToByte(c.R) << 16) | ((uint)Painter.ToByte(c.G) << 8) | Painter.ToByte(c.B);

    private static GameColor Unpack(uint v) => new(((v >> 16) & 255) / 255f, ((v >> 8) & 255) / 255f, (v & 255) / 255f);

    public void Dispose()
    {
        Reset();
        foreach (var id in retired)
            Rlgl.UnloadTexture(id);
        retired.Clear();
        foreach (var page in pages)
            UnloadTarget(page.Target);
        pages.Clear();
        UnloadScratch();
        TextureBytes = 0;
    }

    private void UnloadScratch()
    {
        if (scratch.Id == 0)
            return;
        UnloadTarget(scratch);
        scratch = default;
    }
}
