/*
 * Tests joinpeople, the extra riders who wait on points of their own and join the rope when
 * another rider touches them. RideLead sends a crowd rider along the path, and most tests then
 * call OnTriggerEnter by hand, with a rider's collider or one made by Thing, so that a touch
 * happens at a chosen moment. Many compare the level's recived and indexPeopleOnRope from before
 * and after, since a rider must be counted in once and out once however often it is touched.
 */
using System.Numerics;
using Ropeway.Riders;

namespace Ropeway.Tests.Riders;

[Collection("Game")]
public sealed class ChainedRiderTests
{
    /// <summary>
    /// The three points lie one unit above Path. Tests that need another crowd, quota or point take
    /// a copy through a with expression, so this shared shape stays unchanged.
    /// </summary>
    private static readonly LevelShape WithExtras = new()
    {
        Crowd = 3,
        Quota = 3,
        Start = new Vector3(-2f, 0f, 0f),
        Finish = new Vector3(2.5f, 2f, 0f),
        End = new Vector3(2f, 0f, 0f),
        JointPoints = [new(-1f, 2f, 0f), new(0f, 2f, 0f), new(1f, 2f, 0f)],
    };

    /// <summary>
    /// Its last point is the End of WithExtras. The test of point k reads this array by the rider's
    /// waypointindex, so the order matters.
    /// </summary>
    private static readonly Vector3[] Path = [new(-1f, 1f, 0f), new(0f, 1f, 0f), new(1f, 1f, 0f), new(2f, 0f, 0f)];

    /// <summary>
    /// The extra person is the first child of its point, and the points are children of
    /// listPointPeopleJont in the order of JointPoints.
    /// </summary>
    private static joinpeople Extra(PlayWorld w, int k) =>
        w.Level.listPointPeopleJont!.Transform.GetChild(k).GetChild(0).GetComponent<joinpeople>()!;

    private static Collider ColliderOf(GameObject go) => go.GetComponent<Collider>()!;

    /// <summary>
    /// The path has to be laid before this call. One frame is added to those asked for, so
    /// RideLead(w, 20) ticks 21 times.
    /// </summary>
    private static follow RideLead(PlayWorld w, int frames)
    {
        w.Level.activepeople(0);
        w.Tick(1 + frames);
        return w.Rider(0);
    }

    /// <summary>
    /// Makes a hazard or target known by its tag alone. It has an Animator because a bomb hit sets
    /// aniBoom on it.
    /// </summary>
    private static Collider Thing(PlayWorld w, string tag, Vector3 at)
    {
        var go = w.Game.CreateObject(tag + "Thing");
        go.Tag = tag;
        go.Transform.Position = at;
        go.AddComponent<Animator>();
        // Switched off: the test delivers the overlap itself, the physics must not.
        return go.AddComponent(new CircleCollider { IsTrigger = true, Radius = 0.2f, Enabled = false });
    }

    [Fact]
    public void Extra_people_wait_on_their_points_outside_the_crowd()
    {
        using var w = new PlayWorld([WithExtras]);
        // Only the crowd is in peopleparent: the extras bring the level to six people, but this
        // count stays at three.
        Assert.Equal(3, w.Level.peopleparent.Count);
        for (var k = 0; k < 3; k++)
        {
            var e = Extra(w, k);
            Assert.Equal(WithExtras.JointPoints[k], e.Transform.Position);
            Assert.NotNull(e.Body);
            Assert.False(e.IsRiding);
        }
    }

    [Fact]
    public void A_lead_rider_at_index_k_starts_a_waiting_one_toward_point_k()
    {
        using var w = new PlayWorld([WithExtras]);
        w.LayPath(Path);
        var point = w.Level.listPointPeopleJont!.Transform.GetChild(1);
        // Turned on purpose, so the check for rotation 0 below shows that joining straightens the
        // point.
        point.Rotation = 35f;
        var lead = RideLead(w, 20);
        var k = lead.waypointindex;
        // An index of 0 could not be told from a field that was never set.
        Assert.True(k >= 1);
        var extra = Extra(w, 1);
        var counts = (w.Level.recived, w.Level.indexPeopleOnRope);
        // Held here because the join destroys this body, and the test still has to look at it
        // afterwards.
        var body = extra.Body!;

        // The checks up to the next tick run with no frame in between, so index, counters,
        // animation and leader must be set within the callback itself.
        extra.OnTriggerEnter(ColliderOf(lead.GameObject));

        Assert.Equal(k, extra.waypointindexJoint);
        Assert.Equal((counts.recived + 1, counts.indexPeopleOnRope + 1), (w.Level.recived, w.Level.indexPeopleOnRope));
        Assert.True(extra.anim!.GetBool("climb"));
        Assert.Equal(0f, point.Rotation);
        Assert.Same(lead.GameObject, extra.FollowPos);
        w.Tick();
        Assert.True(body.IsDestroyed, "the waiting body goes at once");
        Assert.Equal("people", extra.GameObject.Tag);
        var from = WithExtras.JointPoints[1];
        var toward = Vector3.Normalize(Path[k] - from);
        var moved = extra.Transform.Position - from;
        Assert.True(Vector3.Dot(Vector3.Normalize(moved), toward) > 0.999f, "it heads for point k");
        // 6 units a second for one frame of 1/60 s makes 0.1 units.
        Assert.Equal(6f / 60f, moved.Length(), 3);
    }

