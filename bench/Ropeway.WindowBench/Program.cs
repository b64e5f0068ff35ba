using System.Diagnostics;
using System.Globalization;
using Raylib_cs;
using Ropeway.WindowBench;

// CPU cost of drawing in a real window: the game's renderer on a scene of N people against a bare raylib loop
// drawing the same shapes; and the shipped first level replayed as raylib's own shape calls.
if (args.Length < 1 || args[0] is not ("scene" or "bare" or "replay"))
{
    Console.Error.WriteLine("usage: Ropeway.WindowBench scene|bare [people=300] [frames=600]  |  replay PROFILE_DIR [frames=600]");
    return 2;
}

var replay = args[0] == "replay";
var people = args.Length > 1 && !replay ? int.Parse(args[1], CultureInfo.InvariantCulture) : 300;
var frames = args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 600;
Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint | ConfigFlags.Msaa4xHint);
Raylib.InitWindow(540, 960, "Ropeway bench");
Raylib.SetTargetFPS(60);
IBenchLoop loop = args[0] switch
{
    "scene" => new SceneLoop(people),
    "replay" => new ReplayLoop(args.Length > 1 ? args[1] : Path.GetTempPath()),
    _ => new BareLoop(people),
};
loop.Frame(); // warm-up: JIT, font atlases
var proc = Process.GetCurrentProcess();
proc.Refresh();
var cpu0 = proc.TotalProcessorTime;
var bytes0 = GC.GetAllocatedBytesForCurrentThread();
var wall = Stopwatch.StartNew();
for (var i = 0; i < frames && !Raylib.WindowShouldClose(); i++)
    loop.Frame();
wall.Stop();
var perFrame = (GC.GetAllocatedBytesForCurrentThread() - bytes0) / (double)frames;
proc.Refresh();
var cpu = (proc.TotalProcessorTime - cpu0).TotalSeconds;
Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{args[0]}: {frames} frames, {(replay ? "the first level" : $"{people} people")} ({loop.Shapes} shapes + text), cpu {cpu:F2} s, wall {wall.Elapsed.TotalSeconds:F2} s, {perFrame:F0} bytes allocated a frame"));
loop.Dispose();
Raylib.CloseWindow();
return 0;
