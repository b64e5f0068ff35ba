using System.Numerics;
using Ropeway.Hazards;
using Ropeway.Level;
using Ropeway.Platform;
using Ropeway.Profile;
using Ropeway.Tests.Play;

namespace Ropeway.Tests.Hazards;

[Collection("Game")]
public sealed class ShippedHazardTests
{
    private static readonly Type[] Behaviours =
        [typeof(gun), typeof(bullet), typeof(gun1), typeof(laser), typeof(movecross), typeof(movefront), typeof(patrol), typeof(moveIment), typeof(rotateemeny), typeof(BombShake)];

    [Fact]
    public void The_first_levels_each_have_a_moving_or_firing_hazard_and_each_behaviour_stands_in_two_levels()
    {
        using var shipped = new ShippedGame();
        shipped.Game.Tick(ShippedGame.Dt);
        var levels = LoadGameLevels.instanceLevels!.gameLevels;
        var levelsWith = Behaviours.ToDictionary(t => t, _ => 0);
        var blinking = 0;
        var steady = 0;
        for (var n = 0; n < levels.Length; n++)
        {
            var found = new List<Behaviour>();
            levels[n].GetComponentsInChildren(found);
            // The first six levels are each made to be timed round a hazard that moves or fires.
            if (n < 6)
                Assert.Contains(found, b => b is gun or movecross or movefront or patrol or rotateemeny);
            foreach (var t in Behaviours)
                levelsWith[t] += found.Any(b => b.GetType() == t) ? 1 : 0;
            blinking += found.OfType<laser>().Count(l => l.isSeclectHideLazer);
            steady += found.OfType<laser>().Count(l => !l.isSeclectHideLazer);
        }

        Assert.All(levelsWith, kv => Assert.True(kv.Value >= 2, $"{kv.Key.Name} stands in {kv.Value} levels"));
        Assert.True(blinking >= 1 && steady >= 1, "both kinds of laser are shipped");
    }

    [Fact]
    public void Every_shipped_beam_ends_on_a_wall_inside_the_view()
    {
        using var shipped = new ShippedGame();
        shipped.Game.Tick(ShippedGame.Dt);
        var count = LoadGameLevels.instanceLevels!.gameLevels.Length;
        var beams = 0;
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
                var hit = game.Physics.Raycast(new Vector2(from.X, from.Y), l.Transform.Right);
                Assert.True(hit, $"level {n}: the beam of \"{l.Name}\" meets nothing");
                Assert.False(hit.Collider!.IsTrigger, $"level {n}: the beam of \"{l.Name}\" ends on \"{hit.GameObject!.Name}\", no wall");
                Assert.InRange(l.EndPoint.X, -2.9f, 2.9f);
                Assert.InRange(l.EndPoint.Y, -5f, 5f);
            }
        }

        Assert.True(beams >= 2);
    }

    [Fact]
    public void A_bomb_going_off_shakes_the_view_and_the_view_comes_back_to_rest()
    {
        using var shipped = new ShippedGame();
        var game = shipped.Game;
        for (var f = 0; f < 10; f++)
            game.Tick(ShippedGame.Dt);
        var rest = game.Camera.Position;
        var go = game.CreateObject("testBomb");
        go.Tag = "bomb";
        var anim = go.AddComponent<Animator>();
        go.AddComponent<BombShake>();
        game.Tick(ShippedGame.Dt);
        anim.SetBool("aniBoom", true);
        var offsets = new List<Vector3>();
        for (var f = 0; f < 30; f++)
        {
            game.Tick(ShippedGame.Dt);
            offsets.Add(game.Camera.Position - rest);
        }

        Assert.Contains(offsets, o => o.X != 0f || o.Y != 0f);
        Assert.All(offsets, o => Assert.True(MathF.Abs(o.X) <= 0.12f && MathF.Abs(o.Y) <= 0.12f && o.Z == 0f));
        Assert.Equal(rest, game.Camera.Position);
        var state = Ropeway.Boot.StateDump.Build(game);
        Assert.Equal(0f, (float)state["hazards"]!["camera"]!["offset"]![0]!);
    }
}
