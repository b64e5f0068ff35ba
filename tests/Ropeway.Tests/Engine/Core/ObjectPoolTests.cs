using System.Numerics;

namespace Ropeway.Tests.Engine.Core;

/// <summary>
/// A pooled copy must be indistinguishable from a fresh copy of its template: the same bursts drawn from the game's
/// shared random numbers in the same order among the other posted calls, the same roots in the same order, the same
/// name look-ups; and after its last use has gone, no new copy is made.
/// </summary>
public class ObjectPoolTests
{
    private const float Dt = 1f / 60f;

    private enum Act
    {
        Splash,          // a splash that goes after 3 s, as a death's does
        SplashGoneAtOnce, // destroyed in the frame it was made: its burst never comes
        Spark,           // another burst that plays on entering, never pooled
        Draw,            // a posted call drawing from the shared random numbers
        SwitchScene,     // the scene is cleared at the end of the frame
    }

    private sealed class World
    {
        public readonly Game Game = new(seed: 7);
        public readonly GameObject Puff;
        public readonly GameObject Spark;
        public readonly ObjectPool? Pool;
        public readonly List<float> Draws = [];

        public World(bool pooled)
        {
            Game.Scenes.Register("next", static _ => { });
            Puff = Game.CreateTemplate("puff");
            Puff.AddComponent(new ParticleEffect { PlayOnAwake = true, BurstCount = 5, Lifetime = 0.5f, Colors = [Color.White, Color.FromHex("#c0152f")] });
            var drops = Game.CreateTemplate("drops", Puff.Transform);
            drops.Transform.LocalPosition = new Vector3(0.2f, 0f, 0f);
            drops.AddComponent(new ParticleEffect { PlayOnAwake = true, BurstCount = 2, Lifetime = 0.3f });
            Spark = Game.CreateTemplate("spark");
            Spark.AddComponent(new ParticleEffect { PlayOnAwake = true, BurstCount = 3 });
            if (pooled)
                Pool = new ObjectPool(Game, Puff);
        }

        public void Do(Act act, Vector3 at)
        {
            switch (act)
            {
                case Act.Splash:
                    Game.Destroy(Make(at), 3f);
                    break;
                case Act.SplashGoneAtOnce:
                    Game.Destroy(Make(at));
                    break;
                case Act.Spark:
                    Game.Instantiate(Spark, at, 0f);
                    break;
                case Act.Draw:
                    Game.Post(() => Draws.Add(Game.Random.Value));
                    break;
                case Act.SwitchScene:
                    Game.Scenes.Load("next");
                    break;
            }
        }

        private GameObject Make(Vector3 at) => Pool != null ? Pool.Spawn(at, 30f) : Game.Instantiate(Puff, at, 30f);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Splashes_from_a_pool_play_exactly_as_fresh_copies_and_are_used_again(int seed)
    {
        var rng = new Random(seed);
        var fresh = new World(pooled: false);
        var pooled = new World(pooled: true);
        var spawned = 0;
        var most = 0;
        for (var frame = 0; frame < 1500; frame++)
        {
            // Busy stretches and quiet ones, so that copies come back and are used again, some within a frame of going.
            var busy = frame % 400 < 150;
            var acts = busy ? rng.Next(4) : rng.Next(6) == 0 ? 1 : 0;
            for (var k = 0; k < acts; k++)
            {
                var roll = rng.Next(20);
                var act = roll < 12 ? Act.Splash : roll < 14 ? Act.SplashGoneAtOnce : roll < 17 ? Act.Spark : roll < 19 ? Act.Draw : Act.SwitchScene;
                var at = new Vector3(rng.Next(-50, 50) / 10f, rng.Next(-50, 50) / 10f, 0f);
                fresh.Do(act, at);
                pooled.Do(act, at);
                if (act is Act.Splash or Act.SplashGoneAtOnce)
                    spawned++;
            }

            fresh.Game.Tick(Dt);
            pooled.Game.Tick(Dt);
            Same(fresh, pooled, frame);
            most = Math.Max(most, pooled.Game.Roots.Count(r => r.Name == "puff"));
        }

        Assert.Equal(fresh.Draws, pooled.Draws);
        Assert.True(pooled.Pool!.Made < spawned / 3, $"{pooled.Pool.Made} copies made for {spawned} splashes");
        Assert.True(pooled.Pool.Made <= most + pooled.Pool.Waiting, "no copy is made while one waits to be used again");
    }

