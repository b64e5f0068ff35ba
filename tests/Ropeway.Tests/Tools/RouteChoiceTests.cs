using System.Numerics;
using Ropeway.Hazards;
using Ropeway.Level;
using Ropeway.Profile;
using Ropeway.Riders;
using Ropeway.Tools;
using Xunit.Abstractions;

namespace Ropeway.Tests.Tools;

/// <summary>Levels with two ways to the hook, and ropes wrapped round a moving bar, as the built-in player plays them.</summary>
[Collection("Game")]
public sealed class RouteChoiceTests(ITestOutputHelper output)
{
    // Where a level offers two ways, each player takes the one its solution names for it, and the skilled player wins
    // on either: the choice is between risks and rewards, not between a way that wins and one that cannot.
    [Fact]
    public void On_a_two_way_level_each_player_takes_its_way_and_either_way_wins()
    {
        var levels = ShippedLevels().Where(l => l.TwoWays).ToList();
        Assert.NotEmpty(levels);
        foreach (var (n, _, altPlayers, _) in levels)
        {
            foreach (var skill in Enum.GetValues<PlayerSkill>())
            {
                var expected = altPlayers.Contains(skill.ToString().ToLowerInvariant()) ? 1 : 0;
                Assert.Equal(expected, Play(n, skill, way: null, frames: 240).Way);
            }

            foreach (var way in new[] { 0, 1 })
            {
                var (_, won, arrived, quota) = Play(n, PlayerSkill.Skilled, way, frames: 60 * 200);
                output.WriteLine($"level {n}, way {way}: {arrived} of quota {quota}");
                Assert.True(won, $"level {n}: the skilled player lost on way {way} ({arrived} of quota {quota})");
            }
        }
    }

    // A bar the rope wraps round carries the rope's bend as it slides: the riders follow the rope as drawn (not the
    // shape it had when the first one went), and the player, foreseeing where the bar takes the rope, loses nobody
    // where a player who watches only the hazards loses riders already on their way.
    [Fact]
    public void Riders_follow_a_rope_a_moving_bar_carries_and_foreseeing_the_bar_saves_them()
    {
        var (n, _, _, bar) = ShippedLevels().First(l => l.WatchedBar != null);
        var (deaths, farthest) = Ride(n, keepBar: true);
        var (blindDeaths, _) = Ride(n, keepBar: false);
        output.WriteLine($"level {n}: {deaths} deaths watching \"{bar}\", {blindDeaths} without; riders at most {farthest:0.000} off the rope");
        Assert.True(farthest < 0.1f, $"level {n}: a rider was {farthest} off the rope as drawn");
        Assert.Equal(0, deaths);
        Assert.True(blindDeaths >= 3, $"level {n}: without the bar in view only {blindDeaths} died");
    }

    private static (int Deaths, float Farthest) Ride(int level, bool keepBar)
    {
        using var shipped = new ShippedGame();
        shipped.Game.Prefs!.SetInt(StoredKeys.LevelNow, level);
        var game = shipped.Restart();
        var auto = new AutoPlayer(game) { OneLevel = true, Retries = 0 };
        var farthest = 0f;
        for (var frame = 0; frame < 60 * 200 && !auto.Finished; frame++)
        {
            if (!keepBar && gamemanager.Instance?.GetComponent<LevelSolution>() is { } s && s.watch.Any(w => w.CompareTag("obstacles")))
                s.watch = [.. s.watch.Where(w => !w.CompareTag("obstacles"))];
            auto.BeforeFrame();
            game.Tick(ShippedGame.Dt);
            if (gamemanager.Instance is not { } g || game.Find("rope")?.GetComponent<Ropeway.Engine.Wrapping.Rope>() is not { PointCount: >= 2 } rope)
                continue;
            foreach (var person in g.peopleparent)
            {
                // Riding: released, alive, past the rope's start and not arrived.
                if (person.IsDestroyed || person.GetComponent<follow>() is not { Enabled: true, movespeed: > 0f } rider || rider.waypointindex < 1
                    || person.GetComponent<Rigidbody>() != null || g.reachedpeople.Contains(person))
                    continue;
                farthest = MathF.Max(farthest, DistanceToRope(new Vector2(person.Transform.Position.X, person.Transform.Position.Y), rope));
            }
        }

        return (game.Log.Tail().Count(line => line == "killed..."), farthest);
    }

    private static float DistanceToRope(Vector2 p, Ropeway.Engine.Wrapping.Rope rope)
    {
        var best = float.MaxValue;
        for (var i = 1; i < rope.PointCount; i++)
        {
            var a = rope.GetPoint(i - 1);
            var ab = rope.GetPoint(i) - a;
            var k = ab.LengthSquared() > 0f ? Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f) : 0f;
            best = MathF.Min(best, Vector2.Distance(p, a + (ab * k)));
        }

        return best;
    }

    private static (int Way, bool Won, int Arrived, int Quota) Play(int level, PlayerSkill skill, int? way, int frames)
    {
        using var shipped = new ShippedGame();
        shipped.Game.Prefs!.SetInt(StoredKeys.LevelNow, level);
        var game = shipped.Restart();
        var auto = new AutoPlayer(game) { OneLevel = true, Retries = 0, Skill = skill, Way = way };
        for (var frame = 0; frame < frames && !auto.Finished; frame++)
        {
            auto.BeforeFrame();
            game.Tick(ShippedGame.Dt);
        }

        var g = gamemanager.Instance!;
        return (auto.WayTaken, auto.Won.Contains(level), g.reachedpeople.Count, g.peopletofinish);
    }

    // Each shipped level: whether it has two ways, who takes the second, and the moving bar its solution watches.
    private static List<(int Level, bool TwoWays, string[] AltPlayers, string? WatchedBar)> ShippedLevels()
    {
        using var shipped = new ShippedGame();
        shipped.Game.Tick(ShippedGame.Dt);
        return [.. LoadGameLevels.instanceLevels!.gameLevels.Select((t, k) =>
        {
            var s = t.GetComponent<LevelSolution>()!;
            var bar = s.watch.FirstOrDefault(w => w.CompareTag("obstacles") && w.GetComponent<movecross>() != null);
            return (k + 1, s.altPath.Length > 0, s.altPlayers, bar?.Name);
        })];
    }
}
