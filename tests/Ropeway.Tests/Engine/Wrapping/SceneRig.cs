using System.Numerics;

namespace Ropeway.Tests.Engine.Wrapping;

/// <summary>
/// The rope component in a live scene among colliders made from test shapes (polygons as polygon colliders,
/// circles as circle colliders); the handle is put where the end goes and the scene runs a frame. Each frame is
/// checked through the segment objects (in order, contiguous, anchor to handle) as the level reads them.
/// </summary>
public sealed class SceneRig : RopeRig
{
    private readonly RopeScene scene;
    private readonly List<Vector2> points = [];

    public SceneRig(Vector2 anchor, Vector2 end, params TestShape[] shapes)
    {
        scene = new RopeScene(anchor, end);
        foreach (var s in shapes)
        {
            if (s.IsCircle)
                scene.Add("ball", s.Center, new CircleCollider { Radius = s.Radius });
            else
                scene.Add("block", Vector2.Zero, new PolygonCollider { Points = [.. s.Points!] });
        }

        End = end;
        scene.Tick();
        scene.AssertValid("first frame");
    }

    public override Vector2 Anchor => new(scene.Anchor.Transform.Position.X, scene.Anchor.Transform.Position.Y);

    public override IReadOnlyList<TestShape> Shapes => scene.TrueShapes();

    public override IReadOnlyList<Vector2> Points
    {
        get
        {
            points.Clear();
            points.AddRange(scene.PathFromSegments());
            return points;
        }
    }

    public override void Move(int index, Vector2 delta) => scene.Obstacles[index].Transform.Position += new Vector3(delta, 0f);

    public override void To(Vector2 end)
    {
        End = end;
        Frames++;
        scene.MoveHandle(end);
        scene.AssertValid($"frame {Frames}, handle at {end}");
    }
}
