/*
 * Runs the rope component inside a ticking game and judges it by the segment objects it leaves
 * under the rope parent. Most tests build a RopeScene, move the handle or change a collider, tick,
 * and then call AssertValid or compare segment counts. A count of 1 means a straight rope, and 3
 * means two bends round a box. Tests that need another hierarchy, missing references or templates
 * build their own Game instead. Changes show up only after a tick, so the tests tick before they
 * read.
 */
using System.Numerics;

namespace Ropeway.Tests.Engine.Wrapping;

/// <summary>The rope as a component in a live scene: segment objects, drawing, timing, obstacles and authoring errors.</summary>
public class RopeComponentTests
{
    private static Vector2 V(float x, float y) => new(x, y);

    /// <summary>
    /// No obstacle is added, yet the start platform and the handle carry solid colliders at the two
    /// ends, so a single segment also depends on the rope ignoring those.
    /// </summary>
    [Fact]
    public void A_rope_in_free_space_is_one_segment_from_the_anchor_to_the_handle()
    {
        var scene = new RopeScene(V(-2f, -3f), V(1f, 2f));
        scene.Tick();
        scene.AssertValid();
        Assert.Equal(1, scene.RopeParent.Transform.ChildCount);
        Assert.NotNull(scene.Rope.GameObject.GetComponent<MeshRenderer>());
    }

    [Fact]
    public void Wrapping_round_a_box_and_back_keeps_the_segments_in_order_and_reuses_their_objects()
    {
        var scene = new RopeScene(V(-3f, 0f), V(-3f, 3f));
        scene.Add("wall", V(0f, 0f), new BoxCollider { Size = V(2f, 2f) });
        scene.Tick();
        // Taken while the rope is still straight, to show later that the segment at the anchor
        // keeps its object through wrapping and unwrapping.
        var first = scene.RopeParent.Transform.GetChild(0).GameObject;
        for (var i = 1; i <= 30; i++)
        {
            // The wall spans -1 to 1 on both axes. The handle goes over its top and cuts through
            // the upper right corner, where RopeCheck lets the last segment run in to the handle.
            // The rope ends up bent at the two top corners, hence three segments.
            scene.MoveHandle(Vector2.Lerp(V(-3f, 3f), V(3f, -0.5f), i / 30f));
            scene.AssertValid($"frame {i}");
        }

        Assert.Equal(3, scene.RopeParent.Transform.ChildCount);
        var objects = Enumerable.Range(0, 3).Select(i => scene.RopeParent.Transform.GetChild(i).GameObject).ToArray();
        Assert.Same(first, objects[0]);

        // Steady frames: same objects, nothing created or destroyed.
        scene.Tick(5);
        Assert.Equal(objects, Enumerable.Range(0, 3).Select(i => scene.RopeParent.Transform.GetChild(i).GameObject));

        // Goes back along the same line, which undoes the wrap; the rope is straight again at the
        // end.
        scene.DragHandle(V(-3f, 3f), 30);
        scene.AssertValid("back");
        Assert.Equal(1, scene.RopeParent.Transform.ChildCount);
        Assert.Same(first, scene.RopeParent.Transform.GetChild(0).GameObject);
        // Segments no longer needed must leave the rope parent, as its children are read in order
        // as the rope's path.
        Assert.All(objects.Skip(1), o => Assert.False(o.Transform.IsChildOf(scene.RopeParent.Transform)));

        // Wrapping again takes the put-away objects back rather than making new ones.
        scene.DragHandle(V(3f, -0.5f), 30);
        Assert.Equal(objects, Enumerable.Range(0, 3).Select(i => scene.RopeParent.Transform.GetChild(i).GameObject));
    }

    /// <summary>Moves its object in Update, as a handle moved by game code would be.</summary>
    private sealed class Mover : Behaviour
    {
        /// <summary>
        /// Added once per Update without regard to the frame time, so the distance covered depends
        /// only on the number of frames.
        /// </summary>
        public Vector3 Step;

        protected internal override void Update() => Transform.Position += Step;
    }