    [Fact]
    public void Chains_form_from_rider_to_rider_and_a_second_touch_only_moves_the_index()
    {
        using var w = new PlayWorld([WithExtras]);
        w.LayPath(Path);
        var lead = RideLead(w, 5);
        var first = Extra(w, 0);
        var second = Extra(w, 1);
        first.OnTriggerEnter(ColliderOf(lead.GameObject));
        // The first extra rides on for half a second at 60 frames a second, so the second has to
        // take the index it holds now.
        w.Tick(30);
        var counts = (w.Level.recived, w.Level.indexPeopleOnRope);
        second.OnTriggerEnter(ColliderOf(first.GameObject));
        Assert.Equal(first.waypointindexJoint, second.waypointindexJoint);
        Assert.Same(first.GameObject, second.FollowPos);
        Assert.Equal(counts.recived + 1, w.Level.recived);

        // Touched again, by the lead: counters stay, index and leader follow the latest touch.
        lead.waypointindex = 3;
        // The second extra is riding already, so this touch may change whom and where it follows,
        // but must not count it again.
        second.OnTriggerEnter(ColliderOf(lead.GameObject));
        Assert.Equal(3, second.waypointindexJoint);
        Assert.Same(lead.GameObject, second.FollowPos);
        Assert.Equal((counts.recived + 1, counts.indexPeopleOnRope + 1), (w.Level.recived, w.Level.indexPeopleOnRope));
    }

    [Fact]
    public void A_chained_rider_is_stranded_when_its_leader_is_gone_and_rides_again_when_touched()
    {
        using var w = new PlayWorld([WithExtras]);
        w.LayPath(Path);
        var lead = RideLead(w, 5);
        var extra = Extra(w, 1);
        extra.OnTriggerEnter(ColliderOf(lead.GameObject));
        // Kills the leader. Its object stays in the world for a while, and the chained rider goes
        // on riding as long as it exists.
        lead.OnTriggerEnter(Thing(w, "enemy", lead.Transform.Position + Vector3.UnitY));
        w.Tick(60);
        Assert.True(extra.IsRiding, "still riding while the dead leader lingers");
        Assert.Equal("people", extra.GameObject.Tag);
        w.TickUntil(() => lead.GameObject.IsDestroyed, 200);
        // One more frame after the leader is gone, so the position taken next is where the chained
        // rider stopped.
        w.Tick();
        var at = extra.Transform.Position;
        w.Tick(30);
        Assert.Equal(at, extra.Transform.Position);
        Assert.False(extra.IsRiding);
        // Taken while stranded: the rider still counts as on its way, so being touched again must
        // start it moving without raising this number.
        var recived = w.Level.recived;

        w.Level.activepeople(1);
        w.Tick(2);
        extra.OnTriggerEnter(ColliderOf(w.Rider(1).GameObject));
        w.Tick(3);
        Assert.NotEqual(at, extra.Transform.Position);
        Assert.Equal(recived, w.Level.recived);
    }

    [Fact]
    public void A_killed_chained_rider_keeps_tagging_itself_while_its_leader_exists()
    {
        using var w = new PlayWorld([WithExtras]);
        w.LayPath(Path);
        var lead = RideLead(w, 5);
        var extra = Extra(w, 0);
        extra.OnTriggerEnter(ColliderOf(lead.GameObject));
        extra.OnTriggerEnter(Thing(w, "enemy", extra.Transform.Position - Vector3.UnitX));
        // Wiped by hand, so that the tag found after the next frame can only have been set by the
        // rider's own update. A "people" tag therefore does not prove that a rider lives; IsDead
        // does.
        extra.GameObject.Tag = "Untagged";
        w.Tick();
        Assert.Equal("people", extra.GameObject.Tag);
        Assert.True(extra.IsDead);
    }

