/*
 * Checks EarClipping.Triangulate on convex and concave outlines in both windings, by the number of
 * triangles, the size of each and their total area against the outline's own.
 */
using System.Numerics;

namespace Ropeway.Tests.Desktop.Drawing;

public class EarClippingTests
{
    public static TheoryData<Vector2[]> Outlines => new()
    {
        // convex, counter-clockwise
        new Vector2[] { new(0, 0), new(2, 0), new(2, 1), new(0, 1) },
        // the same, clockwise
        new Vector2[] { new(0, 1), new(2, 1), new(2, 0), new(0, 0) },
        // a notch (concave): a fan from the first corner would paint over the notch
        new Vector2[] { new(-0.5f, -0.5f), new(0.5f, -0.5f), new(0.5f, 0.5f), new(0f, 0f), new(-0.5f, 0.5f) },
        // an arrow with two reflex corners
        new Vector2[] { new(-0.4f, -0.15f), new(0.1f, -0.15f), new(0.1f, -0.35f), new(0.45f, 0f), new(0.1f, 0.35f), new(0.1f, 0.15f), new(-0.4f, 0.15f) },
    };

    [Theory]
    [MemberData(nameof(Outlines))]
    public void The_triangles_cover_the_outline_exactly(Vector2[] outline)
    {
        var tris = EarClipping.Triangulate(outline);
        // A simple polygon of n corners splits into n - 2 triangles of three indices each: the
        // arrow's 7 corners give 15.
        Assert.Equal((outline.Length - 2) * 3, tris.Length);
        var sum = 0f;
        for (var i = 0; i < tris.Length; i += 3)
        {
            var area = Area(outline[tris[i]], outline[tris[i + 1]], outline[tris[i + 2]]);
            // Needed beside the total: in the notched outline corners 0, 2 and 3 lie on one line,
            // so a triangle of them adds nothing to the sum.
            Assert.True(area > 1e-6f, "a degenerate triangle");
            sum += area;
        }

        Assert.Equal(PolygonArea(outline), sum, 4);
    }

    private static float Area(Vector2 a, Vector2 b, Vector2 c) => MathF.Abs(((b.X - a.X) * (c.Y - a.Y)) - ((c.X - a.X) * (b.Y - a.Y))) / 2f;

    /// <summary>
    /// Shoelace formula, with the last corner joined to the first. The 2 by 1 rectangle sums to 4,
    /// or -4 clockwise, and both give 2.
    /// </summary>
    private static float PolygonArea(Vector2[] p)
    {
        var s = 0f;
        for (var i = 0; i < p.Length; i++)
        {
            var a = p[i];
            var b = p[(i + 1) % p.Length];
            s += (a.X * b.Y) - (b.X * a.Y);
        }

        return MathF.Abs(s) / 2f;
    }
}
