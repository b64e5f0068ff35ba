/*
 * Checks the levels that ship with the game instead of scenes built for a test. ShippedGame starts
 * the real game, and each test ticks it before reading anything, since the level list is reached
 * through the static LoadGameLevels.instanceLevels. One test walks the level list in playing order
 * and sorts the hazards into kinds with Kinds, one restarts the game in each level to follow the
 * laser beams, and one sets off a bomb and watches the camera.
 */
using System.Numerics;
using Ropeway.Hazards;
using Ropeway.Level;
using Ropeway.Profile;

namespace Ropeway.Tests.Hazards;

[Collection("Game")]
public sealed class ShippedHazardTests
{
    /// <summary>
    /// Each type listed here must stand in at least two levels; a new hazard behaviour comes under
    /// that rule once it is added.
    /// </summary>
    private static readonly Type[] Behaviours =
        [typeof(gun), typeof(bullet), typeof(gun1), typeof(laser), typeof(movecross), typeof(movefront), typeof(patrol), typeof(moveIment), typeof(rotateemeny), typeof(BombShake)];

    // The curve of the game: each kind of hazard is met first in a level of its own, before any level combines it
    // with another kind; every behaviour stands in two levels at least, and both kinds of laser are shipped.
    [Fact]
    public void Each_hazard_is_met_alone_before_it_is_combined_and_each_behaviour_stands_in_two_levels()
    {
        using var shipped = new ShippedGame();
        shipped.Game.Tick(ShippedGame.Dt);
        var levels = LoadGameLevels.instanceLevels!.gameLevels;
        var levelsWith = Behaviours.ToDictionary(t => t, _ => 0);
        var blinking = 0;
        var steady = 0;
        // Kinds seen in earlier levels. A level's own kinds join after its check, so two kinds
        // that first appear together fail, even though each is new.
        var met = new HashSet<string>();
        for (var n = 0; n < levels.Length; n++)
        {
            var found = new List<Behaviour>();
            // Looks through the level's whole tree, so hazards nested under other objects count
            // too.
            levels[n].GetComponentsInChildren(found);
            var kinds = Kinds(found);
            foreach (var kind in kinds.Where(k => !met.Contains(k)))
                Assert.True(kinds.Count == 1, $"{levels[n].Name}: {kind} is new here, but the level also has {string.Join(", ", kinds.Where(k => k != kind))}");
            met.UnionWith(kinds);
            // Counts levels, not objects: three patrols in one level add 1. The type must match
            // exactly, so a derived class would not count for its base.
            foreach (var t in Behaviours)
                levelsWith[t] += found.Any(b => b.GetType() == t) ? 1 : 0;
            // Shots go on their own layer: thousands crossing each other must not pair.
            foreach (var g in found.OfType<gun>())
            {
                var shot = new List<Collider>();
                // Reads the object the turret fires, so no shot has to be in flight.
                g.bullet!.GetComponentsInChildren(shot);
                Assert.All(shot, c => Assert.True(c.Layer == PhysicsLayer.Projectiles, $"{levels[n].Name}: {g.GameObject.Name}'s shot is on {c.Layer}"));
            }

            blinking += found.OfType<laser>().Count(l => l.isSeclectHideLazer);
            steady += found.OfType<laser>().Count(l => !l.isSeclectHideLazer);
        }

        Assert.All(levelsWith, kv => Assert.True(kv.Value >= 2, $"{kv.Key.Name} stands in {kv.Value} levels"));
        Assert.True(blinking >= 1 && steady >= 1, "both kinds of laser are shipped");
        // The first argument is the set that must be contained in the second, so a listed kind
        // that no level has makes this fail.
        Assert.Superset(new HashSet<string> { "turret", "steady laser", "blinking laser", "patrol", "saw", "sliding saw", "orb", "ring of orbs" }, met);
    }

