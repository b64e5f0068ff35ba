/*
 * Builds scenes from a seed, drives a SolverRig through them and requires that no step ran into
 * the solver's limit; the rig itself checks the rope at each frame. Every random number of a test
 * comes from one Random, so a seed replays its scenes exactly, and adding, removing or reordering
 * a draw changes all that follow. MakeBody supplies the obstacles, and the three theories differ
 * in which paths they allow. Only Random_drags_never_cross_an_obstacle advances bodies; the others
 * take their shapes and leave them still.
 */
using System.Numerics;

namespace Ropeway.Tests.Engine.Wrapping;

/// <summary>
/// Random handle paths among random obstacles (boxes turned any way, convex polygons, circles, overlapping or
/// not): after every frame no segment may pass through an obstacle and every bend must hold on to one. Paths mix
/// slow drags with jumps across the scene in one frame. Handle paths that a handle could take (never through an
/// obstacle) are run on many scenes; wild ones (straight through obstacles, ending inside them, among obstacles
/// that move and turn) on fewer.
/// </summary>
public class RopeSolverRandomTests
{
    /// <summary>
    /// An obstacle with its motion per frame. The local corners are relative to the centre before
    /// turning, and are null for a circle, which needs no turning. Velocity is changed by Advance
    /// when the body reaches the edge of the scene.
    /// </summary>
    private sealed class Body(TestShape shape, Vector2[]? local, Vector2 center, float angle, Vector2 velocity, float spin)
    {
        /// <summary>
        /// One object for the body's whole life: the rig holds the same one, so Advance has to
        /// change it in place for the solver to see the motion.
        /// </summary>
        public TestShape Shape { get; } = shape;
        public Vector2 Center = center;
        public float Angle = angle;

        public void Advance()
        {
            if (velocity == Vector2.Zero && spin == 0f)
                return;
            Center += velocity;
            Angle += spin;
            // The step past the limit is taken and only the direction flips. At 3.47 with velocity
            // 0.06 the centre goes to 3.53, and the next frame brings it back to 3.47.
            if (MathF.Abs(Center.X) > 3.5f)
                velocity.X = -velocity.X;
            if (MathF.Abs(Center.Y) > 4.5f)
                velocity.Y = -velocity.Y;
            if (local == null)
            {
                Shape.MoveCenterTo(Center);
                return;
            }

            // The outline is made from the local corners and the total angle each frame, so the
            // shape keeps its size however long it turns.
            var (s, c) = MathF.SinCos(Angle);
            var pts = new Vector2[local.Length];
            for (var i = 0; i < pts.Length; i++)
                pts[i] = Center + new Vector2((local[i].X * c) - (local[i].Y * s), (local[i].X * s) + (local[i].Y * c));
            Shape.Reshape(pts);
        }
    }

    /// <summary>
    /// Uses exactly one draw. The cast to float can round up to 1, so hi itself is possible.
    /// </summary>
    private static float F(Random r, float lo, float hi) => lo + ((float)r.NextDouble() * (hi - lo));

    private static Body MakeBody(Random r, bool moving)
    {
        var center = new Vector2(F(r, -2.5f, 2.5f), F(r, -3.5f, 3.5f));
        var velocity = moving ? new Vector2(F(r, -0.06f, 0.06f), F(r, -0.06f, 0.06f)) : Vector2.Zero;
        // The coin is tossed only for a moving body, so the flag also changes which numbers the
        // later draws get.
        var spin = moving && r.Next(2) == 0 ? F(r, -0.05f, 0.05f) : 0f;
        // Values 2 and 3 both reach the default, so half the draws ask for a polygon and a quarter
        // each for a circle and a box.
        switch (r.Next(4))
        {
            case 0:
                {
                    var radius = F(r, 0.2f, 1f);
                    return new Body(TestShape.Circle(center.X, center.Y, radius), null, center, 0f, velocity, 0f);
                }

            case 1:
                {
                    var w = F(r, 0.1f, 2.5f);
                    var h = F(r, 0.1f, 2.5f);
                    Vector2[] local = [new(-w / 2, -h / 2), new(w / 2, -h / 2), new(w / 2, h / 2), new(-w / 2, h / 2)];
                    return Polygon(local, center, F(r, 0f, 6.3f), velocity, spin);
                }

            default:
                {
                    // A convex polygon of 3 to 8 corners at random angles on an ellipse.
                    var n = r.Next(3, 9);
                    // Sorting puts the corners in counter-clockwise order round the ellipse, which
                    // makes the outline convex; unsorted angles would give sides that cross.
                    var angles = Enumerable.Range(0, n).Select(_ => F(r, 0f, 2 * MathF.PI)).Order().ToArray();
                    var rx = F(r, 0.3f, 1.2f);
                    var ry = F(r, 0.3f, 1.2f);
                    var local = angles.Select(a => new Vector2(rx * MathF.Cos(a), ry * MathF.Sin(a))).ToArray();
                    // Angles that fall close together give a sliver. It is replaced by a box with
                    // newly drawn sides, so there is no retry loop. The area is positive for this
                    // corner order and can be compared without Abs.
                    if (Area(local) < 0.05f)
                        goto case 1;
                    return Polygon(local, center, F(r, 0f, 6.3f), velocity, spin);
                }
        }
    }

