/*
 * Runs the game for a long time without a display of results other than the console, looking for
 * problems and memory growth. Fuzz starts a separate run for each seed and level and gathers the
 * problems reported, while Soak keeps one game alive and sends it back to level 1 after each pass.
 * Both work in a temporary folder that is deleted even when a run throws, and both return 0 for a
 * clean result and 1 otherwise. ContentFolder finds the levels for them and for the other benches.
 */
using System.Diagnostics;
using System.Globalization;
using Ropeway.Boot;
using Ropeway.Level;
using Ropeway.Profile;

using Ropeway.Tools;

namespace Ropeway.Bench;

/// <summary>
/// Long runs of the fuzz harness (`--fuzz --frames N --seeds S`: N frames per level and seed, over every level)
/// and the soak (`--soak MINUTES`: the built-in player plays every level again and again in one game, memory
/// printed at intervals).
/// </summary>
public static class Harness
{
    /// <summary>
    /// Climbs from the program's own folder towards the root and takes the first content folder
    /// that holds a levels folder; a content folder without one is passed over. Reaching the root
    /// without a match throws.
    /// </summary>
    public static string ContentFolder()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var c = Path.Combine(dir.FullName, "content");
            if (Directory.Exists(Path.Combine(c, "levels")))
                return c;
        }

        throw new DirectoryNotFoundException("no content folder (content/levels) above " + AppContext.BaseDirectory);
    }

    private static int LevelCount(string content) => Directory.GetFiles(Path.Combine(content, "levels"), "*.json").Length;

    /// <summary>
    /// Seeds and levels both count from 1. A problem is printed at once and the remaining runs
    /// still go ahead.
    /// </summary>
    public static int Fuzz(int frames, int seeds)
    {
        var content = ContentFolder();
        var levels = LevelCount(content);
        var temp = Directory.CreateTempSubdirectory("ropeway-fuzz-");
        var watch = Stopwatch.StartNew();
        long total = 0;
        var problems = new List<string>();
        try
        {
            for (var seed = 1; seed <= seeds; seed++)
            {
                for (var level = 1; level <= levels; level++)
                {
                    // A profile folder for each seed and level keeps progress saved by one run
                    // from changing the start of the next.
                    var profile = Path.Combine(temp.FullName, $"s{seed}-l{level}");
                    var problem = FuzzRun.Run(content, profile, level, seed, frames);
                    // Adds the frames asked for, whether or not the run reported a problem: 2
                    // seeds over 10 levels at 600 frames make 12,000.
                    total += frames;
                    if (problem != null)
                    {
                        problems.Add(problem);
                        Console.WriteLine("problem: " + problem);
                    }
                }

                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"seed {seed}: {total} frames so far, {problems.Count} problems, {watch.Elapsed.TotalSeconds:F0} s"));
            }
        }
        finally
        {
            temp.Delete(recursive: true);
        }

        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"fuzz: {total} frames over {levels} levels x {seeds} seeds ({frames} frames each) in {watch.Elapsed.TotalSeconds:F0} s: {problems.Count} problems (exceptions included)"));
        return problems.Count == 0 ? 0 : 1;
    }

    /// <summary>
    /// The length is real time, not game time: frames run as fast as they can, each advancing the
    /// game by 1/60 s.
    /// </summary>
    public static int Soak(double minutes, double everySeconds)
    {
        var content = ContentFolder();
        var temp = Directory.CreateTempSubdirectory("ropeway-soak-");
        var exceptions = 0;
        try
        {
            var game = GameBoot.Create(new BootOptions { Seed = 1, ProfileFolder = temp.FullName, ContentFolder = content });
            var auto = new AutoPlayer(game);
            var watch = Stopwatch.StartNew();
            // Zero makes the first report fall due in the first turn of the loop, which also sets
            // the heap figure the end is compared with.
            var next = 0.0;
            long frames = 0;
            var passes = 0;
            var won = 0;
            var gaveUp = 0;
            long firstLive = 0;
            var process = Process.GetCurrentProcess();
            while (watch.Elapsed.TotalMinutes < minutes)
            {
                try
                {
                    auto.BeforeFrame();
                    game.Tick(1f / 60f);
                }
                catch (Exception e)
                {
                    // The loop carries on after an exception, so one bad frame doesn't end the
                    // soak. The eleventh breaks out of it, and the summary is still printed.
                    exceptions++;
                    Console.WriteLine("exception: " + e);
                    if (exceptions > 10)
                        break;
                }

                frames++;
                // The finished player's wins are added to the total before it is replaced. Reports
                // add the current player's wins on top, so doing this later would lose a pass.
                if (auto.Finished)
                {
                    // Round again from level 1 in the same game: a leak shows over the passes.
                    won += auto.Won.Count;
                    if (auto.Failure != null)
                    {
                        gaveUp++;
                        Console.WriteLine("autoplay stopped: " + auto.Failure);
                    }

                    passes++;
                    var profile = getInfo.InstanceInfoPlayer!;
                    // Both the stored level and the one held in memory go back to 1 before the
                    // levels are loaded again, so the two agree when the new player starts.
                    game.Prefs!.SetInt(StoredKeys.LevelNow, 1);
                    profile.levelsPlayer = 1;
                    LoadGameLevels.instanceLevels!.loadLevels();
                    auto = new AutoPlayer(game);
                }

                if (watch.Elapsed.TotalSeconds >= next)
                {
                    // Moves on by a fixed step rather than from the current time, so a late report
                    // doesn't shift the ones after it.
                    next += everySeconds;
                    // A full collection is forced first so that the figure shows objects still
                    // held, not garbage waiting to be collected.
                    var live = GC.GetTotalMemory(forceFullCollection: true);
                    if (firstLive == 0)
                        firstLive = live;
                    // Process keeps the values it has read, so without a refresh the working set
                    // would stay at an old figure.
                    process.Refresh();
                    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                        $"{watch.Elapsed.TotalMinutes,6:F2} min: {frames} frames ({frames / 60.0 / 60.0:F1} game min), {passes} passes, {won + auto.Won.Count} levels won, live heap {live / 1048576.0:F1} MB, working set {process.WorkingSet64 / 1048576.0:F1} MB, peak {process.PeakWorkingSet64 / 1048576.0:F1} MB"));
                }
            }

            var end = GC.GetTotalMemory(forceFullCollection: true);
            process.Refresh();
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"soak: {watch.Elapsed.TotalMinutes:F1} min, {frames} frames, {passes} passes, {won + auto.Won.Count} levels won, {gaveUp} give-ups, {exceptions} exceptions; live heap {firstLive / 1048576.0:F1} MB at start, {end / 1048576.0:F1} MB at the end; peak working set {process.PeakWorkingSet64 / 1048576.0:F1} MB"));
        }
        finally
        {
            temp.Delete(recursive: true);
        }

        // Only exceptions decide the exit code; levels the player gave up on are counted in the
        // summary alone.
        return exceptions == 0 ? 0 : 1;
    }
}
