/*
 * Renders the app icon once per distinct side length through a hidden Raylib window, keeps the
 * encoded PNGs in memory, then writes them out singly and packed into one ICO and one ICNS.
 */
using Raylib_cs;
using Ropeway.Desktop.Drawing;
using Ropeway.IconMaker;

// Usage: IconMaker [output folder] (default: src/Ropeway.Desktop/icons under the current folder).
var output = args.Length > 0 ? args[0] : Path.Combine("src", "Ropeway.Desktop", "icons");
Directory.CreateDirectory(output);
int[] pngSides = [16, 24, 32, 48, 64, 128, 256, 512];
// An ICO directory entry stores each side in one byte, with 0 meaning 256, so no larger side fits.
int[] icoSides = [16, 24, 32, 48, 64, 128, 256];
int[] icnsSides = [16, 32, 64, 128, 256, 512, 1024];

Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
// Must precede InitWindow, or the window would be created visible.
Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
Raylib.InitWindow(64, 64, "Ropeway icon");
if (!Raylib.IsWindowReady())
{
    Console.Error.WriteLine("IconMaker: no window (it needs an X display)");
    return 1;
}

var pngs = new Dictionary<int, byte[]>();
try
{
    var sprites = new SpritePainter(new Painter { Feather = false });
    // The union yields nine sides; 1024 comes from icnsSides alone, so it gets no PNG file of its
    // own.
    foreach (var side in pngSides.Concat(icnsSides).Distinct().Order())
        pngs[side] = PngFile.Encode(IconRaster.Render(sprites, side), side, side);
}
finally
{
    Raylib.CloseWindow();
}

foreach (var side in pngSides)
    Write($"ropeway-{side}.png", pngs[side]);
Write("ropeway.ico", IconFiles.Ico([.. icoSides.Select(s => (s, pngs[s]))]));
Write("ropeway.icns", IconFiles.Icns([.. icnsSides.Select(s => (s, pngs[s]))]));
return 0;

void Write(string name, byte[] bytes)
{
    var path = Path.Combine(output, name);
    File.WriteAllBytes(path, bytes);
    Console.WriteLine($"{path}: {bytes.Length} bytes");
}
