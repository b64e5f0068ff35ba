namespace Ropeway.Engine.Wrapping;

/// <summary>
/// The shape of a rope from a fixed anchor to a moving end among convex obstacles: the anchor, the corners the
/// rope bends around (pivots), the end.
/// <para>
/// Each step moves the end along a straight line and follows the last free segment as it sweeps the triangle
/// (last pivot, old end, new end): the first hull corner the segment meets becomes a pivot, and the last pivot
/// lets go as soon as the turn at it changes side; events are taken in sweep order, so a fast drag that passes
/// several corners in one frame wraps all of them, and a corner met exactly is decided by which side its obstacle
/// lies on. Whatever the sweep cannot see (obstacles that move into the rope or carry its bends, an end that goes
/// through an obstacle, overlapping obstacles) is put right by a repair pass: a pivot that no longer holds lets go,
/// and a segment that crosses an obstacle is routed the shorter clear way round it (round the group of obstacles
/// in its way, else by the shortest clear way between its ends).
/// </para>
/// <para>
/// Pivots sit on hulls pushed out from the outlines by the clearance, and no segment may enter a core (pushed out
/// by half of it): the rope never passes through an obstacle. While the end is inside obstacles the rope reaches
/// it from the nearest point outside them that the rope can get to, and a last stretch runs in to the end. An
/// end shut in a pocket that no clear way leads to (obstacles overlapping all round it) is the one case left: the
/// rope then goes straight in, and <see cref="LimitHits"/> counts it.
/// </para>
/// </summary>
internal sealed class RopeSolver(RopeObstacleSet obstacles)
{
    /// <summary>Wrap and unwrap events one step may take; beyond that the repair pass has the last word.</summary>
    public const int MaxEventsPerStep = 512;

    /// <summary>Routes around obstacles one repair pass may add.</summary>
    public const int MaxRepairsPerPass = 64;

    private const double Tiny = 1e-9;
    private const double ParamTolerance = 1e-12;

    /// <summary>Points closer than this are one point (float inputs round at about 1e-7).</summary>
    private const double Coincident = 1e-6;

    /// <summary>Directions tried to see whether a point is in the open or in a hole among obstacles.</summary>
    private const int EscapeRays = 48;

    /// <summary>Outline points tried for a buried end, nearest first, before settling for the nearest.</summary>
    private const int MaxSurfaceTries = 64;

    /// <summary>Times a route may take in one more obstacle that stands in its way.</summary>
    private const int MaxGroupRounds = 8;

    private readonly List<RopePivot> pivots = [];
    private readonly List<RopePivot> todo = [];
    private readonly List<RopeObstacle> found = [];
    private readonly List<RopeObstacle> blob = [];
    private readonly List<RopeObstacle> near = [];
    private readonly List<RopeObstacle> group = [];

    // The group of obstacles around the end the last Surface call looked at (empty when that end was free).
    private readonly List<RopeObstacle> endBlob = [];
    private RopeRoutePoint[] upCandidates = new RopeRoutePoint[64];
    private RopeRoutePoint[] downCandidates = new RopeRoutePoint[64];
    private RopeRoutePoint[] work = new RopeRoutePoint[64];
    private int[] hullIndex = new int[129];
    private int[] upRoute = new int[64];
    private int[] downRoute = new int[64];
    private int blobMark;
    private (double Distance, Vec2D Point)[] surface = new (double, Vec2D)[64];
    private int surfaceCount;
    private readonly RopePathFinder paths = new(obstacles);

    public RopeObstacleSet Obstacles { get; } = obstacles;

    /// <summary>Receives a line per wrap, unwrap and route when set (for chasing a misbehaving scene).</summary>
    internal Action<string>? Trace;

    public Vec2D Anchor { get; private set; }

    /// <summary>Where the end is.</summary>
    public Vec2D End { get; private set; }

    /// <summary>
    /// Where the rope reaches the end from outside: the end itself, or, while the end is inside an obstacle,
    /// the nearest point on the outside of the obstacles around it; a last short stretch then runs in to the end.
    /// </summary>
    public Vec2D FreeEnd { get; private set; }

    public bool EndBuried => FreeEnd != End;

    public int PivotCount => pivots.Count;

    public RopePivot GetPivot(int index) => pivots[index];

