using System.Diagnostics;
using System.Globalization;
using Raylib_cs;
using Ropeway.WindowBench;

// CPU cost of drawing in a real window: the game's renderer on a scene of N people against a bare raylib loop
// drawing the same shapes. Usage: Ropeway.WindowBench scene|bare [people] [frames]
if (args.Length < 1 || args[0] is not ("scene" or "bare"))
{
    Console.Error.WriteLine("usage: Ropeway.WindowBench scene|bare [people=300] [frames=600]");
    return 2;
}

var people = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 300;
var frames = args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 600;
Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint | ConfigFlags.Msaa4xHint);
Raylib.InitWindow(540, 960, "Ropeway bench");
Raylib.SetTargetFPS(60);
IBenchLoop loop = args[0] == "scene" ? new SceneLoop(people) : new BareLoop(people);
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
Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{args[0]}: {frames} frames, {people} people ({loop.Shapes} shapes + 1 text line), cpu {cpu:F2} s, wall {wall.Elapsed.TotalSeconds:F2} s, {perFrame:F0} bytes allocated a frame"));
loop.Dispose();
Raylib.CloseWindow();
return 0;
