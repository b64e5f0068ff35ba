/*
 * Drives riders through a small level and checks what the rider and the level's counters show
 * afterwards. Each test builds its own PlayWorld from One or a variation of it, usually lays Path,
 * lets a rider go and then advances in frames of a sixtieth of a second. Most hits are delivered
 * by hand: Hazard makes a tagged object and the test passes its collider to OnTriggerEnter, so the
 * moment and the direction are known. Counters and positions are read just before the step under
 * test, because the asserts compare against them.
 */
using System.Numerics;
using Ropeway.Profile;
using Ropeway.Riders;

namespace Ropeway.Tests.Riders;

/// <summary>
/// Classes in one xUnit collection do not run in parallel with each other, which matters for code
/// that keeps static state.
/// </summary>
[Collection("Game")]
public sealed class LeadRiderTests
{
    /// <summary>
    /// Finish and End lie apart, so a test can tell arriving at the end from standing on the finish
    /// marker.
    /// </summary>
    private static readonly LevelShape One = new()
    {
        Crowd = 2,
        Quota = 2,
        Start = new Vector3(-2f, 0f, 0f),
        Finish = new Vector3(3f, 3f, 0f),
        End = new Vector3(2f, 0f, 0f),
    };

    /// <summary>
    /// The last point equals One.End, so a rider that walks all four points arrives. The segments
    /// measure 1, 1 and about 1.41 units, some 34 frames at 0.1 units a frame.
    /// </summary>
    private static readonly Vector3[] Path = [new(-1f, 1f, 0f), new(0f, 1f, 0f), new(1f, 1f, 0f), new(2f, 0f, 0f)];

    private static follow Release(PlayWorld w, int k = 0)
    {
        w.Level.activepeople(k);
        // One frame is needed for the rider to make its first movement step; activepeople alone
        // does not count it as sent.
        w.Tick();
        return w.Rider(k);
    }

    /// <summary>
    /// Makes a hazard to hand to OnTriggerEnter. The Animator is there because a bomb hit sets a
    /// flag on it, which tests read back.
    /// </summary>
    private static Collider Hazard(PlayWorld w, string tag, Vector3 at)
    {
        var go = w.Game.CreateObject(tag + "Thing");
        go.Tag = tag;
        go.Transform.Position = at;
        go.AddComponent<Animator>();
        // Switched off: the test delivers the overlap itself, the physics must not.
        return go.AddComponent(new CircleCollider { IsTrigger = true, Radius = 0.2f, Enabled = false });
    }

    [Fact]
    public void A_released_rider_walks_the_points_in_order_and_arrives_once_at_end()
    {
        using var w = new PlayWorld([One]);
        w.LayPath(Path);
        // Taken before the release, so the asserts below see the net change over the whole ride.
        var before = (w.Level.recived, w.Level.childs);
        var rider = Release(w);
        Assert.Equal(1, w.Level.sent);
        Assert.Equal(1, w.Level.indexPeopleOnRope);
        Assert.NotNull(rider.GetComponent<PolygonCollider>());

        // Holds an index only when it differs from the last one, so frames spent on the same point
        // collapse into one entry and a skipped or repeated point would show.
        var visited = new List<int>();
        for (var f = 0; f < 200 && w.Level.reachedpeople.Count == 0; f++)
        {
            if (visited.Count == 0 || visited[^1] != rider.waypointindex)
                visited.Add(rider.waypointindex);
            w.Tick();
        }

        Assert.Equal([0, 1, 2, 3], visited);
        Assert.Single(w.Level.reachedpeople);
        Assert.Same(rider.GameObject, w.Level.reachedpeople[0]);
        Assert.Equal(before.recived - 1, w.Level.recived);
        Assert.Equal(0, w.Level.indexPeopleOnRope);
        Assert.Equal(before.childs + 1, w.Level.childs);
        Assert.Equal(One.Finish, rider.Transform.Position);
        Assert.False(rider.GetComponent<PolygonCollider>()!.Enabled);
        Assert.False(rider.anim!.GetBool("climb"));
        // Further frames on the finish marker would expose a second arrival.
        w.Tick(5);
        Assert.Single(w.Level.reachedpeople);
        Assert.False(rider.Enabled, "sitting on the finish marker switches the ride off");
        Assert.Equal((One.Finish.X, One.Finish.Y), (w.Level.posX, w.Level.posY));
    }

