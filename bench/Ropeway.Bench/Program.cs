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
    return;
}

BenchmarkSwitcher.FromAssembly(typeof(FrameBench).Assembly).Run(args);