    /// <summary>
    /// The handle moves during the tick and is read after it. A rope worked out before Update would
    /// end one step, (0.25, 0.1), behind and fail the exact comparison.
    /// </summary>
    [Fact]
    public void The_rope_follows_a_handle_moved_by_game_code_in_the_same_frame()
    {
        var scene = new RopeScene(V(-2f, -3f), V(0f, 0f));
        scene.Tick();
        scene.Handle.AddComponent(new Mover { Step = new Vector3(0.25f, 0.1f, 0f) });
        scene.Tick(4);
        var handle = scene.Handle.Transform.Position;
        Assert.Equal(V(handle.X, handle.Y), scene.PathFromSegments()[^1]);
        scene.AssertValid();
    }

    [Fact]
    public void A_moving_obstacle_carries_the_bends_it_holds()
    {
        var scene = new RopeScene(V(-3f, 0f), V(-3f, 3f));
        var wall = scene.Add("wall", V(0f, 0f), new BoxCollider { Size = V(2f, 2f) });
        scene.Tick();
        scene.DragHandle(V(3f, -0.5f), 10);
        // Added only after the rope has wrapped, so the bends already exist when the wall starts
        // to move.
        wall.GameObject.AddComponent(new Mover { Step = new Vector3(0.02f, 0.05f, 0f) });
        for (var i = 0; i < 20; i++)
        {
            scene.Tick();
            scene.AssertValid($"frame {i}");
        }

        // Read after the last tick, so this is the wall where it stands now, about 1 unit higher
        // than at the start. A left bend that stayed near (-1, 1) would be roughly 0.4 away from
        // it, well over the 0.1 allowed.
        var box = scene.TrueShapes()[0];
        var bends = scene.PathFromSegments().Skip(1).SkipLast(1).ToList();
        // By now the straight line from anchor to handle passes below the wall, so two bends also
        // show that the rope keeps to the side it was wrapped on.
        Assert.Equal(2, bends.Count);
        Assert.All(bends, b => Assert.True(box.DistanceOutside(b) < 0.1f, $"bend {b} left the moving box"));
    }

    /// <summary>
    /// Each name selects a case in the switch below; a name without a case would run with no
    /// obstacle and still pass.
    /// </summary>
    public static TheoryData<string> Shapes() => ["turned box", "scaled box under a turned parent", "mirrored polygon", "scaled circle", "box with an offset"];

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Turned_scaled_and_mirrored_colliders_are_wrapped_where_they_really_are(string shape)
    {
        var scene = new RopeScene(V(-3f, 0f), V(-3f, 3f));
        switch (shape)
        {
            case "turned box":
                scene.Add("wall", V(0f, 0f), new BoxCollider { Size = V(2.5f, 0.6f) }, degrees: 35f);
                break;
            case "scaled box under a turned parent":
                {
                    var parent = scene.Game.CreateObject("holder", scene.Level.Transform);
                    parent.Transform.Rotation = -20f;
                    // The uneven scale acts on a child that is itself turned by 30 degrees, so the
                    // box is skewed as well as stretched.
                    parent.Transform.LocalScale = new Vector3(1.5f, 0.8f, 1f);
                    var go = scene.Game.CreateObject("wall", parent.Transform);
                    go.Transform.LocalPosition = new Vector3(0.2f, 0.1f, 0f);
                    go.Transform.LocalRotation = 30f;
                    // This collider sits under its own parent and so bypasses scene.Add; it has to
                    // be listed by hand or AssertValid would not check the rope against it.
                    scene.Obstacles.Add(go.AddComponent(new BoxCollider { Size = V(1f, 1.5f) }));
                    break;
                }

            case "mirrored polygon":
                // The negative x scale mirrors the wedge and turns its counter-clockwise points
                // clockwise.
                scene.Add("wedge", V(0f, 0f), new PolygonCollider { Points = [V(-1f, -1f), V(1.2f, -0.8f), V(0.3f, 1.1f)] }, degrees: 10f, scale: V(-1.2f, 1f));
                break;
            case "scaled circle":
                // The scene takes the larger scale for a circle, so the outline checked is a
                // circle of radius 0.6 * 1.5 = 0.9, not an ellipse.
                scene.Add("ball", V(0f, 0.2f), new CircleCollider { Radius = 0.6f }, scale: V(1.5f, 0.7f));
                break;
            case "box with an offset":
                scene.Add("wall", V(-0.5f, -0.5f), new BoxCollider { Size = V(1.5f, 1.5f), Offset = V(0.5f, 0.6f) }, degrees: 15f);
                break;
        }

        scene.Tick();
        // Runs round the right side to below the obstacle and then back again, so that the wrap is
        // undone by the time the handle returns to its start.
        var path = new[] { V(2f, 3f), V(3f, 0f), V(2f, -3f), V(-1f, -3f), V(2f, -3f), V(3f, 0f), V(-3f, 3f) };
        foreach (var p in path)
        {
            for (var i = 1; i <= 12; i++)
            {
                var from = new Vector2(scene.Handle.Transform.Position.X, scene.Handle.Transform.Position.Y);
                // The start is read anew each frame, so the fraction grows from 1/12 to 1/1. That
                // gives twelve equal steps, the last one landing on the waypoint.
                scene.MoveHandle(Vector2.Lerp(from, p, 1f / (13 - i)));
                scene.AssertValid($"{shape}, handle at {scene.Handle.Transform.Position}");
            }
        }

        // Any bend left over would mean that the rope lost track of its way round the obstacle.
        Assert.Equal(1, scene.Rope.SegmentCount);
    }

