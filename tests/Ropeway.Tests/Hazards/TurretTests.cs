/*
 * Tests turrets and their bullets: when shots come, which way they fly, whom they kill and when
 * they leave play. HazardRig.Turret sets up a turret with a direction code and HazardRig.Bullets
 * lists its bullets in flight, so the tests tick the world and compare those lists. Bullets are
 * used again, so a shot is told by a bullet entering flight, not by a new object. The last tests
 * put the turret into a level template and reload, to check that nothing of an ended attempt
 * carries over.
 */
using System.Numerics;
using Ropeway.Hazards;

namespace Ropeway.Tests.Hazards;

[Collection("Game")]
public sealed class TurretTests
{
    /// <summary>
    /// The crowd starts at (-2, -3), off the lines on which the turrets below fire, so just riders
    /// that a test brings into the way are hit.
    /// </summary>
    private static readonly LevelShape Wide = new() { Crowd = 3, Quota = 3, Start = new Vector3(-2f, -3f, 0f) };

    [Theory]
    [InlineData(1f / 60f, gun.Interval, 3f, 6f)]
    [InlineData(0.09f, gun.Interval, 3.06f, 6.12f)] // what ran past zero is dropped: 34 frames of 0.09 s per shot, not 6.03 s for two
    [InlineData(1f / 60f, 4f, 4f, 8f)] // a level's own interval, tied to a laser's blink
    [InlineData(1f / 60f, 1f, 1f, 2f)]
    public void A_turret_fires_first_after_its_interval_and_then_an_interval_after_each_shot(float dt, float interval, float first, float second)
    {
        using var w = new PlayWorld([Wide]);
        var g = HazardRig.Turret(w.Game, new Vector3(0f, 0f, 0f), 2);
        g.interval = interval;
        var shots = new List<float>();
        var flying = new HashSet<bullet>();
        var t = 0f;
        // Runs half an interval past the second shot: long enough to catch it, too short for a
        // third, so an extra shot shows up as a wrong count.
        while (t < second + (interval / 2f))
        {
            w.Game.Tick(dt);
            t += dt;
            // A shot is a bullet in flight that was not a frame ago (a bullet back from the edge flies again).
            var now = HazardRig.Bullets(g);
            var fresh = now.Count(b => !flying.Contains(b));
            // Replaced whole each frame rather than added to, otherwise a bullet that left and was
            // fired again would not count as a new shot.
            flying = [.. now];
            Assert.InRange(fresh, 0, 1);
            if (fresh == 1)
                shots.Add(t);
        }

        Assert.Equal(2, shots.Count);
        // The turret's first frame comes one frame after it is created.
        Assert.InRange(shots[0], first - 1e-3f, first + dt + 1e-3f);
        // The second shot gets one more frame of slack than the first, and the 0.001 absorbs the
        // rounding from adding up dt.
        Assert.InRange(shots[1], second - 1e-3f, second + (2f * dt) + 1e-3f);
    }

    /// <summary>
    /// Codes 0 to 3 are up, down, right and left in the world. The spawn rotation turns the
    /// bullet's look and must not bend its path, so code 3 flies left both at 0 and at 135 degrees.
    /// </summary>
    [Theory]
    [InlineData(0, 0f, 0f, 1f)]
    [InlineData(1, 45f, 0f, -1f)]
    [InlineData(2, 90f, 1f, 0f)]
    [InlineData(3, 0f, -1f, 0f)]
    [InlineData(3, 135f, -1f, 0f)]
    [InlineData(2, -30f, 1f, 0f)]
    public void Bullets_fly_the_world_axis_of_their_code_at_3_per_second_whatever_the_spawn_rotation(int code, float spawnRotation, float dx, float dy)
    {
        using var w = new PlayWorld([Wide]);
        var g = HazardRig.Turret(w.Game, new Vector3(0f, 0f, 0f), code, spawnRotation);
        w.TickUntil(() => HazardRig.Bullets(g).Count == 1, 400);
        var b = HazardRig.Bullets(g)[0];
        Assert.Equal(spawnRotation, b.Transform.Rotation, 3);
        w.Tick(); // its first frame takes the code
        var from = b.Transform.Position;
        w.Tick(60);
        var moved = b.Transform.Position - from;
        Assert.Equal(3f * dx, moved.X, 2);
        Assert.Equal(3f * dy, moved.Y, 2);
        Assert.Equal(code, b.Dir);
        Assert.Same(g, b.gunscript);
        Assert.Equal(spawnRotation, b.Transform.Rotation, 3);
    }

    /// <summary>
    /// 31 ticks are far short of the turret's interval of 3 s, so the named turret has not fired:
    /// the shot reads the code from the turret itself. At 3 a second it covers about 1.5.
    /// </summary>
    [Fact]
    public void A_gun1_takes_the_code_of_the_turret_it_names_and_without_one_flies_up()
    {
        using var w = new PlayWorld([Wide]);
        var named = HazardRig.Turret(w.Game, new Vector3(3f, 3f, 0f), 3);
        var shot = w.Game.CreateObject("shot1");
        var g1 = shot.AddComponent(new gun1 { gunscript = named });
        var lone = w.Game.CreateObject("lone").AddComponent<gun1>();
        w.Tick(31);
        Assert.Equal(-1.5f, shot.Transform.Position.X, 1);
        Assert.Equal(3, g1.Dir);
        Assert.Equal(1.5f, lone.Transform.Position.Y, 1);
    }

