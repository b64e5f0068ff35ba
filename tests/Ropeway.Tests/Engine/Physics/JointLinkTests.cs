/*
 * Checks what a joint does when its ConnectedBody is assigned after creation or its Enabled flag
 * changes. The two differ: assigning a body measures the joint afresh from where the bodies stand,
 * while switching it off and on keeps the old settings. Tests pin a small bob to static bodies,
 * change the link, run frames, then compare distances or see whether the bob falls. IsActive tells
 * whether the joint holds at that moment.
 */
using System.Numerics;

namespace Ropeway.Tests.Engine.Physics;

/// <summary>Joints linked to another body after they were made, and switched off and on.</summary>
public sealed class JointLinkTests
{
    private static Vector2 At(GameObject go) => new(go.Transform.Position.X, go.Transform.Position.Y);

    /// <summary>
    /// The pin has a static body but no collider, so the bob can swing or fall past it without a
    /// contact.
    /// </summary>
    private static GameObject Pin(PhysicsScene s, string name, Vector2 at)
    {
        var pin = s.Object(name, at);
        pin.AddComponent(new Rigidbody { BodyType = RigidbodyType.Static });
        return pin;
    }

    [Fact]
    public void A_hinge_linked_to_another_body_swings_about_that_one_from_where_it_stands()
    {
        var s = new PhysicsScene();
        var left = Pin(s, "left", new Vector2(-3f, 0f));
        var right = Pin(s, "right", new Vector2(3f, 0f));
        var bob = s.Circle("bob", new Vector2(-1f, 0f), 0.1f);
        bob.AddComponent(new Rigidbody());
        // The anchor lies at -1 - 2 = -3, exactly on the left pin.
        var hinge = bob.AddComponent(new HingeJoint { Anchor = new Vector2(-2f, 0f), ConnectedBody = left.GetComponent<Rigidbody>() });
        s.Tick(30);
        Assert.Equal(2f, Vector2.Distance(At(bob), At(left)), 1);

        // Relinked while it hangs under the left pin: it now keeps its present distance to the right pin.
        bob.Transform.Position = new Vector3(1f, 0f, 0f);
        // The swing has turned the bob, and the anchor is local to it. With the turn undone, the
        // anchor set next lands at 1 + 2 = 3, on the right pin. All three values must be in place
        // before the link is assigned, since linking reads them.
        bob.Transform.Rotation = 0f;
        hinge.Anchor = new Vector2(2f, 0f);
        hinge.ConnectedBody = right.GetComponent<Rigidbody>();
        Assert.Same(right.GetComponent<Rigidbody>(), hinge.ConnectedBody);
        Assert.Equal(Vector2.Zero, hinge.ConnectedAnchor);
        s.Tick(40);
        Assert.True(hinge.IsActive);
        Assert.Equal(2f, Vector2.Distance(At(bob), At(right)), 1);
        Assert.True(bob.Transform.Position.Y < -0.5f);
    }

    [Fact]
    public void Relinking_to_the_same_body_takes_the_bodies_as_they_stand_now()
    {
        var s = new PhysicsScene();
        // Without gravity only the velocity given below moves the bob.
        s.Physics.Gravity = Vector2.Zero;
        var pin = Pin(s, "pin", Vector2.Zero);
        var bob = s.Circle("bob", new Vector2(1f, 0f), 0.1f);
        var body = bob.AddComponent(new Rigidbody());
        var hinge = bob.AddComponent(new HingeJoint { ConnectedBody = pin.GetComponent<Rigidbody>() });
        Assert.Equal(new Vector2(1f, 0f), hinge.ConnectedAnchor);

        bob.Transform.Position = new Vector3(0f, 2.5f, 0f);
        // Assigning the value it already has is not a no-op: the connected anchor is measured
        // again, from (1, 0) to (0, 2.5).
        hinge.ConnectedBody = hinge.ConnectedBody;
        Assert.Equal(new Vector2(0f, 2.5f), hinge.ConnectedAnchor);
        // Sideways to the line from the pin, so the bob starts along the circle.
        body.Velocity = new Vector2(3f, 0f);
        s.Tick(30);
        Assert.Equal(2.5f, Vector2.Distance(At(bob), Vector2.Zero), 1);
    }

