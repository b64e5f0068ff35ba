using System.Numerics;

namespace Ropeway.Rope;

/// <summary>
/// An editable chain of cubic curve segments. Points 0, 3, 6, … are anchors; the two points between two anchors are
/// that segment's control points, so n segments have 3n + 1 points and segment i uses points 3i to 3i + 3.
/// An index outside the points (or the segments) is an <see cref="ArgumentOutOfRangeException"/>.
/// </summary>
public sealed class path
{
    private readonly List<Vector2> points;

    /// <summary>One segment from an anchor 1 left of <paramref name="center"/> to an anchor 1 right of it.</summary>
    public path(Vector2 center)
    {
        points =
        [
            center + new Vector2(-1f, 0f),
            center + new Vector2(-0.5f, 0.5f),
            center + new Vector2(0.5f, -0.5f),
            center + new Vector2(1f, 0f),
        ];
    }

    public Vector2 this[int i] => points[CheckPoint(i)];

    public int numpoints => points.Count;

    public int numsegment => ((points.Count - 4) / 3) + 1;

    /// <summary>
    /// Adds a segment ending at <paramref name="ancorpos"/>. Its first control point mirrors the last one about the
    /// last anchor, so the curve stays smooth there; the second lies halfway to the new anchor.
    /// </summary>
    public void addsegment(Vector2 ancorpos)
    {
        var n = points.Count;
        var mirrored = (2f * points[n - 1]) - points[n - 2];
        points.Add(mirrored);
        points.Add((mirrored + ancorpos) / 2f);
        points.Add(ancorpos);
    }

    /// <summary>The four points of segment <paramref name="i"/>, in a new array.</summary>
    public Vector2[] GetPointInSegment(int i)
    {
        if (i < 0 || i >= numsegment)
            throw new ArgumentOutOfRangeException(nameof(i), i, $"the path has {numsegment} segment(s): 0 to {numsegment - 1}");
        return [points[3 * i], points[(3 * i) + 1], points[(3 * i) + 2], points[(3 * i) + 3]];
    }

    /// <summary>Puts point <paramref name="i"/> at <paramref name="pos"/>; no other point moves.</summary>
    public void movepoint(int i, Vector2 pos) => points[CheckPoint(i)] = pos;

    private int CheckPoint(int i) =>
        i >= 0 && i < points.Count
            ? i
            : throw new ArgumentOutOfRangeException(nameof(i), i, $"the path has {points.Count} points: 0 to {points.Count - 1}");
}
