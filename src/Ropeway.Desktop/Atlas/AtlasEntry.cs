namespace Ropeway.Desktop.Atlas;

/// <summary>Where a sprite's raster sits: a region of an atlas page or a texture of its own.</summary>
public sealed class AtlasEntry
{
    public long FirstFrame;
    public long LastFrame;

    /// <summary>The last frame it was drawn (not only asked for ahead).</summary>
    public long LastDrawnFrame;

    /// <summary>Rasterised and ready to draw.</summary>
    public bool Ready;

    /// <summary>Placed and waiting to be drawn at the start of the next frame.</summary>
    public bool Queued;

    /// <summary>Tiles of a large raster drawn so far (it is drawn a few tiles a frame).</summary>
    public int TilesDone;

    /// <summary>Waits among the rasters asked for ahead.</summary>
    public bool Ahead;

    /// <summary>Asked for ahead: a raster drawn tile by tile gets one tile a frame (nothing waits for it).</summary>
    public bool Slow;

    /// <summary>Could not be placed (too big); drawn from its shapes until the atlas starts over.</summary>
    public bool Failed;

    /// <summary>A texture of its own rather than a page region (large sprites such as backgrounds).</summary>
    public bool OwnTexture;

    /// <summary>The page holding the region (null for an own texture or before it is placed).</summary>
    public AtlasPage? Page;

    public uint TextureId;
    public int TextureWidth;
    public int TextureHeight;

    /// <summary>The region in texture pixels, y down as drawn into.</summary>
    public int X;
    public int Y;
    public int Width;
    public int Height;

    /// <summary>The pixel of the region (from its top-left corner) where the sprite's local origin lies.</summary>
    public int OriginX;
    public int OriginY;
}