    [Theory]
    [InlineData("enemy")]
    [InlineData("laser")]
    public void A_dead_rider_whose_body_falls_onto_end_does_not_arrive(string killer)
    {
        using var w = new PlayWorld([One]);
        w.LayPath(Path);
        var rider = Release(w);
        w.Tick(3);
        if (killer == "enemy")
        {
            rider.OnTriggerEnter(Hazard(w, "enemy", rider.Transform.Position + new Vector3(0f, -1f, 0f)));
        }
        else
        {
            // What a beam does to a lead rider: its collider off and no more walking; the body stays.
            w.Level.recived--;
            // The collider must go off and the speed to zero together, since the test sets up the
            // state of a dead rider without calling its hit code.
            rider.GetComponent<PolygonCollider>()!.Enabled = false;
            rider.movespeed = 0f;
        }

        // Read after the death, so the death's own decrement is not mistaken for an arrival.
        var counts = (w.Level.recived, w.Level.childs, w.Level.reachedpeople.Count);
        // Puts the body exactly on the end, the one place where a living rider would arrive, and
        // gives it two frames to do so.
        rider.Transform.Position = One.End;
        w.Tick(2);
        Assert.Equal(counts, (w.Level.recived, w.Level.childs, w.Level.reachedpeople.Count));
        Assert.Equal(0, w.Game.Log.Count("running.."));
    }

    [Fact]
    public void Climbing_counts_at_the_first_movement_step_not_at_release()
    {
        using var w = new PlayWorld([One]);
        w.LayPath(Path);
        w.Level.activepeople(0);
        Assert.Equal(0, w.Level.playerssent);
        w.Tick();
        Assert.Equal(1, w.Level.playerssent);
        Assert.True(w.Rider(0).anim!.GetBool("climb"));
        w.Tick(10);
        Assert.Equal(1, w.Level.playerssent);
    }

    [Fact]
    public void A_rider_killed_before_its_first_step_still_counts_once_it_runs_that_step()
    {
        using var w = new PlayWorld([One]);
        w.LayPath(Path);
        w.Level.activepeople(0);
        var rider = w.Rider(0);
        // The hit lands in the physics step between the rider's first frame and its first update.
        var killer = w.Game.CreateObject("killer").AddComponent<StepHook>();
        var hazard = Hazard(w, "enemy", new Vector3(-5f, 0f, 0f));
        var counted = -1;
        // The polygon collider appears in the rider's first frame, so waiting for it places the
        // hit after that frame's setup. The test on counted lets the hit through only once.
        killer.OnStep = () =>
        {
            if (counted < 0 && rider.GetComponent<PolygonCollider>() != null)
            {
                rider.OnTriggerEnter(hazard);
                counted = w.Level.playerssent;
            }
        };
        w.Tick();
        // Zero also proves that the hook ran, because counted would still be -1 otherwise. The
        // same frame's update then raises the count to 1.
        Assert.Equal(0, counted);
        Assert.Equal(1, w.Level.playerssent);
        Assert.Equal(1, w.Game.Log.Count("killed..."));
    }

    [Fact]
    public void A_riding_rider_passing_the_finish_marker_switches_itself_off_where_it_is()
    {
        // Finish is moved onto the second path point, so the rider meets it in the middle of the
        // ride.
        using var w = new PlayWorld([One with { Finish = new Vector3(0f, 1f, 0f) }]);
        w.LayPath(Path);
        var rider = Release(w);
        w.TickUntil(() => !rider.Enabled, 120);
        var at = rider.Transform.Position;
        Assert.True(Vector3.Distance(new Vector3(0f, 1f, 0f), at) < 0.01f);
        w.Tick(30);
        Assert.Equal(at, rider.Transform.Position);
        Assert.Empty(w.Level.reachedpeople);
    }

    [Fact]
    public void A_path_short_of_end_is_rested_on_until_more_points_come()
    {
        using var w = new PlayWorld([One]);
        w.LayPath(Path[0], Path[1]);
        var rider = Release(w);
        // Sixty frames are worth 6 units of travel, far more than the way to the second point, so
        // the rider has long been resting there.
        w.Tick(60);
        Assert.Equal(Path[1], rider.Transform.Position);
        // The index stays on the last point instead of running past the list, which is why points
        // added later are picked up.
        Assert.Equal(1, rider.waypointindex);
        w.Level.wapoints.Add(Path[2]);
        w.Level.wapoints.Add(Path[3]);
        w.TickUntil(() => w.Level.reachedpeople.Count == 1, 120);
    }

