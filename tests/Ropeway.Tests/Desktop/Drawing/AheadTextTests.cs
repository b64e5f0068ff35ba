using System.Text.Json.Nodes;

namespace Ropeway.Tests.Desktop.Drawing;

/// <summary>
/// The first frame's text size, rasterised with its outline beside the window's start, draws the picture the frame
/// would have baked itself (the outline worked out from the coverage as the graphics side blends it).
/// </summary>
public sealed class AheadTextTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), $"ropeway-ahead-{Guid.NewGuid():N}");

    public void Dispose()
    {
        if (Directory.Exists(folder))
            Directory.Delete(folder, recursive: true);
    }

    [SkippableFact]
    public void The_loading_screens_title_rasterised_ahead_draws_the_picture_baked_in_its_frame()
    {
        var exe = XvfbServer.Find();
        Skip.If(exe == null, "Xvfb is not installed");
        var runs = new[] { "ahead", "inframe" }.AsParallel().Select(name => Run(exe!, name)).ToArray();
        var (ahead, inFrame) = (runs[0], runs[1]);

        // The title's size and its outline came from the ahead; nothing did without it.
        Assert.Equal(2, (int)ahead.State["window"]!["textAhead"]!);
        Assert.Equal(0, (int)inFrame.State["window"]!["textAhead"]!);

        var (w, h, pixels) = PngReader.Read(ahead.Shot);
        var (iw, ih, inFramePixels) = PngReader.Read(inFrame.Shot);
        Assert.Equal((iw, ih), (w, h));
        // The title's band (the bar below moves with the clock); the graphics side's sampling may round a step
        // apart at a few edge pixels, no more.
        var k = h / 960f;
        var (top, bottom) = ((int)((h / 2f) - (230f * k)), (int)((h / 2f) - (110f * k)));
        var differ = 0;
        var most = 0;
        for (var i = top * w; i < bottom * w; i++)
        {
            if (pixels[i] == inFramePixels[i])
                continue;
            differ++;
            for (var c = 0; c < 32; c += 8)
                most = Math.Max(most, Math.Abs((int)((pixels[i] >> c) & 0xFF) - (int)((inFramePixels[i] >> c) & 0xFF)));
        }

        Assert.True(differ <= w * (bottom - top) / 2_000 && most <= 1, $"{differ} pixels differ, by up to {most} steps");
    }

    private (string Shot, JsonNode State) Run(string xvfbExe, string name)
    {
        using var xvfb = XvfbServer.Start(xvfbExe);
        var dir = Path.Combine(folder, name);
        Directory.CreateDirectory(dir);
        var (state, shot, script) = (Path.Combine(dir, "state.json"), Path.Combine(dir, "shot.png"), Path.Combine(dir, "script.txt"));
        File.WriteAllText(script, "start loading\nwait 3\n");
        var env = new Dictionary<string, string?> { ["DISPLAY"] = xvfb.Display };
        if (name == "inframe")
            env[TextPainter.NoAheadVariable] = "1";
        else
            env[TextPainter.WaitAheadVariable] = "1"; // under a loaded machine the ahead may otherwise come too late
        // The loading screen's third frame: the title from the first frame's size, the others baked since.
        var (code, _, stderr) = DesktopProcess.Run(
            ["--input", script, "--frames", "3", "--profile", Path.Combine(dir, "profile"), "--state-out", state, "--screenshot", shot], env);
        Assert.True(code == 0, $"{name}: exit code {code}; stderr:\n{stderr}");
        return (shot, JsonNode.Parse(File.ReadAllText(state))!);
    }
}