    /// <summary>Anchor, pivots, the free end, and the end when it is buried.</summary>
    public int PointCount => pivots.Count + (EndBuried ? 3 : 2);

    public Vec2D GetPoint(int index) =>
        index == 0 ? Anchor
        : index <= pivots.Count ? pivots[index - 1].Position
        : index == pivots.Count + 1 ? FreeEnd
        : End;

    // Counters for tests and the bench.
    public int Wraps { get; private set; }

    public int Unwraps { get; private set; }

    public int Repairs { get; private set; }

    /// <summary>Times a step ran out of events or repairs, or found no route round a crossed obstacle.</summary>
    public int LimitHits { get; private set; }

    /// <summary>Lays the rope straight from <paramref name="anchor"/> to <paramref name="end"/>, routed around whatever it crosses.</summary>
    public void Reset(Vec2D anchor, Vec2D end)
    {
        pivots.Clear();
        Anchor = anchor;
        End = end;
        FreeEnd = Surface(end);
        Repair(0);
    }

    /// <summary>
    /// Moves the anchor and the end to their new places. The obstacle set must have been refreshed for this frame.
    /// </summary>
    public void Step(Vec2D anchor, Vec2D end)
    {
        var disturbed = Obstacles.Changed || anchor != Anchor;
        Anchor = anchor;
        disturbed |= RefreshPivots();
        if (disturbed)
        {
            DropBuriedPivots();
            FreeEnd = Surface(End); // obstacles may have moved over the old end
            Repair(0);
        }

        var low = pivots.Count;
        var free = Surface(end);
        Sweep(FreeEnd, free, ref low);
        End = end;
        FreeEnd = free;
        if (EndBuried)
            low = Math.Min(low, UnwindEndGroup());
        Repair(low);
    }

    /// <summary>
    /// While the end moves about inside obstacles, the free end runs round their outline, and the sweep winds the
    /// rope round them once per lap, without end. Once the corners at the rope's end that belong to the group
    /// holding the end are more than a lap of its outline, they are let go, and the repair pass routes the last
    /// stretch the shorter way round. Returns the first segment to repair.
    /// </summary>
    private int UnwindEndGroup()
    {
        var k = pivots.Count;
        while (k > 0 && endBlob.Contains(pivots[k - 1].Obstacle))
            k--;
        var lap = 0;
        foreach (var o in endBlob)
            lap += o.Hull.Length;
        if (pivots.Count - k <= lap)
            return pivots.Count;
        Unwraps += pivots.Count - k;
        pivots.RemoveRange(k, pivots.Count - k);
        return k;
    }

    // ---- pivots follow their obstacles ---------------------------------------------------------------------

    private bool RefreshPivots()
    {
        var changed = false;
        var w = 0;
        for (var i = 0; i < pivots.Count; i++)
        {
            var p = pivots[i];
            if (!p.Holds)
            {
                changed = true;
                continue;
            }

            var pos = p.Obstacle.Hull[p.Vertex];
            if (pos != p.Position)
            {
                p.Position = pos;
                changed = true;
            }

            pivots[w++] = p;
        }

        pivots.RemoveRange(w, pivots.Count - w);
        return changed;
    }

    /// <summary>A corner that another obstacle has moved over cannot hold the rope.</summary>
    private void DropBuriedPivots()
    {
        var w = 0;
        for (var i = 0; i < pivots.Count; i++)
        {
            var p = pivots[i];
            if (!Obstacles.InsideAnyCore(p.Position, p.Obstacle))
                pivots[w++] = p;
        }

        pivots.RemoveRange(w, pivots.Count - w);
    }

    // ---- the sweep of the last segment ---------------------------------------------------------------------

    private Vec2D LastPoint => pivots.Count > 0 ? pivots[^1].Position : Anchor;