    [Fact]
    public void An_empty_path_keeps_a_released_rider_where_it_stands()
    {
        using var w = new PlayWorld([One]);
        var rider = Release(w);
        var at = rider.Transform.Position;
        w.Tick(30);
        Assert.Equal(at, rider.Transform.Position);
        // The path comes after the release, so the rider has to read the points as it goes and not
        // only when let go.
        w.LayPath(Path);
        w.TickUntil(() => w.Level.reachedpeople.Count == 1, 200);
    }

    [Fact]
    public void Speed_is_movespeed_units_per_second()
    {
        using var w = new PlayWorld([One]);
        // A single point 10 units up keeps the rider on one straight line and out of reach of it
        // during the measured time.
        w.LayPath(new Vector3(-2f, 10f, 0f));
        var rider = Release(w);
        var from = rider.Transform.Position;
        w.Tick(30);
        // Thirty frames are 0.5 s, and at a movespeed of 6 that makes 3 units, compared to three
        // decimals.
        Assert.Equal(0.5f * 6f, Vector3.Distance(from, rider.Transform.Position), 3);
    }

    [Fact]
    public void An_enemy_then_a_bomb_count_the_death_once_and_only_the_first_throws()
    {
        using var w = new PlayWorld([One]);
        w.LayPath(Path);
        var rider = Release(w);
        w.Tick(10);
        var counts = (w.Level.recived, w.Level.indexPeopleOnRope);
        var p = rider.Transform.Position;
        // The offset has length 0.5, so the direction from the enemy to the rider is (0.3, 0.4) /
        // 0.5 = (0.6, 0.8), the throw expected below.
        var enemy = Hazard(w, "enemy", p + new Vector3(-0.3f, -0.4f, 0f));
        var bomb = Hazard(w, "bomb", p + new Vector3(0.2f, 0f, 0f));

        rider.OnTriggerEnter(enemy);
        rider.OnTriggerEnter(bomb);

        // Two hits lower each counter by one only, while the log line and the blood further down
        // come once per hit.
        Assert.Equal((counts.recived - 1, counts.indexPeopleOnRope - 1), (w.Level.recived, w.Level.indexPeopleOnRope));
        Assert.Equal(0f, rider.movespeed);
        var body = rider.GetComponent<Rigidbody>()!;
        Assert.Same(body, rider.Body);
        Assert.Equal(1f, body.GravityScale);
        var expected = new Vector2(0.6f, 0.8f) * 7f / body.Mass;
        Assert.True(Vector2.Distance(expected, body.Velocity) < 1e-3f, $"velocity {body.Velocity}");
        Assert.False(bomb.GetComponent<Animator>()!.GetBool("aniBoom"), "the bomb found a body already there");
        Assert.Equal(2, w.Game.Log.Count("killed..."));
        Assert.Equal(2, w.LiveCount("blood"));

        // 0.3 s is 18 frames; the extra one lets the delay run out.
        w.Tick(1 + 18);
        Assert.True(bomb.GameObject.IsDestroyed, "the bomb goes after 0.3 s");
        Assert.False(rider.GameObject.IsDestroyed);
        // Brings the total since the hit to 181 frames, which is 3 s and one frame.
        w.Tick(3 * 60 - 18);
        Assert.True(rider.GameObject.IsDestroyed, "the rider goes after 3 s");
    }

    [Fact]
    public void A_death_once_the_last_splash_has_gone_plays_the_same_splash_again_where_the_rider_dies()
    {
        using var w = new PlayWorld([One]);
        w.Loader.blood.GetComponent<ParticleEffect>()!.PlayOnAwake = true; // as the shipped splash
        w.LayPath(Path);
        var first = Release(w);
        w.Tick(10);
        first.OnTriggerEnter(Hazard(w, "enemy", first.Transform.Position + new Vector3(-0.3f, -0.4f, 0f)));
        Assert.Equal(1, w.LiveCount("blood"));
        var splash = w.Game.Roots.Single(r => r.Name == "blood");
        // Waits out the first splash, so that the second death finds none live.
        w.Tick(3 * 60 + 2);
        Assert.Equal(0, w.LiveCount("blood"));

        var second = Release(w, 1);
        w.Tick(10);
        var at = second.Transform.Position;
        second.OnTriggerEnter(Hazard(w, "enemy", at + new Vector3(0.3f, -0.4f, 0f)));
        Assert.Equal(1, w.LiveCount("blood"));
        Assert.Same(splash, w.Game.Roots.Single(r => r.Name == "blood"));
        Assert.Equal(at, splash.Transform.Position);
        var burst = splash.GetComponent<ParticleEffect>()!.BurstCount;
        // The hit only starts the effect; its particles appear in the next frame. Exactly one
        // burst then shows that it played once, with nothing left from before.
        Assert.DoesNotContain(w.Game.Particles.Live.ToArray(), p => p.Source.GameObject == splash);
        w.Tick();
        Assert.Equal(burst, w.Game.Particles.Live.ToArray().Count(p => p.Source.GameObject == splash));
    }

