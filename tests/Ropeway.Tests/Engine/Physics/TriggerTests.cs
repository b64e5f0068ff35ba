/*
 * Checks when overlaps with triggers begin and end, and in which order the objects hear of it.
 * Each test changes a PhysicsScene by moving, disabling, destroying or copying objects, then steps
 * it and compares the journal lines, written as "listener:Enter(other)". TickAndTake hands back
 * only the lines of its own step, so an empty list means that nothing began or ended in it.
 */
using System.Numerics;

namespace Ropeway.Tests.Engine.Physics;

public class TriggerTests
{
    [Fact]
    public void Objects_moved_by_their_transforms_begin_and_end_overlapping()
    {
        var s = new PhysicsScene();
        var rider = s.Circle("rider", new Vector2(-3f, 0f), 0.25f, trigger: true);
        s.Box("wall", Vector2.Zero, new Vector2(1f, 4f));
        Assert.Empty(s.TickAndTake());

        // The rider's right edge is now at -0.35, past the wall's left face at -0.5.
        rider.Transform.Position = new Vector3(-0.6f, 0f, 0f);
        Assert.Equal(["rider:Enter(wall)", "wall:Enter(rider)"], s.TickAndTake());
        // Still inside the wall, which reaches from -2 to 2 in y. Moving within an overlap reports
        // nothing.
        rider.Transform.Position = new Vector3(0.3f, 1f, 0f);
        Assert.Empty(s.TickAndTake());

        rider.Transform.Position = new Vector3(3f, 0f, 0f);
        Assert.Equal(["rider:Exit(wall)", "wall:Exit(rider)"], s.TickAndTake());
        Assert.Empty(s.TickAndTake());
    }

    [Fact]
    public void A_child_moved_through_its_parent_is_followed()
    {
        var s = new PhysicsScene();
        var carrier = s.Object("carrier", new Vector2(-5f, 0f));
        // Made through the game directly and given no EventLog, so only the target's line is
        // expected below.
        var bullet = s.Game.CreateObject("bullet", carrier.Transform);
        bullet.Transform.LocalPosition = new Vector3(1f, 0f, 0f);
        bullet.AddComponent(new CircleCollider { Radius = 0.1f, IsTrigger = true });
        s.Box("target", Vector2.Zero, Vector2.One);
        Assert.Empty(s.TickAndTake());

        carrier.Transform.Position = new Vector3(-1f, 0f, 0f); // bullet now at the origin
        Assert.Equal(["target:Enter(bullet)"], s.TickAndTake());
    }

    [Fact]
    public void Two_triggers_pair_once_and_in_registration_order()
    {
        var s = new PhysicsScene();
        // b is created before a, and that decides who hears first. The names and the order of the
        // moves below run the other way, so neither can explain the result.
        var b = s.Circle("b", new Vector2(5f, 0f), 0.5f, trigger: true);
        var a = s.Circle("a", new Vector2(-5f, 0f), 0.5f, trigger: true);
        s.Tick();
        a.Transform.Position = Vector3.Zero;
        b.Transform.Position = new Vector3(0.5f, 0f, 0f);
        Assert.Equal(["b:Enter(a)", "a:Enter(b)"], s.TickAndTake());
    }

    [Fact]
    public void Several_pairs_begin_in_a_fixed_order()
    {
        var s = new PhysicsScene();
        var zone = s.Box("zone", new Vector2(10f, 0f), new Vector2(4f, 4f), trigger: true);
        s.Circle("p1", new Vector2(1f, 1f), 0.2f);
        s.Circle("p2", new Vector2(-1f, 1f), 0.2f);
        s.Circle("p3", new Vector2(0f, -1f), 0.2f);
        s.Tick();
        // One move starts three overlaps in a single step. The pairs must come in the order the
        // circles were created, and within each pair the zone hears first, as it was created
        // before them.
        zone.Transform.Position = Vector3.Zero;
        Assert.Equal(
            ["zone:Enter(p1)", "p1:Enter(zone)", "zone:Enter(p2)", "p2:Enter(zone)", "zone:Enter(p3)", "p3:Enter(zone)"],
            s.TickAndTake());
    }

    /// <summary>
    /// The ways an overlap can end without anything moving. The first two switch off a collider,
    /// the third its whole object, and the last two go through Destroy, which acts only at the end
    /// of the frame.
    /// </summary>
    public enum Removal { DisableTrigger, DisableOther, DeactivateTrigger, DestroyTriggerObject, DestroyTriggerCollider }

