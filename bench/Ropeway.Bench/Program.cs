using System.Diagnostics;
using BenchmarkDotNet.Running;
using Ropeway.Bench;

// `--probe`: a quick look without BenchmarkDotNet (time and bytes per frame over a few thousand frames).
if (args.Length > 0 && args[0] == "--probe")
{
    var game = FrameScene.Build();
    const int frames = 3000;
    var bytes = GC.GetAllocatedBytesForCurrentThread();
    var watch = Stopwatch.StartNew();
    for (var i = 0; i < frames; i++)
        game.Tick(FrameScene.Frame);
    watch.Stop();
    bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
    Console.WriteLine($"{watch.Elapsed.TotalMilliseconds / frames:F4} ms/frame, {(double)bytes / frames:F1} bytes/frame");
    return 0;
}

// `--editor [--level N]`: a change plus its live check on a level of 150 objects; a proof over four seeds against the content check.
if (args.Length > 0 && args[0] == "--editor")
    return EditorBench.Run(Option(args, "--level", 20));

// `--hazards [--frames N]`: frames with thousands of bullets and hundreds of riders, and ten minutes of the heaviest level.
if (args.Length > 0 && args[0] == "--hazards")
    return HazardBench.Run(Option(args, "--frames", 600));

// `--crowd [N ...] [--seconds S]`: crowds of N riders on level 1, every frame timed (default 1000 and 5000, 60 s).
if (args.Length > 0 && args[0] == "--crowd")
{
    var crowds = args.Skip(1).TakeWhile(a => !a.StartsWith("--", StringComparison.Ordinal)).Select(a => int.Parse(a, System.Globalization.CultureInfo.InvariantCulture)).ToArray();
    return CrowdBench.Run(crowds.Length > 0 ? crowds : [1000, 5000], Option(args, "--seconds", 60));
}

// `--deaths [N ...]`: N riders on the rope killed together, then removed together 3 s later (default 300 and 1000).
if (args.Length > 0 && args[0] == "--deaths")
{
    var crowds = args.Skip(1).TakeWhile(a => !a.StartsWith("--", StringComparison.Ordinal)).Select(a => int.Parse(a, System.Globalization.CultureInfo.InvariantCulture)).ToArray();
    return DeathBench.Run(crowds.Length > 0 ? crowds : [300, 1000]);
}

// `--frame-rates`: the built-in player's arrivals per level at four display frame-time mixes.
if (args.Length > 0 && args[0] == "--frame-rates")
    return FrameRateTable.Run();

// `--fuzz [--frames N] [--seeds S]`: random input over every level, N frames per level and seed.
if (args.Length > 0 && args[0] == "--fuzz")
    return Harness.Fuzz(Option(args, "--frames", 5000), Option(args, "--seeds", 4));

// `--soak [MINUTES] [--every SECONDS]`: the built-in player round every level for that long; memory at intervals.
if (args.Length > 0 && args[0] == "--soak")
{
    var minutes = args.Length > 1 && !args[1].StartsWith("--", StringComparison.Ordinal) ? double.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 10.0;
    return Harness.Soak(minutes, Option(args, "--every", 30));
}

// `--rope-inside N`: the rope bench's end-inside-an-obstacle case over N frames (default a million): the rope's
// point count and the cost of a frame at every tenth, which must stay flat.
if (args.Length > 0 && args[0] == "--rope-inside")
{
    var frames = args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 1_000_000;
    foreach (var turns in new[] { 0, 4, 16 })
    {
        var bench = new RopeBench { Turns = turns };
        bench.Setup();
        var watch = Stopwatch.StartNew();
        var tenth = Math.Max(frames / 10, 1);
        var peak = 0;
        for (var i = 1; i <= frames; i++)
        {
            peak = Math.Max(peak, bench.EndInsideObstacle());
            if (i % tenth == 0)
            {
                Console.WriteLine($"turns {turns}: frame {i}: {bench.PointCountNow} points (peak {peak}), {watch.Elapsed.TotalMicroseconds / tenth:F2} µs/frame");
                watch.Restart();
            }
        }
    }

    return 0;
}

BenchmarkSwitcher.FromAssembly(typeof(FrameBench).Assembly).Run(args);
return 0;

static int Option(string[] args, string name, int fallback)
{
    var i = Array.IndexOf(args, name);
    return i >= 0 && i + 1 < args.Length ? int.Parse(args[i + 1], System.Globalization.CultureInfo.InvariantCulture) : fallback;
}
