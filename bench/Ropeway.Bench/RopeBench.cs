using System.Numerics;
using BenchmarkDotNet.Attributes;

namespace Ropeway.Bench;

/// <summary>
/// The rope among a level's worth of obstacles (boxes, turned polygons, circles). Wrapped rope per
/// <see cref="Turns"/>: the end has circled the middle circle that many times after bending round two boxes
/// (0, 4, 16 turns: 2, 118, 502 bends). Targets: a steady drag frame under 20 µs, a frame with the end inside an
/// obstacle under 50 µs, a frame with a moving obstacle under 0.2 ms at 500 bends (linear in bends), 0 bytes
/// allocated in every case.
/// </summary>
[MemoryDiagnoser]
public class RopeBench
{
    private readonly List<(object Key, Vector2[]? Points, Vector2 Center, float Radius)> shapes = [];
    private RopeObstacleSet set = null!;
    private RopeSolver solver = null!;
    private Vector2 end;
    private int frame;
    private Game game = null!;
    private global::Ropeway.Engine.Wrapping.Rope rope = null!;
    private Transform handle = null!;

    private static readonly Vector2 Start = new(-2.5f, 4.6f);

    [Params(0, 4, 16)]
    public int Turns;

    [GlobalSetup]
    public void Setup()
    {
        shapes.Clear();
        AddBox(-1.8f, 2.5f, 1.2f, 0.5f, 10f);
        AddBox(1.6f, 2.8f, 0.8f, 0.8f, 0f);
        AddBox(-1.5f, -2.5f, 1.6f, 0.3f, -25f);
        AddBox(1.8f, -3.2f, 0.4f, 1.4f, 40f);
        AddBox(0f, 4.2f, 3f, 0.2f, 0f);
        shapes.Add((new object(), [new(-2.4f, 0.4f), new(-1.6f, 0.2f), new(-1.9f, 1.1f)], default, 0f));
        shapes.Add((new object(), [new(2.0f, 0.6f), new(2.6f, 0.5f), new(2.7f, 1.2f), new(2.2f, 1.5f)], default, 0f));
        shapes.Add((new object(), null, new Vector2(0f, 0f), 0.8f));
        shapes.Add((new object(), null, new Vector2(-0.8f, -4.1f), 0.4f));
        shapes.Add((new object(), null, new Vector2(2.4f, -1.2f), 0.3f));

        set = new RopeObstacleSet(0.03);
        solver = new RopeSolver(set);
        Feed(0f);
        end = Start;
        solver.Reset(new Vec2D(-2.6f, -4.6f), Vec2D.From(end));

        // Over the boxes at the top, then round the middle circle Turns times.
        Step(new Vector2(0f, 1.4f), 20);
        for (var t = 0; t < Turns; t++)
        {
            for (var k = 1; k <= 24; k++)
            {
                var a = (MathF.PI / 2) + (k * 2 * MathF.PI / 24);
                Step(new Vector2(1.4f * MathF.Cos(a), 1.4f * MathF.Sin(a)), 1);
            }
        }

        SetupScene();
        Console.WriteLine($"// rope: {solver.PivotCount} bends in the solver, {rope.SegmentCount} segments in the scene");
    }

    private void AddBox(float cx, float cy, float w, float h, float degrees)
    {
        var (s, c) = MathF.SinCos(degrees * MathF.PI / 180f);
        Vector2 P(float x, float y) => new(cx + (x * c) - (y * s), cy + (x * s) + (y * c));
        shapes.Add((new object(), [P(-w / 2, -h / 2), P(w / 2, -h / 2), P(w / 2, h / 2), P(-w / 2, h / 2)], default, 0f));
    }

    private void Feed(float slide)
    {
        set.BeginRefresh();
        for (var i = 0; i < shapes.Count; i++)
        {
            var (key, points, center, radius) = shapes[i];
            if (points == null)
                set.SetCircle(key, center + new Vector2(i == shapes.Count - 1 ? slide : 0f, 0f), radius, 32);
            else
                set.SetPolygon(key, points);
        }

        set.EndRefresh();
    }

    private void Step(Vector2 to, int frames)
    {
        var from = end;
        for (var i = 1; i <= frames; i++)
        {
            end = Vector2.Lerp(from, to, i / (float)frames);
            Feed(0f);
            solver.Step(new Vec2D(-2.6f, -4.6f), Vec2D.From(end));
        }
    }

    /// <summary>The solver's point count now.</summary>
    public int PointCountNow => solver.PointCount;