    /// <summary>
    /// Who hears the Exit depends on what is left. With only the collider disabled or destroyed,
    /// the rider's object and its log remain and both sides hear. With the object itself
    /// deactivated or destroyed, only the wall does.
    /// </summary>
    [Theory]
    [InlineData(Removal.DisableTrigger, new[] { "rider:Exit(wall)", "wall:Exit(rider)" })]
    [InlineData(Removal.DisableOther, new[] { "rider:Exit(wall)", "wall:Exit(rider)" })]
    [InlineData(Removal.DeactivateTrigger, new[] { "wall:Exit(rider)" })]
    [InlineData(Removal.DestroyTriggerObject, new[] { "wall:Exit(rider)" })]
    [InlineData(Removal.DestroyTriggerCollider, new[] { "rider:Exit(wall)", "wall:Exit(rider)" })]
    public void An_overlap_ends_when_a_collider_goes_away(Removal how, string[] expected)
    {
        var s = new PhysicsScene();
        var rider = s.Circle("rider", Vector2.Zero, 0.25f, trigger: true);
        var wall = s.Box("wall", Vector2.Zero, Vector2.One);
        Assert.Equal(2, s.TickAndTake().Count);

        switch (how)
        {
            case Removal.DisableTrigger: rider.GetComponent<Collider>()!.Enabled = false; break;
            case Removal.DisableOther: wall.GetComponent<Collider>()!.Enabled = false; break;
            case Removal.DeactivateTrigger: rider.SetActive(false); break;
            case Removal.DestroyTriggerObject: s.Game.Destroy(rider); break;
            case Removal.DestroyTriggerCollider: s.Game.Destroy(rider.GetComponent<Collider>()!); break;
        }

        // Destruction lands at the end of this frame; the end is reported by the next step.
        var lines = s.TickAndTake();
        // The lines of both steps are joined, so the test fixes what is reported and in which
        // order, not which of the two steps reports it.
        if (how is Removal.DestroyTriggerObject or Removal.DestroyTriggerCollider)
            lines.AddRange(s.TickAndTake());
        Assert.Equal(expected, lines);
        // The end must be told once and not repeated by later steps.
        Assert.Empty(s.TickAndTake());
    }

    [Fact]
    public void Re_enabling_a_collider_begins_again_and_disabled_behaviours_still_hear()
    {
        var s = new PhysicsScene();
        var rider = s.Circle("rider", Vector2.Zero, 0.25f, trigger: true);
        s.Box("wall", Vector2.Zero, Vector2.One);
        // Only the listener is disabled, not the collider, so the rider's own lines are still
        // expected.
        rider.GetComponent<EventLog>()!.Enabled = false;
        Assert.Equal(["rider:Enter(wall)", "wall:Enter(rider)"], s.TickAndTake());

        var c = rider.GetComponent<Collider>()!;
        c.Enabled = false;
        // This step lets the overlap end. Its Exit lines are not in the list checked below, which
        // holds the new Enter alone.
        s.Tick();
        c.Enabled = true;
        Assert.Equal(["rider:Enter(wall)", "wall:Enter(rider)"], s.TickAndTake());
    }

    [Fact]
    public void Colliders_added_at_run_time_and_copied_from_templates_take_part()
    {
        var s = new PhysicsScene();
        var template = s.Game.CreateTemplate("bullet");
        template.AddComponent(new CircleCollider { Radius = 0.1f, IsTrigger = true });
        template.AddComponent(new EventLog { Journal = s.Journal });
        // This copy stays at x = -2, away from the late box, so only the second copy makes a pair.
        var one = s.Game.Instantiate(template, new Vector3(-2f, 0f, 0f), 0f);
        var two = s.Game.Instantiate(one, new Vector3(2f, 0f, 0f), 0f); // a copy of a live copy
        var late = s.Object("late", new Vector2(2f, 0f));
        late.AddComponent(new BoxCollider { Size = new Vector2(0.5f, 0.5f) });
        Assert.Equal(["bullet:Enter(late)", "late:Enter(bullet)"], s.TickAndTake());

        Assert.NotSame(one.GetComponent<Collider>(), two.GetComponent<Collider>());
        // Two bullets and the late box: the template's own collider is not counted.
        Assert.Equal(3, s.Physics.ColliderCount);
        // The point is outside the bullet, which ends at 2.1, but inside the box, which ends at
        // 2.25.
        Assert.Equal(late.GetComponent<Collider>(), s.Physics.OverlapPoint(new Vector2(2.2f, 0f), TriggerQuery.Ignore));
    }

    [Fact]
    public void A_dynamic_body_falling_into_a_static_trigger_begins_overlap()
    {
        var s = new PhysicsScene();
        s.Box("zone", new Vector2(0f, -2f), new Vector2(4f, 1f), trigger: true);
        var ball = s.Circle("ball", Vector2.Zero, 0.25f);
        ball.AddComponent(new Rigidbody());
        // The ball must drop through the zone, which spans -2.5 to -1.5 in y, and is clear of it
        // once its centre is below -2.75. The exact steps are left open, so the checks look for
        // the lines anywhere in the journal.
        s.Tick(60);
        Assert.Contains("zone:Enter(ball)", s.Lines);
        Assert.Contains("ball:Exit(zone)", s.Lines); // fell through: a trigger does not hold it
        Assert.True(ball.Transform.Position.Y < -3f);
    }
}
