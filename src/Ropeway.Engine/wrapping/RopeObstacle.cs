namespace Ropeway.Engine.Wrapping;

/// <summary>
/// One convex obstacle as the rope sees it, in world space: the collider's outline, the hull on which the rope
/// bends (the outline pushed out by the rope's clearance) and the core that no rope segment may enter (pushed
/// out by half the clearance, so a rope lying along the hull never grazes it through rounding).
/// </summary>
internal sealed class RopeObstacle
{
    private Vec2D[] shape = [];
    private Vec2D[] hull = [];
    private Vec2D[] core = [];
    private Vec2D[] scratch = [];
    private int pendingCount;
    private double builtMargin = double.NaN;

    public RopeObstacle(object key) => Key = key;

    /// <summary>What the obstacle stands for (its collider), compared by reference.</summary>
    public object Key { get; private set; }

    /// <summary>Bumped each time the record is reused for another obstacle; pivots check it.</summary>
    public int Generation { get; private set; }

    public int Count { get; private set; }

    public ReadOnlySpan<Vec2D> Shape => shape.AsSpan(0, Count);

    public ReadOnlySpan<Vec2D> Hull => hull.AsSpan(0, Count);

    public ReadOnlySpan<Vec2D> Core => core.AsSpan(0, Count);

    /// <summary>Bounds of the hull.</summary>
    public double MinX { get; private set; }

    public double MinY { get; private set; }

    public double MaxX { get; private set; }

    public double MaxY { get; private set; }

    /// <summary>False once the obstacle has left the set; pivots on it let go.</summary>
    public bool Alive { get; internal set; } = true;

    /// <summary>The outline changed in the last refresh (moved, turned, scaled, reshaped or new).</summary>
    public bool Moved { get; internal set; }

    internal int Seen;

    internal int Index;

    internal int BlobMark;

    /// <summary>Takes the record over for another obstacle (the set recycles records instead of allocating).</summary>
    internal void Reuse(object key)
    {
        Key = key;
        Generation++;
        Alive = true;
        Count = 0;
        builtMargin = double.NaN;
    }

    /// <summary>Room to write the outline into before <see cref="Commit"/>.</summary>
    internal Span<Vec2D> Begin(int count)
    {
        if (shape.Length < count)
        {
            Array.Resize(ref shape, count);
            Array.Resize(ref hull, count);
            Array.Resize(ref core, count);
            Array.Resize(ref scratch, count);
        }

        pendingCount = count;
        return scratch.AsSpan(0, count);
    }

    /// <summary>Takes the outline written after <see cref="Begin"/> (counter-clockwise) and rebuilds hull and core if it changed.</summary>
    internal void Commit(double margin)
    {
        var n = pendingCount;
        var next = scratch.AsSpan(0, n);
        if (n == Count && margin == builtMargin && next.SequenceEqual(shape.AsSpan(0, n)))
        {
            Moved = false;
            return;
        }

        next.CopyTo(shape);
        Count = n;
        builtMargin = margin;
        RopeGeometry.Inflate(Shape, margin, hull.AsSpan(0, n));
        RopeGeometry.Inflate(Shape, margin * 0.5, core.AsSpan(0, n));
        double minX = double.MaxValue, minY = double.MaxValue, maxX = double.MinValue, maxY = double.MinValue;
        foreach (var p in Hull)
        {
            minX = Math.Min(minX, p.X);
            minY = Math.Min(minY, p.Y);
            maxX = Math.Max(maxX, p.X);
            maxY = Math.Max(maxY, p.Y);
        }

        MinX = minX;
        MinY = minY;
        MaxX = maxX;
        MaxY = maxY;
        Moved = true;
    }

    public bool BoundsOverlap(double minX, double minY, double maxX, double maxY) =>
        MinX <= maxX && MaxX >= minX && MinY <= maxY && MaxY >= minY;

    public override string ToString() => $"obstacle {Key} ({Count} corners)";
}