    /// <summary>A drag frame: the end moves a little, nothing wraps.</summary>
    [Benchmark]
    public int SteadyDrag()
    {
        frame++;
        var wobble = new Vector2(0.02f * MathF.Sin(frame * 0.1f), 0.02f * MathF.Cos(frame * 0.1f));
        Feed(0f);
        solver.Step(new Vec2D(-2.6f, -4.6f), Vec2D.From(end + wobble));
        return solver.PointCount;
    }

    /// <summary>The end swings across a corner and back: a wrap or an unwrap every frame.</summary>
    [Benchmark]
    public int CornerEveryFrame()
    {
        frame++;
        var across = (frame & 1) == 0 ? new Vector2(0.9f, 0f) : new Vector2(-0.9f, 0.25f);
        Feed(0f);
        solver.Step(new Vec2D(-2.6f, -4.6f), Vec2D.From(end + across));
        return solver.PointCount;
    }

    /// <summary>The end moves about inside the box at the top right (a handle gliding through an obstacle).</summary>
    [Benchmark]
    public int EndInsideObstacle()
    {
        frame++;
        var inside = new Vector2(1.6f + (0.25f * MathF.Sin(frame * 0.07f)), 2.8f + (0.25f * MathF.Cos(frame * 0.05f)));
        Feed(0f);
        solver.Step(new Vec2D(-2.6f, -4.6f), Vec2D.From(inside));
        return solver.PointCount;
    }

    /// <summary>The small circle at the side slides to and fro: the whole rope is checked again every frame.</summary>
    [Benchmark]
    public int MovingObstacle()
    {
        frame++;
        Feed(0.05f * MathF.Sin(frame * 0.05f));
        solver.Step(new Vec2D(-2.6f, -4.6f), Vec2D.From(end));
        return solver.PointCount;
    }

    /// <summary>The component's own frame (area query, outlines, solver, segment objects, drawn path) in a live scene.</summary>
    [Benchmark]
    public int ComponentRefresh()
    {
        frame++;
        var p = handle.Position;
        handle.Position = new Vector3(p.X + (0.01f * MathF.Sin(frame * 0.1f)), p.Y, 0f);
        rope.Refresh();
        return rope.SegmentCount;
    }

    private void SetupScene()
    {
        game = new Game();
        var level = game.CreateObject("level");
        var platform = game.CreateObject("startplatform", level.Transform);
        platform.Transform.Position = new Vector3(-2.6f, -4.9f, 0f);
        platform.AddComponent(new BoxCollider { Size = new Vector2(1.5f, 0.4f) });
        var anchor = game.CreateObject("anchor", platform.Transform);
        anchor.Transform.Position = new Vector3(-2.6f, -4.6f, 0f);
        handle = game.CreateObject("handle", level.Transform).Transform;
        handle.Position = new Vector3(Start, 0f);
        handle.GameObject.AddComponent(new CircleCollider { Radius = 0.25f });
        foreach (var (_, points, center, radius) in shapes)
        {
            var go = game.CreateObject("obstacle", level.Transform);
            if (points == null)
            {
                go.Transform.Position = new Vector3(center, 0f);
                go.AddComponent(new CircleCollider { Radius = radius });
            }
            else
            {
                go.AddComponent(new PolygonCollider { Points = points });
            }
        }

        // A crowd of people with trigger colliders, as a level has, for the area query to skip.
        for (var i = 0; i < 50; i++)
        {
            var person = game.CreateObject("person", level.Transform);
            person.Tag = "people";
            person.Transform.Position = new Vector3(-2.9f + (i % 10 * 0.1f), -4.5f + (i / 10 * 0.1f), 0f);
            person.AddComponent(new CircleCollider { Radius = 0.05f, IsTrigger = true });
        }

        var parent = game.CreateObject("ropeparent", level.Transform);
        rope = game.CreateObject("rope", level.Transform).AddComponent(new global::Ropeway.Engine.Wrapping.Rope
        {
            Anchor = anchor.Transform,
            Target = handle,
            SegmentParent = parent.Transform,
        });
        game.Tick(1f / 60f);

        // Lay the same wrap as the solver's, by moving the handle along the same path.
        foreach (var p in Path())
        {
            handle.Position = new Vector3(p, 0f);
            game.Tick(1f / 60f);
        }
    }

    private IEnumerable<Vector2> Path()
    {
        var from = Start;
        for (var i = 1; i <= 20; i++)
            yield return Vector2.Lerp(from, new Vector2(0f, 1.4f), i / 20f);
        for (var t = 0; t < Turns; t++)
        {
            for (var k = 1; k <= 24; k++)
            {
                var a = (MathF.PI / 2) + (k * 2 * MathF.PI / 24);
                yield return new Vector2(1.4f * MathF.Cos(a), 1.4f * MathF.Sin(a));
            }
        }
    }
}
