/*
 * Box and Circle switch on the shape's type and count touching outlines as overlap; anything but a
 * circle or polygon gives false. Box works in world space, moving the shape's points out through
 * ToWorld and its normals through Rotate. Circle instead brings the query centre into the
 * polygon's frame with ToLocal, so vertices and normals are used as stored. A caller that wants
 * the polygon's skin counted adds it to the radius first, as TriggerPairs does.
 */
using System.Numerics;
using AShape = nkast.Aether.Physics2D.Collision.Shapes.Shape;
using ATransform = nkast.Aether.Physics2D.Common.Transform;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using CircleShape = nkast.Aether.Physics2D.Collision.Shapes.CircleShape;
using PolygonShape = nkast.Aether.Physics2D.Collision.Shapes.PolygonShape;

namespace Ropeway.Engine.Physics;

/// <summary>
/// Exact tests of a query area (a box or a circle) against a placed shape, without allocating. Outlines are
/// taken as drawn (the polygons' collision skin is left out).
/// </summary>
internal static class ShapeOverlap
{
    public static bool Box(Vector2 lo, Vector2 hi, AShape shape, in ATransform xf)
    {
        switch (shape)
        {
            case CircleShape circle:
                {
                    var c = ToWorld(circle.Position, xf);
                    // Clamping gives the box point nearest the centre, or the centre itself when
                    // it lies inside. With lo (0,0), hi (2,2), centre (3,1) and radius 1 that
                    // point is (2,1), and 1 <= 1 is a hit.
                    var closest = Vector2.Clamp(c, lo, hi);
                    return Vector2.DistanceSquared(c, closest) <= circle.Radius * circle.Radius;
                }

            case PolygonShape polygon:
                {
                    var verts = polygon.Vertices;
                    var min = new Vector2(float.MaxValue);
                    var max = new Vector2(float.MinValue);
                    for (var i = 0; i < verts.Count; i++)
                    {
                        var v = ToWorld(verts[i], xf);
                        min = Vector2.Min(min, v);
                        max = Vector2.Max(max, v);
                    }

                    // Separating axes: the box's two, then the polygon's face normals.
                    if (max.X < lo.X || min.X > hi.X || max.Y < lo.Y || min.Y > hi.Y)
                        return false;
                    var center = (lo + hi) * 0.5f;
                    var half = (hi - lo) * 0.5f;
                    var normals = polygon.Normals;
                    for (var n = 0; n < normals.Count; n++)
                    {
                        // A normal is a direction, so it is turned but not moved.
                        var axis = Rotate(normals[n], xf);
                        var pMin = float.MaxValue;
                        var pMax = float.MinValue;
                        for (var i = 0; i < verts.Count; i++)
                        {
                            var d = Vector2.Dot(ToWorld(verts[i], xf), axis);
                            pMin = MathF.Min(pMin, d);
                            pMax = MathF.Max(pMax, d);
                        }

                        var c = Vector2.Dot(center, axis);
                        // Half the box's extent along the axis: half (1,1) on axis (0.6,0.8) gives
                        // 1.4, so the box covers c - 1.4 to c + 1.4.
                        var r = (half.X * MathF.Abs(axis.X)) + (half.Y * MathF.Abs(axis.Y));
                        if (c - r > pMax || c + r < pMin)
                            return false;
                    }

                    return true;
                }

            default:
                return false;
        }
    }

    public static bool Circle(Vector2 center, float radius, AShape shape, in ATransform xf)
    {
        switch (shape)
        {
            case CircleShape circle:
                {
                    var c = ToWorld(circle.Position, xf);
                    var r = radius + circle.Radius;
                    return Vector2.DistanceSquared(c, center) <= r * r;
                }

            case PolygonShape polygon:
                {
                    var p = ToLocal(center, xf);
                    var verts = polygon.Vertices;
                    var normals = polygon.Normals;
                    var inside = true;
                    var best = float.MaxValue;
                    for (var i = 0; i < verts.Count; i++)
                    {
                        var a = verts[i].ToNumerics();
                        var b = verts[(i + 1) % verts.Count].ToNumerics();
                        // Being in front of one face is enough to be outside. This relies on
                        // normals[i] belonging to the edge from vertex i to the next, and pointing
                        // outward.
                        if (Vector2.Dot(normals[i].ToNumerics(), p - a) > 0f)
                            inside = false;
                        var ab = b - a;
                        // The clamp keeps the nearest point on the edge: from (0,0) to (2,0) with
                        // p (3,1), 6/4 becomes 1, the far end. The tiny floor avoids dividing by
                        // zero on an edge without length.
                        var t = Math.Clamp(Vector2.Dot(p - a, ab) / MathF.Max(ab.LengthSquared(), 1e-12f), 0f, 1f);
                        best = MathF.Min(best, Vector2.DistanceSquared(p, a + (ab * t)));
                    }

                    // The inside flag is needed because a small circle deep within a large polygon
                    // can be farther than its radius from every edge.
                    return inside || best <= radius * radius;
                }

            default:
                return false;
        }
    }

    private static Vector2 ToWorld(AVector2 v, in ATransform xf) =>
        new(xf.p.X + (xf.q.R * v.X) - (xf.q.i * v.Y), xf.p.Y + (xf.q.i * v.X) + (xf.q.R * v.Y));

    private static Vector2 Rotate(AVector2 v, in ATransform xf) =>
        new((xf.q.R * v.X) - (xf.q.i * v.Y), (xf.q.i * v.X) + (xf.q.R * v.Y));

    /// <summary>
    /// Undoes ToWorld: the position is taken off first, then the opposite rotation is applied.
    /// </summary>
    private static Vector2 ToLocal(Vector2 w, in ATransform xf)
    {
        var dx = w.X - xf.p.X;
        var dy = w.Y - xf.p.Y;
        return new Vector2((xf.q.R * dx) + (xf.q.i * dy), (-xf.q.i * dx) + (xf.q.R * dy));
    }
}