    private void Sweep(Vec2D from, Vec2D to, ref int low)
    {
        var ec = from;
        for (var iter = 0; ; iter++)
        {
            if (iter == MaxEventsPerStep)
            {
                LimitHits++;
                return;
            }

            var motion = to - ec;
            if (motion.LengthSquared <= Tiny * Tiny)
                return;
            var l = LastPoint;

            // When would the last pivot let go? The turn at it is linear in the end's progress.
            var unwrapAt = double.PositiveInfinity;
            if (pivots.Count > 0)
            {
                var top = pivots[^1];
                var d = l - (pivots.Count > 1 ? pivots[^2].Position : Anchor);
                var c0 = top.Side * Vec2D.Cross(d, ec - l);
                var c1 = top.Side * Vec2D.Cross(d, to - l);
                if (c1 < -RopeGeometry.AngleTolerance * d.Length * (to - l).Length)
                    unwrapAt = c0 <= 0 ? 0 : c0 / (c0 - c1);
            }

            var cut = Math.Min(unwrapAt, 1.0);
            var eCut = ec + (motion * cut);
            var a = ec - l;
            var b = eCut - l;
            var turn = Vec2D.Cross(a, b);
            var s = Math.Abs(turn) > RopeGeometry.AngleTolerance * a.Length * b.Length ? Math.Sign(turn) : 0;
            if (s != 0 && FindWrap(l, ec, eCut, s, out var obstacle, out var vertex, out var u))
            {
                pivots.Add(new RopePivot(obstacle, vertex, s));
                Trace?.Invoke($"sweep wrap {pivots[^1]} u {u}");
                ec += (eCut - ec) * u;
                Wraps++;
                continue;
            }

            if (unwrapAt <= 1)
            {
                Trace?.Invoke($"sweep unwrap {pivots[^1]} at {unwrapAt}");
                pivots.RemoveAt(pivots.Count - 1);
                low = Math.Min(low, pivots.Count);
                ec += motion * unwrapAt;
                Unwraps++;
                continue;
            }

            return;
        }
    }

    /// <summary>
    /// The first hull corner met by the segment from <paramref name="l"/> whose free end runs from
    /// <paramref name="e0"/> to <paramref name="e1"/> turning <paramref name="s"/>: the one with the smallest
    /// progress <paramref name="u"/>, the farther on a tie. Only a corner whose obstacle lies ahead of the segment
    /// counts (the segment would enter it), and only one no other obstacle covers.
    /// </summary>
    private bool FindWrap(Vec2D l, Vec2D e0, Vec2D e1, int s, out RopeObstacle obstacle, out int vertex, out double u)
    {
        obstacle = null!;
        vertex = -1;
        u = double.PositiveInfinity;
        var bestDist = double.NegativeInfinity;
        var minX = Math.Min(l.X, Math.Min(e0.X, e1.X)) - Tiny;
        var minY = Math.Min(l.Y, Math.Min(e0.Y, e1.Y)) - Tiny;
        var maxX = Math.Max(l.X, Math.Max(e0.X, e1.X)) + Tiny;
        var maxY = Math.Max(l.Y, Math.Max(e0.Y, e1.Y)) + Tiny;
        Obstacles.Query(minX, minY, maxX, maxY, found);
        RopeObstacle? topObstacle = null;
        var topVertex = -1;
        if (pivots.Count > 0)
        {
            topObstacle = pivots[^1].Obstacle;
            topVertex = pivots[^1].Vertex;
        }

        var a = e0 - l;
        var b = e1 - l;
        var w = e1 - e0;
        var la = a.Length;
        var lb = b.Length;
        var lw = w.Length;
        foreach (var o in found)
        {
            var hullPts = o.Hull;
            for (var i = 0; i < hullPts.Length; i++)
            {
                if (o == topObstacle && i == topVertex)
                    continue;
                var v = hullPts[i];
                if (v.X < minX || v.X > maxX || v.Y < minY || v.Y > maxY)
                    continue;
                var r = v - l;
                var lr = r.Length;
                // A corner on the segment's start (another obstacle's corner in the same place, say) is no new
                // bend: it would be let go at once and met again, without end.
                if (lr <= Coincident)
                    continue;

                // Inside the closed triangle (l, e0, e1), oriented by s.
                if (s * Vec2D.Cross(a, r) < -Tiny * la || s * Vec2D.Cross(b, r) > Tiny * lb || s * Vec2D.Cross(w, v - e0) < -Tiny * lw)
                    continue;
                var den = Vec2D.Cross(r, w);
                if (Math.Abs(den) <= RopeGeometry.AngleTolerance * lr * lw)
                    continue;
                var uv = Math.Clamp(Vec2D.Cross(a, r) / den, 0.0, 1.0);
                if (uv >= 1 - ParamTolerance)
                    continue;
                // On a tie (corners in line with the segment) the farthest holds the rope; the nearer ones
                // only touch the straight stretch up to it.
                if (uv > u + ParamTolerance || (Math.Abs(uv - u) <= ParamTolerance && lr <= bestDist))
                    continue;
                var tip = a + (w * uv);
                var atTip = lr >= tip.Length - Tiny;
                if (!Ahead(o, i, r, s, atTip, w))
                    continue;
                if (Obstacles.InsideAnyCore(v, o))
                    continue;
                obstacle = o;
                vertex = i;
                u = uv;
                bestDist = lr;
            }
        }

        return vertex >= 0;
    }

