/*
 * Builds the part list of a sprite from simple shapes. Each shape method adds a fill and, where
 * asked, an enlarged copy in the outline colour to a separate list; ToSprite then joins the two
 * with the outlines in front of the fills in the list, so they are painted first. Rect, RoundRect,
 * Circle and Ellipse go through Add, while polygons, lines and rings enlarge themselves in their
 * own way. Offset and the outline settings are read when a part is added, so a change affects
 * later parts only.
 */
using System.Numerics;

namespace Ropeway.Art;

/// <summary>
/// Collects sprite parts in two layers: outlines first, then fills, so an outline never cuts across a neighbouring
/// fill. Parts are added in drawing order within each layer.
/// </summary>
internal sealed class ShapeList(float outlineWidth, Color outlineColor)
{
    private readonly List<SpritePart> outlines = [];
    private readonly List<SpritePart> fills = [];

    public float OutlineWidth { get; set; } = outlineWidth;
    public Color OutlineColor { get; set; } = outlineColor;

    /// <summary>Moves everything added from now on.</summary>
    public Vector2 Offset { get; set; }

    public void Rect(Vector2 c, Vector2 size, Color color, float rotation = 0f, bool outline = true) =>
        Add(ShapeKind.Rect, c, size, color, rotation, 0f, outline);

    /// <summary>
    /// The fourth argument is the radius and rotation comes fifth, whereas in Rect and Ellipse the
    /// fourth is the rotation.
    /// </summary>
    public void RoundRect(Vector2 c, Vector2 size, Color color, float radius, float rotation = 0f, bool outline = true) =>
        Add(ShapeKind.RoundRect, c, size, color, rotation, radius, outline);

    public void Circle(Vector2 c, float diameter, Color color, bool outline = true) =>
        Add(ShapeKind.Circle, c, new Vector2(diameter, diameter), color, 0f, 0f, outline);

    public void Ellipse(Vector2 c, Vector2 size, Color color, float rotation = 0f, bool outline = true) =>
        Add(ShapeKind.Ellipse, c, size, color, rotation, 0f, outline);

    /// <summary>A convex polygon, points counter-clockwise relative to <paramref name="c"/>.</summary>
    public void Polygon(Vector2 c, Vector2[] points, Color color, bool outline = true)
    {
        // Only the extent is taken: x from -1 to 3 gives 4. The points stay relative to c, which
        // need not be the middle of that box.
        var box = Bounds(points);
        var centre = c + Offset;
        if (outline)
            outlines.Add(new SpritePart(ShapeKind.Polygon, centre, box, OutlineColor) { Points = Grow(points, OutlineWidth) });
        fills.Add(new SpritePart(ShapeKind.Polygon, centre, box, color) { Points = points });
    }

    public void Line(Vector2 from, Vector2 to, Color color, float thickness, bool outline = false)
    {
        var c = ((from + to) / 2f) + Offset;
        // The end points are stored relative to the middle: a line from (0, 0) to (2, 0) has its
        // centre at (1, 0) and the points (-1, 0) and (1, 0). Radius carries the thickness.
        var half = (to - from) / 2f;
        var size = new Vector2(MathF.Abs(to.X - from.X), MathF.Abs(to.Y - from.Y));
        if (outline)
            outlines.Add(new SpritePart(ShapeKind.Line, c, size, OutlineColor) { Points = [-half, half], Radius = thickness + (2f * OutlineWidth) });
        fills.Add(new SpritePart(ShapeKind.Line, c, size, color) { Points = [-half, half], Radius = thickness });
    }

    public void Ring(Vector2 c, float diameter, Color color, float thickness, bool outline = true)
    {
        // With the diameter measured to the outer edge, adding two widths to both diameter and
        // thickness moves the outer edge out by one width and the inner edge in by one, so the
        // hole is outlined too.
        if (outline)
            outlines.Add(new SpritePart(ShapeKind.Ring, c + Offset, new Vector2(diameter + (2f * OutlineWidth)), OutlineColor) { Radius = thickness + (2f * OutlineWidth) });
        fills.Add(new SpritePart(ShapeKind.Ring, c + Offset, new Vector2(diameter, diameter), color) { Radius = thickness });
    }

    /// <summary>A part that keeps its own colour under a tinted renderer (eyes, glints).</summary>
    public void Detail(ShapeKind kind, Vector2 c, Vector2 size, Color color, float radius = 0f) =>
        fills.Add(new SpritePart(kind, c + Offset, size, color) { Radius = radius, Tinted = false });

    /// <summary>
    /// The spreads copy both lists, so parts added afterwards do not reach a sprite already made.
    /// </summary>
    public Sprite ToSprite(string name, Vector2 size) => new(name, size, [.. outlines, .. fills]);

    private void Add(ShapeKind kind, Vector2 c, Vector2 size, Color color, float rotation, float radius, bool outline)
    {
        var centre = c + Offset;
        if (outline && OutlineWidth > 0f)
        {
            // One width on each side: a size of 1 with width 0.025 becomes 1.05. A rounded
            // corner's radius grows by one width as well, to stay parallel with the fill, while
            // radius 0 stays 0 and keeps corners sharp.
            var grown = size + new Vector2(2f * OutlineWidth);
            outlines.Add(new SpritePart(kind, centre, grown, OutlineColor) { Rotation = rotation, Radius = radius > 0f ? radius + OutlineWidth : 0f });
        }

        fills.Add(new SpritePart(kind, centre, size, color) { Rotation = rotation, Radius = radius });
    }

    private static Vector2 Bounds(Vector2[] points)
    {
        // Starting from the opposite extremes lets the first point replace both, so at least one
        // point is needed.
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var p in points)
        {
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }

        return max - min;
    }

    // Pushes each vertex of a convex polygon outward along its bisector so the outline has an even width.
    private static Vector2[] Grow(Vector2[] points, float width)
    {
        var n = points.Length;
        var grown = new Vector2[n];
        for (var i = 0; i < n; i++)
        {
            // The remainder wraps around, so the first vertex has the last as its neighbour.
            var prev = points[(i + n - 1) % n];
            var cur = points[i];
            var next = points[(i + 1) % n];
            // Neighbouring points must differ, since an edge of zero length has no direction to
            // normalise.
            var e1 = Vector2.Normalize(cur - prev);
            var e2 = Vector2.Normalize(next - cur);
            // The edge turned a quarter to its right, which points outward only for
            // counter-clockwise points: a bottom edge along +x gives (0, -1).
            var n1 = new Vector2(e1.Y, -e1.X);
            var n2 = new Vector2(e2.Y, -e2.X);
            var bis = n1 + n2;
            var len = bis.Length();
            // The two normals cancel when the outline doubles back on itself; there is no bisector
            // then, so the first normal is used.
            if (len < 1e-4f)
            {
                grown[i] = cur + (n1 * width);
                continue;
            }

            bis /= len;
            // Moving both edges by the full width takes width / cos along the bisector. A right
            // angle has cos 0.707, which the floor of 0.75 below limits to 1.33 widths instead of
            // 1.41.
            var cos = Vector2.Dot(bis, n1);
            // Sharp tips keep a short miter so a thin spike does not grow a long outline.
            grown[i] = cur + (bis * (width / MathF.Max(cos, 0.75f)));
        }

        return grown;
    }
}
