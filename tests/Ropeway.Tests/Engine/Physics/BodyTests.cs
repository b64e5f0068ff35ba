/*
 * Checks how rigid bodies move under gravity, impulses, forces, set velocities and direct
 * transform changes, how contacts are reported, and how joints hold or let go. Each test builds a
 * PhysicsScene, adds a Rigidbody to one of its objects, runs a counted number of 1/60 second
 * frames and compares the result with a value worked out by hand. Tolerances are looser where
 * contacts or joints are solved than where motion is free. The last tests check that bad setups
 * throw from AddComponent with a message naming the object or the field.
 */
using System.Numerics;

namespace Ropeway.Tests.Engine.Physics;

public class BodyTests
{
    // Semi-implicit Euler over 60 steps of 1/60 s: g * dt^2 * (1 + 2 + ... + 60).
    private const float FallInOneSecond = 9.80665f / 3600f * 1830f;

    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    [InlineData(0.5f)]
    [InlineData(2f)]
    public void A_dynamic_body_falls_by_its_gravity_scale(float scale)
    {
        var s = new PhysicsScene();
        var ball = s.Circle("ball", new Vector2(0f, 10f), 0.25f);
        var rb = ball.AddComponent(new Rigidbody { GravityScale = scale });
        s.Tick(60);
        // At scale 1 the sum gives about 4.985 units, not the 4.903 of the exact formula, because
        // each step moves by the velocity it has just updated. Two decimals are enough to tell
        // these apart, so a change of integration order fails here.
        Assert.Equal(10f - (FallInOneSecond * scale), ball.Transform.Position.Y, 2);
        Assert.Equal(-9.80665f * scale, rb.Velocity.Y, 2);
        Assert.Equal(0f, ball.Transform.Position.X, 4);
    }

    [Fact]
    public void Collision_begin_reaches_both_objects_once_after_the_step()
    {
        var s = new PhysicsScene();
        var ground = s.Box("ground", new Vector2(0f, -1f), new Vector2(10f, 1f));
        var ball = s.Circle("ball", new Vector2(0f, 1f), 0.25f);
        ball.AddComponent(new Rigidbody());
        // The ball has 1.25 units to fall, about half a second, so it lies on the ground for most
        // of these frames. The exact list below therefore also shows that a lasting contact is not
        // reported again.
        s.Tick(90);

        Assert.Equal(["ground:Collide(ball)", "ball:Collide(ground)"], s.Lines); // ground registered first
        var heard = ball.GetComponent<EventLog>()!.Collisions[0];
        // Collider is the other party and OtherCollider the listener's own.
        Assert.Same(ground.GetComponent<Collider>(), heard.Collider);
        Assert.Same(ball.GetComponent<Collider>(), heard.OtherCollider);
        Assert.Equal(1f, heard.Normal.Y, 2); // pushes the ball up, away from the ground
        Assert.Equal(-0.5f, heard.Point.Y, 1);
        Assert.Equal(-0.25f, ball.Transform.Position.Y, 1); // resting on the ground's top at -0.5
    }

    [Fact]
    public void Triggers_do_not_collide()
    {
        var s = new PhysicsScene();
        s.Box("zone", new Vector2(0f, -1f), new Vector2(10f, 1f), trigger: true);
        var ball = s.Circle("ball", new Vector2(0f, 1f), 0.25f);
        ball.AddComponent(new Rigidbody());
        s.Tick(60);
        Assert.DoesNotContain(s.Lines, l => l.Contains("Collide"));
        // Free fall for one second ends near 1 - 4.985 = -3.99, well below the zone, so nothing
        // held the ball up.
        Assert.True(ball.Transform.Position.Y < -2f);
    }