    /// <summary>
    /// Would the segment, just after passing corner <paramref name="i"/> of <paramref name="o"/> (at
    /// <paramref name="r"/> from the segment's start), enter the obstacle? In the middle of the segment the swept
    /// region next to the corner is the half-plane ahead; at the free end it is the wedge between the end's path
    /// <paramref name="endPath"/> and the way back along the segment.
    /// </summary>
    private static bool Ahead(RopeObstacle o, int i, Vec2D r, int s, bool atTip, Vec2D endPath)
    {
        var h = o.Hull;
        var n = h.Length;
        var v = h[i];
        var e1 = h[i + 1 == n ? 0 : i + 1] - v;
        var e2 = h[i == 0 ? n - 1 : i - 1] - v;
        var tol = RopeGeometry.AngleTolerance * r.Length;
        if (!atTip)
            return s * Vec2D.Cross(r, e1) > tol * e1.Length || s * Vec2D.Cross(r, e2) > tol * e2.Length;

        var back = -r;
        if (Math.Abs(Vec2D.Cross(endPath, back)) <= RopeGeometry.AngleTolerance * endPath.Length * back.Length)
            return false;
        return s > 0
            ? RopeGeometry.ConesIntersect(endPath, back, e1, e2)
            : RopeGeometry.ConesIntersect(back, endPath, e1, e2);
    }

    // ---- repair: no segment may cross an obstacle ----------------------------------------------------------

    /// <summary>
    /// Walks the rope from segment <paramref name="fromSegment"/> (segment i starts at point i) to the end: a
    /// pivot whose turn has changed side lets go, and a segment that crosses an obstacle is routed around it.
    /// </summary>
    private void Repair(int fromSegment)
    {
        fromSegment = Math.Clamp(fromSegment, 0, pivots.Count);
        todo.Clear();
        for (var i = pivots.Count - 1; i >= fromSegment; i--)
            todo.Add(pivots[i]);
        pivots.RemoveRange(fromSegment, pivots.Count - fromSegment);

        // Ends: each turn either lets a corner go, routes a segment (at most MaxRepairsPerPass times, each
        // adding a bounded number of corners) or moves one corner from the work stack onto the rope.
        var repairs = 0;
        while (true)
        {
            var last = todo.Count == 0;
            var next = last ? FreeEnd : todo[^1].Position;
            if (pivots.Count > 0)
            {
                var top = pivots[^1];
                var prev = pivots.Count > 1 ? pivots[^2].Position : Anchor;
                if (LetsGo(top, prev, next))
                {
                    Trace?.Invoke($"repair lets go {top} (prev {prev}, next {next})");
                    pivots.RemoveAt(pivots.Count - 1);
                    Unwraps++;
                    continue;
                }
            }

            if (repairs < MaxRepairsPerPass)
            {
                if (FindCrossing(LastPoint, next, out var hit))
                {
                    repairs++;
                    Trace?.Invoke($"repair {LastPoint} -> {next} crosses {hit}");
                    if (RouteAround(LastPoint, next, hit))
                    {
                        Repairs++;
                        continue;
                    }

                    LimitHits++;
                }
            }
            else if (repairs++ == MaxRepairsPerPass)
            {
                LimitHits++;
            }

            if (last)
                return;
            pivots.Add(todo[^1]);
            todo.RemoveAt(todo.Count - 1);
        }
    }

