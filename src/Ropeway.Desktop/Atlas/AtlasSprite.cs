namespace Ropeway.Desktop.Atlas;

/// <summary>
/// What the atlas keeps per sprite, whatever its scale: its extent, when it was last rasterised and its largest
/// ready raster, drawn stretched while the raster at the wanted scale is not made yet.
/// </summary>
public sealed class AtlasSprite(SpriteExtent extent)
{
    public SpriteExtent Extent { get; } = extent;

    /// <summary>Frame of its last raster at any scale; long.MinValue / 2 when it has none.</summary>
    public long LastRasterFrame { get; set; } = long.MinValue / 2;

    public AtlasEntry? Stand { get; set; }
    public AtlasKey StandKey { get; set; }
}
