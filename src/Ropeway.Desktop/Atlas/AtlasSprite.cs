namespace Ropeway.Desktop.Atlas;

/// <summary>What the atlas keeps per sprite, whatever its scale: its extent and when it was last rasterised.</summary>
public sealed class AtlasSprite(SpriteExtent extent)
{
    public SpriteExtent Extent { get; } = extent;

    /// <summary>Frame of its last raster at any scale; long.MinValue / 2 when it has none.</summary>
    public long LastRasterFrame { get; set; } = long.MinValue / 2;
}