    /// <summary>
    /// The pivot no longer holds the rope: the turn at it has changed side, its obstacle is not on the inside of
    /// the bend (its neighbours changed under it), the rope folds straight back on itself there (no corner of a
    /// hull is sharp enough to hold that), or it sits on its neighbour.
    /// </summary>
    private static bool LetsGo(in RopePivot pivot, Vec2D prev, Vec2D next)
    {
        var d = pivot.Position - prev;
        var e = next - pivot.Position;
        if (d.LengthSquared <= Coincident * Coincident || e.LengthSquared <= Coincident * Coincident)
            return true;
        var ld = d.Length;
        var le = e.Length;
        var cross = pivot.Side * Vec2D.Cross(d, e);
        var tol = RopeGeometry.AngleTolerance * ld * le;
        if (cross < -tol || (cross <= tol && Vec2D.Dot(d, e) < 0))
            return true;

        // The corner points into its obstacle; that way must lie on the inside of both segments.
        var inward = pivot.Obstacle.Shape[pivot.Vertex] - pivot.Position;
        var li = inward.Length;
        return pivot.Side * Vec2D.Cross(d, inward) < -RopeGeometry.AngleTolerance * ld * li
            || pivot.Side * Vec2D.Cross(e, inward) < -RopeGeometry.AngleTolerance * le * li;
    }

    /// <summary>
    /// The first obstacle whose core the segment a→b passes through. A segment that starts or ends inside an
    /// obstacle cannot be routed round it and is let be.
    /// </summary>
    private bool FindCrossing(Vec2D a, Vec2D b, out RopeObstacle hit)
    {
        hit = null!;
        Obstacles.Query(Math.Min(a.X, b.X), Math.Min(a.Y, b.Y), Math.Max(a.X, b.X), Math.Max(a.Y, b.Y), found);
        var first = double.PositiveInfinity;
        foreach (var o in found)
        {
            if (!RopeGeometry.ClipSegment(a, b, o.Core, out var t0, out var t1) || t0 >= first)
                continue;
            if ((t0 <= ParamTolerance && RopeGeometry.ContainsPoint(o.Core, a)) || (t1 >= 1 - ParamTolerance && RopeGeometry.ContainsPoint(o.Core, b)))
                continue;
            first = t0;
            hit = o;
        }

        return hit != null;
    }

    // ---- an end inside obstacles ---------------------------------------------------------------------------

    /// <summary>
    /// The end itself when no core holds it; otherwise the nearest point of the outline of the group of
    /// overlapping hulls around it (a foot on an edge, a corner, or where two hulls' edges cross) that lies in the
    /// open, not in a hole the group encloses (the rope could never get there), and from which the last stretch in
    /// to the end passes through no obstacle but those holding the end.
    /// </summary>
    private Vec2D Surface(Vec2D e)
    {
        Obstacles.Query(e.X, e.Y, e.X, e.Y, found);
        RopeObstacle? holder = null;
        foreach (var o in found)
        {
            if (RopeGeometry.ContainsPoint(o.Core, e))
            {
                holder = o;
                break;
            }
        }

        endBlob.Clear();
        if (holder == null)
            return e;
        CollectBlob(holder);
        endBlob.AddRange(blob);
        surfaceCount = 0;
        foreach (var m in blob)
        {
            var h = m.Hull;
            for (var i = 0; i < h.Length; i++)
            {
                var p = h[i];
                var q = h[i + 1 == h.Length ? 0 : i + 1];
                var pq = q - p;
                var t = pq.LengthSquared > 0 ? Math.Clamp(Vec2D.Dot(e - p, pq) / pq.LengthSquared, 0, 1) : 0;
                Consider(p + (pq * t), e);
                Consider(p, e);
                foreach (var other in blob)
                {
                    if (other == m || other.Index < m.Index)
                        continue;
                    var g = other.Hull;
                    for (var j = 0; j < g.Length; j++)
                    {
                        if (RopeGeometry.SegmentsCross(p, q, g[j], g[j + 1 == g.Length ? 0 : j + 1], out var x))
                            Consider(x, e);
                    }
                }
            }
        }

        // Nearest first; the first one in the open with a straight way in wins. Failing that, one with a straight
        // way in, then one in the open, then the nearest.
        int straightOnly = -1, openOnly = -1;
        for (var tries = 0; tries < surfaceCount && tries < MaxSurfaceTries; tries++)
        {
            var k = tries;
            for (var i = tries + 1; i < surfaceCount; i++)
            {
                if (surface[i].Distance < surface[k].Distance)
                    k = i;
            }

            (surface[tries], surface[k]) = (surface[k], surface[tries]);
            var p = surface[tries].Point;
            var open = InTheOpen(p);
            var straight = StraightIn(p, e);
            if (open && straight)
                return p;
            if (straight && straightOnly < 0)
                straightOnly = tries;
            if (open && openOnly < 0)
                openOnly = tries;
        }

        if (straightOnly >= 0)
            return surface[straightOnly].Point;
        if (openOnly >= 0)
            return surface[openOnly].Point;
        return surfaceCount > 0 ? surface[0].Point : e;
    }