    // The kinds of moving or firing hazard among a level's behaviours (a bar moved by a mover is an obstacle).
    private static HashSet<string> Kinds(List<Behaviour> found)
    {
        var kinds = new HashSet<string>();
        foreach (var b in found)
        {
            var deadly = b.GameObject.Tag is "enemy" or "bomb";
            switch (b)
            {
                case gun:
                    kinds.Add("turret");
                    break;
                case laser l:
                    kinds.Add(l.isSeclectHideLazer ? "blinking laser" : "steady laser");
                    break;
                case patrol:
                    kinds.Add("patrol");
                    break;
                case movefront when deadly:
                    kinds.Add("saw");
                    break;
                case movecross when deadly:
                    kinds.Add("sliding saw");
                    break;
                case moveIment:
                    kinds.Add("ring of orbs");
                    break;
                // An object that also carries moveIment is left out here, because it already
                // counts as a ring; otherwise that level would seem to combine two kinds.
                case rotateemeny when deadly && b.GetComponent<moveIment>() == null:
                    kinds.Add("orb");
                    break;
            }
        }

        return kinds;
    }

    [Fact]
    public void Every_shipped_beam_ends_on_a_wall_inside_the_view()
    {
        using var shipped = new ShippedGame();
        shipped.Game.Tick(ShippedGame.Dt);
        var count = LoadGameLevels.instanceLevels!.gameLevels.Length;
        var beams = 0;
        // Stored level numbers start at 1. The number is written before Restart, because the
        // restarted game picks its level from the store.
        for (var n = 1; n <= count; n++)
        {
            shipped.Game.Prefs!.SetInt(StoredKeys.LevelNow, n);
            var game = shipped.Restart();
            for (var f = 0; f < 10; f++)
                game.Tick(ShippedGame.Dt);
            var lasers = new List<laser>();
            game.FindBehaviours(lasers);
            foreach (var l in lasers)
            {
                beams++;
                var from = l.Transform.Position;
                // Casts its own ray from the laser along its right side, so the wall is found
                // independently of the laser's EndPoint, which is then held to the view.
                var hit = game.Physics.Raycast(new Vector2(from.X, from.Y), l.Transform.Right);
                Assert.True(hit, $"level {n}: the beam of \"{l.Name}\" meets nothing");
                Assert.False(hit.Collider!.IsTrigger, $"level {n}: the beam of \"{l.Name}\" ends on \"{hit.GameObject!.Name}\", no wall");
                Assert.InRange(l.EndPoint.X, -2.9f, 2.9f);
                Assert.InRange(l.EndPoint.Y, -5f, 5f);
            }
        }

        // Without this the test would pass with no laser found at all.
        Assert.True(beams >= 2);
    }

    [Fact]
    public void A_bomb_going_off_shakes_the_view_and_the_view_comes_back_to_rest()
    {
        using var shipped = new ShippedGame();
        var game = shipped.Game;
        for (var f = 0; f < 10; f++)
            game.Tick(ShippedGame.Dt);
        // The resting position is taken after the level has settled, and every offset below is
        // measured from it.
        var rest = game.Camera.Position;
        var go = game.CreateObject("testBomb");
        go.Tag = "bomb";
        var anim = go.AddComponent<Animator>();
        go.AddComponent<BombShake>();
        game.Tick(ShippedGame.Dt);
        // The bomb has had one tick with the flag unset, so the shake has to come from this
        // change.
        anim.SetBool("aniBoom", true);
        var offsets = new List<Vector3>();
        for (var f = 0; f < 30; f++)
        {
            game.Tick(ShippedGame.Dt);
            offsets.Add(game.Camera.Position - rest);
        }

        Assert.Contains(offsets, o => o.X != 0f || o.Y != 0f);
        Assert.All(offsets, o => Assert.True(MathF.Abs(o.X) <= 0.12f && MathF.Abs(o.Y) <= 0.12f && o.Z == 0f));
        // Exact equality: within the 30 ticks the shake must be over and leave no remainder
        // behind. The state dump must agree and report a zero offset.
        Assert.Equal(rest, game.Camera.Position);
        var state = Ropeway.Boot.StateDump.Build(game);
        Assert.Equal(0f, (float)state["hazards"]!["camera"]!["offset"]![0]!);
    }
}
