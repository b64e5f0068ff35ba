/*
 * Runs lasers in a ticking play world and checks their blinking, where the beam ends and whom it
 * kills. World lays a path to Rest and closes the beam with a wall; a test then adds the laser
 * and, where it needs one, a rider or chained person at Rest, and ticks. The outcome is read from
 * the level's count, the blood objects, the log and the rider itself. Starting counts are taken
 * before the laser or the rider is added, so that a change can be put down to the beam.
 */
using System.Numerics;
using Ropeway.Riders;

namespace Ropeway.Tests.Hazards;

[Collection("Game")]
public sealed class LaserTests
{
    private static readonly LevelShape Wide = new() { Crowd = 3, Quota = 3, Start = new Vector3(-2f, -3f, 0f) };

    // Riders rest at (1, 1); the laser looks along +x from (-2, 1); a wall closes the beam at x = 2.5.
    private static readonly Vector3 Rest = new(1f, 1f, 0f);

    private static PlayWorld World(LevelShape? shape = null)
    {
        var w = new PlayWorld([shape ?? Wide]);
        w.LayPath(Rest);
        // The wall is 1 wide around x = 3, so its near face is at 3 - 0.5 = 2.5, the end point the
        // tests expect of an unblocked beam.
        HazardRig.Wall(w.Game, new Vector3(3f, 1f, 0f), new Vector2(1f, 3f));
        return w;
    }

    [Fact]
    public void A_blinking_laser_with_delay_1_5_is_shown_then_hidden_and_shown_2_s_each()
    {
        using var w = World();
        var l = HazardRig.Laser(w.Game, new Vector3(-2f, 1f, 0f), blink: true, delay: 1.5f);
        var line = l.GetComponent<LineRenderer>()!;
        (float At, bool Shown)[] timeline = [(0.1f, true), (1.4f, true), (1.6f, false), (3.4f, false), (3.6f, true), (5.4f, true), (5.6f, false), (7.4f, false), (7.6f, true)];
        // The delay ends at 1.5 s and each phase lasts 2 s, so the switches fall at 1.5, 3.5, 5.5
        // and 7.5; after the first, the samples stand 0.1 s to either side of them.
        var t = 0f;
        foreach (var (at, shown) in timeline)
        {
            while (t < at)
            {
                w.Tick();
                t += PlayWorld.Dt;
            }

            Assert.True(shown == l.IsShown, $"at {at} s the beam should be {(shown ? "shown" : "hidden")}");
            Assert.Equal(shown, line.Enabled);
            Assert.Equal(!shown, l.guide!.Enabled);
            Assert.Equal(2.5f, l.EndPoint.X, 3); // traced either way
        }
    }

    [Fact]
    public void A_shown_beam_kills_a_lead_rider_once_without_destroying_it()
    {
        using var w = World();
        var rider = HazardRig.RideTo(w, 0);
        // Both are kept because a beam kill must lower recived by one and leave indexPeopleOnRope
        // as it was.
        var before = (w.Level.recived, w.Level.indexPeopleOnRope);
        var bloods = w.LiveCount("blood");
        var l = HazardRig.Laser(w.Game, new Vector3(-2f, 1f, 0f));
        w.Tick(2);
        Assert.Equal(before.recived - 1, w.Level.recived);
        Assert.Equal(before.indexPeopleOnRope, w.Level.indexPeopleOnRope);
        Assert.Equal(bloods + 1, w.LiveCount("blood"));
        Assert.Equal(0f, rider.movespeed);
        Assert.False(rider.GetComponent<PolygonCollider>()!.Enabled);
        var log = w.Game.Log.Tail(4);
        // Other lines may be mixed in, so the tail is filtered first; what is left must be one
        // "people" and then one "killed...".
        Assert.Equal(["people", "killed..."], log.Where(x => x is "people" or "killed...").ToArray());
        var body = rider.GetComponent<Rigidbody>()!;
        Assert.True(body.Velocity.X < 0f, "thrown back toward the laser");
        // Many more frames with the laser still in place show that the same rider is not counted
        // twice.
        w.Tick(240);
        Assert.Equal(before.recived - 1, w.Level.recived);
        Assert.False(rider.GameObject.IsDestroyed);
        Assert.True(rider.Transform.Position.Y < Rest.Y - 1f, "it falls");
        Assert.Equal(2.5f, l.EndPoint.X, 3); // the rider no longer stops the beam
    }

