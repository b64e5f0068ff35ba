using System.Text.Json.Nodes;

namespace Ropeway.Tests.Desktop.Atlas;

/// <summary>
/// The same frame drawn twice by the real executable, once from the sprite atlas and once shape by shape, must
/// look the same: only pixels at an edge of the shape-drawn picture may differ much (the atlas smooths edges and
/// puts sprites on whole pixels). Each scene runs on an Xvfb of its own, all at once.
/// </summary>
public sealed class AtlasComparisonTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), $"ropeway-atlas-{Guid.NewGuid():N}");

    public void Dispose()
    {
        if (Directory.Exists(folder))
            Directory.Delete(folder, recursive: true);
    }

    // Level, frames, extra options ("SCRIPT" for the script below), screen: a level's start, hazards, riders
    // on the rope, a window shrunk to a small monitor (a scale that is not a whole number of pixels per unit),
    // and the skin collection over a level.
    public static readonly (string Name, int Level, int Frames, string[] Extra, string Screen)[] Scenes =
    [
        ("level 1 at its start", 1, 90, [], "1280x1024x24"),
        ("level 4 with its hazards", 4, 150, [], "1280x1024x24"),
        ("level 1 with riders on the rope", 1, 300, ["--autoplay"], "1280x1024x24"),
        ("level 6 in a window fitted to a 720-pixel screen", 6, 90, [], "1280x720x24"),
        ("the skin collection", 1, 330, ["--input", "SCRIPT"], "1280x1024x24"),
    ];

    private const string SkinsScript = "wait 240\nclick btnSkins\nwait 60\n";

    [SkippableFact]
    public void Sprites_from_the_atlas_match_the_same_sprites_drawn_from_their_shapes()
    {
        var exe = XvfbServer.Find();
        Skip.If(exe == null, "Xvfb is not installed");
        Directory.CreateDirectory(folder);
        var results = Scenes.AsParallel().WithDegreeOfParallelism(Scenes.Length).Select(s => Run(exe!, s)).ToArray();
        var failures = results.Where(r => r != null).ToArray();
        Assert.True(failures.Length == 0, string.Join("\n", failures));
    }

    // The comparison itself, on made-up pictures: a square drawn in place passes, one moved, missing or recoloured does not.
    [Theory]
    [InlineData(0, 0, 0x3366cc, true)]
    [InlineData(3, 0, 0x3366cc, false)]
    [InlineData(0, 2, 0x3366cc, false)]
    [InlineData(0, 0, 0x3c6ccc, true)]
    [InlineData(0, 0, 0xcc6633, false)]
    [InlineData(0, 0, -1, false)]
    public void The_comparison_tells_a_moved_missing_or_recoloured_sprite_from_a_smoothed_edge(int dx, int dy, int color, bool same)
    {
        var shapes = Picture(0, 0, 0x3366cc, soft: false);
        var atlas = Picture(dx, dy, color, soft: true);
        Assert.Equal(same, Compare(atlas, shapes) == null);
    }

    // 40 squares of 12 pixels on a plain ground; soft edges stand for smoothing.
    private static (int, int, uint[]) Picture(int dx, int dy, int color, bool soft)
    {
        const int w = 200, h = 160;
        var px = new uint[w * h];
        Array.Fill(px, 0x99dd88u);
        if (color < 0)
            return (w, h, px);
        for (var k = 0; k < 40; k++)
        {
            var (x0, y0) = (((k % 8) * 24) + 6 + dx, ((k / 8) * 30) + 6 + dy);
            for (var y = y0; y < y0 + 12; y++)
            {
                for (var x = x0; x < x0 + 12; x++)
                    px[(y * w) + x] = (uint)color;
            }

            if (!soft)
                continue;
            for (var y = y0; y < y0 + 12; y++)
                px[(y * w) + x0 - 1] = Mix((uint)color, 0x99dd88u);
        }

        return (w, h, px);
    }

    private static uint Mix(uint a, uint b) =>
        ((((a >> 16) & 255) + ((b >> 16) & 255)) / 2 << 16) | ((((a >> 8) & 255) + ((b >> 8) & 255)) / 2 << 8) | (((a & 255) + (b & 255)) / 2);

    private string? Run(string xvfbExe, (string Name, int Level, int Frames, string[] Extra, string Screen) scene)
    {
        using var xvfb = XvfbServer.Start(xvfbExe, scene.Screen);
        var dir = Path.Combine(folder, $"level{scene.Level}-{scene.Frames}-{scene.Screen}");
        var profile = Path.Combine(dir, "profile");
        Directory.CreateDirectory(profile);
        File.WriteAllText(Path.Combine(profile, "prefs.json"), $"{{\"levelNow\": {scene.Level}}}");
        var script = Path.Combine(dir, "script.txt");
        File.WriteAllText(script, SkinsScript);
        var atlasShot = Path.Combine(dir, "atlas.png");
        var shapesShot = Path.Combine(dir, "shapes.png");
        var state = Path.Combine(dir, "state.json");
        var (code, _, stderr) = DesktopProcess.Run(
            [.. scene.Extra.Select(a => a == "SCRIPT" ? script : a), "--frames", scene.Frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--profile", profile,
                "--screenshot", atlasShot, "--shapes-screenshot", shapesShot, "--state-out", state],
            new Dictionary<string, string?> { ["DISPLAY"] = xvfb.Display });
        if (code != 0)
            return $"{scene.Name}: exit code {code}; stderr:\n{stderr}";
        var json = JsonNode.Parse(File.ReadAllText(state))!;
        var quads = (int)json["window"]!["quads"]!;
        if (quads < 10)
            return $"{scene.Name}: only {quads} sprites came from the atlas";
        if (scene.Extra.Contains("SCRIPT") && json["skins"]?["popupSkins"]?.GetValue<bool>() != true)
            return $"{scene.Name}: the skin collection did not open";
        var diff = Compare(PngReader.Read(atlasShot), PngReader.Read(shapesShot));
        return diff == null ? null : $"{scene.Name}: {diff}";
    }

    /// <summary>
    /// A pixel is at an edge when the shapes' picture changes by more than 12 in a channel within one pixel of it.
    /// Away from edges a pixel may differ by at most 12 (rounding of colours), bar one in 4,000 (sub-pixel
    /// details that the smoothed atlas shows a little and the hard shapes do not); at edges at most 3 in 40 may
    /// differ by more than 64. The shipped scenes stay under two thirds of either; every sprite drawn two pixels
    /// to the side goes far over, one pixel over at least one of the two.
    /// </summary>
    public static string? Compare((int Width, int Height, uint[] Pixels) atlas, (int Width, int Height, uint[] Pixels) shapes)
    {
        if (atlas.Width != shapes.Width || atlas.Height != shapes.Height)
            return $"sizes differ: {atlas.Width}x{atlas.Height} against {shapes.Width}x{shapes.Height}";
        var (w, h) = (shapes.Width, shapes.Height);
        int edges = 0, badEdges = 0, badFlat = 0;
        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
            {
                var i = (y * w) + x;
                var d = Distance(atlas.Pixels[i], shapes.Pixels[i]);
                if (IsEdge(shapes, x, y))
                {
                    edges++;
                    if (d > 64)
                        badEdges++;
                }
                else if (d > 12)
                {
                    badFlat++;
                }
            }
        }

        var n = w * h;
        if (badFlat > n / 4000)
            return $"{badFlat} pixels away from edges differ by more than 12 (at most {n / 4000})";
        if (badEdges > edges * 3 / 40)
            return $"{badEdges} of {edges} edge pixels differ by more than 64 (at most 3 in 40)";
        return null;
    }

    private static bool IsEdge((int Width, int Height, uint[] Pixels) img, int x, int y)
    {
        var c = img.Pixels[(y * img.Width) + x];
        for (var dy = -1; dy <= 1; dy++)
        {
            for (var dx = -1; dx <= 1; dx++)
            {
                var (nx, ny) = (x + dx, y + dy);
                if (nx >= 0 && ny >= 0 && nx < img.Width && ny < img.Height && Distance(c, img.Pixels[(ny * img.Width) + nx]) > 12)
                    return true;
            }
        }

        return false;
    }

    private static int Distance(uint a, uint b) =>
        Math.Max(Math.Abs((int)((a >> 16) & 255) - (int)((b >> 16) & 255)),
            Math.Max(Math.Abs((int)((a >> 8) & 255) - (int)((b >> 8) & 255)), Math.Abs((int)(a & 255) - (int)(b & 255))));
}