    private void Consider(Vec2D c, Vec2D e)
    {
        foreach (var o in blob)
        {
            if (RopeGeometry.ContainsPoint(o.Hull, c))
                return;
        }

        Grow(ref surface, surfaceCount + 1);
        surface[surfaceCount++] = ((c - e).LengthSquared, c);
    }

    /// <summary>
    /// The last stretch from the outline point in to the buried end stays inside the obstacles all the way: it
    /// does not come out into the open and go into another one on the way (gaps narrower than the clearance do
    /// not count; the rope could not pass through them).
    /// </summary>
    private bool StraightIn(Vec2D from, Vec2D e)
    {
        var len = Vec2D.Distance(from, e);
        if (len <= Tiny)
            return true;
        var gap = 0.5 * Obstacles.Margin / len;
        var reach = 0.0;
        for (var grew = true; grew;)
        {
            grew = false;
            foreach (var o in blob)
            {
                if (RopeGeometry.ClipSegment(e, from, o.Core, out var t0, out var t1) && t0 <= reach + gap && t1 > reach)
                {
                    reach = t1;
                    grew = true;
                }
            }
        }

        foreach (var o in blob)
        {
            if (RopeGeometry.ClipSegment(e, from, o.Core, out var t0, out _) && t0 > reach + gap)
                return false;
        }

        return true;
    }

    /// <summary>Some straight way out from the point clears every hull of the group.</summary>
    private bool InTheOpen(Vec2D p)
    {
        double minX = p.X, minY = p.Y, maxX = p.X, maxY = p.Y;
        foreach (var o in blob)
        {
            minX = Math.Min(minX, o.MinX);
            minY = Math.Min(minY, o.MinY);
            maxX = Math.Max(maxX, o.MaxX);
            maxY = Math.Max(maxY, o.MaxY);
        }

        var reach = (maxX - minX) + (maxY - minY) + 1;
        for (var k = 0; k < EscapeRays; k++)
        {
            var angle = 2 * Math.PI * k / EscapeRays;
            var far = p + (new Vec2D(Math.Cos(angle), Math.Sin(angle)) * reach);
            var clear = true;
            foreach (var o in blob)
            {
                if (RopeGeometry.ClipSegment(p, far, o.Hull, out _, out _))
                {
                    clear = false;
                    break;
                }
            }

            if (clear)
                return true;
        }

        return false;
    }

    /// <summary>
    /// Replaces the segment a→b by the shorter of the two taut routes round what it crosses that is clear, else by
    /// the shortest clear way; the corners go on the work stack, first corner on top.
    /// </summary>
    private bool RouteAround(Vec2D a, Vec2D b, RopeObstacle hit)
    {
        var ab = b - a;
        var len = ab.Length;
        if (len <= Tiny)
            return false;
        var dir = ab * (1 / len);
        var upLength = RouteSide(a, b, dir, len, hit, +1, ref upCandidates, ref upRoute, out var upCount);
        var downLength = RouteSide(a, b, dir, len, hit, -1, ref downCandidates, ref downRoute, out var downCount);
        var upClear = upCount > 0 && Clear(a, b, upCandidates, upRoute, upCount);
        var downClear = downCount > 0 && Clear(a, b, downCandidates, downRoute, downCount);
        if (upClear && (!downClear || upLength <= downLength))
        {
            PushRoute(a, b, upCandidates, upRoute, upCount);
            return true;
        }

        if (downClear)
        {
            PushRoute(a, b, downCandidates, downRoute, downCount);
            return true;
        }

        // Neither way round is clear (an end in a pocket between overlapping obstacles, say): the shortest clear way.
        if (!paths.Find(a, b))
        {
            Trace?.Invoke($"  no clear way (up {upCount} clear {upClear}, down {downCount} clear {downClear}, nodes {paths.Nodes})");
            return false;
        }
        for (var k = paths.Count - 1; k >= 0; k--)
        {
            var p = paths.Position(k);
            var prev = k == 0 ? a : paths.Position(k - 1);
            var next = k == paths.Count - 1 ? b : paths.Position(k + 1);
            todo.Add(new RopePivot(paths.Obstacle(k), paths.Vertex(k), Vec2D.Cross(p - prev, next - p) >= 0 ? 1 : -1));
            Trace?.Invoke($"  path {todo[^1]}");
        }

        return true;
    }

