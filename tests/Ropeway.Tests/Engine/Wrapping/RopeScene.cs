/*
 * Builds a game with an anchor, a handle and a rope, moves the handle through it, and checks the
 * outcome from outside the component. The constructor wires the fixed objects, Add places
 * obstacles and records them, and the tick and handle methods advance the game. AssertValid then
 * reads the path back from the segment objects, works out obstacle outlines from the recorded
 * colliders, and passes both to RopeCheck. It reads the state left by the last tick, so a move or
 * a new obstacle needs a tick before the check.
 */
using System.Numerics;
using RopeComponent = Ropeway.Engine.Wrapping.Rope;

namespace Ropeway.Tests.Engine.Wrapping;

/// <summary>
/// A small live scene for the rope component: a start platform (with a solid collider) holding the anchor, a handle
/// with its own solid collider, a rope parent and the rope, plus whatever obstacles a test adds.
/// </summary>
public sealed class RopeScene
{
    public const float Frame = 1f / 60f;

    public RopeScene(Vector2 anchor, Vector2 handle, Action<RopeComponent>? configure = null)
    {
        Game = new Game();
        Level = Game.CreateObject("level");
        Platform = Game.CreateObject("startplatform", Level.Transform);
        // The collider reaches from 0.5 below the anchor to 0.1 above it, so the rope starts
        // inside a solid box.
        Platform.Transform.Position = new Vector3(anchor - new Vector2(0f, 0.2f), 0f);
        Platform.AddComponent(new BoxCollider { Size = new Vector2(0.8f, 0.6f) });
        Anchor = Game.CreateObject("anchor", Platform.Transform);
        Anchor.Transform.Position = new Vector3(anchor, 0f);
        Handle = Game.CreateObject("handle", Level.Transform);
        Handle.Transform.Position = new Vector3(handle, 0f);
        // The rope's far end lies at the centre of this solid circle, so a rope that counted it as
        // an obstacle could not reach the handle cleanly.
        Handle.AddComponent(new CircleCollider { Radius = 0.3f });
        RopeParent = Game.CreateObject("ropeparent", Level.Transform);
        var ropeObject = Game.CreateObject("rope", Level.Transform);
        var rope = new RopeComponent { Anchor = Anchor.Transform, Target = Handle.Transform, SegmentParent = RopeParent.Transform };
        // Runs before the rope is attached, so tags and filters are in place from its first frame.
        configure?.Invoke(rope);
        Rope = ropeObject.AddComponent(rope);
    }

    public Game Game { get; }

    public GameObject Level { get; }

    public GameObject Platform { get; }

    public GameObject Anchor { get; }

    public GameObject Handle { get; }

    public GameObject RopeParent { get; }

    public RopeComponent Rope { get; }

    /// <summary>
    /// TrueShapes reads this list, so a collider missing from it goes unchecked. The platform's and
    /// the handle's colliders are left out because the rope may pass through them.
    /// </summary>
    public List<Collider> Obstacles { get; } = [];

    /// <summary>
    /// Returns the same collider it was given, so a test can move it or switch it off later.
    /// Without a scale the object keeps its default one.
    /// </summary>
    public T Add<T>(string name, Vector2 at, T collider, float degrees = 0f, Vector2? scale = null) where T : Collider
    {
        var go = Game.CreateObject(name, Level.Transform);
        go.Transform.Position = new Vector3(at, 0f);
        go.Transform.Rotation = degrees;
        if (scale is { } s)
            go.Transform.LocalScale = new Vector3(s, 1f);
        go.AddComponent(collider);
        Obstacles.Add(collider);
        return collider;
    }

    public void Tick(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
            Game.Tick(Frame);
    }

    /// <summary>Puts the handle at <paramref name="to"/> and runs a frame.</summary>
    public void MoveHandle(Vector2 to)
    {
        Handle.Transform.Position = new Vector3(to, 0f);
        Tick();
    }

    public void DragHandle(Vector2 to, int frames)
    {
        // Read once before the loop, so the steps are equal and the last one lands on the target.
        // Zero frames moves nothing and runs no tick.
        var from = new Vector2(Handle.Transform.Position.X, Handle.Transform.Position.Y);
        for (var i = 1; i <= frames; i++)
            MoveHandle(Vector2.Lerp(from, to, i / (float)frames));
    }