    [Fact]
    public void A_hazard_kills_one_that_never_joined_without_counting_it_and_a_joined_one_counts_once()
    {
        using var w = new PlayWorld([WithExtras]);
        var extra = Extra(w, 2);
        var recived = w.Level.recived;
        var onRope = w.Level.indexPeopleOnRope;
        // Placed straight below, so the throw away from it points straight up and the expected
        // velocity has no sideways part.
        var enemy = Thing(w, "enemy", extra.Transform.Position + new Vector3(0f, -1f, 0f));
        extra.OnTriggerEnter(enemy);
        extra.OnTriggerEnter(Thing(w, "bomb", extra.Transform.Position));
        Assert.Equal(recived, w.Level.recived);
        Assert.Equal(onRope, w.Level.indexPeopleOnRope);
        Assert.True(extra.IsDead);
        // Both hits write the log line, though the rider dies once; the log does not count deaths.
        Assert.Equal(2, w.Game.Log.Count("killed..."));
        var body = extra.Body!;
        Assert.Equal(RigidbodyType.Dynamic, body.BodyType);
        Assert.Equal(1f, body.GravityScale);
        // A push of 3 divided by the mass, from the enemy alone: the bomb that came second adds
        // nothing to a dead rider.
        Assert.True(Vector2.Distance(new Vector2(0f, 3f / body.Mass), body.Velocity) < 1e-3f, $"velocity {body.Velocity}");
        // A killed extra is removed after three seconds, 180 frames at 60 a second; the other two
        // are slack.
        w.Tick(3 * 60 + 2);
        Assert.True(extra.GameObject.IsDestroyed);
    }

    [Fact]
    public void A_joined_rider_killed_twice_leaves_the_count_once()
    {
        using var w = new PlayWorld([WithExtras]);
        w.LayPath(Path);
        var lead = RideLead(w, 3);
        var a = Extra(w, 0);
        var counts = (w.Level.recived, w.Level.indexPeopleOnRope);
        a.OnTriggerEnter(ColliderOf(lead.GameObject));
        Assert.Equal((counts.recived + 1, counts.indexPeopleOnRope + 1), (w.Level.recived, w.Level.indexPeopleOnRope));
        a.OnTriggerEnter(Thing(w, "enemy", a.Transform.Position + new Vector3(-3f, 4f, 0f)));
        a.OnTriggerEnter(Thing(w, "bomb", a.Transform.Position));
        // The first hit takes back what joining added, and the second must not subtract again.
        Assert.Equal(counts, (w.Level.recived, w.Level.indexPeopleOnRope));
        Assert.Equal(2, w.Game.Log.Count("killed..."));
    }

    [Fact]
    public void A_joined_rider_is_thrown_by_3_from_an_enemy_and_by_7_along_its_right_by_a_bomb()
    {
        using var w = new PlayWorld([WithExtras]);
        w.LayPath(Path);
        var lead = RideLead(w, 3);
        var a = Extra(w, 0);
        var b = Extra(w, 1);
        a.OnTriggerEnter(ColliderOf(lead.GameObject));
        b.OnTriggerEnter(ColliderOf(lead.GameObject));
        // Lets a frame pass, so the waiting bodies are gone before the hits.
        w.Tick();
        a.OnTriggerEnter(Thing(w, "enemy", a.Transform.Position + new Vector3(-3f, 4f, 0f)));
        // The enemy stands at (-3, 4) from the rider, 5 units away, so the direction away from it
        // is (3, -4) / 5 = (0.6, -0.8).
        Assert.True(Vector2.Distance(new Vector2(0.6f, -0.8f) * 3f / a.Body!.Mass, a.Body.Velocity) < 1e-3f, $"velocity {a.Body.Velocity}");
        var bomb = Thing(w, "bomb", b.Transform.Position);
        b.OnTriggerEnter(bomb);
        // The bomb lies on the rider itself and gives no direction away from it; the push of 7
        // goes along the rider's own right, here +X.
        Assert.True(Vector2.Distance(new Vector2(7f / b.Body!.Mass, 0f), b.Body.Velocity) < 1e-3f, $"velocity {b.Body.Velocity}");
        Assert.True(bomb.GetComponent<Animator>()!.GetBool("aniBoom"));
        w.Tick(19);
        Assert.True(bomb.GameObject.IsDestroyed);
    }