    [Fact]
    public void A_person_behind_a_wall_is_safe_and_the_end_marker_sits_on_the_wall()
    {
        using var w = World();
        var rider = HazardRig.RideTo(w, 0);
        // This nearer wall is 0.4 wide around x = 0, so the beam must stop at -0.2, short of the
        // rider at x = 1.
        HazardRig.Wall(w.Game, new Vector3(0f, 1f, 0f), new Vector2(0.4f, 1f));
        var before = w.Level.recived;
        var l = HazardRig.Laser(w.Game, new Vector3(-2f, 1f, 0f));
        w.Tick(30);
        Assert.Equal(before, w.Level.recived);
        // A killed rider has speed 0, so 6 shows it was left alone.
        Assert.Equal(6f, rider.movespeed);
        Assert.True(Vector3.Distance(new Vector3(-0.2f, 1f, 0f), l.laserpos!.Transform.Position) < 1e-4f);
        var line = l.GetComponent<LineRenderer>()!;
        Assert.Equal(l.laserpos.Transform.Position, line.Points[1]);
        Assert.Equal(new Vector3(-2f, 1f, 0f), line.Points[0]);
    }

    [Fact]
    public void A_hidden_beam_spares_a_rider_and_kills_it_in_the_first_frame_shown_again()
    {
        using var w = World();
        var l = HazardRig.Laser(w.Game, new Vector3(-2f, 1f, 0f), blink: true, delay: 0.2f);
        w.Tick(20); // hidden from 0.2 s
        Assert.False(l.IsShown);
        var before = w.Level.recived;
        // RideTo ticks 90 frames by default, and all of them must fall in the hidden phase, which
        // starts at 0.2 s and lasts 2 s; the unchanged count confirms it.
        var rider = HazardRig.RideTo(w, 0);
        Assert.Equal(before, w.Level.recived);
        w.TickUntil(() => l.IsShown, 200);
        w.Tick();
        Assert.Equal(before - 1, w.Level.recived);
        Assert.Equal(0f, rider.movespeed);
    }

    [Fact]
    public void A_chained_rider_in_a_shown_beam_is_killed_once()
    {
        using var w = World();
        var chained = ChainedPerson(w);
        w.Tick();
        var before = w.Level.recived;
        var bloods = w.LiveCount("blood");
        HazardRig.Laser(w.Game, new Vector3(-2f, 1f, 0f));
        // Sixty frames give the beam many chances to strike again, yet count, blood and log must
        // each show a single kill.
        w.Tick(60);
        Assert.Equal(before - 1, w.Level.recived);
        Assert.Equal(bloods + 1, w.LiveCount("blood"));
        Assert.Equal(1, w.Game.Log.Tail(200).Count(x => x == "people"));
        Assert.True(chained.IsDead);
    }