    /// <summary>The rope as the level reads it: the segments under the rope parent, in child order.</summary>
    public List<Vector2> PathFromSegments()
    {
        var points = new List<Vector2>();
        var parent = RopeParent.Transform;
        for (var i = 0; i < parent.ChildCount; i++)
        {
            var seg = parent.GetChild(i).GameObject.GetComponent<RopeSegment>()
                ?? throw new Xunit.Sdk.XunitException($"child {i} of the rope parent has no RopeSegment");
            var front = new Vector2(seg.FrontBandPoint.X, seg.FrontBandPoint.Y);
            // Neighbouring segments must meet, or the joined path would hide a gap in the rope.
            if (i > 0 && Vector2.Distance(points[^1], front) > 1e-5f)
                throw new Xunit.Sdk.XunitException($"segment {i} starts at {front}, segment {i - 1} ended at {points[^1]}");
            // Later fronts repeat the previous back, so only the first is added: three segments
            // give four points. With no segments the list is empty, and RopeCheck rejects it.
            if (i == 0)
                points.Add(front);
            points.Add(new Vector2(seg.BackBandPoint.X, seg.BackBandPoint.Y));
        }

        return points;
    }

    /// <summary>The true outlines of the obstacles, from their colliders' fields through the plane matrix.</summary>
    public List<TestShape> TrueShapes()
    {
        var shapes = new List<TestShape>();
        // Switched-off colliders are included too, so AssertValid suits only scenes in which the
        // listed obstacles really count. A collider type without a case below adds no shape.
        foreach (var c in Obstacles)
        {
            var m = c.Transform.PlaneMatrix;
            Vector2 Map(Vector2 p) => Vector2.Transform(p, m);
            switch (c)
            {
                case BoxCollider b:
                    {
                        var h = b.Size / 2;
                        // The offset is added before mapping, so it is turned and scaled along
                        // with the box.
                        var pts = new[] { new Vector2(-h.X, -h.Y), new(h.X, -h.Y), new(h.X, h.Y), new(-h.X, h.Y) }.Select(p => Map(p + b.Offset)).ToArray();
                        shapes.Add(TestShape.Polygon(Ccw(pts)));
                        break;
                    }

                case PolygonCollider p:
                    shapes.Add(TestShape.Polygon(Ccw(p.Points.Select(q => Map(q + p.Offset)).ToArray())));
                    break;
                case CircleCollider k:
                    {
                        var center = Map(k.Offset);
                        // The rows of the matrix are the mapped x and y axes, and the longer one
                        // scales the radius: 0.6 under a scale of (1.5, 0.7) becomes 0.9.
                        var r = k.Radius * MathF.Max(new Vector2(m.M11, m.M12).Length(), new Vector2(m.M21, m.M22).Length());
                        shapes.Add(TestShape.Circle(center.X, center.Y, r));
                        break;
                    }
            }
        }

        return shapes;
    }

    /// <summary>
    /// The sum is twice the signed area, negative for clockwise points: (0, 0), (0, 1), (1, 0)
    /// gives -1 and is reversed. A mirrored collider ends up this way. The reversal is in place,
    /// which is fine for the new arrays passed in but would reorder a collider's own points.
    /// </summary>
    private static Vector2[] Ccw(Vector2[] pts)
    {
        var area = 0f;
        for (var i = 0; i < pts.Length; i++)
            area += (pts[i].X * pts[(i + 1) % pts.Length].Y) - (pts[(i + 1) % pts.Length].X * pts[i].Y);
        if (area < 0)
            Array.Reverse(pts);
        return pts;
    }

    /// <summary>
    /// The segments run in order from the anchor to the handle, each starting where the last ended, match the
    /// rope's own points and the drawn path, and pass through no obstacle.
    /// </summary>
    public void AssertValid(string context = "")
    {
        var path = PathFromSegments();
        var anchor = new Vector2(Anchor.Transform.Position.X, Anchor.Transform.Position.Y);
        var handle = new Vector2(Handle.Transform.Position.X, Handle.Transform.Position.Y);
        // Comes first because its failure message carries the context and the whole rope, which
        // the plain comparisons below do not.
        RopeCheck.Valid(path, anchor, handle, TrueShapes(), context);
        Assert.Equal(Rope.PointCount, path.Count);
        Assert.Equal(Rope.SegmentCount, RopeParent.Transform.ChildCount);
        for (var i = 0; i < path.Count; i++)
        {
            // Compared exactly, without tolerance: segments, rope and drawn line must hold the
            // same values, not merely close ones.
            Assert.Equal(Rope.GetPoint(i), path[i]);
            Assert.Equal(Rope.Renderer.Path[i], path[i]);
        }

        // Catches extra points at the end of the drawn path, which the loop does not reach.
        Assert.Equal(path.Count, Rope.Renderer.Path.Count);
    }
}
