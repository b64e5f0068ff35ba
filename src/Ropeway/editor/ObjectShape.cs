/*
 * Works out a simple box or circle for an editor object and tests points against it. Of chooses
 * the shape from the object's components, with SpriteSize reading a size out of a sprite name. The
 * result holds no link to its object, so Contains and Corners take the object again and use its
 * current transform. Contains brings a level point into the object's frame through ToLocal, while
 * Corners goes the other way with ToLevel.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json.Nodes;

namespace Ropeway.Editor;

/// <summary>
/// The outline the editor picks and draws an object by, in the object's own frame: its collider, else the size
/// its sprite's name gives, else a small marker.
/// </summary>
public readonly record struct ObjectShape(Vector2 Centre, Vector2 HalfSize, bool Round)
{
    public const float MarkerRadius = 0.12f;

    public static ObjectShape Of(EditorObject o)
    {
        // The first collider in component order decides the shape; other component types match no
        // case and the loop moves on.
        foreach (var c in o.Components)
        {
            var offset = EditorObject.ReadVector(c.Get("Offset"), Vector2.Zero);
            switch (c.Type)
            {
                case "BoxCollider":
                    return new ObjectShape(offset, EditorObject.ReadVector(c.Get("Size"), Vector2.One) / 2f, false);
                case "CircleCollider":
                    var r = Num(c.Get("Radius"), 0.5f);
                    return new ObjectShape(offset, new Vector2(r, r), true);
                case "PolygonCollider":
                    // A polygon is reduced to its bounding box: points (0,0), (2,0) and (2,1) give
                    // centre (1,0.5) and half size (1,0.5), plus the offset. The count check
                    // matters because min and max start at the float extremes and need one point
                    // to replace them.
                    if (c.Get("Points") is JsonArray pts && pts.Count > 0)
                    {
                        var min = new Vector2(float.MaxValue);
                        var max = new Vector2(float.MinValue);
                        foreach (var p in pts)
                        {
                            var v = EditorObject.ReadVector(p, Vector2.Zero);
                            min = Vector2.Min(min, v);
                            max = Vector2.Max(max, v);
                        }

                        return new ObjectShape(offset + ((min + max) / 2f), (max - min) / 2f, false);
                    }

                    return new ObjectShape(offset, new Vector2(0.5f), false);
            }
        }

        var sprite = o.Component("SpriteRenderer")?.Get("Sprite") is JsonValue s && s.TryGetValue(out string? name) ? name : null;
        // One number after the colon means a diameter, so ":0.5" gives a circle of radius 0.25,
        // provided the name has no 'x' anywhere. ":1x1" is just as even but stays a box.
        if (sprite != null && SpriteSize(sprite) is { } size)
            return new ObjectShape(Vector2.Zero, size / 2f, size.X == size.Y && sprite.Contains(':') && !sprite.Contains('x'));
        if (sprite != null)
            return new ObjectShape(Vector2.Zero, new Vector2(0.25f), true);
        return new ObjectShape(Vector2.Zero, new Vector2(MarkerRadius), true);
    }

    /// <summary>"@sprite/kind:WxH" or ":D" as a size; null without one.</summary>
    public static Vector2? SpriteSize(string sprite)
    {
        var colon = sprite.LastIndexOf(':');
        if (colon < 0)
            return null;
        var arg = sprite[(colon + 1)..];
        var x = arg.IndexOf('x');
        if (x < 0)
            return float.TryParse(arg, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) ? new Vector2(d, d) : null;
        return float.TryParse(arg[..x], NumberStyles.Float, CultureInfo.InvariantCulture, out var w)
            && float.TryParse(arg[(x + 1)..], NumberStyles.Float, CultureInfo.InvariantCulture, out var h)
            ? new Vector2(w, h)
            : null;
    }

    /// <summary>Whether a point of the level lies on the object (through its position, rotation and scale).</summary>
    public bool Contains(EditorObject o, Vector2 level, float slack = 0f)
    {
        // The comparison happens after scale is undone, so slack is in the object's own units: at
        // scale 2, a slack of 0.1 spans 0.2 in its parent.
        var local = ToLocal(o, level) - Centre;
        if (Round)
            return local.Length() <= HalfSize.X + slack;
        return MathF.Abs(local.X) <= HalfSize.X + slack && MathF.Abs(local.Y) <= HalfSize.Y + slack;
    }

    /// <summary>The four corners in the level's coordinates (for outlines and box selection).</summary>
    public void Corners(EditorObject o, Span<Vector2> into)
    {
        // The span must hold at least four entries. The corners run around the rectangle, so
        // joining neighbours and closing the loop draws the outline; a round shape gives its
        // enclosing square.
        into[0] = o.ToLevel(Centre + new Vector2(-HalfSize.X, -HalfSize.Y));
        into[1] = o.ToLevel(Centre + new Vector2(HalfSize.X, -HalfSize.Y));
        into[2] = o.ToLevel(Centre + new Vector2(HalfSize.X, HalfSize.Y));
        into[3] = o.ToLevel(Centre + new Vector2(-HalfSize.X, HalfSize.Y));
    }

    /// <summary>
    /// Undoes the transform in reverse order: position, then rotation (in degrees), then scale.
    /// With position (1,0), rotation 90 and scale 2, the parent point (1,2) becomes (0,2), then
    /// (2,0), then (1,0). A zero scale gives 0 on that axis instead of dividing by zero.
    /// </summary>
    private static Vector2 ToLocal(EditorObject o, Vector2 level)
    {
        var inParent = o.LevelToParent(level);
        var d = inParent - o.Position;
        var a = -o.Rotation * MathF.PI / 180f;
        var (sin, cos) = MathF.SinCos(a);
        var s = o.Scale;
        var x = (d.X * cos) - (d.Y * sin);
        var y = (d.X * sin) + (d.Y * cos);
        return new Vector2(s.X == 0 ? 0 : x / s.X, s.Y == 0 ? 0 : y / s.Y);
    }

    /// <summary>
    /// A missing field, or one that isn't a number, gives the fallback.
    /// </summary>
    private static float Num(JsonNode? n, float fallback) => n is JsonValue v && v.TryGetValue(out double d) ? (float)d : fallback;
}
