using System.Numerics;

namespace Ropeway.Tests.Engine.Physics;

/// <summary>
/// Polygons of one outline share the shape they are built from: each collider must still have exactly its own
/// outline, however little tells it apart from one built before (an offset, a scale, a mirroring, other points).
/// </summary>
public class PolygonPatternTests
{
    private static readonly Vector2[] Outline = [new(0f, 0f), new(1f, 0f), new(1f, 0.4f), new(0f, 1f)];
    private static readonly Vector2[] Upturned = [new(0f, 0f), new(1f, 0f), new(1f, 1f), new(0f, 0.4f)];

    private static readonly Vector2[] Probes =
    [
        new(0.1f, 0.1f), new(0.9f, 0.1f), new(0.9f, 0.35f), new(0.9f, 0.8f), new(0.1f, 0.85f), new(0.5f, 0.75f),
        new(-0.3f, 0.5f), new(1.3f, 0.2f), new(1.6f, 0.3f), new(-0.8f, 0.2f), new(1.8f, 1.6f), new(0.4f, 1.8f),
    ];

    [Theory]
    [InlineData("the same outline", 0f, 0f, 1f, 1f, false)]
    [InlineData("an offset", 0.5f, 0f, 1f, 1f, false)]
    [InlineData("a larger scale", 0f, 0f, 2f, 2f, false)]
    [InlineData("a mirrored scale", 0f, 0f, -1f, 1f, false)]
    [InlineData("other points", 0f, 0f, 1f, 1f, true)]
    public void A_polygon_built_after_one_like_it_has_its_own_outline(string variant, float offsetX, float offsetY, float scaleX, float scaleY, bool upturned)
    {
        var s = new PhysicsScene();
        // The pattern first, far away, so that the variant is built while the pattern's shape is at hand.
        var first = s.Object("first", new Vector2(-20f, 0f));
        first.AddComponent(new PolygonCollider { Points = (Vector2[])Outline.Clone() });
        s.Tick();

        var at = new Vector2(5f, 3f);
        var go = s.Object("variant", at);
        go.Transform.LocalScale = new Vector3(scaleX, scaleY, 1f);
        var points = (Vector2[])(upturned ? Upturned : Outline).Clone();
        var offset = new Vector2(offsetX, offsetY);
        go.AddComponent(new PolygonCollider { Points = points, Offset = offset });
        s.Tick();

        foreach (var probe in Probes)
        {
            var world = at + (probe * new Vector2(Math.Abs(scaleX), scaleY));
            var local = ((world - at) / new Vector2(scaleX, scaleY)) - offset;
            var expected = Inside(points, local) ? go : null;
            Assert.True(expected == s.Physics.OverlapPoint(world)?.GameObject, $"{variant}: probe {probe}");
        }

        // The first keeps its own outline too.
        Assert.Same(first, s.Physics.OverlapPoint(new Vector2(-20f, 0f) + new Vector2(0.9f, 0.35f))?.GameObject);
        Assert.Null(s.Physics.OverlapPoint(new Vector2(-20f, 0f) + new Vector2(0.9f, 0.8f)));
    }

    [Fact]
    public void Reshaping_one_of_a_crowd_of_one_outline_leaves_the_others_as_they_were()
    {
        var s = new PhysicsScene();
        var crowd = new List<GameObject>();
        for (var i = 0; i < 3; i++)
        {
            var go = s.Object("p" + i, new Vector2(3f * i, 0f));
            go.AddComponent(new PolygonCollider { Points = (Vector2[])Outline.Clone(), IsTrigger = true, Layer = PhysicsLayer.Riders });
            crowd.Add(go);
        }

        s.Tick();
        crowd[1].GetComponent<PolygonCollider>()!.Points = (Vector2[])Upturned.Clone();
        s.Tick();
        for (var i = 0; i < 3; i++)
        {
            var corner = new Vector2((3f * i) + 0.9f, 0.8f); // inside the upturned outline only
            Assert.Equal(i == 1 ? crowd[i] : null, s.Physics.OverlapPoint(corner)?.GameObject);
        }
    }

    // Inside a convex outline of either winding.
    private static bool Inside(Vector2[] outline, Vector2 p)
    {
        var sign = 0;
        for (var i = 0; i < outline.Length; i++)
        {
            var a = outline[i];
            var b = outline[(i + 1) % outline.Length];
            var cross = ((b.X - a.X) * (p.Y - a.Y)) - ((b.Y - a.Y) * (p.X - a.X));
            var side = Math.Sign(cross);
            if (side == 0)
                continue;
            if (sign != 0 && side != sign)
                return false;
            sign = side;
        }

        return true;
    }
}
