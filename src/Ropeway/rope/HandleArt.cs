/*
 * Builds the handle's sprite in code from circles and a ring: one private builder makes both
 * looks, and the touching look is stored inside the idle sprite as a named variant, so a caller
 * gets both in one object.
 */
using System.Numerics;

namespace Ropeway.Rope;

/// <summary>The rope handle's look: a knob in a ring, and a green glow while it is over the target ("touching").</summary>
public static class HandleArt
{
    /// <summary>Diameter of the drawn handle, world units.</summary>
    public const float Diameter = 0.5f;

    private static readonly Color Outline = Color.FromHex("#1d2433");
    private static readonly Color Ring = Color.FromHex("#ffcf3f");
    private static readonly Color Knob = Color.FromHex("#fff6d6");
    private static readonly Color Glow = Color.FromHex("#46e06b");

    public static Sprite Handle()
    {
        var idle = Build("handle", Ring, glow: false);
        idle.Variants["touching"] = Build("handle.touching", Glow, glow: true);
        return idle;
    }

    private static Sprite Build(string name, Color ring, bool glow)
    {
        var parts = new List<SpritePart>();
        var size = Diameter;
        // The halo reuses the ring's colour at 35% alpha and is listed ahead of the outline disc;
        // it is 0.5 * 1.5 = 0.75 units across.
        if (glow)
            parts.Add(new SpritePart(ShapeKind.Circle, Vector2.Zero, new Vector2(size * 1.5f), ring.WithAlpha(0.35f)));
        parts.Add(new SpritePart(ShapeKind.Circle, Vector2.Zero, new Vector2(size), Outline));
        parts.Add(new SpritePart(ShapeKind.Ring, Vector2.Zero, new Vector2(size * 0.86f), ring) { Radius = size * 0.14f });
        parts.Add(new SpritePart(ShapeKind.Circle, Vector2.Zero, new Vector2(size * 0.42f), Knob));
        // Shifted 0.03 left and up, this 0.07-wide dot still lies within the knob's 0.105 radius.
        parts.Add(new SpritePart(ShapeKind.Circle, new Vector2(-size * 0.06f, size * 0.06f), new Vector2(size * 0.14f), Color.White));
        // The sprite's size matches its widest part: 0.75 with the halo, 0.5 without.
        return new Sprite(name, new Vector2(size * (glow ? 1.5f : 1f)), parts);
    }
}