    private static Body Polygon(Vector2[] local, Vector2 center, float angle, Vector2 velocity, float spin)
    {
        var (s, c) = MathF.SinCos(angle);
        // The same turn and shift as in Advance, so a moving body carries on from this pose
        // without a jump.
        var pts = local.Select(p => center + new Vector2((p.X * c) - (p.Y * s), (p.X * s) + (p.Y * c))).ToArray();
        return new Body(TestShape.Polygon(pts), local, center, angle, velocity, spin);
    }

    /// <summary>
    /// Signed area by the shoelace sum, positive for counter-clockwise corners. The unit square
    /// from (0, 0) adds 0 + 1 + 1 + 0 = 2, and half of that is 1.
    /// </summary>
    private static float Area(Vector2[] p)
    {
        var sum = 0f;
        for (var i = 0; i < p.Length; i++)
            sum += (p[i].X * p[(i + 1) % p.Length].Y) - (p[(i + 1) % p.Length].X * p[i].Y);
        return sum / 2;
    }

    private static Vector2 RandomPoint(Random r) => new(F(r, -3.5f, 3.5f), F(r, -4.5f, 4.5f));

    public static TheoryData<int, bool> Seeds()
    {
        var data = new TheoryData<int, bool>();
        // Every third seed, from 2 to 38, has moving obstacles: 13 of the 40.
        for (var seed = 0; seed < 40; seed++)
            data.Add(seed, seed % 3 == 2);
        return data;
    }

    public static TheoryData<int> PlausibleSeeds()
    {
        var data = new TheoryData<int>();
        // The offset keeps these seeds apart from those of the other theories, so the same random
        // sequence is not used twice.
        for (var seed = 0; seed < 120; seed++)
            data.Add(1000 + seed);
        return data;
    }

    public static TheoryData<int> ThroughSeeds()
    {
        var data = new TheoryData<int>();
        for (var seed = 0; seed < 40; seed++)
            data.Add(5000 + seed);
        return data;
    }

    /// <summary>
    /// A handle that glides through obstacles (a kinematic body does): small steps every frame, straight through
    /// whatever is in the way, resting inside obstacles at times.
    /// </summary>
    [Theory]
    [MemberData(nameof(ThroughSeeds))]
    public void Random_glides_through_obstacles_never_cross_one(int seed)
    {
        var r = new Random(seed);
        for (var scene = 0; scene < 3; scene++)
        {
            var shapes = Enumerable.Range(0, r.Next(3, 8)).Select(_ => MakeBody(r, false).Shape).ToArray();
            Vector2 anchor;
            // A segment from a point to itself has no length, so Clear measures the distance from
            // that point alone. The loop has no limit and relies on the scene having free space.
            do
                anchor = RandomPoint(r);
            while (!Clear(anchor, anchor, shapes));
            // Only the anchor is known to be clear; the start, about 0.42 away, may already lie in
            // an obstacle.
            var rig = new SolverRig(anchor, anchor + new Vector2(0.3f, 0.3f), shapes);
            for (var leg = 0; leg < 10; leg++)
            {
                var to = RandomPoint(r);
                // The stride is drawn once per leg and turned into a frame count: a distance of 3
                // with a stride of 0.08 gives 37.5, so 38 frames. Rounding up keeps each step no
                // longer than the stride.
                var steps = (int)MathF.Ceiling(Vector2.Distance(rig.End, to) / F(r, 0.02f, 0.15f));
                rig.Drag(to, Math.Max(1, steps));
            }

            Assert.Equal(0, rig.Solver.LimitHits);
        }
    }