    /// <summary>Every leg of the route a → corners → b stays out of every core.</summary>
    private bool Clear(Vec2D a, Vec2D b, RopeRoutePoint[] cands, int[] route, int n)
    {
        var from = a;
        for (var k = 0; k <= n; k++)
        {
            var to = k == n ? b : Position(cands[route[k]]);
            if (!paths.Free(from, to))
                return false;
            from = to;
        }

        return true;
    }

    /// <summary>Pushes the route's corners in reverse, so the one next to a comes off the stack first; sides from the route's own turns.</summary>
    private void PushRoute(Vec2D a, Vec2D b, RopeRoutePoint[] cands, int[] route, int n)
    {
        for (var k = n - 1; k >= 0; k--)
        {
            var p = Position(cands[route[k]]);
            var prev = k == 0 ? a : Position(cands[route[k - 1]]);
            var next = k == n - 1 ? b : Position(cands[route[k + 1]]);
            var c = cands[route[k]];
            todo.Add(new RopePivot(c.Obstacle!, c.Vertex, Vec2D.Cross(p - prev, next - p) >= 0 ? 1 : -1));
            Trace?.Invoke($"  route {todo[^1]}");
        }
    }

    private static Vec2D Position(in RopeRoutePoint c) => c.Obstacle!.Hull[c.Vertex];

    private static void Grow<T>(ref T[] array, int size)
    {
        if (array.Length < size)
            Array.Resize(ref array, Math.Max(size, array.Length * 2));
    }

    /// <summary>
    /// The taut route from a to b round side <paramref name="side"/> of <paramref name="hit"/>, and of every
    /// obstacle that turns out to be in the way: one that covers a corner the route would need, or one that a
    /// leg of the route runs through. Returns its length (infinite when there is no such route) and leaves the
    /// route's corners, as indices into <paramref name="cands"/>, in <paramref name="result"/>.
    /// </summary>
    private double RouteSide(Vec2D a, Vec2D b, Vec2D dir, double len, RopeObstacle hit, int side, ref RopeRoutePoint[] cands, ref int[] result, out int routeCount)
    {
        routeCount = 0;
        var length = double.PositiveInfinity;
        blobMark++;
        group.Clear();
        group.Add(hit);
        hit.BlobMark = blobMark;
        for (var round = 0; round < MaxGroupRounds; round++)
        {
            var count = 0;
            var grew = false;
            for (var g = 0; g < group.Count; g++)
            {
                var o = group[g];
                var h = o.Hull;
                for (var i = 0; i < h.Length; i++)
                {
                    var rel = h[i] - a;
                    var y = side * Vec2D.Cross(dir, rel);
                    if (y <= Tiny)
                        continue;
                    var holder = CoreHolder(h[i], o);
                    if (holder != null)
                    {
                        grew |= Join(holder);
                        continue;
                    }

                    Grow(ref cands, count + 1);
                    cands[count] = new RopeRoutePoint(Vec2D.Dot(dir, rel), y, o, i, count);
                    count++;
                }
            }

            if (grew)
                continue;
            length = Hull(cands, count, len, ref result, out routeCount);
            if (routeCount == 0)
                return double.PositiveInfinity;

            // A leg that runs through an obstacle outside the group brings it in.
            var from = a;
            for (var k = 0; k <= routeCount && !grew; k++)
            {
                var to = k == routeCount ? b : Position(cands[result[k]]);
                if (CrossingOutsideGroup(from, to) is { } other)
                    grew = Join(other);
                from = to;
            }

            if (!grew)
                return length;
        }

        return length; // still in the way of something: the repair pass routes the rest
    }

    private bool Join(RopeObstacle o)
    {
        if (o.BlobMark == blobMark)
            return false;
        o.BlobMark = blobMark;
        group.Add(o);
        return true;
    }

    /// <summary>An obstacle other than <paramref name="except"/> whose core holds the point.</summary>
    private RopeObstacle? CoreHolder(Vec2D p, RopeObstacle except)
    {
        Obstacles.Query(p.X, p.Y, p.X, p.Y, near);
        foreach (var o in near)
        {
            if (o != except && RopeGeometry.ContainsPoint(o.Core, p))
                return o;
        }

        return null;
    }