    [Fact]
    public void A_joint_linked_to_a_body_that_is_gone_holds_nothing_until_linked_again()
    {
        var s = new PhysicsScene();
        var pin = Pin(s, "pin", new Vector2(0f, 1f));
        var spare = Pin(s, "spare", new Vector2(0f, -20f));
        var bob = s.Circle("bob", Vector2.Zero, 0.1f);
        bob.AddComponent(new Rigidbody());
        var rod = bob.AddComponent(new DistanceJoint { ConnectedBody = pin.GetComponent<Rigidbody>() });
        // Fetched while the object still exists, so that a reference to a destroyed body can be
        // assigned later.
        var spareBody = spare.GetComponent<Rigidbody>();
        s.Game.Destroy(spare);
        s.Tick();

        rod.ConnectedBody = spareBody;
        Assert.False(rod.IsActive);
        s.Tick(30);
        // Free fall for 30 frames covers about 1.27 units; a joint still tied to the first pin
        // would have kept the bob near 0.
        Assert.True(bob.Transform.Position.Y < -1f);

        rod.ConnectedBody = pin.GetComponent<Rigidbody>();
        Assert.True(rod.IsActive);
        // Measured after the fall, so about 2.27 and not the first length of 1: linking took the
        // present gap.
        var hung = Vector2.Distance(At(bob), At(pin));
        s.Tick(30);
        Assert.Equal(hung, Vector2.Distance(At(bob), At(pin)), 1);
    }

    [Fact]
    public void A_joint_switched_off_lets_go_and_switched_on_holds_as_it_was_made()
    {
        var s = new PhysicsScene();
        var pin = Pin(s, "pin", new Vector2(0f, 1f));
        var bob = s.Circle("bob", Vector2.Zero, 0.1f);
        bob.AddComponent(new Rigidbody());
        // Created with the bob 1 below the pin, which sets the length. It limits only the greatest
        // distance, like a cord.
        var rod = bob.AddComponent(new DistanceJoint { ConnectedBody = pin.GetComponent<Rigidbody>(), MaxDistanceOnly = true });
        s.Tick(30);
        Assert.Equal(0f, bob.Transform.Position.Y, 1);

        rod.Enabled = false;
        Assert.False(rod.IsActive);
        s.Tick(20);
        Assert.True(bob.Transform.Position.Y < -0.5f);
        // The length stays 1 although the bob has fallen about 0.57 further away.
        Assert.Equal(1f, rod.Distance, 3);

        // Back on, the cord of length 1 pulls it up to its old reach; its settings were kept.
        bob.GetComponent<Rigidbody>()!.Velocity = Vector2.Zero;
        // The bob's speed was cleared first, so the joint has only the stretch to undo, from about
        // 1.57 back to 1.
        rod.Enabled = true;
        Assert.True(rod.IsActive);
        s.Tick(60);
        Assert.Equal(1f, rod.Distance, 3);
        Assert.True(Vector2.Distance(At(bob), At(pin)) < 1.1f);
    }

    [Fact]
    public void A_joint_switched_off_before_it_enters_the_scene_never_holds()
    {
        var s = new PhysicsScene();
        var pin = Pin(s, "pin", new Vector2(0f, 1f));
        var template = s.Game.CreateTemplate("swinger");
        template.AddComponent(new Rigidbody());
        template.AddComponent(new CircleCollider { Radius = 0.1f });
        // The flag is set on the template, so the copy enters the scene with its joint already
        // off. The pin is outside the template.
        template.AddComponent(new DistanceJoint { ConnectedBody = pin.GetComponent<Rigidbody>(), Enabled = false });
        var copy = s.Game.Instantiate(template, Vector3.Zero, 0f);
        s.Tick(30);
        Assert.False(copy.GetComponent<DistanceJoint>()!.IsActive);
        Assert.True(copy.Transform.Position.Y < -1f);
    }
}