    private static void Same(World a, World b, int frame)
    {
        var pa = a.Game.Particles.Live;
        var pb = b.Game.Particles.Live;
        Assert.True(pa.Length == pb.Length, $"frame {frame}: {pa.Length} particles against {pb.Length}");
        for (var i = 0; i < pa.Length; i++)
        {
            var (x, y) = (pa[i], pb[i]);
            Assert.True(x.Position == y.Position && x.Velocity == y.Velocity && x.Age == y.Age && x.Lifetime == y.Lifetime && x.Size == y.Size && x.Color == y.Color,
                $"frame {frame}: particle {i} differs");
            Assert.Equal(x.Source.GameObject.Name, y.Source.GameObject.Name);
            Assert.Equal(x.Source.Transform.Position, y.Source.Transform.Position);
        }

        Assert.Equal(a.Game.Roots.Select(r => (r.Name, r.Transform.Position, r.Transform.Rotation)), b.Game.Roots.Select(r => (r.Name, r.Transform.Position, r.Transform.Rotation)));
        Assert.Equal(a.Game.Find("puff")?.Transform.Position, b.Game.Find("puff")?.Transform.Position);
        Assert.Equal(a.Game.Find("drops")?.Transform.Position, b.Game.Find("drops")?.Transform.Position);
        Assert.Equal(a.Game.Random.Value, b.Game.Random.Value);
    }

    [Fact]
    public void A_copy_in_use_is_never_handed_out_and_one_that_went_comes_back_whole_two_frame_starts_later()
    {
        var game = new Game();
        var puff = game.CreateTemplate("puff");
        puff.AddComponent(new ParticleEffect { PlayOnAwake = true, BurstCount = 4 });
        game.CreateTemplate("drops", puff.Transform).AddComponent(new ParticleEffect { BurstCount = 1 });
        var pool = new ObjectPool(game, puff);
        var first = pool.Spawn(Vector3.Zero, 0f);
        var second = pool.Spawn(Vector3.UnitX, 0f);
        Assert.NotSame(first, second);
        game.Destroy(first);
        game.Tick(Dt);
        Assert.True(first.IsDestroyed);
        Assert.False(first.InScene);
        Assert.DoesNotContain(first, game.Roots);

        // Until a whole frame has started since it went, a burst it posted in its last frame may still be waiting.
        var third = pool.Spawn(Vector3.UnitY, 0f);
        game.Tick(Dt);
        var fourth = pool.Spawn(Vector3.UnitY, 0f);
        Assert.Equal(4, new HashSet<GameObject> { first, second, third, fourth }.Count);
        game.Tick(Dt);
        var again = pool.Spawn(new Vector3(2f, 3f, 0f), 45f);
        Assert.Same(first, again);
        Assert.Equal(4, pool.Made);
        Assert.False(again.IsDestroyed || again.IsDestroyPending);
        Assert.True(again.InScene);
        var effects = new List<ParticleEffect>();
        again.GetComponentsInChildren(effects);
        Assert.Equal(2, effects.Count);
        Assert.All(effects, fx => Assert.False(fx.IsDestroyed));
        Assert.Equal("drops", again.Transform.GetChild(0).Name);
        Assert.Equal(new Vector3(2f, 3f, 0f), again.Transform.Position);
        Assert.Equal(45f, again.Transform.Rotation);
        Assert.Same(again, game.Roots[^1]);
        Assert.Same(second, game.Find("puff"));
        game.Tick(Dt);
        Assert.Equal(4, game.Particles.Live.ToArray().Count(p => p.Source.GameObject == again));
    }

    [Fact]
    public void Only_templates_without_behaviours_or_physics_can_be_pooled()
    {
        var game = new Game();
        var t = game.CreateTemplate("bang");
        game.CreateTemplate("shard", t.Transform).AddComponent(new BoxCollider());
        var e = Assert.Throws<ArgumentException>(() => new ObjectPool(game, t));
        Assert.Contains("'bang'", e.Message);
        Assert.Contains("'shard' has a BoxCollider", e.Message);
    }
}
