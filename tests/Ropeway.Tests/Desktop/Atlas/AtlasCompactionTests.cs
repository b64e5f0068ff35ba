using System.Text.Json.Nodes;

namespace Ropeway.Tests.Desktop.Atlas;

/// <summary>
/// Rasters moved off a sparse atlas page draw exactly as before: the same frame, once with every prune moving what
/// it can off a page and once as shipped, is the same to the pixel.
/// </summary>
public sealed class AtlasCompactionTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), $"ropeway-compact-{Guid.NewGuid():N}");

    public void Dispose()
    {
        if (Directory.Exists(folder))
            Directory.Delete(folder, recursive: true);
    }

    [SkippableFact]
    public void Rasters_moved_to_another_page_draw_the_same_picture()
    {
        var exe = XvfbServer.Find();
        Skip.If(exe == null, "Xvfb is not installed");
        var runs = new[] { "shipped", "moving" }.AsParallel().Select(name => Run(exe!, name)).ToArray();
        var (shipped, moving) = (runs[0], runs[1]);

        Assert.True((int)moving.State["window"]!["atlasMoves"]! > 0, "no raster was moved");
        Assert.Equal(0, (int)shipped.State["window"]!["atlasMoves"]!);
        var (w, h, pixels) = PngReader.Read(moving.Shot);
        var (sw, sh, shippedPixels) = PngReader.Read(shipped.Shot);
        Assert.Equal((sw, sh), (w, h));
        var differ = pixels.Where((p, i) => p != shippedPixels[i]).Count();
        Assert.True(differ == 0, $"{differ} pixels differ");
    }

    private (string Shot, JsonNode State) Run(string xvfbExe, string name)
    {
        using var xvfb = XvfbServer.Start(xvfbExe);
        var dir = Path.Combine(folder, name);
        Directory.CreateDirectory(dir);
        var (state, shot) = (Path.Combine(dir, "state.json"), Path.Combine(dir, "shot.png"));
        var env = new Dictionary<string, string?> { ["DISPLAY"] = xvfb.Display };
        if (name == "moving")
            env[SpriteAtlas.CompactVariable] = "1";
        // The loading screen's rasters and the first level's share a few pages by the levels screen's 200th frame.
        var (code, _, stderr) = DesktopProcess.Run(
            ["--frames", "200", "--profile", Path.Combine(dir, "profile"), "--state-out", state, "--screenshot", shot], env);
        Assert.True(code == 0, $"{name}: exit code {code}; stderr:\n{stderr}");
        return (shot, JsonNode.Parse(File.ReadAllText(state))!);
    }
}