    [Fact]
    public void A_bomb_throws_along_the_riders_own_right_and_goes_off()
    {
        using var w = new PlayWorld([One]);
        w.LayPath(Path);
        var rider = Release(w);
        // Turned by 90 degrees, the rider's right points up, so the throw is (0, 7 / mass). A push
        // away from the bomb would have gone to the left.
        rider.Transform.Rotation = 90f;
        var bomb = Hazard(w, "bomb", rider.Transform.Position + new Vector3(1f, 0f, 0f));
        rider.OnTriggerEnter(bomb);
        var body = rider.Body!;
        Assert.True(Vector2.Distance(new Vector2(0f, 7f / body.Mass), body.Velocity) < 1e-3f, $"velocity {body.Velocity}");
        Assert.True(bomb.GetComponent<Animator>()!.GetBool("aniBoom"));
        Assert.False(rider.anim!.GetBool("climb"));
        Assert.False(rider.GetComponent<PolygonCollider>()!.Enabled);
    }

    [Fact]
    public void A_rider_that_carries_its_own_body_stops_where_it_is_hit_without_a_throw()
    {
        using var w = new PlayWorld([One]);
        // The body is added to the person that the crowd is made from, so a reload is needed
        // before a rider carries it. The path is laid after that, for the reloaded level.
        w.Person.AddComponent(new Rigidbody { BodyType = RigidbodyType.Kinematic });
        w.Buttons.eventReloadLevel();
        w.Tick(2);
        w.LayPath(Path);
        var rider = Release(w);
        w.Tick(5);
        var own = rider.GetComponent<Rigidbody>()!;
        rider.OnTriggerEnter(Hazard(w, "enemy", rider.Transform.Position + Vector3.UnitX));
        var at = rider.Transform.Position;
        w.Tick(30);
        Assert.Equal(at, rider.Transform.Position);
        Assert.Same(own, rider.Body);
        Assert.Equal(Vector2.Zero, own.Velocity);
        // With the 30 frames above this makes 180, the 3 s after which a dead rider is removed.
        w.Tick(150);
        Assert.True(rider.GameObject.IsDestroyed);
    }

    [Fact]
    public void A_kill_that_leaves_nobody_open_checks_the_finish()
    {
        using var w = new PlayWorld([One with { Crowd = 1, Quota = 1 }]);
        w.LayPath(Path);
        var rider = Release(w);
        rider.OnTriggerEnter(Hazard(w, "enemy", rider.Transform.Position + Vector3.UnitY));
        // No frame runs between the hit and this check, so the panel must open within the hit
        // itself.
        Assert.True(w.Lose.gamePanelLose.ActiveSelf);
    }

    [Fact]
    public void Other_tags_and_a_person_still_in_the_crowd_are_left_alone()
    {
        using var w = new PlayWorld([One]);
        w.LayPath(Path);
        var waiting = w.Rider(1);
        waiting.OnTriggerEnter(Hazard(w, "enemy", waiting.Transform.Position));
        Assert.Equal(2, w.Level.recived);
        var rider = Release(w);
        rider.OnTriggerEnter(Hazard(w, "obstacles", rider.Transform.Position));
        // The capital letter matters: tags are compared by exact case.
        rider.OnTriggerEnter(Hazard(w, "Enemy", rider.Transform.Position));
        Assert.Equal(6f, rider.movespeed);
        Assert.Equal(2, w.Level.recived);
    }