    [Fact]
    public void A_body_added_at_run_time_takes_its_collider_and_removing_it_leaves_a_static_collider()
    {
        var s = new PhysicsScene();
        var person = s.Circle("person", new Vector2(0f, 5f), 0.25f);
        s.Tick();
        // Compared exactly: a collider without a body must not move at all.
        Assert.Equal(5f, person.Transform.Position.Y);

        var rb = person.AddComponent(new Rigidbody());
        rb.AddImpulse(new Vector2(2f, 0f)); // mass 1: 2 units per second sideways
        Assert.Same(rb, person.GetComponent<Collider>()!.AttachedRigidbody);
        s.Tick(30);
        // 2 units per second for half a second is 1 unit; the fall in that time is about 1.27,
        // which puts the ball near 3.73.
        Assert.Equal(1f, person.Transform.Position.X, 1);
        Assert.True(person.Transform.Position.Y < 4f);

        s.Game.Destroy(rb);
        // This frame lets the removal take effect before the height is read, so the check covers
        // only the ten frames that follow.
        s.Tick();
        var y = person.Transform.Position.Y;
        s.Tick(10);
        Assert.Equal(y, person.Transform.Position.Y);
        Assert.Null(person.GetComponent<Collider>()!.AttachedRigidbody);
        Assert.Same(person.GetComponent<Collider>(), s.Physics.OverlapPoint(new Vector2(person.Transform.Position.X, y)));
        Assert.Equal(0, s.Physics.BodyCount);
    }

    [Fact]
    public void Setting_a_dynamic_bodys_transform_teleports_it_and_kinematic_bodies_move_by_velocity()
    {
        var s = new PhysicsScene();
        var ball = s.Circle("ball", Vector2.Zero, 0.25f);
        var rb = ball.AddComponent(new Rigidbody { GravityScale = 0f, Velocity = new Vector2(1f, 0f) });
        s.Tick(60);
        Assert.Equal(1f, ball.Transform.Position.X, 2);
        ball.Transform.Position = new Vector3(-5f, 2f, 0f);
        s.Tick(30);
        // Half a second at 1 unit per second from -5: the teleport changes the place and leaves
        // the velocity alone.
        Assert.Equal(-4.5f, ball.Transform.Position.X, 2);
        Assert.Equal(2f, ball.Transform.Position.Y, 3);
        Assert.Equal(1f, rb.Velocity.X, 3);

        var platform = s.Box("platform", new Vector2(0f, -3f), new Vector2(2f, 0.2f));
        platform.AddComponent(new Rigidbody { BodyType = RigidbodyType.Kinematic, AngularVelocity = 90f });
        s.Tick(60);
        // Angular velocity is in degrees per second, so 60 frames at 90 make a quarter turn. The
        // height stays at -3 because gravity does not move a kinematic body.
        Assert.Equal(90f, platform.Transform.Rotation, 0);
        Assert.Equal(-3f, platform.Transform.Position.Y, 3);
    }

    [Fact]
    public void A_resting_body_moved_by_its_transform_wakes_and_falls_again()
    {
        var s = new PhysicsScene();
        s.Box("ground", new Vector2(0f, -1f), new Vector2(10f, 1f));
        var crate = s.Box("crate", new Vector2(0f, 0f), new Vector2(0.5f, 0.5f));
        var rb = crate.AddComponent(new Rigidbody());
        s.Tick(120);
        // Needed as a starting point: the move below proves waking only if the body really is
        // asleep.
        Assert.True(rb.IsSleeping);

        crate.Transform.Position = new Vector3(3f, 3f, 0f);
        s.Tick(20);
        // Twenty frames of free fall cover about 0.57 units, from 3 to roughly 2.43.
        Assert.True(crate.Transform.Position.Y < 2.5f);
        Assert.Equal(3f, crate.Transform.Position.X, 3);
    }

    [Fact]
    public void Mass_sets_how_far_an_impulse_pushes()
    {
        var s = new PhysicsScene();
        var light = s.Box("light", new Vector2(0f, 0f), Vector2.One);
        // Spans y from 3.5 to 6.5, clear of the light box, so the two cannot touch.
        var heavy = s.Box("heavy", new Vector2(0f, 5f), new Vector2(3f, 3f));
        var a = light.AddComponent(new Rigidbody { GravityScale = 0f, Mass = 1f });
        var b = heavy.AddComponent(new Rigidbody { GravityScale = 0f, Mass = 4f });
        a.AddImpulse(new Vector2(4f, 0f));
        b.AddImpulse(new Vector2(4f, 0f));
        // Read without running a frame, as an impulse changes velocity at once: 4 / 1 = 4, and 4 /
        // 4 = 1 for the heavy one. The mass set on the body counts, not the size of its collider.
        Assert.Equal(4f, a.Velocity.X, 3);
        Assert.Equal(1f, b.Velocity.X, 3);
    }

