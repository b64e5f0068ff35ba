/*
 * Checks which rigid body a collider belongs to and what queries and trigger events make of it
 * while objects are re-parented, scaled, mirrored, copied from templates, disabled or hidden. Each
 * test builds its own PhysicsScene, changes transforms or components, and usually runs frames
 * before reading results. Some checks come before any frame on purpose, because attachment and
 * queries must already be right then. Positions and sizes are picked so that a probe point or an
 * edge falls clearly on one side of a collider.
 */
using System.Numerics;

namespace Ropeway.Tests.Engine.Physics;

/// <summary>What a collider rides on (its own static body, or the nearest rigid body above it) as the scene changes.</summary>
public class AttachmentTests
{
    public enum Setup { None, Kinematic, StaticBody }

    [Theory]
    [InlineData(Setup.None, Setup.None)]
    [InlineData(Setup.Kinematic, Setup.None)]
    [InlineData(Setup.Kinematic, Setup.Kinematic)]
    [InlineData(Setup.StaticBody, Setup.Kinematic)]
    public void Triggers_pair_without_any_dynamic_body(Setup mover, Setup target)
    {
        var s = new PhysicsScene();
        // Starts 4 units away, so the first frame finds no overlap and the later Enter comes from
        // the move alone.
        var bullet = s.Circle("bullet", new Vector2(-4f, 0f), 0.1f, trigger: true);
        var enemy = s.Box("enemy", Vector2.Zero, Vector2.One);
        AddBody(bullet, mover);
        AddBody(enemy, target);
        s.Tick();

        // The bullet's right edge is now at -0.45 + 0.1 = -0.35, inside the enemy box that begins
        // at -0.5.
        bullet.Transform.Position = new Vector3(-0.45f, 0f, 0f);
        Assert.Equal(["bullet:Enter(enemy)", "enemy:Enter(bullet)"], s.TickAndTake());
        // The right edge is now at -0.6, which leaves a gap of 0.1 and ends the overlap.
        bullet.Transform.Position = new Vector3(-0.7f, 0f, 0f);
        Assert.Equal(["bullet:Exit(enemy)", "enemy:Exit(bullet)"], s.TickAndTake());
    }

    /// <summary>
    /// None matches neither branch and leaves the object with a collider but no Rigidbody.
    /// </summary>
    private static void AddBody(GameObject go, Setup setup)
    {
        if (setup == Setup.Kinematic)
            go.AddComponent(new Rigidbody { BodyType = RigidbodyType.Kinematic });
        else if (setup == Setup.StaticBody)
            go.AddComponent(new Rigidbody { BodyType = RigidbodyType.Static });
    }

    [Fact]
    public void A_child_collider_rides_its_parents_body_and_both_objects_hear_its_triggers()
    {
        var s = new PhysicsScene();
        var body = s.Object("body", new Vector2(0f, 3f));
        var rb = body.AddComponent(new Rigidbody());
        var foot = s.Game.CreateObject("foot", body.Transform);
        foot.Transform.LocalPosition = new Vector3(0f, -1f, 0f);
        foot.AddComponent(new CircleCollider { Radius = 0.2f });
        // The foot is made through Game rather than the scene helper, because it needs a parent,
        // so it must be given the shared journal by hand.
        foot.AddComponent(new EventLog { Journal = s.Journal });
        s.Box("ground", new Vector2(0f, -1f), new Vector2(10f, 1f), trigger: true);

        // Read before the first frame: the collider finds its parent's body as soon as it is
        // added.
        Assert.Same(rb, foot.GetComponent<Collider>()!.AttachedRigidbody);
        s.Tick(45); // falls about 3 units: the foot (1 below) meets the zone's top at -0.5
        // The order is part of the check: the collider's own object hears first, then the object
        // with the body, then the zone. Lines after the third are not compared.
        Assert.Equal(["foot:Enter(ground)", "body:Enter(ground)", "ground:Enter(foot)"], s.Lines.Take(3));
        Assert.Equal(body.Transform.Position.Y - 1f, foot.Transform.Position.Y, 4);
    }

    [Fact]
    public void Re_parenting_moves_a_collider_onto_a_body_and_off_it_again()
    {
        var s = new PhysicsScene();
        var cart = s.Object("cart", new Vector2(0f, 10f));
        var rb = cart.AddComponent(new Rigidbody { GravityScale = 0f, Velocity = new Vector2(1f, 0f) });
        var rider = s.Circle("rider", new Vector2(0f, 11f), 0.2f);
        s.Tick();

        rider.Transform.SetParent(cart.Transform);
        // Measured after the re-parenting, so the later comparison shows only whether rider and
        // cart move as one.
        var gap = rider.Transform.Position.X - cart.Transform.Position.X;
        s.Tick(60);
        Assert.Same(rb, rider.GetComponent<Collider>()!.AttachedRigidbody);
        Assert.True(rider.Transform.Position.X > 0.9f);
        Assert.Equal(gap, rider.Transform.Position.X - cart.Transform.Position.X, 4);
        var at = new Vector2(rider.Transform.Position.X, rider.Transform.Position.Y);
        Assert.Same(rider.GetComponent<Collider>(), s.Physics.OverlapPoint(at));

        rider.Transform.SetParent(null);
        // The cart goes on at 1 unit per second, so a rider still attached would be half a unit
        // further on after these frames.
        s.Tick(30);
        Assert.Null(rider.GetComponent<Collider>()!.AttachedRigidbody);
        Assert.Equal(at.X, rider.Transform.Position.X, 4);
        Assert.Same(rider.GetComponent<Collider>(), s.Physics.OverlapPoint(at));
    }

