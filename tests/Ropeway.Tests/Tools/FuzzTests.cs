using Ropeway.Boot;
using Ropeway.Tools;

namespace Ropeway.Tests.Tools;

/// <summary>
/// Random input scripts over every shipped level with a fixed seed: no exception, every position finite, the
/// level's people adding up after every frame. The long runs are in the bench (--fuzz).
/// </summary>
[Collection("Game")]
public sealed class FuzzTests
{
    public const int FramesPerLevel = 2500;

    public static TheoryData<int> Levels()
    {
        var data = new TheoryData<int>();
        var count = Directory.GetFiles(Path.Combine(RepoContent.Folder, "levels"), "*.json").Length;
        for (var n = 1; n <= count; n++)
            data.Add(n);
        return data;
    }

    /// <summary>
    /// Also what the input reached on the level it started on: some of its people were let go, and some of them
    /// arrived or died (the fuzzer's solving drags follow the level's own route), so that the checks had riders to
    /// count and the run did not go by with the crowd waiting.
    /// </summary>
    [Theory]
    [MemberData(nameof(Levels))]
    public void Random_input_on_a_level_raises_nothing_and_its_people_add_up(int level)
    {
        using var profile = new TempFolder();
        GameStatics.Reset();
        try
        {
            int released = 0, resolved = 0;
            var problem = FuzzRun.Run(RepoContent.Folder, profile.Path, level, seed: 1000 + level, FramesPerLevel, game =>
            {
                var g = Ropeway.Level.gamemanager.Instance;
                if (g == null || g.IsDestroyed || g.levelNow != level)
                    return;
                released = Math.Max(released, g.spawnedno);
                // The people let go who are no longer on the rope: arrived or dead.
                resolved = Math.Max(resolved, g.spawnedno - Math.Max(0, g.recived - (g.peopleparent.Count - g.spawnedno)));
            });
            Assert.True(problem == null, problem);
            Assert.True(released > 0, $"level {level}: in {FramesPerLevel} frames of random input nobody was let go");
            Assert.True(resolved > 0, $"level {level}: {released} let go, but none arrived or died in {FramesPerLevel} frames");
        }
        finally
        {
            GameStatics.Reset();
        }
    }

    [Fact]
    public void The_checks_see_counters_that_do_not_add_up_and_positions_that_are_not_numbers()
    {
        using var shipped = new ShippedGame();
        var game = shipped.Game;
        for (var f = 0; f < 10; f++)
            game.Tick(ShippedGame.Dt);
        Assert.Null(LevelCensus.Problem(game));
        Assert.Null(LevelCensus.NonFinite(game));

        var level = Ropeway.Level.gamemanager.Instance!;
        level.recived++;
        Assert.StartsWith("recived is not the waiting people and those on the rope: crowd 10 + 0 joined: 0 arrived, 0 dead, 10 waiting, 0 on the rope; recived 11", LevelCensus.Problem(game));
        level.recived--;
        level.childs = 2;
        Assert.StartsWith("childs is not the number of arrivals", LevelCensus.Problem(game));
        level.childs = 0;

        game.Find("block")!.Transform.Position = new System.Numerics.Vector3(float.NaN, 0f, 0f);
        Assert.StartsWith("object \"block\" is at", LevelCensus.NonFinite(game));
    }
}