    [Fact]
    public void A_rider_riding_into_a_saw_is_knocked_off_and_falls_away()
    {
        using var w = new PlayWorld([One]);
        w.LayPath(Path);
        var saw = w.Game.CreateObject("saw");
        saw.Tag = "enemy";
        // The saw's lower edge is at 1.3 - 0.25 = 1.05, just above the path at height 1, so the
        // rider's collider touches it. Here the collider is on and the physics delivers the hit.
        saw.Transform.Position = new Vector3(0f, 1.3f, 0f);
        saw.AddComponent(new CircleCollider { IsTrigger = true, Radius = 0.25f });
        var rider = Release(w);
        w.TickUntil(() => rider.movespeed == 0f, 120);
        Assert.Equal(1, w.Game.Log.Count("killed..."));
        var hitAt = rider.Transform.Position;
        w.Tick(30);
        var now = rider.Transform.Position;
        Assert.True(now.Y < hitAt.Y - 0.3f, $"falls: {hitAt} -> {now}");
        Assert.True(now.X < hitAt.X, "pushed back, away from the saw it met from behind");
        Assert.Equal(1, w.Level.recived);
        w.Tick(3 * 60);
        Assert.True(rider.GameObject.IsDestroyed);
        Assert.Empty(w.Level.reachedpeople);
    }

    [Fact]
    public void A_rider_of_a_level_being_replaced_leaves_the_incoming_level_alone()
    {
        using var w = new PlayWorld([One]);
        w.LayPath(Path);
        var rider = Release(w);
        rider.Transform.Position = One.End;
        w.Level.retrylevel();
        // Read after retrylevel, so this is the level coming in, not the one the rider belongs to.
        var incoming = w.Level;
        // Called directly, with no frame in between, so the old rider still stands on the end when
        // it updates.
        rider.Update();
        rider.OnTriggerEnter(Hazard(w, "enemy", One.End));
        Assert.Empty(incoming.reachedpeople);
        Assert.Equal(0, incoming.childs);
        Assert.Equal(0, incoming.indexPeopleOnRope);
        Assert.Equal(0, w.Game.Log.Count("running.."));
        Assert.Equal(0, w.Game.Log.Count("killed..."));
    }

    /// <summary>
    /// A stored 0 forces the sound on and 1 forces it off, whatever the template says. With 2 the
    /// template's own mute decides: (2, true) is silent and (2, false) is heard.
    /// </summary>
    [Theory]
    [InlineData(0, false, false)]
    [InlineData(1, false, true)]
    [InlineData(0, true, false)]
    [InlineData(1, true, true)]
    [InlineData(2, true, true)]
    [InlineData(2, false, false)]
    public void The_release_sound_follows_the_sound_setting(int isMuteSound, bool authoredMute, bool muted)
    {
        using var w = new PlayWorld([One], s => s.SetInt(StoredKeys.MuteSound, isMuteSound));
        var template = w.Game.Find("audiomanager")!.GetComponent<Ropeway.Ui.audiomanager>()!.empty.GetComponent<AudioSource>()!;
        template.Mute = authoredMute;
        w.LayPath(Path);
        // Empties the queue, so only sounds from the release are counted.
        w.Game.Audio.Drain(null);
        Release(w);
        var releases = w.Game.Audio.Pending.Count(p => p.Clip == template.Clip);
        Assert.Equal(muted ? 0 : 1, releases);
        Assert.Null(w.Game.Find("empty"));
    }

    [Fact]
    public void A_crowd_let_go_in_one_frame_plays_a_release_each_and_still_reaches_end()
    {
        using var w = new PlayWorld([One with { Crowd = 12, Quota = 12 }], s => s.SetInt(StoredKeys.MuteSound, 0));
        w.LayPath(Path);
        w.Game.Audio.Drain(null);
        var n = w.Level.spawnpeople;
        // All are released before the single Tick, so their first steps and sounds fall in the
        // same frame.
        for (var k = 0; k < n; k++)
            w.Level.activepeople(k);
        w.Tick();
        var release = w.Game.Find("audiomanager")!.GetComponent<Ropeway.Ui.audiomanager>()!.empty.GetComponent<AudioSource>()!.Clip;
        Assert.Equal(n, w.Game.Audio.Pending.Count(p => p.Clip == release));
        Assert.Null(w.Game.Find("empty"));
        // "end" found once at release; every rider still heads for that same object and arrives on it.
        var end = w.Game.Find("end")!;
        for (var k = 0; k < n; k++)
            Assert.Same(end, w.Rider(k).end);
        w.Tick(20 * 60);
        Assert.Equal(n, w.Level.reachedpeople.Count);
    }
}
