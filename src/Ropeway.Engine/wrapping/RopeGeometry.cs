namespace Ropeway.Engine.Wrapping;

/// <summary>Small exact-as-possible predicates on convex polygons (counter-clockwise) for the rope.</summary>
internal static class RopeGeometry
{
    /// <summary>Sine of the angle under which two directions count as parallel.</summary>
    public const double AngleTolerance = 1e-9;

    /// <summary>Depth below which a segment only grazes a shape.</summary>
    public const double DepthTolerance = 1e-9;

    /// <summary>A mitred corner may reach at most this many margins from its vertex (sharp corners).</summary>
    public const double MaxMiter = 2.0;

    /// <summary>
    /// Parameter range [t0, t1] of the segment a→b that lies in the open interior of the polygon (deeper than
    /// <see cref="DepthTolerance"/>). False when the segment stays outside or only touches.
    /// </summary>
    public static bool ClipSegment(Vec2D a, Vec2D b, ReadOnlySpan<Vec2D> poly, out double t0, out double t1)
    {
        t0 = 0;
        t1 = 1;
        var d = b - a;
        var n = poly.Length;
        for (var i = 0; i < n; i++)
        {
            var p = poly[i];
            var e = poly[i + 1 == n ? 0 : i + 1] - p;
            var num = Vec2D.Cross(e, a - p) - (DepthTolerance * e.Length);
            var den = Vec2D.Cross(e, d);
            if (den == 0)
            {
                if (num <= 0)
                    return false;
                continue;
            }

            var t = -num / den;
            if (den > 0)
            {
                if (t > t0)
                    t0 = t;
            }
            else if (t < t1)
            {
                t1 = t;
            }

            if (t0 >= t1)
                return false;
        }

        return true;
    }

    /// <summary>Segments p→q and a→b cross (ends included); <paramref name="at"/> is the crossing.</summary>
    public static bool SegmentsCross(Vec2D p, Vec2D q, Vec2D a, Vec2D b, out Vec2D at)
    {
        at = default;
        var r = q - p;
        var s = b - a;
        var den = Vec2D.Cross(r, s);
        if (den == 0)
            return false;
        var t = Vec2D.Cross(a - p, s) / den;
        var u = Vec2D.Cross(a - p, r) / den;
        if (t < 0 || t > 1 || u < 0 || u > 1)
            return false;
        at = p + (r * t);
        return true;
    }

    /// <summary>The point lies in the open interior, deeper than <see cref="DepthTolerance"/>.</summary>
    public static bool ContainsPoint(ReadOnlySpan<Vec2D> poly, Vec2D p)
    {
        var n = poly.Length;
        for (var i = 0; i < n; i++)
        {
            var q = poly[i];
            var e = poly[i + 1 == n ? 0 : i + 1] - q;
            if (Vec2D.Cross(e, p - q) <= DepthTolerance * e.Length)
                return false;
        }

        return true;
    }

    /// <summary>The interiors of two convex polygons overlap (separating-axis test).</summary>
    public static bool Overlap(ReadOnlySpan<Vec2D> a, ReadOnlySpan<Vec2D> b) => !HasSeparatingEdge(a, b) && !HasSeparatingEdge(b, a);

    private static bool HasSeparatingEdge(ReadOnlySpan<Vec2D> a, ReadOnlySpan<Vec2D> b)
    {
        var n = a.Length;
        for (var i = 0; i < n; i++)
        {
            var p = a[i];
            var e = a[i + 1 == n ? 0 : i + 1] - p;
            var tol = DepthTolerance * e.Length;
            var separated = true;
            foreach (var q in b)
            {
                if (Vec2D.Cross(e, q - p) > tol)
                {
                    separated = false;
                    break;
                }
            }

            if (separated)
                return true;
        }

        return false;
    }

