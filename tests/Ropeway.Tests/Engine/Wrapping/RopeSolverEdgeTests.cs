/*
 * Puts the end, the anchor or an obstacle in places where a side-of-line test comes out at zero or
 * a shape changes under a resting rope. Each test builds its own SolverRig, makes a change, and
 * calls To or Drag to run frames; a change to a shape or the anchor is followed by To, even with
 * the end unmoved, so that the solver takes a step with it. Most then look at the segment count,
 * where 1 is a straight rope, or compare bends with the corners the rig reports.
 */
using System.Numerics;

namespace Ropeway.Tests.Engine.Wrapping;

/// <summary>
/// Corners met exactly, and obstacles that move, appear or go. The rig checks after every frame that no segment
/// passes through an obstacle and that every bend holds on to one.
/// </summary>
public class RopeSolverEdgeTests
{
    private static Vector2 V(float x, float y) => new(x, y);

    private static TestShape Box() => TestShape.Box(0f, 0f, 2f, 2f);

    // Hull corners in the order of the box's outline: 0 bottom left, 1 bottom right, 2 top right, 3 top left.
    private const int BottomLeft = 0;
    private const int TopRight = 2;
    private const int TopLeft = 3;

    /// <summary>
    /// The line y = 1 runs along the box's top side, so the rope has to bend at both top corners,
    /// which gives 3 segments. Pulling the end down to y = -1 tightens that wrap, and raising it to
    /// y = 3 must undo it completely.
    /// </summary>
    [Fact]
    public void A_rope_laid_along_an_edge_of_a_box_goes_round_it()
    {
        var rig = new SolverRig(V(-3f, 1f), V(3f, 3f), Box());
        rig.Drag(V(3f, 1f), 4);
        Assert.Equal(3, rig.Segments);
        rig.Drag(V(3f, -1f), 4);
        rig.Drag(V(3f, 3f), 8);
        Assert.Equal(1, rig.Segments);
    }

    [Fact]
    public void End_stepping_through_the_line_of_anchor_and_a_collider_corner_wraps_that_corner()
    {
        // (-3, 0), the corner (-1, 1) and (3, 3) are in line; the end lands on that line exactly.
        var rig = new SolverRig(V(-3f, 0f), V(3f, 5f), Box());
        // Halves are exact in a float, so the loop lands on y = 3 without rounding. The line from
        // (-3, 0) to (3, 3) rises 0.5 per unit and is at y = 1 when x = -1, which is the corner.
        for (var y = 4.5f; y >= -2f; y -= 0.5f)
            rig.To(V(3f, y));
        Assert.Equal(3, rig.Segments);
        // The way back meets the same exact line from the other side, so letting go is tested
        // there as well as wrapping.
        for (var y = -1.5f; y <= 5f; y += 0.5f)
            rig.To(V(3f, y));
        Assert.Equal(1, rig.Segments);
    }