    /// <summary>
    /// The rope lies along y = 0, and the sensor, the person and the knob all sit across that line,
    /// so a single one taken for an obstacle would bend it and change the count.
    /// </summary>
    [Fact]
    public void The_handle_the_start_platform_triggers_and_excluded_tags_are_no_obstacles()
    {
        var scene = new RopeScene(V(-2f, 0f), V(2f, 0f), r => r.ExcludedTags.Add("people"));
        var sensor = scene.Game.CreateObject("sensor", scene.Level.Transform);
        sensor.AddComponent(new BoxCollider { Size = V(1f, 1f), IsTrigger = true });
        var person = scene.Game.CreateObject("person", scene.Level.Transform);
        person.Tag = "people";
        person.Transform.Position = new Vector3(0.8f, 0f, 0f);
        person.AddComponent(new CircleCollider { Radius = 0.2f });

        // A collider on a child of the handle, and one on the start platform right under the anchor.
        var knob = scene.Game.CreateObject("knob", scene.Handle.Transform);
        // Puts the knob at x = 1.3 to 1.7, on the rope just before the handle but outside the
        // handle's own collider.
        knob.Transform.LocalPosition = new Vector3(-0.5f, 0f, 0f);
        knob.AddComponent(new BoxCollider { Size = V(0.4f, 0.4f) });
        scene.Tick(2);
        Assert.Equal(1, scene.Rope.SegmentCount);

        // A plain solid collider in the same place is one.
        scene.Add("wall", V(0f, 0.05f), new BoxCollider { Size = V(1f, 1f) });
        scene.Tick();
        Assert.Equal(3, scene.Rope.SegmentCount);
        scene.AssertValid();
    }

    /// <summary>
    /// The ground spans y = -1.5 to 0.5 and x = -3 to -1, with the anchor inside it. The two are
    /// siblings, so the ground can only be left out because it surrounds the anchor, not because of
    /// parentage.
    /// </summary>
    [Fact]
    public void A_collider_round_the_anchor_is_no_obstacle_even_without_a_start_platform()
    {
        var game = new Game();
        var level = game.CreateObject("level");
        var ground = game.CreateObject("ground", level.Transform);
        ground.Transform.Position = new Vector3(-2f, -0.5f, 0f);
        ground.AddComponent(new BoxCollider { Size = V(2f, 2f) });
        var anchor = game.CreateObject("anchor", level.Transform);
        anchor.Transform.Position = new Vector3(-2f, 0f, 0f);
        var handle = game.CreateObject("handle", level.Transform);
        handle.Transform.Position = new Vector3(2f, 0.1f, 0f);
        var parent = game.CreateObject("ropeparent", level.Transform);
        var wall = game.CreateObject("wall", level.Transform);
        wall.AddComponent(new BoxCollider { Size = V(1f, 1f) });
        game.CreateObject("rope", level.Transform).AddComponent(new Ropeway.Engine.Wrapping.Rope { Anchor = anchor.Transform, Target = handle.Transform, SegmentParent = parent.Transform });
        game.Tick(RopeScene.Frame);

        // The wall (a sibling of the anchor) is still wrapped; the ground the anchor stands in is not.
        Assert.Equal(3, parent.Transform.ChildCount);
    }