    /// <summary>
    /// Both riders are brought onto the path at (1, 1) and the bullet comes along y = 1 from x =
    /// -2. Each death takes one off recived.
    /// </summary>
    [Fact]
    public void A_bullet_kills_every_rider_on_its_way_and_flies_on()
    {
        using var w = new PlayWorld([Wide]);
        w.LayPath(new Vector3(1f, 1f, 0f));
        var first = HazardRig.RideTo(w, 0);
        var second = HazardRig.RideTo(w, 1);
        var before = w.Level.recived;
        var g = HazardRig.Turret(w.Game, new Vector3(-2f, 1f, 0f), 2);
        w.TickUntil(() => w.Level.recived == before - 2, 400);
        var b = HazardRig.Bullets(g).Single();
        Assert.Equal(0f, first.movespeed);
        Assert.Equal(0f, second.movespeed);
        var x = b.Transform.Position.X;
        w.Tick(20);
        // 20 ticks at 3 a second make 1 unit; 0.9 leaves room for a step.
        Assert.True(b.Transform.Position.X > x + 0.9f, "the bullet flies on");
        // Still two fewer after the bullet has passed, so no rider is counted twice.
        Assert.Equal(before - 2, w.Level.recived);
    }

    [Fact]
    public void A_bullet_tagged_neither_enemy_nor_bomb_passes_through_riders()
    {
        using var w = new PlayWorld([Wide]);
        w.LayPath(new Vector3(1f, 1f, 0f));
        var rider = HazardRig.RideTo(w, 0);
        var before = w.Level.recived;
        var g = HazardRig.Turret(w.Game, new Vector3(-2f, 1f, 0f), 2, tag: "Untagged");
        // The count is tested first, so the index is not used on an empty list. At x = 2 the
        // bullet is past the rider at x = 1, whose unchanged speed shows that it lives.
        w.TickUntil(() => HazardRig.Bullets(g).Count == 1 && HazardRig.Bullets(g)[0].Transform.Position.X > 2f, 600);
        Assert.Equal(before, w.Level.recived);
        Assert.Equal(6f, rider.movespeed);
    }

    [Fact]
    public void A_bullet_is_removed_once_well_outside_the_level_and_not_before()
    {
        using var w = new PlayWorld([Wide]);
        var g = HazardRig.Turret(w.Game, new Vector3(0f, 4f, 0f), 0);
        w.TickUntil(() => HazardRig.Bullets(g).Count == 1, 400);
        var b = HazardRig.Bullets(g)[0];
        // The view reaches y = 5; a bullet lives to 3 beyond it.
        w.TickUntil(() => b.Transform.Position.Y > 7.9f, 200);
        Assert.True(b.GameObject.ActiveSelf);
        // Bullets are switched off rather than destroyed, so this waits for the active flag.
        w.TickUntil(() => !b.GameObject.ActiveSelf, 60);
        Assert.Equal(0, HazardRig.Bullets(g).Count(x => x.Transform.Position.Y > 4.5f));
        Assert.Equal(0, HazardStateDump.LiveBullets(w.Game));

        // Out of play it waits with its turret and is the next shot, from the spawn point again.
        Assert.False(b.GameObject.IsDestroyed);
        w.TickUntil(() => HazardRig.Bullets(g).Count == 1, 200);
        Assert.Same(b, HazardRig.Bullets(g)[0]);
        // Reused, it must start from the turret at y = 4 again, not from where it left play near y
        // = 8.
        Assert.True(b.Transform.Position.Y < 4.5f);
    }

    [Fact]
    public void Leaving_the_level_removes_every_bullet_in_flight()
    {
        using var w = new PlayWorld([Wide]);
        // The turret goes into the level template, so the reload below is what brings it into
        // play.
        HazardRig.Turret(w.Game, new Vector3(0f, 4f, 0f), 1, parent: w.Loader.gameLevels[0].Transform, template: true);
        w.Buttons.eventReloadLevel();
        // Shots come after about 180 and 360 ticks. Falling from y = 4 to -8 takes 4 s, or 240
        // ticks, so at 402 the first bullet is still flying, and the next shot is not yet due.
        w.Tick(402);
        Assert.Equal(2, HazardStateDump.LiveBullets(w.Game));
        w.Buttons.eventReloadLevel();
        w.Tick(2);
        Assert.Equal(0, HazardStateDump.LiveBullets(w.Game));
        // With the 2 ticks before, just over one interval of the new attempt: its turret has fired
        // once.
        w.Tick(180);
        Assert.Equal(1, HazardStateDump.LiveBullets(w.Game));
    }

    [Fact]
    public void After_a_retry_the_first_shot_flies_even_when_the_last_attempt_put_bullets_out_of_play()
    {
        using var w = new PlayWorld([Wide]);
        HazardRig.Turret(w.Game, new Vector3(0f, 4f, 0f), 0, parent: w.Loader.gameLevels[0].Transform, template: true);
        w.Buttons.eventReloadLevel();
        w.TickUntil(() => HazardStateDump.LiveBullets(w.Game) == 1, 400);
        w.TickUntil(() => HazardStateDump.LiveBullets(w.Game) == 0, 400); // out of play at the top, kept to fire again

        w.Buttons.eventReloadLevel();
        w.Tick(2);
        // The new attempt's turret has spent nothing yet: its first shot is a bullet of its own, not one of the
        // ended attempt's.
        w.TickUntil(() => HazardStateDump.LiveBullets(w.Game) == 1, 200);
    }
}
