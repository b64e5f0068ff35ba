using System.Numerics;

namespace Ropeway.Engine.Wrapping;

/// <summary>
/// The obstacles a rope wraps around, refreshed every frame: each frame's outlines are written between
/// <see cref="BeginRefresh"/> and <see cref="EndRefresh"/>; obstacles not written that frame leave the set.
/// </summary>
internal sealed class RopeObstacleSet
{
    private readonly List<RopeObstacle> items = [];
    private readonly Dictionary<object, RopeObstacle> byKey = new(ReferenceEqualityComparer.Instance);
    private readonly List<RopeObstacle> spare = [];
    private int stamp;

    public RopeObstacleSet(double margin) => Margin = margin;

    /// <summary>Clearance between the rope's bends and the outlines.</summary>
    public double Margin { get; set; }

    public int Count => items.Count;

    public RopeObstacle this[int index] => items[index];

    /// <summary>Some obstacle moved, appeared or left in the last refresh.</summary>
    public bool Changed { get; private set; }

    public void BeginRefresh() => stamp++;

    /// <summary>Writes a convex polygon (either winding). A polygon without area is left out this frame.</summary>
    public RopeObstacle? SetPolygon(object key, ReadOnlySpan<Vector2> points)
    {
        if (points.Length < 3)
            return null;
        var o = Touch(key);
        var dst = o.Begin(points.Length);
        for (var i = 0; i < points.Length; i++)
            dst[i] = Vec2D.From(points[i]);
        return Finish(o, dst);
    }

    /// <summary>Writes a circle as a regular polygon of <paramref name="sides"/> corners around it.</summary>
    public RopeObstacle? SetCircle(object key, Vector2 center, float radius, int sides) =>
        SetCircle(key, Vec2D.From(center), radius, sides);

    internal RopeObstacle? SetCircle(object key, Vec2D center, double radius, int sides)
    {
        if (!(radius > 0) || !double.IsFinite(radius))
            return null;
        var o = Touch(key);
        var dst = o.Begin(Math.Max(3, sides));
        RopeGeometry.Circumscribe(center, radius, dst);
        return Finish(o, dst);
    }

    /// <summary>Writes an outline through a span the caller fills (world space, either winding).</summary>
    internal Span<Vec2D> BeginPolygon(object key, int count, out RopeObstacle obstacle)
    {
        obstacle = Touch(key);
        return obstacle.Begin(count);
    }

    internal RopeObstacle? EndPolygon(RopeObstacle obstacle, Span<Vec2D> written) => Finish(obstacle, written);

    private RopeObstacle? Finish(RopeObstacle o, Span<Vec2D> pts)
    {
        var area = RopeGeometry.SignedArea2(pts);
        if (!(Math.Abs(area) > 1e-12) || !double.IsFinite(area))
        {
            o.Seen = stamp - 1; // leaves at the end of the refresh
            return null;
        }

        if (area < 0)
            pts.Reverse();
        o.Commit(Margin);
        return o;
    }

    /// <summary>Leaves an obstacle written this frame out after all.</summary>
    public void Drop(RopeObstacle o) => o.Seen = stamp - 1;

    private RopeObstacle Touch(object key)
    {
        if (!byKey.TryGetValue(key, out var o))
        {
            if (spare.Count > 0)
            {
                o = spare[^1];
                spare.RemoveAt(spare.Count - 1);
                o.Reuse(key);
            }
            else
            {
                o = new RopeObstacle(key);
            }

            o.Index = items.Count;
            byKey[key] = o;
            items.Add(o);
        }

        o.Seen = stamp;
        return o;
    }

    public void EndRefresh()
    {
        var changed = false;
        for (var i = items.Count - 1; i >= 0; i--)
        {
            var o = items[i];
            if (o.Seen != stamp)
            {
                o.Alive = false;
                byKey.Remove(o.Key);
                spare.Add(o);
                var last = items[^1];
                items[i] = last;
                last.Index = i;
                items.RemoveAt(items.Count - 1);
                changed = true;
                continue;
            }

            changed |= o.Moved;
        }

        Changed = changed;
    }

    /// <summary>Obstacles whose hull bounds overlap the box.</summary>
    public void Query(double minX, double minY, double maxX, double maxY, List<RopeObstacle> results)
    {
        results.Clear();
        foreach (var o in items)
        {
            if (o.BoundsOverlap(minX, minY, maxX, maxY))
                results.Add(o);
        }
    }

    /// <summary>The point lies inside the core of an obstacle other than <paramref name="except"/>.</summary>
    public bool InsideAnyCore(Vec2D p, RopeObstacle? except)
    {
        foreach (var o in items)
        {
            if (o != except && o.BoundsOverlap(p.X, p.Y, p.X, p.Y) && RopeGeometry.ContainsPoint(o.Core, p))
                return true;
        }

        return false;
    }

    /// <summary>The point lies inside the core of some obstacle.</summary>
    public bool InsideAnyCore(Vec2D p) => InsideAnyCore(p, null);
}
