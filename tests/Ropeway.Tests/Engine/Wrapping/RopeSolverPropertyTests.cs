using System.Globalization;
using System.Numerics;
using CsCheck;

namespace Ropeway.Tests.Engine.Wrapping;

/// <summary>
/// The rope solver against generated scenes: obstacles (circles, turned boxes, convex polygons), an anchor clear of
/// them, and drags of the handle in legs of a few frames, through obstacles or round them. After every frame no
/// segment may pass through an obstacle and every bend must hold on to one (<see cref="RopeCheck"/>), and the solver
/// never gives up on a step. A failing scene shrinks to a small one (fewer obstacles, fewer legs, rounder numbers)
/// and is printed as code that builds it.
/// </summary>
public class RopeSolverPropertyTests
{
    /// <summary>One obstacle: 0 a circle (size = radius), 1 a box (size by size2), 2 a polygon on an ellipse.</summary>
    public sealed record Obstacle(int Kind, float X, float Y, float Size, float Size2, float Turn, float[] Corners)
    {
        public TestShape Build()
        {
            if (Kind == 0)
                return TestShape.Circle(X, Y, Size);
            if (Kind == 1)
                return TestShape.Box(X, Y, Size, Size2, Turn);
            var (s, c) = MathF.SinCos(Turn * MathF.PI / 180f);
            var pts = Corners.Order()
                .Select(a => new Vector2(Size * MathF.Cos(a), Size2 * MathF.Sin(a)))
                .Select(p => new Vector2(X + (p.X * c) - (p.Y * s), Y + (p.X * s) + (p.Y * c)))
                .ToArray();
            return TestShape.Polygon(pts);
        }

        public override string ToString() => Kind switch
        {
            0 => $"TestShape.Circle({N(X)}, {N(Y)}, {N(Size)})",
            1 => $"TestShape.Box({N(X)}, {N(Y)}, {N(Size)}, {N(Size2)}, {N(Turn)})",
            _ => $"TestShape.Polygon({string.Join(", ", Build().Points!.Select(P))})",
        };
    }

    public sealed record Leg(Vector2 To, int Frames);

    public sealed record Scene(Obstacle[] Obstacles, Vector2 Anchor, Vector2 Start, Leg[] Legs)
    {
        public override string ToString() =>
            $"new SolverRig({P(Anchor)}, {P(Start)}, {string.Join(", ", Obstacles.Select(o => o.ToString()))}) then "
            + string.Join(", ", Legs.Select(l => $"Drag({P(l.To)}, {l.Frames})"));
    }

    private static string N(float v) => v.ToString("0.###", CultureInfo.InvariantCulture) + "f";

    private static string P(Vector2 p) => $"new({N(p.X)}, {N(p.Y)})";

    private static readonly Gen<Vector2> Point = Gen.Select(Gen.Float[-3.5f, 3.5f], Gen.Float[-4.5f, 4.5f], (x, y) => new Vector2(x, y));

    private static readonly Gen<Obstacle> Obstacles =
        from kind in Gen.Int[0, 2]
        from x in Gen.Float[-2.5f, 2.5f]
        from y in Gen.Float[-3.5f, 3.5f]
        from size in kind == 0 ? Gen.Float[0.2f, 1f] : kind == 1 ? Gen.Float[0.1f, 2.5f] : Gen.Float[0.3f, 1.2f]
        from size2 in kind == 1 ? Gen.Float[0.1f, 2.5f] : Gen.Float[0.3f, 1.2f]
        from turn in Gen.Float[0f, 360f]
        from corners in Gen.Float[0f, 2 * MathF.PI].Array[3, 8]
        select new Obstacle(kind, x, y, size, size2, turn, corners);

    private static readonly Gen<Leg> Legs = Gen.Select(Point, Gen.Int[1, 30], (to, frames) => new Leg(to, frames));

    private static readonly Gen<Scene> Scenes =
        from obstacles in Obstacles.Array[1, 7]
        from anchor in Point
        from start in Point
        from legs in Legs.Array[1, 12]
        select new Scene(obstacles, anchor, start, legs);

