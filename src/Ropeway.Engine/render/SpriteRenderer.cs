using System.Numerics;

namespace Ropeway.Engine.Render;

/// <summary>Draws a sprite at its object's transform.</summary>
public sealed class SpriteRenderer : Component
{
    public Sprite? Sprite;
    public Color Color = Color.White;
    public int SortingOrder;
    public bool FlipX;
    public bool FlipY;
    public bool Enabled = true;

    /// <summary>World-space axis-aligned bounds of the sprite's box (rotation, scale and mirroring included).</summary>
    public (Vector2 Min, Vector2 Max) Bounds
    {
        get
        {
            var half = (Sprite?.Size ?? Vector2.Zero) / 2f;
            var m = Transform.PlaneMatrix;
            var ex = new Vector2(
                (MathF.Abs(m.M11) * half.X) + (MathF.Abs(m.M21) * half.Y),
                (MathF.Abs(m.M12) * half.X) + (MathF.Abs(m.M22) * half.Y));
            var centre = m.Translation;
            return (centre - ex, centre + ex);
        }
    }
}
