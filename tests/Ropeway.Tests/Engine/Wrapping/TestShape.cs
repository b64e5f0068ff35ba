/*
 * Holds the outlines of test obstacles and answers geometry questions about them. The factories
 * set either corners or a centre and radius, and null corners select the circle branch in the
 * queries. Inside is the core: it clips a segment against the shape, Contains calls it with a
 * segment of no length, and the distance methods use it to return 0 for polygons before they
 * measure edges and corners. Outline and GrownOutline give sample points on and around the shape.
 */
using System.Numerics;

namespace Ropeway.Tests.Engine.Wrapping;

/// <summary>
/// The true outline of an obstacle in world space, kept by the tests independently of the rope's own geometry:
/// a convex polygon (counter-clockwise) or an exact circle.
/// </summary>
public sealed class TestShape
{
    private TestShape(Vector2[]? points, Vector2 center, float radius)
    {
        Points = points;
        Center = center;
        Radius = radius;
    }

    public Vector2[]? Points { get; private set; }

    public Vector2 Center { get; private set; }

    public float Radius { get; }

    public bool IsCircle => Points == null;

    /// <summary>
    /// Corners must run counter-clockwise: Inside takes the left of each edge as the interior and
    /// GrownOutline pushes to the right. The array is kept, not copied, and Center is the mean of
    /// the corners.
    /// </summary>
    public static TestShape Polygon(params Vector2[] ccw) => new(ccw, Average(ccw), 0f);

    public static TestShape Box(float cx, float cy, float w, float h, float degrees = 0f) => Polygon(BoxCorners(cx, cy, w, h, degrees));

    public static Vector2[] BoxCorners(float cx, float cy, float w, float h, float degrees = 0f)
    {
        var (s, c) = MathF.SinCos(degrees * MathF.PI / 180f);
        Vector2 P(float x, float y) => new(cx + (x * c) - (y * s), cy + (x * s) + (y * c));
        return [P(-w / 2, -h / 2), P(w / 2, -h / 2), P(w / 2, h / 2), P(-w / 2, h / 2)];
    }

    public static TestShape Circle(float cx, float cy, float r) => new(null, new Vector2(cx, cy), r);

    public void MoveBy(Vector2 delta)
    {
        Center += delta;
        if (Points != null)
        {
            // A fresh array is built because Polygon and Reshape keep the caller's array, which
            // must not shift with the shape.
            var moved = new Vector2[Points.Length];
            for (var i = 0; i < moved.Length; i++)
                moved[i] = Points[i] + delta;
            Points = moved;
        }
    }

    /// <summary>Gives a polygon new corners (the same obstacle, moved or turned).</summary>
    public void Reshape(Vector2[] ccw)
    {
        if (Points == null)
            throw new InvalidOperationException("a circle has no corners");
        Points = ccw;
        Center = Average(ccw);
    }

    public void MoveCenterTo(Vector2 center) => MoveBy(center - Center);

    private static Vector2 Average(Vector2[] pts)
    {
        var sum = Vector2.Zero;
        foreach (var p in pts)
            sum += p;
        return sum / pts.Length;
    }

    /// <summary>
    /// Parameter range (t0, t1) of segment a→b inside the open interior, deeper than <paramref name="depth"/>;
    /// false when the segment stays out (touching is out).
    /// </summary>
    public bool Inside(Vector2 a, Vector2 b, double depth, out double t0, out double t1)
    {
        // The range starts as the whole segment and is narrowed. For the box with corners at ±1, a
        // = (-2, 0), b = (2, 0) and depth 0, the left edge raises t0 to 0.25 and the right edge
        // lowers t1 to 0.75. The range has meaning only when the result is true.
        double ax = a.X, ay = a.Y, dx = b.X - a.X, dy = b.Y - a.Y;
        t0 = 0;
        t1 = 1;
        if (Points == null)
        {
            // |a + t d - c|^2 < (r - depth)^2
            var r = Radius - depth;
            double fx = ax - Center.X, fy = ay - Center.Y;
            var qa = (dx * dx) + (dy * dy);
            var qb = 2 * ((fx * dx) + (fy * dy));
            var qc = (fx * fx) + (fy * fy) - (r * r);
            // A segment of no length has no quadratic to solve; the point is tested alone and the
            // range stays 0 to 1.
            if (qa == 0)
                return qc < 0;
            // No roots, or a single one where the line just grazes the circle, counts as outside.
            var disc = (qb * qb) - (4 * qa * qc);
            if (disc <= 0)
                return false;
            var sq = Math.Sqrt(disc);
            t0 = Math.Max(0, (-qb - sq) / (2 * qa));
            t1 = Math.Min(1, (-qb + sq) / (2 * qa));
            return t1 > t0;
        }

        for (var i = 0; i < Points.Length; i++)
        {
            var p = Points[i];
            var q = Points[(i + 1) % Points.Length];
            double ex = q.X - p.X, ey = q.Y - p.Y;
            var len = Math.Sqrt((ex * ex) + (ey * ey));

            // Signed distance to the left of the edge, linear in t.
            var f0 = ((ex * (ay - p.Y)) - (ey * (ax - p.X))) / len - depth;
            var fd = ((ex * dy) - (ey * dx)) / len;
            // A segment parallel to the edge, or of no length, keeps one distance throughout: on
            // or beyond the edge it is outside, otherwise this edge sets no limit.
            if (fd == 0)
            {
                if (f0 <= 0)
                    return false;
                continue;
            }

            // The segment crosses the depth line at t; a rising distance enters there and a
            // falling one leaves.
            var t = -f0 / fd;
            if (fd > 0)
                t0 = Math.Max(t0, t);
            else
                t1 = Math.Min(t1, t);
            if (t0 >= t1)
                return false;
        }

        return true;
    }