    /// <summary>Twice the signed area: positive for a counter-clockwise outline.</summary>
    public static double SignedArea2(ReadOnlySpan<Vec2D> poly)
    {
        var sum = 0.0;
        var n = poly.Length;
        for (var i = 0; i < n; i++)
            sum += Vec2D.Cross(poly[i], poly[i + 1 == n ? 0 : i + 1]);
        return sum;
    }

    /// <summary>Every corner of the counter-clockwise outline turns left (collinear corners allowed).</summary>
    public static bool IsConvex(ReadOnlySpan<Vec2D> poly)
    {
        var n = poly.Length;
        for (var i = 0; i < n; i++)
        {
            var a = poly[i];
            var b = poly[(i + 1) % n];
            var c = poly[(i + 2) % n];
            var e1 = b - a;
            var e2 = c - b;
            if (Vec2D.Cross(e1, e2) < -AngleTolerance * e1.Length * e2.Length)
                return false;
        }

        return true;
    }

    /// <summary>
    /// Pushes every edge of the counter-clockwise polygon <paramref name="src"/> outward by <paramref name="margin"/>
    /// (mitred corners, capped at <see cref="MaxMiter"/> margins) into <paramref name="dst"/>.
    /// </summary>
    public static void Inflate(ReadOnlySpan<Vec2D> src, double margin, Span<Vec2D> dst)
    {
        var n = src.Length;
        for (var i = 0; i < n; i++)
        {
            var prev = src[i == 0 ? n - 1 : i - 1];
            var v = src[i];
            var next = src[i + 1 == n ? 0 : i + 1];
            var n1 = OutwardNormal(prev, v);
            var n2 = OutwardNormal(v, next);
            var sum = n1 + n2;
            var denom = 1 + Vec2D.Dot(n1, n2);
            Vec2D miter;
            if (denom < 2.0 / (MaxMiter * MaxMiter))
            {
                var len = sum.Length;
                miter = len > 0 ? sum * (MaxMiter / len) : n1 * MaxMiter;
            }
            else
            {
                miter = sum * (1 / denom);
            }

            dst[i] = v + (miter * margin);
        }
    }

    private static Vec2D OutwardNormal(Vec2D a, Vec2D b)
    {
        var e = b - a;
        var len = e.Length;
        return len > 0 ? new Vec2D(e.Y / len, -e.X / len) : new Vec2D(0, 0);
    }

    /// <summary>Regular polygon whose edges touch the circle of radius <paramref name="apothem"/> from outside.</summary>
    public static void Circumscribe(Vec2D center, double apothem, Span<Vec2D> dst)
    {
        var n = dst.Length;
        var r = apothem / Math.Cos(Math.PI / n);
        for (var i = 0; i < n; i++)
        {
            var a = 2 * Math.PI * i / n;
            dst[i] = new Vec2D(center.X + (r * Math.Cos(a)), center.Y + (r * Math.Sin(a)));
        }
    }

    /// <summary>
    /// The open cones from <paramref name="a1"/> counter-clockwise to <paramref name="b1"/> and from
    /// <paramref name="a2"/> to <paramref name="b2"/> (each narrower than a half turn) share a direction.
    /// </summary>
    public static bool ConesIntersect(Vec2D a1, Vec2D b1, Vec2D a2, Vec2D b2) =>
        StrictlyInside(a1, b1, a2) || StrictlyInside(a1, b1, b2) || StrictlyInside(a2, b2, a1) || StrictlyInside(a2, b2, b1)
        || SameDirection(a1, a2) || SameDirection(b1, b2);

    private static bool StrictlyInside(Vec2D a, Vec2D b, Vec2D v)
    {
        var la = a.Length;
        var lb = b.Length;
        var lv = v.Length;
        return Vec2D.Cross(a, v) > AngleTolerance * la * lv && Vec2D.Cross(v, b) > AngleTolerance * lv * lb;
    }

    public static bool SameDirection(Vec2D a, Vec2D b) =>
        Math.Abs(Vec2D.Cross(a, b)) <= AngleTolerance * a.Length * b.Length && Vec2D.Dot(a, b) > 0;
}
