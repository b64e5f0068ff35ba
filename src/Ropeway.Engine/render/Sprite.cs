using System.Numerics;

namespace Ropeway.Engine.Render;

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

    /// <summary>
    /// Looks played in turn while the float animation parameter of that name is not 0 (a run cycle on "Speed"),
    /// <see cref="CycleRate"/> frames a second at a value of 1, faster or slower with the value.
    /// </summary>
    public Dictionary<string, Sprite[]> Cycles { get; } = new(StringComparer.Ordinal);

    public float CycleRate { get; init; } = 10f;

    /// <summary>The look of the cycle on <paramref name="parameter"/> at <paramref name="value"/>, <paramref name="time"/> s into the game; null when it does not play.</summary>
    public Sprite? CycleFrame(string parameter, float value, double time)
    {
        if (value == 0f || !Cycles.TryGetValue(parameter, out var frames) || frames.Length == 0)
            return null;
        var k = (long)(time * CycleRate * MathF.Abs(value));
        return frames[(int)(k % frames.Length)];
    }

    public override string ToString() => Name;
}
