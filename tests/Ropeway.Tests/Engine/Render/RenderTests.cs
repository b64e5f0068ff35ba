/*
 * Checks the world bounds of a sprite, and which particles live as effects are played, copied,
 * stopped and destroyed. Both tests use a plain Game and draw nothing. The particle test counts
 * game.Particles, which the effects share, so each total shows which of them contributed.
 */
using System.Numerics;

namespace Ropeway.Tests.Engine.Render;

public class RenderTests
{
    [Theory]
    [InlineData(0f, 1f, 2f, 1f)]
    [InlineData(90f, 1f, 1f, 2f)]
    [InlineData(0f, -1f, 2f, 1f)] // mirrored by a negative scale
    public void Sprite_bounds_cover_the_turned_and_scaled_box(float rotation, float scaleX, float width, float height)
    {
        var game = new Game();
        var go = game.CreateObject("platform");
        go.Transform.Position = new Vector3(3, 4, 0);
        go.Transform.Rotation = rotation;
        // Doubling the row's factor makes the 1 by 1 sprite 2 wide and 1 high, so a quarter turn
        // visibly swaps the sides.
        go.Transform.LocalScale = new Vector3(scaleX * 2, 1, 1);
        var sr = go.AddComponent(new SpriteRenderer { Sprite = new Sprite("box", new Vector2(1, 1), []) });
        var (min, max) = sr.Bounds;
        Assert.Equal(width, max.X - min.X, 4);
        Assert.Equal(height, max.Y - min.Y, 4);
        Assert.Equal(new Vector2(3, 4), (min + max) / 2);
    }

    [Fact]
    public void Playing_an_effect_plays_its_active_children_and_removal_stops_them()
    {
        var game = new Game(seed: 5);
        var blood = game.CreateObject("blood");
        var main = blood.AddComponent(new ParticleEffect { BurstCount = 10 });
        var drops = game.CreateObject("drops", blood.Transform);
        var child = drops.AddComponent(new ParticleEffect { BurstCount = 4 });
        var off = game.CreateObject("off", blood.Transform);
        off.AddComponent(new ParticleEffect { BurstCount = 100 });
        off.SetActive(false);

        main.Play();
        // 10 from the parent and 4 from the child; the inactive child would have added 100.
        Assert.Equal(14, game.Particles.Count);
        Assert.True(child.IsPlaying);
        game.Destroy(drops);
        game.Tick(1f / 60f);
        // The destroyed child's 4 particles go with it, while the parent's 10 play on.
        Assert.Equal(10, game.Particles.Count);
        Assert.False(child.IsPlaying);
        Assert.True(main.IsPlaying);
        // A copy of a playing effect has no particles of its own.
        var copy = game.Instantiate(blood).GetComponent<ParticleEffect>()!;
        Assert.False(copy.IsPlaying);
        // Two seconds of frames let the burst die out, after which the effect counts as finished
        // by itself.
        for (var i = 0; i < 120; i++)
            game.Tick(1f / 60f);
        Assert.Equal(0, game.Particles.Count);
        Assert.False(main.IsPlaying);
        main.Play();
        copy.Play();
        Assert.Equal(20, game.Particles.Count);
        main.Stop();
        Assert.False(main.IsPlaying);
        Assert.True(copy.IsPlaying);
        // Stopping removes the effect's own 10 at once, without a tick, and leaves the copy's.
        Assert.Equal(10, game.Particles.Count);
        Assert.All(game.Particles.Live.ToArray(), p => Assert.Same(copy, p.Source));
    }
}