    /// <summary>
    /// The filter returns false for a collider to be ignored. AssertValid is not called, as it
    /// would report the rope passing through the ghost, which is still listed among the scene's
    /// obstacles.
    /// </summary>
    [Fact]
    public void A_filter_can_turn_colliders_down()
    {
        var scene = new RopeScene(V(-2f, 0f), V(2f, 0f), r => r.ObstacleFilter = c => c.GameObject.Name != "ghost");
        scene.Add("ghost", V(0f, 0f), new BoxCollider { Size = V(1f, 1f) });
        scene.Tick(2);
        Assert.Equal(1, scene.Rope.SegmentCount);
    }

    /// <summary>
    /// Switches the wall off in two ways, by component and by object. Enabling it in between also
    /// checks that a wall appearing across a straight rope is wrapped again.
    /// </summary>
    [Fact]
    public void A_disabled_or_deactivated_obstacle_lets_the_rope_go()
    {
        var scene = new RopeScene(V(-2f, 0f), V(2f, 0.1f));
        var wall = scene.Add("wall", V(0f, 0f), new BoxCollider { Size = V(1f, 1f) });
        scene.Tick(2);
        Assert.Equal(3, scene.Rope.SegmentCount);
        wall.Enabled = false;
        scene.Tick(2);
        Assert.Equal(1, scene.Rope.SegmentCount);
        wall.Enabled = true;
        scene.Tick(2);
        Assert.Equal(3, scene.Rope.SegmentCount);
        wall.GameObject.SetActive(false);
        scene.Tick(2);
        Assert.Equal(1, scene.Rope.SegmentCount);
    }

    [Theory]
    [InlineData("Anchor")]
    [InlineData("Target")]
    [InlineData("SegmentParent")]
    public void A_rope_without_its_references_names_the_object_and_the_field(string field)
    {
        var game = new Game();
        var level = game.CreateObject("level7");
        var a = game.CreateObject("a", level.Transform).Transform;
        // Anchor and target may share one transform here because the first tick is expected to
        // throw before any rope is made.
        var rope = new Ropeway.Engine.Wrapping.Rope
        {
            Anchor = field == "Anchor" ? null : a,
            Target = field == "Target" ? null : a,
            SegmentParent = field == "SegmentParent" ? null : game.CreateObject("parent", level.Transform).Transform,
        };
        game.CreateObject("rope", level.Transform).AddComponent(rope);
        // Building the rope and adding it must not throw; the error belongs to the first tick.
        // Assert.Throws accepts exactly this exception type, not a derived one.
        var e = Assert.Throws<InvalidOperationException>(() => game.Tick(RopeScene.Frame));
        Assert.Contains("level7/rope", e.Message);
        Assert.Contains(field, e.Message);
    }

    /// <summary>
    /// References set on the template must point at each copy's own children after Instantiate.
    /// Otherwise both ropes would share one anchor and one parent, and the segment counts below
    /// would mix.
    /// </summary>
    [Fact]
    public void Copies_of_a_level_template_each_keep_their_own_rope()
    {
        var game = new Game();
        var template = game.CreateTemplate("level");
        var anchor = game.CreateTemplate("anchor", template.Transform);
        anchor.Transform.LocalPosition = new Vector3(-3f, 0f, 0f);
        var handle = game.CreateTemplate("handle", template.Transform);
        handle.Transform.LocalPosition = new Vector3(3f, 0.1f, 0f);
        var parent = game.CreateTemplate("ropeparent", template.Transform);
        var wall = game.CreateTemplate("wall", template.Transform);
        wall.AddComponent(new BoxCollider { Size = V(1f, 1f) });
        game.CreateTemplate("rope", template.Transform).AddComponent(new Ropeway.Engine.Wrapping.Rope
        {
            Anchor = anchor.Transform,
            Target = handle.Transform,
            SegmentParent = parent.Transform,
        });

        var one = game.Instantiate(template, new Vector3(0f, 0f, 0f), 0f);
        var two = game.Instantiate(template, new Vector3(0f, 5f, 0f), 0f);
        game.Tick(RopeScene.Frame);
        // Lifts only the second copy's handle. Its line from (-3, 5) to (3, 7) passes x = -0.5 at
        // about y = 5.83, above the wall's top at 5.5, so that rope is straight while the first
        // stays wrapped.
        two.Transform.Find("handle")!.Position = new Vector3(3f, 7f, 0f);
        game.Tick(RopeScene.Frame);

        Assert.Equal(3, one.Transform.Find("ropeparent")!.ChildCount);
        Assert.Equal(1, two.Transform.Find("ropeparent")!.ChildCount);
        // The template itself must grow no segments, only its copies.
        Assert.Equal(0, parent.Transform.ChildCount);
        var seg = two.Transform.Find("ropeparent")!.GetChild(0).GameObject.GetComponent<RopeSegment>()!;
        Assert.Equal(new Vector3(-3f, 5f, 0f), seg.FrontBandPoint);
        Assert.Equal(new Vector3(3f, 7f, 0f), seg.BackBandPoint);
    }