    public bool Contains(Vector2 p, double depth) => Inside(p, p, depth, out _, out _);

    /// <summary>Distance from the segment to the shape (0 when they meet).</summary>
    public double DistanceToSegment(Vector2 a, Vector2 b)
    {
        if (Points == null)
            return Math.Max(0, SegmentPointDistance(a, b, Center) - Radius);
        if (Inside(a, b, 0, out _, out _))
            return 0;
        // Once the segment is clear of the interior, the shortest gap has a segment end or a
        // polygon corner at one side, so these candidates suffice.
        var best = Math.Min(DistanceOutside(a), DistanceOutside(b));
        foreach (var p in Points)
            best = Math.Min(best, SegmentPointDistance(a, b, p));
        return best;
    }

    private static double SegmentPointDistance(Vector2 a, Vector2 b, Vector2 p)
    {
        var ab = b - a;
        var t = ab.LengthSquared() > 0 ? Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f) : 0f;
        return Vector2.Distance(p, a + (ab * t));
    }

    /// <summary>Distance from the point to the outline (0 inside).</summary>
    public double DistanceOutside(Vector2 p)
    {
        if (Points == null)
            return Math.Max(0, Vector2.Distance(p, Center) - Radius);
        if (Contains(p, 0))
            return 0;
        var best = double.MaxValue;
        for (var i = 0; i < Points.Length; i++)
        {
            var a = Points[i];
            var b = Points[(i + 1) % Points.Length];
            var ab = b - a;
            var t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
            best = Math.Min(best, Vector2.Distance(p, a + (ab * t)));
        }

        return best;
    }

    /// <summary>About <paramref name="samples"/> points along the outline.</summary>
    public IEnumerable<Vector2> Outline(int samples)
    {
        if (Points == null)
        {
            for (var i = 0; i < samples; i++)
            {
                var (s, c) = MathF.SinCos(2 * MathF.PI * i / samples);
                yield return Center + (new Vector2(c, s) * Radius);
            }

            yield break;
        }

        // At least two points per edge, so a box asked for 4 gives 8. Each edge leaves out its
        // end, which the next one yields as its start.
        var per = Math.Max(2, samples / Points.Length);
        for (var i = 0; i < Points.Length; i++)
        {
            var a = Points[i];
            var b = Points[(i + 1) % Points.Length];
            for (var k = 0; k < per; k++)
                yield return Vector2.Lerp(a, b, k / (float)per);
        }
    }

    /// <summary>Points along the outline pushed out by <paramref name="grow"/> (corners rounded).</summary>
    public IEnumerable<Vector2> GrownOutline(float grow, int samples)
    {
        if (Points == null)
        {
            // Scaling about the centre moves each point out by grow: radius 0.5 and grow 0.1 give
            // a factor of 1.2. The radius must not be zero.
            foreach (var q in Outline(samples))
                yield return Center + ((q - Center) * ((Radius + grow) / Radius));
            yield break;
        }

        var per = Math.Max(2, samples / Points.Length);
        for (var i = 0; i < Points.Length; i++)
        {
            var a = Points[i];
            var b = Points[(i + 1) % Points.Length];
            var e = Vector2.Normalize(b - a);
            // Right of a counter-clockwise edge is outside: direction (1, 0) gives the normal (0,
            // -1), below a bottom edge.
            var n = new Vector2(e.Y, -e.X) * grow;
            for (var k = 0; k < per; k++)
                yield return Vector2.Lerp(a, b, k / (float)per) + n;

            // Round the corner at b from this edge's normal to the next one's.
            var c = Points[(i + 2) % Points.Length];
            var e2 = Vector2.Normalize(c - b);
            var n2 = new Vector2(e2.Y, -e2.X);
            var a0 = MathF.Atan2(n.Y, n.X);
            var a1 = MathF.Atan2(n2.Y, n2.X);
            // Atan2 stays within ±180 degrees, so a turn from 150 to -120 is raised to end at 240
            // and sweeps the outer arc.
            if (a1 < a0)
                a1 += 2 * MathF.PI;
            // k stops at 7, since k = 8 would give the next edge's first pushed-out point again.
            for (var k = 1; k < 8; k++)
            {
                var (sn, cs) = MathF.SinCos(a0 + ((a1 - a0) * k / 8f));
                yield return b + (new Vector2(cs, sn) * grow);
            }
        }
    }

    public override string ToString() =>
        Points == null ? $"circle {Center} r {Radius}" : $"polygon {string.Join(" ", Points)}";
}
