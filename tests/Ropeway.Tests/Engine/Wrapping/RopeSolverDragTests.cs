/*
 * Each case is a row of data: a scene, a script that drives the rig, and the rope expected at the
 * end. All pairs every row with both kinds of rig, and the one theory builds the rig, runs the
 * script and compares the result. Scripts see only the abstract RopeRig, so the same moves run on
 * either kind. The expectations describe the final rope alone; what happens on the way is covered
 * by the rig's own checks after each frame.
 */
using System.Numerics;

namespace Ropeway.Tests.Engine.Wrapping;

/// <summary>
/// Drags of the rope's free end among obstacles, run on the solver alone and on the component in a live scene.
/// After every frame the rig checks that no segment passes through an obstacle, that the rope runs from the
/// anchor to the handle (in the scene: through the segment objects, in order, each starting where the last
/// ended) and that every bend holds on to an obstacle; each case then checks where the rope ended up.
/// </summary>
public class RopeSolverDragTests
{
    /// <summary>
    /// Must stay above Cases: static fields are set in the order they are written, so below it the
    /// cases would be built with an anchor at (0, 0), inside the box. It lies level with the box's
    /// middle, so a straight rope from here to (3, -0.5) would cut through the box and has to go
    /// round.
    /// </summary>
    private static readonly Vector2 Left = new(-3f, 0f);

    // A 2 x 2 box at the origin: corners (-1, -1), (1, -1), (1, 1), (-1, 1).
    private static TestShape Box() => TestShape.Box(0f, 0f, 2f, 2f);

    private static Vector2 V(float x, float y) => new(x, y);

    // x -2..2, y -0.5..0.5 and x 1..2, y -0.5..3.5: an L standing on its foot.
    private static TestShape[] Ell() => [TestShape.Box(0f, 0f, 4f, 1f), TestShape.Box(1.5f, 1.5f, 1f, 4f)];

    /// <summary>
    /// The corners run counter-clockwise and the apex is at (0, 1.5), the single bend expected when
    /// the end is taken over the top to (2, -2).
    /// </summary>
    private static TestShape Triangle() => TestShape.Polygon(V(-1f, -1f), V(1f, -1f), V(0f, 1.5f));

    /// <summary>
    /// Segments is the exact count at the end, or 0 to leave it unchecked. BendsNear lists places
    /// that must have a bend; further bends and their order are not looked at. Shapes is a factory
    /// because scripts may move the obstacles, so each run needs its own.
    /// </summary>
    public sealed record DragCase(string Name, Vector2 Anchor, Vector2 Start, Func<TestShape[]> Shapes, Action<RopeRig> Run, int Segments, Vector2[] BendsNear)
    {
        public override string ToString() => Name;
    }