    private RopeObstacle? CrossingOutsideGroup(Vec2D a, Vec2D b)
    {
        Obstacles.Query(Math.Min(a.X, b.X), Math.Min(a.Y, b.Y), Math.Max(a.X, b.X), Math.Max(a.Y, b.Y), near);
        foreach (var o in near)
        {
            if (o.BlobMark != blobMark && RopeGeometry.ClipSegment(a, b, o.Core, out var t0, out _)
                && !(t0 <= ParamTolerance && RopeGeometry.ContainsPoint(o.Core, a)))
                return o;
        }

        return null;
    }

    /// <summary>The obstacle and every obstacle whose hull overlaps the group, transitively.</summary>
    private void CollectBlob(RopeObstacle start)
    {
        blobMark++;
        blob.Clear();
        blob.Add(start);
        start.BlobMark = blobMark;
        for (var i = 0; i < blob.Count; i++)
        {
            var m = blob[i];
            Obstacles.Query(m.MinX, m.MinY, m.MaxX, m.MaxY, near);
            foreach (var o in near)
            {
                if (o.BlobMark == blobMark || !RopeGeometry.Overlap(m.Hull, o.Hull))
                    continue;
                o.BlobMark = blobMark;
                blob.Add(o);
            }
        }
    }

    /// <summary>
    /// Taut route from (0, 0) to (<paramref name="len"/>, 0) over candidates that all lie at y &gt; 0: the convex
    /// hull of the candidates and both ends, walked from start to end the way that does not run along y = 0.
    /// Leaves the candidate indices of the route's corners in <paramref name="result"/>; returns its length.
    /// </summary>
    private double Hull(RopeRoutePoint[] cands, int count, double len, ref int[] result, out int routeCount)
    {
        routeCount = 0;
        if (count == 0)
            return double.PositiveInfinity;
        Grow(ref work, count + 2);
        Array.Copy(cands, work, count);
        var m = count;
        work[m++] = new RopeRoutePoint(0, 0, null, RopeRoutePoint.Start, -1);
        work[m++] = new RopeRoutePoint(len, 0, null, RopeRoutePoint.Finish, -1);
        var pts = work.AsSpan(0, m);
        RopeRouteSort.Sort(pts);

        // Andrew's monotone chain, counter-clockwise, collinear points dropped.
        Grow(ref hullIndex, (2 * m) + 1);
        var k = 0;
        for (var i = 0; i < m; i++)
        {
            while (k >= 2 && Turn(pts[hullIndex[k - 2]], pts[hullIndex[k - 1]], pts[i]) <= 0)
                k--;
            hullIndex[k++] = i;
        }

        for (int i = m - 2, lower = k + 1; i >= 0; i--)
        {
            while (k >= lower && Turn(pts[hullIndex[k - 2]], pts[hullIndex[k - 1]], pts[i]) <= 0)
                k--;
            hullIndex[k++] = i;
        }

        k--; // the last entry repeats the first

        // Counter-clockwise the hull runs start → end along y = 0; the route goes round the other way.
        var startAt = -1;
        for (var i = 0; i < k; i++)
        {
            if (pts[hullIndex[i]].Vertex == RopeRoutePoint.Start)
                startAt = i;
        }

        if (startAt < 0)
            return double.PositiveInfinity;
        Grow(ref result, k);
        var length = 0.0;
        var px = 0.0;
        var py = 0.0;
        for (var step = 1; step < k; step++)
        {
            var p = pts[hullIndex[(startAt - step + k) % k]];
            length += Math.Sqrt(((p.X - px) * (p.X - px)) + ((p.Y - py) * (p.Y - py)));
            px = p.X;
            py = p.Y;
            if (p.Vertex == RopeRoutePoint.Finish)
                return length;
            if (p.Vertex < 0)
                break;
            result[routeCount++] = p.Source;
        }

        routeCount = 0;
        return double.PositiveInfinity;
    }

    private static double Turn(in RopeRoutePoint a, in RopeRoutePoint b, in RopeRoutePoint c) =>
        ((b.X - a.X) * (c.Y - a.Y)) - ((b.Y - a.Y) * (c.X - a.X));
}
