/*
 * Checks a path kept as one run of points, four to a segment, where neighbouring segments share an
 * anchor; the point count is therefore three times the segments plus one. The tests pin down where
 * a new segment's control points go, that segments are handed out as copies, and that bad indexes
 * are refused. The last one covers the component that creates a path at its object's position.
 */
using System.Numerics;
using Ropeway.Rope;

namespace Ropeway.Tests.Rope;

public sealed class PathTests
{
    private static Vector2[] Points(path p) => [.. Enumerable.Range(0, p.numpoints).Select(i => p[i])];

    [Fact]
    public void A_new_path_is_one_segment_across_its_centre_and_a_segment_added_stays_smooth()
    {
        var p = new path(Vector2.Zero);
        Assert.Equal(4, p.numpoints);
        Assert.Equal(1, p.numsegment);
        Assert.Equal([new(-1f, 0f), new(-0.5f, 0.5f), new(0.5f, -0.5f), new(1f, 0f)], Points(p));

        p.addsegment(new Vector2(3f, 0f));
        Assert.Equal(7, p.numpoints);
        Assert.Equal(2, p.numsegment);
        // The first control point mirrors (0.5, -0.5) about the anchor (1, 0), giving (1.5, 0.5).
        // The second is halfway from there to the new end (3, 0), giving (2.25, 0.25).
        Assert.Equal([new(1f, 0f), new(1.5f, 0.5f), new(2.25f, 0.25f), new(3f, 0f)], p.GetPointInSegment(1));
        Assert.Equal([new(-1f, 0f), new(-0.5f, 0.5f), new(0.5f, -0.5f), new(1f, 0f)], p.GetPointInSegment(0));

        // A third segment mirrors the second's last control point about the shared anchor.
        p.addsegment(new Vector2(3f, 4f));
        Assert.Equal(10, p.numpoints);
        Assert.Equal(3, p.numsegment);
        Assert.Equal([new(3f, 0f), new(3.75f, -0.25f), new(3.375f, 1.875f), new(3f, 4f)], p.GetPointInSegment(2));
    }

    [Fact]
    public void The_segment_handed_out_is_a_copy_and_moving_a_point_moves_only_that_one()
    {
        var p = new path(new Vector2(10f, 5f));
        Assert.Equal(new Vector2(9f, 5f), p[0]);
        var seg = p.GetPointInSegment(0);
        seg[0] = new Vector2(99f, 99f);
        Assert.Equal(new Vector2(9f, 5f), p[0]);

        p.movepoint(1, new Vector2(7f, 7f));
        // Point 1 alone has changed, from (9.5, 5.5); the opposite control point is not moved to
        // match.
        Assert.Equal([new(9f, 5f), new(7f, 7f), new(10.5f, 4.5f), new(11f, 5f)], Points(p));
    }

    /// <summary>
    /// With two segments the valid indexes are 0 to 6, so 7 is the first one past the end.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(7)]
    [InlineData(int.MaxValue)]
    public void A_point_outside_the_path_is_an_argument_error(int i)
    {
        var p = new path(Vector2.Zero);
        p.addsegment(new Vector2(3f, 0f));
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => p[i]);
        Assert.Equal("i", e.ParamName);
        Assert.Contains("7 points", e.Message, StringComparison.Ordinal);
        Assert.Throws<ArgumentOutOfRangeException>(() => p.movepoint(i, Vector2.One));
        Assert.Equal(7, p.numpoints);
    }

    /// <summary>
    /// Half of int.MaxValue overflows when multiplied by three, so the segment number has to be
    /// checked before it is turned into a point index.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(2)]
    [InlineData(int.MaxValue / 2)]
    public void A_segment_outside_the_path_is_an_argument_error(int i)
    {
        var p = new path(Vector2.Zero);
        p.addsegment(new Vector2(3f, 0f));
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => p.GetPointInSegment(i));
        Assert.Equal("i", e.ParamName);
        Assert.Contains("2 segment(s)", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void The_creator_makes_a_new_path_on_its_object()
    {
        var game = new Game();
        var owner = game.CreateObject("owner");
        owner.Transform.Position = new Vector3(4f, -2f, 0f);
        var creator = owner.AddComponent<pathcreator>();
        creator.createpath();
        var first = creator.Path;
        // Lengthens the first path to seven points, so the four counted at the end can only belong
        // to a new one.
        first.addsegment(Vector2.Zero);
        Assert.Equal(new Vector2(3f, -2f), first[0]);

        creator.createpath();
        Assert.NotSame(first, creator.Path);
        Assert.Equal(4, creator.Path.numpoints);
    }
}