    [Fact]
    public void An_overlap_with_the_target_is_one_arrival_joined_or_not()
    {
        // A quota of 9 is more than the six people present, so an arrival cannot win the level and
        // disturb the counts.
        using var w = new PlayWorld([WithExtras with { Quota = 9 }]);
        var target = Thing(w, "Player", new Vector3(2f, 0f, 0f));
        var extra = Extra(w, 2);
        var counts = (w.Level.recived, w.Level.indexPeopleOnRope);
        extra.OnTriggerEnter(target);
        Assert.Single(w.Level.reachedpeople);
        Assert.Equal(WithExtras.Finish, extra.Transform.Position);
        Assert.Equal(1, w.Level.childs);
        Assert.Equal(counts, (w.Level.recived, w.Level.indexPeopleOnRope)); // counted in, then arrived
        // Reads 2 after one arrival, while childs and reachedpeople hold one, so it cannot be
        // taken as the number of arrivals.
        Assert.Equal(2, w.Level.peoplereached);
        Assert.Equal(1, w.Game.Log.Count("join worked...!!!"));
        // A second overlap with the target must change nothing: no second place on the stack, and
        // no second subtraction.
        extra.OnTriggerEnter(target);
        Assert.Single(w.Level.reachedpeople);
        Assert.Equal(1, w.Level.childs);
        Assert.Equal(counts, (w.Level.recived, w.Level.indexPeopleOnRope));
        Assert.Equal("1 / 9", w.Counter);
    }

    [Fact]
    public void A_lead_rider_brushing_past_picks_an_extra_up_and_the_extra_lands_on_the_target()
    {
        // Here the physics delivers the touches. The point is only 0.25 above the path, so the
        // passing lead meets the extra, and a quota of 2 with a crowd of 1 needs both of them.
        using var w = new PlayWorld([WithExtras with { Crowd = 1, Quota = 2, JointPoints = [new(0f, 1.25f, 0f)] }]);
        var target = w.Game.CreateObject("target");
        target.Tag = "Player";
        target.Transform.Position = new Vector3(2f, 0f, 0f);
        // Left enabled, unlike the colliders from Thing, because the overlap has to come from the
        // simulation.
        target.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector2(0.6f, 0.6f) });
        w.LayPath(Path);
        var extra = Extra(w, 0);
        var recived = w.Level.recived;
        w.Level.activepeople(0);
        w.TickUntil(() => extra.IsRiding, 120);
        Assert.Equal(recived + 1, w.Level.recived);
        w.TickUntil(() => w.Level.reachedpeople.Count == 2, 240);
        Assert.Contains(extra.GameObject, w.Level.reachedpeople);
        Assert.Equal(1, w.Game.Log.Count("join worked...!!!"));
        // Both riders were counted in and have arrived, so nobody is left on the way or on the
        // rope.
        Assert.Equal(0, w.Level.recived);
        Assert.Equal(0, w.Level.indexPeopleOnRope);
        Assert.True(w.Level.IsShowPanelWin);
    }

    [Fact]
    public void A_chained_rider_on_the_stack_stays_there_when_later_riders_touch_it()
    {
        using var w = new PlayWorld([WithExtras with { Quota = 9 }]);
        w.LayPath(Path);
        var lead = RideLead(w, 3);
        var extra = Extra(w, 1);
        extra.OnTriggerEnter(ColliderOf(lead.GameObject));
        extra.OnTriggerEnter(Thing(w, "Player", extra.Transform.Position));
        // Taken after the arrival, which moves the rider from the rope to its place on the stack.
        var stacked = extra.Transform.Position;
        w.Level.activepeople(1);
        w.Tick(2);
        // Taken once the next rider is under way, so its own start is not mistaken for a change
        // caused by the touch.
        var counts = (w.Level.recived, w.Level.indexPeopleOnRope, w.Level.reachedpeople.Count);

        extra.OnTriggerEnter(ColliderOf(w.Rider(1).GameObject));
        w.Tick(30);

        Assert.Equal(stacked, extra.Transform.Position);
        Assert.False(extra.IsRiding);
        Assert.Equal(counts, (w.Level.recived, w.Level.indexPeopleOnRope, w.Level.reachedpeople.Count));
    }

    [Fact]
    public void A_chained_arrival_can_win_the_level()
    {
        using var w = new PlayWorld([WithExtras with { Crowd = 1, Quota = 2 }]);
        w.LayPath(Path);
        var lead = RideLead(w, 2);
        var extra = Extra(w, 0);
        extra.OnTriggerEnter(ColliderOf(lead.GameObject));
        // The lead supplies the first of the two arrivals needed, so the chained rider's has to be
        // the one that completes the quota.
        w.TickUntil(() => w.Level.reachedpeople.Count == 1);
        extra.OnTriggerEnter(Thing(w, "Player", extra.Transform.Position));
        Assert.True(w.Level.IsShowPanelWin);
        Assert.False(extra.IsRiding);
        Assert.False(extra.anim!.GetBool("climb"));
    }
}