    /// <summary>
    /// A rope with n bends has n + 1 segments. In "two corners in one frame" the end goes from (-3,
    /// 3) to (3, -0.5), the rope lies over the top of the box with bends at (-1, 1) and (1, 1), and
    /// 3 segments are expected. A count of 1 means the rope has let go of everything.
    /// </summary>
    private static readonly DragCase[] Cases =
    [
        new("free space, slow", V(-2f, -4f), V(-2f, -1f), () => [TestShape.Box(0f, 3f, 1f, 1f)],
            r => r.Path(20, V(2f, -1f), V(2f, -3f), V(-2f, -3f), V(-2f, -1f)), 1, []),
        new("one corner, slow", Left, V(-3f, 3f), () => [Box()],
            r => r.Drag(V(3f, 2.5f), 40), 2, [V(-1f, 1f)]),
        new("two corners in one frame", Left, V(-3f, 3f), () => [Box()],
            r => r.To(V(3f, -0.5f)), 3, [V(-1f, 1f), V(1f, 1f)]),
        new("three corners in one frame", V(-3f, 0.5f), V(4f, 4f), () => [Box()],
            r => r.To(V(0.8f, -3f)), 4, [V(-1f, 1f), V(1f, 1f), V(1f, -1f)]),
        new("two corners, slow", Left, V(-3f, 3f), () => [Box()],
            r => r.Drag(V(3f, -0.5f), 60), 3, [V(-1f, 1f), V(1f, 1f)]),
        new("unwrap on the way back, one frame", Left, V(-3f, 3f), () => [Box()],
            r => { r.To(V(3f, -0.5f)); r.To(V(-3f, 3f)); }, 1, []),
        new("unwrap on the way back, slow", Left, V(-3f, 3f), () => [Box()],
            r => { r.Drag(V(3f, -0.5f), 30); r.Drag(V(-3f, 3f), 30); }, 1, []),
        new("back and forth", Left, V(-3f, 3f), () => [Box()],
            r => { for (var i = 0; i < 10; i++) { r.Drag(V(3f, -0.5f), 1 + (i % 4)); r.Drag(V(-3f, 3f), 1 + (i % 3)); } }, 1, []),
        new("all the way round and back", Left, V(-3f, 2f), () => [Box()],
            r => { r.Path(8, V(2f, 2f), V(2f, -2f), V(-2f, -2f), V(-2f, 0.5f)); r.Path(8, V(-2f, -2f), V(2f, -2f), V(2f, 2f), V(-3f, 2f)); }, 1, []),
        new("round the box twice", Left, V(-3f, 2f), () => [Box()],
            r => { for (var i = 0; i < 2; i++) r.Path(5, V(2f, 2f), V(2f, -2f), V(-2f, -2f), V(-2f, 2f)); }, 9, [V(-1f, 1f), V(1f, 1f), V(1f, -1f), V(-1f, -1f)]),
        new("circle", Left, V(-3f, 2f), () => [TestShape.Circle(0f, 0f, 1f)],
            r => r.Path(20, V(2f, 2f), V(2f, -2f)), 0, [V(0f, 1f), V(0.71f, 0.71f)]),
        new("circle in one frame and back", Left, V(-3f, 2f), () => [TestShape.Circle(0f, 0f, 1f)],
            r => { r.To(V(3f, 0.5f)); r.To(V(-3f, 2f)); }, 1, []),
        new("circle, round and back", Left, V(-3f, 2f), () => [TestShape.Circle(0f, 0f, 1f)],
            r => { r.Path(10, V(2f, 2f), V(2f, -2f), V(-2f, -2f)); r.Path(10, V(2f, -2f), V(2f, 2f), V(-3f, 2f)); }, 1, []),
        new("end stays inside an obstacle", Left, V(-3f, 0.5f), () => [Box()],
            r => { r.Drag(V(0f, 0.3f), 10); r.Drag(V(0.5f, -0.6f), 10); }, 0, [V(-1f, 1f)]),
        new("end goes into an obstacle and out on the far side", Left, V(-3f, 0.5f), () => [Box()],
            r => r.Drag(V(3f, 0.6f), 12), 3, [V(-1f, 1f), V(1f, 1f)]),
        new("end jumps through an obstacle in one frame", Left, V(-3f, -0.5f), () => [Box()],
            r => r.To(V(3f, -0.6f)), 3, [V(-1f, -1f), V(1f, -1f)]),
        new("end jumps through a thin wall near its top", V(-3f, 1.5f), V(-2f, 1.5f), () => [TestShape.Box(0f, 0f, 0.2f, 4f)],
            r => r.To(V(2f, 1.5f)), 3, [V(-0.1f, 2f), V(0.1f, 2f)]),
        new("end jumps into an obstacle from afar", Left, V(-3f, 3f), () => [Box()],
            r => r.To(V(0.6f, -0.2f)), 0, []),
        new("round an L of overlapping boxes", V(-3f, 2f), V(-1f, 2f), Ell,
            r => r.Path(12, V(0f, 4.5f), V(3f, 4.5f), V(3f, -2f), V(-1f, -2f)), 4, [V(1f, 3.5f), V(2f, 3.5f), V(2f, -0.5f)]),
        new("round an L and back", V(-3f, 2f), V(-1f, 2f), Ell,
            r => { r.Path(12, V(0f, 4.5f), V(3f, 4.5f), V(3f, -2f), V(-1f, -2f)); r.Path(12, V(3f, -2f), V(3f, 4.5f), V(0f, 4.5f), V(-1f, 2f)); }, 1, []),
        new("round an L in three frames", V(-3f, 2f), V(-1f, 2f), Ell,
            r => r.Path(1, V(0f, 4.5f), V(3f, 4.5f), V(3f, -2f), V(-1f, -2f)), 4, [V(1f, 3.5f), V(2f, 3.5f), V(2f, -0.5f)]),
        new("overlapping boxes, end through the joint in one frame", V(-3f, 3f), V(-3f, 0.2f), () => [TestShape.Box(0f, 0f, 4f, 1f), TestShape.Box(1.5f, 1.5f, 1f, 4f)],
            r => r.To(V(3f, 0.2f)), 0, []),
        new("triangle", Left, V(-3f, 2f), () => [Triangle()],
            r => r.Path(15, V(0f, 2.5f), V(2f, -2f)), 2, [V(0f, 1.5f)]),
        new("triangle and back", Left, V(-3f, 2f), () => [Triangle()],
            r => { r.Path(15, V(0f, 2.5f), V(2f, -2f)); r.Path(15, V(0f, 2.5f), V(-3f, 2f)); }, 1, []),
        new("obstacle rising into a straight rope and sinking again", Left, V(3f, 0f), () => [TestShape.Box(0f, -2f, 1f, 1f)],
            r => { Slide(r, V(0f, 0.1f), 40); Slide(r, V(0f, -0.1f), 40); }, 1, []),
        new("obstacle rising into a straight rope", Left, V(3f, 0f), () => [TestShape.Box(0f, -2f, 1f, 1f)],
            r => Slide(r, V(0f, 0.1f), 40), 3, [V(-0.5f, 2.5f), V(0.5f, 2.5f)]),
        new("wrapped obstacle carried away", Left, V(-3f, 3f), () => [Box()],
            r => { r.Drag(V(3f, -0.5f), 6); Slide(r, V(0.02f, 0.04f), 25); }, 3, [V(-0.5f, 2f), V(1.5f, 2f)]),
        new("obstacle sweeping fast through the rope", Left, V(3f, 0.2f), () => [TestShape.Box(0f, -3f, 0.6f, 0.6f)],
            r => Slide(r, V(0f, 0.7f), 8), 0, []),
    ];

