using System.Numerics;

namespace Ropeway.Engine.Render;

/// <summary>
/// One primitive of a sprite, in the sprite's local units (1 = one world unit at scale 1), centred on
/// <see cref="Center"/>. Polygons and lines use <see cref="Points"/> relative to the centre.
/// </summary>
public sealed record SpritePart(ShapeKind Kind, Vector2 Center, Vector2 Size, Color Color)
{
    public float Rotation { get; init; }

    /// <summary>Corner radius (round rectangles) or line and ring thickness.</summary>
    public float Radius { get; init; }

    public Vector2[] Points { get; init; } = [];

    /// <summary>Drawn with the renderer's colour multiplied in (false: keeps its own colour, e.g. eyes).</summary>
    public bool Tinted { get; init; } = true;
}
