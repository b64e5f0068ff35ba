using BenchmarkDotNet.Attributes;
using Ropeway.Boot;
using Ropeway.Level;
using Ropeway.Profile;

namespace Ropeway.Bench;

/// <summary>
/// Loading the largest shipped level (most objects once its crowd is made: the template's objects and its people) in
/// the levels scene: <c>loadLevels</c> copies its template into
/// the scene and marks the old copy, then one frame destroys the old copy and starts the new one (its crowd is made),
/// and one more settles it. <see cref="SteadyFrames"/> is the same two frames without a load. Target: the load under
/// 2 ms.
/// </summary>
[MemoryDiagnoser]
public class LevelLoadBench
{
    private Game game = null!;
    private LoadGameLevels loader = null!;
    private readonly string profile = Path.Combine(Path.GetTempPath(), "ropeway-bench-" + Guid.NewGuid().ToString("N"));

    /// <summary>Number (from 1) of the level with the most objects and people, and that count.</summary>
    public static (int Level, int Objects) Largest(GameContent content)
    {
        var best = (Level: 1, Objects: 0);
        for (var i = 0; i < content.Levels.Length; i++)
        {
            var level = content.Levels[i];
            var n = Count(level.Transform) + (level.GetComponent<gamemanager>()?.spawnpeople ?? 0);
            if (n > best.Objects)
                best = (i + 1, n);
        }

        return best;
    }

    public static string ContentFolder()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Ropeway.slnx")))
                return Path.Combine(dir.FullName, "content");
        }

        throw new DirectoryNotFoundException("no Ropeway.slnx above " + AppContext.BaseDirectory);
    }

    [GlobalSetup]
    public void Setup()
    {
        var folder = ContentFolder();
        var (level, objects) = Largest(GameContent.Load(new Game(), folder));
        Console.WriteLine($"largest level: {level} ({objects} objects and people)");
        game = GameBoot.Create(new BootOptions { ProfileFolder = profile, ContentFolder = folder, StartLevel = level });
        for (var f = 0; f < 30; f++)
            game.Tick(1f / 60f);
        loader = LoadGameLevels.instanceLevels!;
        if (getInfo.InstanceInfoPlayer!.levelsPlayer != level)
            throw new InvalidOperationException("the bench is not on the largest level");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        if (Directory.Exists(profile))
            Directory.Delete(profile, recursive: true);
    }

    [Benchmark]
    public void LoadLargest()
    {
        loader.loadLevels();
        game.Tick(1f / 60f);
        game.Tick(1f / 60f);
    }

    [Benchmark(Baseline = true)]
    public void SteadyFrames()
    {
        game.Tick(1f / 60f);
        game.Tick(1f / 60f);
    }

    private static int Count(Transform t)
    {
        var n = 1;
        foreach (var child in t.Children)
            n += Count(child);
        return n;
    }
}
