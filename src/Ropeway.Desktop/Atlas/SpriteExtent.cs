/*
 * Folds a sprite's parts into one axis-aligned box: each part's kind selects its local points,
 * which are turned, moved to the part's center and merged into a running min and max.
 */
using System.Numerics;

namespace Ropeway.Desktop.Atlas;

/// <summary>
/// The box in a sprite's local units that holds every part as <see cref="SpritePainter"/> draws it (outlines,
/// line ends and turned parts included), and whether any part keeps its own colour under a tint.
/// </summary>
public readonly record struct SpriteExtent(Vector2 Min, Vector2 Max, bool HasUntinted)
{
    public static SpriteExtent Of(Sprite sprite)
    {
        // Starts inverted so that the first point replaces both corners.
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        var untinted = false;
        var box = new Vector2[4];
        foreach (var part in sprite.Parts)
        {
            untinted |= !part.Tinted;
            // Rotation is in degrees and must come first, or the part would swing around the
            // sprite's origin instead of its own center.
            var rot = Matrix3x2.CreateRotation(part.Rotation * MathF.PI / 180f) * Matrix3x2.CreateTranslation(part.Center);
            var size = new Vector2(MathF.Abs(part.Size.X), MathF.Abs(part.Size.Y));
            var grow = 0f;
            ReadOnlySpan<Vector2> pts;
            switch (part.Kind)
            {
                // The length guard applies to Triangle alone; one with fewer than three points is
                // measured by its Size in the default case.
                case ShapeKind.Polygon:
                case ShapeKind.Triangle when part.Points.Length >= 3:
                    pts = part.Points;
                    break;
                case ShapeKind.Line:
                    // Half the line's thickness: a zero Radius and zero height give 0.02 / 2 =
                    // 0.01.
                    grow = (part.Radius > 0f ? part.Radius : MathF.Max(size.Y, 0.02f)) / 2f;
                    if (part.Points.Length >= 2)
                    {
                        pts = part.Points;
                    }
                    else
                    {
                        box[0] = new Vector2(-size.X / 2f, 0f);
                        box[1] = new Vector2(size.X / 2f, 0f);
                        pts = box.AsSpan(0, 2);
                    }

                    break;
                default:
                    var half = part.Kind == ShapeKind.Circle ? new Vector2(size.X / 2f) : size / 2f;
                    box[0] = -half;
                    box[1] = new Vector2(half.X, -half.Y);
                    box[2] = half;
                    box[3] = new Vector2(-half.X, half.Y);
                    pts = box;
                    break;
            }

            foreach (var p in pts)
            {
                var q = Vector2.Transform(p, rot);
                // Applied after turning, so the margin is equal on both axes at any angle.
                min = Vector2.Min(min, q - new Vector2(grow));
                max = Vector2.Max(max, q + new Vector2(grow));
            }
        }

        // Corners still inverted mean no points were seen, which yields an empty box at the
        // origin.
        return min.X > max.X ? new SpriteExtent(Vector2.Zero, Vector2.Zero, untinted) : new SpriteExtent(min, max, untinted);
    }
}
