using System.Numerics;

namespace Ropeway.Desktop.Atlas;

/// <summary>One quad as the atlas drew it: texture, corners in window pixels, texture coordinates, premultiplied colour.</summary>
public readonly record struct AtlasQuad(uint Texture, Vector2 P0, Vector2 P1, Vector2 P2, Vector2 P3, Vector2 T0, Vector2 T1, Vector2 T2, Vector2 T3, Raylib_cs.Color Color);
