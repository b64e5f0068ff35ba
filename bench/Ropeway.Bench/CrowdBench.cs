using System.Diagnostics;
using System.Globalization;
using Ropeway.Boot;
using Ropeway.Profile;
using Ropeway.Riders;

namespace Ropeway.Bench;

/// <summary>
/// `--crowd [N ...]`: level 1 with a crowd of N riders (past the shipped cap of 300): the built-in player fixes the
/// rope, then the whole crowd is let go in one frame from the platform (the worst case: every rider moving and all
/// of them on top of each other) and rides on at a quarter of its speed. Every frame from that one on is timed
/// in-process; prints the mean, p99 and longest frame, and how many went past 8 and 50 ms (the JIT's first frames
/// included in a first run, then a second run warmed). Goals: 1,000 riders none over 8 ms, 5,000 none over 50 ms.
/// </summary>
public static class CrowdBench
{
    private const float Frame = 1f / 60f;

    public static int Run(IReadOnlyList<int> crowds, double seconds)
    {
        // Each crowd runs twice: the first run pays the JIT's first compilations (and is printed as such), the
        // second is the steady state the goals are about.
        foreach (var n in crowds)
        {
            One(n, seconds, "first run (JIT)");
            One(n, seconds, "warmed");
        }

        return 0;
    }

    private static void One(int riders, double seconds, string label)
    {
        var temp = Directory.CreateTempSubdirectory("ropeway-crowd-bench-");
        Ropeway.Engine.Core.Game? gameOrNull = null;
        try
        {
            new PreferenceStore(temp.FullName).SetInt(StoredKeys.LevelNow, 1);
            var game = gameOrNull = GameBoot.Create(new BootOptions { Seed = 1, ProfileFolder = temp.FullName, ContentFolder = Harness.ContentFolder() });
            // As the window does: a save (the win's payment) goes to the disk off the frame.
            game.Prefs?.WriteInBackground();
            for (var f = 0; f < 3; f++)
                game.Tick(Frame);
            var level = CrowdStart.LetGoOnLevelOne(game, riders);
            var frames = (int)(seconds * 60.0);
            var times = new List<double>(frames);
            var watch = new Stopwatch();
            var most = 0;
            var longest = new List<string>();
            for (var f = 0; f < frames; f++)
            {
                var gcs = GC.CollectionCount(0) + GC.CollectionCount(1) + GC.CollectionCount(2);
                var arrived = level.reachedpeople.Count;
                var paused = GC.GetTotalPauseDuration();
                var bytes = GC.GetAllocatedBytesForCurrentThread();
                watch.Restart();
                game.Tick(Frame);
                watch.Stop();
                times.Add(watch.Elapsed.TotalMilliseconds);
                if (watch.Elapsed.TotalMilliseconds > 8 && longest.Count < 12)
                    longest.Add(string.Create(CultureInfo.InvariantCulture, $"#{f} {watch.Elapsed.TotalMilliseconds:F1} ms, {(GC.GetAllocatedBytesForCurrentThread() - bytes) / 1024} KB{(level.reachedpeople.Count > arrived ? $" ({level.reachedpeople.Count - arrived} arrived)" : "")}{(GC.CollectionCount(0) + GC.CollectionCount(1) + GC.CollectionCount(2) > gcs ? $" (a collection, {(GC.GetTotalPauseDuration() - paused).TotalMilliseconds:F1} ms paused)" : "")}"));
                if ((f & 31) == 0)
                    most = Math.Max(most, level.peopleparent.Count(p => p.GetComponent<follow>() is { Enabled: true }));
            }

            if (times.Count == 0)
            {
                Console.WriteLine($"{riders} riders, {label}: nothing timed");
                return;
            }

            times.Sort();
            var p99 = times.Count == 0 ? 0 : times[Math.Min(times.Count - 1, (int)(0.99 * times.Count))];
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{riders,5} riders, {label}: {times.Count} frames timed, at most {most} riding at once: mean {times.Average():F3} ms, p99 {p99:F3}, max {times[^1]:F3}; over 8 ms: {times.Count(t => t > 8)}, over 50 ms: {times.Count(t => t > 50)}{(longest.Count > 0 ? "; " + string.Join(", ", longest) : "")}"));
        }
        finally
        {
            gameOrNull?.Prefs?.Flush();
            GameStatics.Reset();
            temp.Delete(recursive: true);
        }
    }
}