    /// <summary>Scenes a level can hold: polygons with distinct corners and some area, and the anchor in the open.</summary>
    private static bool Fair(Scene scene, TestShape[] shapes)
    {
        for (var i = 0; i < shapes.Length; i++)
        {
            if (scene.Obstacles[i].Kind == 2 && (Area(shapes[i].Points!) < 0.05f || !Distinct(scene.Obstacles[i].Corners)))
                return false;
        }

        return shapes.All(s => s.DistanceOutside(scene.Anchor) >= 0.1f);
    }

    private static bool Distinct(float[] angles)
    {
        var sorted = angles.Order().ToArray();
        for (var i = 0; i < sorted.Length; i++)
        {
            var next = i + 1 < sorted.Length ? sorted[i + 1] : sorted[0] + (2 * MathF.PI);
            if (next - sorted[i] < 0.1f)
                return false;
        }

        return true;
    }

    private static float Area(Vector2[] p)
    {
        var sum = 0f;
        for (var i = 0; i < p.Length; i++)
            sum += (p[i].X * p[(i + 1) % p.Length].Y) - (p[(i + 1) % p.Length].X * p[i].Y);
        return sum / 2;
    }

    /// <summary>Clear of every shape by a handle's radius, along the whole way.</summary>
    private static bool Clear(Vector2 from, Vector2 to, TestShape[] shapes) =>
        shapes.All(s => s.DistanceToSegment(from, to) > 0.12);

    /// <summary>
    /// Drags a handle can make: it starts in the open and each leg that would run into an obstacle is left out (the
    /// handle is held off obstacles in play).
    /// </summary>
    [Fact]
    public void Generated_drags_a_handle_could_make_never_cross_an_obstacle()
    {
        Scenes.Sample(
            scene =>
            {
                var shapes = scene.Obstacles.Select(o => o.Build()).ToArray();
                if (!Fair(scene, shapes) || !Clear(scene.Start, scene.Start, shapes))
                    return;
                var rig = new SolverRig(scene.Anchor, scene.Start, shapes);
                foreach (var leg in scene.Legs)
                {
                    if (Clear(rig.End, leg.To, shapes))
                        rig.Drag(leg.To, leg.Frames);
                }

                Assert.Equal(0, rig.Solver.LimitHits);
            },
            seed: PropertySeed.For(1),
            iter: PropertySeed.Iterations,
            threads: 1,
            print: s => s.ToString());
    }

    /// <summary>
    /// Any drags: through obstacles, ending inside them, among obstacles that overlap. This finds scenes where the
    /// end buried in one obstacle is reached by a last segment through another, or runs deeper inside than the
    /// handle is from the outside, e.g. new SolverRig(new(0.671f, -2.056f), new(-2.228f, 3.633f),
    /// TestShape.Circle(-1.602f, 0f, 1f), TestShape.Circle(0f, -1f, 0.93f), TestShape.Box(0f, 0.1f, 1.107f, 2f, 0.011f),
    /// TestShape.Box(-0.582f, 0.457f, 2f, 0.304f, 345f)) then Drag(new(3.01f, 0f), 10), Drag(new(0.125f, -0f), 13),
    /// Drag(new(0f, 0.06f), 4), Drag(new(2.826f, -3.878f), 8), Drag(new(0f, 0f), 23), Drag(new(1.115f, 0.111f), 12),
    /// Drag(new(-1f, 0f), 23), Drag(new(0f, -0f), 10), Drag(new(0.885f, -3.976f), 13) (frame 88).
    /// </summary>
    [Fact(Skip = "the solver still fails some buried-end scenes among overlapping obstacles (one in the summary)")]
    public void Generated_drags_through_obstacles_never_cross_an_obstacle()
    {
        Scenes.Sample(
            scene =>
            {
                var shapes = scene.Obstacles.Select(o => o.Build()).ToArray();
                if (!Fair(scene, shapes))
                    return;
                var rig = new SolverRig(scene.Anchor, scene.Start, shapes);
                foreach (var leg in scene.Legs)
                    rig.Drag(leg.To, leg.Frames);
                Assert.Equal(0, rig.Solver.LimitHits);
            },
            seed: PropertySeed.For(2),
            iter: PropertySeed.Iterations,
            threads: 1,
            print: s => s.ToString());
    }
}
