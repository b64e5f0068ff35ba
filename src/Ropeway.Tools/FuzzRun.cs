using System.Globalization;
using Ropeway.Level;
using Ropeway.Profile;

using Ropeway.Boot;

namespace Ropeway.Tools;

/// <summary>
/// One fuzz run: the game booted on a profile that starts at a given level, driven by <see cref="InputFuzzer"/>
/// for a number of frames, checked after every frame (no exception, every position finite, the level's people
/// adding up). Stops at the first problem.
/// </summary>
public static class FuzzRun
{
    /// <summary>Runs it; returns the first problem ("level 3, frame 1200: ...") or null.</summary>
    public static string? Run(string contentFolder, string profileFolder, int level, int seed, int frames, Action<Game>? afterFrame = null)
    {
        var store = new PreferenceStore(profileFolder);
        store.SetInt(StoredKeys.LevelNow, level);
        var game = GameBoot.Create(new BootOptions { Seed = seed, ProfileFolder = profileFolder, ContentFolder = contentFolder });
        var fuzz = new InputFuzzer(game, seed);
        for (var f = 1; f <= frames; f++)
        {
            string? problem;
            try
            {
                fuzz.BeforeFrame();
                game.Tick(fuzz.FrameTime);
                problem = LevelCensus.NonFinite(game) ?? LevelCensus.Problem(game);
                afterFrame?.Invoke(game);
            }
            catch (Exception e)
            {
                problem = "exception: " + e;
            }

            if (problem != null)
            {
                var playing = gamemanager.Instance?.levelNow ?? level;
                var recent = string.Join(" | ", game.Log.Tail(12));
                return string.Create(CultureInfo.InvariantCulture, $"level {playing} (started at {level}, seed {seed}), frame {f}: {problem}; last log lines: {recent}");
            }
        }

        return null;
    }
}
