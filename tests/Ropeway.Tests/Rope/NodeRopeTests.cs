/*
 * Checks how a chain of nodes grows from a fixed head toward a holder, how its hinges link up and
 * how the drawn line follows. The rig holds the bodies still and turns gravity off, so positions
 * after a given number of ticks are exact: head at 0, nodes 2 apart, holder at 5. Growth happens
 * inside Tick, at most one node per frame, and only while the head is on its destiny. A collision
 * can send the growth back to the head.
 */
using System.Numerics;

namespace Ropeway.Tests.Rope;

public sealed class NodeRopeTests
{
    [Fact]
    public void A_far_holder_gets_one_node_a_frame_at_the_spacing_and_none_once_within_it()
    {
        var rig = new NodeRopeRig();
        rig.Tick();
        // The head itself is nodes[0], so a count of 2 means one new node.
        Assert.Equal(2, rig.Rope.nodes.Count);
        Assert.Equal(new Vector2(2f, 0f), NodeRopeRig.At(rig.Rope.nodes[1]));

        rig.Tick();
        Assert.Equal(3, rig.Rope.nodes.Count);
        Assert.Equal(new Vector2(4f, 0f), NodeRopeRig.At(rig.Rope.nodes[2]));

        // The holder is 1 from the last node now: no third node, however long it waits.
        rig.Tick(5);
        Assert.Equal(3, rig.Rope.nodes.Count);
        Assert.Same(rig.Rope.nodes[2], rig.Rope.lastnod);
        // The head is skipped because it stays outside the parent object that collects the grown
        // nodes.
        Assert.All(rig.Rope.nodes.Skip(1), n => Assert.Same(rig.Parent.Transform, n.Transform.Parent));

        // Each link holds the next: head to the first node, first to second, the last one the holder.
        var bodies = rig.Rope.nodes.Select(n => n.GetComponent<Rigidbody>()).Append(rig.HolderBody).ToList();
        for (var i = 0; i < rig.Rope.nodes.Count; i++)
        {
            var hinge = rig.Rope.nodes[i].GetComponent<HingeJoint>()!;
            Assert.Same(bodies[i + 1], hinge.ConnectedBody);
            Assert.True(hinge.IsActive);
        }
    }

    [Fact]
    public void The_line_has_one_vertex_more_than_the_nodes_and_ends_on_the_holder()
    {
        var rig = new NodeRopeRig();
        rig.Tick();
        Assert.Equal(rig.Rope.nodes.Count + 1, rig.Line.PositionCount);
        Assert.Equal(rig.Rope.nodes.Count + 1, rig.Rope.VertexCount);

        rig.Tick(3);
        // Four frames have passed, but growth stopped after two: head, two nodes and the holder
        // make four vertices.
        Assert.Equal(4, rig.Line.PositionCount);
        Assert.Equal([Vector3.Zero, new(2f, 0f, 0f), new(4f, 0f, 0f), new(5f, 0f, 0f)], rig.Line.Points);

        // The last vertex follows the holder wherever it goes, in the same frame.
        rig.Holder.Transform.Position = new Vector3(4.5f, 1.5f, 0f);
        rig.Tick();
        Assert.Equal(new Vector3(4.5f, 1.5f, 0f), rig.Line.Points[^1]);
        Assert.Equal(rig.Rope.nodes.Count + 1, rig.Line.PositionCount);
    }

    [Fact]
    public void A_head_off_its_destiny_neither_links_nor_grows_but_is_redrawn()
    {
        // Unaimed, the head stays at the origin while its destiny is (0, 3), which keeps growth
        // from starting.
        var rig = new NodeRopeRig(aimed: false);
        rig.Tick(5);
        Assert.Single(rig.Rope.nodes);
        Assert.Null(rig.Head.GetComponent<HingeJoint>()!.ConnectedBody);
        Assert.Equal([Vector3.Zero, new(5f, 0f, 0f)], rig.Line.Points);

        rig.Holder.Transform.Position = new Vector3(-3f, 2f, 0f);
        rig.Tick();
        Assert.Equal(new Vector3(-3f, 2f, 0f), rig.Line.Points[1]);
        Assert.Single(rig.Rope.nodes);

        // Once on its destiny it links and grows as usual.
        rig.Rope.destiny = Vector2.Zero;
        rig.Tick();
        Assert.Equal(2, rig.Rope.nodes.Count);
    }

    [Theory]
    [InlineData("obstacles", true)]
    [InlineData("Untagged", true)]
    [InlineData("node", false)]
    public void A_collision_with_anything_but_a_node_starts_the_growth_from_the_head_again(string tag, bool restarts)
    {
        var rig = new NodeRopeRig();
        // Two frames complete the chain, so any node that appears later is due to the collision.
        rig.Tick(2);
        Assert.Equal(3, rig.Rope.nodes.Count);

        // Something solid falls onto the head.
        var rock = rig.Game.CreateObject("rock");
        rock.Tag = tag;
        // The two radii of 0.3 touch at a distance of 0.6, leaving 0.2 to fall. At 6 per second
        // that takes about two frames, well within the ten ticked below.
        rock.Transform.Position = new Vector3(0f, 0.8f, 0f);
        rock.AddComponent(new Rigidbody { Velocity = new Vector2(0f, -6f) });
        rock.AddComponent(new CircleCollider { Radius = 0.3f });
        var before = rig.Game.Log.Tail().Count(l => l == "worked!!");
        rig.Tick(10);
        var worked = rig.Game.Log.Tail().Count(l => l == "worked!!") - before;
        Assert.Equal(restarts ? 1 : 0, worked);

        if (!restarts)
        {
            Assert.Equal(3, rig.Rope.nodes.Count);
            Assert.Same(rig.Rope.nodes[2], rig.Rope.lastnod);
            return;
        }

        // The holder is 5 from the head, so a new node grew from the head toward it; the old ones stay.
        Assert.Equal(new Vector2(2f, 0f), NodeRopeRig.At(rig.Rope.nodes[3]));
        Assert.True(rig.Rope.nodes.Count >= 4);
        Assert.Same(rig.Rope.nodes[3].GetComponent<Rigidbody>(), rig.Head.GetComponent<HingeJoint>()!.ConnectedBody);
        Assert.Equal(rig.Rope.nodes.Count + 1, rig.Line.PositionCount);
    }

    [Fact]
    public void A_missing_holder_is_named_at_the_first_frame()
    {
        var rig = new NodeRopeRig();
        // Untagged before the first tick, because the holder is looked up by tag during the frame.
        // The message must name both the missing tag and the object that needed it.
        rig.Holder.Tag = "Untagged";
        var e = Assert.Throws<InvalidOperationException>(() => rig.Tick());
        Assert.Contains("\"Player\"", e.Message, StringComparison.Ordinal);
        Assert.Contains("'head'", e.Message, StringComparison.Ordinal);
    }
}