    [Fact]
    public void A_chained_rider_that_has_arrived_is_out_of_play_and_a_beam_leaves_it_and_the_count_alone()
    {
        using var w = World();
        var chained = ChainedPerson(w);
        var person = chained.GameObject;
        var target = w.Game.CreateObject("target");
        target.Tag = "Player";
        target.AddComponent<Animator>();
        // With this collider disabled, the arrival comes from the direct OnTriggerEnter call
        // below.
        var targetCollider = target.AddComponent(new CircleCollider { IsTrigger = true, Radius = 0.2f, Enabled = false });
        w.Tick();
        chained.OnTriggerEnter(targetCollider);
        Assert.True(chained.HasArrived);
        person.Transform.Position = Rest; // standing in the beam's way on the stack
        var before = (w.Level.recived, w.Level.reachedpeople.Count);

        HazardRig.Laser(w.Game, new Vector3(-2f, 1f, 0f));
        w.Tick(60);

        Assert.Equal(before, (w.Level.recived, w.Level.reachedpeople.Count));
        Assert.False(chained.IsDead);
        Assert.Equal(0, w.Game.Log.Tail(200).Count(x => x == "people"));
    }

    [Fact]
    public void A_beam_kill_of_the_last_rider_short_of_the_quota_opens_the_lose_panel()
    {
        // With a crowd and a quota of 1, one death leaves 0 of the 1 needed, so the level is lost.
        using var w = World(Wide with { Crowd = 1, Quota = 1 });
        HazardRig.RideTo(w, 0);
        Assert.False(w.Lose.gamePanelLose.ActiveSelf);
        HazardRig.Laser(w.Game, new Vector3(-2f, 1f, 0f));
        w.Tick(2);
        Assert.Equal(0, w.Level.recived);
        Assert.True(w.Lose.gamePanelLose.ActiveSelf);
    }

    [Fact]
    public void The_beam_passes_button_stand_ins_target_triggers_and_drag_circles_and_ends_on_hazards_and_walls()
    {
        using var w = World();
        var l = HazardRig.Laser(w.Game, new Vector3(-2f, 1f, 0f));
        // Each helper is a trigger box 0.2 wide across the beam's height, so what differs between
        // them is name, layer, tag and place.
        Collider Helper(string name, float x, PhysicsLayer layer, string tag = "Untagged")
        {
            var go = w.Game.CreateObject(name);
            go.Tag = tag;
            go.Transform.Position = new Vector3(x, 1f, 0f);
            return go.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector2(0.2f, 0.6f), Layer = layer });
        }

        Helper("btnSkip", -1.5f, PhysicsLayer.UI);
        Helper("target", -1f, PhysicsLayer.IgnoreRaycast, "Player");
        Helper("boxDrag", -0.5f, PhysicsLayer.IgnoreRaycast, "boxDrag");
        w.Tick(2);
        Assert.Equal(2.5f, l.EndPoint.X, 3);
        var spikes = Helper("spikes", 0f, PhysicsLayer.Default, "enemy");
        w.Tick();
        // Spikes on the default layer do stop the beam, at their near face: 0 - 0.1 = -0.1.
        Assert.Equal(-0.1f, l.EndPoint.X, 3);
        // The finger still finds the helpers: their own queries ask for every layer.
        Assert.Equal("btnSkip", w.Game.Physics.Raycast(new Vector2(-1.5f, 1f), Vector2.Zero, layerMask: PhysicsLayers.Everything).GameObject!.Name);
        // Without a layer mask the query skips the IgnoreRaycast target at x = -1 but still finds
        // the spikes at 0.
        Assert.Null(w.Game.Physics.OverlapPoint(new Vector2(-1f, 1f)));
        Assert.Same(spikes, w.Game.Physics.OverlapPoint(new Vector2(0f, 1f)));
    }

    /// <summary>A chained person (a rider joined on the way) standing at the crowd's rest point.</summary>
    private static joinpeople ChainedPerson(PlayWorld w)
    {
        var person = w.Game.CreateObject("chained");
        person.Tag = "people";
        person.Transform.Position = Rest;
        // The collider is 0.2 by 0.4 around Rest, so a beam along y = 1 crosses it.
        person.AddComponent(new PolygonCollider { IsTrigger = true, Points = [new(-0.1f, -0.2f), new(0.1f, -0.2f), new(0.1f, 0.2f), new(-0.1f, 0.2f)] });
        return person.AddComponent<joinpeople>();
    }
}