    /// <summary>
    /// The segments hang under the rope parent, not under the rope's object, so destroying that
    /// object does not remove them through the hierarchy; the rope has to do it.
    /// </summary>
    [Fact]
    public void Destroying_the_rope_takes_its_segments_with_it()
    {
        var scene = new RopeScene(V(-2f, 0f), V(2f, 0.1f));
        scene.Add("wall", V(0f, 0f), new BoxCollider { Size = V(1f, 1f) });
        scene.Tick(2);
        Assert.Equal(3, scene.RopeParent.Transform.ChildCount);
        scene.Game.Destroy(scene.Rope.GameObject);
        scene.Tick();
        Assert.Equal(0, scene.RopeParent.Transform.ChildCount);
    }

    [Fact]
    public void Steady_wrapping_unwrapping_and_moving_obstacles_allocate_nothing()
    {
        var scene = new RopeScene(V(-3f, 0f), V(-3f, 3f));
        scene.Add("wall", V(0f, 0f), new BoxCollider { Size = V(2f, 2f) });
        scene.Add("ball", V(0f, -3f), new CircleCollider { Radius = 0.7f });
        scene.Add("wedge", V(2f, 2.5f), new PolygonCollider { Points = [V(-0.5f, -0.5f), V(0.6f, -0.4f), V(0f, 0.7f)] }, degrees: 20f);
        var mover = scene.Add("slider", V(-1.5f, -2f), new BoxCollider { Size = V(0.5f, 0.5f) });
        var step = new Vector3(0.01f, 0f, 0f);
        var fewest = int.MaxValue;
        var most = 0;
        void Frame(int i)
        {
            // Round the wall and back again, over and over, while one obstacle slides to and fro.
            var t = (i % 60) / 59f;
            // The first half of the 60 frames goes out and the second half returns, so each cycle
            // starts and ends at (-3, 3) and joins the next without a jump.
            var p = t < 0.5f ? Vector2.Lerp(V(-3f, 3f), V(3f, -2f), t * 2) : Vector2.Lerp(V(3f, -2f), V(-3f, 3f), (t * 2) - 1);
            scene.Handle.Transform.Position = new Vector3(p, 0f);
            // Turning round every 80 frames keeps the slider within 0.8 units of travel. The first
            // frame flips the step too, so it starts to the left.
            if (i % 80 == 0)
                step = -step;
            mover.Transform.Position += step;
            scene.Tick();
            fewest = Math.Min(fewest, scene.Rope.SegmentCount);
            most = Math.Max(most, scene.Rope.SegmentCount);
        }

        // A warm-up of four handle cycles, so that objects and buffers made on first use are not
        // counted.
        for (var i = 0; i < 240; i++)
            Frame(i);
        // Cleared so that the two checks at the end speak for the measured frames alone.
        fewest = int.MaxValue;
        most = 0;
        Assert.Equal(0, SteadyAllocation.Fewest(n =>
        {
            // Frame numbers carry on from the warm-up: n = 0 runs 240 to 479. Starting again at 0
            // would break the slider's rhythm.
            for (var i = 240 * (n + 1); i < 240 * (n + 2); i++)
                Frame(i);
        }));
        // Proves that the measured frames really unwrapped and wrapped; a rope that never changed
        // could reach zero allocation without testing anything.
        Assert.Equal(1, fewest);
        Assert.True(most >= 3, $"at most {most} segments");
    }
}