    [Fact]
    public void A_continuous_force_accelerates_for_the_steps_it_is_applied()
    {
        var s = new PhysicsScene();
        var box = s.Box("box", Vector2.Zero, Vector2.One);
        var rb = box.AddComponent(new Rigidbody { GravityScale = 0f, Mass = 2f, FreezeRotation = true });
        for (var i = 0; i < 60; i++)
        {
            rb.AddForce(new Vector2(4f, 0f)); // 2 units/s^2
            s.Tick();
        }

        Assert.Equal(2f, rb.Velocity.X, 2);
        // No force is added in these frames, so an unchanged speed shows that a force lasts for
        // one step only.
        s.Tick(10);
        Assert.Equal(2f, rb.Velocity.X, 2);
        Assert.Equal(0f, box.Transform.Rotation);
    }

    [Fact]
    public void A_hinge_to_a_world_point_swings_at_a_fixed_radius()
    {
        var s = new PhysicsScene();
        var bob = s.Circle("bob", new Vector2(2f, 0f), 0.2f);
        bob.AddComponent(new Rigidbody());
        var hinge = bob.AddComponent(new HingeJoint { Anchor = new Vector2(-2f, 0f) });
        // The anchor is 2 to the left of a bob standing at x = 2, so the pin falls on the world
        // origin.
        Assert.Equal(Vector2.Zero, hinge.ConnectedAnchor);
        s.Tick(20);
        var p = bob.Transform.Position;
        Assert.True(p.Y < -0.5f);
        // The pin is at the origin, so the length of the position is the radius of the swing.
        Assert.Equal(2f, new Vector2(p.X, p.Y).Length(), 1);
        Assert.True(hinge.IsActive);
    }

    [Fact]
    public void A_distance_joint_keeps_two_bodies_apart_until_one_is_destroyed()
    {
        var s = new PhysicsScene();
        var top = s.Circle("top", new Vector2(0f, 0f), 0.2f);
        top.AddComponent(new Rigidbody { BodyType = RigidbodyType.Static });
        var hanging = s.Circle("hanging", new Vector2(1.5f, 0f), 0.2f);
        hanging.AddComponent(new Rigidbody());
        var rod = hanging.AddComponent(new DistanceJoint { ConnectedBody = top.GetComponent<Rigidbody>() });
        // No distance was given, so the joint takes the present gap between the bodies.
        Assert.Equal(1.5f, rod.Distance, 3);
        s.Tick(30);
        var p = hanging.Transform.Position;
        Assert.Equal(1.5f, new Vector2(p.X, p.Y).Length(), 1);
        Assert.True(p.Y < -0.5f);

        s.Game.Destroy(top);
        s.Tick();
        // The joint's own object still lives; losing the body at the other end is enough to make
        // it inactive.
        Assert.False(rod.IsActive);
        s.Tick(30);
        Assert.True(hanging.Transform.Position.Y < -2f);
    }

    [Fact]
    public void A_joint_without_a_body_is_refused_by_name()
    {
        var s = new PhysicsScene();
        var lone = s.Object("lone", Vector2.Zero);
        // The throw comes from AddComponent itself, before any frame runs.
        var e = Assert.Throws<InvalidOperationException>(() => lone.AddComponent(new HingeJoint()));
        Assert.Contains("'lone'", e.Message);
        Assert.Contains("Rigidbody", e.Message);
    }

    [Fact]
    public void Bad_collider_data_is_refused_by_object_and_field()
    {
        var s = new PhysicsScene();
        var go = s.Object("crate", Vector2.Zero);
        // The point (1, 0.5) dents the outline inwards, so the polygon is not convex.
        var e = Assert.Throws<InvalidOperationException>(() => go.AddComponent(new PolygonCollider
        {
            Points = [new(0f, 0f), new(2f, 0f), new(1f, 0.5f), new(2f, 2f), new(0f, 2f)],
        }));
        Assert.Contains("'crate'", e.Message);
        Assert.Contains("Points", e.Message);
        // A height of zero leaves the box without area.
        e = Assert.Throws<InvalidOperationException>(() => go.AddComponent(new BoxCollider { Size = new Vector2(1f, 0f) }));
        Assert.Contains("Size", e.Message);
    }
}