    // The anchor is placed so that the line from it through the corner touches the box only there.
    [Theory]
    [InlineData(TopLeft, 0.2f, 1)]
    [InlineData(TopLeft, 0.2f, 3)]
    [InlineData(TopRight, 2f, 1)]
    [InlineData(TopRight, 2f, 4)]
    public void End_landing_in_line_with_a_hull_corner_then_passing_it(int corner, float anchorY, int stepsPast)
    {
        var anchor = V(-3f, anchorY);
        var rig = new SolverRig(anchor, V(-2f, 4f), Box());
        // The corner comes from the rig and not from the box's own numbers, because the bends are
        // compared with it by == below.
        var c = rig.HullCorner(rig.Shapes[0], corner);
        // A factor above 1 puts the end beyond the corner on the same line. With the corner near
        // (-1, 1) and the anchor at (-3, 0.2), the offset (2, 0.8) becomes (5, 2) and the end
        // lands near (2, 2.2).
        var inLine = anchor + ((c - anchor) * 2.5f);
        rig.Drag(inLine, 3);

        // In line up to float rounding: the rope is straight or just touches the corner.
        Assert.True(rig.Bends().All(b => b == c), $"landing {inLine} (corner {c}): {string.Join(" ", rig.Points)}");
        // Three units lower the straight line would cut the box, so the corner just touched must
        // now hold a bend, whether the end gets there in one frame or several.
        rig.Drag(inLine + V(0f, -3f), stepsPast);
        Assert.True(rig.Segments >= 2, string.Join(" ", rig.Points));
        Assert.Contains(rig.Bends(), b => b == c);
        rig.Drag(V(-2f, 4f), stepsPast);
        Assert.True(rig.Segments == 1, $"back: {string.Join(" ", rig.Points)}");
    }

    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(1f, 0f)]
    [InlineData(0f, 1f)]
    [InlineData(-1f, 1f)]
    [InlineData(1f, -1f)]
    public void End_resting_exactly_on_a_hull_corner_then_leaving(float dx, float dy)
    {
        var rig = new SolverRig(V(-3f, 0.2f), V(-2f, 4f), Box());
        var c = rig.HullCorner(rig.Shapes[0], TopRight);
        rig.Drag(c, 5);
        // Two more frames with the end at rest on the corner: the last segment may have no length
        // there, and nothing moves to settle which side the end is on.
        rig.To(c);
        rig.To(c);
        // The directions leave outward, along the lines of the two sides that meet at the corner,
        // and across each of those sides. All of them must still let the rope come back straight.
        rig.Drag(c + (V(dx, dy) * 2f), 5);
        rig.Drag(V(-2f, 4f), 5);
        Assert.Equal(1, rig.Segments);
    }

    [Fact]
    public void End_running_along_a_hull_edge_and_round_its_corners()
    {
        var rig = new SolverRig(V(-3f, 0f), V(-2f, 3f), Box());
        var corners = Enumerable.Range(0, 4).Select(i => rig.HullCorner(rig.Shapes[0], i)).ToArray();
        // Each leg follows one side of the hull, clockwise from top left to bottom left, so the
        // end stays on the outline for whole legs. Index 1 is the bottom right corner.
        rig.Drag(corners[TopLeft], 4);
        rig.Drag(corners[TopRight], 4);
        rig.Drag(corners[1], 4);
        rig.Drag(corners[BottomLeft], 4);
        Assert.Contains(rig.Bends(), b => b == corners[TopLeft]);
        Assert.Contains(rig.Bends(), b => b == corners[TopRight]);
    }

    [Fact]
    public void An_obstacle_rising_into_a_straight_rope_lifts_it_and_lets_go_when_it_sinks()
    {
        var box = TestShape.Box(0f, -2f, 1f, 1f);
        var rig = new SolverRig(V(-3f, 0f), V(3f, 0f), box);
        for (var i = 0; i < 40; i++)
        {
            // The rig was given this same object, so moving it in place is enough. After 40 steps
            // the centre has gone from y -2 to 2 and the top is at 2.5, well above the straight
            // rope at y = 0.
            box.MoveBy(V(0f, 0.1f));
            rig.To(rig.End);
        }

        Assert.Equal(3, rig.Segments);
        Assert.Contains(rig.Bends(), b => Vector2.Distance(b, V(-0.5f, 2.5f)) < 0.1f);
        Assert.Contains(rig.Bends(), b => Vector2.Distance(b, V(0.5f, 2.5f)) < 0.1f);
        for (var i = 0; i < 40; i++)
        {
            box.MoveBy(V(0f, -0.1f));
            rig.To(rig.End);
        }

        Assert.Equal(1, rig.Segments);
    }

    [Theory]
    [InlineData(0.05f, 20)]
    [InlineData(0.5f, 4)]
    [InlineData(1.5f, 2)]
    public void A_wrapped_obstacle_that_moves_carries_the_bends(float step, int frames)
    {
        var box = Box();
        var rig = new SolverRig(V(-3f, 0f), V(-3f, 3f), box);
        rig.Drag(V(3f, -0.5f), 1);
        Assert.Equal(3, rig.Segments);
        for (var i = 0; i < frames; i++)
        {
            // The rows cover 1, 2 and 3 units upward in all, from many small steps to two that
            // each exceed half the box's height; the sideways part is a fifth of that.
            box.MoveBy(V(step * 0.2f, step));
            rig.To(rig.End);
        }

        foreach (var b in rig.Bends())
            Assert.True(box.DistanceOutside(b) < 0.1f, $"bend {b} left the box: {string.Join(" ", rig.Points)}");
    }

    [Fact]
    public void An_obstacle_that_turns_under_a_wrapped_rope()
    {
        var rig = new SolverRig(V(-3f, 0f), V(-3f, 3f), Box());
        rig.Drag(V(3f, -0.5f), 10);
        for (var deg = 3f; deg <= 360f; deg += 3f)
        {
            // The corners are worked out from the full angle each time, so rounding does not build
            // up over the 120 frames. The shape object stays the same and only its outline
            // changes.
            rig.ShapeList[0].Reshape(TestShape.BoxCorners(0f, 0f, 2f, 2f, deg));
            rig.To(rig.End);
        }

        Assert.Equal(0, rig.Solver.LimitHits);
    }

    [Fact]
    public void An_obstacle_that_appears_on_the_rope_and_goes_away_again()
    {
        var rig = new SolverRig(V(-3f, 0f), V(3f, 0.1f));
        rig.To(rig.End);
        rig.ShapeList.Add(Box());
        rig.To(rig.End);
        // The box appears across the middle of the rope. Passing it above or below takes two
        // corners either way, so the count holds for both routes.
        Assert.Equal(3, rig.Segments);
        rig.Drag(V(3f, 2f), 5);
        rig.ShapeList.Clear();
        rig.To(rig.End);
        Assert.Equal(1, rig.Segments);
    }

    [Fact]
    public void An_obstacle_dropped_over_a_bend_buries_it_and_the_rope_finds_a_way_round_both()
    {
        var rig = new SolverRig(V(-3f, 0f), V(-3f, 3f), Box());
        rig.Drag(V(3f, -0.5f), 6);
        // This box covers x -1.3..-0.7 and y 0.7..1.3, so the bend at (-1, 1) is suddenly inside
        // it.
        rig.ShapeList.Add(TestShape.Box(-1f, 1f, 0.6f, 0.6f));
        rig.To(rig.End);
        rig.Drag(V(3f, 2.5f), 6);
        rig.Drag(V(-3f, 3f), 10);
        Assert.Equal(1, rig.Segments);
    }

    [Fact]
    public void Moving_the_anchor_reroutes_the_rope()
    {
        var rig = new SolverRig(V(-3f, 0f), V(3f, 0f));
        rig.ShapeList.Add(Box());
        rig.To(rig.End);
        for (var y = 0f; y <= 3f; y += 0.25f)
        {
            // The anchor moves before To runs the frame, and both ends keep the same height. Once
            // y is above the box's top at 1 the level line is free, so the rope must be straight
            // by y = 3.
            rig.MoveAnchor(V(-3f, y));
            rig.To(V(3f, y));
        }

        Assert.Equal(1, rig.Segments);
    }

    /// <summary>
    /// Two circles almost in one place have a corner each almost on the same spot: the rope wraps one of them and
    /// must not keep meeting the other's corner at its bend, or the step runs out of events.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(1.18e-9f, -8.873e-10f)]
    [InlineData(3e-8f, 2e-8f)]
    [InlineData(-4e-7f, 1e-7f)]
    public void Two_circles_almost_in_one_place_wrap_as_one(float dx, float dy)
    {
        var rig = new SolverRig(V(-1.4453655f, 1.7782309f), V(-1.7486199f, 4.0250797f), TestShape.Circle(0f, 0f, 1f), TestShape.Circle(dx, dy, 1f));
        rig.Drag(V(-1.059101f, -1.0803802f), 16);
        rig.Drag(V(-3.2880561f, -3.7613983f), 28);
        rig.Drag(V(-2.6358685f, 3.1981056f), 23);
        rig.Drag(V(-0.16655491f, -2.5603242f), 18);
        Assert.Equal(0, rig.Solver.LimitHits);
        // The straight line from the anchor to the last end point crosses y = 0 near x = -0.92,
        // just inside the circle's left side. Only a short arc is wrapped, so more than three
        // pivots would mean corners piling up.
        Assert.InRange(rig.Solver.PivotCount, 1, 3);
    }
}
