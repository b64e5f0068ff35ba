using System.Text.Json.Nodes;

namespace Ropeway.Tests.Desktop.Drawing;

/// <summary>
/// Text textures of one byte a pixel (the coverage spread to every channel by the graphics side) draw the same
/// picture as grey and alpha textures, in well under half the memory.
/// </summary>
public sealed class TextCoverageTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), $"ropeway-coverage-{Guid.NewGuid():N}");

    public void Dispose()
    {
        if (Directory.Exists(folder))
            Directory.Delete(folder, recursive: true);
    }

    [SkippableFact]
    public void One_byte_text_textures_draw_the_grey_and_alpha_picture()
    {
        var exe = XvfbServer.Find();
        Skip.If(exe == null, "Xvfb is not installed");
        var runs = new[] { "coverage", "greyalpha" }.AsParallel().Select(name => Run(exe!, name)).ToArray();
        var (coverage, grey) = (runs[0], runs[1]);

        var (w, h, pixels) = PngReader.Read(coverage.Shot);
        var (gw, gh, greyPixels) = PngReader.Read(grey.Shot);
        Assert.Equal((gw, gh), (w, h));
        var differ = pixels.Where((p, i) => p != greyPixels[i]).Count();
        Assert.True(differ == 0, $"{differ} pixels differ");

        var bytes = (long)coverage.State["window"]!["textTextureBytes"]!;
        var greyBytes = (long)grey.State["window"]!["textTextureBytes"]!;
        Assert.True(bytes > 0 && bytes * 2 <= greyBytes + 1024, $"{bytes} bytes of text textures against {greyBytes} in grey and alpha");
    }

    private (string Shot, JsonNode State) Run(string xvfbExe, string name)
    {
        using var xvfb = XvfbServer.Start(xvfbExe);
        var dir = Path.Combine(folder, name);
        Directory.CreateDirectory(dir);
        var (state, shot) = (Path.Combine(dir, "state.json"), Path.Combine(dir, "shot.png"));
        var env = new Dictionary<string, string?> { ["DISPLAY"] = xvfb.Display };
        if (name == "greyalpha")
            env[CoverageTexture.GreyAlphaVariable] = "1";
        // The levels screen holds texts of several sizes, with and without outlines.
        var (code, _, stderr) = DesktopProcess.Run(
            ["--frames", "150", "--profile", Path.Combine(dir, "profile"), "--state-out", state, "--screenshot", shot], env);
        Assert.True(code == 0, $"{name}: exit code {code}; stderr:\n{stderr}");
        return (shot, JsonNode.Parse(File.ReadAllText(state))!);
    }
}
