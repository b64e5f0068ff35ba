using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Ropeway.Boot;
using Ropeway.Profile;
using Ropeway.Riders;

namespace Ropeway.Bench;

/// <summary>
/// `--deaths [N ...]`: level 1 with a crowd of N riders, all let go in one frame and riding the rope at a quarter of
/// their speed; after a second a hazard (tagged "enemy") as large as the level kills them all in one step. Every
/// frame from the one before the kill to one second after the dead are removed (3 s later) is timed in-process,
/// with the bytes it allocated. Each crowd dies on seven levels in a row in one game: the first pays the JIT's first
/// compilations and the growth of the game's pools, the others are the steady state (their minimum and median are
/// printed at the end: single frames on a shared machine are noisy). Prints the kill frame,
/// the removal frame (all the dead destroyed together), the longest frame and p99 of the rest, and the allocations.
/// </summary>
public static class DeathBench
{
    private const float Frame = 1f / 60f;

    /// <summary>Levels played in a row in one game, each with its crowd killed.</summary>
    public const int RoundCount = 7;

    public static int Run(IReadOnlyList<int> crowds)
    {
        foreach (var n in crowds)
            Rounds(n);
        return 0;
    }

    private static void Rounds(int riders)
    {
        var temp = Directory.CreateTempSubdirectory("ropeway-death-bench-");
        Game? gameOrNull = null;
        try
        {
            new PreferenceStore(temp.FullName).SetInt(StoredKeys.LevelNow, 1);
            var game = gameOrNull = GameBoot.Create(new BootOptions { Seed = 1, ProfileFolder = temp.FullName, ContentFolder = Harness.ContentFolder() });
            game.Prefs?.WriteInBackground();
            for (var f = 0; f < 3; f++)
                game.Tick(Frame);
            var kills = new List<double>();
            var removals = new List<double>();
            for (var round = 0; round < RoundCount; round++)
            {
                var (kill, removal) = One(game, riders, round == 0 ? "first (JIT)" : $"round {round + 1}");
                if (round > 0)
                {
                    kills.Add(kill);
                    removals.Add(removal);
                }
            }

            kills.Sort();
            removals.Sort();
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{riders,5} riders, rounds 2-{RoundCount}: kill frame min {kills[0]:F2} ms, median {kills[kills.Count / 2]:F2}; removal frame min {removals[0]:F2} ms, median {removals[removals.Count / 2]:F2}"));
        }
        finally
        {
            gameOrNull?.Prefs?.Flush();
            GameStatics.Reset();
            temp.Delete(recursive: true);
        }
    }

    private static (double Kill, double Removal) One(Game game, int riders, string label)
    {
        var level = CrowdStart.LetGoOnLevelOne(game, riders);
        for (var f = 0; f < 60; f++)
            game.Tick(Frame);
        var riding = level.peopleparent.Count(p => p.GetComponent<follow>() is { Enabled: true } r && r.movespeed > 0f);

        // The hazard comes at the end of a frame, so that the next frame's step meets everyone at once.
        var killer = game.CreateObject("deathBenchHazard");
        killer.Tag = "enemy";
        killer.Transform.Position = new Vector3(game.Camera.Position.X, game.Camera.Position.Y, 0f);
        killer.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector2(400f, 400f) });

        var frames = (int)((follow.DeadLifetime + 1f) * 60f) + 2;
        var times = new double[frames];
        var bytes = new long[frames];
        var dead = new int[frames];
        var gone = new int[frames];
        var collections = new int[frames];
        var paused = new double[frames];
        var watch = new Stopwatch();
        var deaths = level.deaths.Total;
        for (var f = 0; f < frames; f++)
        {
            var alive = level.peopleparent.Count(p => !p.IsDestroyed);
            var before = GC.GetAllocatedBytesForCurrentThread();
            var gcs = GC.CollectionCount(0) + GC.CollectionCount(1) + GC.CollectionCount(2);
            var pause = GC.GetTotalPauseDuration();
            watch.Restart();
            game.Tick(Frame);
            watch.Stop();
            collections[f] = GC.CollectionCount(0) + GC.CollectionCount(1) + GC.CollectionCount(2) - gcs;
            paused[f] = (GC.GetTotalPauseDuration() - pause).TotalMilliseconds;
            bytes[f] = GC.GetAllocatedBytesForCurrentThread() - before;
            times[f] = watch.Elapsed.TotalMilliseconds;
            dead[f] = level.deaths.Total - deaths;
            deaths = level.deaths.Total;
            gone[f] = alive - level.peopleparent.Count(p => !p.IsDestroyed);
            if (f == 0)
                game.Destroy(killer);
        }

        var kill = Array.FindIndex(dead, d => d > 0);
        var removal = Array.FindIndex(gone, g => g > 0);
        var rest = times.Where((_, f) => f != kill && f != removal).Order().ToArray();
        var p99 = rest.Length == 0 ? 0 : rest[Math.Min(rest.Length - 1, (int)(0.99 * rest.Length))];
        var restBytes = bytes.Where((_, f) => f != kill && f != removal && f != kill + 1).Sum();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{riders,5} riders ({riding} riding), {label}: {dead.Sum()} killed in frame {kill}: {At(times, kill):F2} ms, {At(bytes, kill) / 1024} KB{Gc(collections, paused, kill)}; next frame (the splashes' bursts) {At(times, kill + 1):F2} ms, {At(bytes, kill + 1) / 1024} KB{Gc(collections, paused, kill + 1)}; {gone.Sum()} removed in frame {removal}: {At(times, removal):F2} ms, {At(bytes, removal) / 1024} KB{Gc(collections, paused, removal)}; max {times.Max():F2} ms; the other {rest.Length} frames: p99 {p99:F2} ms, max {(rest.Length > 0 ? rest[^1] : 0):F2} ms, {restBytes / 1024} KB in all"));
        return (At(times, kill), At(times, removal));
    }

    private static string Gc(int[] collections, double[] paused, int f) =>
        f >= 0 && f < collections.Length && collections[f] > 0 ? string.Create(CultureInfo.InvariantCulture, $" (a collection, {paused[f]:F1} ms paused)") : "";

    private static T At<T>(T[] values, int index) where T : struct => index >= 0 && index < values.Length ? values[index] : default;
}
