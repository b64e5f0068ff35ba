using System.Diagnostics;
using System.Globalization;
using Raylib_cs;

// An empty raylib window opened as the game opens its own (size, flags, 60 fps), one cleared frame drawn; prints the
// time from exec to that frame's buffer swap, measured as the game's frame log measures it. With a number N it draws
// N frames before closing.
var frames = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 1;
Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
Raylib.InitWindow(540, 960, "empty");
Raylib.SetTargetFPS(60);
for (var i = 0; i < frames; i++)
{
    Raylib.BeginDrawing();
    Raylib.ClearBackground(Color.SkyBlue);
    Raylib.EndDrawing();
    if (i == 0)
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"first frame {(DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds:F0} ms after exec"));
}

Raylib.CloseWindow();
