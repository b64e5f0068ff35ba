/*
 * Checks what rays, point tests and area tests find in the physics world. Each test builds its own
 * PhysicsScene, places named boxes and circles by hand and compares the names, distances and
 * counts that come back. The queries run straight after creation, with no step in between, so a
 * new collider must be findable at once. Only the turned box needs a Tick before the queries see
 * its new pose.
 */
using System.Numerics;

namespace Ropeway.Tests.Engine.Physics;

public class QueryTests
{
    [Fact]
    public void A_ray_reports_the_nearest_of_several_colliders_whatever_their_order()
    {
        var s = new PhysicsScene();
        // Created far to near, so the broadphase does not hand them over nearest first.
        s.Box("far", new Vector2(7f, 0f), Vector2.One);
        s.Circle("mid", new Vector2(5f, 0f), 0.5f);
        s.Box("near", new Vector2(3f, 0f), Vector2.One);
        s.Box("behind", new Vector2(-3f, 0f), Vector2.One);

        // The direction has length 2, yet the expected distance is 2.5: it is measured in world
        // units, not in multiples of the direction, which would give 1.25. The near box is 1 wide
        // around x = 3, so its face is at 2.5.
        var hit = s.Physics.Raycast(Vector2.Zero, new Vector2(2f, 0f));
        Assert.True(hit);
        Assert.Equal("near", hit.Collider!.Name);
        Assert.Equal(2.5f, hit.Distance, 3);
        Assert.Equal(2.5f, hit.Point.X, 3);
        Assert.Equal(-1f, hit.Normal.X, 3);

        // Starting at x = 4 leaves the near box, which ends at 3.5, behind the ray.
        Assert.Equal("mid", s.Physics.Raycast(new Vector2(4f, 0f), Vector2.UnitX).Collider!.Name);
        // The nearest face is at 2.5, beyond the limit of 2.
        Assert.False(s.Physics.Raycast(Vector2.Zero, Vector2.UnitX, distance: 2f));
        Assert.False(s.Physics.Raycast(Vector2.Zero, Vector2.UnitY));
    }

    [Fact]
    public void A_ray_starting_inside_a_collider_hits_it_at_distance_zero()
    {
        var s = new PhysicsScene();
        s.Box("room", Vector2.Zero, new Vector2(4f, 4f));
        s.Box("beyond", new Vector2(5f, 0f), Vector2.One);

        var hit = s.Physics.Raycast(new Vector2(0.5f, 0.5f), Vector2.UnitX, 10f);
        Assert.Equal("room", hit.Collider!.Name);
        Assert.Equal(0f, hit.Distance);
        Assert.Equal(new Vector2(0.5f, 0.5f), hit.Point);
        // No face was crossed, so the normal is the ray's direction reversed.
        Assert.Equal(-Vector2.UnitX, hit.Normal);

        // A zero direction asks about the point alone.
        Assert.Equal("room", s.Physics.Raycast(new Vector2(1f, 1f), Vector2.Zero).Collider!.Name);
        Assert.False(s.Physics.Raycast(new Vector2(3f, 3f), Vector2.Zero));
    }

    [Fact]
    public void Triggers_are_hit_unless_queries_are_told_to_skip_them()
    {
        var s = new PhysicsScene();
        s.Box("sensor", new Vector2(2f, 0f), Vector2.One, trigger: true);
        s.Box("wall", new Vector2(4f, 0f), Vector2.One);

        Assert.True(s.Physics.QueriesHitTriggers);
        Assert.Equal("sensor", s.Physics.Raycast(Vector2.Zero, Vector2.UnitX).Collider!.Name);
        Assert.Equal("wall", s.Physics.Raycast(Vector2.Zero, Vector2.UnitX, triggers: TriggerQuery.Ignore).Collider!.Name);
        // This ray starts inside the sensor, so skipping triggers must also cover the hit at
        // distance zero.
        Assert.Equal("wall", s.Physics.Raycast(new Vector2(2f, 0f), Vector2.UnitX, triggers: TriggerQuery.Ignore).Collider!.Name);

        // The property decides only for calls that leave the trigger argument out; an explicit
        // Include still finds the sensor.
        s.Physics.QueriesHitTriggers = false;
        Assert.Equal("wall", s.Physics.Raycast(Vector2.Zero, Vector2.UnitX).Collider!.Name);
        Assert.Null(s.Physics.OverlapPoint(new Vector2(2f, 0f)));
        Assert.Equal("sensor", s.Physics.OverlapPoint(new Vector2(2f, 0f), TriggerQuery.Include)!.Name);
    }

    [Fact]
    public void Point_queries_find_containing_colliders_only()
    {
        var s = new PhysicsScene();
        var big = s.Box("big", Vector2.Zero, new Vector2(4f, 4f));
        s.Circle("ring", new Vector2(1.5f, 1.5f), 0.5f);
        var tilted = s.Box("tilted", new Vector2(10f, 0f), new Vector2(2f, 0.2f));
        tilted.Transform.Rotation = 90f;

        // Both colliders contain this point. The single answer is the one created first, and the
        // list below keeps the same order.
        Assert.Equal("big", s.Physics.OverlapPoint(new Vector2(1.5f, 1.5f))!.Name);
        Assert.Null(s.Physics.OverlapPoint(new Vector2(2.1f, 0f)));
        var all = new List<Collider>();
        Assert.Equal(2, s.Physics.OverlapPointAll(new Vector2(1.5f, 1.5f), all));
        Assert.Equal(["big", "ring"], all.Select(c => c.Name));

        // Rotated after creation: the next step moves it.
        Assert.Null(s.Physics.OverlapPoint(new Vector2(10f, 0.8f)));
        s.Tick();
        Assert.Equal("tilted", s.Physics.OverlapPoint(new Vector2(10f, 0.8f))!.Name);
        // Turned upright, the box spans only 9.9 to 10.1 in x, so a point it covered while lying
        // flat is now free.
        Assert.Null(s.Physics.OverlapPoint(new Vector2(10.8f, 0f)));

        // Deactivating takes the collider out of queries without waiting for a step.
        big.SetActive(false);
        Assert.Null(s.Physics.OverlapPoint(Vector2.Zero));
    }

    [Fact]
    public void Area_queries_confirm_the_exact_shape()
    {
        var s = new PhysicsScene();
        s.Circle("disc", Vector2.Zero, 1f);
        var results = new List<Collider>();

        // Inside the disc's bounding box but outside the disc.
        Assert.Equal(0, s.Physics.QueryAabb(new Vector2(0.8f, 0.8f), new Vector2(1f, 1f), results));
        // The two arguments are opposite corners, here given high to low. The corner (0.6, 0.6) is
        // about 0.85 from the centre, inside the radius of 1.
        Assert.Equal(1, s.Physics.QueryAabb(new Vector2(1f, 1f), new Vector2(0.6f, 0.6f), results));
        Assert.Equal(0, s.Physics.OverlapCircle(new Vector2(1.5f, 1.5f), 0.2f, results));
        // The centres are 1.5 apart and the radii add up to 1.6, so the circles just overlap.
        Assert.Equal(1, s.Physics.OverlapCircle(new Vector2(1.5f, 0f), 0.6f, results));
        Assert.Equal("disc", results[0].Name);
    }
}
