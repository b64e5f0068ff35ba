/*
 * Drives the rope solver directly, without a scene, and checks its path against the true shapes.
 * The constructor feeds the shapes to the obstacle set and resets the solver; each later To feeds
 * them again, steps the solver and checks the new path. Changes made through ShapeList, Move or
 * MoveAnchor therefore reach the solver at the next To and not before.
 */
using System.Numerics;

namespace Ropeway.Tests.Engine.Wrapping;

/// <summary>The rope's solver among test shapes, stepped frame by frame, checked after every frame.</summary>
public sealed class SolverRig : RopeRig
{
    public const float Clearance = 0.03f;
    public const int CircleSides = 32;

    private readonly List<Vector2> points = [];

    internal SolverRig(Vector2 anchor, Vector2 end, params TestShape[] shapes)
    {
        // The list is copied but the TestShape objects are shared, so moving a shape here moves it
        // for the caller too.
        shapeList = [.. shapes];
        Set = new RopeObstacleSet(Clearance);
        Solver = new RopeSolver(Set);
        this.anchor = anchor;
        End = end;
        Feed();
        Solver.Reset(Vec2D.From(anchor), Vec2D.From(end));
        Check("after reset");
    }

    private readonly List<TestShape> shapeList;

    /// <summary>The shapes, for tests that add, replace or remove obstacles.</summary>
    public List<TestShape> ShapeList => shapeList;

    public override IReadOnlyList<TestShape> Shapes => shapeList;

    internal RopeObstacleSet Set { get; }

    internal RopeSolver Solver { get; }

    private Vector2 anchor;

    public override Vector2 Anchor => anchor;

    public void MoveAnchor(Vector2 to) => anchor = to;


    public override IReadOnlyList<Vector2> Points
    {
        get
        {
            // One list is refilled at each read, so a caller that needs the path across a step
            // must copy it, as To does with its string.
            points.Clear();
            for (var i = 0; i < Solver.PointCount; i++)
                points.Add(Solver.GetPoint(i).ToVector2());
            return points;
        }
    }

    public override void Move(int index, Vector2 delta) => shapeList[index].MoveBy(delta);

    public override void To(Vector2 end)
    {
        var before = string.Join(" ", Points);
        var was = End;
        // ROPE_DEBUG=1 adds the solver's events of the failing frame to a failure.
        var trace = new System.Text.StringBuilder();
        if (Environment.GetEnvironmentVariable("ROPE_DEBUG") != null)
            Solver.Trace = line => trace.Append("\n    ").Append(line);
        End = end;
        Frames++;
        Feed();
        Solver.Step(Vec2D.From(Anchor), Vec2D.From(end));
        try
        {
            Check($"frame {Frames}, end at {end}");
        }
        catch (Exception e) when (Environment.GetEnvironmentVariable("ROPE_DEBUG") != null)
        {
            // The old path and end were taken before the step, since by now Points and End give
            // the new frame.
            throw new InvalidOperationException($"{e.Message}\n  before (end {was}): {before}\n  shapes: {string.Join(" | ", Shapes)}\n  trace:{trace}", e);
        }
    }

    private void Feed()
    {
        // Every current shape is set again between begin and end, with the shape object itself as
        // key; HullCorner later finds an obstacle by that key.
        Set.BeginRefresh();
        foreach (var s in shapeList)
        {
            if (s.IsCircle)
                Set.SetCircle(s, s.Center, s.Radius, CircleSides);
            else
                Set.SetPolygon(s, s.Points);
        }

        Set.EndRefresh();
    }

    private void Check(string context)
    {
        RopeCheck.Valid(Points, Anchor, End, Shapes, context);
    }

    /// <summary>Hull corner <paramref name="vertex"/> of a shape as the rope sees it.</summary>
    internal Vector2 HullCorner(TestShape shape, int vertex)
    {
        for (var i = 0; i < Set.Count; i++)
        {
            if (Set[i].Key == shape)
                return Set[i].Hull[vertex].ToVector2();
        }

        throw new InvalidOperationException($"{shape} is not in the set");
    }
}