    /// <summary>Clear of every shape by a handle's radius, along the whole way.</summary>
    private static bool Clear(Vector2 from, Vector2 to, TestShape[] shapes) =>
        shapes.All(s => s.DistanceToSegment(from, to) > 0.12);

    [Theory]
    [MemberData(nameof(PlausibleSeeds))]
    public void Random_drags_a_handle_could_make_never_cross_an_obstacle(int seed)
    {
        var r = new Random(seed);
        for (var scene = 0; scene < 4; scene++)
        {
            var shapes = Enumerable.Range(0, r.Next(3, 8)).Select(_ => MakeBody(r, false).Shape).ToArray();
            Vector2 anchor, start;
            do
                anchor = RandomPoint(r);
            while (!Clear(anchor, anchor, shapes));
            // The start is checked as a point only, so the straight line from the anchor to it may
            // cross obstacles.
            do
                start = RandomPoint(r);
            while (!Clear(start, start, shapes));

            var rig = new SolverRig(anchor, start, shapes);
            for (var leg = 0; leg < 16; leg++)
            {
                Vector2 to;
                var tries = 0;
                // The counter goes up only after a blocked point, so a clear one found on the last
                // try leaves it at 199 and a value of 200 means that all tries failed.
                do
                    to = RandomPoint(r);
                while (!Clear(rig.End, to, shapes) && ++tries < 200);
                // No reachable point was found from here, so the remaining legs are dropped and
                // the scene is judged on those already run.
                if (tries == 200)
                    break;
                // One frame is listed twice, so a quarter of the legs are jumps made in a single
                // frame.
                rig.Drag(to, new[] { 1, 1, 2, 3, 5, 8, 15, 30 }[r.Next(8)]);
            }

            Assert.Equal(0, rig.Solver.LimitHits);
        }
    }

    [Theory]
    [MemberData(nameof(Seeds))]
    public void Random_drags_never_cross_an_obstacle(int seed, bool moving)
    {
        var r = new Random(seed);
        for (var scene = 0; scene < 5; scene++)
        {
            // In a moving scene each body still has an even chance of standing still. ToList
            // matters: a lazy query would make new bodies, and use more draws, each time it was
            // read.
            var bodies = Enumerable.Range(0, r.Next(3, 8)).Select(_ => MakeBody(r, moving && r.Next(2) == 0)).ToList();
            var shapes = bodies.Select(b => b.Shape).ToArray();
            Vector2 anchor;
            do
                anchor = RandomPoint(r);
            while (shapes.Any(s => s.DistanceOutside(anchor) < 0.1));

            var rig = new SolverRig(anchor, RandomPoint(r), shapes);
            for (var leg = 0; leg < 12; leg++)
            {
                var to = RandomPoint(r);
                var steps = new[] { 1, 1, 2, 3, 5, 8, 15, 30 }[r.Next(8)];
                // Taken before the loop because End changes with each frame, and the steps are
                // fractions of the whole leg.
                var from = rig.End;
                for (var i = 1; i <= steps; i++)
                {
                    // Bodies move before the end does, so the solver meets both changes in one
                    // frame.
                    foreach (var b in bodies)
                        b.Advance();
                    if (moving && shapes.Any(s => s.DistanceOutside(rig.Anchor) < 0.05))
                        break; // an obstacle ran over the anchor: nothing can be right after that
                    // The cast avoids whole-number division, which would give 0 until the last
                    // step and turn each drag into a jump.
                    rig.To(Vector2.Lerp(from, to, i / (float)steps));
                }
            }

            Assert.Equal(0, rig.Solver.LimitHits);
        }
    }
}
