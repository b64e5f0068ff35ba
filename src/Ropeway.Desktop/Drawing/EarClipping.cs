/*
 * Cuts a polygon outline into triangles, given as indices into the caller's points. Triangulate
 * reads the winding from the signed area, then removes one corner that IsEar accepts at a time
 * until three are left; if no corner qualifies, the remainder is fanned. Nothing is kept between
 * calls.
 */
using System.Numerics;

namespace Ropeway.Desktop.Drawing;

/// <summary>Triangulates a simple polygon (convex or not, either winding) by ear clipping.</summary>
public static class EarClipping
{
    /// <summary>Index triples into <paramref name="pts"/>; a degenerate outline falls back to a fan.</summary>
    public static int[] Triangulate(Vector2[] pts)
    {
        var n = pts.Length;
        if (n < 3)
            return [];
        var area = 0f;
        for (var i = 0; i < n; i++)
        {
            var a = pts[i];
            var b = pts[(i + 1) % n];
            // Sums twice the signed area, positive for counter-clockwise with y up: the unit
            // square (0,0), (1,0), (1,1), (0,1) gives 2.
            area += (a.X * b.Y) - (b.X * a.Y);
        }

        var ccw = area > 0f;
        var left = new List<int>(n);
        for (var i = 0; i < n; i++)
            left.Add(i);
        var result = new List<int>((n - 2) * 3);
        var guard = 0;
        // A pass either removes a corner or leaves the loop, so the guard is only a second bound.
        while (left.Count > 3 && guard++ < n * n)
        {
            var clipped = false;
            for (var i = 0; i < left.Count; i++)
            {
                var ia = left[(i + left.Count - 1) % left.Count];
                var ib = left[i];
                var ic = left[(i + 1) % left.Count];
                if (!IsEar(pts, left, ia, ib, ic, ccw))
                    continue;
                result.Add(ia);
                result.Add(ib);
                result.Add(ic);
                left.RemoveAt(i);
                clipped = true;
                break;
            }

            if (!clipped)
                break;
        }

        if (left.Count == 3)
        {
            result.AddRange(left);
        }
        else if (left.Count > 3)
        {
            // Self-touching outline: fan the rest rather than drop it.
            for (var i = 1; i + 1 < left.Count; i++)
            {
                result.Add(left[0]);
                result.Add(left[i]);
                result.Add(left[i + 1]);
            }
        }

        return [.. result];
    }

    private static bool IsEar(Vector2[] p, List<int> left, int ia, int ib, int ic, bool ccw)
    {
        var a = p[ia];
        var b = p[ib];
        var c = p[ic];
        var cross = Cross(b - a, c - b);
        // A straight corner (cross of zero) is refused too, so no flat triangle is clipped here.
        if (ccw ? cross <= 0f : cross >= 0f)
            return false; // reflex corner
        foreach (var j in left)
        {
            if (j == ia || j == ib || j == ic)
                continue;
            if (InTriangle(p[j], a, b, c))
                return false;
        }

        return true;
    }

    private static float Cross(Vector2 u, Vector2 v) => (u.X * v.Y) - (u.Y * v.X);

    private static bool InTriangle(Vector2 q, Vector2 a, Vector2 b, Vector2 c)
    {
        var d1 = Cross(b - a, q - a);
        var d2 = Cross(c - b, q - b);
        var d3 = Cross(a - c, q - c);
        var neg = d1 < 0f || d2 < 0f || d3 < 0f;
        var pos = d1 > 0f || d2 > 0f || d3 > 0f;
        // Only mixed signs mean outside, which works for either winding and counts a point on an
        // edge as inside.
        return !(neg && pos);
    }
}
