using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Ropeway.Boot;
using Ropeway.Hazards;
using Ropeway.Level;
using Ropeway.Profile;
using Ropeway.Riders;

using Ropeway.Tools;

namespace Ropeway.Bench;

/// <summary>
/// `--hazards`: frames of a shipped level with many live bullets and riders on its rope (and the same scene with ten
/// times the bullets or the riders), and the heaviest shipped level with its crowd out and its turrets firing for ten
/// minutes of game time. Time and bytes are taken per frame in-process after a warm-up.
/// </summary>
public static class HazardBench
{
    private const float Frame = 1f / 60f;

    public static int Run(int frames)
    {
        var level = HeaviestLevel();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"level {level}: the most turrets, then the most people"));

        var baseCost = CrowdCost(level, 2000, 500, frames);
        var fewer = CrowdCost(level, 200, 500, frames);
        var moreBullets = CrowdCost(level, 20000, 500, frames);
        var fewerRiders = CrowdCost(level, 2000, 50, frames);
        var moreRiders = CrowdCost(level, 2000, 5000, frames);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"10x bullets (200 -> 2000, 500 riders): {baseCost.Mean / fewer.Mean:F2}x; (2000 -> 20000): {moreBullets.Mean / baseCost.Mean:F2}x"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"10x riders (50 -> 500, 2000 bullets): {baseCost.Mean / fewerRiders.Mean:F2}x; (500 -> 5000): {moreRiders.Mean / baseCost.Mean:F2}x"));
        Heaviest(level, 10.0);
        return 0;
    }

    private readonly record struct Cost(double Mean, double Median, double Max, double BytesPerFrame, int FramesAllocating);

    private static Game Boot(string folder, int level)
    {
        new PreferenceStore(folder).SetInt(StoredKeys.LevelNow, level);
        return GameBoot.Create(new BootOptions { Seed = 1, ProfileFolder = folder, ContentFolder = Harness.ContentFolder() });
    }

    // The level with its rope fixed on the hook by the built-in player; then the whole crowd of `riders` let go at a
    // crawl, so that all stay on the rope, and `bullets` bullets of its turrets in flight.
    private static Cost CrowdCost(int number, int bullets, int riders, int frames)
    {
        var temp = Directory.CreateTempSubdirectory("ropeway-hazard-bench-");
        try
        {
            var game = Boot(temp.FullName, number);
            for (var f = 0; f < 3; f++)
                game.Tick(Frame);
            var loader = LoadGameLevels.instanceLevels!;
            loader.gameLevels[number - 1].GetComponent<gamemanager>()!.spawnpeople = riders;
            loader.loadLevels();
            game.Tick(Frame);
            game.Tick(Frame);
            var level = gamemanager.Instance!;
            foreach (var p in level.peopleparent)
                p.GetComponent<follow>()!.movespeed = 0.02f;
            var auto = new AutoPlayer(game);
            for (var f = 0; f < 60 * 30 && level.spawnedno == 0; f++)
            {
                auto.BeforeFrame();
                game.Tick(Frame);
            }

            game.Input.SetPointer(false, game.Input.PointerScreenPosition);
            for (var i = level.spawnedno; i < level.peopleparent.Count; i++)
                level.activepeople(i);
            game.Tick(Frame);
            SpreadAlongRope(level);
            // While the level stays locked its path grows to its cap; the list is given its full size at once, so that
            // the frames measured are the steady ones of a path already grown.
            level.wapoints.Capacity = gamemanager.MaxWaypoints;

            // In flight a turret's bullets stand 9 units apart along its line (3 s at 3 units a second); the view is
            // made wide enough for the whole train, so that none is culled while it is measured.
            game.Camera.OrthographicSize = 20f * bullets;
            var turrets = new List<gun>();
            game.FindBehaviours(turrets);
            for (var k = 0; k < bullets; k++)
            {
                var g = turrets[k % turrets.Count];
                var axis = BulletFlight.Axis(g.direction_selector);
                // Trains 6 units above the turrets' own lines, clear of the rope: riders dying would be measured too.
                var at = g.spawnpoint!.Transform.Position + new Vector3(0f, 6f, 0f) + (axis * (BulletFlight.Speed * gun.Interval * (1 + (k / turrets.Count))));
                var copy = game.Instantiate(g.bullet!, at, 0f);
                copy.Transform.SetParent(g.Transform, keepWorldPose: true);
                copy.SetActive(true);
            }

            // Steady frames: no new shots and no slider sweeping the rope, so that nobody dies or is born while measured.
            foreach (var g in turrets)
                g.Enabled = false;
            var sliders = new List<movecross>();
            game.FindBehaviours(sliders);
            foreach (var m in sliders)
                m.GameObject.SetActive(false);
            for (var f = 0; f < 300; f++)
                game.Tick(Frame);
            var cost = Measure(game, frames);
            var onRope = level.peopleparent.Count(p => p.GetComponent<follow>() is { Enabled: true } r && r.movespeed > 0f);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{HazardStateDump.LiveBullets(game),6} bullets, {onRope,5} riders on the rope: {cost.Mean:F3} ms/frame mean, {cost.Median:F3} median, {cost.Max:F3} max; {cost.BytesPerFrame:F1} B/frame, {cost.FramesAllocating} of {frames} frames allocate"));
            return cost;
        }
        finally
        {
            GameStatics.Reset();
            temp.Delete(recursive: true);
        }
    }

    // The level with the most turrets (then the most people).
    private static int HeaviestLevel()
    {
        var temp = Directory.CreateTempSubdirectory("ropeway-hazard-bench-");
        try
        {
            var probe = Boot(temp.FullName, 1);
            probe.Tick(Frame);
            var templates = LoadGameLevels.instanceLevels!.gameLevels;
            return Enumerable.Range(0, templates.Length)
                .OrderByDescending(k => Count<gun>(templates[k]))
                .ThenByDescending(k => templates[k].GetComponent<gamemanager>()!.spawnpeople)
                .First() + 1;
        }
        finally
        {
            GameStatics.Reset();
            temp.Delete(recursive: true);
        }
    }

    // The level played out by the built-in player; then ten minutes of its turrets firing with the result panel open.
    private static void Heaviest(int heaviest, double minutes)
    {
        var temp = Directory.CreateTempSubdirectory("ropeway-hazard-bench-");
        try
        {
            var game = Boot(Path.Combine(temp.FullName, "run"), heaviest);
            var auto = new AutoPlayer(game) { OneLevel = true };
            for (var f = 0; f < 60 * 120 && !auto.Finished; f++)
            {
                auto.BeforeFrame();
                game.Tick(Frame);
            }

            var level = gamemanager.Instance!;
            var frames = (int)(minutes * 60.0 * 60.0);
            var maxBullets = 0;
            var cost = Measure(game, frames, () => maxBullets = Math.Max(maxBullets, HazardStateDump.LiveBullets(game)));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"level {heaviest} ({Count<gun>(LoadGameLevels.instanceLevels!.gameLevels[heaviest - 1])} turrets, {level.spawnedno} of {level.peopleparent.Count} people out, {(auto.Won.Count > 0 ? "won" : "not won")}), {minutes} min of game time: {cost.Mean:F4} ms/frame mean, {cost.Max:F3} max; {cost.BytesPerFrame:F2} B/frame, {cost.FramesAllocating} frames allocate (the shots); at most {maxBullets} bullets live, {HazardStateDump.LiveBullets(game)} at the end"));
        }
        finally
        {
            GameStatics.Reset();
            temp.Delete(recursive: true);
        }
    }

    // The riders stand evenly along the rope, each heading for the next point of it, as a long held release leaves them.
    private static void SpreadAlongRope(gamemanager level)
    {
        var way = new List<Vector3>();
        var rope = level.ropeparent.Transform;
        for (var i = 0; i < rope.ChildCount; i++)
        {
            if (rope.GetChild(i).GetComponent<RopeSegment>() is { } seg)
                way.Add(seg.FrontBandPoint);
        }

        var total = 0f;
        for (var i = 1; i < way.Count; i++)
            total += Vector3.Distance(way[i - 1], way[i]);
        var riders = level.peopleparent;
        for (var r = 0; r < riders.Count; r++)
        {
            var d = total * (r + 0.5f) / riders.Count;
            for (var i = 1; i < way.Count; i++)
            {
                var len = Vector3.Distance(way[i - 1], way[i]);
                if (d <= len || i == way.Count - 1)
                {
                    riders[r].Transform.Position = Vector3.Lerp(way[i - 1], way[i], len > 0f ? Math.Min(d / len, 1f) : 1f);
                    riders[r].GetComponent<follow>()!.waypointindex = i;
                    break;
                }

                d -= len;
            }
        }
    }

    private static Cost Measure(Game game, int frames, Action? each = null)
    {
        var times = new double[frames];
        long bytes = 0;
        var allocating = 0;
        var watch = new Stopwatch();
        for (var f = 0; f < frames; f++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            watch.Restart();
            game.Tick(Frame);
            watch.Stop();
            var used = GC.GetAllocatedBytesForCurrentThread() - before;
            bytes += used;
            if (used > 0)
                allocating++;
            times[f] = watch.Elapsed.TotalMilliseconds;
            each?.Invoke();
        }

        var sorted = times.Order().ToArray();
        return new Cost(times.Average(), sorted[frames / 2], sorted[^1], (double)bytes / frames, allocating);
    }

    private static int Count<T>(GameObject root) where T : class
    {
        var found = new List<T>();
        root.GetComponentsInChildren(found);
        return found.Count;
    }
}
