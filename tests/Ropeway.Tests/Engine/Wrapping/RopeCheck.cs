using System.Numerics;
using Xunit.Sdk;

namespace Ropeway.Tests.Engine.Wrapping;

/// <summary>Geometric checks on a rope given as its polyline from the anchor to the free end.</summary>
public static class RopeCheck
{
    /// <summary>How deep a segment may graze an outline through float rounding (the rope keeps far more room).</summary>
    public const double Depth = 1e-5;

    /// <summary>The rope's clearance from obstacles in these tests.</summary>
    public const float Clearance = SolverRig.Clearance;

    /// <summary>
    /// No segment passes through the interior of any shape. Only when the handle itself is inside obstacles may
    /// the last segment run in to it, and no farther than from the nearest point outside them (plus the
    /// rope's clearance). The rope starts at the anchor and ends at the handle, and every bend holds on to an
    /// obstacle.
    /// </summary>
    public static void Valid(IReadOnlyList<Vector2> points, Vector2 anchor, Vector2 end, IReadOnlyList<TestShape> shapes, string context, float hug = 0.2f)
    {
        if (points.Count < 2)
            Fail(context, points, $"a rope needs at least 2 points, has {points.Count}");
        if (Vector2.Distance(points[0], anchor) > 1e-4f)
            Fail(context, points, $"starts at {points[0]}, not at the anchor {anchor}");
        if (Vector2.Distance(points[^1], end) > 1e-4f)
            Fail(context, points, $"ends at {points[^1]}, not at the handle {end}");

        for (var i = 0; i + 1 < points.Count && points.Count > 2; i++)
        {
            if (points[i] == points[i + 1])
                Fail(context, points, $"segment {i} has no length at {points[i]}");
        }

        var spans = new List<(double T0, double T1, TestShape Shape)>();
        for (var i = 0; i + 1 < points.Count; i++)
        {
            var a = points[i];
            var b = points[i + 1];
            spans.Clear();
            foreach (var s in shapes)
            {
                if (s.Inside(a, b, Depth, out var t0, out var t1))
                    spans.Add((t0, t1, s));
            }

            var tail = 1.0;
            if (i + 2 == points.Count)
            {
                for (var grew = true; grew;)
                {
                    grew = false;
                    foreach (var (t0, t1, _) in spans)
                    {
                        if (t1 >= tail - (2 * Clearance / Math.Max(1e-9, Vector2.Distance(a, b))) && t0 < tail)
                        {
                            tail = t0;
                            grew = true;
                        }
                    }
                }
            }

            foreach (var (t0, t1, s) in spans)
            {
                if (t0 < tail - 1e-9)
                    Fail(context, points, $"segment {i} {a} -> {b} passes through {s} (t {t0:0.####}..{t1:0.####})");
            }

            if (tail < 1.0)
            {
                var inside = (1.0 - tail) * Vector2.Distance(a, b);
                // Cheap bounds first (the way out of the union is no shorter than the way to the nearest outline,
                // and no shorter than the way out ignoring holes); only when they fail look for the way out in the open.
                var room = shapes.Where(s => s.Contains(end, 0)).Select(s => InsideDepth(s, end)).DefaultIfEmpty(0).Max();
                if (inside > room + hug)
                    room = DistanceToOutside(end, shapes, Clearance, open: false);
                if (inside > room + hug)
                    room = DistanceToOutside(end, shapes, Clearance, open: true);
                if (inside > room + hug)
                    Fail(context, points, $"the last segment runs {inside:0.###} inside obstacles to the handle, which is only {room:0.###} from their outside");
            }
        }

        for (var i = 1; i + 1 < points.Count; i++)
        {
            var p = points[i];
            var nearest = double.MaxValue;
            foreach (var s in shapes)
            {
                if (s.Contains(p, Depth))
                    Fail(context, points, $"bend {i} at {p} lies inside {s}");
                nearest = Math.Min(nearest, s.DistanceOutside(p));
            }

            if (nearest > hug)
                Fail(context, points, $"bend {i} at {p} holds on to nothing (nearest outline {nearest:0.###} away)");

            // The rope bends round an obstacle: one next to the bend lies on the inside of both segments. (With
            // the handle inside an obstacle, the last bend is where the rope goes in to it.)
            if (i + 2 == points.Count && shapes.Any(s => s.DistanceOutside(end) < 2 * Clearance))
                continue;
            var d = p - points[i - 1];
            var e = points[i + 1] - p;
            var turn = Math.Sign(Cross(d, e));
            var held = turn == 0;
            foreach (var s in shapes)
                held |= s.DistanceOutside(p) <= hug && Math.Sign(Cross(d, s.Center - p)) == turn && Math.Sign(Cross(e, s.Center - p)) == turn;
            if (!held)
                Fail(context, points, $"bend {i} at {p} turns away from every obstacle next to it");
        }
    }

    /// <summary>
    /// Distance from a point to the open outside of the shapes grown by <paramref name="grow"/> (sampled):
    /// obstacles closer together than the rope's clearance leave it no way between them, and a hole the grown
    /// shapes close in (no straight way out) is no way out either.
    /// </summary>
    public static double DistanceToOutside(Vector2 p, IReadOnlyList<TestShape> shapes, float grow, bool open)
    {
        var found = new List<(double D, Vector2 Q)>();
        foreach (var s in shapes)
        {
            foreach (var q in s.GrownOutline(grow, 720))
            {
                var covered = false;
                foreach (var o in shapes)
                    covered |= o.DistanceOutside(q) < grow - 1e-4;
                if (!covered)
                    found.Add((Vector2.Distance(p, q), q));
            }
        }

        foreach (var (d, q) in found.OrderBy(f => f.D))
        {
            if (!open || InTheOpen(q, shapes, grow))
                return d;
        }

        return double.MaxValue;
    }

    /// <summary>How deep the point lies inside the shape (distance to its outline).</summary>
    private static double InsideDepth(TestShape s, Vector2 p)
    {
        if (s.IsCircle)
            return s.Radius - Vector2.Distance(p, s.Center);
        var pts = s.Points!;
        var best = double.MaxValue;
        for (var i = 0; i < pts.Length; i++)
        {
            var a = pts[i];
            var ab = pts[(i + 1) % pts.Length] - a;
            var t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
            best = Math.Min(best, Vector2.Distance(p, a + (ab * t)));
        }

        return best;
    }

    private static bool InTheOpen(Vector2 q, IReadOnlyList<TestShape> shapes, float grow)
    {
        for (var k = 0; k < 48; k++)
        {
            var (s, c) = MathF.SinCos(2 * MathF.PI * k / 48);
            var far = q + (new Vector2(c, s) * 100f);
            if (shapes.All(o => o.DistanceToSegment(q, far) >= grow - 2e-3))
                return true;
        }

        return false;
    }

    private static double Cross(Vector2 a, Vector2 b) => ((double)a.X * b.Y) - ((double)a.Y * b.X);

    private static void Fail(string context, IReadOnlyList<Vector2> points, string what) =>
        throw new XunitException($"{context}: {what}\n  rope: {string.Join(" ", points.Select(p => $"({p.X:0.####}, {p.Y:0.####})"))}");
}
