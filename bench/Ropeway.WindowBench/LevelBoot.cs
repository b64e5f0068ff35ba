using Ropeway.Boot;

namespace Ropeway.WindowBench;

/// <summary>The shipped game started on one level in a scratch profile, through the loading screen, run until that level is up and settled.</summary>
public static class LevelBoot
{
    public static Game Start(int level, out string profile)
    {
        profile = Path.Combine(Path.GetTempPath(), $"ropeway-bench-{Guid.NewGuid():N}");
        Directory.CreateDirectory(profile);
        // Through the loading screen, as the game starts: its background stays alive under the levels.
        return GameBoot.Create(new BootOptions { Seed = 0, ProfileFolder = profile, ContentFolder = ContentLocator.Find(), StartLevel = level, LoadingScreen = true });
    }

    /// <summary>Ticks headless until the levels scene runs and the level has had a second to come up.</summary>
    public static void Settle(Game game)
    {
        for (var i = 0; i < 600 && game.Scenes.ActiveScene != GameBoot.LevelsScene; i++)
            game.Tick(1f / 60f);
        for (var i = 0; i < 60; i++)
            game.Tick(1f / 60f);
    }

    /// <summary>The number of levels the content has.</summary>
    public static int Count()
    {
        for (var n = 1; ; n++)
        {
            try
            {
                Start(n, out var dir);
                Directory.Delete(dir, recursive: true);
            }
            catch (ArgumentException)
            {
                return n - 1;
            }
        }
    }

    /// <summary>The level that puts the most shapes on the screen: sprite parts of visible sprites and widgets.</summary>
    public static (int Level, int Shapes) Busiest()
    {
        var best = (Level: 1, Shapes: -1);
        var count = Count();
        for (var level = 1; level <= count; level++)
        {
            var game = Start(level, out var dir);
            Settle(game);
            var shapes = 0;
            foreach (var root in game.Roots)
                shapes += Shapes(root);
            if (shapes > best.Shapes)
                best = (level, shapes);
            Directory.Delete(dir, recursive: true);
        }

        return best;
    }

    private static int Shapes(GameObject go)
    {
        if (!go.ActiveSelf)
            return 0;
        var n = 0;
        foreach (var c in go.Components)
        {
            n += c switch
            {
                SpriteRenderer { Enabled: true, Sprite: { } s } => s.Parts.Count,
                Widget { Enabled: true } => 1,
                _ => 0,
            };
        }

        foreach (var child in go.Transform.Children)
            n += Shapes(child.GameObject);
        return n;
    }
}
