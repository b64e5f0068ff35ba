
namespace Ropeway.Desktop.Atlas;

/// <summary>
/// One raster of a sprite: the sprite, its window pixels per local unit along each of its axes (in
/// 1/<see cref="SpriteAtlas.ScaleSteps"/> steps) and, for sprites with parts that keep their own colour, the
/// renderer's tint baked in (<see cref="SpriteAtlas.Untinted"/> otherwise).
/// </summary>
public readonly record struct AtlasKey(Sprite Sprite, int ScaleX, int ScaleY, uint Tint);
