/*
 * Boots the game with the reduced-motion setting off and on, and compares the camera shake, the
 * win confetti and the star count-up. Boot writes the setting to a temporary profile, creates the
 * game on it and runs a few frames; the tests then trigger an effect directly and measure it. The
 * panels and the camera are reached through static instances, so the statics are reset around each
 * test and before each boot.
 */
using System.Numerics;
using Ropeway.Boot;
using Ropeway.Hazards;
using Ropeway.Profile;
using Ropeway.Ui;

namespace Ropeway.Tests.Ui;

/// <summary>Reduced motion in the shipped game: the view never shakes and the win confetti is calmer.</summary>
[Collection("Game")]
public sealed class ReducedMotionTests : IDisposable
{
    private const float Frame = 1f / 60f;
    private readonly string profile = Path.Combine(Path.GetTempPath(), "ropeway-motion-" + Guid.NewGuid().ToString("N"));

    public ReducedMotionTests() => GameStatics.Reset();

    public void Dispose()
    {
        GameStatics.Reset();
        if (Directory.Exists(profile))
            Directory.Delete(profile, recursive: true);
    }

    /// <summary>
    /// May be called several times in one test: it resets the statics first, so the instances read
    /// afterwards belong to the newest game, and it overwrites the setting in the same profile
    /// folder.
    /// </summary>
    private Game Boot(bool reduced)
    {
        GameStatics.Reset();
        new PreferenceStore(profile).SetInt(StoredKeys.ReducedMotion, reduced ? 1 : 0);
        var game = GameBoot.Create(new BootOptions { ProfileFolder = profile, ContentFolder = RepoContent.Folder });
        for (var i = 0; i < 5; i++)
            game.Tick(Frame);
        return game;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_bomb_shakes_the_view_only_without_reduced_motion(bool reduced)
    {
        var game = Boot(reduced);
        var cam = camerashake.Main!;
        // The resting position is taken before the coroutine starts, as the camera must come back
        // to exactly this point.
        var rest = cam.Transform.Position;
        cam.StartCoroutine(cam.shake(0.3f, 0.1f));
        var furthest = 0f;
        // 30 frames are half a second, longer than the 0.3 passed to the shake, so the shake must
        // be over when the loop ends.
        for (var i = 0; i < 30; i++)
        {
            game.Tick(Frame);
            furthest = MathF.Max(furthest, Vector3.Distance(rest, cam.Transform.Position));
        }

        if (reduced)
            Assert.Equal(0f, furthest);
        else
            Assert.InRange(furthest, 0.01f, 0.2f);
        Assert.Equal(rest, cam.Transform.Position);
        Assert.False(cam.IsShaking);
    }

    [Fact]
    public void The_win_confetti_is_fewer_slower_pieces_from_the_middle_only_under_reduced_motion()
    {
        (int Pieces, float Fastest) Burst(bool reduced)
        {
            var game = Boot(reduced);
            var before = game.Particles.Count;
            panelWin.InstancePanelWin!.activeTruePanelWin();
            // No frame runs between opening the panel and this count, so the difference is the
            // burst itself and the speeds below are those at launch.
            var pieces = game.Particles.Count - before;
            var fastest = 0f;
            foreach (var p in game.Particles.Live)
                fastest = MathF.Max(fastest, p.Velocity.Length());
            return (pieces, fastest);
        }

        var full = Burst(false);
        var calm = Burst(true);
        // The calm burst may have at most a third of the pieces, rounded down, but not zero: a
        // full burst of 100 would allow 1 to 33.
        Assert.InRange(calm.Pieces, 1, full.Pieces / 3);
        Assert.True(calm.Fastest < full.Fastest * 0.7f, $"calm {calm.Fastest} against {full.Fastest}");
        // Switched back, the full burst returns.
        Assert.Equal(full.Pieces, Burst(false).Pieces);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Won_stars_count_up_one_by_one_and_bounce_only_without_reduced_motion(bool reduced)
    {
        var game = Boot(reduced);
        var show = new StarsShow { stars = [.. Enumerable.Range(0, 3).Select(_ => new UIImage())] };
        game.CreateObject("stars").AddComponent(show);
        // The images need game objects of their own before the show runs, as their transforms are
        // scaled and read below.
        foreach (var star in show.stars)
            game.CreateObject("star").AddComponent(star);
        show.ResetStars();
        show.SetStars(3);
        var litOrder = new List<int>();
        var largest = 0f;
        // 120 frames give the count-up two seconds to light all three stars.
        for (var i = 0; i < 120; i++)
        {
            game.Tick(Frame);
            for (var k = 0; k < 3; k++)
            {
                // A star is noted in the first frame it has the won colour; the Contains check
                // keeps later frames from adding it again.
                if (show.stars[k].Color == StarsShow.Won && !litOrder.Contains(k))
                    litOrder.Add(k);
                largest = MathF.Max(largest, show.stars[k].Transform.LocalScale.X);
            }
        }

        Assert.Equal([0, 1, 2], litOrder);
        // The largest scale of any star in any frame must be exactly 1 without the bounce, and
        // must pass 1.05 with it.
        if (reduced)
            Assert.Equal(1f, largest);
        else
            Assert.True(largest > 1.05f, $"largest scale {largest}");
    }
}
