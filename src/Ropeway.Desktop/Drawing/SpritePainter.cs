using System.Numerics;
using GameColor = Ropeway.Engine.Core.Color;

namespace Ropeway.Desktop.Drawing;

/// <summary>
/// Draws a <see cref="Sprite"/> from its parts. Each part is in the sprite's local units around its
/// <see cref="SpritePart.Center"/>, turned by its own <see cref="SpritePart.Rotation"/> (degrees, counter-clockwise):
/// Rect and RoundRect fill <see cref="SpritePart.Size"/> (corner radius <see cref="SpritePart.Radius"/>);
/// Circle has the diameter Size.X; Ellipse fills Size; Triangle uses three <see cref="SpritePart.Points"/> or,
/// without them, points up inside Size; Polygon uses Points; Line runs through Points (or along x for Size.X)
/// Radius thick (Size.Y without a Radius); Ring's outer edge fills Size, Radius thick (a tenth of it without one).
/// </summary>
public sealed class SpritePainter(Painter painter)
{
    public Painter Painter { get; } = painter;

    /// <summary>Parts drawn since the counter was last reset (the speed check reads it).</summary>
    public int PartCount { get; set; }

    /// <summary>Where sprites are drawn from once rasterised; null draws every sprite from its shapes.</summary>
    public SpriteAtlas? Atlas { get; set; }

    /// <summary>While set, <see cref="Draw"/> draws nothing and asks the atlas to prepare the sprite's raster ahead.</summary>
    public bool Preparing { get; set; }

    /// <summary>Draws the sprite with <paramref name="m"/> mapping sprite units to window pixels: from the atlas when it has the sprite ready, else part by part.</summary>
    public void Draw(Sprite sprite, in Matrix3x2 m, GameColor tint)
    {
        if (Preparing)
        {
            Atlas?.Prepare(sprite, m, tint);
            return;
        }

        if (Atlas == null || !Atlas.TryDraw(sprite, m, tint))
            DrawShapes(sprite, m, tint);
    }

    /// <summary>Draws every part with <paramref name="m"/> mapping sprite units to window pixels.</summary>
    public void DrawShapes(Sprite sprite, in Matrix3x2 m, GameColor tint)
    {
        var parts = sprite.Parts;
        for (var i = 0; i < parts.Count; i++)
            DrawPart(parts[i], m, tint);
    }

    private void DrawPart(SpritePart part, in Matrix3x2 m, GameColor tint)
    {
        var color = part.Tinted
            ? new GameColor(part.Color.R * tint.R, part.Color.G * tint.G, part.Color.B * tint.B, part.Color.A * tint.A)
            : part.Color with { A = part.Color.A * tint.A };
        if (color.A <= 0f)
            return;
        PartCount++;
        var pm = m;
        var center = part.Center;
        if (part.Rotation != 0f)
        {
            pm = Matrix3x2.CreateRotation(part.Rotation * MathF.PI / 180f) * Matrix3x2.CreateTranslation(part.Center) * m;
            center = Vector2.Zero;
        }

        var size = part.Size;
        switch (part.Kind)
        {
            case ShapeKind.Rect:
                Painter.LocalRect(pm, center, size, color);
                break;
            case ShapeKind.RoundRect:
                Painter.RoundRect(pm, center, size, part.Radius, color);
                break;
            case ShapeKind.Circle:
                Painter.Ellipse(pm, center, new Vector2(size.X / 2f), color);
                break;
            case ShapeKind.Ellipse:
                Painter.Ellipse(pm, center, size / 2f, color);
                break;
            case ShapeKind.Triangle:
                if (part.Points.Length >= 3)
                {
                    Painter.Polygon(pm, center, part.Points, color);
                }
                else
                {
                    var h = size / 2f;
                    Painter.Triangle(
                        Vector2.Transform(center + new Vector2(-h.X, -h.Y), pm),
                        Vector2.Transform(center + new Vector2(h.X, -h.Y), pm),
                        Vector2.Transform(center + new Vector2(0f, h.Y), pm),
                        color);
                }

                break;
            case ShapeKind.Polygon:
                Painter.Polygon(pm, center, part.Points, color);
                break;
            case ShapeKind.Line:
                var width = part.Radius > 0f ? part.Radius : MathF.Max(size.Y, 0.02f);
                var lm = Matrix3x2.CreateTranslation(center) * pm;
                if (part.Points.Length >= 2)
                {
                    Painter.Polyline(lm, part.Points, width, color);
                }
                else
                {
                    Span<Vector2> seg = [new Vector2(-size.X / 2f, 0f), new Vector2(size.X / 2f, 0f)];
                    Painter.Polyline(lm, seg, width, color);
                }

                break;
            case ShapeKind.Ring:
                var t = part.Radius > 0f ? part.Radius : size.X / 10f;
                Painter.Ring(pm, center, size / 2f, t, color);
                break;
        }
    }
}
