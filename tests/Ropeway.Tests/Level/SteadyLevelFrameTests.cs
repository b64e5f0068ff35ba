using Ropeway.Boot;
using Ropeway.Level;
using Ropeway.Profile;

namespace Ropeway.Tests.Level;

/// <summary>
/// Every shipped level, once loaded and warmed up, runs its idle frames (the rope not yet fixed, the crowd waiting,
/// movers turning, lasers and turrets firing) without allocating a byte. The warm-up is long enough for every
/// turret's first bullets to leave the level and come back to it; each measured stretch is longer than a turret's
/// interval, so it holds shots.
/// </summary>
[Collection("Game")]
public sealed class SteadyLevelFrameTests
{
    private const float Frame = 1f / 60f;

    // Four seconds: more than a turret's interval.
    private const int Stretch = 240;

    [Fact]
    public void An_idle_frame_of_every_shipped_level_allocates_nothing()
    {
        using var temp = new TempFolder();
        var levels = Directory.GetFiles(Path.Combine(RepoContent.Folder, "levels"), "*.json").Length;
        Assert.True(levels > 0);
        var allocating = new List<string>();
        for (var n = 1; n <= levels; n++)
        {
            var profile = temp.File($"profile{n}");
            new PreferenceStore(profile).SetInt(StoredKeys.LevelNow, n);
            var game = GameBoot.Create(new BootOptions { Seed = 1, ProfileFolder = profile, ContentFolder = RepoContent.Folder });
            for (var f = 0; f < 900; f++)
                game.Tick(Frame);
            Assert.Equal(n, LoadGameLevels.instanceLevels!.level + 1);
            var bytes = SteadyAllocation.Fewest(_ =>
            {
                for (var f = 0; f < Stretch; f++)
                    game.Tick(Frame);
            });
            if (bytes > 0)
                allocating.Add($"level {n}: {bytes} B over {Stretch} frames");
        }

        GameStatics.Reset();
        Assert.True(allocating.Count == 0, string.Join("\n", allocating));
    }
}
