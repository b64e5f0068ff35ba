using System.Numerics;

namespace Ropeway.Platform;

/// <summary>
/// A picture made of primitives, drawn by the host. The game ships no image files: every sprite is built by code
/// from shapes. <see cref="Variants"/> hold alternative looks selected by animation parameters
/// (for instance "climb" for a climbing pose).
/// </summary>
public sealed class Sprite(string name, Vector2 size, IReadOnlyList<SpritePart> parts)
{
    public string Name { get; } = name;

    /// <summary>Size of the sprite's box in world units at scale 1 (for bounds and fill).</summary>
    public Vector2 Size { get; } = size;

    public IReadOnlyList<SpritePart> Parts { get; } = parts;

    public Dictionary<string, Sprite> Variants { get; } = new(StringComparer.Ordinal);

    public override string ToString() => Name;
}
