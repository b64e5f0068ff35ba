/*
 * Holds what is drawn for an object and works out its world box anew from sprite size, scale and
 * rotation at each read.
 */
using System.Numerics;

namespace Ropeway.Platform;

/// <summary>Draws a sprite at its object's transform.</summary>
public sealed class SpriteRenderer : Component
{
    public Sprite? Sprite;
    public Color Color = Color.White;
    public int SortingOrder;
    public bool FlipX;
    public bool FlipY;
    public bool Enabled = true;

    /// <summary>World-space axis-aligned bounds of the sprite's box (ignores rotation beyond its extent).</summary>
    public (Vector2 Min, Vector2 Max) Bounds
    {
        get
        {
            var size = Sprite?.Size ?? Vector2.Zero;
            var scale = Transform.LossyScale;
            // Absolute values keep Min below Max under a mirrored scale; no sprite gives a
            // zero-size box at the position.
            var half = new Vector2(MathF.Abs(size.X * scale.X), MathF.Abs(size.Y * scale.Y)) / 2f;
            var r = Transform.Rotation * MathF.PI / 180f;
            var (s, c) = MathF.SinCos(r);
            // A 2 by 1 box turned 90 degrees goes from half (1, 0.5) to (0.5, 1).
            var ex = new Vector2((MathF.Abs(c) * half.X) + (MathF.Abs(s) * half.Y), (MathF.Abs(s) * half.X) + (MathF.Abs(c) * half.Y));
            var p = Transform.Position;
            var centre = new Vector2(p.X, p.Y);
            return (centre - ex, centre + ex);
        }
    }
}