    /// <summary>Moves the first obstacle by <paramref name="step"/> a frame, the end held still.</summary>
    private static void Slide(RopeRig r, Vector2 step, int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            // The obstacle moves first, and the call with the unchanged end then runs the frame
            // that meets it in its new place. Steps add up: 40 of (0, 0.1) take a 1 x 1 box from
            // centre y -2 to 2, so its top ends at 2.5, where that case expects its bends.
            r.Move(0, step);
            r.To(r.End);
        }
    }

    public static TheoryData<DragCase, bool> All()
    {
        // Both rows of a case share one DragCase object. That works because the record is not
        // changed by a run and the obstacles are made anew from its factory.
        var data = new TheoryData<DragCase, bool>();
        foreach (var c in Cases)
        {
            data.Add(c, false);
            data.Add(c, true);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(All))]
    public void Rope_stays_clear_and_ends_where_expected(DragCase c, bool inScene)
    {
        // The explicit type is needed, as the two branches make different classes that meet only
        // in RopeRig.
        RopeRig rig = inScene ? new SceneRig(c.Anchor, c.Start, c.Shapes()) : new SolverRig(c.Anchor, c.Start, c.Shapes());
        c.Run(rig);
        var rope = string.Join(" ", rig.Points);
        // Zero skips the count, as in the circle case, where only two places along the arc are
        // named and the number of bends between them is left open.
        if (c.Segments > 0)
            Assert.True(c.Segments == rig.Segments, $"{rig.Segments} segments, expected {c.Segments}: {rope}");
        // One bend within 0.1 is enough for each corner, so a lap too few would pass here: "round
        // the box twice" names four corners, and it is the 9 segments that demand eight bends.
        foreach (var corner in c.BendsNear)
            Assert.True(rig.Bends().Any(b => Vector2.Distance(b, corner) < 0.1f), $"no bend at {corner}: {rope}");
    }
}
