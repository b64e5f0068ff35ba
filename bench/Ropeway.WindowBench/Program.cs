using System.Diagnostics;
using System.Globalization;
using Raylib_cs;
using Ropeway.WindowBench;

// CPU cost of drawing in a real window, each loop in a process of its own, measured after a warm-up:
//   game LEVEL    the shipped game on that level, ticked and drawn by the host (sprites from the atlas)
//   shapes LEVEL  the same picture drawn straight with raylib's shape calls, shape by shape
//   quads LEVEL   the quads one frame of the game drew, from the same textures, with the same texts
//   scene|bare N  the host's renderer on N people against a bare raylib loop of the same shapes
//   win|win-still LEVEL [frames] [PNG]  the level's win card held open, with its confetti thrown every 100 frames
//                 (or none), at a fixed 1/60 s a frame: the drawing's time per frame; PNG: the last frame's picture
//   busiest       prints the level that puts the most shapes on the screen (no window)
var modes = new[] { "game", "shapes", "quads", "scene", "bare", "win", "win-still", "busiest" };
if (args.Length < 1 || !modes.Contains(args[0]))
{
    Console.Error.WriteLine("usage: Ropeway.WindowBench game|shapes|quads LEVEL [frames=600]  |  scene|bare [people=300] [frames=600]  |  win|win-still LEVEL [frames=600] [PNG]  |  busiest");
    return 2;
}

if (args[0] == "busiest")
{
    var (level, shapes) = LevelBoot.Busiest();
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{level} {shapes}"));
    return 0;
}

var number = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : args[0] is "scene" or "bare" ? 300 : 1;
var frames = args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 600;
Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.SetConfigFlags(WindowHost.WindowFlags); // as the game's window
Raylib.InitWindow(WindowHost.DefaultWidth, WindowHost.DefaultHeight, "Ropeway bench");
Raylib.SetTargetFPS(60);
IBenchLoop loop = args[0] switch
{
    "game" => new GameLoop(number),
    "shapes" => new ReplayLoop(number),
    "quads" => new QuadLoop(number),
    "scene" => new SceneLoop(number),
    "win" or "win-still" => new WinLoop(number, confetti: args[0] == "win"),
    _ => new BareLoop(number),
};

// Two seconds first: the JIT's tiers, font and sprite rasters settle.
for (var i = 0; i < 120; i++)
    loop.Frame();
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
var what = args[0] is "scene" or "bare" ? $"{number} people" : $"level {number}";
if (loop is WinLoop win)
{
    var timed = win.DrawMs.Skip(120).Order().ToArray();
    what += string.Create(CultureInfo.InvariantCulture, $", drawing {timed.Average():F3} ms a frame (p50 {timed[timed.Length / 2]:F3}, p99 {timed[(int)(timed.Length * 0.99)]:F3})");
    if (args.Length > 3)
        win.Screenshot(args[3]);
}

var detail = loop is GameLoop g ? $"{g.Renderer.QuadCount} quads + {g.Renderer.ShapeCount} shapes" : $"{loop.Shapes} {(args[0] == "quads" ? "quads" : "shapes")}";
Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{args[0]}: {frames} frames, {what} ({detail} + text), cpu {cpu:F2} s, wall {wall.Elapsed.TotalSeconds:F2} s, {perFrame:F0} bytes allocated a frame"));
loop.Dispose();
Raylib.CloseWindow();
return 0;