    [Fact]
    public void Scale_resizes_a_collider_and_a_zero_scale_takes_it_out()
    {
        var s = new PhysicsScene();
        var crate = s.Box("crate", Vector2.Zero, Vector2.One);
        crate.Transform.LocalScale = new Vector3(3f, 1f, 1f);
        s.Tick();
        // Three times as wide gives a half width of 1.5, so x = 1.4 is inside; the height is
        // unchanged, so y = 0.6 lies beyond the half height of 0.5.
        Assert.NotNull(s.Physics.OverlapPoint(new Vector2(1.4f, 0f)));
        Assert.Null(s.Physics.OverlapPoint(new Vector2(0f, 0.6f)));

        crate.Transform.LocalScale = Vector3.Zero;
        s.Tick();
        Assert.Null(s.Physics.OverlapPoint(Vector2.Zero));
        // The same collider must come back once the scale is no longer zero; nothing is added
        // again.
        crate.Transform.LocalScale = Vector3.One;
        s.Tick();
        Assert.NotNull(s.Physics.OverlapPoint(Vector2.Zero));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_mirrored_object_mirrors_its_collider(bool byTurn)
    {
        var s = new PhysicsScene();
        var enemy = s.Object("enemy", Vector2.Zero);
        // The whole triangle lies between x = 0.5 and x = 2, so its mirror image shares no point
        // with it and each probe below can hit only one of the two. Mirroring also reverses the
        // winding of the points.
        enemy.AddComponent(new PolygonCollider { Points = [new(0.5f, -0.5f), new(2f, 0f), new(0.5f, 0.5f)] });
        if (byTurn)
            enemy.Transform.LocalEulerAngles = new Vector3(0f, 180f, 0f);
        else
            enemy.Transform.LocalScale = new Vector3(-1f, 1f, 1f);
        s.Tick();
        Assert.NotNull(s.Physics.OverlapPoint(new Vector2(-1.5f, 0f)));
        Assert.Null(s.Physics.OverlapPoint(new Vector2(1.5f, 0f)));
    }

    [Fact]
    public void Template_copies_get_bodies_and_joints_of_their_own()
    {
        var s = new PhysicsScene();
        var template = s.Game.CreateTemplate("lamp");
        template.AddComponent(new Rigidbody());
        template.AddComponent(new HingeJoint { Anchor = new Vector2(-1f, 0f) });
        var shade = s.Game.CreateTemplate("shade", template.Transform);
        shade.AddComponent(new CircleCollider { Radius = 0.2f });

        var a = s.Game.Instantiate(template, new Vector3(-5f, 0f, 0f), 0f);
        var b = s.Game.Instantiate(template, new Vector3(5f, 0f, 0f), 0f);
        s.Tick(30);

        // Two copies give two bodies; the template's own Rigidbody is not counted.
        Assert.Equal(2, s.Physics.BodyCount);
        Assert.NotSame(a.GetComponent<HingeJoint>(), b.GetComponent<HingeJoint>());
        // With no connected body the anchor is a world point, worked out for each copy where it is
        // placed: -5 - 1 = -6 here and 5 - 1 = 4 for the other.
        Assert.Equal(new Vector2(-6f, 0f), a.GetComponent<HingeJoint>()!.ConnectedAnchor);
        Assert.Equal(new Vector2(4f, 0f), b.GetComponent<HingeJoint>()!.ConnectedAnchor);
        // Each swings about its own pin, one unit away.
        Assert.Equal(1f, Vector2.Distance(new Vector2(a.Transform.Position.X, a.Transform.Position.Y), new Vector2(-6f, 0f)), 1);
        Assert.Equal(1f, Vector2.Distance(new Vector2(b.Transform.Position.X, b.Transform.Position.Y), new Vector2(4f, 0f)), 1);
        // The copied child's collider must find the body of its own copy.
        Assert.Same(a.GetComponent<Rigidbody>(), a.Transform.GetChild(0).GameObject.GetComponent<Collider>()!.AttachedRigidbody);
    }

    [Fact]
    public void Queries_drop_a_disabled_or_hidden_collider_at_once_and_see_an_added_one_at_once()
    {
        var s = new PhysicsScene();
        var wall = s.Box("wall", new Vector2(2f, 0f), Vector2.One);
        var far = s.Box("far", new Vector2(6f, 0f), Vector2.One);
        Assert.Equal("wall", s.Physics.Raycast(Vector2.Zero, Vector2.UnitX).Collider!.Name);

        // No frame runs anywhere in this test, so each query has to see the change made just
        // before it.
        wall.GetComponent<Collider>()!.Enabled = false;
        Assert.Equal("far", s.Physics.Raycast(Vector2.Zero, Vector2.UnitX).Collider!.Name);
        far.SetActive(false);
        // The hit itself converts to a bool, false when the ray meets nothing.
        Assert.False(s.Physics.Raycast(Vector2.Zero, Vector2.UnitX));

        s.Box("late", new Vector2(4f, 0f), Vector2.One);
        Assert.Equal("late", s.Physics.Raycast(Vector2.Zero, Vector2.UnitX).Collider!.Name);
    }
}
